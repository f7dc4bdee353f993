using System.Numerics;
using Storyhouse.Engine.Audio;
using Storyhouse.Engine.Core;
using Storyhouse.Game.Audio;
using Storyhouse.Game.Economy;
using Storyhouse.Game.UI;

namespace Storyhouse.Game.Tests.UI;

public sealed class PlayerInfoTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly PlayerInfoItem _item;
    private readonly PlayerInfoCurrency _coin;

    public PlayerInfoTests()
    {
        var manager = _rig.CreateRoot();
        new GameObject("SoundPlayer2D").AddComponent<SoundPlayer2D>();
        GameData.SetCoin(100, null, isAdd: false);
        _item = UIManager.CreatPlayerInfoItem(manager.m_RootWindow!.Transform)!;
        _coin = _item.Cur_Coin!;
        _rig.Host.Step();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>Steps until the count ends; each frame's number, and the frame each new coin left on.</summary>
    private (List<int> Shown, List<int> CoinFrames) Watch(int frames = 120)
    {
        var shown = new List<int>();
        var coinFrames = new List<int>();
        var seen = new HashSet<CoinAnimation>();
        for (var frame = 0; frame < frames && (frame == 0 || _coin.IsCounting); frame++)
        {
            foreach (var c in _item.Root_CoinAnime!.GetComponentsInChildren<CoinAnimation>())
            {
                if (seen.Add(c))
                    coinFrames.Add(frame);
            }
            shown.Add(_coin.Shown);
            _rig.Host.Step();
        }
        shown.Add(_coin.Shown);
        return (shown, coinFrames);
    }

    [Fact]
    public void The_counter_shows_the_balance_it_has_when_it_appears()
    {
        Assert.Equal("100", _coin.Label_Num!.Value);
        Assert.False(_coin.IsCounting);
    }

    [Fact]
    public void A_gain_with_a_start_point_counts_up_in_whole_numbers_and_sends_coins_only_early_on()
    {
        var over = 0;
        _coin.OnAddAnimeOver = () => over++;
        var voices = _rig.Host.Engine.GetSystem<AudioSystem>();

        GameData.SetCoin(50, new Vector3(540, 300, 0));
        var (shown, coinFrames) = Watch();

        Assert.Equal(150, shown[^1]);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second), "the count never goes back");
        Assert.Contains(shown, n => n is > 100 and < 150);
        // One coin every 0.1 s (5 fixed steps) while more than a coin's flight (0.5 s = 25 steps) remains.
        Assert.InRange(coinFrames.Count, 4, 6);
        Assert.All(coinFrames, f => Assert.True(f <= 25, $"a coin left at step {f}, with half a second or less to go"));
        Assert.Equal(1, over);
        Assert.Null(_coin.OnAddAnimeOver);

        var clinked = false;
        for (var i = 0; i < 36; i++) // the last coins land, clink and go
        {
            clinked |= voices.ActiveVoices.Any(v => v.Clip?.Name == "goldfly");
            _rig.Host.Step();
        }
        Assert.True(clinked);
        Assert.Empty(_item.Root_CoinAnime!.GetComponentsInChildren<CoinAnimation>());
    }

    [Fact]
    public void A_spend_counts_down_without_coins()
    {
        GameData.SetCoin(-40, new Vector3(540, 300, 0));
        var (shown, coinFrames) = Watch();

        Assert.Empty(coinFrames);
        Assert.Equal(60, shown[^1]);
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First >= p.Second));
    }

    [Fact]
    public void A_change_during_a_count_starts_again_from_the_number_on_screen()
    {
        GameData.SetCoin(100);
        _rig.Host.Step(20);
        var midway = _coin.Shown;
        Assert.InRange(midway, 101, 199);

        GameData.SetCoin(-200); // the balance is now 0
        _rig.Host.Step();
        Assert.InRange(_coin.Shown, midway - 10, midway - 1); // from the number shown, not from the old target
        var (shown, _) = Watch();
        Assert.Equal(0, shown[^1]);
    }

    [Fact]
    public void A_hidden_counter_ignores_changes_and_catches_up_when_shown()
    {
        _item.GameObject.SetActive(false);
        GameData.SetCoin(25);
        _rig.Host.Step();
        Assert.Equal(100, _coin.Shown);

        _item.GameObject.SetActive(true);
        Assert.Equal(125, _coin.Shown);
        Assert.False(_coin.IsCounting);

        _coin.GameObject.SetActive(false);
        _coin.UpdateNum(300);
        Assert.Equal(300, _coin.Shown); // hidden: at once
    }
}
