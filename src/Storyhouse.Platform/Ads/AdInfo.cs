namespace Storyhouse.Platform.Ads;

/// <summary>What a notification says about the ad it concerns: its unit, the placement it was shown for and the network that filled it.</summary>
public sealed record AdInfo(string AdUnitId, string Placement, string NetworkName);
