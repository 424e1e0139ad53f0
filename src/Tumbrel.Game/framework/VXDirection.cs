/*
 * Lists four directions; None is 0, so an unset field holds it.
 */
namespace Varrow;

public enum VXDirection
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 3,
    Down = 4,
}
