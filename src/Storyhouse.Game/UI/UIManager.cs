using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.Scenes;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Flow;
using Storyhouse.Game.Localization;
using Storyhouse.Platform;

#pragma warning disable IDE1006 // the design's names: IPHONEX_OFFSET

namespace Storyhouse.Game.UI;

/// <summary>
/// The one owner of every open window. It lives on the root object "UI/UIRoot" (a screen canvas at the
/// 1080 x 1920 reference size, the window root 107 units below its top, a second root for overlays) that
/// start-up creates once; it survives every scene load and makes itself the engine's <see cref="Instance"/>.
/// <para>
/// Windows load from "UI/" + their <see cref="EUIName"/>, open under <see cref="m_RootWindow"/> on top of
/// the others and stay in <see cref="List_Window"/> (oldest first) until they close. After every scene load
/// the manager releases unused assets, starts the background music and swaps the windows by scene: the
/// launch screen for "ApplicationScene", the pending return-to-menu callback for "HouseScene", the in-level
/// HUD for any other scene. Esc presses the back button of the topmost window that takes input.
/// </para>
/// </summary>
public sealed partial class UIManager : Behaviour
{
    /// <summary>The window root's top edge lies this many canvas units below the canvas's top.</summary>
    public const float IPHONEX_OFFSET = -107f;

    /// <summary>The share picture, in the data folder.</summary>
    public const string ShareIconFile = "_ShareIcon.png";

    /// <summary>The picture resource the share picture is made from.</summary>
    public const string ShareIconResource = "ShareIcon";

    /// <summary>Where a shared message sends people: the game's store page.</summary>
    public const string StoreLink = "https://storyhouse.example/play";

    public const string ApplicationSceneName = "ApplicationScene";
    public const string HouseSceneName = "HouseScene";
    public const string PlayerInfoResource = "UI/Unit/PlayerInfo";

    public Canvas? m_Canvas;
    public Camera? m_Camera;
    public RectTransform? m_CanvasRect;
    public RectTransform? m_RootWindow;
    public RectTransform? m_RootOther;

    /// <summary>Marks where the cross-promotion view goes.</summary>
    public RectTransform? m_CrossPromoView;

    /// <summary>The Chinese edition's marker; kept, not used.</summary>
    public RectTransform? m_CrossPromoViewCN;

    public GameObject? Root_FPS;
    public GameObject? Root_XHead;
    public EventTrigger? m_EventTrigger;

    /// <summary>Open windows, oldest first; the last is the top window.</summary>
    [NotSerialized]
    public readonly List<UIWindowBase> List_Window = [];

    /// <summary>Run once when the house scene has loaded after <see cref="ReturnMainMenu"/>.</summary>
    [NotSerialized]
    public Action? OnGameSceneLoaded;

    private SequenceHandle? _loginTrack;
    private bool _owner;

    /// <summary>The engine's window manager; null before "UI/UIRoot" exists.</summary>
    public static UIManager? Instance => EngineSlot<UIManager>.Value is { IsDestroyed: false } m ? m : null;

    /// <summary>True on a screen of 7 inches or more across.</summary>
    public bool IsPad { get; private set; }

    /// <summary>
    /// The house scene's open mode by its name ("None", "Normal", "Money", "Visitor"), asked by
    /// <see cref="RoomSceneOpenUI"/>. The house scene's manager answers it; unanswered reads "None".
    /// </summary>
    [NotSerialized]
    public Func<string?>? HouseOpenMode { get; set; }

    /// <summary>Whether the social SDK has finished starting; the login event waits for it. Unset: it never has.</summary>
    [NotSerialized]
    public Func<bool>? SocialSdkInitialized { get; set; }

    /// <summary>Sends the login event to the attribution service once the social SDK is up.</summary>
    [NotSerialized]
    public Action? TrackLogin { get; set; }

