/*
 * Builds the name-and-number form in its constructor and reports the outcome through two
 * callbacks. Pressing Confirm reads both fields: if either is blank the form stays up with a
 * message, otherwise the trimmed texts go to onConfirm. Cancel goes straight to onCancel. The form
 * does not close itself; LocalTeskHelper calls Destroy from both callbacks.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;
using Storyhouse.Engine.UI;
using Storyhouse.Platform.Ads;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Platform.Identity;

/// <summary>
/// The identity library's own verification form: a card over the dimmed screen with the name and number
/// fields, Confirm and Cancel. An empty field keeps the form up with a line saying what is missing.
/// </summary>
internal sealed class RealNameForm
{
    public const string RootName = "IdentityForm";

    private readonly InputField _name;
    private readonly InputField _number;
    /// <summary>
    /// Starts as an empty label and is filled only when Confirm finds a blank field.
    /// </summary>
    private readonly Text _problem;

    public RealNameForm(IdentityFormTexts texts, Action<string, string> onConfirm, Action onCancel)
    {
        Root = OverlayKit.Canvas(RootName, OverlayKit.OverlaySortingOrder + 20);
        var root = Root.Transform;
        OverlayKit.Flat(OverlayKit.Stretched(root, "Backdrop"), OverlayKit.Outline.WithAlpha(0.6f));
        var card = OverlayKit.Centered(root, "Card", new Vector2(0f, 80f), new Vector2(960f, 980f));
        SheetKit.Picture(card, "Platform/card", OverlayKit.Paper);
        var title = OverlayKit.Centered(card.Transform, "Title", new Vector2(0f, 390f), new Vector2(860f, 110f));
        OverlayKit.Label(title, texts.Title, 64, OverlayKit.Outline, texts.Font, style: FontStyle.Bold);
        var line = OverlayKit.Centered(card.Transform, "Explanation", new Vector2(0f, 270f), new Vector2(860f, 110f));
        OverlayKit.Label(line, texts.Explanation, 40, OverlayKit.Outline, texts.Font);
        _name = SheetKit.Field(card.Transform, "Name", new Vector2(0f, 120f), new Vector2(820f, 130f), texts.NameHint, texts.Font, 20);
        _number = SheetKit.Field(card.Transform, "Number", new Vector2(0f, -40f), new Vector2(820f, 130f), texts.NumberHint, texts.Font, 18);
        var problem = OverlayKit.Centered(card.Transform, "Problem", new Vector2(0f, -170f), new Vector2(860f, 90f));
        _problem = OverlayKit.Label(problem, "", 38, OverlayKit.Coral, texts.Font);
        SheetKit.Button(card.Transform, "Confirm", new Vector2(215f, -340f), new Vector2(400f, 150f), "Platform/button_buy", OverlayKit.Coral,
            texts.Confirm, OverlayKit.Cream, texts.Font, () =>
            {
                // Trimming makes a field of spaces count as empty. Only blankness is tested here;
                // LocalTeskHelper checks the name and number after closing the form, so a
                // malformed number answers IdAuthFailed instead of showing a message here.
                if (_name.Text.Trim().Length == 0 || _number.Text.Trim().Length == 0)
                {
                    _problem.Value = texts.Missing;
                    return;
                }
                // Keep this call last: LocalTeskHelper's handler destroys the form during it, so
                // the fields must be read beforehand.
                onConfirm(_name.Text.Trim(), _number.Text.Trim());
            });
        SheetKit.Button(card.Transform, "Cancel", new Vector2(-215f, -340f), new Vector2(400f, 150f), "Platform/button_plain", OverlayKit.Cream,
            texts.Cancel, OverlayKit.Outline, texts.Font, onCancel);
    }

    public GameObject Root { get; }

    /// <summary>
    /// Everything the constructor builds hangs under Root, so destroying it removes the whole form.
    /// </summary>
    public void Destroy() => EngineObject.Destroy(Root);
}
