using Storyhouse.Engine.Typography;

namespace Storyhouse.Platform.Ads;

/// <summary>
/// The words and the font the stand-in's overlays use. The defaults are English; the game hands over its
/// translations and the device font, as a real network shows its ads in the device's language.
/// </summary>
public sealed record AdOverlayTexts
{
    /// <summary>The label in the corner of every ad.</summary>
    public string Advertisement { get; init; } = "Ad";

    public string InterstitialTitle { get; init; } = "Teacup Garden";

    public string InterstitialLine { get; init; } = "Grow a tiny garden in a teacup.";

    public string InterstitialAction { get; init; } = "Play free";

    public string VideoTitle { get; init; } = "Balloon Trip";

    /// <summary>The countdown of a rewarded video; {0} is the whole seconds left.</summary>
    public string RewardIn { get; init; } = "Reward in {0} s";

    public string RewardEarned { get; init; } = "Reward earned!";

    /// <summary>Under the countdown: closing now forgoes the reward.</summary>
    public string CloseLosesReward { get; init; } = "Close now and there is no reward.";

    public string BannerLine { get; init; } = "Teacup Garden: grow a tiny garden";

    /// <summary>The font of the overlay texts; null uses the default font chain.</summary>
    public Font? Font { get; init; }
}
