using Storyhouse.Engine.Hosting;

namespace Storyhouse.Testing;

/// <summary>
/// A content folder of the test's own, empty until the test writes files into it, with a headless host
/// reading from it. Everything is removed afterwards. Use it instead of pointing a host at a shared folder
/// (the system's temporary folder holds other programs' files, which the validator would read).
/// </summary>
public sealed class TestContent : IDisposable
{
    /// <summary>A content folder that does not exist: for hosts whose tests build everything in code.</summary>
    public static readonly string None = Path.Combine(AppContext.BaseDirectory, "no-content-here");

    private readonly TempFolder _folder = new();

    public TestContent(float frameDelta = 1f / 60f) => Host = new HeadlessHost(_folder.Path, frameDelta);

    public TestContent(HostOptions options) => Host = new HeadlessHost(options with { ContentRoot = _folder.Path });

    public HeadlessHost Host { get; }

    public string Root => _folder.Path;

    /// <summary>The full path of a content file.</summary>
    public string File(string relativePath) => Path.Combine(_folder.Path, relativePath);

    public void Write(string relativePath, string text)
    {
        var file = File(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllText(file, text);
    }

    public void Write(string relativePath, byte[] bytes)
    {
        var file = File(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        System.IO.File.WriteAllBytes(file, bytes);
    }

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }
}
