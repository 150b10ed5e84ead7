using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Bench.Render;

/// <summary>Moves every sprite of the swarm on its own small circle each frame, by frame number so both backends draw the same frames.</summary>
public sealed class SpriteSwarm : Behaviour
{
    private const float Radius = 0.75f;
    private const float Speed = 0.05f;

    [NonSerialized] private readonly List<(Transform Transform, Vector3 Home, float Phase)> _members = [];

    public void Add(Transform member, float phase) => _members.Add((member, member.localPosition, phase));

    protected override void Update()
    {
        var t = Time.frameCount * Speed;
        foreach (var (transform, home, phase) in _members)
        {
            var angle = t + phase;
            transform.localPosition = home + new Vector3(MathF.Cos(angle) * Radius, MathF.Sin(angle) * Radius, 0);
        }
    }
}
