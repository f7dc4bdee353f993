/*
 * Plays levels through a FlowRig with a live SkinManager and follows what the skins add after the
 * end of a level. A win can open an outfit offer before the result window, or fill the progress
 * bar on the result and open the offer from there. Result and Offer ask the window manager afresh
 * at each use and are null while their window is closed, so the tests can check the order in which
 * the two appear. Ownership and progress have to be set before the level is won, as the end of the
 * level reads them.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.UI;
using Storyhouse.Game.Tests.Wardrobe;
using Storyhouse.Game.Wardrobe;

namespace Storyhouse.Game.Tests.Flow;

/// <summary>The level road's calls into the skins: a won level's own outfit offered before the result, and the result screen's skin bar.</summary>
public sealed class UIGameOverSkinTests : IDisposable
{
    private readonly FlowRig _rig = new();
    private readonly SkinManager _skins;

    public UIGameOverSkinTests()
    {
        _skins = new GameObject("SkinManager").AddComponent<SkinManager>();
        // Gives the new manager a frame to start before a test adds skins or progress.
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    private static UIGameOver? Result => UIManager.Instance!.GetOpenWindow<UIGameOver>(EUIName.GameOver);

    private static UISkinUnlock? Offer => UIManager.Instance!.GetOpenWindow<UISkinUnlock>(EUIName.SkinUnlock);

    private static SkinConfig Skin(string key) => SkinSetting.Instance.GetSkinData(key)!;

    /// <summary>
    /// Ends the level's first mode as won; the step afterwards lets the window that follows open.
    /// </summary>
    private void Win(int position)
    {
        _rig.Play(position);
        _rig.Mode(0).End("");
        _rig.Host.Step();
    }

    [Fact]
    public void A_won_level_offers_its_own_outfit_first_and_the_result_follows_the_offer()
    {
        _rig.Level(0).LevelSkin = Skin("cloth02");
        Win(0);
        Assert.NotNull(Offer);
        Assert.True(Offer!.IsLevelSkin);
        Assert.Same(Skin("cloth02"), Offer.Config);
        Assert.Null(Result);

        // Turning the offer down is what lets the result open, and it leaves the outfit not owned.
        Offer.ButtonEvent_NoThanks();
        Assert.True(_rig.Host.RunUntil(() => Result is not null, 30));
        Assert.True(Result!.b_IsWin);
        Assert.True(Result.Is_UpdateLevelIndex);
        Assert.False(_skins.CheckSkinOwn("cloth02"));
    }

    [Fact]
    public void A_level_whose_outfit_is_owned_or_that_is_lost_goes_straight_to_the_result()
    {
        _rig.Level(0).LevelSkin = Skin("cloth02");
        _rig.Level(1).LevelSkin = Skin("cloth02");
        _skins.AddSkin("cloth02");
        Win(0);
        Assert.Null(Offer);
        Assert.NotNull(Result);

        _rig.Play(1);
        _rig.Mode(0).End("lose");
        _rig.Host.Step();
        Assert.Null(Offer);
        Assert.False(Result!.b_IsWin);
    }

    [Fact]
    public void A_first_win_that_fills_the_bar_grows_it_to_100_and_offers_the_outfit_before_the_follow_up()
    {
        // 60 stored and 50 from the level make 110, enough to fill the bar.
        _skins.AddProgress(60);
        _rig.Level(0).AddSkinProgress = 50;
        Win(0);
        var result = Result!;
        Assert.Same(Skin("cloth10"), result.m_CurrentSkin); // the first outfit not owned
        Assert.True(WardrobeRig.Shown(result.Im_SkinProgress));
        Assert.Equal("60%", result.Label_SkinProgress!.Value);
        Assert.True(result.b_IsUnlockSkin);
        // The stored state runs ahead of the picture: progress is back at 0, with the surplus of
        // 10 dropped, and the index has moved past cloth10, while the label still reads 60%.
        Assert.Equal(0, _skins.CurrentProgressValue);
        Assert.Equal(SkinSetting.Instance.GetSkinIndex("cloth10") + 1, _skins.ShowIndexValue);

        Assert.True(_rig.Host.RunUntil(() => result.Label_SkinProgress.Value == "100%", 90));
        Assert.Equal(1f, result.Im_SkinProgress!.FillAmount);
        Assert.True(_rig.Host.RunUntil(() => Offer is not null, 90));
        Assert.False(Offer!.IsLevelSkin);
        Assert.Same(Skin("cloth10"), Offer.Config);
        // The follow-up waits for the offer to be answered, not just for the bar to be full.
        Assert.False(result.FollowUpDone);

        Offer.ButtonEvent_Video();
        Assert.True(_rig.Host.RunUntil(() => result.FollowUpDone, 200));
        Assert.True(_skins.CheckSkinOwn("cloth10"));
        // An outfit won through the video is also put on, not merely added.
        Assert.Equal("cloth10", _skins.UseSkin);
    }

    [Fact]
    public void A_replayed_level_shows_the_bar_without_growing_it()
    {
        // With the stored index at 2, winning position 0 is a replay and earns no progress.
        Prefs.SetInt(GameData.KeyLevelIndex, 2);
        _skins.AddProgress(30);
        _rig.Level(0).AddSkinProgress = 50;
        Win(0);
        var result = Result!;
        // Long enough for a growing bar to have moved, so the unchanged 30% means something.
        _rig.Host.StepSeconds(2.5f);
        Assert.Equal("30%", result.Label_SkinProgress!.Value);
        Assert.Equal(30, _skins.CurrentProgressValue);
        Assert.False(result.b_IsUnlockSkin);
        Assert.Null(Offer);
    }

    [Fact]
    public void With_every_outfit_owned_the_bar_is_hidden_and_nothing_grows()
    {
        foreach (var skin in SkinSetting.Instance.Skins)
            _skins.AddSkin(skin.Key);
        _skins.AddProgress(40);
        _rig.Level(0).AddSkinProgress = 50;
        Win(0);
        Assert.False(WardrobeRig.Shown(Result!.Im_SkinProgress));
        Assert.Null(Result.m_CurrentSkin);
        // Without an outfit left to unlock, the level's 50 isn't added, so 40 stays 40 and doesn't
        // become 90.
        Assert.Equal(40, _skins.CurrentProgressValue);
    }
}
