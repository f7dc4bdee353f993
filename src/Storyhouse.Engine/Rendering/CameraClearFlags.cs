using System.Numerics;
using Storyhouse.Engine.Core;

namespace Storyhouse.Engine.Rendering;

public enum CameraClearFlags
{
    SolidColor,
    /// <summary>Draws over what earlier cameras drew.</summary>
    Nothing,
}
