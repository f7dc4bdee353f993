using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Game.UI;
using Animation = Storyhouse.Engine.Animations.Animation;

#pragma warning disable IDE1006 // the design's names: Root_Ball, SelectBall, AwardBall, Btn_Nothanks, ...

namespace Storyhouse.Game.House;

/// <summary>
/// The random draw (window RoomRandom), opened by the result screen after some won levels: a choice of
/// wrapped balls, one of which the player picks; it flies to the middle, opens, and shows the pet or
/// furniture drawn (drawn when the window opens, whichever ball is picked). A video takes the prize, which
/// is then shown in the award window; the opener's after-close action waits for that window.
/// </summary>
public sealed class UIRoomRandom : UIWindowBase
{
    public const string GuideKey = "_Guide_UIRoomRandom";
    public const string BallFadeClip = "RoomRandom_BallAlpha0";

    /// <summary>Seconds a picked ball takes to reach the middle.</summary>
    public const float FlySeconds = 0.5f;

    public GameObject? Root_Ball;
    public GameObject? Root_Award;

    /// <summary>The balls to pick from; each has children "light" (an image) and "root_rotation".</summary>
    public List<Animation> SelectBall = [];

    /// <summary>The opened ball in the middle.</summary>
    public Animation? AwardBall;

    public Image? AwardImage;
    public Button? Btn_Video;
    public Button? Btn_Nothanks;
    public Text? Label_Title;
    public Text? Label_Pick;
    public Text? Label_Video;
    public Text? Label_NoThanks;

    private readonly List<RoomItemConfig> _candidates = [];
    private readonly List<GameObject> _hints = [];
    private RoomItemConfig? _award;
    private SequenceHandle? _reveal;
    private bool _won;

    /// <summary>The item this opening awards; null when nothing was left to win.</summary>
    public RoomItemConfig? Award => _award;

    /// <summary>The reveal has finished and the buttons show.</summary>
    public bool IsRevealed { get; private set; }

    /// <summary>Picks a ball: it flies to the middle and opens (a reveal under way starts again with this ball).</summary>
    public void ChooseBall(Animation ball)
    {
        ArgumentNullException.ThrowIfNull(ball);
        HouseUI.Click();
        if (_award is null || IsRevealed)
            return;
        StopSequence(_reveal);
        foreach (var hint in _hints.Where(h => h.IsAlive()))
            Destroy(hint);
        _hints.Clear();
        _reveal = StartSequence(Reveal(ball));
    }

    public void ButtonEvent_Video()
    {
        HouseUI.Click();
        if (_award is not { } award || _won)
            return;
        AdsManager.ShowRewardAds(AdsManager.ERewardVideoType.RoomRandom, null, earned =>
        {
            if (!earned || _won || IsClosing || IsDestroyed)
                return;
            _won = true;
            RoomDataManager.Instance.AddItem(award.Key);
            var after = OnCloseOpen;
            OnCloseOpen = null;
            Close();
            HouseAward.Open(Engine, award.Icon, petMask: true, after);
        });
    }

    public void ButtonEvent_NoThanks()
    {
        HouseUI.Click();
        AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWinRoomRandomGiveUp, null, null);
        Close();
    }

    protected override void Awake()
    {
        base.Awake();
        Btn_Video?.OnClick.AddListener(ButtonEvent_Video);
        Btn_Nothanks?.OnClick.AddListener(ButtonEvent_NoThanks);
        foreach (var ball in SelectBall)
        {
            var picked = ball;
            picked.GetComponent<Button>()?.OnClick.AddListener(() => ChooseBall(picked));
        }
        UIText.SetKey(Label_Title, HouseTextKeys.RandomTitle);
        UIText.SetKey(Label_Pick, HouseTextKeys.RandomPick);
        UIText.SetKey(Label_Video, HouseTextKeys.RandomTake);
        UIText.SetKey(Label_NoThanks, HouseTextKeys.NoThanks);
    }

    protected override void Start()
    {
        HouseUI.Show(Root_Ball, true);
        HouseUI.Show(Root_Award, false);
        HouseUI.Show(Btn_Video, false);
        HouseUI.Show(Btn_Nothanks, false);
        _candidates.AddRange(RoomSetting.Instance.RandomConfigs.Where(i => i is not null && !i.IsLocked && !RoomDataManager.Instance.CheckItemOwn(i.Key)));
        if (_candidates.Count == 0)
        {
            // Its opener asks only while something is left to win; with nothing left it goes straight on.
            Close();
            return;
        }
        _award = _candidates[Engine.Random.Range(0, _candidates.Count)];
        HouseUI.SetIcon(AwardImage, _award.Icon);
        if (GameData.ReadInt(GuideKey) == 0)
        {
            Prefs.SetInt(GuideKey, 1);
            Prefs.Save();
            foreach (var ball in SelectBall)
            {
                if (HouseUI.PointAt(ball.Transform) is { } hint)
                    _hints.Add(hint);
            }
        }
    }

    private IEnumerator Reveal(Animation ball)
    {
        foreach (var other in SelectBall)
        {
            if (other != ball)
                other.Play(BallFadeClip);
        }
        ball.Stop();
        var from = ball.Transform.Position;
        var to = AwardBall?.Transform.Position ?? from;
        var fromScale = ball.Transform.LocalScale;
        var light = ball.Transform.Find("light")?.GetComponent<Image>();
        var turn = ball.Transform.Find("root_rotation");
        var fromTurn = turn?.LocalRotation ?? Quaternion.Identity;
        for (var elapsed = 0f; ; elapsed += Engine.Time.FixedDeltaTime)
        {
            var t = Math.Clamp(elapsed / FlySeconds, 0f, 1f);
            ball.Transform.Position = Vector3.Lerp(from, to, t);
            ball.Transform.LocalScale = Vector3.Lerp(fromScale, Vector3.One, t);
            if (light is not null)
                light.Color = Color.Lerp(Color.White, Color.White with { A = 0f }, t);
            if (turn is not null)
                turn.LocalRotation = Quaternion.Slerp(fromTurn, Quaternion.Identity, t);
            if (t >= 1f)
                break;
            yield return null;
        }
        HouseUI.Show(Root_Ball, false);
        HouseUI.Show(Root_Award, true);
        yield return new WaitSeconds(0.5f);
        var clipLength = 0f;
        if (AwardBall is not null && AwardBall.Play())
            clipLength = AwardBall.clip?.Length ?? 0f;
        yield return new WaitSeconds(0.3f);
        Common.PlaySoundEffect("Common:reward");
        if (clipLength > 0f)
            yield return new WaitSeconds(clipLength);
        HouseUI.Show(Btn_Video, true);
        HouseUI.Show(Btn_Nothanks, true);
        IsRevealed = true;
    }
}
