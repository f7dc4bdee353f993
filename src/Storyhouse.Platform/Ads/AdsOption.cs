namespace Storyhouse.Platform.Ads;

/// <summary>The command line's ad network choice: "--ads normal|instant|nofill|offline".</summary>
public static class AdsOption
{
    public const string Name = "--ads";

    /// <summary>Reads the option's value; throws an <see cref="ArgumentException"/> naming the problem.</summary>
    public static AdNetworkMode Parse(string value, int position = 0)
    {
        switch (value?.Trim().ToLowerInvariant())
        {
            case "normal":
                return AdNetworkMode.Normal;
            case "instant":
                return AdNetworkMode.Instant;
            case "nofill" or "no-fill":
                return AdNetworkMode.NoFill;
            case "offline":
                return AdNetworkMode.Offline;
        }
        var place = position > 0 ? $"{Name} (argument {position})" : Name;
        throw new ArgumentException($"{place}: '{value}' is not an ad network mode; use normal, instant, nofill or offline");
    }
}
