using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.UI;

/// <summary>The tints a control's target graphic takes in each state, and how fast it fades between them.</summary>
public sealed class ColorBlock
{
    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor = new(0.784f, 0.784f, 0.784f);
    public Color SelectedColor = new(0.96f, 0.96f, 0.96f);
    public Color DisabledColor = new(0.784f, 0.784f, 0.784f, 0.5f);
    public float ColorMultiplier = 1f;
    public float FadeDuration = 0.1f;
}
