using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Framework.UI;

/// <summary>
/// Answers every press of the primary pointer with a small burst where it landed: the particles move to the world
/// point <see cref="Distance"/> units in front of the main camera under the pointer and play once more.
/// </summary>
/// <remarks>
/// The sparks are thrown by this component from a generator of its own rather than emitted by the system, which
/// would draw from the engine's shared one: a local match takes its seed from that generator, so sparks in the menu
/// would change which match a press of Play starts.
/// </remarks>
public sealed class TouchLocationEffect : Behaviour
{
    public const float Distance = 10;
    public const int BurstCount = 12;

    public ParticleSystem? particles;
    public bool showInEditor;

    public Vector2 sparkSpeed = new(2.5f, 5);
    public Vector2 sparkLifetime = new(0.4f, 0.7f);
    public Vector2 sparkSize = new(0.14f, 0.26f);
    public Color sparkColorA = Color.FromHex("#FFF4C8");
    public Color sparkColorB = Color.FromHex("#FFD25A");

    [NonSerialized] private readonly RandomSource _random = new(0x70C4);
    [NonSerialized] private Particle[] _live = [];

    protected override void Update()
    {
        if (particles is null || particles.IsDestroyed || !Input.GetMouseButtonDown(0)) return;
        if (Application.isEditor && !showInEditor) return;
        if (Camera.main is not { } camera) return;
        var pointer = Input.mousePosition;
        particles.transform.position = camera.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, Distance));
        particles.Play();
        Throw(particles, particles.transform.position);
    }

    /// <summary>Adds one ring of sparks at <paramref name="at"/> to those still alive, each a little off its share of the circle.</summary>
    private void Throw(ParticleSystem system, Vector3 at)
    {
        var alive = system.particleCount;
        if (_live.Length < alive + BurstCount) _live = new Particle[alive + BurstCount];
        alive = system.GetParticles(_live);
        for (var i = 0; i < BurstCount; i++)
        {
            var angle = (i + _random.NextUnit()) * MathF.Tau / BurstCount;
            var speed = float.Lerp(sparkSpeed.X, sparkSpeed.Y, _random.NextUnit());
            var life = float.Lerp(sparkLifetime.X, sparkLifetime.Y, _random.NextUnit());
            _live[alive + i] = new Particle
            {
                position = at,
                velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * speed,
                startLifetime = life,
                remainingLifetime = life,
                startSize = float.Lerp(sparkSize.X, sparkSize.Y, _random.NextUnit()),
                startColor = Color.Lerp(sparkColorA, sparkColorB, _random.NextUnit()),
            };
        }
        system.SetParticles(_live, alive + BurstCount);
    }

    /// <summary>
    /// The burst the menus and the match share: a dozen sparks thrown out all round that fade within about half a
    /// second. The system only carries and draws them, in world space, so a second press elsewhere leaves the first
    /// sparks where they were.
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
        particles.simulationSpace = ParticleSystemSimulationSpace.World;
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
}
