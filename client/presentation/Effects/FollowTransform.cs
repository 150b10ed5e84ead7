using Vallorin.Engine;

namespace Vallorin.Presentation;

/// <summary>Keeps its object at the world position of another transform, from its start and every rendered frame.</summary>
public sealed class FollowTransform : Behaviour
{
    public Transform? follow;

    protected override void Start() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        if (follow.Exists()) transform.position = follow.position;
    }
}
