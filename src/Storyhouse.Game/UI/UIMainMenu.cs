using System.Globalization;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Flow;
using Storyhouse.Game.House;
using Storyhouse.Game.Localization;
using Storyhouse.Game.Services;

#pragma warning disable IDE1006 // the design's names: Root_PlayerInfo, Label_ChapterIndex, RedPoint_Skin, ButtonEvent_Renter, ...

namespace Storyhouse.Game.UI;

/// <summary>
/// The home screen (window MainMenu), over the house while it drifts: the coin counter, the chapter with one
/// marker per level (passed or not), the button that starts the next level, and the buttons to the house
/// screen, the visitors and the wardrobe, each with a red dot while something there is affordable or
/// waiting. It is built afresh each time it opens: <see cref="Start"/> fills it in one go, and nothing
/// refreshes while it stays open.
/// <para>
/// A button whose screen is not in the content stays hidden instead of offering a press that does nothing.
/// </para>
/// </summary>
public sealed class UIMainMenu : UIWindowBase
{
    /// <summary>Marker picture of a level not yet passed.</summary>
    public const string PointOpen = "guanka2_01";

    /// <summary>Marker picture of a passed level.</summary>
    public const string PointPassed = "guanka2_02";

    /// <summary>The house screen's button shows once the level cursor is past this.</summary>
    public const int RoomButtonLevel = RoomSceneManager.LevelOpenRoom;

    /// <summary>The visitor button shows once the level cursor is past this.</summary>
    public const int VisitorButtonLevel = 6;

    public Transform? Root_PlayerInfo;
    public Button? Btn_Debug;
    public Button? Btn_OppoMore;
    public Button? Btn_Visitor;
    public Button? Btn_Room;
    public Button? Btn_NoAds;
    public Button? Btn_Shop;
    public Button? Btn_Play;
    public Button? Btn_Setting;
    public Button? Btn_Skin;
    public Button? Btn_Share;

    /// <summary>The current chapter's number and the next one's.</summary>
    public List<Text> Label_ChapterIndex = [];

    /// <summary>The level marker template (hidden); copied once per level of the chapter.</summary>
    public Image? Obj_LevelPoint;

    public GameObject? RedPoint_Skin;
    public GameObject? RedPoint_Visitor;
    public GameObject? RedPoint_Room;

    /// <summary>Holds the marker pictures "guanka2_01" and "guanka2_02".</summary>
    public TextureAtlas? MainAtlas;

    public Text? Label_Play;
    public Text? Label_Chapter;
    public Text? Label_Room;
    public Text? Label_Visitor;
    public Text? Label_Skin;

    private readonly List<Image> _points = [];

    /// <summary>The open main menu; null when it is not open.</summary>
    public static UIMainMenu? Instance => EngineSlot<UIMainMenu>.Value is { } m && m.IsAlive() ? m : null;

    /// <summary>Kept from the design; nothing reads it.</summary>
    public static bool ShowCertification { get; set; } = true;

    /// <summary>Kept from the design; nothing reads it.</summary>
    public static bool LaunchFirstShow { get; set; } = true;

    /// <summary>The level markers made for the chapter.</summary>
    public IReadOnlyList<Image> LevelPoints => _points;

    /// <summary>Shows or hides the coin counter.</summary>
    public void ActivePlayerInfo(bool active) => Root_PlayerInfo?.GameObject.SetActive(active);

    /// <summary>True when a skin, or else a pet, is for sale and affordable: the wardrobe's dot.</summary>
    public static bool SkinDotShown()
    {
        var coins = GameData.GetCoin();
        if (SkinManager.Instance is { } skins && SkinSetting.Instance.Skins.Any(s => s is not null && !skins.CheckSkinOwn(s.Key) && s.Price <= coins))
            return true;
        var owner = RoomDataManager.Instance;
        return RoomSetting.Instance.RandomConfigs.Any(i => i is not null && !i.IsLocked && i.Price > 0 && !owner.CheckItemOwn(i.Key) && i.Price <= coins);
    }

