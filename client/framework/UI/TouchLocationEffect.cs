using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Framework.UI;

/// <summary>
/// Answers every press of the primary pointer with a small burst where it landed: the particles move to the world
/// point <see cref="Distance"/> units in front of the main camera under the pointer and play once more.
/// </summary>
public sealed class TouchLocationEffect : Behaviour
{
    public const float Distance = 10;

    public ParticleSystem? particles;
    public bool showInEditor;

    protected override void Update()
    {
        if (particles is null || particles.IsDestroyed || !Input.GetMouseButtonDown(0)) return;
        if (Application.isEditor && !showInEditor) return;
        if (Camera.main is not { } camera) return;
        var pointer = Input.mousePosition;
        particles.transform.position = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, Distance));
        particles.Play();
    }

    /// <summary>
    /// The burst the menus and the match share: a dozen sparks thrown out all round that fade within about half a second.
    /// They live in world space, so a second press moves the emitter without dragging the first burst along, and the
    /// cycle is short enough that a quick second press bursts again.
    /// </summary>
    public static TouchLocationEffect Create(string name = "TouchLocationEffect")
    {
        var go = new GameObject(name);
        var burst = new GameObject("TouchParticles");
        burst.transform.SetParent(go.transform);
        var particles = burst.AddComponent<ParticleSystem>();
        particles.playOnAwake = false;
        particles.loop = false;
        particles.duration = 0.05f;
        particles.rateOverTime = 0;
        particles.bursts = [new ParticleBurst(0, BurstCount)];
        particles.simulationSpace = ParticleSystemSimulationSpace.World;
        particles.spreadAngle = 180;
        particles.startSpeed = new ParticleRange(2.5f, 5);
        particles.startLifetime = new ParticleRange(0.4f, 0.7f);
        particles.startSize = new ParticleRange(0.14f, 0.26f);
        particles.startColor = new ParticleColor(Color.FromHex("#FFF4C8"), Color.FromHex("#FFD25A"));
        particles.endColor = new Color(1, 0.85f, 0.4f, 0);
        // Light drag: it is taken per frame, and a long frame would stop heavier-dragged sparks dead.
        particles.drag = 1.5f;
        particles.maxParticles = BurstCount * 8;
        // Over the world's own drawings, whatever their order; the interface is drawn after the world in any case.
        particles.sortingLayerName = "Foreground";
        particles.sortingOrder = 1000;
        var effect = go.AddComponent<TouchLocationEffect>();
        effect.particles = particles;
        return effect;
    }

    public const int BurstCount = 12;
}
