namespace Storyhouse.Game.Services;

/// <summary>
/// A cross-promotion and feed-ad implementation that a build may plug into <see cref="CrossPromoView"/>.
/// Coordinates are viewport fractions or screen pixels as each operation says; colours are text ("#RRGGBB").
/// </summary>
public abstract class CrossPromoInterface
{
    public abstract bool IsReady();

    public abstract void Show(float x, float y, float width, float height, float rotation);

    public abstract void Hide();

    public abstract void ShowFeedList(float x, float y, float width, float height, string titleFontColor);

    public abstract void HideFeedList();
}
