/*
 * Overwrites the Mover's velocity from the player's input, with MoveY feeding the Z axis and Y
 * held at zero.
 */
namespace Vallorin.ToyGame;

/// <summary>Steers each player's avatar by the player's input.</summary>
public sealed unsafe class InputSystem : SystemMainThreadFilter<Frame, Avatar, Mover>
{
    public override void Update(Frame frame, EntityHandle entity, Avatar* avatar, Mover* mover)
    {
        var input = frame.GetPlayerInput(avatar->Player);
        mover->Velocity = new FixedVector3(input.MoveX, 0, input.MoveY) * mover->Speed;
    }
}
