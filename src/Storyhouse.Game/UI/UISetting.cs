using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Compliance;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Game.Services;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;

#pragma warning disable IDE1006 // the design's names: Root_Tavick, Btn_Audio, ButtonEvent_BGM, Label_ButtonCertification, ...

namespace Storyhouse.Game.UI;

/// <summary>
/// The settings screen (window Setting): switches for sound effects, music and vibration, each taking effect
/// at once and kept in the player's store; the restore of purchases; the privacy choices (the consent
/// window, on its switches page) and, where the ad network asks for it, its own consent form; the links;
/// and in the Chinese Android edition the identity verification and the account cancellation. Each switch
/// is two buttons, the off look first and the on look second; pressing one turns the switch over. Closing
/// the settings opens the main menu, unless the closing leads somewhere else.
/// <para>
/// The restore button shows in the international edition until a restore has succeeded (the design hides
/// it always, which would leave a player with an erased profile no way to get their purchases back).
/// </para>
/// </summary>
public sealed class UISetting : UIWindowBase
{
    /// <summary>Profile flag: a restore of purchases went through.</summary>
    public const string RestoreSuccessKey = "_RestoreSuccess_";

    public GameObject? Root_Tavick;
    public GameObject? Root_ContactUsCN;
    public GameObject? Root_PartnerCN;
    public List<Button> Btn_Audio = [];
    public List<Button> Btn_BGM = [];
    public List<Button> Btn_Vibrate = [];
    public Button? Btn_Privacy;
    public Button? Btn_Restore;
    public Button? Btn_Certification;
    public Button? Btn_LogOut;
    public Text? Label_ButtonCertification;

    public Button? Btn_Close;
    public Button? Btn_PrivacyChoices;
    public Button? Btn_PrivacyPolicy;
    public Button? Btn_Terms;
    public Button? Btn_Contact;
    public Text? Label_Version;

    private IAdNetwork? _waitingForNetwork;

    /// <summary>Sound effects on (true) or muted: stored at once, heard at once.</summary>
    public void ButtonEvent_Audio(bool on)
    {
        ServiceWindows.Click();
        SoundPlayer2D.MuteSoundEffect = !on;
        ShowSwitch(Btn_Audio, on);
    }

    /// <summary>Background music on (true) or muted: stored at once, heard at once.</summary>
    public void ButtonEvent_BGM(bool on)
    {
        ServiceWindows.Click();
        SoundPlayer2D.MuteBackground = !on;
        ShowSwitch(Btn_BGM, on);
    }

    public void ButtonEvent_Vibrate(bool on)
    {
        GameData.SetVibrate(on);
        ServiceWindows.Click();
        ShowSwitch(Btn_Vibrate, on);
    }

    public void ButtonEvent_Close()
    {
        Close();
        ServiceWindows.Click();
    }

    /// <summary>Asks the store for every purchase again; a success is noted and said, a failure says nothing.</summary>
    public void ButtonEvent_Restore()
    {
        ServiceWindows.Click();
        if (PurchaseManager.Instance is not { } purchases)
            return;
        purchases.RestorePurchases(success =>
        {
            if (!success)
                return;
            Prefs.SetInt(RestoreSuccessKey, 1);
            Prefs.Save();
            if (this.IsAlive())
                ServiceWindows.Show(Btn_Restore, false);
            ServiceWindows.Tip(TranslationKeys.RestoreSuccess);
        });
    }

    /// <summary>The ad network's own consent form; its outcome goes to the log.</summary>
    public void ButtonEvent_Privacy()
    {
        Common.PlaySoundEffect("Common:button");
        if (AdNetwork.Current is not IAdConsentFlow flow)
            return;
        if (flow is LocalAdNetwork local)
        {
            var words = LocalizationSetting.Instance;
            local.ConsentTexts = new ConsentFlowTexts
            {
                Title = words.GetString(TranslationKeys.AdConsentTitle),
                Body = words.GetString(TranslationKeys.AdConsentBody),
                Agree = words.GetString(TranslationKeys.AdConsentAgree),
                Disagree = words.GetString(TranslationKeys.AdConsentDisagree),
                Font = words.LocalizationFont,
            };
        }
        flow.ShowConsentFlow(error =>
            Log.Info($"Consent flow: consent {(flow.HasUserConsent is { } given ? given ? "given" : "refused" : "unknown")}; error: {error ?? "none"}"));
    }

    /// <summary>The game's own consent switches again (the consent window on its switches page).</summary>
    public void ButtonEvent_PrivacyChoices()
    {
        ServiceWindows.Click();
        OnCloseOpen = null;
        Close();
        UIManager.Instance?.OpenGDPRWin(UIGDPR.PageChoices, ServiceWindows.OpenMainMenu);
    }

    /// <summary>Verification: a tip when done already, else back to the menu and the identity library's own form.</summary>
    public void ButtonEvent_Certification()
    {
        ServiceWindows.Click();
        if (AntiAddictSystem.IsAuthentication())
        {
            ServiceWindows.Tip(TranslationKeys.CertAlreadyVerified);
            return;
        }
        OnCloseOpen = null;
        Close();
        ServiceWindows.OpenMainMenu();
        AntiAddictSystem.OpenAuthentication();
    }

