using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform.Ads;

/// <summary>
/// The ad network stand-in: an engine system that behaves like a mediation SDK and draws its own ads.
/// <list type="bullet">
/// <item>Start-up: reports itself started <see cref="AdNetworkTimings.InitSeconds"/> after the run began, once a
/// network is reachable (at once in <see cref="AdNetworkMode.Instant"/>, never in <see cref="AdNetworkMode.Offline"/>).</item>
/// <item>Loads complete <see cref="AdNetworkTimings.LoadSeconds"/> later, or fail: not started, no network, or no
/// fill (<see cref="AdNetworkMode.NoFill"/>). A second load of a unit that is loading or ready changes nothing.</item>
/// <item>Shows: on the next frame the ad appears and "displayed" is raised. An interstitial offers its close
/// button after <see cref="AdNetworkTimings.InterstitialCloseAfterSeconds"/> and closes itself after
/// <see cref="AdNetworkTimings.InterstitialTimeoutSeconds"/>. A rewarded video raises "reward received" only
/// once it has played <see cref="AdNetworkTimings.RewardedVideoSeconds"/>; its close button is there from the
/// start, and closing early raises only "hidden". Its end card closes itself after a few seconds.</item>
/// <item>Banners: made hidden, shown once loaded and asked for, drawn as a strip at the screen's edge.</item>
/// </list>
/// Every step runs on real time, so ads play and time out while the game's time is stopped, and every
/// notification is raised during <see cref="OnUpdate"/>, never inside the call that caused it. A listener
/// that throws is logged; the network carries on. Overlays are screen-space canvases of its own above every
/// window, kept across scene loads; in instant mode nothing is drawn.
/// </summary>
public sealed partial class LocalAdNetwork : EngineSystem, IAdNetwork
{
    public const string NetworkName = "Storyhouse Test Ads";

    private readonly HashSet<(AdKind Kind, string Unit)> _ready = [];
    private readonly List<PendingLoad> _loads = [];
    private readonly List<PendingLoad> _dueLoads = [];
    private readonly Dictionary<string, Banner> _banners = new(StringComparer.Ordinal);
    private Showing? _showing;
    private double _startedAt;

    public LocalAdNetwork(AdNetworkMode mode = AdNetworkMode.Normal, AdNetworkTimings? timings = null)
    {
        Mode = mode;
        Timings = timings ?? new AdNetworkTimings();
    }

    private enum AdKind
    {
        Interstitial,
        Rewarded,
        Banner,
    }

    public AdNetworkMode Mode { get; }

    public AdNetworkTimings Timings { get; set; }

    /// <summary>The words and font of the overlays; the game hands over its translations.</summary>
    public AdOverlayTexts Texts { get; set; } = new();

    public bool IsInitialized { get; private set; }

    public AdNetworkConfiguration? Configuration { get; private set; }

    /// <summary>The ad on screen (or about to appear), or null.</summary>
    public AdInfo? ShowingAd => _showing?.Info;

    public event Action<AdNetworkConfiguration>? Initialized;

    public event Action<AdInfo>? InterstitialDisplayed;

    public event Action<AdInfo>? InterstitialHidden;

    public event Action<string, AdError>? InterstitialLoadFailed;

    public event Action<AdInfo>? InterstitialClicked;

    public event Action<AdInfo>? RewardedAdDisplayed;

    public event Action<AdInfo>? RewardedAdHidden;

    public event Action<AdInfo>? RewardedAdReceivedReward;

    public event Action<string, AdError>? RewardedAdLoadFailed;

    private double Now => Context.Time.RealtimeSinceStartup;

    private bool Reachable => Context.App.IsNetworkReachable;

    public void LoadInterstitial(string adUnitId) => RequestLoad(AdKind.Interstitial, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => _ready.Contains((AdKind.Interstitial, adUnitId));

    public void ShowInterstitial(string adUnitId, string? placement = null) => Show(AdKind.Interstitial, adUnitId, placement);

    public void LoadRewardedAd(string adUnitId) => RequestLoad(AdKind.Rewarded, adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => _ready.Contains((AdKind.Rewarded, adUnitId));

    public void ShowRewardedAd(string adUnitId, string? placement = null) => Show(AdKind.Rewarded, adUnitId, placement);

    public void CreateBanner(string adUnitId, BannerPosition position)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
        {
            if (banner.Position == position)
                return;
            banner.Strip?.Destroy();
            banner.Strip = null;
            banner.Position = position;
            return;
        }
        _banners[adUnitId] = new Banner { Position = position };
    }

    public void LoadBanner(string adUnitId)
    {
        if (!_banners.ContainsKey(adUnitId))
        {
            Log.Warning("Ad network: no banner of that unit to load; create it first");
            return;
        }
        RequestLoad(AdKind.Banner, adUnitId);
    }

    public void ShowBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
            banner.Wanted = true;
    }

