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
        Assert.Equal(expected, (string)LocalizationSetting.Instance.Dic_Config["2004"]);
    }

    [Fact]
    public void A_missing_key_shows_itself_and_is_logged_and_chinese_devices_use_the_chinese_font()
    {
        using var game = new GameTestHost(game: new() { Language = SystemLanguage.ChineseTraditional });
        game.Host.Engine.MakeCurrent();
        game.Host.ExpectError("Error-Localization Lost: : 9999");

        Assert.Equal("9999", LocalizationSetting.Instance.GetString("9999"));
        game.Host.Step();
        Assert.Equal("Chinese", LocalizationSetting.Instance.LocalizationFont.Name);
    }
}
