namespace Storyhouse.Game.Services;

/// <summary>Kinds of purchase outcome.</summary>
public enum IapType
{
    NoAds = 1,
    Success = 2,
    Failed = 3,
}
