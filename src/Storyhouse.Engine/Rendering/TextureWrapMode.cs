/*
 * Lists the wrap modes a Texture can have; Clamp is its default.
 */
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

public enum TextureWrapMode
{
    Clamp,
    Repeat,
}
