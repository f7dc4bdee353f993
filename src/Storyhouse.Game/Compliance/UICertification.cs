using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Localization;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Root_RealName, Input_Identity, ButtonEvent_SureIdentity, ...

namespace Storyhouse.Game.Compliance;

/// <summary>
/// The verification window (window Certification) in three forms, one page each: the real-name form (legal
/// name and identity-card number), the account cancellation, and the play-limit page of a minor, which has no
/// close button and no way back into the game but quitting. Closing it opens the main menu.
/// </summary>
public sealed class UICertification : UIWindowBase
{
    public enum EType
    {
        RealName = 0,
        Logout = 1,
        Timeout = 2,
    }

    public GameObject? Root_RealName;
    public GameObject? Root_Logout;
    public GameObject? Root_Timeout;
    public Button? Btn_Close;
    public Text? Label_Title;
    public InputField? Input_Name;
    public InputField? Input_Identity;

    public Button? Btn_SureIdentity;
    public Button? Btn_SureLogout;
    public Button? Btn_Timeout;

    /// <summary>The form showing.</summary>
    public EType OpenType { get; private set; }

    public void Open(EType openType)
    {
        OpenType = openType;
        Root_RealName?.SetActive(openType == EType.RealName);
        Root_Logout?.SetActive(openType == EType.Logout);
        Root_Timeout?.SetActive(openType == EType.Timeout);
        UIText.SetKey(Label_Title, openType switch
        {
            EType.Logout => TranslationKeys.CertLogoutTitle,
            EType.Timeout => TranslationKeys.CertTimeoutTitle,
            _ => TranslationKeys.CertRealNameTitle,
        });
        Btn_Close?.GameObject.SetActive(openType != EType.Timeout);
    }

    /// <summary>Hands the two inputs to the identity library; an empty one is said and the form stays.</summary>
    public void ButtonEvent_SureIdentity()
    {
        ServiceWindows.Click();
        var name = Input_Name?.Text.Trim() ?? "";
        var number = Input_Identity?.Text.Trim() ?? "";
        if (name.Length == 0 || number.Length == 0)
        {
            ServiceWindows.Tip(TranslationKeys.CertMissingInput);
            return;
        }
        Close();
        AntiAddictSystem.DoAuthentication(name, number,
            () => ServiceWindows.Tip(TranslationKeys.CertSuccess),
            () => ServiceWindows.Tip(TranslationKeys.CertFailed));
    }

    public void ButtonEvent_SureLogout()
    {
        ServiceWindows.Click();
        AntiAddictSystem.ClearData();
    }

    public void ButtonEvent_Timeout()
    {
        ServiceWindows.Click();
        Engine.App.Quit();
    }

    public void ButtonEvent_Close()
    {
        Close();
        ServiceWindows.Click();
    }

    public override void Close()
    {
        if (IsClosing)
            return;
        base.Close();
        ServiceWindows.OpenMainMenu();
    }

    protected override void Awake()
    {
        base.Awake();
        ServiceWindows.Bind(Btn_SureIdentity, ButtonEvent_SureIdentity);
        ServiceWindows.Bind(Btn_SureLogout, ButtonEvent_SureLogout);
        ServiceWindows.Bind(Btn_Timeout, ButtonEvent_Timeout);
        ServiceWindows.Bind(Btn_Close, ButtonEvent_Close);
    }
}
