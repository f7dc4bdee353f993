/*
 * Gives the record reader and writer one type that mixes number widths, enums, structs, arrays,
 * nested lists and optional values. The fields hold what is stored, while ByLabel is left out and
 * rebuilt from entries by the callback after reading.
 */
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Fuzz;

/// <summary>A stored record with a field of every kind the JSON utility keeps, shaped like the game's saves.</summary>
public sealed class FuzzRecord : ISerializationCallbackReceiver
{
    public int version = 1;
    public long stamp;
    public byte level;
    public sbyte offset;
    public ushort count;
    public uint flags;
    public ulong big;
    public short small;
    public float progress;
    public double total;
    public decimal money;
    public bool done;
    public string name = "";
    public FuzzKind kind;
    public FuzzBits bits;
    public Vector2 scroll;
    public Vector3 spot;
    public Vector4 rect;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public AnimationCurve? curve;
    public Keyframe[] keys = [];
    public List<FuzzEntry> entries = [];
    public FuzzEntry[] fixedEntries = [];
    public List<string> tags = [];
    public List<List<int>> grid = [];
    public int? maybe;
    public FuzzEntry? single;
    public FuzzPoint point;

    [NotSerialized] public Dictionary<string, FuzzEntry> ByLabel = [];

    public void OnBeforeSerialize()
    {
    }

    /// <summary>
    /// Null entries and labels are dropped because a dictionary key cannot be null, and the first
    /// of equal labels wins: a, b, a gives two keys, where a plain ToDictionary would throw.
    /// </summary>
    public void OnAfterDeserialize() => ByLabel = entries.Where(e => e?.label is not null).GroupBy(e => e.label).ToDictionary(g => g.Key, g => g.First());
}
