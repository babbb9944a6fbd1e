/*
 * Lists the outcomes of swipe detection, with zero for no swipe.
 */
namespace SafeCrossing.Game.Camera;

public enum SwipeDirection
{
    NONE = 0,
    UP = 1,
    DOWN = 2,
    LEFT = 3,
    RIGHT = 4,
}
