namespace Vallorin.Engine.Backends;

/// <summary>Fills one frame's input snapshot (keys, mouse in engine coordinates, wheel, typed text, touches).</summary>
public interface IInputSource
{
    void Poll(InputSnapshot snapshot);
}
