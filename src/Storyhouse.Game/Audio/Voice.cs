using Storyhouse.Engine.Storage;

namespace Storyhouse.Game.Audio;

/// <summary>
/// The stored sound and music switches: the text "1" for on, "0" for off, on while absent. The facade
/// consults the first two; the vibration and touch-feedback switches are kept for the screens that ask.
/// </summary>
public static class Voice
{
    public const string VoiceKey = "GameSetting_voice";
    public const string MusicKey = "GameSetting_music";
    public const string VibratorKey = "GameSetting_vibrator";
    public const string TouchFeedbackKey = "GameSetting_touchFeedback";

    /// <summary>Sound effects on.</summary>
    public static bool IsVoiceOn
    {
        get => Read(VoiceKey);
        set => Write(VoiceKey, value);
    }

    public static bool IsMusicOn
    {
        get => Read(MusicKey);
        set => Write(MusicKey, value);
    }

    public static bool IsVibratorOn
    {
        get => Read(VibratorKey);
        set => Write(VibratorKey, value);
    }

    public static bool IsTouchFeedbackOn
    {
        get => Read(TouchFeedbackKey);
        set => Write(TouchFeedbackKey, value);
    }

    private static bool Read(string key) => Prefs.GetString(key, "1") == "1";

    private static void Write(string key, bool on)
    {
        Prefs.SetString(key, on ? "1" : "0");
        Prefs.Save();
    }
}
