/*
 * Derives a store operation by hashing the seed with its index, and plays it in two ways: one
 * ApplyTo makes the real call on a SettingsStore, the other predicts the resulting contents in a
 * dictionary. A new kind needs a case in both, or store and prediction drift apart. Changing Mix
 * or a range in For changes the run that a given seed stands for.
 */
using System.Globalization;
using Storyhouse.Engine.Storage;

namespace Storyhouse.StoreKill;

/// <summary>
/// The writer's n-th operation, a pure function of the seed and n, so the driver knows what each
/// acknowledged number wrote without being told.
/// </summary>
public readonly record struct StoreOperation(StoreOperationKind Kind, string Key, string Value)
{
    public const int KeyCount = 24;

    public static StoreOperation For(ulong seed, long index)
    {
        var r = Mix(seed ^ ((ulong)index * 0x9E3779B97F4A7C15UL));
        // Keys run from k0 to k23, few enough that operations keep overwriting and deleting each
        // other's entries.
        var key = "k" + (r % KeyCount).ToString(CultureInfo.InvariantCulture);
        var pick = (r >> 8) % 100;
        // The index goes into each value set, so index 7 writes 7, "7:" plus filler, or 7.5, and a
        // surviving value shows which operation wrote it.
        var number = index.ToString(CultureInfo.InvariantCulture);
        // The bounds are cumulative percentages: a pick of 64 sets a string, 65 a float, and only
        // 98 and 99 clear the store.
        return pick switch
        {
            < 45 => new(StoreOperationKind.SetInt, key, number),
            // Long strings spill over several pages, so the log grows and checkpoints move many pages.
            < 65 => new(StoreOperationKind.SetString, key, number + ":" + new string((char)('a' + (int)(r >> 20) % 26), (int)((r >> 32) % 3000))),
            < 80 => new(StoreOperationKind.SetFloat, key, number + ".5"),
            < 90 => new(StoreOperationKind.DeleteKey, key, ""),
            < 98 => new(StoreOperationKind.Save, "", ""),
            _ => new(StoreOperationKind.DeleteAll, "", ""),
        };
    }

    public void ApplyTo(SettingsStore store)
    {
        switch (Kind)
        {
            case StoreOperationKind.SetInt:
                // Value is the index as text, so an index above int.MaxValue makes this parse
                // throw.
                store.SetInt(Key, int.Parse(Value, CultureInfo.InvariantCulture));
                break;
            case StoreOperationKind.SetString:
                store.SetString(Key, Value);
                break;
            case StoreOperationKind.SetFloat:
                store.SetFloat(Key, float.Parse(Value, CultureInfo.InvariantCulture));
                break;
            case StoreOperationKind.DeleteKey:
                store.DeleteKey(Key);
                break;
            case StoreOperationKind.Save:
                store.Save();
                break;
            case StoreOperationKind.DeleteAll:
                store.DeleteAll();
                break;
        }
    }

    /// <summary>What the store must hold after this operation, given what it held before.</summary>
    public void ApplyTo(Dictionary<string, (StoreOperationKind Kind, string Value)> model)
    {
        // Save has no case because it leaves the expected contents as they were.
        switch (Kind)
        {
            case StoreOperationKind.SetInt or StoreOperationKind.SetString or StoreOperationKind.SetFloat:
                // The kind is stored with the text, so setting a key again with another type
                // replaces both.
                model[Key] = (Kind, Value);
                break;
            case StoreOperationKind.DeleteKey:
                model.Remove(Key);
                break;
            case StoreOperationKind.DeleteAll:
                model.Clear();
                break;
        }
    }

    public override string ToString() => Kind switch
    {
        StoreOperationKind.Save or StoreOperationKind.DeleteAll => Kind.ToString(),
        StoreOperationKind.DeleteKey => $"DeleteKey({Key})",
        _ => $"{Kind}({Key}, {(Value.Length > 24 ? Value[..24] + "..." : Value)})",
    };

    private static ulong Mix(ulong z)
    {
        // Without this addition an input of 0, as from seed 0 and index 0, would come out as 0.
        z += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
