namespace Storyhouse.Engine.Animations;

/// <summary>
/// What happens outside a curve's keys or past a clip's end. <see cref="Once"/> and <see cref="Clamp"/> are
/// the same: a clip stops at its end, a curve holds its end value. <see cref="ClampForever"/> holds the last
/// frame and keeps the clip playing. <see cref="Default"/> means "the clip's own mode" on a player and
/// clamps on a curve.
/// </summary>
public enum WrapMode
{
    Default = 0,
    Once = 1,
    Clamp = 1,
    Loop = 2,
    PingPong = 4,
    ClampForever = 8,
}
