using Storyhouse.Engine.Core;

#pragma warning disable IDE1006 // the design's names: target, key

namespace Storyhouse.Game.Modes;

/// <summary>
/// A place a <see cref="GModeDragMove"/> object can be brought to: <see cref="target"/> marks it and
/// <see cref="key"/> is the result key reported when the object arrives there. In content:
/// <c>{ "target": "Stage/Basket", "key": "basket" }</c>.
/// </summary>
public sealed class DragPosition
{
    /// <summary>The place (its position is where the object glides to).</summary>
    public Transform? target;

    /// <summary>The result key of arriving here; empty takes the node's first branch.</summary>
    public string key = "";
}
