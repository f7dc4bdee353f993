using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Core;

#pragma warning disable IDE1006 // the design's names: uiType, MusicType, Nomal

namespace Storyhouse.Game.UI;

/// <summary>
/// Clicks when its button is clicked or its switch turns on (not off), while the sound switch is on. For
/// controls whose handler plays no sound of its own (button handlers play "Common:button" themselves).
/// </summary>
public sealed class ButtonSoundEffect : Behaviour
{
    public enum UiType
    {
        Button = 0,
        Toggle = 1,
    }

    public enum ButtonType
    {
        Nomal = 0,
    }

    public UiType uiType = UiType.Button;
    public ButtonType MusicType = ButtonType.Nomal;

    protected override void Start()
    {
        switch (uiType)
        {
            case UiType.Button:
                GetComponent<Button>()?.OnClick.AddListener(Clicked);
                break;
            case UiType.Toggle:
                GetComponent<Toggle>()?.OnValueChanged.AddListener(on =>
                {
                    if (on)
                        Clicked();
                });
                break;
        }
    }

    private void Clicked()
    {
        if (Voice.IsVoiceOn)
            Play();
    }

    public void Play()
    {
        if (MusicType == ButtonType.Nomal)
            Common.PlaySoundEffect("Common:button");
    }
}
