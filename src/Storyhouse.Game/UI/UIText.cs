using Storyhouse.Engine.UI;
using Storyhouse.Game.Localization;

namespace Storyhouse.Game.UI;

/// <summary>Puts a text on a label in the device language's font, so CJK texts draw with the right glyph shapes.</summary>
public static class UIText
{
    /// <summary>Shows <paramref name="value"/> (already translated) in the device's font; nothing without a label.</summary>
    public static void Set(Text? label, string? value)
    {
        if (label is null)
            return;
        label.Font = LocalizationSetting.Instance.LocalizationFont;
        label.Value = value ?? "";
    }

    /// <summary>Shows the translation of <paramref name="key"/>.</summary>
    public static void SetKey(Text? label, string key) => Set(label, LocalizationSetting.Instance.GetString(key));
}
