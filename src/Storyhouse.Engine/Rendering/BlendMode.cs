using System.Numerics;

namespace Storyhouse.Engine.Rendering;

public enum BlendMode
{
    /// <summary>Straight alpha over what is there.</summary>
    Alpha,
    Additive,
    Multiply,
    Premultiplied,
}
