namespace Vallorin.Deterministic;

/// <summary>Told around each system a tick runs, in list order: lets tools measure a tick system by system.</summary>
public interface ISystemRunObserver
{
    void Starting(SystemBase system);

    void Finished(SystemBase system);
}
