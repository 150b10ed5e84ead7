using System.Numerics;
using Vallorin.Engine;

namespace Vallorin.Hud;

/// <summary>Keeps an object at the followed camera's x, a fixed distance from the battlefield's axis along the camera's direction.</summary>
public sealed class FollowCameraX : Behaviour
{
    public Camera? cameraToFollow;
    public float distanceFromBattleField = 50;

    protected override void LateUpdate()
    {
        if (cameraToFollow == null) return;
        var c = cameraToFollow.transform.position;
        var across = new Vector2(c.Y, c.Z);
        var n = across.LengthSquared() > 0 ? Vector2.Normalize(across) : Vector2.Zero;
        transform.position = new Vector3(c.X, n.X * distanceFromBattleField, n.Y * distanceFromBattleField);
    }
}
