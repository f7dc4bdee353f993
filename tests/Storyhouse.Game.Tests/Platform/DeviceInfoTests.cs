/*
 * Checks how a language is chosen from a locale name, from environment variables and from the
 * command line. The three sources share the SystemLanguage names but differ at the edges: an
 * unknown locale gives Unknown, an environment with nothing set gives English, and a bad command
 * line option throws. The tests pass their input as arguments or through a lookup function, so the
 * machine's own settings play no part.
 */
using Storyhouse.Platform;

namespace Storyhouse.Game.Tests.Platform;

public sealed class DeviceInfoTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after the @ do not affect the result. For
    /// Chinese the territory or script decides: CN, SG and Hans give simplified, TW, HK and Hant
    /// give traditional, and a bare zh stays undecided as Chinese.
    /// </summary>
    [Theory]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("de_DE.UTF-8", SystemLanguage.German)]
    [InlineData("pt_BR@euro", SystemLanguage.Portuguese)]
    [InlineData("ja_JP", SystemLanguage.Japanese)]
    [InlineData("ko_KR.eucKR", SystemLanguage.Korean)]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.Chinese)]
    [InlineData("es_ES", SystemLanguage.Spanish)]
    [InlineData("nb_NO", SystemLanguage.Norwegian)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    [InlineData("", SystemLanguage.Unknown)]
    public void Locales_map_to_the_language_names(string locale, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceInfo.FromLocale(locale));

    /// <summary>
    /// LANGUAGE comes first, then LC_ALL, LC_MESSAGES and LANG. LANGUAGE is a colon-separated list
    /// whose unknown entries are skipped, so xx:zh_TW gives traditional Chinese.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "de_DE.UTF-8", SystemLanguage.German)]
    [InlineData(null, null, "ja_JP.UTF-8", "de_DE.UTF-8", SystemLanguage.Japanese)]
    [InlineData(null, "ko_KR.UTF-8", "ja_JP.UTF-8", "de_DE.UTF-8", SystemLanguage.Korean)]
    [InlineData("pt_BR:en", "ko_KR.UTF-8", null, null, SystemLanguage.Portuguese)]
    [InlineData("xx:zh_TW", null, null, "en_US.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("de", "C", null, "ja_JP", SystemLanguage.English)] // gettext ignores LANGUAGE in the C locale
    [InlineData(null, null, null, null, SystemLanguage.English)]
    public void The_environment_is_read_in_gettext_order(string? language, string? all, string? messages, string? lang, SystemLanguage expected)
    {
        // An unset variable is stored as null, and GetValueOrDefault hands that null on.
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        Assert.Equal(expected, DeviceInfo.FromEnvironment(name => env.GetValueOrDefault(name)));
    }

    /// <summary>
    /// The value may follow as its own argument or after an equals sign, and may be a locale code
    /// or a language name in any case.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--lang", "de" }, SystemLanguage.German)]
    [InlineData(new[] { "--offline", "--lang=zh-TW" }, SystemLanguage.ChineseTraditional)]
    [InlineData(new[] { "--lang", "ChineseSimplified" }, SystemLanguage.ChineseSimplified)]
    [InlineData(new[] { "--lang", "english" }, SystemLanguage.English)]
    [InlineData(new[] { "--lang", "pt_BR" }, SystemLanguage.Portuguese)]
    [InlineData(new[] { "--lang", "en", "--lang", "ko" }, SystemLanguage.Korean)] // the last one counts
    public void The_command_line_overrides_with_the_same_names(string[] args, SystemLanguage expected) =>
        Assert.Equal(expected, LanguageOption.Find(args));

    [Fact]
    public void No_option_means_no_override() => Assert.Null(LanguageOption.Find(["--offline", "--ads", "instant"]));

    /// <summary>
    /// Places count from 1. A missing value is reported at the option, a bad one at the argument
    /// that holds it, hence 3 for klingon. A number is refused, and so is C, though the environment
    /// accepts C as English.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--lang" }, "--lang (argument 1): expected a language after it")]
    [InlineData(new[] { "--lang", "--offline" }, "--lang (argument 1): expected a language after it")]
    [InlineData(new[] { "--x", "--lang", "klingon" }, "--lang (argument 3): 'klingon' is not a language")]
    [InlineData(new[] { "--lang=7" }, "--lang (argument 1): '7' is not a language")]
    [InlineData(new[] { "--lang=C" }, "--lang (argument 1): 'C' is not a language")]
    public void A_bad_option_names_itself_its_place_and_the_problem(string[] args, string message)
    {
        // Throws accepts exactly ArgumentException, not a derived type, and StartsWith leaves the
        // rest of the message free.
        var e = Assert.Throws<ArgumentException>(() => LanguageOption.Find(args));
        Assert.StartsWith(message, e.Message);
    }
}
