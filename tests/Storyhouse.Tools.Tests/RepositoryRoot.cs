namespace Storyhouse.Tools.Tests;

/// <summary>The checkout the tests run from: the first folder above the test binaries holding Storyhouse.slnx.</summary>
public static class RepositoryRoot
{
    public static string Path { get; } = Find();

    public static string Combine(params string[] parts) => System.IO.Path.Combine([Path, .. parts]);

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Storyhouse.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"no Storyhouse.slnx above {AppContext.BaseDirectory}");
    }
}
