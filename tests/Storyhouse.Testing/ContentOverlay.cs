using Storyhouse.Engine.Hosting;

namespace Storyhouse.Testing;

/// <summary>
/// The game's real content seen through a folder of the test's own: every real file is linked in, and the
/// test replaces or adds files (a catalogue of its own, a fixture window) without touching the real ones.
/// Removed with everything in it afterwards.
/// </summary>
public sealed class ContentOverlay : IDisposable
{
    private readonly TempFolder _folder = new();

    public ContentOverlay() => Link(ContentLocator.Find(), _folder.Path);

    public string Root => _folder.Path;

    /// <summary>Writes a content file, replacing the link to the real one if there is one.</summary>
    public void Write(string relativePath, string text)
    {
        var file = Path.Combine(_folder.Path, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (File.Exists(file))
            File.Delete(file); // a link: replace the link, not the real file it points at
        File.WriteAllText(file, text);
    }

    public void Dispose() => _folder.Dispose();

    private static void Link(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            var target = Path.Combine(to, Path.GetFileName(dir));
            Directory.CreateDirectory(target);
            Link(dir, target);
        }
        foreach (var file in Directory.EnumerateFiles(from))
            File.CreateSymbolicLink(Path.Combine(to, Path.GetFileName(file)), file);
    }
}
