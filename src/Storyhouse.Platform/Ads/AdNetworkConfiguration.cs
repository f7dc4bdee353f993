namespace Storyhouse.Platform.Ads;

/// <summary>What the network reports once it has started.</summary>
public sealed record AdNetworkConfiguration(string CountryCode, bool IsTestMode);
