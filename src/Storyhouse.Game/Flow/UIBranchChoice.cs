using System.Collections;
using System.Globalization;
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Resources;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.Localization;
using Text = Storyhouse.Engine.UI.Text;

#pragma warning disable IDE1006 // the design's names: Root_DialogNormal, Co_ShowDialog, CreatChoice, ...

namespace Storyhouse.Game.Flow;

/// <summary>
/// The level's speech bubbles, on a screen-space template ("UI/UIBranchChoice") made on first use: a plain
/// bubble whose text types out letter by letter, and a choice bubble with its own typed text above a row
/// of picture buttons. It holds no story: the story graph's dialogue and choice nodes call its static
/// operations. The instance belongs to the level scene; after a scene change the next call makes a new one.
/// <list type="bullet">
/// <item><see cref="ShowDialog"/> types into the plain bubble; its callback runs when the
/// text is complete (after <c>overDelay</c> more seconds when that is above 0, and then the bubble closes
/// itself). A new ShowDialog replaces one still typing: the old one stops and its callback runs at once, so
/// whoever waited on it goes on and two texts never type into one label.</item>
/// <item><see cref="CreatChoice"/> shows the choice bubble with one button per picture; the first click
/// removes them all and reports the picked index once.</item>
/// </list>
/// </summary>
public sealed class UIBranchChoice : Behaviour
{
    public const string ResourcePathName = "UI/UIBranchChoice";

    /// <summary>Where the template is placed when it is made.</summary>
    public static readonly Vector3 Placement = new(0f, 200f, 0f);

    /// <summary>Seconds between two typed characters.</summary>
    public float ShowTextSpeed = 0.05f;

    public GameObject? Root_DialogNormal;

    /// <summary>The plain bubble's tail: [0] pointing left, [1] pointing right.</summary>
    public GameObject?[] DialogNormalArrow = [];

    public Text? Label_DialogNormal;

    /// <summary>One option button (kept hidden); its child "Icon" holds the picture.</summary>
    public Button? Obj_BtnChoice;

    public GameObject? Root_DialogChoice;

    /// <summary>Lays the option buttons out.</summary>
    public Transform? Root_Choice;

    /// <summary>The choice bubble's tail: [0] left, [1] right.</summary>
    public GameObject?[] DialogChoiceArrow = [];

    public Text? Label_DialogChoice;

    private readonly List<Button> _choices = [];
    private Action? _dialogOver;
    private WaitSeconds? _letterWait;

    /// <summary>The option buttons now shown.</summary>
    public IReadOnlyList<Button> List_Choice => _choices;

    /// <summary>Receives the index of the option picked.</summary>
    public Action<int>? OnSelect { get; private set; }

    /// <summary>The typing of the plain bubble, while it runs.</summary>
    public SequenceHandle? Co_ShowDialog { get; private set; }

    /// <summary>The live instance, or null (none made yet, or gone with its scene).</summary>
    public static UIBranchChoice? Instance => EngineSlot<UIBranchChoice>.Value is { } live && live.IsAlive() ? live : null;

    /// <summary>Makes the instance from its template and hides both bubbles; the existing one if there is one.</summary>
    public static UIBranchChoice Init()
    {
        if (Instance is { } live)
            return live;
        var template = Resources.Load<Prefab>(ResourcePathName)
            ?? throw new InvalidOperationException($"no \"{ResourcePathName}\" in the content: the level cannot show its dialogue");
        var go = EngineObject.Instantiate(template);
        go.Transform.LocalPosition = Placement;
        var box = go.GetComponent<UIBranchChoice>()
            ?? throw new InvalidOperationException($"\"{ResourcePathName}\" has no {nameof(UIBranchChoice)} on its root");
        box.Root_DialogNormal?.SetActive(false);
        box.Root_DialogChoice?.SetActive(false);
        return box;
    }

    /// <summary>Types <paramref name="dialog"/> into the plain bubble with its tail on the left or right side.</summary>
    public static void ShowDialog(string dialog, bool isLeft, float overDelay, Action? onOver)
    {
        var box = Init();
        box.SupersedeDialog();
        box.Root_DialogNormal?.SetActive(true);
        ShowArrow(box.DialogNormalArrow, isLeft);
        if (box.Label_DialogNormal is not { } label)
        {
            onOver?.Invoke();
            return;
        }
        label.Value = "";
        box._dialogOver = onOver;
        Action over = overDelay > 0f ? box.DialogOverAndClose : box.DialogOver;
        box.Co_ShowDialog = box.StartSequence(box.ShowText(dialog, label, overDelay, over));
    }

    /// <summary>Hides the plain bubble, if there is an instance.</summary>
    public static void HideDialog() => Instance?.Root_DialogNormal?.SetActive(false);

