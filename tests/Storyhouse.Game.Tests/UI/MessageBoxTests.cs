/*
 * Tests the short-lived message windows: floating tips, which each get a window that closes after
 * its clip, and UIMessageBox, which waits for its button or, when opened by CreatFloat, is shared
 * and fades by itself. The tests move the rig's clock by hand and read List_Window to see what is
 * open.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.UI;

public sealed class MessageBoxTests : IDisposable
{
    /// <summary>
    /// The language decides the default caption, 确定, expected of a box opened without one.
    /// </summary>
    private readonly UIRig _rig = new(SystemLanguage.Chinese);
    private readonly UIManager _manager;

    public MessageBoxTests() => _manager = _rig.CreateRoot();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Each_tip_opens_its_own_window_and_closes_itself_after_its_clip()
    {
        var first = _manager.CreatFloatingTips("金币不足！")!;
        var second = _manager.CreatFloatingTips("没有网络")!;

        Assert.NotSame(first, second);
        Assert.Equal("金币不足！", first.Label_Info!.Value);
        Assert.Equal(60, second.Depth);
        // Taking the time from the clip keeps the test right if its length changes: both tips are
        // open 0.1 seconds before the end and gone 0.1 seconds after it.
        var seconds = first.m_Animation!.clip!.Length;
        _rig.Host.StepSeconds(seconds - 0.1f);
        Assert.Equal(2, _manager.List_Window.Count);
        _rig.Host.StepSeconds(0.2f);

        Assert.Empty(_manager.List_Window);
        Assert.True(first.IsDestroyed && second.IsDestroyed);
    }

    [Fact]
    public void A_box_with_no_caption_reads_ok_in_the_device_language_and_its_button_closes_it()
    {
        var box = _manager.OpenWindow<UIMessageBox>(EUIName.MessageBox, b => b.Open("房间准备好了！", ""))!;
        _rig.Host.Step(20); // the opening pop

        Assert.Equal("确定", box.Text_Btn!.Value);
        Assert.Equal("房间准备好了！", box.Text_Info!.Value);
        _rig.Host.TapOn(box.Btn_Sure!.GameObject);
        // The box leaves the list at the tap, but the object lives on until its closing clip has
        // played.
        Assert.Empty(_manager.List_Window);
        _rig.Host.StepSeconds(0.3f); // the closing clip
        Assert.True(box.IsDestroyed);

        var captioned = _manager.OpenWindow<UIMessageBox>(EUIName.MessageBox, b => b.Open("?", "好的"))!;
        Assert.Equal("好的", captioned.Text_Btn!.Value);
    }

    [Fact]
    public void Floating_messages_share_one_box_and_a_new_text_restarts_its_wait()
    {
        UIMessageBox.CreatFloat("第一条");
        // Kept so that the asserts after the second call show the same box being reused.
        var box = _manager.GetOpenWindow<UIMessageBox>(EUIName.MessageBox)!;
        Assert.False(box.Btn_Sure!.GameObject.ActiveSelf);
        Assert.False(box.Im_mask!.GameObject.ActiveSelf);
        Assert.Equal(System.Numerics.Vector2.Zero, box.Text_Info!.RectTransform.AnchoredPosition);
        _rig.Host.StepSeconds(0.9f);

        UIMessageBox.CreatFloat("第二条");
        Assert.Single(_manager.List_Window);
        Assert.Equal("第二条", box.Text_Info.Value);
        _rig.Host.StepSeconds(0.9f);
        // This is 1.8 seconds after the first text. A box closes within 1.75 seconds of its last
        // text, as the end of this test shows, so without a restart it would be gone.
        Assert.Equal(1f, box.m_CanvasGroup!.Alpha); // the wait began again at the second text
        _rig.Host.StepSeconds(0.35f);
        // Now 1.25 seconds after the second text, so the wait ended somewhere between 0.9 and 1.25
        // seconds.
        Assert.InRange(box.m_CanvasGroup.Alpha, 0.05f, 0.75f); // fading

        _rig.Host.StepSeconds(0.5f);
        Assert.Empty(_manager.List_Window);
    }
}
