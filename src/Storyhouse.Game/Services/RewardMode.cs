namespace Storyhouse.Game.Services;

/// <summary>When a purchase is granted: only after the publisher SDK found its receipt valid, or at once.</summary>
public enum RewardMode
{
    GiveIfReceiptIsValid = 0,
    GiveAnyway = 1,
}
