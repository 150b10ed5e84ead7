namespace Vallorin.Framework.UI;

/// <summary>Pops in every time its object is enabled.</summary>
public sealed class AnimateOnEnable : Animate
{
    protected override void OnEnable() => StartAnimating();
}
