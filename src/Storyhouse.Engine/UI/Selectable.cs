using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>
/// Base of the controls the player operates (button, toggle, slider, text input). It tracks the pointer
/// (over, pressed) and selection, tints its target graphic for the state (normal, highlighted, pressed,
/// selected, disabled), selects itself when pressed, and is interactable only when its own flag and every
/// canvas group above it allow. Subclasses that override a hook call the base first.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler
{
    public enum TransitionType
    {
        None,
        ColorTint,
    }

    protected enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    private bool _interactable = true;
    private bool _lastInteractable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            EvaluateAndTransition(instant: false);
        }
    }

    public TransitionType Transition { get; set; } = TransitionType.ColorTint;

    /// <summary>The graphic the transition tints; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = new();

    /// <summary>The target graphic as an image, for controls whose look is a picture.</summary>
    [NotSerialized]
    public Image? Image
    {
        get => TargetGraphic as Image;
        set => TargetGraphic = value;
    }

    protected bool IsPointerInside { get; private set; }

    protected bool IsPointerDown { get; private set; }

    protected bool HasSelection { get; private set; }

    /// <summary>The control's own flag, and no canvas group above it switching interaction off.</summary>
    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(Transform);

    protected SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside)
                return SelectionState.Pressed;
            if (HasSelection)
                return SelectionState.Selected;
            if (IsPointerInside)
                return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        _lastInteractable = IsInteractable();
        HasSelection = EventSystem.CurrentSelectedGameObject == GameObject;
        EvaluateAndTransition(instant: true);
    }

    protected override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        HasSelection = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    /// <summary>Follows canvas groups switching interaction on or off.</summary>
    protected override void Update()
    {
        var now = IsInteractable();
        if (now != _lastInteractable)
        {
            _lastInteractable = now;
            EvaluateAndTransition(instant: false);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
            EventSystem.SetSelectedGameObject(GameObject);
        IsPointerDown = true;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        IsPointerDown = false;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        HasSelection = true;
        EvaluateAndTransition(instant: false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        HasSelection = false;
        EvaluateAndTransition(instant: false);
    }

    /// <summary>Makes this the selected element.</summary>
    public void Select()
    {
        if (IsInteractable())
            EventSystem.SetSelectedGameObject(GameObject);
    }

    protected void EvaluateAndTransition(bool instant)
    {
        if (!IsActiveAndEnabled)
            return;
        DoStateTransition(CurrentSelectionState, instant);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != TransitionType.ColorTint || TargetGraphic is not { IsDestroyed: false } target)
            return;
        var colors = Colors;
        var tint = state switch
        {
            SelectionState.Highlighted => colors.HighlightedColor,
            SelectionState.Pressed => colors.PressedColor,
            SelectionState.Selected => colors.SelectedColor,
            SelectionState.Disabled => colors.DisabledColor,
            _ => colors.NormalColor,
        };
        var m = colors.ColorMultiplier;
        var c = new Color(tint.R * m, tint.G * m, tint.B * m, tint.A * m);
        target.CrossFadeColor(c, instant ? 0f : colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }
}
