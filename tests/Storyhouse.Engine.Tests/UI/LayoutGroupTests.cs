/*
 * Checks how layout groups size and place their children, by building a small scene, forcing a
 * layout pass and comparing the resulting rectangles with sums worked out by hand. Row supplies
 * children with known preferred sizes, and Edges turns world corners into distances from the
 * group's top-left corner, so the expected tuples read like a page layout. A layout pass must run
 * between a change and its assertions, through Canvas.ForceUpdateCanvases or Host.Step. The last
 * two tests let real text supply the height and count the work that costs.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Typography;
using Storyhouse.Engine.UI;

namespace Storyhouse.Engine.Tests.UI;


public sealed class LayoutGroupTests : UiScene
{
    /// <summary>
    /// The rectangle starts at 10 x 10, unlike the preferred sizes the tests use, so a result that
    /// matches the preference must have come from the group.
    /// </summary>
    private static RectTransform Row(Component parent, string name, float preferredHeight, float preferredWidth = -1f)
    {
        var rect = MakeRect(name, parent, Vector2.Zero, new Vector2(10f, 10f));
        var element = rect.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = preferredHeight;
        element.PreferredWidth = preferredWidth;
        return rect;
    }

    /// <summary>
    /// Corners run from lower left (0) through upper left (1) to upper right (2), with Y pointing
    /// up. Top and Bottom are therefore both subtracted from the group's upper edge and grow
    /// downwards, while Left and Right grow from its left edge. A 50-high row under a padding of 5
    /// gives Top 5 and Bottom 55.
    /// </summary>
    private static (float Top, float Bottom, float Left, float Right) Edges(RectTransform r, RectTransform relativeTo)
    {
        var c = r.GetWorldCorners();
        var o = relativeTo.GetWorldCorners();
        return (o[1].Y - c[1].Y, o[1].Y - c[0].Y, c[0].X - o[0].X, c[2].X - o[0].X);
    }

    [Fact]
    public void A_vertical_group_stacks_rows_with_padding_and_spacing_and_a_fitter_sizes_it()
    {
        var canvas = MakeCanvas();
        var list = MakeRect("List", canvas, Vector2.Zero, new Vector2(300f, 10f));
        var group = list.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10f, 20f, 5f, 15f);
        group.Spacing = 8f;
        group.ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var a = Row(list, "A", 50f);
        var b = Row(list, "B", 30f);
        var hidden = Row(list, "Hidden", 500f);
        // The inactive row and the one that ignores layout each ask for 500, so counting either
        // would push the fitted height far past the expected 108.
        hidden.GameObject.SetActive(false);
        var ignored = Row(list, "Ignored", 500f);
        ignored.GetComponent<LayoutElement>()!.IgnoreLayout = true;

        Canvas.ForceUpdateCanvases();

        Assert.Equal(5f + 50f + 8f + 30f + 15f, list.Size.Y, 3);
        Assert.Equal((5f, 55f, 10f, 280f), Edges(a, list));
        // B starts at 5 + 50 + 8 = 63, below the top padding, A and one spacing. Its right edge is
        // 300 - 20 = 280.
        Assert.Equal((63f, 93f, 10f, 280f), Edges(b, list));
        Assert.Equal(new Vector2(10f, 10f), ignored.SizeDelta);
    }

    [Fact]
    public void A_horizontal_group_shares_spare_room_by_flexible_size_or_centres_its_children()
    {
        var canvas = MakeCanvas();
        var bar = MakeRect("Bar", canvas, Vector2.Zero, new Vector2(400f, 100f));
        var group = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        var a = Row(bar, "A", 40f, preferredWidth: 100f);
        var b = Row(bar, "B", 60f, preferredWidth: 100f);

        Canvas.ForceUpdateCanvases();
        Assert.Equal(200f, a.Size.X, 3); // force expand: the spare 200 split evenly
        Assert.Equal((0f, 40f, 0f, 200f), Edges(a, bar));
        Assert.Equal((0f, 60f, 200f, 400f), Edges(b, bar));

        group.ChildForceExpandWidth = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        Canvas.ForceUpdateCanvases();
        // With no expansion the two children take 200 of the 400 units, so the block starts at
        // (400 - 200) / 2 = 100. Vertically each child is centred alone: (100 - 40) / 2 = 30 for A
        // and (100 - 60) / 2 = 20 for B.
        Assert.Equal((30f, 70f, 100f, 200f), Edges(a, bar));
        Assert.Equal((20f, 80f, 200f, 300f), Edges(b, bar));
    }

    [Fact]
    public void Without_child_control_children_keep_their_size_and_are_only_placed()
    {
        var canvas = MakeCanvas();
        var bar = MakeRect("Bar", canvas, Vector2.Zero, new Vector2(400f, 100f));
        var group = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = false;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = false;
        group.Spacing = 10f;
        var a = MakeRect("A", bar, Vector2.Zero, new Vector2(50f, 20f));
        var b = MakeRect("B", bar, Vector2.Zero, new Vector2(70f, 30f));
        Canvas.ForceUpdateCanvases();
        Assert.Equal(new Vector2(50f, 20f), a.Size);
        // B's left edge is A's own width plus the spacing, 50 + 10 = 60, and its right edge adds
        // its own 70.
        Assert.Equal((0f, 30f, 60f, 130f), Edges(b, bar));
    }

    [Fact]
    public void A_list_of_labels_grows_with_their_wrapped_text()
    {
        var canvas = MakeCanvas();
        var list = MakeRect("List", canvas, Vector2.Zero, new Vector2(200f, 10f));
        list.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The label starts with no size, so its width has to come from the group before its text
        // can be wrapped and its height known.
        var label = MakeRect("Label", list, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
        label.FontSize = 30;
        label.Value = "a line that wraps in two hundred units";

        Canvas.ForceUpdateCanvases();

        var oneLine = Font.Default.Primary!.LineHeight * 30f;
        Assert.Equal(200f, label.RectTransform.Size.X, 3);
        // Nearly two line heights prove that the text wrapped, without fixing the number of lines.
        Assert.True(list.Size.Y > oneLine * 1.9f);
        Assert.Equal(label.RectTransform.Size.Y, list.Size.Y, 3);
        Assert.False(label.Layout.Truncated);
    }

    [Fact]
    public void A_label_in_a_fitted_list_is_read_broken_and_placed_once_per_change()
    {
        var canvas = MakeCanvas();
        var list = MakeRect("List", canvas, Vector2.Zero, new Vector2(200f, 10f));
        list.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var label = MakeRect("Label", list, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<Text>();
        label.FontSize = 30;
        label.Value = "a line that wraps in two hundred units";
        // Lets the first layout settle, so the counters read next form a baseline free of set-up
        // work.
        Host.Step(2);
        var (readings, breaks, placements) = label.LayoutWork;

        label.Value = "another line that wraps in two hundred units, and again";
        // Three frames run for a single change, so work repeated in the later frames would also
        // show in the counters.
        Host.Step(3);

        // Its width unwrapped and wrapped at 200 (two breakings), then the lines placed in its new height.
        Assert.Equal((readings + 1, breaks + 2, placements + 1), label.LayoutWork);
        Assert.Equal(label.RectTransform.Size.Y, label.Layout.Height, 3);
    }
}
