namespace Vallorin.Simulation;

/// <summary>Which clock a local match or a replay steps by (read by the client's match starters).</summary>
public enum DeltaTimeType
{
    Default = 0,
    EngineDeltaTime = 1,
    EngineUnscaledDeltaTime = 2,
}
