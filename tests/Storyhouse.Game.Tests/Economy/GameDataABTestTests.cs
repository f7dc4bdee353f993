/*
 * Checks how GameData settles a player's A/B group and turns it into version text, and how a
 * version string and a device identifier are parsed. The group tests open a ProfileHost first,
 * because GameData and Prefs are static and work on the engine that is current. Inputs go in
 * through SetUserABTest and Prefs, InitABType settles the group, and the outcome is read from
 * ABGameType, the log and the version strings. The parsing theories need no host, as their result
 * depends on the argument alone.
 */
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;

namespace Storyhouse.Game.Tests.Economy;

public sealed class GameDataABTestTests
{
    [Fact]
    public void The_version_gives_1200_and_each_group_adds_its_number()
    {
        using var profile = new ProfileHost();
        Assert.Equal(1200, GameData.DEFAULT_AB_VERSION);
        Assert.Equal("1200", GameData.Version_ABTest);

        // The group's number is added to the base version, so Mode_OldUser, number 1, gives 1200 +
        // 1 = "1201".
        GameData.SetTestModeABType((int)GameData.GameModeType.Mode_OldUser);
        Assert.Equal(GameData.GameModeType.Mode_OldUser, GameData.ABGameType);
        Assert.Equal("1201", GameData.Version_ABTest);
    }

    /// <summary>
    /// Outside the remote test the group is the default whatever is stored. Inside it a stored
    /// first version decides, and the upgrade mark counts when no version is stored: "1.2.0" with
    /// mark 1 stays default, while no version with mark 1 is an old user.
    /// </summary>
    [Theory]
    [InlineData(false, null, 0, GameData.GameModeType.Mode_Default)]
    [InlineData(true, null, 0, GameData.GameModeType.Mode_Default)]
    [InlineData(true, "1.2.0", 0, GameData.GameModeType.Mode_Default)]
    [InlineData(true, "1.1.0", 0, GameData.GameModeType.Mode_OldUser)]
    [InlineData(true, null, 1, GameData.GameModeType.Mode_OldUser)]
    [InlineData(true, "1.2.0", 1, GameData.GameModeType.Mode_Default)]
    [InlineData(false, "1.1.0", 1, GameData.GameModeType.Mode_Default)]
    public void A_player_in_the_remote_test_from_an_older_installation_is_an_old_user(bool takesPart, string? initVersion, int upgraded, GameData.GameModeType expected)
    {
        using var profile = new ProfileHost();
        GameData.SetUserABTest(takesPart);
        if (initVersion is not null)
            Prefs.SetString(GameData.KeyABInitVersion, initVersion);
        Prefs.SetInt(GameData.KeyMTInstall, upgraded);

        GameData.InitABType();

        Assert.Equal(expected, GameData.ABGameType);
        Assert.Contains(profile.Host.Log.Messages, m => m == $"##########AB Test version ========IsOpen: {(takesPart ? "True" : "False")}===Version: {1200 + (int)expected}");
    }

    [Fact]
    public void A_forced_group_wins_and_the_configuration_version_follows_the_remote_test()
    {
        using var profile = new ProfileHost();
        GameData.SetUserABTest(true);
        Prefs.SetString(GameData.KeyABInitVersion, "1.0.0");
        // The stored "1.0.0" would make this player an old user, so a default result shows that
        // the argument outranks the search.
        GameData.InitABType(GameData.GameModeType.Mode_Default);
        Assert.Equal(GameData.GameModeType.Mode_Default, GameData.ABGameType);

        GameData.SetTestModeABType(1);
        Assert.Equal("1201", Common.GetConfVersion());
        // Leaving the remote test brings back the base version even though group 1 was forced just
        // before.
        GameData.SetUserABTest(false);
        Assert.Equal("1200", Common.GetConfVersion());
        Assert.True(GameData.HadSetABVersionBefore());
    }

    /// <summary>
    /// The dots go and zeros fill up on the right: "1.2" becomes "12", then "1200". Longer results
    /// are not cut, so "2.10.15" keeps its five digits.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1200")]
    [InlineData("1.2", "1200")]
    [InlineData("2.10.15", "21015")]
    public void The_padded_version_keeps_every_digit_and_pads_to_four(string version, string padded) =>
        Assert.Equal(padded, Common.PaddedVersion(version));

    /// <summary>
    /// A shorter identifier is read whole, so "12" gives 0x12, which is 18. Text that is not
    /// hexadecimal, or empty, gives 0 instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", 0xabcdef)]
    [InlineData("12", 0x12)]
    [InlineData("not-hex!", 0)]
    [InlineData("", 0)]
    public void A_device_identifier_s_last_six_characters_read_as_hexadecimal(string id, long expected) =>
        Assert.Equal(expected, GameData.DeviceHexTail(id));
}
