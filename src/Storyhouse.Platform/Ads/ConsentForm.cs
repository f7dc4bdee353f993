/*
 * Builds the form on its own canvas in the constructor: the backdrop, then the card, with the
 * texts and buttons as the card's children. A button only passes its answer to the callback, true
 * for Agree and false for Disagree. Neither closes the form, so it stays up until Destroy is
 * called, which removes the whole tree.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;

namespace Storyhouse.Platform.Ads;

/// <summary>The ad network's consent form: a card over the dimmed screen with its question, Agree and Disagree.</summary>
internal sealed class ConsentForm
{
    public const string RootName = "AdConsentFlow";

    public ConsentForm(ConsentFlowTexts texts, Action<bool> onAnswer)
    {
        Root = OverlayKit.Canvas(RootName, OverlayKit.OverlaySortingOrder);
        var root = Root.Transform;
        OverlayKit.Flat(OverlayKit.Stretched(root, "Backdrop"), OverlayKit.Outline.WithAlpha(0.7f));
        var card = OverlayKit.Centered(root, "Card", Vector2.Zero, new Vector2(940f, 900f));
        SheetKit.Picture(card, "Platform/card", OverlayKit.Paper);
        var title = OverlayKit.Centered(card.Transform, "Title", new Vector2(0f, 340f), new Vector2(840f, 110f));
        OverlayKit.Label(title, texts.Title, 64, OverlayKit.Outline, texts.Font, style: FontStyle.Bold);
        var body = OverlayKit.Centered(card.Transform, "Body", new Vector2(0f, 60f), new Vector2(820f, 400f));
        OverlayKit.Label(body, texts.Body, 44, OverlayKit.Outline, texts.Font);
        // The buttons mirror each other about the card's middle: Agree covers x 15 to 415 and
        // Disagree -415 to -15, inside the card's half width of 470.
        SheetKit.Button(card.Transform, "Agree", new Vector2(215f, -300f), new Vector2(400f, 150f), "Platform/button_buy", OverlayKit.Coral,
            texts.Agree, OverlayKit.Cream, texts.Font, () => onAnswer(true));
        SheetKit.Button(card.Transform, "Disagree", new Vector2(-215f, -300f), new Vector2(400f, 150f), "Platform/button_plain", OverlayKit.Cream,
            texts.Disagree, OverlayKit.Outline, texts.Font, () => onAnswer(false));
    }

    public GameObject Root { get; }

    public void Destroy() => EngineObject.Destroy(Root);
}
