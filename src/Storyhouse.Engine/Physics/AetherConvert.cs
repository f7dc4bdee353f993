using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Storyhouse.Engine.Physics;

/// <summary>Aether has its own vector type; these keep the crossings short.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);

    public static System.Numerics.Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
