/*
 * Names two texture filters; Bilinear, being zero, is the default value.
 */
using Storyhouse.Engine.Resources;

namespace Storyhouse.Engine.Rendering;

public enum FilterMode
{
    Bilinear,
    Point,
}
