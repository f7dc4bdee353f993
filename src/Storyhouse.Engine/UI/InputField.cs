/*
 * Keeps an editable string and a caret index, and mirrors them into a Text label, a placeholder
 * and an InputCaret. Selection drives focus: OnSelect activates the field and records the text for
 * Escape, while OnDeselect or disabling ends editing. Typed input arrives in OnUpdateSelected and
 * goes through Insert; assignments from code go through SetText, which applies different checks.
 * UpdateLabel runs before OnValueChanged is raised, so listeners find the label up to date. Update
 * moves and blinks the caret each frame.
 */
using System.Numerics;
using System.Text;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// A text entry box. Pressing it selects and focuses it; while focused it takes the typed text of each
/// frame (checked against the content type and the character limit), Backspace and Delete, Left and Right,
/// Enter (ends a single line, or adds a line break), and Escape (restores the text from before editing).
/// It shows its text in <see cref="TextComponent"/> (masked for passwords and PINs), the placeholder while
/// empty, and a blinking caret. <see cref="OnValueChanged"/> follows every edit, <see cref="OnEndEdit"/>
/// fires when focus ends, <see cref="OnSubmit"/> on Enter.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler
{
    /// <summary>
    /// Accepts filters typed characters by this kind, and Password and Pin are also masked on
    /// display. Text assigned from code is not filtered by it.
    /// </summary>
    public enum ContentTypeKind
    {
        Standard,
        IntegerNumber,
        DecimalNumber,
        Alphanumeric,
        Name,
        Password,
        Pin,
    }

    /// <summary>
    /// Both multi-line kinds keep line breaks in assigned text. They differ on Enter:
    /// MultiLineSubmit submits as a single line does, MultiLineNewline inserts a break.
    /// </summary>
    public enum LineTypeKind
    {
        SingleLine,
        MultiLineSubmit,
        MultiLineNewline,
    }

    private string _text = "";
    private string _originalText = "";
    /// <summary>
    /// Index into _text in UTF-16 units, from 0 to its length. Code that shortens the text must
    /// lower it too, or the next insertion would be out of range.
    /// </summary>
    private int _caret;
    private Text? _textComponent;
    private InputCaret? _caretGraphic;
    private double _blinkStart;

    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public string Text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>Longest text accepted, in characters; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public ContentTypeKind ContentType { get; set; }

    public LineTypeKind LineType { get; set; }

    public bool ReadOnly { get; set; }

    public char AsteriskChar { get; set; } = '*';

    /// <summary>Blinks per second; 0 keeps the caret lit.</summary>
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Caret width in canvas units.</summary>
    public float CaretWidth { get; set; } = 3f;

    /// <summary>The caret's colour; the text's colour when not set.</summary>
    public Color? CaretColor { get; set; }

    public UIEvent<string> OnValueChanged { get; } = new();

    public UIEvent<string> OnEndEdit { get; } = new();

    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused { get; private set; }

    /// <summary>The caret stands before this character of <see cref="Text"/>.</summary>
    [NotSerialized]
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            RestartBlink();
        }
    }

    public bool IsMultiLine => LineType != LineTypeKind.SingleLine;

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    /// <summary>Focuses the field: the caret appears at the end and typing goes here.</summary>
    public void ActivateInputField()
    {
        if (IsFocused || !IsActiveAndEnabled || !IsInteractable())
            return;
        IsFocused = true;
        // Snapshot that Escape restores; it is taken once per focus, so edits from earlier
        // sessions stay.
        _originalText = _text;
        _caret = _text.Length;
        RestartBlink();
        EnsureCaret();
        UpdateLabel();
    }

    /// <summary>Ends editing: hides the caret and sends <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
            return;
        // Cleared before the event is sent, so a listener that calls this method again returns at
        // once and OnEndEdit is not repeated.
        IsFocused = false;
        UpdateLabel();
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused || ReadOnly)
            return;
        var input = Engine.Input;
        // Each rune is offered whole, so a surrogate pair goes in or is refused as one. A refused
        // character does not stop the rest: "1a2" typed into an integer field adds 1 and 2.
        var changed = false;
        foreach (var rune in input.TypedText.EnumerateRunes())
            changed |= Insert(rune.ToString());
        if (input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            // Steps back over both halves of a surrogate pair. With one letter and one emoji the
            // length is 3, and from caret 3 the start is 1, so the whole emoji goes.
            var start = _caret - (_caret >= 2 && char.IsSurrogatePair(_text[_caret - 2], _text[_caret - 1]) ? 2 : 1);
            _text = _text.Remove(start, _caret - start);
            _caret = start;
            changed = true;
        }
        if (input.GetKeyDown(Key.Left) && _caret > 0)
            CaretPosition = _caret - 1;
        if (input.GetKeyDown(Key.Right) && _caret < _text.Length)
            CaretPosition = _caret + 1;
        // Typing and Backspace in the same frame are reported together in one event.
        if (changed)
        {
            RestartBlink();
            UpdateLabel();
            OnValueChanged.Invoke(_text);
        }
        if (input.GetKeyDown(Key.Escape))
        {
            // The old text is back before the selection is cleared, so OnEndEdit raised by the
            // deselection carries the restored text. OnValueChanged is skipped if nothing had
            // changed.
            var restore = _originalText != _text;
            _text = _originalText;
            _caret = Math.Min(_caret, _text.Length);
            UpdateLabel();
            if (restore)
                OnValueChanged.Invoke(_text);
            EventSystem.SetSelectedGameObject(null);
            return;
        }
        if (input.GetKeyDown(Key.Enter))
        {
            // The line break still passes through Insert, so the character limit and the content
            // type can refuse it.
            if (LineType == LineTypeKind.MultiLineNewline)
            {
                if (Insert("\n"))
                {
                    UpdateLabel();
                    OnValueChanged.Invoke(_text);
                }
            }
            else
            {
                OnSubmit.Invoke(_text);
                EventSystem.SetSelectedGameObject(null);
            }
        }
        UpdateCaret();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateLabel();
    }

    protected override void OnDisable()
    {
        // Disabling the field in the middle of an edit still sends OnEndEdit.
        if (IsFocused)
            DeactivateInputField();
        base.OnDisable();
    }

    protected override void Update()
    {
        base.Update();
        UpdateCaret();
    }

    /// <summary>
    /// Normalises first and compares afterwards: null becomes empty, a single line loses its
    /// breaks, and the limit cuts the end. With a limit of 3, assigning "abcd" over "abc" therefore
    /// changes nothing and sends no event.
    /// </summary>
    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        if (!IsMultiLine)
            value = value.Replace("\r", "").Replace("\n", "");
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
            value = value[..CharacterLimit];
        if (value == _text)
            return;
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        UpdateLabel();
        if (sendCallback)
            OnValueChanged.Invoke(_text);
    }

    /// <summary>
    /// Returns whether the text changed; the caller refreshes the label and raises the event.
    /// Control characters other than the line break are refused, and a string that would pass the
    /// limit is refused whole, not shortened.
    /// </summary>
    private bool Insert(string s)
    {
        if (s.Length == 0 || (s[0] < ' ' && s != "\n") || s[0] == '\u007f')
            return false;
        if (s == "\n" && !IsMultiLine)
            return false;
        if (CharacterLimit > 0 && _text.Length + s.Length > CharacterLimit)
            return false;
        if (!Accepts(s, _caret))
            return false;
        _text = _text.Insert(_caret, s);
        _caret += s.Length;
        return true;
    }

    /// <summary>
    /// Expects a non-empty string holding one character. A minus is taken only at the start and
    /// once, and a decimal point once, so "3.1" refuses a second point. Alphanumeric refuses
    /// surrogate pairs by length, while Name tests the pair as one letter.
    /// </summary>
    private bool Accepts(string s, int at)
    {
        var c = s[0];
        switch (ContentType)
        {
            case ContentTypeKind.IntegerNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.Contains('-'));
            case ContentTypeKind.DecimalNumber:
                return char.IsAsciiDigit(c) || (c == '-' && at == 0 && !_text.Contains('-')) || (c == '.' && !_text.Contains('.'));
            case ContentTypeKind.Pin:
                return char.IsAsciiDigit(c);
            case ContentTypeKind.Alphanumeric:
                return s.Length == 1 && char.IsLetterOrDigit(c);
            case ContentTypeKind.Name:
                return char.IsLetter(s, 0) || c == ' ' || c == '\'' || c == '-' || c == '·';
            default:
                return true;
        }
    }

    /// <summary>
    /// One mask character stands for each rune, so a letter and an emoji, 3 UTF-16 units, show as
    /// two.
    /// </summary>
    private string DisplayText()
    {
        if (ContentType is not (ContentTypeKind.Password or ContentTypeKind.Pin))
            return _text;
        var sb = new StringBuilder();
        foreach (var _ in _text.EnumerateRunes())
            sb.Append(AsteriskChar);
        return sb.ToString();
    }

    /// <summary>
    /// Converts a caret in _text to one in the masked text by counting units that are not low
    /// surrogates. In that example caret 3 becomes 2. It must count as DisplayText does, or the
    /// caret drifts from the characters.
    /// </summary>
    private int DisplayIndex(int caret)
    {
        if (ContentType is not (ContentTypeKind.Password or ContentTypeKind.Pin))
            return caret;
        var n = 0;
        for (var i = 0; i < caret && i < _text.Length; i++)
        {
            if (!char.IsLowSurrogate(_text[i]))
                n++;
        }
        return n;
    }

    private void UpdateLabel()
    {
        if (_textComponent is { IsDestroyed: false } label)
        {
            // Rich-text tags typed by the player are shown as typed.
            label.SupportRichText = false;
            label.Value = DisplayText();
        }
        if (Placeholder is { IsDestroyed: false } placeholder)
            placeholder.Enabled = _text.Length == 0;
        UpdateCaret();
    }

    /// <summary>
    /// Moving the start to now puts the blink at phase 0, its lit half, so the caret shows right
    /// after a key press. UpdateCaret must read the same clock.
    /// </summary>
    private void RestartBlink() => _blinkStart = Engine.Time.UnscaledTime;

    private void EnsureCaret()
    {
        if (_textComponent is not { IsDestroyed: false } label)
            return;
        if (_caretGraphic is { IsDestroyed: false })
            return;
        // An existing caret under the label is reused, even an inactive one, so a second is not
        // added.
        _caretGraphic = label.GetComponentInChildren<InputCaret>(includeInactive: true);
        if (_caretGraphic is not null)
            return;
        var go = new GameObject("Caret");
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(label.Transform, worldPositionStays: false);
        // Stretching over the label with the same pivot gives both the same local space, so
        // UpdateCaret can place the bar in the label's coordinates.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = label.RectTransform.Pivot;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        go.AddComponent<LayoutElement>().IgnoreLayout = true;
        _caretGraphic = go.AddComponent<InputCaret>();
        _caretGraphic.RaycastTarget = false;
    }

    private void UpdateCaret()
    {
        if (_caretGraphic is not { IsDestroyed: false } caret || _textComponent is not { IsDestroyed: false } label)
            return;
        var lit = IsFocused && IsActiveAndEnabled;
        if (lit && CaretBlinkRate > 0f)
        {
            // At the default rate of 0.85 the period is about 1.18 seconds, with the caret lit for
            // the first 0.59.
            var period = 1f / CaretBlinkRate;
            var phase = (Engine.Time.UnscaledTime - _blinkStart) % period;
            lit = phase < period / 2f;
        }
        var layout = label.Layout;
        var (x, line) = layout.CaretPosition(DisplayIndex(_caret));
        var r = label.RectTransform.Rect;
        float top, height;
        if (line < layout.Lines.Count)
        {
            var l = layout.Lines[line];
            top = r.YMax + l.Top;
            height = l.Height;
        }
        else
        {
            // No laid-out line to measure, so the height comes from the font: at size 20 without a
            // font face, 1.2 * 20 = 24 units.
            var face = label.ResolvedFont.Primary;
            height = (face?.LineHeight ?? 1.2f) * label.FontSize;
            top = r.YMax;
        }
        // A line without glyphs has no character to stand beside, so the caret takes the line's
        // own start.
        if (line < layout.Lines.Count && layout.Lines[line].GlyphCount == 0)
            x = layout.Lines[line].X;
        caret.Place(new Vector2(r.X + x, top - height), new Vector2(CaretWidth, height), CaretColor ?? label.Color, lit);
    }
}
