using System.Collections;
using System.Globalization;
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Economy;
using Storyhouse.Game.Localization;
using Storyhouse.Game.UI;
using Animation = Storyhouse.Engine.Animations.Animation;

namespace Storyhouse.Game.House;

/// <summary>
/// One area (room) of the house scene. In its first frame it shows its lock overlay while the area is
/// locked (or is the area the won level is about to open), puts an "unlocks after level N" label under a
/// locked area's lock, and places the figures of the visitors living in it. A visitor's figure stands on
/// the next free anchor of <see cref="VisitorRoot"/>, and brings out the visitor furniture of the same place
/// in <see cref="ItemUnit"/>.
/// </summary>
public sealed class RoomAreaUnit : Behaviour
{
    /// <summary>Name of the label template on the house's scene canvas.</summary>
    public const string UnlockLabelTemplate = "Text_AreaUnlock";

    /// <summary>Canvas units the unlock label sits below its lock.</summary>
    public const float UnlockLabelDrop = 140f;

    /// <summary>Seconds the lock's opening animation plays before the area opens.</summary>
    public const float OpenSeconds = 1.2f;

    public RoomAreaConfig? Config;

    /// <summary>The lock overlay; an animation among its children plays when the area opens.</summary>
    public GameObject? LockRoot;

    /// <summary>The area's item units, in order (a visitor room's visitor furniture first, one per place).</summary>
    public List<RoomItemUnit> ItemUnit = [];

    /// <summary>One anchor per visitor place.</summary>
    public List<Transform> VisitorRoot = [];

    private readonly List<GameObject> _visitors = [];
    private Text? _unlockLabel;
    private Action? _onOpen;
    private SequenceHandle? _opening;

    /// <summary>The visitor figures placed, in order.</summary>
    public IReadOnlyList<GameObject> VisitorFigures => _visitors;

    /// <summary>The "unlocks after level N" label; null when the area was open at the start.</summary>
    public Text? UnlockLabel => _unlockLabel;

    /// <summary>
    /// Places a visitor's figure ("Room/Visitor/" + key) on the next free anchor and shows the visitor furniture
    /// of that place; ignored once every place is taken, and for a visitor already standing here (a visitor who
    /// moves in while the scene starts is placed once, whoever gets there first).
    /// </summary>
    public void AddVisitor(string key)
    {
        var place = _visitors.Count;
        if (place >= RoomDataManager.MaxVisitorsPerRoom || place >= VisitorRoot.Count || _visitors.Any(v => v.Name == key))
            return;
        var path = "Room/Visitor/" + key;
        Prefab? prefab;
        try
        {
            prefab = Engine.Resources.Load<Prefab>(path);
        }
        catch (ContentException e)
        {
            Log.Error($"RoomAreaUnit: the visitor figure \"{path}\" cannot be made: {e.Message}");
            return;
        }
        if (prefab is null)
        {
            Log.Warning($"RoomAreaUnit: there is no visitor figure \"{path}\"; \"{key}\" lives in {Config?.Key} unseen");
            return;
        }
        var figure = Instantiate(prefab, VisitorRoot[place]);
        figure.Name = key;
        figure.Transform.LocalPosition = Vector3.Zero;
        _visitors.Add(figure);
        if (place < ItemUnit.Count && ItemUnit[place] is { } furniture)
            furniture.Show(false);
    }

    /// <summary>
    /// Opens the area: the lock shows and plays its opening animation, and 1.2 s later it goes and
    /// <paramref name="onOver"/> runs once; without an animation the lock goes and it runs at once.
    /// </summary>
    public void Open(Action? onOver)
    {
        _onOpen = onOver;
        SetLabel(false);
        if (LockRoot is null)
        {
            HideLock();
            return;
        }
        LockRoot.SetActive(true);
        var animation = LockRoot.GetComponentsInChildren<Animation>().FirstOrDefault();
        if (animation is null)
        {
            HideLock();
            return;
        }
        animation.Play();
        StopSequence(_opening);
        _opening = StartSequence(HideLockLater());
    }

    /// <summary>Hides the lock and runs the pending open callback once.</summary>
    public void HideLock()
    {
        LockRoot?.SetActive(false);
        var callback = _onOpen;
        _onOpen = null;
        callback?.Invoke();
    }

    protected override void Start()
    {
        if (Config is null)
        {
            Log.Warning($"RoomAreaUnit: '{Transform.GetPath()}' names no area");
            return;
        }
        var locked = Config.IsLocked;
        LockRoot?.SetActive(locked || Config.Key == RoomSceneManager.UnlockAreaKey);
        if (locked)
            MakeUnlockLabel();
        if (Config.IsVisitorRoom)
        {
            foreach (var key in RoomDataManager.Instance.GetRoomVisitor(Config.Key))
                AddVisitor(key);
        }
    }

    protected override void LateUpdate()
    {
        if (_unlockLabel is not { } label || !label.GameObject.ActiveSelf || LockRoot is null)
            return;
        var canvas = RoomSceneManager.Instance?.SceneCanvas;
        var camera = RoomSceneManager.Instance?.HouseCamera;
        if (canvas is null || camera is null || label.RectTransform.ParentRect is not { } parent)
            return;
        var screen = camera.WorldToScreenPoint(LockRoot.Transform.Position);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(parent, new Vector2(screen.X, screen.Y), camera, out var local))
            label.RectTransform.AnchoredPosition = local - new Vector2(0f, UnlockLabelDrop);
    }

    private void MakeUnlockLabel()
    {
        var canvas = RoomSceneManager.Instance?.SceneCanvas;
        var template = canvas?.Transform.Find(UnlockLabelTemplate);
        if (template is null || template.GetComponent<Text>() is null)
        {
            Log.Warning($"RoomAreaUnit: the house's scene canvas has no label \"{UnlockLabelTemplate}\"; {Config?.Key} shows its lock without one");
            return;
        }
        var copy = Instantiate(template.GameObject, template.Parent);
        copy.Name = UnlockLabelTemplate + "_" + Config!.Key;
        _unlockLabel = copy.GetComponent<Text>();
        var level = (Config.UnlockLevel?.Index ?? 0) + 1;
        var format = LocalizationSetting.Instance.GetString("2027");
        UIText.Set(_unlockLabel, string.Format(CultureInfo.InvariantCulture, format, level));
        SetLabel(true);
        LateUpdate();
    }

    private void SetLabel(bool shown) => _unlockLabel?.GameObject.SetActive(shown);

    private IEnumerator HideLockLater()
    {
        yield return new WaitSeconds(OpenSeconds);
        HideLock();
    }
}
