using System.Collections;
using System.Globalization;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Platform;
using Storyhouse.Platform.Telemetry;

#pragma warning disable IDE1006 // the design's names: PURCHASE_EVENT_TOKEN

namespace Storyhouse.Game.Services;

/// <summary>
/// The facade of the attribution SDK. The first one made becomes <see cref="Instance"/>, survives scene
/// loads and runs its start-up task: it waits for the ad network to start, adds the session parameter
/// "oasis_uid" (the device identifier), starts the SDK and its purchase verification when an application
/// token is set, and marks itself <see cref="Initialized"/>. Events sent before that are logged and dropped.
/// The application token and the event tokens are the build's (<see cref="ServiceSettings"/>) and are never
/// written to the log. A player in the European Union who declined analytics keeps the SDK switched off
/// (<see cref="GameData.InitGDPRState"/>, applied again at every start).
/// </summary>
public sealed class AdjustEventHelper : Behaviour
{
    public const string ObjectName = "__ADJUST_EVENT_HELPER__";

    private bool _owner;

    public static AdjustEventHelper? Instance => EngineSlot<AdjustEventHelper>.Value is { IsDestroyed: false } m ? m : null;

    /// <summary>The application token (the Google Play one); the build's setting unless <see cref="Init"/> gave another.</summary>
    public static string AppToken
    {
        get => Tokens.AppToken ?? ServiceSettings.Instance.AttributionAppTokenGooglePlay;
        set => Tokens.AppToken = value;
    }

    /// <summary>The attribution token of the purchase event.</summary>
    public static string PURCHASE_EVENT_TOKEN
    {
        get => Tokens.PurchaseToken ?? ServiceSettings.Instance.PurchaseEventToken;
        set => Tokens.PurchaseToken = value;
    }

    /// <summary>True once the start-up task has finished.</summary>
    public bool Initialized { get; private set; }

    private static TokenState Tokens => EngineState<TokenState>.Current;

    /// <summary>Keeps the Google Play token and makes the facade on a persistent object of its own when none exists.</summary>
    public static void Init(string iOSAppToken, string googlePlayAppToken)
    {
        _ = iOSAppToken;
        AppToken = googlePlayAppToken;
        if (Instance is null)
            new GameObject(ObjectName).AddComponent<AdjustEventHelper>();
    }

    public static void TrackAdjustEvent(string eventToken) => TrackAdjustEvent(eventToken, null);

    /// <summary>Sends the event of <paramref name="eventToken"/> with callback parameters; dropped before start-up has finished.</summary>
    public static void TrackAdjustEvent(string eventToken, IReadOnlyList<KeyValuePair<string, string>>? paramList)
    {
        if (Instance is not { Initialized: true } || TelemetryServices.Attribution is not { } sdk)
        {
            Log.Info("Track Custom Event Before Adjust SDK Initialization.");
            return;
        }
        var item = new AttributionEvent(eventToken);
        if (paramList is not null)
        {
            foreach (var (key, value) in paramList)
                item.AddCallbackParameter(key, value);
        }
        sdk.TrackEvent(item);
    }

    /// <summary>The purchase event with its revenue, currency and (when there is one) transaction.</summary>
    public static void TrackPurchaseEvent(double revenue, string currencyCode, string transactionId)
    {
        if (Instance is not { Initialized: true } || TelemetryServices.Attribution is not { } sdk)
        {
            Log.Info("Track Purchase Event Before Adjust SDK Initialization.");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Adjust Track Purchase Event. Revenue : {0}, Currency : {1}, Transaction ID : {2}", revenue, currencyCode, transactionId));
        var item = new AttributionEvent(PURCHASE_EVENT_TOKEN);
        item.SetRevenue(revenue, currencyCode);
        if (!string.IsNullOrEmpty(transactionId))
            item.TransactionId = transactionId;
        sdk.TrackEvent(item);
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
            return; // a later copy does nothing
        _owner = true;
        Engine.Slots.Set(this);
        DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (_owner)
            StartSequence(StartUp());
    }

    protected override void OnDestroy()
    {
        if (_owner && Engine.Slots.Get<AdjustEventHelper>() == this)
            Engine.Slots.Clear(this);
    }

    private IEnumerator StartUp()
    {
        while (!Common.IsAdsSdkInitialized())
        {
            Log.Info("Max SDK Not Initialized. Delay Adjust Initialization.");
            yield return new WaitRealSeconds(1f);
        }
        Log.Info("Start Adjust SDK Initialization after Max SDK Initialization.");
        var sdk = TelemetryServices.Attribution;
        if (sdk is LocalAttributionSdk local)
            HandOverDashboard(local);
        // A player who declined analytics in the Union keeps the SDK off from the first event on.
        GameData.InitGDPRState();
        sdk?.AddSessionCallbackParameter("oasis_uid", DeviceInfo.Current.DeviceUniqueIdentifier);
        var token = AppToken;
        if (sdk is not null && token.Length > 0)
        {
            sdk.Start(new AttributionConfig(token, AttributionConfig.Production) { LogLevel = "suppress", SendInBackground = true });
            sdk.StartPurchaseVerification(new AttributionConfig(token, AttributionConfig.Production) { LogLevel = "error" });
        }
        Initialized = true;
    }

    /// <summary>The names the service's dashboard gives the build's tokens, so the stand-in can say which event it got.</summary>
    private static void HandOverDashboard(LocalAttributionSdk sdk)
    {
        var settings = ServiceSettings.Instance;
        foreach (var milestone in settings.MilestoneTokens)
        {
            if (milestone.token.Length > 0)
                sdk.Dashboard[milestone.token] = milestone.name;
        }
        if (settings.PurchaseEventToken.Length > 0)
            sdk.Dashboard[settings.PurchaseEventToken] = "purchase";
    }

    private sealed class TokenState
    {
        public string? AppToken;
        public string? PurchaseToken;
    }
}
