/*
 * Checks what a button does on a click: the kit prefab's bounce and the sound of
 * ButtonSoundEffect. The constructor builds the UI root, adds the sound player and steps once; a
 * test then puts a control under the root window, steps, taps it through the host and looks at the
 * animation or at the voices now playing.
 */
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Audio;
using Storyhouse.Game.UI;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.UI;

public sealed class ButtonFeedbackTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly UIManager _manager;

    public ButtonFeedbackTests()
    {
        _manager = _rig.CreateRoot();
        new GameObject("SoundPlayer2D").AddComponent<SoundPlayer2D>();
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Counts voices still sounding, so it must be asked right after the tap, before the clip runs
    /// out.
    /// </summary>
    private int Clicks() => _rig.Host.Engine.GetSystem<AudioSystem>().ActiveVoices.Count(v => v.Clip?.Name == "button");

    private GameObject Kit(string name) => EngineObject.Instantiate(Resources.Load<Prefab>("UI/Kit/" + name)!, _manager.m_RootWindow!.Transform);

    [Fact]
    public void A_kit_button_bounces_when_clicked_but_not_while_it_cannot_be_pressed()
    {
        var button = Kit("ButtonPrimary");
        _rig.Host.Step();
        var animation = button.GetComponent<Animation>()!;

        _rig.Host.TapOn(button);
        Assert.True(animation.IsPlaying("UIBtn_Click_ScaleBounce"));
        _rig.Host.StepSeconds(0.1f);
        // Accepts a scale on either side of 1, since a bounce may shrink or grow at this moment.
        Assert.True(button.Transform.LocalScale.X < 1f || button.Transform.LocalScale.X > 1f);
        // By 0.4 seconds after the tap the scale must be back at 1, to three decimals.
        _rig.Host.StepSeconds(0.3f);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);

        button.GetComponent<Button>()!.Interactable = false;
        _rig.Host.TapOn(button);
        // Without a name, IsPlaying asks about any clip, so the first bounce must be over by now
        // for this to show that the second tap started none.
        Assert.False(animation.IsPlaying());
    }

    /// <summary>
    /// The value of startOn matters for a Toggle only; the Button case ignores it.
    /// </summary>
    [Theory]
    [InlineData(ButtonSoundEffect.UiType.Button, true, true)]
    [InlineData(ButtonSoundEffect.UiType.Toggle, false, true)] // off, then a click turns it on
    [InlineData(ButtonSoundEffect.UiType.Toggle, true, false)] // on, then a click turns it off: silent
    public void A_click_sound_plays_on_a_click_or_a_switch_turning_on(ButtonSoundEffect.UiType type, bool startOn, bool sounds)
    {
        var go = new GameObject("Control", typeof(RectTransform));
        go.Transform.SetParent(_manager.m_RootWindow!.Transform, false);
        go.AddComponent<Image>();
        if (type == ButtonSoundEffect.UiType.Button)
            go.AddComponent<Button>();
        else
            go.AddComponent<Toggle>().IsOn = startOn;
        // Added after IsOn is set, so that turning the switch on during setup cannot be heard as a
        // click.
        go.AddComponent<ButtonSoundEffect>().uiType = type;
        _rig.Host.Step();

        _rig.Host.TapOn(go);

        Assert.Equal(sounds ? 1 : 0, Clicks());
    }

    [Fact]
    public void The_sound_switch_silences_the_click()
    {
        // Apart from uiType, left at its default, the control is built like the Button case above,
        // which gives one click, so the zero comes from this switch.
        Voice.IsVoiceOn = false;
        var go = new GameObject("Control", typeof(RectTransform));
        go.Transform.SetParent(_manager.m_RootWindow!.Transform, false);
        go.AddComponent<Image>();
        go.AddComponent<Button>();
        go.AddComponent<ButtonSoundEffect>();
        _rig.Host.Step();

        _rig.Host.TapOn(go);

        Assert.Equal(0, Clicks());
    }
}
