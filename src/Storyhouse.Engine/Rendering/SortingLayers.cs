namespace Storyhouse.Engine.Rendering;

/// <summary>Named sorting layers, drawn in this order; within a layer renderers sort by their order number.</summary>
public static class SortingLayers
{
    private static readonly string[] s_names = ["Background", "Default", "Foreground", "Effect", "UI"];

    public static IReadOnlyList<string> Names => s_names;

    /// <summary>The draw position of a layer name; unknown names sort as "Default".</summary>
    public static int ValueOf(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return 1;
        var i = Array.IndexOf(s_names, name);
        return i < 0 ? 1 : i;
    }

    public static bool Exists(string name) => Array.IndexOf(s_names, name) >= 0;
}
