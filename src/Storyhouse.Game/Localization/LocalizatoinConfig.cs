using Storyhouse.Platform;

namespace Storyhouse.Game.Localization;

/// <summary>
/// One entry of the translation tables: the same text in the game's seven languages. Its key is its name
/// ("2004"). Used where text is expected it reads as the device language's text. Entries usually live in
/// a <see cref="LocalizationTable"/> file and are named from content as "Localization/UI#2004".
/// </summary>
public sealed class LocalizatoinConfig : LocalizationObject<string>
{
    [LocalizationField(SystemLanguage.English)] public string English = "";
    [LocalizationField(SystemLanguage.Chinese)] public string Chinese = "";
    [LocalizationField(SystemLanguage.ChineseTraditional)] public string ChineseTraditional = "";
    [LocalizationField(SystemLanguage.Korean)] public string Korean = "";
    [LocalizationField(SystemLanguage.Japanese)] public string Japanese = "";
    [LocalizationField(SystemLanguage.German)] public string German = "";
    [LocalizationField(SystemLanguage.Portuguese)] public string Portuguese = "";

    protected override SystemLanguage DefaultLanguage => SystemLanguage.English;

    /// <summary>The text in the device's language ("" for a missing record).</summary>
    public static implicit operator string(LocalizatoinConfig? config) => config?.GetTranslation() ?? "";

    public override string ToString() => GetTranslation() ?? "";
}
