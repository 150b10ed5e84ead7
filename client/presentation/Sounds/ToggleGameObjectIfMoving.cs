using Vallorin.Deterministic;
using Vallorin.Engine;
using Vallorin.Simulation;

namespace Vallorin.Presentation.Sounds;

/// <summary>Shows its child objects (dust, a rolling sound) while the unit moves faster than 0.1 units a second.</summary>
public sealed class ToggleGameObjectIfMoving : ComponentChildView<Movement>
{
    public const float MinSpeed = 0.1f;

    public readonly List<GameObject> toToggle = [];

    protected override void ComponentUpdate(Movement component) => Toggle(component.Velocity.Magnitude.ToFloat() > MinSpeed);

    protected override void NoComponentUpdate() => Toggle(false);

    private void Toggle(bool active)
    {
        foreach (var go in toToggle)
            if (go.activeSelf != active) go.SetActive(active);
    }
}