    /// <summary>True when a piece of furniture is for sale and affordable: the house's dot.</summary>
    public static bool RoomDotShown()
    {
        var coins = GameData.GetCoin();
        var owner = RoomDataManager.Instance;
        return RoomSetting.Instance.NormalConfigs.Any(i => i is not null && !i.IsLocked && i.Price > 0 && !owner.CheckItemOwn(i.Key) && i.Price <= coins);
    }

    /// <summary>True when a visitor can move in: the visitors' dot.</summary>
    public static bool VisitorDotShown()
    {
        var owner = RoomDataManager.Instance;
        return !owner.CheckVisitorFull()
            && RoomSetting.Instance.VisitorConfigs.Any(v => v is not null && !owner.CheckVisitorOwn(v.Key) && !v.IsLocked);
    }

    public void ButtonEvent_StartGame()
    {
        HouseUIClick();
        Close();
        UIGamePlay.GameLevelStartType = Common.LevelStartType.MainStart;
        UIManager.Instance?.OpenWindow<UIPreloading>(EUIName.Preloading, preloading => preloading.OpenLevel(null));
    }

    public void ButtonEvent_Setting() => SwapTo(EUIName.Setting);

    public void ButtonEvent_Shop() => SwapTo(EUIName.Shop);

    public void ButtonEvent_Skin() => SwapTo(EUIName.Skin);

    public void ButtonEvent_Renter() => SwapTo(EUIName.RoomVisitor);

    public void ButtonEvent_Villa()
    {
        HouseUIClick();
        UIManager.Instance?.CloseAllWindow();
        RoomSceneManager.Instance?.ChangeOpenMode(RoomSceneManager.EOpenMode.Normal, true);
    }

    /// <summary>Asks for the ad removal; the goods come only with the store's report of the completed purchase.</summary>
    public void ButtonEvent_NoAds()
    {
        ShopManager.RequestPurchase(ShopManager.KeyNoAds, EIAPSource.MainUI);
        HouseUIClick();
    }

    public void ButtonEvent_Share()
    {
        HouseUIClick();
        UIManager.GameShare();
    }

    /// <summary>The desktop has no platform leaderboard; the layout shows no button for it.</summary>
    public void ButtonEvent_GameCenter()
    {
        HouseUIClick();
        Log.Info("Main menu: there is no leaderboard on this platform");
    }

    public void ButtonEvent_OppoMore()
    {
        HouseUIClick();
        Log.Info("Oppo More Button Clicked.");
    }

    public void ButtonEvent_Debug()
    {
        UIManager.Instance?.CloseAllWindow();
        UIManager.Instance?.OpenWindow<UIWindowBase>(EUIName.Test);
    }

    public void ButtonEvent_GM_ClearData()
    {
        Prefs.DeleteAll();
        Prefs.Save();
    }

    protected override void Awake()
    {
        base.Awake();
        Engine.Slots.Set(this);
        AdsManager.ShowBanner();
        Obj_LevelPoint?.GameObject.SetActive(false);
        Btn_Play?.OnClick.AddListener(ButtonEvent_StartGame);
        Btn_Setting?.OnClick.AddListener(ButtonEvent_Setting);
        Btn_Shop?.OnClick.AddListener(ButtonEvent_Shop);
        Btn_Skin?.OnClick.AddListener(ButtonEvent_Skin);
        Btn_Visitor?.OnClick.AddListener(ButtonEvent_Renter);
        Btn_Room?.OnClick.AddListener(ButtonEvent_Villa);
        Btn_NoAds?.OnClick.AddListener(ButtonEvent_NoAds);
        Btn_Share?.OnClick.AddListener(ButtonEvent_Share);
        Btn_OppoMore?.OnClick.AddListener(ButtonEvent_OppoMore);
        Btn_Debug?.OnClick.AddListener(ButtonEvent_Debug);
        UIText.SetKey(Label_Chapter, HouseTextKeys.MenuChapter);
        UIText.SetKey(Label_Room, HouseTextKeys.MenuHouse);
        UIText.SetKey(Label_Visitor, HouseTextKeys.MenuVisitors);
        UIText.SetKey(Label_Skin, HouseTextKeys.MenuWardrobe);
    }