    protected override void Awake()
    {
        if (!PersistentManager.Claim(this))
        {
            Log.Info("UIManager: a window manager exists already; the second UIRoot removes itself");
            return;
        }
        _owner = true;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;

        m_Canvas ??= GetComponent<Canvas>();
        m_CanvasRect ??= GetComponent<RectTransform>();
        IsPad = IsPadScreen(Engine.Screen.Width, Engine.Screen.Height, Engine.Screen.Dpi);
        Root_XHead?.SetActive(GameSetting.TestIphoneXUI);
        if (m_RootWindow is not null)
        {
            m_RootWindow.OffsetMax = new Vector2(0f, IPHONEX_OFFSET);
            if (m_RootOther is not null)
                m_RootOther.OffsetMax = m_RootWindow.OffsetMax;
        }
        Root_FPS?.SetActive(GameSetting.ShowFPS);
    }

    protected override void OnDestroy()
    {
        if (!_owner)
            return;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        Engine.Slots.Clear(this);
    }

    protected override void Update()
    {
        if (_owner && Engine.Input.GetKeyDown(Key.Escape))
            PressBack();
    }

    /// <summary>A 7-inch diagonal or more is a tablet.</summary>
    public static bool IsPadScreen(int width, int height, float dpi) =>
        dpi > 0f && MathF.Sqrt((float)width * width + (float)height * height) / dpi >= 7f;

    /// <summary>
    /// Opens the window <paramref name="name"/> on top of the others and runs <paramref name="openEvent"/>
    /// with it at once (its depth is set by then). A window that cannot be made (no prefab, a broken one,
    /// or one without the class <typeparamref name="T"/>) is logged with its fault and nothing opens.
    /// </summary>
    public T? OpenWindow<T>(EUIName name, Action<T>? openEvent = null) where T : UIWindowBase
    {
        var path = "UI/" + name;
        if (m_RootWindow is null)
        {
            Log.Error($"UIManager: cannot open window {name}: UIRoot has no window root");
            return null;
        }
        GameObject go;
        try
        {
            var prefab = Engine.Resources.Load<Prefab>(path);
            if (prefab is null)
            {
                Log.Error($"UIManager: cannot open window {name}: there is no prefab \"{path}\"");
                return null;
            }
            go = Instantiate(prefab, m_RootWindow.Transform);
        }
        catch (ContentException e)
        {
            Log.Error($"UIManager: cannot open window {name}: {e.Message}");
            return null;
        }
        go.Name = name.ToString();
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.SetAsLastSibling();
        var window = go.GetComponent<T>();
        if (window is null)
        {
            Log.Error($"UIManager: cannot open window {name}: the root of \"{path}\" has no {typeof(T).Name}");
            Destroy(go);
            go.SetActive(false);
            return null;
        }
        List_Window.Add(window);
        openEvent?.Invoke(window);
        return window;
    }

    /// <summary>The oldest open window named <paramref name="name"/>; null when none is open (or it is not a <typeparamref name="T"/>).</summary>
    public T? GetOpenWindow<T>(EUIName name) where T : UIWindowBase
    {
        var wanted = name.ToString();
        foreach (var window in List_Window)
        {
            if (!window.IsAlive() || window.GameObject.Name != wanted)
                continue;
            if (window is T typed)
                return typed;
            Log.Error($"UIManager: the open window {name} is a {window.GetType().Name}, not a {typeof(T).Name}");
            return null;
        }
        return null;
    }

    /// <summary>Closes the oldest open window named <paramref name="name"/>; nothing when none is open.</summary>
    public void CloseWindow<T>(EUIName name) where T : UIWindowBase => GetOpenWindow<T>(name)?.Close();

    public void RemoveWindow(UIWindowBase win) => List_Window.Remove(win);

    /// <summary>
    /// The depth a new window builds on: 0 with no window open; with <paramref name="includeStaticDepth"/> the
    /// highest order of all (not below 0); otherwise the order of the topmost window that is not static-depth.
    /// </summary>
    public int GetCurrentWindowDepth(bool includeStaticDepth)
    {
        if (includeStaticDepth)
        {
            var highest = 0;
            foreach (var window in List_Window)
            {
                if (window.IsAlive())
                    highest = Math.Max(highest, window.Depth);
            }
            return highest;
        }
        for (var i = List_Window.Count - 1; i >= 0; i--)
        {
            var window = List_Window[i];
            if (window.IsAlive() && !window.IsStaticDepth)
                return window.Depth;
        }
        return 0;
    }

