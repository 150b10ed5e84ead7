/*
 * Names the side of a team member or spawn; zeroed memory reads as Left.
 */
namespace Vallorin.ToyGame;

public enum Side
{
    Left = 0,
    Right = 1,
    Neutral = 2,
}
