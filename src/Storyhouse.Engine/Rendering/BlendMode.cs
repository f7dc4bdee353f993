using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>How a draw's colour mixes with what the target holds.</summary>
public enum BlendMode
{
    /// <summary>Straight alpha over what is there.</summary>
    Alpha,

    /// <summary>Adds colour times alpha: glows and sparkles brighten what is behind them.</summary>
    Additive,

    /// <summary>Multiplies what is there by the colour: shadows, tints.</summary>
    Multiply,

    /// <summary>Colour already multiplied by its alpha (render textures drawn again).</summary>
    Premultiplied,
}
