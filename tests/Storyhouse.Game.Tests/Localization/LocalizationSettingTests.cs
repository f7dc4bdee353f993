/*
 * Pins down how LocalizationSetting turns a key into a string: by device language, with English as
 * the fallback, and with the key itself when nothing is listed. The first two tests read the
 * game's own strings through GameTestHost. The last writes a small setting and two tables into
 * TestContent, so that the order in which duplicates override each other can be seen.
 */
using Storyhouse.Game.Localization;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Localization;

public sealed class LocalizationSettingTests
{
    [Theory]
    [InlineData(SystemLanguage.German, "Level {0}")]
    [InlineData(SystemLanguage.Japanese, "レベル {0}")]
    [InlineData(SystemLanguage.ChineseSimplified, "第{0}关")]
    [InlineData(SystemLanguage.Chinese, "第{0}关")]
    [InlineData(SystemLanguage.ChineseTraditional, "第{0}關")]
    [InlineData(SystemLanguage.Spanish, "Level {0}")]
    [InlineData(SystemLanguage.Portuguese, "Fase {0}")]
    public void A_key_reads_in_the_device_language_and_other_languages_read_english(SystemLanguage device, string expected)
    {
        using var game = new GameTestHost(game: new() { Language = device });
        game.Host.Engine.MakeCurrent();

        Assert.Equal(expected, LocalizationSetting.Instance.GetString("2004"));
        // The string conversion of an entry must choose the same language as GetString; the {0}
        // stays unfilled in both.
        Assert.Equal(expected, (string)LocalizationSetting.Instance.Dic_Config["2004"]);
    }

    [Fact]
    public void A_missing_key_shows_itself_and_is_logged_and_chinese_devices_use_the_chinese_font()
    {
        using var game = new GameTestHost(game: new() { Language = SystemLanguage.ChineseTraditional });
        game.Host.Engine.MakeCurrent();
        // Announced before the lookup, because GetString logs this error while it returns the key.
        game.Host.ExpectError("Error-Localization Lost: : 9999");

        Assert.Equal("9999", LocalizationSetting.Instance.GetString("9999"));
        game.Host.Step();
        Assert.Equal("Chinese", LocalizationSetting.Instance.LocalizationFont.Name);
    }

    [Fact]
    public void A_later_entry_of_a_key_wins_and_an_empty_translation_stays_empty()
    {
        using var content = new TestContent();
        content.Write("Localization Setting.asset", """
            { "type": "LocalizationSetting", "m_Configs": [
              { "name": "1", "English": "listed first", "Korean": "" },
              { "name": "1", "English": "listed second", "Korean": "" },
              { "name": "2", "English": "only listed" } ] }
            """);
        // Key 2 is in the setting and in A, key 3 in A and B: the tables override the setting, and
        // B overrides A.
        content.Write("Localization/A.asset", """{ "type": "LocalizationTable", "m_Configs": [ { "name": "2", "English": "from A" }, { "name": "3", "English": "three", "Korean": "" } ] }""");
        content.Write("Localization/B.asset", """{ "type": "LocalizationTable", "m_Configs": [ { "name": "3", "English": "from B", "Korean": "" } ] }""");
        content.Host.Engine.MakeCurrent();
        var registry = LocalizationSetting.Instance;

        Assert.Equal("listed second", registry.GetString("1"));
        Assert.Equal("from A", registry.GetString("2"));
        Assert.Equal("from B", registry.GetString("3"));
        // The language changes while the registry is in use, so GetString must follow it; a
        // fallback to English would give "from B" here.
        DeviceInfo.Current.SystemLanguage = SystemLanguage.Korean;
        Assert.Equal("", registry.GetString("3"));
    }
}
