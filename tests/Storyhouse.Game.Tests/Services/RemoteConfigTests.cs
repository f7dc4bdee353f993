/*
 * Checks stored settings and the sorting of players into groups. Apart from the plain letter
 * conversion, a test first opens a ProfileHost and then drives static classes (RemoteConfig,
 * AbTest, GameTool, GameData), so state passes through Prefs and static members rather than
 * through objects. The usual path is to seed keys or flags, call the static method, and compare
 * the result with the expected value, the stored keys or the log.
 */
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.Tests.Economy;
using Storyhouse.Platform;

namespace Storyhouse.Game.Tests.Services;

public sealed class RemoteConfigTests
{
    [Fact]
    public void Remote_values_are_the_stored_texts_and_an_empty_or_broken_one_reads_as_none()
    {
        using var profile = new ProfileHost();
        Assert.False(RemoteConfig.IsInited());
        // Stored keys carry the rmtcfg_ prefix, while the getters are called without it:
        // "interstitial_timer" reads rmtcfg_interstitial_timer.
        Prefs.SetString("rmtcfg_interstitial_timer", "30");
        Prefs.SetString("rmtcfg_empty", "");
        Prefs.SetString("rmtcfg_words", "soon");
        Prefs.SetString("rmtcfg_scale", "1.5");
        Prefs.SetInt("rmtcfg_inited", 1);

        Assert.True(RemoteConfig.IsInited());
        Assert.Equal(30, RemoteConfig.GetRemoteConfigIntValue("interstitial_timer"));
        Assert.Null(RemoteConfig.GetRemoteConfigValue("empty"));
        Assert.Equal(0, RemoteConfig.GetRemoteConfigIntValue("empty"));
        Assert.Equal(0, RemoteConfig.GetRemoteConfigIntValue("missing"));
        // Unreadable text gives the same 0 as a missing key, so the warning checked below is what
        // tells the reader which key and text were rejected.
        Assert.Equal(0, RemoteConfig.GetRemoteConfigIntValue("words"));
        Assert.Equal(1.5f, RemoteConfig.GetRemoteConfigFloatValue("scale"));
        Assert.Contains(profile.Warnings, w => w.Contains("words = 'soon' is not a whole number"));
    }

    [Fact]
    public void The_letter_groups_stay_closed_and_when_open_an_installation_marked_at_install_is_a_and_any_other_b()
    {
        using var profile = new ProfileHost();
        AbTest.InstallInit();
        AbTest.LoginInit();
        Assert.Equal("", AbTest.ABTYPE);
        // While the groups are closed, neither call may leave a mark in the settings.
        Assert.False(Prefs.HasKey(AbTest.ABTESTSIGN));

        AbTest.IsOpenABTest = true;
        AbTest.LoginInit();
        Assert.Equal("b", AbTest.ABTYPE);
        Assert.Equal("1", AbTest.confVersion);

        using var marked = new ProfileHost();
        AbTest.IsOpenABTest = true;
        // InstallInit must come before LoginInit: after opening, it is the only call that
        // separates this "a" from the "b" above.
        AbTest.InstallInit();
        AbTest.LoginInit();
        Assert.Equal("a", AbTest.ABTYPE);
        AbTest.GroupNumProbability.Clear();
        AbTest.LoginInit();
        Assert.Equal("a", AbTest.ABTYPE);
    }

    /// <summary>
    /// Codes 97 to 122 map to their own letters; 96 and 123 are the nearest codes outside that
    /// range and fall back to "a".
    /// </summary>
    [Theory]
    [InlineData(97, "a")]
    [InlineData(122, "z")]
    [InlineData(123, "a")]
    [InlineData(96, "a")]
    public void A_group_letter_outside_a_to_z_is_a(int code, string letter) => Assert.Equal(letter, AbTest.ASCIIToChar(code));

    [Fact]
    public void Typed_settings_are_flushed_and_read_back_with_their_defaults()
    {
        using var profile = new ProfileHost();
        GameTool.SetConfig("name", "Mia");
        GameTool.SetConfig("count", 3);
        GameTool.SetConfig("ratio", 0.25f);

        Assert.Equal("Mia", GameTool.GetConfig("name"));
        Assert.Equal(3, GameTool.GetConfig_Int("count"));
        Assert.Equal(0.25f, GameTool.GetConfig_Float("ratio"));
        Assert.Equal(9, GameTool.GetConfig_Int("absent", 9));
        // Three SetConfig calls make three saves, one per write; the reads, including the one that
        // falls back to 9, add none.
        Assert.Equal(3, ((MemorySettingsStore)profile.Host.Engine.Settings).SaveCount);
    }

    [Fact]
    public void The_device_split_of_two_groups_puts_every_new_player_in_the_default_group()
    {
        using var profile = new ProfileHost();
        GameData.SetUserABTest(true);
        DeviceInfo.Current.App = profile.Host.Engine.App;
        GameData.InitABType();
        Assert.Equal(GameData.GameModeType.Mode_Default, GameData.ABGameType);
        Assert.Contains("1", profile.Host.Log.Messages);
    }
}
