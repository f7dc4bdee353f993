using Storyhouse.Engine.Input;

namespace Storyhouse.Game.Modes;

/// <summary>The smallest mode: a click on its object (which needs a 2D collider) ends it with the empty key.</summary>
public sealed class GModeClickSelect : GModeBase, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => End("");
}