    public void HideBanner(string adUnitId)
    {
        if (_banners.TryGetValue(adUnitId, out var banner))
        {
            banner.Wanted = false;
            if (banner.Strip is { } strip)
                strip.Visible = false;
        }
    }

    public void DestroyBanner(string adUnitId)
    {
        if (_banners.Remove(adUnitId, out var banner))
            banner.Strip?.Destroy();
        _loads.RemoveAll(l => l.Kind == AdKind.Banner && l.Unit == adUnitId);
    }

    /// <summary>True while the unit's banner is drawn.</summary>
    public bool IsBannerVisible(string adUnitId) =>
        _banners.TryGetValue(adUnitId, out var banner) && banner.Strip is { } strip && strip.Root.IsAlive() && strip.Visible;

    protected override void OnAttached()
    {
        _startedAt = Now;
        if (Mode == AdNetworkMode.Instant)
            Start();
    }

    public override void OnUpdate()
    {
        var now = Now;
        if (!IsInitialized && Mode != AdNetworkMode.Offline && Reachable && now - _startedAt >= Timings.InitSeconds)
        {
            Start();
            Raise(Initialized, Configuration!);
        }
        CompleteLoads(now);
        AdvanceShowing(now);
        DrawBanners();
        AdvanceConsentFlow();
    }

    private void Start()
    {
        IsInitialized = true;
        Configuration = new AdNetworkConfiguration(CountryCode, IsTestMode: true);
        Log.Info($"Ad network ({Mode}): started");
    }

    private void RequestLoad(AdKind kind, string unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (kind != AdKind.Banner && _ready.Contains((kind, unit)))
            return;
        foreach (var l in _loads)
        {
            if (l.Kind == kind && l.Unit == unit)
                return;
        }
        var delay = Mode == AdNetworkMode.Instant ? 0 : Timings.LoadSeconds;
        _loads.Add(new PendingLoad(kind, unit, Now + delay));
    }

    private void CompleteLoads(double now)
    {
        if (_loads.Count == 0)
            return;
        // The loads due now, taken out first: a listener may ask for another load, which waits for the next frame.
        _dueLoads.Clear();
        var kept = 0;
        for (var i = 0; i < _loads.Count; i++)
        {
            if (now >= _loads[i].DoneAt - 1e-9)
                _dueLoads.Add(_loads[i]);
            else
                _loads[kept++] = _loads[i];
        }
        _loads.RemoveRange(kept, _loads.Count - kept);
        if (_dueLoads.Count == 0)
            return;
        foreach (var load in _dueLoads)
        {
            var error = !IsInitialized ? new AdError(AdError.NotInitializedCode, "the ad network has not started")
                : Mode == AdNetworkMode.Offline || !Reachable ? new AdError(AdError.NoNetworkCode, "no network")
                : Mode == AdNetworkMode.NoFill ? new AdError(AdError.NoFillCode, "no fill")
                : null;
            if (load.Kind == AdKind.Banner)
            {
                if (_banners.TryGetValue(load.Unit, out var banner))
                    banner.Loaded |= error is null;
                continue;
            }
            if (error is null)
            {
                _ready.Add((load.Kind, load.Unit));
                continue;
            }
            Raise(load.Kind == AdKind.Interstitial ? InterstitialLoadFailed : RewardedAdLoadFailed, load.Unit, error);
        }
    }

