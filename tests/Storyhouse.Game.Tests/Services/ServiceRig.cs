using System.Text.Json;
using Storyhouse.Engine.Hosting;
using Storyhouse.Game.Core;
using Storyhouse.Game.Services;
using Storyhouse.Platform;
using Storyhouse.Platform.Ads;
using Storyhouse.Platform.Purchasing;
using Storyhouse.Platform.Telemetry;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.Services;

/// <summary>
/// The game as the executable starts it, on a data folder the test may hand to a second launch: the real
/// content and first scene (with its purchase, analytics and consent objects), instant ads, a quick store.
/// Disposing it is a kill: nothing is said to the game first.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    public static readonly StoreTimings QuickStore = new() { InitSeconds = 0.1f, SlowSeconds = 2f, DeclineSeconds = 0.5f, RestoreSeconds = 0.2f };

    public ServiceRig(string dataFolder, GameOptions? game = null, HostOptions? host = null, Action<ServiceRig>? beforeStart = null)
    {
        var options = (game ?? new GameOptions()) with { Language = game?.Language ?? SystemLanguage.English, Ads = game?.Ads ?? AdNetworkMode.Instant };
        if (options.StoreTimings is null)
            options = options with { StoreTimings = QuickStore };
        Game = new GameTestHost(dataFolder, (host ?? new HostOptions()) with { FixedDelta = 0.05f }, options);
        beforeStart?.Invoke(this);
        Game.Start();
        Host.Step();
    }

    public GameTestHost Game { get; }

    public HeadlessHost Host => Game.Host;

    public LocalPurchaseStore Store => (LocalPurchaseStore)PurchaseStore.Current!;

    public PurchaseManager Purchases => PurchaseManager.Instance ?? throw new InvalidOperationException("no purchase manager");

    public string EventsPath => Path.Combine(Game.DataFolder, EventFile.FileName);

    /// <summary>Keeps the game in its first scene: the launch screen goes before it hands over to a level or the house.</summary>
    public ServiceRig StayInStartScene()
    {
        Storyhouse.Game.UI.UIManager.Instance?.CloseWindow<Storyhouse.Game.UI.UIWindowBase>(Storyhouse.Game.UI.EUIName.LaunchLoading);
        Host.Step();
        return this;
    }

    public void WaitForStore() =>
        Assert.True(Host.RunUntil(() => PurchaseManager.Instance?.IsInitialized() == true, 200), "the store never answered");

    /// <summary>Runs until the attribution facade has finished its start-up.</summary>
    public void WaitForAttribution() =>
        Assert.True(Host.RunUntil(() => AdjustEventHelper.Instance?.Initialized == true, 200), "the attribution facade never started");

    public void WaitForSheet() => Assert.True(Host.RunUntil(() => Store.SheetProductId is not null, 20), "the purchase sheet never came up");

    public void PressSheet(string button) => Host.TapOn("StoreSheet/Card/" + button);

    /// <summary>The events of the event file, as (service, name, parameters as JSON).</summary>
    public List<(string Service, string Name, JsonElement Params)> Events()
    {
        if (!File.Exists(EventsPath))
            return [];
        var list = new List<(string, string, JsonElement)>();
        foreach (var line in File.ReadAllLines(EventsPath))
        {
            var doc = JsonDocument.Parse(line).RootElement;
            list.Add((doc.GetProperty("service").GetString()!, doc.GetProperty("name").GetString()!, doc.GetProperty("params").Clone()));
        }
        return list;
    }

    public List<string> EventNames(string service) => Events().Where(e => e.Service == service).Select(e => e.Name).ToList();

    public void Dispose() => Game.Dispose();
}
