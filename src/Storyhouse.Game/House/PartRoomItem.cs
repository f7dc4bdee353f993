using System.Collections;
using System.Globalization;
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Animation = Storyhouse.Engine.Animations.Animation;

#pragma warning disable IDE1006 // the design's names: Im_Icon, Label_Price, m_Animation, m_Unit

namespace Storyhouse.Game.House;

/// <summary>
/// One furniture card of the house screen: the item's icon and price, or a video mark on the one card
/// bought by watching a video, a lock while the item is locked, a grey back while the player cannot
/// afford it, and the stay-tuned face when no item is left to offer. Tapping it buys the item; the house
/// screen (<see cref="UIRoom"/>) owns the row and what follows.
/// </summary>
public sealed class PartRoomItem : Behaviour
{
    public const string CloseClip = "UIMuseum_Item_Close";

    public Image? Im_Icon;
    public Image? Im_GrayBG;
    public Image? Im_Video;
    public Image? Im_Lock;
    public Image? Im_StayTuned;

    /// <summary>The stay-tuned face's caption.</summary>
    public Text? Label_StayTuned;

    /// <summary>The price; its parent is the price group.</summary>
    public Text? Label_Price;

    /// <summary>Plays "UIMuseum_Item_Close" when the card is taken.</summary>
    public Animation? m_Animation;

    public Button? m_Button;

    /// <summary>The house's unit this card sells; none for a stay-tuned card.</summary>
    [NotSerialized]
    public RoomItemUnit? m_Unit;

    private UIRoom? _window;
    private SequenceHandle? _move;
    private bool _video;
    private bool _taken;

    /// <summary>No item is left to offer.</summary>
    public bool IsStayTuned => m_Unit?.m_Config is null;

    /// <summary>The card is marked for a video.</summary>
    public bool IsVideo => _video;

    public RoomItemConfig? Config => m_Unit?.m_Config;

    /// <summary>A move to a new place is under way.</summary>
    public bool IsMoving => _move is { IsRunning: true };

    /// <summary>Fills the card for <paramref name="unit"/> (a stay-tuned card for none).</summary>
    public void Init(UIRoom window, RoomItemUnit? unit)
    {
        _window = window;
        m_Unit = unit;
        HouseUI.Show(Im_StayTuned, IsStayTuned);
        if (IsStayTuned)
            UIText.SetKey(Label_StayTuned, HouseTextKeys.StayTuned);
        HouseUI.Show(Im_Icon, !IsStayTuned);
        if (Config is { } config)
        {
            HouseUI.SetIcon(Im_Icon, config.Icon);
            UIText.Set(Label_Price, config.Price.ToString(CultureInfo.InvariantCulture));
        }
        UpdateState();
    }

    /// <summary>Lock, price, video mark and grey back as the item and the balance are now.</summary>
    public void UpdateState()
    {
        if (Config is not { } config)
        {
            HouseUI.Show(Im_Lock, false);
            HouseUI.Show(PriceGroup, false);
            HouseUI.Show(Im_Video, false);
            HouseUI.Show(Im_GrayBG, false);
            return;
        }
        var locked = config.IsLocked;
        HouseUI.Show(Im_Lock, locked);
        HouseUI.Show(PriceGroup, !locked && !_video);
        HouseUI.Show(Im_Video, _video);
        HouseUI.Show(Im_GrayBG, GameData.GetCoin() < config.Price);
    }

    /// <summary>Marks the card for a video, unless it is stay-tuned or locked.</summary>
    public void SetVideo()
    {
        if (IsStayTuned || Config!.IsLocked)
            return;
        _video = true;
        HouseUI.Show(Im_Video, true);
        HouseUI.Show(PriceGroup, false);
    }

    /// <summary>
    /// Takes the card: it stops, plays its closing clip, the item joins the house, the row moves on and the
    /// camera goes to the item, which appears when the clip is most of the way through.
    /// </summary>
    public void GetItem(bool resetVideo)
    {
        if (_taken || Config is not { } config || m_Unit is not { } unit)
            return;
        _taken = true;
        StopSequence(_move);
        if (m_Button is not null)
            m_Button.Interactable = false;
        var length = 0f;
        if (m_Animation?.GetClip(CloseClip) is { } clip && m_Animation.Play(CloseClip))
            length = clip.Length;
        RoomDataManager.Instance.AddItem(config.Key);
        _window?.RemoveItem(this, resetVideo);
        _window?.UpdateItemState();
        _window?.AddShow(length * 0.8f, unit);
        Destroy(GameObject, length);
        RoomSceneManager.Instance?.UnlockItemMove(unit);
        UIRoom.AddRoomItemGetTimes();
    }

    /// <summary>Slides the card to <paramref name="pos"/> in its row, a share of the way each frame (frame time times <paramref name="speed"/>).</summary>
    public void MoveTo(Vector3 pos, float speed)
    {
        StopSequence(_move);
        _move = StartSequence(Slide(pos, speed));
    }

    /// <summary>The card's tap: locked cards tell what opens them, the video card plays a video, the others cost coins.</summary>
    public void ButtonEvent_Click()
    {
        HouseUI.Click();
        if (_taken || IsStayTuned || _window is not { IsAddOver: true })
            return;
        var config = Config!;
        if (config.IsLocked)
        {
            UIRoom.TellLock(config);
            return;
        }
        if (_video)
        {
            AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.RoomVideoGetItem, null, earned =>
            {
                if (!earned || _taken || IsDestroyed)
                    return;
                UIRoom.VideoGetItemTimes++;
                GetItem(true);
            });
            return;
        }
        if (GameData.GetCoin() < config.Price)
        {
            HouseUI.Tip("1034");
            return;
        }
        GameData.SetCoin(-config.Price, null, isAdd: true);
        GetItem(false);
    }

    protected override void Awake() => m_Button?.OnClick.AddListener(ButtonEvent_Click);

    private GameObject? PriceGroup => Label_Price?.Transform.Parent?.GameObject;

    private IEnumerator Slide(Vector3 target, float speed)
    {
        while (true)
        {
            var at = Transform.LocalPosition;
            if (Vector3.Distance(at, target) < 1f)
                break;
            Transform.LocalPosition = at + (target - at) * Math.Clamp(Engine.Time.DeltaTime * speed, 0f, 1f);
            yield return null;
        }
        Transform.LocalPosition = target;
    }
}
