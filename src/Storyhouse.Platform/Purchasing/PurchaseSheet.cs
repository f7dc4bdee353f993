using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;
using Storyhouse.Engine.UI;
using Storyhouse.Platform.Ads;
using Text = Storyhouse.Engine.UI.Text;

namespace Storyhouse.Platform.Purchasing;

/// <summary>
/// The store's purchase sheet: the screen dimmed, and rising from the bottom a card with the store's name,
/// the product, its price in the player's currency and Buy / Cancel. While a payment is pending the buttons
/// give way to a line saying so; a declined payment or an item already owned is said in words with one OK.
/// The sheet takes every touch while it is up, so nothing of the game underneath can be pressed twice.
/// </summary>
internal sealed class PurchaseSheet
{
    public const string RootName = "StoreSheet";

    private readonly Text _message;
    private readonly GameObject _buy;
    private readonly GameObject _cancel;
    private readonly GameObject _ok;
    private readonly RectTransform _card;
    private readonly CanvasGroup _group;
    private Action? _onOk;

    public PurchaseSheet(StoreSheetTexts texts, string title, string price, Action onBuy, Action onCancel)
    {
        Root = OverlayKit.Canvas(RootName, OverlayKit.OverlaySortingOrder + 10);
        var root = Root.Transform;
        _group = Root.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        // The backdrop takes the touches meant for the game beneath.
        OverlayKit.Flat(OverlayKit.Stretched(root, "Backdrop"), OverlayKit.Outline.WithAlpha(0.6f));

        _card = OverlayKit.Rect(root, "Card", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 390f), new Vector2(1040f, 780f));
        SheetKit.Picture(_card, "Platform/sheet", OverlayKit.Paper);
        var card = _card.Transform;
        var store = OverlayKit.Rect(card, "Store", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(900f, 70f));
        OverlayKit.Label(store, texts.StoreName, 40, OverlayKit.Outline.WithAlpha(0.7f), texts.Font);
        var name = OverlayKit.Rect(card, "Title", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(920f, 110f));
        OverlayKit.Label(name, title, 64, OverlayKit.Outline, texts.Font, style: FontStyle.Bold);
        var cost = OverlayKit.Rect(card, "Price", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -290f), new Vector2(700f, 110f));
        OverlayKit.Label(cost, price, 80, OverlayKit.Outline, texts.Font, style: FontStyle.Bold);
        var once = OverlayKit.Rect(card, "OneTime", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -370f), new Vector2(700f, 60f));
        OverlayKit.Label(once, texts.OneTime, 36, OverlayKit.Outline.WithAlpha(0.7f), texts.Font);
        var message = OverlayKit.Rect(card, "Message", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 250f), new Vector2(920f, 150f));
        _message = OverlayKit.Label(message, "", 44, OverlayKit.Outline, texts.Font);
        message.GameObject.SetActive(false);

        _buy = SheetKit.Button(card, "Buy", new Vector2(230f, -270f), new Vector2(440f, 150f), "Platform/button_buy", OverlayKit.Coral,
            texts.Buy, OverlayKit.Cream, texts.Font, onBuy).GameObject;
        _cancel = SheetKit.Button(card, "Cancel", new Vector2(-230f, -270f), new Vector2(440f, 150f), "Platform/button_plain", OverlayKit.Cream,
            texts.Cancel, OverlayKit.Outline, texts.Font, onCancel).GameObject;
        _ok = SheetKit.Button(card, "Ok", new Vector2(0f, -270f), new Vector2(440f, 150f), "Platform/button_buy", OverlayKit.Coral,
            texts.Ok, OverlayKit.Cream, texts.Font, () => _onOk?.Invoke()).GameObject;
        _ok.SetActive(false);
    }

    public GameObject Root { get; }

    /// <summary>Brings the sheet in over <paramref name="elapsed"/> seconds after it appeared.</summary>
    public void Tick(double elapsed)
    {
        var t = InterstitialOverlay.Ease(elapsed, 0.25f);
        _group.Alpha = t;
        _card.AnchoredPosition = new Vector2(0f, 390f - 200f * (1f - t));
    }

    /// <summary>The payment is pending: no buttons, only the line.</summary>
    public void ShowProcessing(string line)
    {
        Say(line);
        _buy.SetActive(false);
        _cancel.SetActive(false);
        _ok.SetActive(false);
    }

    /// <summary>A line and one OK button that runs <paramref name="onOk"/>; with <paramref name="cancel"/> the Cancel button stays beside it.</summary>
    public void ShowNotice(string line, Action onOk, bool cancel = false)
    {
        Say(line);
        _onOk = onOk;
        _buy.SetActive(false);
        _cancel.SetActive(cancel);
        _ok.SetActive(true);
        _ok.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(cancel ? 230f : 0f, -270f);
    }

    public void Destroy() => EngineObject.Destroy(Root);

    private void Say(string line)
    {
        _message.Value = line;
        _message.GameObject.SetActive(true);
    }
}
