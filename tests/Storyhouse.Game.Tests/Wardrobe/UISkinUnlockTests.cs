/*
 * Checks the window that offers one outfit for a video, and the award window that closes by
 * itself. Offer opens the first, ties its close callback to the _closed counter and steps one
 * frame; the tests then move time on and compare text, visible parts and ownership. The timing
 * checks rest on the rig's 1/30 s frames and on the windows' own constants.
 */
using Storyhouse.Engine.Animations;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Game.UI;
using Storyhouse.Game.Wardrobe;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Wardrobe;

public sealed class UISkinUnlockTests : IDisposable
{
    private readonly WardrobeRig _rig = new();
    /// <summary>
    /// Shared by the offers of one test, so a test that opens two must read it before the second
    /// one closes.
    /// </summary>
    private int _closed;

    public void Dispose() => _rig.Dispose();

    private UISkinUnlock Offer(string key, bool levelSkin)
    {
        var window = _rig.Manager.OpenWindow<UISkinUnlock>(EUIName.SkinUnlock, w =>
        {
            w.OnCloseOpen = () => _closed++;
            w.Open(SkinSetting.Instance.GetSkinData(key)!, levelSkin);
        })!;
        _rig.Host.Step();
        return window;
    }

    private static string Text(string key) => LocalizationSetting.Instance.GetString(key);

    [Fact]
    public void A_level_s_outfit_is_asked_for_in_a_typed_line_and_the_video_gives_it_puts_it_on_and_closes_3_s_later()
    {
        var window = Offer("cloth02", levelSkin: true);
        var line = Text(WardrobeTextKeys.LevelSkinOffer);
        Assert.False(WardrobeRig.Shown(window.m_Spine!.Transform.Parent!.GameObject));
        Assert.True(WardrobeRig.Shown(window.Im_SkinIcon));
        // Offer has stepped one frame and this adds two: 3 / 30 = 0.1 s, or about 2 characters,
        // with one either way for rounding.
        _rig.Host.Step(2);
        Assert.InRange(window.Label_Dialog!.Value.Length, 1, 3); // one character every 0.05 s
        _rig.Host.StepSeconds(line.Length * UISkinUnlock.TypeInterval + 0.2f);
        Assert.Equal(line, window.Label_Dialog.Value);
        Assert.False(window.Btn_Close!.Interactable);

        _rig.Host.TapOn(window.Btn_Video!.GameObject);
        Assert.True(_rig.Host.RunUntil(() => window.IsGranted, 60));

        Assert.True(_rig.Skins.CheckSkinOwn("cloth02"));
        Assert.Equal("cloth02", _rig.Skins.UseSkin);
        Assert.False(WardrobeRig.Shown(window.Root_Bottom));
        Assert.True(WardrobeRig.Shown(window.Root_Effect));
        Assert.True(window.Btn_Close.Interactable);
        _rig.Host.StepSeconds(1f);
        // After 1 s, about 20 characters at 0.05 s each, the granted line may still be typing, so
        // just its first five are compared.
        Assert.Equal(Text(WardrobeTextKeys.SkinGranted)[..5], window.Label_Dialog.Value[..5]);
        Assert.Equal(0, _closed);
        // 1 + 2.2 = 3.2 s since the grant, just past the 3 s delay; the zero count at 1 s shows
        // that it does not close at once.
        _rig.Host.StepSeconds(2.2f);
        Assert.Equal(1, _closed);
        Assert.Null(_rig.Manager.GetOpenWindow<UISkinUnlock>(EUIName.SkinUnlock));
    }

    [Fact]
    public void An_outfit_earned_by_progress_shows_on_the_heroine_in_a_white_flash_whatever_she_wears()
    {
        var window = Offer("cloth05", levelSkin: false);
        _rig.Host.Step();
        Assert.True(WardrobeRig.Shown(window.m_Spine));
        Assert.False(WardrobeRig.Shown(window.Im_SkinIcon));
        Assert.Equal("cloth05_top", window.m_Spine!.Skeleton!.FindSlot("top")!.Attachment!.Region.Name);
        // Showing the outfit on the offer's figure must not change what she is recorded as
        // wearing.
        Assert.Equal("cloth01", _rig.Skins.UseSkin);
        Assert.Equal(1f, window.Im_Mask!.Color.R);
        Assert.True(window.GetComponent<Animation>()!.Enabled);
        Assert.Equal(window.Depth + 1, window.m_Spine.SortingOrder);
        Assert.Equal("", window.Label_Dialog!.Value);
    }

    [Fact]
    public void Declining_leaves_the_outfit_to_be_earned_again()
    {
        var window = Offer("cloth12", levelSkin: false);
        _rig.Host.TapOn(window.Btn_NoThanks!.GameObject);
        _rig.Host.Step(2);
        Assert.Equal(1, _closed);
        Assert.False(_rig.Skins.CheckSkinOwn("cloth12"));
        Assert.Equal("cloth01", _rig.Skins.UseSkin);

        var again = Offer("cloth12", levelSkin: false);
        again.ButtonEvent_Video();
        Assert.True(_rig.Host.RunUntil(() => _rig.Skins.CheckSkinOwn("cloth12"), 60));
    }

    [Fact]
    public void The_offer_types_and_closes_in_real_time_while_the_game_clock_stands_still()
    {
        var window = Offer("cloth10", levelSkin: true);
        // At scale 0 scaled time adds nothing, so the window closes below only if its delay counts
        // unscaled time.
        _rig.Host.Engine.Time.TimeScale = 0f;
        window.ButtonEvent_Video();
        Assert.True(_rig.Host.RunUntil(() => window.IsGranted, 60));
        _rig.Host.StepSeconds(UISkinUnlock.CloseDelay + 0.2f);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void An_award_shows_in_its_frame_and_closes_by_itself_after_2_s()
    {
        var closed = 0;
        var award = _rig.Manager.OpenWindow<UINewAward>(EUIName.NewAward, w =>
        {
            w.OnCloseOpen = () => closed++;
            w.Open("Texture/RoomIcon/Pet_1_Cat", petMask: true);
        })!;
        _rig.Host.Step();
        Assert.True(WardrobeRig.Shown(award.MaskPet));
        Assert.False(WardrobeRig.Shown(award.MaskNormal));
        Assert.NotNull(award.Im_Icon!.Sprite);
        // Stops 0.2 s short of the limit and then goes about 0.2 s past it, so closing too early
        // and closing too late both fail.
        _rig.Host.StepSeconds(UINewAward.ShowSeconds - 0.2f);
        Assert.Equal(0, closed);
        _rig.Host.StepSeconds(0.4f);
        Assert.Equal(1, closed);
    }
}
