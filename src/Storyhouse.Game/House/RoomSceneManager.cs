using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Scenes;
using Storyhouse.Engine.Storage;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Economy;
using Storyhouse.Game.UI;

#pragma warning disable IDE1006 // the design's names: POS_Y_MAIN, CAMERA_SIZE_PRE, m_Camera, ...

namespace Storyhouse.Game.House;

/// <summary>
/// The house scene's controller: the wide side view of the house behind the main menu. It shows which areas
/// are locked and which items and visitors are present, frames the main camera for each open mode, lets the
/// camera drift from one end of the house to the other under the main menu, and plays a presentation on
/// the first visit. Until the level that opens the house is won it shows a closed pre view that neither
/// drifts nor pans.
/// <para>
/// When it is created (<see cref="SuperAwake"/>) it registers itself, hides the income view, collects the
/// areas and their item units (sorted by rank), shows each unit as ownership says, and enters the open
/// mode the opener set (<see cref="SetSceneOpenState"/>), which opens that mode's window. The areas then
/// show their locks and visitors in their own first frame. When the scene unloads the hand-over values go
/// back to mode None, no next level and no area to open.
/// </para>
/// </summary>
public sealed class RoomSceneManager : PBase
{
    /// <summary>How the house opens: under the main menu, the house screen, the income view or the visitor screen.</summary>
    public enum EOpenMode
    {
        None = 0,
        Normal = 1,
        Money = 2,
        Visitor = 3,
    }

    public const float POS_Y_MAIN = 4.6f;
    public const float POS_Y_ROOM = 2.3f;
    public const float CAMERA_SIZE_PRE = 5f;
    public const float CAMERA_SIZE_DEFAULT = 10f;
    public const float CAMERA_SIZE_MONEY = 5f;
    public const float CAMERA_DEPTH_Z = -20f;

    /// <summary>The index of the level whose completion opens the house (the fifth level).</summary>
    public const int LevelOpenRoom = 4;

    /// <summary>The first-visit flag in the profile: 1 once the presentation was shown.</summary>
    public const string FirstShowKey = "_FirstShowMuseum_";

    public const string RoomShowEffect = "Particles/RoomShow";

    /// <summary>Seconds an appear effect lives.</summary>
    public const float RoomShowLifetime = 2f;

    /// <summary>World units the view moves for one notch of the mouse wheel.</summary>
    public const float WheelStep = 1.2f;

    /// <summary>Fraction of the remaining way the camera moves per second of a move.</summary>
    public float MoveSpeed = 10f;

    /// <summary>Seconds a zoom takes.</summary>
    public float SizeDuration = 1f;

    /// <summary>World units per second of the drift under the main menu (scaled by <see cref="MainMotionCurve"/>).</summary>
    public float MainMotionSpeed = 10f;

    /// <summary>Scales the drift by where the camera is along the house (0 at the first camera point, 1 at the last).</summary>
    public AnimationCurve MainMotionCurve = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Holds the drift still while on.</summary>
    public bool IsDrag;

    /// <summary>Ordered markers: the first and last are the ends of the house; their count is the first-visit sweep's seconds.</summary>
    public Transform[] CameraPoints = [];

    /// <summary>Where the closed pre view looks.</summary>
    public Transform? CameraPrePoint;

    /// <summary>The income view's objects; a child marker "CameraPoint" frames it.</summary>
    public GameObject? RootMoney;

    /// <summary>The first-visit presentation, started by activating it.</summary>
    public GameObject? RootFirstShow;

    /// <summary>The wardrobe's camera.</summary>
    public Camera? SkinCamera;

    /// <summary>A world-space canvas holding the label template "Text_AreaUnlock".</summary>
    public Canvas? SceneCanvas;

    /// <summary>The house's camera (the main camera when unset).</summary>
    public Camera? m_Camera;

    private readonly List<RoomAreaUnit> _areas = [];
    private readonly List<RoomItemUnit> _units = [];
    private int _direction = 1;
    private SequenceHandle? _move;
    private SequenceHandle? _size;
    private SequenceHandle? _motion;
    private SequenceHandle? _wheelResume;
    private bool _owner;
    private Scene? _scene;

    /// <summary>The house scene's controller; null when the house scene is not loaded.</summary>
    public static RoomSceneManager? Instance => EngineSlot<RoomSceneManager>.Value is { } m && m.IsAlive() ? m : null;

    /// <summary>The open mode the house enters when its scene starts (and is in while it runs).</summary>
    public static EOpenMode CurrentOpenMode
    {
        get => EngineState<HouseState>.CurrentOrNull?.CurrentOpenMode ?? EOpenMode.None;
        set => EngineState<HouseState>.Current.CurrentOpenMode = value;
    }

