using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Localization;

#pragma warning disable IDE1006 // the design's names: ButtonEvent_OK

namespace Storyhouse.Game.UI;

/// <summary>
/// A message with a confirm button over a dimming mask, or in its floating form a message alone that
/// fades out by itself. Only one floating box shows at a time: a new text replaces the old and its wait
/// starts again.
/// </summary>
public sealed class UIMessageBox : UIWindowBase
{
    /// <summary>Seconds a floating message stays at full strength before it fades.</summary>
    public const float FloatHoldSeconds = 1f;

    /// <summary>Seconds of the fade.</summary>
    public const float FloatFadeSeconds = 0.5f;

    public Image? Im_mask;
    public Button? Btn_Sure;
    public Text? Text_Info;
    public Text? Text_Btn;

    private SequenceHandle? _fade;

    protected override void Awake()
    {
        base.Awake();
        Btn_Sure?.OnClick.AddListener(ButtonEvent_OK);
    }

    /// <summary>Shows <paramref name="infoTxt"/> with a confirm button captioned <paramref name="btnTxt"/> (empty: "OK" in the device language).</summary>
    public void Open(string infoTxt, string? btnTxt)
    {
        UIText.Set(Text_Info, infoTxt);
        UIText.Set(Text_Btn, string.IsNullOrEmpty(btnTxt) ? LocalizationSetting.Instance.GetString("1016") : btnTxt);
    }

    /// <summary>Shows <paramref name="infoTxt"/> centred, without mask or button, and (re)starts the fade-out.</summary>
    public void OpenFloat(string infoTxt)
    {
        UIText.Set(Text_Info, infoTxt);
        if (Text_Info is not null)
            Text_Info.RectTransform.AnchoredPosition = Vector2.Zero;
        Im_mask?.GameObject.SetActive(false);
        Btn_Sure?.GameObject.SetActive(false);
        StopSequence(_fade);
        Active(true);
        _fade = StartSequence(FadeOut());
    }

    /// <summary>Shows <paramref name="infoTxt"/> in the one floating message box, opening it when none is open.</summary>
    public static void CreatFloat(string infoTxt)
    {
        if (UIManager.Instance is not { } manager)
            return;
        var box = manager.GetOpenWindow<UIMessageBox>(EUIName.MessageBox) ?? manager.OpenWindow<UIMessageBox>(EUIName.MessageBox);
        box?.OpenFloat(infoTxt);
    }

    public void ButtonEvent_OK()
    {
        Common.PlaySoundEffect("Common:button");
        TUtility.Vibrate(1);
        Close();
    }

    public override void Close() => base.Close();

    private IEnumerator FadeOut()
    {
        yield return new WaitSeconds(FloatHoldSeconds);
        for (var left = FloatFadeSeconds; left > 0f; left -= Engine.Time.DeltaTime)
        {
            if (m_CanvasGroup is not null)
                m_CanvasGroup.Alpha = left / FloatFadeSeconds;
            yield return null;
        }
        Close();
    }
}
