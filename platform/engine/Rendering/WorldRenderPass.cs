namespace Vallorin.Engine;

/// <summary>Draws every enabled renderer through every camera in engine order: sorting layer, order, then far to near along z.</summary>
internal static class WorldRenderPass
{
    public static void Run(Engine engine, Backends.IRenderer renderer)
    {
        var renderers = engine.Scenes.EnumerateComponents<Renderer>(includeInactive: false)
            .Where(r => r.isActiveAndEnabled)
            .Select((r, i) => (r, i))
            .OrderBy(x => SortingLayer.GetLayerValueFromName(x.r.sortingLayerName))
            .ThenBy(x => x.r.sortingOrder)
            .ThenByDescending(x => x.r.transform.position.Z)
            .ThenBy(x => x.i)
            .Select(x => x.r)
            .ToArray();
        foreach (var r in renderers) r.isVisible = false;
        if (renderers.Length == 0) return;
        foreach (var camera in Camera.allCameras)
        {
            foreach (var r in renderers)
            {
                try
                {
                    r.isVisible |= r.Draw(renderer, camera);
                }
                catch (Exception e)
                {
                    engine.Log.Write(LogLevel.Error, $"drawing '{r.name}' failed: {e}");
                }
            }
        }
    }
}
