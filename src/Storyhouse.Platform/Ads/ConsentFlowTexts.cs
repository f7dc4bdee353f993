using Storyhouse.Engine.Typography;

namespace Storyhouse.Platform.Ads;

/// <summary>The words and font of the ad network's consent form; the game hands over its translations.</summary>
public sealed record ConsentFlowTexts
{
    public string Title { get; init; } = "Your privacy";

    public string Body { get; init; } = "We and our advertising partners would like to use data about how you play to show ads that suit you. You can change your answer at any time.";

    public string Agree { get; init; } = "Agree";

    public string Disagree { get; init; } = "Disagree";

    public Font? Font { get; init; }
}