    /// <summary>The level the house screen's next-level button starts; none when the house was entered from the menu.</summary>
    public static LevelConfig? NextLevelConfig
    {
        get => EngineState<HouseState>.CurrentOrNull?.NextLevelConfig;
        set => EngineState<HouseState>.Current.NextLevelConfig = value;
    }

    /// <summary>The key of the area the won level opens; empty when none.</summary>
    public static string UnlockAreaKey
    {
        get => EngineState<HouseState>.CurrentOrNull?.UnlockAreaKey ?? "";
        set => EngineState<HouseState>.Current.UnlockAreaKey = value ?? "";
    }

    /// <summary>True once the first-visit presentation has been shown (stored; never cleared).</summary>
    public static bool IsFirstShowOver
    {
        get => GameData.ReadInt(FirstShowKey) == 1;
        set
        {
            Prefs.SetInt(FirstShowKey, value ? 1 : 0);
            Prefs.Save();
        }
    }

    /// <summary>True once the level that opens the house has been won.</summary>
    public static bool IsHouseOpen => GameData.GetLevelIndex() > LevelOpenRoom;

    /// <summary>The item units of the house, by ascending rank.</summary>
    public IReadOnlyList<RoomItemUnit> Units => _units;

    /// <summary>The areas of the house, in scene order.</summary>
    public IReadOnlyList<RoomAreaUnit> Areas => _areas;

    /// <summary>A camera move is running; drags are ignored meanwhile.</summary>
    public bool IsMove { get; private set; }

    /// <summary>The drift is running.</summary>
    public bool IsDrifting => _motion is { IsRunning: true };

    /// <summary>+1 while the drift goes right, -1 while it goes left.</summary>
    public int DriftDirection => _direction;

    /// <summary>The camera the house moves.</summary>
    public Camera? HouseCamera => m_Camera is { IsDestroyed: false } c ? c : m_Camera = Camera.Main;

    /// <summary>
    /// Sets how the house opens, the level to go on with and the area to open, closes every window and goes
    /// back to the house through the loading screen. The result screen calls it after a won level.
    /// </summary>
    public static void SetSceneOpenState(EOpenMode mode, LevelConfig? nextConfig, string? unlockAreaKey)
    {
        CurrentOpenMode = mode;
        NextLevelConfig = nextConfig;
        UnlockAreaKey = unlockAreaKey ?? "";
        if (UIManager.Instance is not { } manager)
        {
            Log.Error("RoomSceneManager: there is no window manager to go back to the house with");
            return;
        }
        manager.CloseAllWindow();
        manager.ReturnMainMenu(null);
    }

    /// <summary>
    /// Frames the camera for <paramref name="mode"/> and opens its window (after closing the others): at once,
    /// or after a camera move and zoom when <paramref name="lerpTo"/>. Under the main menu the drift starts
    /// once the camera is in place. The first entry into a mode other than None after the house opened plays
    /// the first-visit presentation instead.
    /// </summary>
    public void ChangeOpenMode(EOpenMode mode, bool lerpTo)
    {
        if (mode != EOpenMode.None && CurrentOpenMode == EOpenMode.None)
            CameraMainMotion(false);
        CurrentOpenMode = mode;
        var camera = HouseCamera;
        var at = camera?.Transform.Position ?? Vector3.Zero;
        Vector3 target;
        float size;
        switch (mode)
        {
            case EOpenMode.Money:
                RootMoney?.SetActive(true);
                target = RootMoney?.Transform.Find("CameraPoint")?.Position ?? at;
                size = CAMERA_SIZE_MONEY;
                break;
            case EOpenMode.Normal or EOpenMode.Visitor:
                target = new Vector3(at.X, POS_Y_ROOM, CAMERA_DEPTH_Z);
                size = CAMERA_SIZE_DEFAULT;
                break;
            default:
                target = new Vector3(at.X, POS_Y_MAIN, CAMERA_DEPTH_Z);
                size = CAMERA_SIZE_DEFAULT;
                break;
        }
        if (StartFirstShowIfDue(mode))
            return;
        if (lerpTo)
        {
            MoveTo(target, 0f, null, () =>
            {
                if (mode == EOpenMode.None)
                    CameraMainMotion(true);
                UIManager.RoomSceneOpenUI();
            });
            LerpSize(size, 0f);
            return;
        }
        StopSequence(_move);
        StopSequence(_size);
        IsMove = false;
        if (camera is not null)
        {
            camera.OrthographicSize = size;
            camera.Transform.Position = target;
        }
        if (mode == EOpenMode.None)
            CameraMainMotion(true);
        UIManager.RoomSceneOpenUI();
    }

