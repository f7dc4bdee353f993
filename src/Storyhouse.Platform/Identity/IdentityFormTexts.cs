using Storyhouse.Engine.Typography;

namespace Storyhouse.Platform.Identity;

/// <summary>The words and font of the identity library's own verification form; the game hands over its translations.</summary>
public sealed record IdentityFormTexts
{
    public string Title { get; init; } = "Real-name verification";

    public string Explanation { get; init; } = "Enter your legal name and identity-card number.";

    public string NameHint { get; init; } = "Legal name";

    public string NumberHint { get; init; } = "Identity-card number";

    public string Confirm { get; init; } = "Confirm";

    public string Cancel { get; init; } = "Cancel";

    /// <summary>Shown when Confirm is pressed with a field left empty.</summary>
    public string Missing { get; init; } = "Please enter your legal name and identity-card number.";

    public Font? Font { get; init; }
}
