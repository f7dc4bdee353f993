using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Typography;
using Storyhouse.Platform;

namespace Storyhouse.Game.Localization;

/// <summary>
/// The translation registry, loaded on first use from "Localization Setting": every entry of
/// <see cref="m_Configs"/> and of every <see cref="LocalizationTable"/> under <see cref="TableFolder"/>, by key
/// (a later entry of the same key replaces an earlier one; tables are read in path order after the listed
/// entries). A key resolves to its text in the device language; a missing key is logged as an error and
/// shown as the key itself, so a missing translation is visible. It also picks the font for texts: one for
/// Chinese, one for every other language.
/// </summary>
public sealed class LocalizationSetting : DataAsset
{
    public const string ResourcePathName = "Localization Setting";
    public const string LOCALIZATION_LOST = "Error-Localization Lost: ";

    /// <summary>Font (under "Font/") for every language but Chinese.</summary>
    public string EnglishFont = "Latin";

    /// <summary>Font (under "Font/") for Chinese, simplified, traditional or unspecified.</summary>
    public string ChineseFont = "Chinese";

    /// <summary>The folder whose tables join the registry.</summary>
    public string TableFolder = "Localization";

    /// <summary>Entries listed in the registry itself, read before the tables.</summary>
    public List<LocalizatoinConfig> m_Configs = [];

    private Dictionary<string, LocalizatoinConfig>? _dicConfig;
    private Font? _nowFont;

    /// <summary>The current engine's registry.</summary>
    public static LocalizationSetting Instance =>
        InstanceOrNull ?? throw new InvalidOperationException($"no \"{ResourcePathName}\" in the content: the game cannot show a text");

    /// <summary>The current engine's registry, or null when the content has none (tools and bare test engines).</summary>
    public static LocalizationSetting? InstanceOrNull
    {
        get
        {
            var cached = EngineSlot<LocalizationSetting>.Value;
            if (cached is not null && !cached.IsReleased)
                return cached;
            var loaded = Resources.Load<LocalizationSetting>(ResourcePathName);
            if (loaded is not null)
                EngineSlot<LocalizationSetting>.Value = loaded;
            return loaded;
        }
    }

    /// <summary>Every entry by key.</summary>
    public IReadOnlyDictionary<string, LocalizatoinConfig> Dic_Config => _dicConfig ??= BuildDictionary();

    /// <summary>The device language's font, loaded on first request.</summary>
    public Font LocalizationFont => _nowFont ??= LoadFont();

    /// <summary>The text of <paramref name="key"/> in the device language; the key itself, logged, when no entry has it.</summary>
    public string GetString(string key)
    {
        if (key is not null && Dic_Config.TryGetValue(key, out var config))
            return config.GetTranslation() ?? "";
        Log.Error(LOCALIZATION_LOST + ": " + key);
        return key ?? "";
    }

    public bool HasKey(string key) => Dic_Config.ContainsKey(key);

    /// <summary>The table language a device language reads: the seven the tables hold, English for the rest.</summary>
    public static SystemLanguage TableLanguage(SystemLanguage device) => device switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified => SystemLanguage.Chinese,
        SystemLanguage.ChineseTraditional => SystemLanguage.ChineseTraditional,
        SystemLanguage.German or SystemLanguage.Japanese or SystemLanguage.Korean or SystemLanguage.Portuguese => device,
        _ => SystemLanguage.English,
    };

    /// <summary>True for the devices that read the Chinese font.</summary>
    public static bool UsesChineseFont(SystemLanguage device) =>
        device is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional;

    private Dictionary<string, LocalizatoinConfig> BuildDictionary()
    {
        var map = new Dictionary<string, LocalizatoinConfig>(StringComparer.Ordinal);
        foreach (var config in m_Configs)
            map[config.Name] = config;
        foreach (var path in Resources.List(TableFolder, typeof(LocalizationTable)))
        {
            var table = Resources.Load<LocalizationTable>(path)!;
            foreach (var config in table.m_Configs)
                map[config.Name] = config;
        }
        return map;
    }

    private Font LoadFont()
    {
        var name = UsesChineseFont(DeviceInfo.Current.SystemLanguage) ? ChineseFont : EnglishFont;
        var font = Resources.Load<Font>("Font/" + name);
        if (font is null)
        {
            Log.Error($"{ResourcePathName}: no font \"Font/{name}\"; texts use the default font chain");
            return Font.Default;
        }
        return font;
    }
}
