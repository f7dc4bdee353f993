using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Resources;

namespace Storyhouse.Game.Services;

/// <summary>
/// Every identifier and token the outside services are given, in one content asset ("Services/Service
/// Settings"): the ad units, the store's products (the purchase catalogue, written in place: content names
/// one as "Services/Service Settings#NoAds"), the attribution tokens and the addresses of the privacy
/// texts. Loaded once per engine. These values are the build's and never go to the log. Content without
/// the asset gets empty settings (and one warning): the services then run with nothing to identify them.
/// </summary>
public sealed class ServiceSettings : DataAsset, ISubAssetContainer
{
    public const string ResourcePathName = "Services/Service Settings";

    // Ad units of the mediation account (16 lower-case hexadecimal digits each).
    public string BannerId = "";
    public string InterId = "";
    public string RewardedId = "";

    /// <summary>The store's products, each named by its fulfilment key ("NoAds", "Bundle299", "Bundle499").</summary>
    public List<IAP> Products = [];

    /// <summary>The attribution application tokens (12 lower-case letters and digits).</summary>
    public string AttributionAppTokenGooglePlay = "";
    public string AttributionAppTokenIos = "";

    /// <summary>The attribution token of the purchase event.</summary>
    public string PurchaseEventToken = "";

    /// <summary>The attribution token of each milestone.</summary>
    public List<AttributionToken> MilestoneTokens = [];

    // Links of the settings screen and the consent window.
    public string PrivacyPolicyUrl = "";
    public string TermsUrl = "";
    public string SupportUrl = "";

    public IEnumerable<DataAsset> SubAssets => Products;

    /// <summary>The current engine's settings.</summary>
    public static ServiceSettings Instance
    {
        get
        {
            var cached = EngineSlot<ServiceSettings>.Value;
            if (cached is not null && !cached.IsReleased)
                return cached;
            ServiceSettings? loaded = null;
            try
            {
                loaded = Resources.Load<ServiceSettings>(ResourcePathName);
            }
            catch (ContentException e)
            {
                Log.Error($"Service settings: {e.Message}");
            }
            if (loaded is null)
            {
                Log.Warning($"Service settings: no \"{ResourcePathName}\" in the content; the services run without identifiers");
                loaded = new ServiceSettings { Name = "Service Settings" };
            }
            EngineSlot<ServiceSettings>.Value = loaded;
            return loaded;
        }
    }

    /// <summary>The product of a fulfilment key; null when the catalogue has none.</summary>
    public IAP? Product(string key) => Products.Find(p => p.Name == key);

    /// <summary>The store identifier of a fulfilment key's product; "" when there is none.</summary>
    public string ProductId(string key) => Product(key)?.Id ?? "";

    /// <summary>The milestone's attribution token; "" for a name that has none.</summary>
    public string MilestoneToken(string eventName) => MilestoneTokens.Find(t => t.name == eventName)?.token ?? "";
}
