/*
 * Checks how DataFolder.Resolve picks the data folder from an override, a platform, a lookup for
 * environment variables and two base folders. The Resolve helper passes all of these in
 * explicitly, so the Linux, FreeBSD, macOS and Windows rules can be tried on one machine whatever
 * its own environment holds. Only the last test uses the short form, which works from the real
 * surroundings.
 */
using System.Runtime.InteropServices;
using Storyhouse.Engine.Storage;

namespace Storyhouse.Engine.Tests.Storage;

public sealed class DataFolderTests
{
    private const string Home = "/home/ann";
    private const string WindowsLocal = @"C:\Users\ann\AppData\Local";

    /// <summary>
    /// Attribute arguments must be compile-time constants, which OSPlatform values are not, so the
    /// theories pass text. An unknown name throws instead of being tested under the wrong rule.
    /// </summary>
    private static OSPlatform Platform(string name) => name switch
    {
        "linux" => OSPlatform.Linux,
        "windows" => OSPlatform.Windows,
        "macos" => OSPlatform.OSX,
        "freebsd" => OSPlatform.FreeBSD,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// The lookup answers only for XDG_DATA_HOME; a rule that asks for another variable sees it as
    /// unset.
    /// </summary>
    private static string Resolve(string? overrideDir, string platform, string? xdg, string home = Home, string local = WindowsLocal) =>
        DataFolder.Resolve(overrideDir, Platform(platform), name => name == "XDG_DATA_HOME" ? xdg : null, home, local);

    [Theory]
    [InlineData("linux", "/data/xdg", "/data/xdg/storyhouse")]
    [InlineData("linux", null, "/home/ann/.local/share/storyhouse")]
    [InlineData("linux", "", "/home/ann/.local/share/storyhouse")]
    [InlineData("linux", "relative/xdg", "/home/ann/.local/share/storyhouse")]
    [InlineData("freebsd", "/data/xdg", "/data/xdg/storyhouse")]
    [InlineData("macos", "/data/xdg", "/home/ann/Library/Application Support/Storyhouse")]
    public void Without_an_override_the_platform_rule_decides(string platform, string? xdg, string expected)
    {
        // Turning the slashes on both sides into the running system's separator lets the same
        // expectations hold on Windows and elsewhere.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), Resolve(null, platform, xdg).Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Windows_uses_the_local_application_data_folder()
    {
        Assert.Equal(Path.Combine(WindowsLocal, "Storyhouse"), Resolve(null, "windows", "/data/xdg"));
        // With no local folder given, the path is built from the home folder instead.
        Assert.Equal(Path.Combine(@"C:\Users\ann", "AppData", "Local", "Storyhouse"), Resolve(null, "windows", null, home: @"C:\Users\ann", local: ""));
    }

    [Theory]
    [InlineData("linux")]
    [InlineData("windows")]
    [InlineData("macos")]
    public void An_override_wins_everywhere_and_is_made_absolute(string platform)
    {
        // Built from the temp folder because what counts as absolute depends on the running
        // system.
        var absolute = Path.Combine(Path.GetTempPath(), "elsewhere");
        Assert.Equal(absolute, Resolve(absolute, platform, "/data/xdg"));
        Assert.Equal(Path.GetFullPath("relative-data"), Resolve("relative-data", platform, "/data/xdg"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void An_empty_override_is_refused(string overrideDir)
    {
        var error = Assert.Throws<ArgumentException>(() => Resolve(overrideDir, "linux", null));
        Assert.Contains("empty", error.Message);
    }

    [Fact]
    public void Without_a_home_folder_the_error_says_how_to_go_on()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Resolve(null, "linux", null, home: ""));
        Assert.Contains("--data-dir", error.Message);
        // An absolute XDG_DATA_HOME settles the answer alone, so an empty home is no error here.
        Assert.Equal("/data/xdg/storyhouse", Resolve(null, "linux", "/data/xdg", home: "").Replace('\\', '/'));
    }

    [Fact]
    public void The_files_are_named_inside_the_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sh");
        Assert.Equal(Path.Combine(folder, "settings.db"), DataFolder.SettingsFile(folder));
        Assert.Equal(Path.Combine(folder, "storyhouse.log"), DataFolder.LogFile(folder));
    }

    [Fact]
    public void The_real_environment_gives_an_absolute_folder()
    {
        Assert.True(Path.IsPathFullyQualified(DataFolder.Resolve(null)));
    }
}
