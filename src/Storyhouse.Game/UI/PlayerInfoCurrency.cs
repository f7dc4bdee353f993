using System.Collections;
using System.Globalization;
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;

namespace Storyhouse.Game.UI;

/// <summary>
/// One currency's number. A change counts from the number on screen to the new one over
/// <see cref="m_AnimeDuration"/> (stepped by the fixed time step); a gain that came with a start point
/// also sends a coin from there to <see cref="Im_Icon"/> every 0.1 s while more than a coin's flight
/// remains. A change during a count restarts it from the number shown. Hidden, the number changes at once.
/// </summary>
public sealed class PlayerInfoCurrency : Behaviour
{
    /// <summary>Seconds between two flying coins.</summary>
    public const float CoinInterval = 0.1f;

    public CoinAnimation? Obj_Anime;
    public Engine.Core.Transform? Root_CoinAnime;
    public Button? m_Button;
    public Image? Im_Add;
    public Text? Label_Num;
    public Image? Im_Icon;
    public float m_AnimeDuration = 1f;

    /// <summary>Runs once when the next count finishes, then is cleared.</summary>
    [Engine.Content.NotSerialized]
    public Action? OnAddAnimeOver;

    private SequenceHandle? _countUp;

    /// <summary>The number on screen (0 when the label holds none).</summary>
    public int Shown => Label_Num is not null && int.TryParse(Label_Num.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>True while a count runs.</summary>
    public bool IsCounting => _countUp is { IsRunning: true };

    public void Init(int num)
    {
        if (Label_Num is not null)
            Label_Num.Value = num.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts to <paramref name="num"/>; coins fly from <paramref name="startPos"/> (a world point) on a gain.</summary>
    public void UpdateNum(int num, Vector3? startPos = null)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            Init(num);
            return;
        }
        StopSequence(_countUp);
        _countUp = StartSequence(CountUp(num, startPos));
    }

    private IEnumerator CountUp(int target, Vector3? startPos)
    {
        var old = Shown;
        var duration = m_AnimeDuration > 0f ? m_AnimeDuration : 0f;
        var remaining = duration;
        var coinTimer = 0f;
        var step = Engine.Time.FixedDeltaTime;
        var coinFlight = Obj_Anime?.Duration ?? 0f;
        while (remaining > 0f)
        {
            var progress = Math.Clamp(1f - remaining / duration, 0f, 1f);
            Init((int)(old + (double)(target - old) * progress));
            if (startPos is { } from && old < target && coinTimer <= 0f && remaining > coinFlight)
            {
                LaunchCoin(from);
                coinTimer = CoinInterval;
            }
            remaining -= step;
            coinTimer -= step;
            yield return null;
        }
        Init(target);
        var over = OnAddAnimeOver;
        OnAddAnimeOver = null;
        over?.Invoke();
    }

    private void LaunchCoin(Vector3 from)
    {
        if (Obj_Anime is null || Root_CoinAnime is null || Im_Icon is null)
            return;
        var coin = Instantiate(Obj_Anime, Root_CoinAnime);
        coin.GameObject.SetActive(true);
        var start = Root_CoinAnime.InverseTransformPoint(from);
        var end = Root_CoinAnime.InverseTransformPoint(Im_Icon.Transform.Position);
        coin.Play(start, end, null);
    }
}