    /// <summary>Shows the choice bubble with a button per picture of <paramref name="icons"/>, in order.</summary>
    public static void CreatChoice(string dialog, bool isLeft, IReadOnlyList<Sprite?> icons, Action<int> onSelect)
    {
        ArgumentNullException.ThrowIfNull(icons);
        var box = Init();
        box.ClearChoice(); // buttons of an earlier question would report into this one
        box.OnSelect = onSelect;
        for (var i = 0; i < icons.Count; i++)
            box.AddChoice(i, icons[i]);
        box.Root_DialogChoice?.SetActive(true);
        ShowArrow(box.DialogChoiceArrow, isLeft);
        if (box.Label_DialogChoice is { } label)
        {
            label.Value = "";
            box.StartSequence(box.ShowText(dialog, label, 0f, null));
        }
    }

    /// <summary>Adds option <paramref name="index"/> showing <paramref name="icon"/> at its native size.</summary>
    public Button? AddChoice(int index, Sprite? icon)
    {
        if (Obj_BtnChoice is null || Root_Choice is null)
        {
            Log.Error($"{ResourcePathName}: no option button template or row to put it in");
            return null;
        }
        var go = Instantiate(Obj_BtnChoice.GameObject, Root_Choice);
        go.Name = "Choice" + index.ToString(CultureInfo.InvariantCulture);
        go.SetActive(true);
        var button = go.GetComponent<Button>()!;
        _choices.Add(button);
        if (go.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = icon;
            image.SetNativeSize();
        }
        button.OnClick.AddListener(() =>
        {
            var select = OnSelect;
            OnSelect = null; // one pick per question, even if a second click lands before the buttons go
            ClearChoice();
            select?.Invoke(index);
            Common.PlaySoundEffect("Common:button");
            TUtility.Vibrate(1);
        });
        return button;
    }

    /// <summary>Hides the choice bubble and removes its buttons.</summary>
    public void ClearChoice()
    {
        Root_DialogChoice?.SetActive(false);
        foreach (var button in _choices)
        {
            if (button.IsAlive())
                Destroy(button.GameObject);
        }
        _choices.Clear();
    }

    /// <summary>
    /// The typewriter: clears <paramref name="label"/>, adds one character (a whole letter, with its marks)
    /// every <see cref="ShowTextSpeed"/> seconds, also waiting after the last, then runs
    /// <paramref name="onOver"/>, <paramref name="overDelay"/> seconds later when that is above 0.
    /// </summary>
    public IEnumerator ShowText(string? str, Text label, float overDelay, Action? onOver)
    {
        ArgumentNullException.ThrowIfNull(label);
        label.Value = "";
        if (!string.IsNullOrEmpty(str))
        {
            if (_letterWait is null || _letterWait.Seconds != ShowTextSpeed)
                _letterWait = new WaitSeconds(ShowTextSpeed);
            var starts = StringInfo.ParseCombiningCharacters(str);
            for (var i = 0; i < starts.Length; i++)
            {
                label.Value = i + 1 < starts.Length ? str[..starts[i + 1]] : str;
                yield return _letterWait;
            }
        }
        if (onOver is null)
            yield break;
        if (overDelay > 0f)
            yield return new WaitSeconds(overDelay);
        onOver();
    }

    protected override void Awake()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(GameObject);
            return;
        }
        Engine.Slots.Set(this);
        var font = LocalizationSetting.Instance.LocalizationFont;
        if (Label_DialogNormal is not null)
            Label_DialogNormal.Font = font;
        if (Label_DialogChoice is not null)
            Label_DialogChoice.Font = font;
        Obj_BtnChoice?.GameObject.SetActive(false);
    }

    protected override void OnDestroy() => Engine.Slots.Clear(this);

    private static void ShowArrow(GameObject?[] arrows, bool isLeft)
    {
        for (var i = 0; i < arrows.Length; i++)
            arrows[i]?.SetActive(i == (isLeft ? 0 : 1));
    }

    private void SupersedeDialog()
    {
        if (Co_ShowDialog is { IsRunning: true } typing)
            typing.Stop();
        Co_ShowDialog = null;
        var waiting = _dialogOver;
        _dialogOver = null;
        waiting?.Invoke();
    }

    private void DialogOver()
    {
        var over = _dialogOver;
        _dialogOver = null;
        Co_ShowDialog = null;
        over?.Invoke();
    }

    private void DialogOverAndClose()
    {
        DialogOver();
        // The callback may have shown the next line already; only a bubble nobody reused closes.
        if (Co_ShowDialog is null)
            Root_DialogNormal?.SetActive(false);
    }
}
