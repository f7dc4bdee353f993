using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Services;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Services;

/// <summary>
/// The advertising gateway on a bare engine: the game's wiring with the stand-in network in a given mode,
/// the gateway's callbacks started and its component alive, and a player past the first level (so
/// interstitials may show). Counts what the callers' callbacks were told.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public AdsRig(AdNetworkMode mode = AdNetworkMode.Normal, bool offline = false)
    {
        Host = new HeadlessHost(new HostOptions { ContentRoot = TestContent.None, FixedDelta = 1f / 60f, Offline = offline });
        Host.Engine.MakeCurrent();
        GameStart.Configure(Host.Engine, new GameOptions { Ads = mode, Language = SystemLanguage.English });
        Network = (LocalAdNetwork)AdNetwork.Current!;
        AdsManager.Init();
        Manager = new GameObject("AdsManager").AddComponent<AdsManager>();
        GameData.SetLevelIndex(3);
    }

    public HeadlessHost Host { get; }

    public LocalAdNetwork Network { get; }

    public AdsManager Manager { get; }

    public int Starts { get; private set; }

    public int Closes { get; private set; }

    public List<bool> Rewards { get; } = [];

    public void OnStart() => Starts++;

    public void OnClose() => Closes++;

    public void OnReward(bool earned) => Rewards.Add(earned);

    public void ShowInterstitial() => AdsManager.ShowInterstitial(AdsManager.EInterstitialType.GameWin, OnStart, OnClose);

    public bool ShowRewarded(AdsManager.ERewardVideoType type = AdsManager.ERewardVideoType.GamePlayHint) =>
        AdsManager.ShowRewardAds(type, OnStart, OnReward);

    /// <summary>Runs until the network has started and both kinds of ad are loaded.</summary>
    public void WaitUntilReady() =>
        Assert.True(Host.RunUntil(() => Network.IsInterstitialReady(AdsManager.InterId) && Network.IsRewardedAdReady(AdsManager.RewardedId), 600),
            "the stand-in never had its first ads ready");

    /// <summary>Runs until the interstitial gap has passed since the last show or close.</summary>
    public void WaitOutTheGap() => Host.StepSeconds(AdsManager.InterstitialGapTime + 0.5f);

    public void Dispose() => Host.Dispose();
}
