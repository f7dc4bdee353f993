using System.Numerics;

namespace Storyhouse.Engine.Rendering;

/// <summary>How a draw uses the stencil: sprite masks write it, masked sprites test it.</summary>
public enum StencilMode
{
    None,
    /// <summary>Writes the mask's shape (where texels are opaque enough) and draws no colour.</summary>
    WriteMask,
    VisibleInsideMask,
    VisibleOutsideMask,
    /// <summary>Takes a mask's shape away again (the end of its sorting range) and draws no colour.</summary>
    EraseMask,
}
