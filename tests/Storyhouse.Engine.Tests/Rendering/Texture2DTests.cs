using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class Texture2DTests
{
    private static Texture2D Uploaded(int size = 256)
    {
        var texture = new Texture2D(size, size);
        texture.TakeChanges(); // as the device does on its first upload
        return texture;
    }

    public static TheoryData<RectInt[], RectInt[]> Marks => new()
    {
        // The overlapping stamps of one stroke go up as their union.
        { [new(10, 10, 20, 20), new(20, 12, 20, 20), new(30, 14, 20, 20)], [new(10, 10, 40, 24)] },
        // Rectangles far apart stay apart: their union would upload mostly untouched texels.
        { [new(0, 0, 10, 10), new(200, 200, 10, 10)], [new(0, 0, 10, 10), new(200, 200, 10, 10)] },
        // A third rectangle that bridges two pending ones takes both in.
        { [new(0, 0, 10, 10), new(20, 0, 10, 10), new(5, 0, 20, 10)], [new(0, 0, 30, 10)] },
        // Clipped to the picture; nothing left of it marks nothing.
        { [new(-5, 250, 10, 10), new(300, 300, 5, 5)], [new(0, 250, 5, 6)] },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void Marked_rectangles_merge_when_their_union_costs_no_more_texels(RectInt[] marks, RectInt[] uploads)
    {
        var texture = Uploaded();
        foreach (var r in marks)
            texture.ApplyRect(r);
        var (all, rects) = texture.TakeChanges();
        Assert.False(all);
        Assert.Equal(uploads.OrderBy(r => r.X), rects.OrderBy(r => r.X));
    }

    [Fact]
    public void Pending_rectangles_covering_the_picture_or_too_many_of_them_go_up_as_the_whole_picture()
    {
        var covered = Uploaded(100);
        covered.ApplyRect(new RectInt(0, 0, 100, 60));
        covered.ApplyRect(new RectInt(0, 60, 100, 40));
        Assert.True(covered.TakeChanges().All);

        var scattered = Uploaded(1000);
        for (var i = 0; i <= Texture2D.MaxPendingRects; i++)
            scattered.ApplyRect(new RectInt(i * 30, (i % 2) * 500, 2, 2));
        Assert.True(scattered.WholePending);
        Assert.True(scattered.TakeChanges().All);
        Assert.False(scattered.WholePending);
    }
}
