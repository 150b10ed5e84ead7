using System.Collections;
using Vallorin.Engine.Routines;

namespace Vallorin.Framework.UI;

/// <summary>Pops in after a delay given by code, in game time; deactivating the object ends the wait.</summary>
public sealed class AnimateAfterTime : Animate
{
    public void Trigger(float seconds) => StartCoroutine(AnimateAfter(seconds));

    private IEnumerator AnimateAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        StartAnimating();
    }
}
