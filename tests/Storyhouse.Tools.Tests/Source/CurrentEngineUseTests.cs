/*
 * Searches the C# sources under src for reads of the thread's current engine and fails on a file
 * that is not in the allowed list. The list maps a path relative to src, written with forward
 * slashes, to the reason for the exception; the test uses only the paths, and the reasons are for
 * the reader. The list is checked in turn against the disk, so it cannot keep entries for files
 * that are gone.
 */
using System.Text.RegularExpressions;

namespace Storyhouse.Tools.Tests.Source;

/// <summary>
/// Components, systems and game code reach the engine they live in (<c>Engine</c>, <c>Context</c>); only
/// the static entry points below may ask which engine is current on the thread. A component that
/// registers with the thread's engine instead of its own ends up in another test's engine.
/// </summary>
public sealed partial class CurrentEngineUseTests
{
    // File (under src/) and why it may read the thread's engine.
    private static readonly Dictionary<string, string> s_allowed = new()
    {
        ["Storyhouse.Engine/Core/EngineContext.cs"] = "defines it",
        ["Storyhouse.Engine/Core/Time.cs"] = "static facade",
        ["Storyhouse.Engine/Storage/Prefs.cs"] = "static facade",
        ["Storyhouse.Engine/Scenes/SceneManager.cs"] = "static facade",
        ["Storyhouse.Engine/Resources/Resources.cs"] = "static facade",
        ["Storyhouse.Engine/Input/Input.cs"] = "static facade",
        ["Storyhouse.Engine/Input/EventSystem.cs"] = "static facade",
        ["Storyhouse.Engine/Physics/Physics2D.cs"] = "static facade",
        ["Storyhouse.Engine/Core/EngineRandom.cs"] = "static facade",
        ["Storyhouse.Engine/Core/EngineSlot.cs"] = "static facade of the per-engine slots",
        ["Storyhouse.Engine/Core/EngineState.cs"] = "static facade of the per-engine slots",
        ["Storyhouse.Engine/Core/GameObject.cs"] = "new GameObject(name) and the static Find calls",
        ["Storyhouse.Engine/Core/EngineObject.cs"] = "Instantiate(prefab) and components not yet attached",
        ["Storyhouse.Engine/Rendering/Camera.cs"] = "Camera.Main",
        ["Storyhouse.Engine/UI/Canvas.cs"] = "Canvas.ForceUpdateCanvases",
        ["Storyhouse.Engine/Audio/AudioListener.cs"] = "AudioListener.Volume and Pause",
        ["Storyhouse.Engine/Audio/AudioClip.cs"] = "an asset released outside any object",
        ["Storyhouse.Engine/Rendering/Shader.cs"] = "shaders looked up by name outside any object",
        ["Storyhouse.Engine/Story/Graph.cs"] = "a graph started without an owner",
        ["Storyhouse.Engine/Content/ContentValidator.cs"] = "makes its own engine and restores the caller's",
        ["Storyhouse.Game/Tools/ContentCheckEngine.cs"] = "makes its own engine for the content checks and restores the caller's",
    };

    /// <summary>
    /// The closing word boundary keeps longer member names that merely begin with Current from
    /// matching. This is a search of plain text, so a mention in a comment or a string counts as a
    /// use too.
    /// </summary>
    [GeneratedRegex(@"EngineContext\.(Current|CurrentOrNull)\b")]
    private static partial Regex CurrentEngine();

    [Fact]
    public void Only_static_entry_points_read_the_thread_s_current_engine()
    {
        var src = RepositoryRoot.Combine("src");
        // Build folders are skipped, since generated sources there are not ours to change. Paths
        // are made relative and given forward slashes before the lookup, so that
        // Storyhouse.Engine\Core\Time.cs on Windows finds its key. Sorting keeps the failure
        // message the same from run to run.
        var offenders = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(f => Path.GetRelativePath(src, f).Replace('\\', '/'))
            .Where(f => !s_allowed.ContainsKey(f) && CurrentEngine().IsMatch(File.ReadAllText(Path.Combine(src, f))))
            .Order()
            .ToList();

        Assert.True(offenders.Count == 0,
            "These files read EngineContext.Current: use the object's own Engine, or a facade (Prefs, Time, EngineSlot, EngineState):\n"
            + string.Join("\n", offenders));
        // A file that moves must take its key along: the old path fails here, and the new one is
        // an offender above if it still reads the engine.
        foreach (var file in s_allowed.Keys)
            Assert.True(File.Exists(Path.Combine(src, file)), $"{file} is allowed but no longer exists: drop it from the list");
    }
}
