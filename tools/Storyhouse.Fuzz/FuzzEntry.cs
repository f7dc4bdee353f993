/*
 * Nested element of the fuzz records and assets, able to hold another of itself.
 */
using System.Numerics;

namespace Storyhouse.Fuzz;

public sealed class FuzzEntry
{
    public string label = "";
    public Vector2 at;
    public int count;
    public ulong big;
    public short small;
    public decimal money;
    public float? maybe;
    public FuzzEntry? inner;
}
