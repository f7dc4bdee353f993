/*
 * Gives names to the layer indices that objects store, and turns names into indices and bit masks.
 * One static table of 32 entries serves both directions, with an empty string for each unnamed
 * layer. Mask resolves names through NameToLayer and throws when it gets -1.
 */
namespace Storyhouse.Engine.Core;

/// <summary>The 32 object layers by name. Physics masks and camera culling use them.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int IgnoreCharacter = 8;
    public const int Character = 9;
    public const int Ground = 10;
    public const int Effect = 11;

    private static readonly string[] s_names = BuildNames();

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] : "";

    /// <summary>The layer index of a name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        for (var i = 0; i < s_names.Length; i++)
        {
            // The length check keeps an empty name from matching an unnamed entry; without it, ""
            // would return 3.
            if (s_names[i].Length > 0 && s_names[i] == name)
                return i;
        }
        return -1;
    }

    /// <summary>A bit mask of the named layers; unknown names are an error.</summary>
    public static int Mask(params string[] names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
                throw new ArgumentException($"there is no layer named '{name}'", nameof(names));
            // Each layer sets its own bit: Water (4) and UI (5) give 16 + 32 = 48. No names give
            // 0.
            mask |= 1 << layer;
        }
        return mask;
    }

    public const int Everything = ~0;

    private static string[] BuildNames()
    {
        var names = new string[32];
        // Array elements start as null, and NameToLayer reads their Length.
        Array.Fill(names, "");
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[IgnoreCharacter] = "IgnoreCharacter";
        names[Character] = "Character";
        names[Ground] = "Ground";
        names[Effect] = "Effect";
        return names;
    }
}
