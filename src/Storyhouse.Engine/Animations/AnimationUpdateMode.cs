namespace Storyhouse.Engine.Animations;

/// <summary>
/// Which clock moves an <see cref="Animation"/> or an <see cref="Animator"/>. In content:
/// <c>"updateMode": "UnscaledTime"</c>.
/// </summary>
public enum AnimationUpdateMode
{
    /// <summary>Game time: the animation stands still while the time scale is 0.</summary>
    Normal = 0,

    /// <summary>
    /// Frame time whatever the time scale: for what must move while the game is paused (an advertisement
    /// overlay, a pause menu). Still clamped like every frame's time, so a stalled window does not jump it.
    /// </summary>
    UnscaledTime = 1,
}