    /// <summary>Stops the drift and, when <paramref name="play"/>, starts it again; nothing while the house is closed.</summary>
    public void CameraMainMotion(bool play)
    {
        if (!IsHouseOpen)
            return;
        StopSequence(_motion);
        _motion = null;
        if (play && CameraPoints.Length > 0)
            _motion = StartSequence(Drift());
    }

    /// <summary>
    /// Moves the camera towards <paramref name="pos"/> by a share of the remaining way each frame (frame time
    /// times the speed: <paramref name="moveSpeed"/>, else <see cref="MoveSpeed"/>) until it is within 0.1 in x
    /// and y, then puts it exactly there and calls <paramref name="onMoveOver"/>. Replaces a move under way.
    /// </summary>
    public SequenceHandle MoveTo(Vector3 pos, float delay, float? moveSpeed, Action? onMoveOver)
    {
        StopSequence(_move);
        IsMove = true;
        return _move = StartSequence(Move(pos, delay, moveSpeed ?? MoveSpeed, onMoveOver));
    }

    /// <summary>Zooms the camera to <paramref name="size"/> over <see cref="SizeDuration"/>, after <paramref name="delay"/> seconds.</summary>
    public SequenceHandle LerpSize(float size, float delay)
    {
        StopSequence(_size);
        return _size = StartSequence(Zoom(size, delay));
    }

    /// <summary>Pans the camera to an item unit (its x, kept inside the house; the current height), replacing a move under way.</summary>
    public void UnlockItemMove(RoomItemUnit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (HouseCamera is not { } camera)
            return;
        var at = camera.Transform.Position;
        var target = ClampCameraPosition(new Vector3(unit.Transform.Position.X, at.Y, CAMERA_DEPTH_Z));
        MoveTo(target, 0f, null, null);
    }

    /// <summary>
    /// Places a visitor's figure in the area <paramref name="room"/>; with <paramref name="moveCamera"/> the
    /// camera pans to that area at the rooms' height, replacing a move under way.
    /// </summary>
    public void AddRoomVisitor(string visitor, string room, bool moveCamera)
    {
        var area = _areas.FirstOrDefault(a => a.Config?.Key == room);
        if (area is null)
        {
            Log.Warning($"RoomSceneManager: the house has no area \"{room}\" for the visitor \"{visitor}\"");
            return;
        }
        area.AddVisitor(visitor);
        if (moveCamera && HouseCamera is { } camera)
        {
            var target = ClampCameraPosition(new Vector3(area.Transform.Position.X, POS_Y_ROOM, camera.Transform.Position.Z));
            MoveTo(target with { Y = POS_Y_ROOM }, 0f, null, null);
        }
    }

    /// <summary>Shows the first item unit (by rank) of the item <paramref name="key"/>, with its appear effect when <paramref name="showEffect"/>.</summary>
    public RoomItemUnit? ShowItem(string key, bool showEffect)
    {
        var unit = _units.FirstOrDefault(u => u.m_Config?.Key == key);
        unit?.Show(showEffect);
        return unit;
    }

    /// <summary>Opens every area whose lock is showing, without waiting for anything (after a bundle).</summary>
    public void UnlockAllRoom()
    {
        foreach (var area in _areas)
        {
            if (area.LockRoot is { ActiveSelf: true })
                area.Open(null);
        }
    }

    /// <summary>
    /// Leaves the income view: the camera goes back to the first camera point at half speed and zooms out,
    /// then <paramref name="onOver"/> runs. With an area to open it goes to that area instead, opens it and
    /// calls back once the area has opened.
    /// </summary>
    public void QuitModeMoney(Action? onOver)
    {
        var camera = HouseCamera;
        var target = CameraPoints.Length > 0 ? CameraPoints[0].Position : camera?.Transform.Position ?? Vector3.Zero;
        var callback = onOver;
        if (UnlockAreaKey.Length > 0 && _areas.FirstOrDefault(a => a.Config?.Key == UnlockAreaKey) is { } area)
        {
            target = ClampCameraPosition(new Vector3(area.Transform.Position.X, POS_Y_ROOM, camera?.Transform.Position.Z ?? CAMERA_DEPTH_Z));
            target.Y = POS_Y_ROOM;
            callback = () => area.Open(onOver);
        }
        MoveTo(target, 0f, MoveSpeed * 0.5f, callback);
        LerpSize(CAMERA_SIZE_DEFAULT, 0f);
        RootMoney?.SetActive(false);
    }