    /// <summary>True when the top (last opened) window is <paramref name="win"/>.</summary>
    public bool CheckTopWindow(EUIName win)
    {
        for (var i = List_Window.Count - 1; i >= 0; i--)
        {
            var window = List_Window[i];
            if (!window.IsAlive())
                continue;
            return Enum.TryParse<EUIName>(window.GameObject.Name, out var top) && top == win;
        }
        return false;
    }

    /// <summary>
    /// Closes every open window except the consent reminder ("GDPRTips") and windows that only close
    /// themselves; each one asked to close leaves the list, whatever its own close does.
    /// </summary>
    public void CloseAllWindow()
    {
        var windows = List_Window.ToArray();
        foreach (var window in windows)
        {
            if (!window.IsAlive())
            {
                List_Window.Remove(window);
                continue;
            }
            if (window.GameObject.Name == nameof(EUIName.GDPRTips) || window.IsOnlySelfClose)
                continue;
            window.Close();
            List_Window.Remove(window);
        }
    }

    /// <summary>Shows or hides (by alpha) every open window; they stay open.</summary>
    public void ActiveAllWindow(bool active)
    {
        foreach (var window in List_Window.ToArray())
        {
            if (window.IsAlive())
                window.Active(active);
        }
    }

    public void LogWinCount() => Log.Info("---> Log Win Count: " + List_Window.Count);

    /// <summary>Loads the house scene through the preloading window; <paramref name="onGameSceneLoaded"/> runs once it has loaded.</summary>
    public void ReturnMainMenu(Action? onGameSceneLoaded)
    {
        OnGameSceneLoaded = onGameSceneLoaded;
        // The preloading window picks its load in the open callback, before its first frame.
        OpenWindow<UIPreloading>(EUIName.Preloading, preloading => preloading.OpenMainScene());
    }

    /// <summary>
    /// Closes every window and opens the one the house scene's open mode asks for; a window the content does
    /// not have is said in the log and the house shows without it.
    /// </summary>
    public static void RoomSceneOpenUI()
    {
        if (Instance is not { } manager)
            return;
        manager.CloseAllWindow();
        if (WindowForHouseMode(manager.HouseOpenMode?.Invoke() ?? "None") is not { } window)
            return;
        if (!manager.Engine.Resources.Exists("UI/" + window, typeof(Prefab)))
        {
            Log.Info($"House: the window {window} is not in the content; the house shows without it");
            return;
        }
        manager.OpenWindow<UIWindowBase>(window);
    }

    /// <summary>The window of a house open mode: None the main menu, Normal the house screen, Money and Visitor their views.</summary>
    public static EUIName? WindowForHouseMode(string? mode) => mode switch
    {
        "None" => EUIName.MainMenu,
        "Normal" => EUIName.Room,
        "Money" => EUIName.RoomMoney,
        "Visitor" => EUIName.RoomVisitor,
        _ => null,
    };

    /// <summary>Shows a one-line tip that goes away by itself; <paramref name="txt"/> is already translated.</summary>
    public UIFloatingTips? CreatFloatingTips(string txt) =>
        OpenWindow<UIFloatingTips>(EUIName.FloatingTips, tips => tips.Open(txt));

    /// <summary>Makes the coin counter widget under <paramref name="parent"/>; null (logged) when it cannot be made.</summary>
    public static PlayerInfoItem? CreatPlayerInfoItem(Transform parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        try
        {
            var prefab = Resources.Load<Prefab>(PlayerInfoResource);
            if (prefab is null)
            {
                Log.Error($"UIManager: there is no prefab \"{PlayerInfoResource}\" for the coin counter");
                return null;
            }
            var item = Instantiate(prefab, parent).GetComponent<PlayerInfoItem>();
            if (item is null)
                Log.Error($"UIManager: \"{PlayerInfoResource}\" has no PlayerInfoItem");
            return item;
        }
        catch (ContentException e)
        {
            Log.Error($"UIManager: the coin counter cannot be made: {e.Message}");
            return null;
        }
    }

    /// <summary>Shares the game: the share text, the store link and the share picture (made once in the data folder).</summary>
    public static void GameShare() => Instance?.Share();

