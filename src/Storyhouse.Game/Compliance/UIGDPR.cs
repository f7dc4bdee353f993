using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the design's names: Root_Page, Toggle_Analytics, Btn_Switch_Ads, URL_ios, _bAllowAds, m_StartPage, ...

namespace Storyhouse.Game.Compliance;

/// <summary>
/// The consent window (window GDPR): four pages that ask for the two consents, analytics and personalised
/// advertising. Page 0 welcomes, page 1 names the partners, page 2 holds the two switches, page 3 asks to
/// confirm a declined consent. It stops the game (time scale 0) from <see cref="Open"/> until
/// <see cref="CloseTrue"/>, its only way out, which stores the answers, marks the player as asked, switches
/// the attribution service off when analytics was declined in the Union and lets the game go on.
/// <see cref="Close"/> does nothing, so closing every window leaves it on screen.
/// </summary>
public sealed class UIGDPR : UIWindowBase
{
    public const int PageWelcome = 0;
    public const int PagePartners = 1;
    public const int PageChoices = 2;
    public const int PageConfirm = 3;

    public GameObject? Background;

    /// <summary>The four page roots, by index.</summary>
    public List<GameObject> Root_Page = [];

    public Toggle? Toggle_Analytics;
    public Toggle? Toggle_Ads;

    /// <summary>The off look (first) and the on look (second) of each switch.</summary>
    public List<GameObject> Btn_Switch_Analytics = [];
    public List<GameObject> Btn_Switch_Ads = [];

    public List<GameObject> URL_ios = [];
    public List<GameObject> URL_google = [];

    /// <summary>Each page's accept and next buttons, by page index.</summary>
    public List<Button> Btn_Accept = [];
    public List<Button> Btn_Next = [];

    /// <summary>Link buttons; each opens the address written in its text.</summary>
    public List<Text> Label_URL = [];

    [NotSerialized] public bool _bAllowAnalytics = true;
    [NotSerialized] public bool _bAllowAds = true;
    [NotSerialized] public int m_StartPage;

    private bool _closed;

    /// <summary>The page showing; -1 before <see cref="Open"/>.</summary>
    public int CurrentPage { get; private set; } = -1;

    /// <summary>Stops the game and shows page <paramref name="page"/> with the stored answers to edit.</summary>
    public void Open(int page)
    {
        Engine.Time.TimeScale = 0f;
        m_StartPage = page;
        _bAllowAnalytics = GameData.GetGDPR_Analytics();
        _bAllowAds = GameData.GetGDPR_ADS();
        AdsManager.HideBanner();
        foreach (var link in URL_ios)
            link.SetActive(false);
        foreach (var link in URL_google)
            link.SetActive(true);
        Background?.SetActive(true);
        ShowPage(page);
    }

    /// <summary>Shows only page <paramref name="index"/>; the switches page shows the edited answers.</summary>
    public void ShowPage(int index)
    {
        for (var i = 0; i < Root_Page.Count; i++)
            Root_Page[i].SetActive(i == index);
        CurrentPage = index;
        if (index != PageChoices)
            return;
        Toggle_Analytics?.SetIsOnWithoutNotify(_bAllowAnalytics);
        Toggle_Ads?.SetIsOnWithoutNotify(_bAllowAds);
        ShowLooks(Btn_Switch_Analytics, _bAllowAnalytics);
        ShowLooks(Btn_Switch_Ads, _bAllowAds);
    }

    public void OnToggle_Analytics(bool on)
    {
        ShowLooks(Btn_Switch_Analytics, on);
        _bAllowAnalytics = on;
    }

    public void OnToggle_Ads(bool on)
    {
        ShowLooks(Btn_Switch_Ads, on);
        _bAllowAds = on;
    }

    /// <summary>The accept button of <paramref name="page"/>: see the page table of the class summary.</summary>
    public void ButtonEvent_Accept(int page)
    {
        ServiceWindows.Click();
        switch (page)
        {
            case PageWelcome:
            case PagePartners:
                SetBoth(true);
                CloseTrue();
                break;
            case PageChoices:
                if (_bAllowAnalytics && _bAllowAds)
                    CloseTrue();
                else
                    ShowPage(PageConfirm);
                break;
            case PageConfirm:
                ShowPage(PageChoices);
                break;
        }
    }

    public void ButtonEvent_Next(int page)
    {
        ServiceWindows.Click();
        switch (page)
        {
            case PageWelcome:
                ShowPage(PagePartners);
                break;
            case PagePartners:
                ShowPage(PageChoices);
                break;
            case PageChoices:
                ShowPage(PagePartners);
                break;
            case PageConfirm:
                CloseTrue();
                break;
        }
    }

    /// <summary>Opens the address written in <paramref name="text"/> in the browser.</summary>
    public void ButtonEvent_URL(Text? text) => SystemBrowser.Current.Open(text?.Value);

    /// <summary>The only way out: the answers stored and applied, the game going again, the window gone.</summary>
    public void CloseTrue()
    {
        if (_closed)
            return;
        _closed = true;
        if (!GameData.GetGDPR_Verify())
            GameData.SetGDPR_Verify(1);
        GameData.SetGDPR_ADS(_bAllowAds ? 1 : 0);
        GameData.SetGDPR_Analytics(_bAllowAnalytics ? 1 : 0);
        GameData.InitGDPRState();
        AdsManager.ShowBanner();
        Engine.Time.TimeScale = 1f;
        base.Close();
    }

    /// <summary>Does nothing: the window goes only by <see cref="CloseTrue"/>.</summary>
    public override void Close()
    {
    }

    protected override void Awake()
    {
        base.Awake();
        for (var i = 0; i < Btn_Accept.Count; i++)
        {
            var page = i;
            Btn_Accept[i].OnClick.AddListener(() => ButtonEvent_Accept(page));
        }
        for (var i = 0; i < Btn_Next.Count; i++)
        {
            var page = i;
            Btn_Next[i].OnClick.AddListener(() => ButtonEvent_Next(page));
        }
        Toggle_Analytics?.OnValueChanged.AddListener(OnToggle_Analytics);
        Toggle_Ads?.OnValueChanged.AddListener(OnToggle_Ads);
        foreach (var label in Label_URL)
        {
            var text = label;
            if (text.GetComponentInParent<Button>() is { } button)
                button.OnClick.AddListener(() => ButtonEvent_URL(text));
        }
        var settings = ServiceSettings.Instance;
        if (Label_URL.Count > 0)
            Label_URL[0].Value = settings.PrivacyPolicyUrl;
        if (Label_URL.Count > 1)
            Label_URL[1].Value = settings.TermsUrl;
    }

    private void SetBoth(bool on)
    {
        _bAllowAnalytics = on;
        _bAllowAds = on;
        Toggle_Analytics?.SetIsOnWithoutNotify(on);
        Toggle_Ads?.SetIsOnWithoutNotify(on);
        ShowLooks(Btn_Switch_Analytics, on);
        ShowLooks(Btn_Switch_Ads, on);
    }

    private static void ShowLooks(List<GameObject> looks, bool on)
    {
        if (looks.Count > 0)
            looks[0].SetActive(!on);
        if (looks.Count > 1)
            looks[1].SetActive(on);
    }
}