    /// <summary>
    /// Opens the area the won level unlocks (<see cref="UnlockAreaKey"/>) while its lock still shows: the camera
    /// pans to it and the lock plays its opening; <paramref name="onOver"/> runs when it has opened, or at once
    /// when there is nothing to open.
    /// </summary>
    public void OpenUnlockArea(Action? onOver)
    {
        var area = UnlockAreaKey.Length == 0 ? null : _areas.FirstOrDefault(a => a.Config?.Key == UnlockAreaKey);
        if (area is null || area.LockRoot is not { ActiveSelf: true } || HouseCamera is not { } camera)
        {
            onOver?.Invoke();
            return;
        }
        var target = ClampCameraPosition(new Vector3(area.Transform.Position.X, camera.Transform.Position.Y, CAMERA_DEPTH_Z));
        MoveTo(target with { Y = camera.Transform.Position.Y }, 0f, null, () => area.Open(onOver));
    }

    /// <summary>The first-visit sweep: to the last camera point, a second's pause, then back along the house to the first.</summary>
    public SequenceHandle FirstShowCameraMotion() => StartSequence(FirstShowMotion());

    /// <summary>Ends the first-visit presentation: raises the house screen's guide flag and opens the current mode's window.</summary>
    public void FinishFirstShow()
    {
        UIRoom.RoomGuideMT = true;
        UIManager.RoomSceneOpenUI();
    }

    /// <summary>A camera position kept between the first and last camera points (at the camera's height, depth -20 when clamped).</summary>
    public Vector3 ClampCameraPosition(Vector3 pos)
    {
        if (CameraPoints.Length == 0)
            return pos;
        var y = HouseCamera?.Transform.Position.Y ?? pos.Y;
        var first = CameraPoints[0].Position.X;
        var last = CameraPoints[^1].Position.X;
        if (pos.X < first)
            return new Vector3(first, y, CAMERA_DEPTH_Z);
        if (pos.X > last)
            return new Vector3(last, y, CAMERA_DEPTH_Z);
        return pos;
    }

    /// <summary>
    /// Pans the camera by a finger's movement in screen pixels, so the house follows the finger, kept inside
    /// the house. Nothing while a move runs.
    /// </summary>
    public void DragBy(float screenDeltaX, float speed)
    {
        if (IsMove || HouseCamera is not { } camera)
            return;
        var perPixel = 2f * camera.OrthographicSize * camera.Aspect / Math.Max(1, camera.TargetWidth);
        var at = camera.Transform.Position;
        camera.Transform.Position = ClampCameraPosition(at with { X = at.X - screenDeltaX * perPixel * speed });
    }

    /// <summary>
    /// Pans the camera by mouse-wheel notches (forward goes right), kept inside the house; under the main
    /// menu the drift holds for two seconds after the last notch.
    /// </summary>
    public void ScrollBy(float notches, float speed)
    {
        if (IsMove || HouseCamera is not { } camera || notches == 0f)
            return;
        var at = camera.Transform.Position;
        camera.Transform.Position = ClampCameraPosition(at with { X = at.X + notches * WheelStep * speed });
        if (CurrentOpenMode != EOpenMode.None || !IsHouseOpen)
            return;
        CameraMainMotion(false);
        StopSequence(_wheelResume);
        _wheelResume = StartSequence(ResumeDriftLater());
    }

    protected override void SuperAwake()
    {
        if (Instance is { } other && other != this)
        {
            Log.Error("RoomSceneManager: a second house controller in the scene removes itself");
            Destroy(GameObject);
            return;
        }
        _owner = true;
        Engine.Slots.Set(this);
        _scene = GameObject.Scene;
        // Left subscribed past this object's destruction: the scene's objects go before it is reported unloaded.
        Engine.Scenes.SceneUnloaded += OnSceneUnloaded;
        if (UIManager.Instance is { } windows)
            windows.HouseOpenMode = () => CurrentOpenMode.ToString();
        RootMoney?.SetActive(false);
        RootFirstShow?.SetActive(false);
        IsMove = false;

        _areas.AddRange(GetComponentsInChildren<RoomAreaUnit>(includeInactive: true));
        foreach (var area in _areas)
            _units.AddRange(area.ItemUnit.Where(u => u is not null && !_units.Contains(u)));
        // A stable sort: units of the same rank keep their scene order.
        var sorted = _units.OrderBy(u => u.m_Config?.Index ?? int.MaxValue).ToList();
        _units.Clear();
        _units.AddRange(sorted);
        foreach (var unit in _units)
            unit.Init();

        ChangeOpenMode(CurrentOpenMode, false);
        if (!IsHouseOpen && HouseCamera is { } camera)
        {
            camera.OrthographicSize = CAMERA_SIZE_PRE;
            var pre = CameraPrePoint?.Position ?? camera.Transform.Position;
            camera.Transform.Position = new Vector3(pre.X, pre.Y, CAMERA_DEPTH_Z);
        }
    }