    private void Share()
    {
        var picture = SharePicture();
        var format = LocalizationSetting.Instance.GetString("1005");
        string text;
        try
        {
            text = string.Format(System.Globalization.CultureInfo.InvariantCulture, format, 0);
        }
        catch (FormatException)
        {
            Log.Warning($"UIManager: the share text \"{format}\" is not a format; it is shared as it stands");
            text = format;
        }
        ShareSheet.Current.Share(text, StoreLink, picture);
    }

    /// <summary>The share picture's path, written from the "ShareIcon" picture when missing; null when it cannot be had.</summary>
    private string? SharePicture()
    {
        if (Engine.App.DataFolder is null)
            return null;
        var path = Engine.App.PathInDataFolder(ShareIconFile);
        if (File.Exists(path))
            return path;
        try
        {
            var texture = Engine.Resources.Load<Texture2D>(ShareIconResource);
            if (texture is null)
            {
                Log.Warning($"UIManager: no picture \"{ShareIconResource}\" to share");
                return null;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, texture.Pixels.EncodePng());
            File.Move(temp, path, overwrite: true);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentException)
        {
            Log.Warning($"UIManager: the share picture {path} cannot be written ({e.Message}); sharing without it");
            return null;
        }
    }

    /// <summary>Sends the login event once the social SDK has started; a second call replaces a wait under way.</summary>
    public void LoginEventTrack()
    {
        StopSequence(_loginTrack);
        _loginTrack = StartSequence(TrackLoginWhenSocialReady());
    }

    private IEnumerator TrackLoginWhenSocialReady()
    {
        Log.Info("===Wait FB Init");
        yield return new WaitUntil(() => SocialSdkInitialized?.Invoke() ?? false);
        Log.Info("===Finish FB Init Track Login");
        TrackLogin?.Invoke();
    }

    /// <summary>Fits the window root to a screen rectangle (the device's safe area) by its anchors.</summary>
    public void ApplySafeArea(RectF r)
    {
        if (m_RootWindow is null)
            return;
        var (w, h) = ((float)Engine.Screen.Width, (float)Engine.Screen.Height);
        m_RootWindow.AnchorMin = new Vector2(r.X / w, r.Y / h);
        m_RootWindow.AnchorMax = new Vector2((r.X + r.Width) / w, (r.Y + r.Height) / h);
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "===New safe area applied to {0}: x={1}, y={2}, w={3}, h={4} on full extents w={5}, h={6}",
            Name, r.X, r.Y, r.Width, r.Height, Engine.Screen.Width, Engine.Screen.Height));
    }

    /// <summary>
    /// Presses the back button of the topmost window that takes input (the tips and hidden windows let it
    /// through); a window without one keeps the press. True when a button was pressed.
    /// </summary>
    public bool PressBack()
    {
        var order = List_Window.Where(w => w.IsAlive() && w.GameObject.ActiveInHierarchy)
            .Select((w, i) => (Window: w, Index: i))
            .OrderByDescending(p => p.Window.Depth).ThenByDescending(p => p.Index);
        foreach (var (window, _) in order)
        {
            if (window.IsClosing || window.m_CanvasGroup is { } group && (!group.BlocksRaycasts || group.Alpha <= 0f))
                continue;
            var back = window.GetComponentsInChildren<BackKeyButton>().FirstOrDefault(b => b.CanPress);
            return back?.Press() ?? false;
        }
        return false;
    }

    private void OnSceneLoaded(Scene scene)
    {
        Engine.Resources.UnloadUnusedAssets();
        Common.PlayBackground("Common:BG");
        switch (scene.Name)
        {
            case ApplicationSceneName:
                CloseAllWindow();
                OpenWindow<UILaunchLoading>(EUIName.LaunchLoading);
                break;
            case HouseSceneName:
                var callback = OnGameSceneLoaded;
                OnGameSceneLoaded = null;
                callback?.Invoke();
                break;
            default:
                CloseAllWindow();
                OpenWindow<UIWindowBase>(EUIName.GamePlay);
                break;
        }
        Log.Info("========UI OnScene Loaded");
    }
}
