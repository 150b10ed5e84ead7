namespace Vallorin.Simulation;

/// <summary>How the client side loads the map's scene when a match starts.</summary>
public enum AutoLoadSceneFromMapMode
{
    Disabled = 0,
    Legacy = 1,
    UnloadPreviousSceneThenLoad = 2,
    LoadThenUnloadPreviousScene = 3,
}
