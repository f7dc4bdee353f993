using System.Globalization;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: Im_Icon, Label_Price

namespace Storyhouse.Game.House;

/// <summary>
/// The furniture upgrade (window RoomUpgrade), opened by the result screen after some won levels: one
/// piece of furniture not yet owned, drawn from the unlocked ones, with its price shown; a video gives it
/// free and shows it in the award window, where the opener's after-close action waits. With nothing left
/// to offer the window closes at once.
/// </summary>
public sealed class UIRoomUpgrade : UIWindowBase
{
    public Image? Im_Icon;
    public Text? Label_Price;
    public Button? Btn_Video;
    public Button? Btn_NoThanks;
    public Text? Label_Title;
    public Text? Label_Line;
    public Text? Label_Video;
    public Text? Label_NoThanks;

    private RoomItemConfig? _item;
    private bool _won;

    /// <summary>The furniture this opening offers; null when nothing was left.</summary>
    public RoomItemConfig? Item => _item;

    public void ButtonEvent_Video()
    {
        HouseUI.Click();
        if (_item is not { } item || _won)
            return;
        AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.RoomUpgrade, null, earned =>
        {
            if (!earned || _won || IsClosing || IsDestroyed)
                return;
            _won = true;
            RoomDataManager.Instance.AddItem(item.Key);
            var after = OnCloseOpen;
            OnCloseOpen = null;
            Close();
            HouseAward.Open(Engine, item.Icon, petMask: false, after);
        });
    }

    public void ButtonEvent_NoThanks()
    {
        HouseUI.Click();
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWinRoomUpgradeGiveUp, null, null);
        Close();
    }

    protected override void Awake()
    {
        base.Awake();
        Btn_Video?.OnClick.AddListener(ButtonEvent_Video);
        Btn_NoThanks?.OnClick.AddListener(ButtonEvent_NoThanks);
        UIText.SetKey(Label_Title, HouseTextKeys.UpgradeTitle);
        UIText.SetKey(Label_Line, HouseTextKeys.UpgradeLine);
        UIText.SetKey(Label_Video, HouseTextKeys.UpgradeTake);
        UIText.SetKey(Label_NoThanks, HouseTextKeys.NoThanks);
    }

    protected override void Start()
    {
        var candidates = RoomSetting.Instance.NormalConfigs
            .Where(i => i is not null && !i.IsLocked && !RoomDataManager.Instance.CheckItemOwn(i.Key))
            .ToList();
        if (candidates.Count == 0)
        {
            Close();
            return;
        }
        _item = candidates[Engine.Random.Range(0, candidates.Count)];
        HouseUI.SetIcon(Im_Icon, _item.Icon);
        UIText.Set(Label_Price, _item.Price.ToString(CultureInfo.InvariantCulture));
    }
}
