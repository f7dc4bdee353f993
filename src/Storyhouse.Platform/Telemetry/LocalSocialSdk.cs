/*
 * Records app activations, app events and purchases in the shared event file once start-up has
 * completed. Init only notes the request and queues the callback; the next OnUpdate marks the SDK
 * initialised and then runs what is queued. The logging methods ask Ready first, so whatever is
 * logged before that update is dropped, not held for later.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;

namespace Storyhouse.Platform.Telemetry;

/// <summary>
/// The social SDK's stand-in (service "facebook" in the event file): <see cref="Init"/> completes on the next
/// frame; app events, activations and purchases are written once it has, and dropped (with a warning) before.
/// </summary>
public sealed class LocalSocialSdk(EventFile file) : EngineSystem, ISocialSdk
{
    public const string Service = "facebook";
    public const string ActivateAppEvent = "fb_mobile_activate_app";
    public const string PurchaseEvent = "fb_mobile_purchase";

    private readonly EventFile _file = file ?? throw new ArgumentNullException(nameof(file));
    /// <summary>
    /// Callbacks waiting for an update, combined into one delegate; a null callback adds nothing to
    /// it.
    /// </summary>
    private Action? _pending;
    private bool _starting;

    public bool IsInitialized { get; private set; }

    public void Init(Action? onInitComplete)
    {
        if (IsInitialized)
        {
            // Already started, yet the callback still waits for the next update, so it never runs
            // inside Init.
            _pending += onInitComplete;
            return;
        }
        _starting = true;
        _pending += onInitComplete;
    }

    public void ActivateApp()
    {
        if (Ready("activation"))
            _file.Write(Service, ActivateAppEvent);
    }

    public void LogAppEvent(string name, float? valueToSum, IReadOnlyDictionary<string, object?>? parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Ready(name))
            return;
        // Works on a copy, so the added sum never shows up in the caller's dictionary.
        var values = parameters is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters);
        if (valueToSum is { } sum)
            values["_valueToSum"] = sum;
        _file.Write(Service, name, values);
    }

    public void LogPurchase(float amount, string currency, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (!Ready(PurchaseEvent))
            return;
        var values = parameters is null ? new Dictionary<string, object?>() : new Dictionary<string, object?>(parameters);
        values["_valueToSum"] = amount;
        values["fb_currency"] = currency;
        _file.Write(Service, PurchaseEvent, values);
    }

    public override void OnUpdate()
    {
        if (_starting)
        {
            _starting = false;
            IsInitialized = true;
        }
        if (!IsInitialized || _pending is not { } pending)
            return;
        // Cleared before the call, so a callback that calls Init again is queued for the next
        // update and not lost.
        _pending = null;
        try
        {
            pending();
        }
        catch (Exception e)
        {
            Log.Exception(e, "social SDK init callback");
        }
    }

    private bool Ready(string what)
    {
        if (IsInitialized)
            return true;
        Log.Warning($"Social SDK: {what} dropped: the SDK has not been initialised");
        return false;
    }
}
