using Storyhouse.Engine.Core;

namespace Storyhouse.Platform;

/// <summary>
/// What the game asks of the device: its language, whether a network is reachable and its identifier. One
/// per engine: the host sets <see cref="SystemLanguage"/> from the command line (<see cref="LanguageOption"/>)
/// or leaves the one read from the environment (LANGUAGE, LC_ALL, LC_MESSAGES, LANG, as gettext reads them),
/// and connects <see cref="App"/> so that code without an object of its own can ask about the network.
/// </summary>
public sealed class DeviceInfo
{
    private static readonly Lazy<SystemLanguage> s_environmentLanguage = new(() => FromEnvironment(Environment.GetEnvironmentVariable));

    private static readonly Dictionary<string, SystemLanguage> s_codes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["iw"] = SystemLanguage.Hebrew,
        ["hu"] = SystemLanguage.Hungarian,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["in"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sh"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hi"] = SystemLanguage.Hindi,
    };

    /// <summary>The current engine's device.</summary>
    public static DeviceInfo Current => EngineState<DeviceInfo>.Current;

    /// <summary>The device language; starts as the environment's, the host may override it.</summary>
    public SystemLanguage SystemLanguage { get; set; } = s_environmentLanguage.Value;

    /// <summary>The engine's application services; null before a host connected them (a bare test engine).</summary>
    public AppServices? App { get; set; }

    /// <summary>Whether the device reports a network (<c>--offline</c> turns it off); true with no services connected.</summary>
    public bool IsNetworkReachable => App?.IsNetworkReachable ?? true;

    /// <summary>The installation's stable identifier (32 hexadecimal digits); empty with no services connected.</summary>
    public string DeviceUniqueIdentifier => App?.DeviceUniqueIdentifier ?? "";

    /// <summary>
    /// The language of the environment: the first of LANGUAGE (its first entry), LC_ALL, LC_MESSAGES and
    /// LANG that is set. LANGUAGE counts only when the locale is not "C", as gettext has it. "C" and
    /// "POSIX" read as English; a value that names no known language as <see cref="SystemLanguage.Unknown"/>.
    /// </summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        var locale = FirstSet(getVariable, "LC_ALL", "LC_MESSAGES", "LANG");
        var language = getVariable("LANGUAGE");
        if (!string.IsNullOrWhiteSpace(language) && !IsCLocale(locale))
        {
            foreach (var entry in language.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var fromList = FromLocale(entry);
                if (fromList != SystemLanguage.Unknown)
                    return fromList;
            }
        }
        return locale is null ? SystemLanguage.English : FromLocale(locale);
    }

    /// <summary>A POSIX locale ("de_DE.UTF-8", "zh_TW", "pt_BR@euro") or a language tag ("zh-Hant-TW") to a language.</summary>
    public static SystemLanguage FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return SystemLanguage.Unknown;
        var text = locale.Trim();
        var cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0)
            text = text[..cut];
        if (IsCLocale(text))
            return SystemLanguage.English;
        var parts = text.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !s_codes.TryGetValue(parts[0], out var language))
            return SystemLanguage.Unknown;
        return language == SystemLanguage.Chinese ? ChineseScript(parts) : language;
    }

    /// <summary>
    /// A language as a person types it: a code or locale ("de", "pt_BR", "zh-TW", "zh-Hans") or one of the
    /// names of <see cref="Platform.SystemLanguage"/> in any case ("German", "chinesetraditional").
    /// </summary>
    public static bool TryParseLanguage(string? text, out SystemLanguage language)
    {
        language = SystemLanguage.Unknown;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        text = text.Trim();
        if (!text.Any(char.IsDigit) && Enum.TryParse(text, ignoreCase: true, out language) && Enum.IsDefined(language))
            return true;
        language = FromLocale(text);
        return language != SystemLanguage.Unknown && !IsCLocale(text);
    }

    private static SystemLanguage ChineseScript(string[] parts)
    {
        foreach (var part in parts.AsSpan(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANS":
                case "CN":
                case "SG":
                    return SystemLanguage.ChineseSimplified;
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    return SystemLanguage.ChineseTraditional;
            }
        }
        return SystemLanguage.Chinese;
    }

    private static bool IsCLocale(string? locale)
    {
        if (locale is null)
            return false;
        var cut = locale.IndexOfAny(['.', '@']);
        var name = cut >= 0 ? locale[..cut] : locale;
        return name is "C" or "POSIX";
    }

    private static string? FirstSet(Func<string, string?> getVariable, params string[] names)
    {
        foreach (var name in names)
        {
            var value = getVariable(name);
            if (!string.IsNullOrWhiteSpace(value))
                return value;
        }
        return null;
    }
}