    protected override void Start()
    {
        if (Root_PlayerInfo is not null)
            UIManager.CreatPlayerInfoItem(Root_PlayerInfo);
        var index = GameData.GetLevelIndex();
        FillChapter(index);

        Show(Btn_Debug, GameSetting.Test_ShowGMTools && WindowExists(EUIName.Test));
        // The shop and the ad removal are sold in the international edition only, while not owned.
        var international = GameSetting.AppPlatform == PlatformVersion.International;
        Show(Btn_Shop, international && !(GameData.GetNoAds() && GameData.GetBuyBundle()) && WindowExists(EUIName.Shop));
        Show(Btn_NoAds, international && !GameData.GetNoAds());
        Show(Btn_OppoMore, false);
        // Screens of other parts show their buttons once their windows are in the game.
        Show(Btn_Setting, WindowExists(EUIName.Setting));
        Show(Btn_Skin, WindowExists(EUIName.Skin));

        RedPoint_Skin?.SetActive(SkinDotShown());
        RedPoint_Room?.SetActive(RoomDotShown());
        RedPoint_Visitor?.SetActive(VisitorDotShown());
        Show(Btn_Visitor, index > VisitorButtonLevel);
        Show(Btn_Room, index > RoomButtonLevel);
    }

    protected override void OnDestroy()
    {
        if (EngineSlot<UIMainMenu>.Value == this)
            Engine.Slots.Clear(this);
        base.OnDestroy();
    }

    private void FillChapter(int index)
    {
        LevelSetting setting;
        LevelConfig current;
        try
        {
            setting = LevelSetting.Instance;
            // A player past the last level sees the last chapter with every level passed.
            current = setting.GetLevelByIndex(Math.Min(index, setting.Levels.Count - 1));
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"Main menu: {e.Message}; no chapter to show");
            return;
        }
        var chapter = setting.GetLevelChapter(current);
        var number = chapter?.ChapterIndex ?? current.ChapterIndex;
        if (Label_ChapterIndex.Count > 0)
            UIText.Set(Label_ChapterIndex[0], (number + 1).ToString(CultureInfo.InvariantCulture));
        if (Label_ChapterIndex.Count > 1)
            UIText.Set(Label_ChapterIndex[1], (number + 2).ToString(CultureInfo.InvariantCulture));
        // The level the play button starts: the furthest one while some are left.
        var playing = index < setting.Levels.Count ? index : GameData.GetLevelLastPlay();
        UIText.Set(Label_Play, string.Format(CultureInfo.InvariantCulture, LocalizationSetting.Instance.GetString("2004"),
            setting.GetLevelByIndex(playing).Index + 1));
        if (chapter is null || Obj_LevelPoint is null)
            return;
        var parent = Obj_LevelPoint.Transform.Parent;
        foreach (var level in chapter.Levels)
        {
            if (level is null)
                continue;
            var point = Instantiate(Obj_LevelPoint.GameObject, parent).GetComponent<Image>()!;
            point.Sprite = MainAtlas?.GetSprite(level.Index < index ? PointPassed : PointOpen);
            point.GameObject.SetActive(true);
            _points.Add(point);
        }
    }

    private void SwapTo(EUIName window)
    {
        HouseUIClick();
        UIManager.Instance?.CloseAllWindow();
        UIManager.Instance?.OpenWindow<UIWindowBase>(window);
    }

    private bool WindowExists(EUIName window) => Engine.Resources.Exists("UI/" + window, typeof(Prefab));

    private static void HouseUIClick()
    {
        Common.PlaySoundEffect("Common:button");
        TUtility.Vibrate(1);
    }

    private static void Show(Button? button, bool shown) => button?.GameObject.SetActive(shown);
}
