using System.Collections;
using System.Numerics;
using Storyhouse.Engine.Animations;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.UI;

namespace Storyhouse.Game.UI;

/// <summary>
/// The base of every window: a prefab under "UI/" whose root carries its own <see cref="Canvas"/> (the
/// window's depth is that canvas's sorting order), a <see cref="CanvasGroup"/> and the window's class.
/// <para>Contract, in order:</para>
/// <list type="number">
/// <item><see cref="Awake"/> (creation, inside <see cref="UIManager.OpenWindow{T}"/>): turns sorting override
/// on and sets the depth from the windows already open: 50 for the first, 10 above the highest window
/// below it otherwise; a static-depth window keeps the order stored in its prefab. Subclasses that
/// override it call the base first.</item>
/// <item>The opener's callback runs (the depth is set by then), then the window's own frames.</item>
/// <item><see cref="Close"/>: leaves the manager's list at once and stops taking touches, then plays the
/// closing clip if the window has one and is destroyed after its length, or is destroyed at once.</item>
/// <item><see cref="DestroyWindow"/>: destroys the object, then runs <see cref="OnCloseOpen"/> exactly once.
/// A window destroyed with anything else (its parent, a test) leaves the list and runs nothing.</item>
/// </list>
/// A window with no behaviour of its own may carry this class itself.
/// </summary>
public class UIWindowBase : Behaviour
{
    public const int FirstDepth = 50;
    public const int DepthStep = 10;

    public Canvas? m_Canvas;
    public CanvasGroup? m_CanvasGroup;

    /// <summary>Keeps the sorting order stored in the prefab and is skipped when later windows pick theirs.</summary>
    public bool m_IsStaticDepth;

    /// <summary>Counts static-depth windows when this window picks its own depth.</summary>
    public bool m_IsIncludeStaticDepth;

    /// <summary>Closing every window leaves this one open; only its own close removes it.</summary>
    public bool m_IsOnlySelfClose;

    /// <summary>Name of the closing clip on the window's <see cref="Animation"/>; empty for none.</summary>
    public string m_CloseClipName = "";

    /// <summary>Runs once, after the window object is destroyed by its close: openers chain their next step here.</summary>
    [Engine.Content.NotSerialized]
    public Action? OnCloseOpen;

    private bool _closing;
    private bool _destroyed;

    /// <summary>The window's sorting order.</summary>
    public int Depth => m_Canvas?.SortingOrder ?? 0;

    public bool IsStaticDepth => m_IsStaticDepth;

    public bool IsOnlySelfClose => m_IsOnlySelfClose;

    /// <summary>True from the moment <see cref="Close"/> ran.</summary>
    public bool IsClosing => _closing;

    protected override void Awake()
    {
        if (m_Canvas is null || m_CanvasGroup is null)
            BindingInit();
        if (m_Canvas is null)
            return;
        m_Canvas.OverrideSorting = true;
        var depth = Engine.Slots.Get<UIManager>() is { } manager && manager.IsAlive()
            ? manager.GetCurrentWindowDepth(m_IsIncludeStaticDepth)
            : 0;
        if (m_IsStaticDepth)
            return;
        m_Canvas.SortingOrder = depth < 1 ? FirstDepth : depth + DepthStep;
    }

    protected override void OnDestroy()
    {
        if (Engine.Slots.Get<UIManager>() is { } manager)
            manager.RemoveWindow(this);
    }

    /// <summary>Leaves the manager's list, then plays the closing clip or is destroyed at once. Windows override it and call the base.</summary>
    public virtual void Close()
    {
        if (_closing)
            return;
        _closing = true;
        if (Engine.Slots.Get<UIManager>() is { } manager)
            manager.RemoveWindow(this);
        // While its closing clip plays the window is still drawn: touches go through it to what lies below.
        if (m_CanvasGroup is not null)
            m_CanvasGroup.BlocksRaycasts = false;
        if (!PlayCloseClip())
            DestroyWindow();
    }

    /// <summary>Plays the closing clip and schedules the destruction after its length; false when there is no such clip.</summary>
    public bool PlayCloseClip()
    {
        if (string.IsNullOrEmpty(m_CloseClipName) || GetComponent<Animation>() is not { } animation)
            return false;
        var clip = animation.GetClip(m_CloseClipName);
        if (clip is null || !animation.Play(m_CloseClipName))
            return false;
        StartSequence(DestroyAfter(clip.Length));
        return true;
    }

    private IEnumerator DestroyAfter(float seconds)
    {
        if (seconds > 0f)
            yield return new WaitSeconds(seconds);
        DestroyWindow();
    }

    /// <summary>Destroys the window, then runs <see cref="OnCloseOpen"/> (once, however often this is called).</summary>
    public void DestroyWindow()
    {
        if (_destroyed)
            return;
        _destroyed = true;
        Destroy(GameObject);
        var next = OnCloseOpen;
        OnCloseOpen = null;
        next?.Invoke();
    }

    /// <summary>Shows (alpha 1) or hides (alpha 0) the window; it stays open either way.</summary>
    public void Active(bool active)
    {
        if (m_CanvasGroup is not null)
            m_CanvasGroup.Alpha = active ? 1f : 0f;
    }

    /// <summary>Shrinks the window towards <paramref name="pos"/> (a world point) over half a second, then closes it.</summary>
    public SequenceHandle MoveScaleTo(Vector3 pos, Image? mask) => StartSequence(MoveScale(pos, mask));

    private IEnumerator MoveScale(Vector3 target, Image? mask)
    {
        if (mask is not null)
            mask.Color = mask.Color with { A = 0f };
        var start = Transform.Position;
        var step = Engine.Time.FixedDeltaTime;
        for (var r = 0.5f; r > 0f; r -= step)
        {
            Transform.Position = start + (target - start) * Math.Clamp(1f - 2f * r, 0f, 1f);
            Transform.LocalScale = new Vector3(2f * r);
            yield return null;
        }
        Close();
    }

    /// <summary>Looks up the window's canvas and canvas group on its own object.</summary>
    public void BindingInit()
    {
        m_Canvas ??= GetComponent<Canvas>();
        m_CanvasGroup ??= GetComponent<CanvasGroup>();
    }
}
