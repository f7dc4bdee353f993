namespace Storyhouse.Engine.Skeletons;

/// <summary>The draw order over time: each key holds the slot indices back to front, or null for the setup order.</summary>
internal sealed class DrawOrderTimeline(float[] times, int[]?[] orders) : SkeletonTimeline(times)
{
    public void Apply(Skeleton skeleton, float time)
    {
        var key = KeyAt(time);
        if (key < 0)
            return;
        var order = orders[key];
        var drawOrder = skeleton.DrawOrderArray;
        if (order is null)
        {
            skeleton.ResetDrawOrder();
            return;
        }
        var slots = skeleton.SlotArray;
        for (var i = 0; i < order.Length; i++)
            drawOrder[i] = slots[order[i]];
    }
}
