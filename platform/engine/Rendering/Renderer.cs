namespace Vallorin.Engine;

/// <summary>Something drawn in the world by the cameras, ordered by sorting layer, order in layer, then depth.</summary>
public abstract class Renderer : Behaviour
{
    public string sortingLayerName = "Default";
    public int sortingOrder;

    // The layer's place for the name last seen, so the world pass looks a name up only when it changes.
    [NonSerialized] private string? _layerNameSeen;
    [NonSerialized] private bool _layerKnown;
    [NonSerialized] private int _layerValue;

    /// <summary>The place of <see cref="sortingLayerName"/> among the sorting layers.</summary>
    internal int SortingLayerValue
    {
        get
        {
            var name = sortingLayerName;
            if (!_layerKnown || !ReferenceEquals(name, _layerNameSeen))
            {
                _layerValue = SortingLayer.GetLayerValueFromName(name);
                _layerNameSeen = name;
                _layerKnown = true;
            }
            return _layerValue;
        }
    }

    /// <summary>Whether any camera drew it in the last frame.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>Whether a draw now would certainly show nothing: the world pass then neither sorts nor draws it.</summary>
    internal virtual bool DrawsNothing => false;

    /// <summary>Draws through <paramref name="camera"/>; answers whether anything landed in front of it.</summary>
    internal abstract bool Draw(Backends.IRenderer renderer, in CameraView camera);
}

/// <summary>The sorting layer names, lowest drawn first; "Default" is always there.</summary>
public static class SortingLayer
{
    // Never changes: a renderer keeps the place it found for a name.
    private static readonly List<string> Names = ["Background", "Default", "Foreground", "UI"];

    public static int GetLayerValueFromName(string name)
    {
        var i = Names.IndexOf(name);
        return i < 0 ? Names.IndexOf("Default") : i;
    }

    public static IReadOnlyList<string> layers => Names;
}
