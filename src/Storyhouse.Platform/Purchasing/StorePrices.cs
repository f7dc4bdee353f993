using System.Globalization;

namespace Storyhouse.Platform.Purchasing;

/// <summary>
/// The store's price tiers: a base price in US dollars becomes the price of the player's storefront,
/// chosen by the device language as the stand-in has no account country (German: euros, Portuguese:
/// Brazilian reais, Japanese: yen, Korean: won, simplified Chinese: yuan, traditional Chinese: Taiwan
/// dollars; every other language pays in dollars). Known tiers have the store's round prices; any other base
/// price is converted and ends in the storefront's usual way.
/// </summary>
public static class StorePrices
{
    private static readonly decimal[] s_tiers = [0.99m, 1.99m, 2.99m, 4.99m, 9.99m];

    private static readonly Dictionary<SystemLanguage, Storefront> s_fronts = new()
    {
        [SystemLanguage.German] = new("EUR", 1m, [0.99m, 1.99m, 2.99m, 4.99m, 9.99m], p => p.ToString("0.00", CultureInfo.InvariantCulture).Replace('.', ',') + " €"),
        [SystemLanguage.Portuguese] = new("BRL", 5m, [4.90m, 9.90m, 14.90m, 24.90m, 49.90m], p => "R$ " + p.ToString("0.00", CultureInfo.InvariantCulture).Replace('.', ',')),
        [SystemLanguage.Japanese] = new("JPY", 160m, [160m, 300m, 480m, 800m, 1600m], p => "¥" + p.ToString("#,0", CultureInfo.InvariantCulture)),
        [SystemLanguage.Korean] = new("KRW", 1300m, [1200m, 2500m, 3900m, 6500m, 12000m], p => "₩" + p.ToString("#,0", CultureInfo.InvariantCulture)),
        [SystemLanguage.ChineseSimplified] = new("CNY", 6m, [6m, 12m, 18m, 30m, 68m], p => "¥" + p.ToString("0.00", CultureInfo.InvariantCulture)),
        [SystemLanguage.Chinese] = new("CNY", 6m, [6m, 12m, 18m, 30m, 68m], p => "¥" + p.ToString("0.00", CultureInfo.InvariantCulture)),
        [SystemLanguage.ChineseTraditional] = new("TWD", 30m, [30m, 60m, 90m, 150m, 300m], p => "NT$" + p.ToString("#,0", CultureInfo.InvariantCulture)),
    };

    private static readonly Storefront s_dollars = new("USD", 1m, s_tiers, p => "$" + p.ToString("0.00", CultureInfo.InvariantCulture));

    /// <summary>The price of <paramref name="priceUsd"/> in the storefront of <paramref name="language"/>: (price, currency, text).</summary>
    public static (decimal Price, string Currency, string Text) For(decimal priceUsd, SystemLanguage language)
    {
        var front = s_fronts.GetValueOrDefault(language, s_dollars);
        var tier = Array.IndexOf(s_tiers, priceUsd);
        decimal price;
        if (tier >= 0)
            price = front.Tiers[tier];
        else if (front.Currency is "USD" or "EUR")
            price = Math.Max(0m, Math.Ceiling(priceUsd * front.Rate) - 0.01m);
        else
            price = Math.Round(priceUsd * front.Rate, 0, MidpointRounding.AwayFromZero);
        return (price, front.Currency, front.Format(price));
    }

    private sealed record Storefront(string Currency, decimal Rate, decimal[] Tiers, Func<decimal, string> Format);
}
