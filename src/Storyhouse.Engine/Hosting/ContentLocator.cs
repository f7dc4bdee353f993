namespace Storyhouse.Engine.Hosting;

/// <summary>Finds the game's content folder: beside the program, or in the source tree above it.</summary>
public static class ContentLocator
{
    public static string Find(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        for (var d = dir; d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(candidate) && (File.Exists(Path.Combine(d.FullName, "Storyhouse.slnx")) || d == dir))
                return candidate;
        }
        return Path.Combine(dir.FullName, "content");
    }

    /// <summary>
    /// The folders <see cref="Find"/> tries, in order: "content" beside the program, then the "content" of
    /// each source tree (a folder holding Storyhouse.slnx) above it.
    /// </summary>
    public static IReadOnlyList<string> Candidates(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory);
        var list = new List<string> { Path.Combine(dir.FullName, "content") };
        for (var d = dir.Parent; d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Storyhouse.slnx")))
                list.Add(Path.Combine(d.FullName, "content"));
        }
        return list;
    }

    /// <summary>The repository root (the folder holding Storyhouse.slnx) above a start folder.</summary>
    public static string? FindRepositoryRoot(string? start = null)
    {
        for (var d = new DirectoryInfo(start ?? AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Storyhouse.slnx")))
                return d.FullName;
        }
        return null;
    }
}
