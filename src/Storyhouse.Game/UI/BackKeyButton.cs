using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.UI;

namespace Storyhouse.Game.UI;

/// <summary>
/// Marks a window's close or back button: Esc (the desktop's back key) presses it when its window is the
/// topmost one taking input. The press is a click on the button's object, so the button's bounce, sound
/// and handler run as for a finger.
/// </summary>
public sealed class BackKeyButton : Behaviour
{
    /// <summary>True while the button is shown and can be pressed.</summary>
    public bool CanPress => IsActiveAndEnabled && GetComponent<Button>() is { } button && button.IsActiveAndEnabled && button.IsInteractable();

    /// <summary>Clicks the button; false when it cannot be pressed.</summary>
    public bool Press()
    {
        if (!CanPress)
            return false;
        ExecuteEvents.Execute<IPointerClickHandler>(GameObject, new PointerEventData(0), static (h, data) => h.OnPointerClick((PointerEventData)data!));
        return true;
    }
}