    public void ButtonEvent_Logout()
    {
        ServiceWindows.Click();
        OnCloseOpen = null;
        Close();
        UIManager.Instance?.OpenWindow<UICertification>(EUIName.Certification, window => window.Open(UICertification.EType.Logout));
    }

    public void ButtonEvent_Agreement() => ServiceWindows.Click();

    /// <summary>Opens <paramref name="url"/> in the browser (web addresses only).</summary>
    public void ButtonEvent_URL(string url) => SystemBrowser.Current.Open(url);

    public void ButtonEvent_Contact()
    {
        ServiceWindows.Click();
        UIManager.Instance?.OpenWindow<UIContactUs>(EUIName.ContactUs);
    }

    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < 2; i++)
        {
            var turnOn = i == 0; // the off look's press turns the switch on
            if (i < Btn_Audio.Count)
                Btn_Audio[i].OnClick.AddListener(() => ButtonEvent_Audio(turnOn));
            if (i < Btn_BGM.Count)
                Btn_BGM[i].OnClick.AddListener(() => ButtonEvent_BGM(turnOn));
            if (i < Btn_Vibrate.Count)
                Btn_Vibrate[i].OnClick.AddListener(() => ButtonEvent_Vibrate(turnOn));
        }
        ServiceWindows.Bind(Btn_Close, ButtonEvent_Close);
        ServiceWindows.Bind(Btn_Restore, ButtonEvent_Restore);
        ServiceWindows.Bind(Btn_Privacy, ButtonEvent_Privacy);
        ServiceWindows.Bind(Btn_PrivacyChoices, ButtonEvent_PrivacyChoices);
        ServiceWindows.Bind(Btn_Certification, ButtonEvent_Certification);
        ServiceWindows.Bind(Btn_LogOut, ButtonEvent_Logout);
        ServiceWindows.Bind(Btn_Contact, ButtonEvent_Contact);
        var settings = ServiceSettings.Instance;
        ServiceWindows.Bind(Btn_PrivacyPolicy, () => ButtonEvent_URL(settings.PrivacyPolicyUrl));
        ServiceWindows.Bind(Btn_Terms, () => ButtonEvent_URL(settings.TermsUrl));
        UIText.Set(Label_Version, "v" + Common.APP_VERSION);
    }

    protected override void Start()
    {
        ShowSwitch(Btn_Audio, !SoundPlayer2D.MuteSoundEffect);
        ShowSwitch(Btn_BGM, !SoundPlayer2D.MuteBackground);
        if (UIManager.Instance is { IsPad: true })
        {
            foreach (var look in Btn_Vibrate)
                look.GameObject.SetActive(false);
        }
        else
        {
            ShowSwitch(Btn_Vibrate, GameData.GetVibrate());
        }
        var international = GameSetting.AppPlatform == PlatformVersion.International;
        ServiceWindows.Show(Btn_Restore, international && GameData.ReadInt(RestoreSuccessKey) != 1);
        ServiceWindows.Show(Root_Tavick, true);
        ServiceWindows.Show(Root_ContactUsCN, false);
        ServiceWindows.Show(Root_PartnerCN, false);
        ServiceWindows.Show(Btn_Certification, AntiAddictSystem.IsOpenAuthentication());
        ServiceWindows.Show(Btn_LogOut, AntiAddictSystem.IsOpenWriteOff());
        UIText.SetKey(Label_ButtonCertification, AntiAddictSystem.IsAuthentication() ? TranslationKeys.CertAlreadyVerified : TranslationKeys.CertRealNameTitle);
        DecidePrivacyButton();
        OnCloseOpen = ServiceWindows.OpenMainMenu;
    }

    protected override void OnDestroy()
    {
        if (_waitingForNetwork is { } network)
            network.Initialized -= OnNetworkStarted;
        base.OnDestroy();
    }

    /// <summary>The ad network's privacy button shows only when its consent flow is the detailed one; decided when the network has started.</summary>
    private void DecidePrivacyButton()
    {
        ServiceWindows.Show(Btn_Privacy, false);
        if (AdNetwork.Current is not { } network)
            return;
        if (network.IsInitialized)
        {
            ServiceWindows.Show(Btn_Privacy, network is IAdConsentFlow { IsDetailedConsentFlow: true });
            return;
        }
        network.Initialized += OnNetworkStarted;
        _waitingForNetwork = network;
    }

    private void OnNetworkStarted(AdNetworkConfiguration configuration)
    {
        if (_waitingForNetwork is { } network)
            network.Initialized -= OnNetworkStarted;
        _waitingForNetwork = null;
        if (this.IsAlive())
            ServiceWindows.Show(Btn_Privacy, AdNetwork.Current is IAdConsentFlow { IsDetailedConsentFlow: true });
    }

    /// <summary>The off look (first) shows when off, the on look (second) when on.</summary>
    private static void ShowSwitch(List<Button> looks, bool on)
    {
        if (looks.Count > 0)
            looks[0].GameObject.SetActive(!on);
        if (looks.Count > 1)
            looks[1].GameObject.SetActive(on);
    }
}
