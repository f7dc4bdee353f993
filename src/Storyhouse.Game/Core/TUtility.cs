namespace Storyhouse.Game.Core;

/// <summary>Shared small operations: the haptic hook, and the weighted draws and countdown texts of reward screens.</summary>
public static partial class TUtility
{
    /// <summary>
    /// The haptic hook every button calls with 1 and some modes with 2 (a goal reached). The desktop has no
    /// vibration motor, so it has no effect.
    /// </summary>
    public static void Vibrate(int intensity)
    {
        _ = intensity;
    }
}
