using System.Globalization;
using Storyhouse.Game.Economy;

namespace Storyhouse.StoreKill;

/// <summary>
/// The house record writer's n-th change, a pure function of the seed and n (as <see cref="SkinOperation"/>
/// is): an item of its own ("Kill_n", so every one is written) or a visitor of the catalogue moving in, each
/// through the game's <see cref="RoomDataManager"/>, so every one is the game's own single write of the whole record.
/// </summary>
public readonly record struct RoomOperation(RoomOperationKind Kind, long Number, int Visitor)
{
    public static RoomOperation For(ulong seed, long index)
    {
        var r = Mix(seed ^ ((ulong)index * 0x9E3779B97F4A7C15UL));
        return (r >> 40) % 6 == 0
            ? new(RoomOperationKind.AddVisitor, index, (int)((r >> 8) % 64))
            : new(RoomOperationKind.AddItem, index, 0);
    }

    public void ApplyTo(RoomDataManager house)
    {
        if (Kind == RoomOperationKind.AddItem)
        {
            house.AddItem("Kill_" + Number.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var visitors = RoomSetting.Instance.VisitorConfigs;
        house.AddVisitor(visitors[Visitor % visitors.Count].Key);
    }

    public override string ToString() => Kind == RoomOperationKind.AddItem
        ? $"AddItem Kill_{Number.ToString(CultureInfo.InvariantCulture)}"
        : $"AddVisitor visitor {Visitor.ToString(CultureInfo.InvariantCulture)}";

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
