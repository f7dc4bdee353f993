using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Diagnostics;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.UI;
using Storyhouse.Game.Core;
using Storyhouse.Game.UI;
using Storyhouse.Platform;

namespace Storyhouse.Game.Services;

/// <summary>
/// Cross promotion and feed ads. No screen calls these, and the game plugs no implementation into
/// <see cref="CrossPromoView"/>, so they end at the readiness test; a build that provides one gets them placed
/// at the window manager's marker.
/// </summary>
public sealed partial class AdsManager
{
    /// <summary>Shows the cross-promotion view at the window manager's marker, when ads are on, a network is there and the view is ready.</summary>
    public static void ShowCross(ECrossType type)
    {
        if (Common.IsAdsRemoved() || !DeviceInfo.Current.IsNetworkReachable)
            return;
        if (CrossPromoView.instance is not { } view || UIManager.Instance is not { } manager)
            return;
        if (!view.IsReady())
        {
            Log.Info("Cross is not ready");
            return;
        }
        if (manager.m_CrossPromoView is not { } marker)
            return;
        Log.Info("Cross will show");
        State.CrossType = type;
        var viewport = ToViewport(manager, marker.Transform.Position);
        var scale = manager.m_Canvas?.ScaleFactor ?? 1f;
        var size = marker.Size * scale;
        view.Show(viewport.X, viewport.Y, size.X, size.Y, -marker.Transform.EulerAngles.Z);
        State.CrossIsOpening = true;
    }

    public static void HideCross()
    {
        Log.Info("hide Cross");
        State.CrossIsOpening = false;
        CrossPromoView.instance?.Hide();
    }

    /// <summary>
    /// Shows the feed list over <paramref name="tran"/>, as wide as from <paramref name="a"/> to <paramref name="b"/>
    /// on screen and as high as from <paramref name="a"/> to <paramref name="c"/>, when ads are on and the view is ready.
    /// </summary>
    public static void ShowNative(ENativeType type, RectTransform tran, Transform a, Transform b, Transform c, string titleFontColor)
    {
        ArgumentNullException.ThrowIfNull(tran);
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(c);
        if (Common.IsAdsRemoved() || !DeviceInfo.Current.IsNetworkReachable)
            return;
        if (CrossPromoView.instance is not { } view || UIManager.Instance is null)
            return;
        if (!view.IsReady())
        {
            Log.Info("Native is not ready");
            return;
        }
        var canvas = GameObject.Find("Canvas")?.GetComponent<RectTransform>();
        var camera = GameObject.Find("UICamera")?.GetComponent<Camera>();
        if (canvas is null || camera is null)
            return;
        Log.Info("Native will show");
        State.NativeType = type;
        var width = canvas.Size.X;
        var height = canvas.Size.Y;
        var x = (width / 2f + tran.AnchoredPosition.X) / width;
        var y = tran.AnchoredPosition.Y / height;
        var screenA = camera.WorldToScreenPoint(a.Position);
        var w = camera.WorldToScreenPoint(b.Position).X - screenA.X;
        var h = MathF.Abs(camera.WorldToScreenPoint(c.Position).Y - screenA.Y);
        view.ShowFeedList(x, y, w, h, titleFontColor);
        State.NativeIsOpening = true;
    }

    public static void HideNative()
    {
        Log.Info("hide Native");
        State.NativeIsOpening = false;
        CrossPromoView.instance?.HideFeedList();
    }

    /// <summary>The feed list began showing: hidden again unless a native view was asked for.</summary>
    public static void OnFeedListStart()
    {
        if (!State.NativeIsOpening)
            CrossPromoView.instance?.HideFeedList();
    }

    public static void OnFeedListStop()
    {
    }

    /// <summary>A world point of the window canvas as a fraction of the screen: through its camera, or as screen pixels on an overlay.</summary>
    private static Vector2 ToViewport(UIManager manager, Vector3 world)
    {
        if (manager.m_Camera is { } camera)
        {
            var v = camera.WorldToViewportPoint(world);
            return new Vector2(v.X, v.Y);
        }
        var screen = manager.Engine.Screen;
        return new Vector2(world.X / screen.Width, world.Y / screen.Height);
    }
}
