using Vallorin.Engine;

namespace Vallorin.Presentation.Indicators;

/// <summary>Each rendered frame, the listed transforms take this object's local scale: children of a mirrored unit are mirrored back.</summary>
public sealed class MaintainTransformWorldOrientation : Behaviour
{
    public Transform[] transformsToMaintain = [];

    protected override void Update() => Apply();

    protected override void LateUpdate() => Apply();

    public void Apply()
    {
        var scale = transform.localScale;
        foreach (var t in transformsToMaintain)
            if (t.Exists() && t.localScale != scale) t.localScale = scale;
    }
}
