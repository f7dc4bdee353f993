using Storyhouse.Engine.Input;

namespace Storyhouse.Engine.UI;

/// <summary>A control that runs <see cref="OnClick"/> when clicked while it is interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        OnClick.Invoke();
    }
}