    protected override void SuperDestroy()
    {
        if (_owner && EngineSlot<RoomSceneManager>.Value == this)
            Engine.Slots.Clear(this);
        base.SuperDestroy();
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (scene != _scene)
            return;
        Engine.Scenes.SceneUnloaded -= OnSceneUnloaded;
        CurrentOpenMode = EOpenMode.None;
        NextLevelConfig = null;
        UnlockAreaKey = "";
    }

    private bool StartFirstShowIfDue(EOpenMode mode)
    {
        if (RootFirstShow is null || mode == EOpenMode.None || IsFirstShowOver || !IsHouseOpen)
            return false;
        IsFirstShowOver = true;
        RootFirstShow.SetActive(true);
        UIManager.Instance?.CloseAllWindow();
        return true;
    }

    private IEnumerator Move(Vector3 pos, float delay, float speed, Action? onMoveOver)
    {
        if (delay > 0f)
            yield return new WaitSeconds(delay);
        while (HouseCamera is { } camera)
        {
            var at = camera.Transform.Position;
            if (MathF.Abs(at.X - pos.X) < 0.1f && MathF.Abs(at.Y - pos.Y) < 0.1f)
            {
                camera.Transform.Position = pos;
                break;
            }
            camera.Transform.Position = at + (pos - at) * Math.Clamp(Engine.Time.DeltaTime * speed, 0f, 1f);
            yield return null;
        }
        IsMove = false;
        onMoveOver?.Invoke();
    }

    private IEnumerator Zoom(float size, float delay)
    {
        if (delay > 0f)
            yield return new WaitSeconds(delay);
        if (HouseCamera is not { } camera)
            yield break;
        var old = camera.OrthographicSize;
        var duration = Math.Max(SizeDuration, 1e-4f);
        for (var elapsed = 0f; elapsed < duration; elapsed += Engine.Time.DeltaTime)
        {
            camera.OrthographicSize = old + Math.Clamp(elapsed / duration, 0f, 1f) * (size - old);
            yield return null;
        }
        camera.OrthographicSize = size;
    }

    private IEnumerator Drift()
    {
        yield return new WaitEndOfFrame();
        while (HouseCamera is { } camera && CameraPoints.Length > 0)
        {
            if (IsDrag)
            {
                yield return null;
                continue;
            }
            var at = camera.Transform.Position;
            var start = new Vector3(CameraPoints[0].Position.X, at.Y, at.Z);
            var end = new Vector3(CameraPoints[^1].Position.X, at.Y, at.Z);
            var length = Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(end.X, end.Y));
            var along = length > 0f ? Vector2.Distance(new Vector2(start.X, start.Y), new Vector2(at.X, at.Y)) / length : 0f;
            var c = MainMotionCurve.Evaluate(along);
            var step = camera.Transform.Right * (_direction * MainMotionSpeed * c * Engine.Time.DeltaTime);
            camera.Transform.Position = ClampCameraPosition(at + step);
            var x = camera.Transform.Position.X;
            if (_direction > 0 && x >= end.X)
            {
                _direction = -1;
                yield return new WaitSeconds(1f);
            }
            else if (_direction < 0 && x <= start.X)
            {
                _direction = 1;
                yield return new WaitSeconds(1f);
            }
            yield return null;
        }
    }

    private IEnumerator ResumeDriftLater()
    {
        yield return new WaitSeconds(2f);
        if (CurrentOpenMode == EOpenMode.None && !IsMove)
            CameraMainMotion(true);
    }

    private IEnumerator FirstShowMotion()
    {
        IsMove = true;
        if (CameraPoints.Length == 0 || HouseCamera is not { } camera)
        {
            IsMove = false;
            yield break;
        }
        var last = CameraPoints[^1].Position;
        var first = CameraPoints[0].Position;
        var arrived = false;
        MoveTo(last, 0f, null, () => arrived = true);
        while (!arrived)
            yield return null;
        yield return new WaitSeconds(1f);
        camera.Transform.Position = last;
        float duration = CameraPoints.Length;
        for (var elapsed = 0f; ; elapsed += Engine.Time.DeltaTime)
        {
            var t = Math.Clamp(elapsed / duration, 0f, 1f);
            camera.Transform.Position = Vector3.Lerp(last, first, t);
            if (t >= 1f)
                break;
            yield return null;
        }
        IsMove = false;
    }
}
