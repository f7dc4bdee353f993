using Storyhouse.Engine.Core;
using Storyhouse.Game.Flow;

namespace Storyhouse.Game.Modes;

/// <summary>
/// The base of every puzzle mode: a scene component that owns one mechanic and reports exactly one result
/// key per run to the story graph's mode node, which branches on it. A mode never decides the level's
/// outcome; the graph's branches do.
/// <list type="number">
/// <item>Created with the level scene. The component's enabled flag is the mode's running flag: frames and
/// pointer events reach it only while it is enabled (physics notifications reach it either way). A mode
/// that must not react before its node is reached either disables itself in <c>Awake</c> or is stored
/// disabled in the scene.</item>
/// <item><see cref="Begin"/> stores the finish callback, enables the component and, unless
/// <see cref="showTips"/> is off, asks the in-level HUD to show the level's tip. Overrides call the base
/// first, then arm their own state. Begin does not check whether the mode already runs.</item>
/// <item><see cref="End"/> reports once: on an enabled mode it disables the component, forgets the callback
/// and then calls it with the key. Every later End (a pending timer, a second trigger in the same frame, a
/// late contact) finds the mode disabled and is ignored. Overrides call the base first, then tidy up.</item>
/// <item>A new Begin (a replayed node) runs the mode again with a fresh callback.</item>
/// </list>
/// <see cref="ResultKeys"/> lists every key the mode can end with; the content validator checks each mode
/// node's branches against it, so a key that takes no branch (a stage that would stall) is caught in content.
/// </summary>
public abstract class GModeBase : Behaviour
{
    private static readonly string[] s_emptyKeyOnly = [""];

    /// <summary>Whether <see cref="Begin"/> asks the in-level HUD to show the level's tip.</summary>
    public bool showTips = true;

    /// <summary>The callback handed to <see cref="Begin"/>; cleared by <see cref="End"/>.</summary>
    public Action<string>? OnFinishEvent { get; private set; }

    /// <summary>Whether the mode's goal is reached; modes with a goal state answer it, the base says false.</summary>
    public virtual bool IsFinish => false;

    /// <summary>
    /// Every key this mode can end with, for the content validator: the empty key unless the mode reports
    /// authored keys (a target's key, a lose key), in which case it lists them from its fields.
    /// </summary>
    public virtual IReadOnlyList<string> ResultKeys => s_emptyKeyOnly;

    /// <summary>Starts the mode; it will call <paramref name="onFinish"/> once with its result key.</summary>
    public virtual void Begin(Action<string>? onFinish)
    {
        OnFinishEvent = onFinish;
        Enabled = true;
        if (showTips)
            UIGamePlay.Instance?.ShowTips();
    }

    /// <summary>Ends the mode with <paramref name="key"/> (empty: the default branch); ignored unless it is running.</summary>
    public virtual void End(string key)
    {
        if (!Enabled)
            return;
        Enabled = false;
        var report = OnFinishEvent;
        // Cleared before the call: the callback may begin this mode again with a new one.
        OnFinishEvent = null;
        report?.Invoke(key ?? "");
    }

    /// <summary>Starts the mode on its own, to try a scene: its finish is reported to no one.</summary>
    public virtual void TestBegin() => Begin(null);
}
