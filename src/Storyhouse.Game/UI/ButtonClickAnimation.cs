using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.UI;

namespace Storyhouse.Game.UI;

/// <summary>Bounces a button when it is clicked: plays <see cref="ClipName"/> on the object's animation, from its start.</summary>
public sealed class ButtonClickAnimation : Behaviour, IPointerClickHandler
{
    public string ClipName = "UIBtn_Click_ScaleBounce";

    private Button? _button;
    private Animation? _animation;

    protected override void Start() => _button = GetComponent<Button>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_button is not null && !_button.IsInteractable())
            return;
        _animation ??= GetComponent<Animation>();
        if (_animation is null || string.IsNullOrEmpty(ClipName))
            return;
        // A second click while bouncing starts the bounce over.
        _animation.Stop(ClipName);
        _animation.Rewind(ClipName);
        _animation.Play(ClipName);
    }
}
