/*
 * Checks a content folder file by file and returns the faults found, or an empty list. Validate
 * lists the files and passes each to ValidateFile, which reports at most one fault: a load that
 * gave nothing, an exception, or the first error logged while loading.
 */
using System.Text.Json;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Hosting;

namespace Storyhouse.Engine.Content;

/// <summary>
/// Loads every file of a content folder the way the game would (scenes, prefabs, data assets, pictures,
/// clips, anything a loader is registered for; other JSON is parsed) and reports every fault with file,
/// JSON location and reason. Each file is loaded in a fresh engine so one fault does not hide another.
/// </summary>
public static class ContentValidator
{
    private static readonly HashSet<string> s_ignored = [".md", ".sfx", ".txt", ".ttf", ".otf", ".vs", ".fs", ".glsl"];

    public static IReadOnlyList<ContentFault> Validate(string folder)
    {
        var root = Path.GetFullPath(folder);
        var faults = new List<ContentFault>();
        if (!Directory.Exists(root))
        {
            faults.Add(new ContentFault(folder, "-", "no such folder"));
            return faults;
        }

        // The caller's engine context is made current again in the finally block, even when an
        // exception escapes the loop.
        var previous = EngineContext.CurrentOrNull;
        try
        {
            // Ordinal sorting keeps the report's order independent of the file system and the
            // culture.
            foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var fault = ValidateFile(root, file);
                if (fault is not null)
                    faults.Add(fault.Value);
            }
        }
        finally
        {
            previous?.MakeCurrent();
        }
        return faults;
    }

    private static ContentFault? ValidateFile(string root, string file)
    {
        var ext = Path.GetExtension(file).ToLowerInvariant();
        // Faults show the path from the root's parent, while loading uses one from the root
        // without extension: for root "/game/Content", "Content/ui/a.json" against "ui/a".
        var relative = Path.GetRelativePath(Path.GetDirectoryName(root) ?? root, file).Replace('\\', '/');
        if (s_ignored.Contains(ext) || Path.GetFileName(file).StartsWith('.'))
            return null;

        using var capture = new LogCapture();
        using var host = new HeadlessHost(contentRoot: root);
        try
        {
            var resources = host.Engine.Resources;
            var resourcePath = Path.GetRelativePath(root, file).Replace('\\', '/');
            resourcePath = resourcePath[..^Path.GetExtension(resourcePath).Length];
            if (ext == ".json")
            {
                // Parsed only to raise its faults. Control then goes on, so a loader registered
                // for .json would still run.
                using var doc = PrefabParser.ParseDocument(File.ReadAllText(file), relative);
            }
            var loader = resources.Loaders.FirstOrDefault(l => string.Equals(l.Extension, ext, StringComparison.OrdinalIgnoreCase));
            if (loader is null)
                return null;
            if (resources.Load(resourcePath, loader.AssetType) is null)
                return new ContentFault(relative, "$", "could not be loaded");
            // A load can return an asset and still have logged an error, so the log is searched
            // too. With no error line the default entry has a null Message.
            var error = capture.Lines.FirstOrDefault(l => l.Level == LogLevel.Error);
            return error.Message is null ? null : new ContentFault(relative, "$", error.Message);
        }
        catch (ContentException e)
        {
            return new ContentFault(e.File, e.Location, e.Reason);
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException or FormatException or ArgumentException or InvalidOperationException)
        {
            return new ContentFault(relative, "$", e.Message);
        }
    }
}
