using System.Globalization;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;
using Storyhouse.Platform;
using Storyhouse.Testing;

namespace Storyhouse.Game.Tests.UI;

/// <summary>
/// The game's content seen through a folder of the test's own: every real file is linked in, and the test
/// adds or replaces windows under "UI/" (fixture windows with the flags a case needs) without touching the
/// real content. A headless host reads it, wired as the game is, with a data folder of its own.
/// </summary>
internal sealed class UIRig : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly TempFolder? _ownData;
    private readonly SettingsStore _store;

    /// <param name="language">The device language.</param>
    /// <param name="dataFolder">A data folder to reuse (a second launch); null makes one for this rig.</param>
    public UIRig(SystemLanguage language = SystemLanguage.English, string? dataFolder = null)
    {
        if (dataFolder is null)
        {
            _ownData = new TempFolder();
            dataFolder = _ownData.Path;
        }
        DataFolder = dataFolder;
        Link(ContentLocator.Find(), _content.Path);
        Host = new HeadlessHost(new HostOptions { ContentRoot = _content.Path, DataFolder = dataFolder });
        _store = SettingsStore.Open(Engine.Storage.DataFolder.SettingsFile(dataFolder));
        GameStart.Configure(Host.Engine, new GameOptions { Language = language, Store = _store });
        Host.Engine.MakeCurrent();
        // Scenes the hook tells apart; registered so the tests need no scene files of their own.
        foreach (var scene in new[] { UIManager.ApplicationSceneName, "Level_Test" })
            Host.Engine.Scenes.Register(scene, _ => { });
        // Plain windows the cases open; a case rewrites one when it needs other flags.
        foreach (var name in new[] { "GamePlay", "MainMenu", "Setting", "Shop", "Skin", "Test" })
            Window(name);
        // A catalogue of one level, played in the registered scene "Level_Test".
        Write("Level/Level_Test.asset", """{ "type": "LevelConfig", "Index": 0 }""");
        Write("Level/TestChapter.asset", """{ "type": "LevelChapterConfig", "ChapterIndex": 0, "Levels": ["Level/Level_Test"] }""");
        Write("Level Setting_B.asset", """{ "type": "LevelSetting", "Chapters": ["Level/TestChapter"] }""");
    }

    public HeadlessHost Host { get; }

    public string DataFolder { get; }

    public UIManager Manager => UIManager.Instance ?? throw new InvalidOperationException("no window manager: call CreateRoot first");

    /// <summary>Makes the window manager as start-up does.</summary>
    public UIManager CreateRoot()
    {
        Host.Engine.MakeCurrent();
        EngineObject.Instantiate(Resources.Load<Prefab>("UI/UIRoot")!);
        return Manager;
    }

    /// <summary>Writes a window prefab "UI/&lt;name&gt;" (replacing the real one) with the given flags and window class.</summary>
    public void Window(string name, int order = 0, bool staticDepth = false, bool includeStatic = false, bool onlySelfClose = false,
        string closeClip = "", string type = nameof(UIWindowBase), string extraComponents = "", string children = "[]")
    {
        var animation = closeClip.Length > 0
            ? $$"""{ "type": "Animation", "clips": ["TestAnim/{{closeClip}}"], "playAutomatically": false },"""
            : "";
        Write($"UI/{name}.prefab", $$"""
            { "name": "{{name}}",
              "components": [
                { "type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] },
                { "type": "Canvas", "SortingOrder": {{order.ToString(CultureInfo.InvariantCulture)}} },
                { "type": "CanvasGroup" },
                {{animation}}
                {{extraComponents}}
                { "type": "{{type}}", "m_Canvas": "", "m_CanvasGroup": "", "m_IsStaticDepth": {{Bool(staticDepth)}},
                  "m_IsIncludeStaticDepth": {{Bool(includeStatic)}}, "m_IsOnlySelfClose": {{Bool(onlySelfClose)}}, "m_CloseClipName": "{{closeClip}}" }
              ],
              "children": {{children}} }
            """);
    }

    /// <summary>A closing clip of <paramref name="seconds"/> that fades the window's group.</summary>
    public void CloseClip(string name, float seconds) => Write($"TestAnim/{name}.anim", $$"""
        { "length": {{seconds.ToString(CultureInfo.InvariantCulture)}},
          "curves": [ { "path": "", "property": "CanvasGroup.Alpha", "keys": [[0, 1], [{{seconds.ToString(CultureInfo.InvariantCulture)}}, 0]] } ] }
        """);

    public void Write(string relativePath, string text)
    {
        var file = Path.Combine(_content.Path, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        if (File.Exists(file))
            File.Delete(file); // a link into the real content: replace the link, not the file it points at
        File.WriteAllText(file, text);
    }

    public void Dispose()
    {
        try
        {
            Host.Dispose();
        }
        finally
        {
            _store.Dispose();
            _content.Dispose();
            _ownData?.Dispose();
        }
    }

    private static string Bool(bool value) => value ? "true" : "false";

    /// <summary>Mirrors <paramref name="from"/> into <paramref name="to"/>: real folders, file links.</summary>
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