    private void Show(AdKind kind, string unit, string? placement)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var what = kind == AdKind.Interstitial ? "interstitial" : "rewarded video";
        if (_showing is not null)
        {
            Log.Warning($"Ad network: {what} not shown: another ad is on screen");
            return;
        }
        if (!_ready.Remove((kind, unit)))
        {
            Log.Warning($"Ad network: {what} not shown: none is loaded");
            return;
        }
        _showing = new Showing(kind, new AdInfo(unit, placement ?? "", NetworkName));
    }

    private void AdvanceShowing(double now)
    {
        if (_showing is not { } showing)
            return;
        if (showing.ShownAt is not { } shownAt)
        {
            showing.ShownAt = now;
            if (Mode != AdNetworkMode.Instant)
                BuildOverlay(showing);
            Raise(showing.Kind == AdKind.Interstitial ? InterstitialDisplayed : RewardedAdDisplayed, showing.Info);
            return;
        }
        if (Mode == AdNetworkMode.Instant)
        {
            if (showing.Kind == AdKind.Rewarded)
                Reward(showing, now);
            Hide(showing);
            return;
        }

        var elapsed = now - shownAt;
        if (showing.Interstitial is { } interstitial)
        {
            interstitial.Tick(elapsed, Timings);
            if ((showing.CloseAsked && interstitial.CanClose) || elapsed >= Timings.InterstitialTimeoutSeconds)
                Hide(showing);
            return;
        }
        if (!showing.Rewarded && elapsed >= Timings.RewardedVideoSeconds - 1e-9)
            Reward(showing, now);
        showing.Video?.Tick(elapsed, showing.Rewarded, Timings);
        if (showing.CloseAsked || (showing.Rewarded && now - showing.RewardedAt >= Timings.RewardedEndCardSeconds))
            Hide(showing);
    }

    private void BuildOverlay(Showing showing)
    {
        if (showing.Kind == AdKind.Interstitial)
        {
            showing.Interstitial = new InterstitialOverlay(Texts,
                onClose: () => showing.CloseAsked = true,
                onClick: () => Raise(InterstitialClicked, showing.Info));
            showing.Interstitial.Tick(0, Timings);
        }
        else
        {
            showing.Video = new RewardedOverlay(Texts, onClose: () => showing.CloseAsked = true);
            showing.Video.Tick(0, rewarded: false, Timings);
        }
    }

    private void Reward(Showing showing, double now)
    {
        showing.Rewarded = true;
        showing.RewardedAt = now;
        Raise(RewardedAdReceivedReward, showing.Info);
    }

    private void Hide(Showing showing)
    {
        showing.Interstitial?.Destroy();
        showing.Video?.Destroy();
        if (_showing == showing)
            _showing = null;
        Raise(showing.Kind == AdKind.Interstitial ? InterstitialHidden : RewardedAdHidden, showing.Info);
    }

    private void DrawBanners()
    {
        foreach (var banner in _banners.Values)
        {
            var visible = banner.Wanted && banner.Loaded;
            if (visible && banner.Strip is null && Mode != AdNetworkMode.Instant)
                banner.Strip = new BannerStrip(Texts, banner.Position);
            if (banner.Strip is { } strip && strip.Root.IsAlive())
                strip.Visible = visible;
            else if (banner.Strip is not null)
                banner.Strip = null; // its object went with something else; made again when next needed
        }
    }

    private static void Raise<T>(Action<T>? handler, T argument)
    {
        if (handler is null)
            return;
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((Action<T>)listener)(argument);
            }
            catch (Exception e)
            {
                Log.Exception(e, "ad network listener");
            }
        }
    }

    private static void Raise<T1, T2>(Action<T1, T2>? handler, T1 first, T2 second)
    {
        if (handler is null)
            return;
        foreach (var listener in handler.GetInvocationList())
        {
            try
            {
                ((Action<T1, T2>)listener)(first, second);
            }
            catch (Exception e)
            {
                Log.Exception(e, "ad network listener");
            }
        }
    }

    private readonly record struct PendingLoad(AdKind Kind, string Unit, double DoneAt);

    private sealed class Showing(AdKind kind, AdInfo info)
    {
        public AdKind Kind { get; } = kind;
        public AdInfo Info { get; } = info;
        public double? ShownAt;
        public bool Rewarded;
        public double RewardedAt;
        public bool CloseAsked;
        public InterstitialOverlay? Interstitial;
        public RewardedOverlay? Video;
    }

    private sealed class Banner
    {
        public BannerPosition Position;
        public bool Loaded;
        public bool Wanted;
        public BannerStrip? Strip;
    }
}
