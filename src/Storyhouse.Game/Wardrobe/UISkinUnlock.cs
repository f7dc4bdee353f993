using System.Collections;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Skeletons;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Effects;
using Storyhouse.Game.Localization;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Animation = Storyhouse.Engine.Animations.Animation;

#pragma warning disable IDE1006 // the design's names: Im_Mask, Label_Dialog, Btn_Close, Root_Bottom, Root_Effect, m_Spine

namespace Storyhouse.Game.Wardrobe;

/// <summary>
/// Offers a newly earned outfit for a rewarded video (window SkinUnlock): the outfit a won level carries
/// (opened by the HUD; the heroine asks for it in the dialog) or the one the result screen's progress bar
/// has filled (the heroine shows it off in a white flash). The opener calls <see cref="Open"/> right after
/// the window opens and chains its next step on the window's close. Watching the video grants the outfit
/// and puts it on, she waves and thanks the player, and the window closes 3 s later (or at a tap);
/// declining leaves the outfit unowned, so a later win can offer it again. Its waits run in real time, so
/// a stopped game clock never holds it.
/// </summary>
public sealed class UISkinUnlock : UIWindowBase
{
    /// <summary>Seconds between two typed characters.</summary>
    public const float TypeInterval = 0.05f;

    /// <summary>Seconds the window stays once the outfit is granted.</summary>
    public const float CloseDelay = 3f;

    public Image? Im_Mask;
    public Text? Label_Dialog;
    public Button? Btn_Close;
    public GameObject? Root_Bottom;
    public GameObject? Root_Effect;

    /// <summary>The heroine showing the offered outfit (its <see cref="SkeletonAutoAttach"/> is forced to it).</summary>
    public SkeletonAnimation? m_Spine;

    public Button? Btn_Video;
    public Button? Btn_NoThanks;

    /// <summary>The outfit's card, shown instead of the heroine for a level's own outfit.</summary>
    public GameObject? Root_Icon;

    public Image? Im_SkinIcon;
    public Text? Label_Title;
    public Text? Label_SkinName;
    public Text? Label_Video;
    public Text? Label_NoThanks;

    private SequenceHandle? _typing;
    private bool _granted;

    /// <summary>The outfit offered.</summary>
    [NotSerialized]
    public SkinConfig? Config { get; private set; }

    /// <summary>True when a won level offers its own outfit; false for an outfit earned by progress.</summary>
    [NotSerialized]
    public bool IsLevelSkin { get; private set; }

    /// <summary>True once the video was watched and the outfit given.</summary>
    public bool IsGranted => _granted;

    /// <summary>Sets the offer: the outfit and whether it is a level's own (else earned by progress).</summary>
    public void Open(SkinConfig config, bool isLevelSkin)
    {
        Config = config ?? throw new ArgumentNullException(nameof(config));
        IsLevelSkin = isLevelSkin;
        UIText.Set(Label_SkinName, config.Name);
        WardrobeUI.SetIcon(Im_SkinIcon, config.Icon, nameof(UISkinUnlock));
        if (isLevelSkin)
        {
            TypeOut(LocalizationSetting.Instance.GetString(WardrobeTextKeys.LevelSkinOffer));
            m_Spine?.Transform.Parent?.GameObject.SetActive(false);
            return;
        }
        Root_Icon?.SetActive(false);
        if (Im_Mask is not null)
            Im_Mask.Color = Color.White;
        if (GetComponent<Animation>() is { } animation)
        {
            animation.Enabled = true;
            animation.Play();
        }
        if (m_Spine is not null)
        {
            m_Spine.GetComponent<SkeletonAutoAttach>()?.SetForceSkin(config);
            m_Spine.GameObject.SetActive(true);
        }
    }

    /// <summary>Asks for the rewarded video; the outfit is granted only when it was watched to the end.</summary>
    public void ButtonEvent_Video()
    {
        WardrobeUI.Click();
        if (_granted || Config is null)
            return;
        var type = IsLevelSkin ? AdsManager.ERewardVideoType.LevelGetSkin : AdsManager.ERewardVideoType.ProgressGetSkin;
        AdsManager.ShowRewardAds(type, null, earned =>
        {
            if (earned && this.IsAlive())
                Grant();
        });
    }

    /// <summary>Declines: an interstitial, then the window closes; the outfit stays to be earned.</summary>
    public void ButtonEvent_NoThanks()
    {
        WardrobeUI.Click();
        if (_granted)
            return;
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWinNewSkinGiveUp, null, null);
        Close();
    }

    /// <summary>A tap anywhere once the outfit is granted closes at once.</summary>
    public void ButtonEvent_Close()
    {
        if (_granted)
            Close();
    }

    protected override void Awake()
    {
        base.Awake();
        Btn_Video?.OnClick.AddListener(ButtonEvent_Video);
        Btn_NoThanks?.OnClick.AddListener(ButtonEvent_NoThanks);
        Btn_Close?.OnClick.AddListener(ButtonEvent_Close);
        if (Btn_Close is not null)
            Btn_Close.Interactable = false;
        Root_Effect?.SetActive(false);
        if (Label_Dialog is not null)
            UIText.Set(Label_Dialog, "");
        UIText.SetKey(Label_Title, WardrobeTextKeys.NewOutfit);
        UIText.SetKey(Label_Video, WardrobeTextKeys.GetIt);
        UIText.SetKey(Label_NoThanks, WardrobeTextKeys.NoThanks);
    }

    protected override void Start()
    {
        if (m_Spine is not null)
            m_Spine.SortingOrder = Depth + 1;
    }

    private void Grant()
    {
        if (_granted || Config is not { } config)
            return;
        _granted = true;
        Root_Bottom?.SetActive(false);
        if (SkinManager.Instance is { } manager)
        {
            manager.AddSkin(config.Key);
            manager.SetUseSkin(config.Key);
        }
        m_Spine?.GetComponent<Animator>()?.SetTrigger(UISkin.ActionTrigger);
        TypeOut(LocalizationSetting.Instance.GetString(WardrobeTextKeys.SkinGranted));
        if (Btn_Close is not null)
            Btn_Close.Interactable = true;
        Root_Effect?.SetActive(true);
        InvokeRealtime(Close, CloseDelay);
    }

    /// <summary>Clears the dialog, then types <paramref name="text"/> one character every <see cref="TypeInterval"/> seconds.</summary>
    private void TypeOut(string text)
    {
        StopSequence(_typing);
        _typing = StartSequence(Type(text));
    }

    private IEnumerator Type(string text)
    {
        UIText.Set(Label_Dialog, "");
        Label_Dialog?.Transform.Parent?.GameObject.SetActive(true);
        // Whole characters: a surrogate pair or a combining mark is never cut in two. The count follows
        // the real time passed, so slow frames type several characters at once.
        var elements = System.Globalization.StringInfo.ParseCombiningCharacters(text);
        var start = Engine.Time.RealtimeSinceStartup;
        var shown = 0;
        while (shown < elements.Length)
        {
            yield return null;
            var due = Math.Min(elements.Length, (int)((Engine.Time.RealtimeSinceStartup - start) / TypeInterval + 1e-6));
            if (due == shown)
                continue;
            shown = due;
            if (Label_Dialog is not null)
                Label_Dialog.Value = shown == elements.Length ? text : text[..elements[shown]];
        }
    }
}
