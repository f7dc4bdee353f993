namespace Storyhouse.Platform.Ads;

/// <summary>Why a load failed: the network's code and message.</summary>
public sealed record AdError(int Code, string Message)
{
    public const int NoFillCode = 204;
    public const int NoNetworkCode = -1009;
    public const int NotInitializedCode = -5601;
}
