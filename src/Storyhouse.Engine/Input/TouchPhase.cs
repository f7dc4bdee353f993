/*
 * Began presses a pointer; Ended and Canceled release it, but only Ended can click.
 */
using System.Numerics;

namespace Storyhouse.Engine.Input;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}
