/*
 * Drives the window manager through a headless host and checks what it does with depth, closing,
 * scene loads, the back key, sharing and start-up waits. The usual path is to create the root,
 * write any window prefab whose flags matter, open windows by name, act, and then compare the
 * manager's window list with the windows expected. Prefabs have to be written before the open that
 * reads them. Checks made straight after a call show what happens inside that call, while those
 * after a host step cover work that needs a frame, such as destroying objects.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Input;
using Storyhouse.Engine.Rendering;
using Storyhouse.Engine.Scenes;
using Storyhouse.Game.UI;
using Storyhouse.Platform;

namespace Storyhouse.Game.Tests.UI;

public sealed class UIManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each data row included, so a
    /// prefab rewritten or deleted by one case cannot reach another. Dispose then runs after the
    /// case, whether it passed or failed.
    /// </summary>
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Turns the null that comes back for a window that cannot be made into an exception naming it,
    /// so a test stops at the failed open and not at some later null. The test of failing opens
    /// calls the manager directly because it needs to see that null.
    /// </summary>
    private UIWindowBase Open(UIManager manager, EUIName name) =>
        manager.OpenWindow<UIWindowBase>(name) ?? throw new InvalidOperationException($"{name} did not open");

    [Fact]
    public void The_root_keeps_its_windows_107_units_below_the_top_and_survives_scene_loads()
    {
        var manager = _rig.CreateRoot();
        _rig.Host.Step();

        Assert.Equal(new System.Numerics.Vector2(0, -107), manager.m_RootWindow!.OffsetMax);
        Assert.Equal(manager.m_RootWindow.OffsetMax, manager.m_RootOther!.OffsetMax);
        // Only the top edge is moved, so the height loses the 107 units once: 1920 - 107 = 1813.
        Assert.Equal(1920 - 107, manager.m_RootWindow.Size.Y);
        Assert.False(manager.IsPad);
        Assert.False(manager.Root_FPS!.ActiveSelf);
        Assert.False(manager.Root_XHead!.ActiveSelf);

        _rig.Host.Engine.Scenes.LoadScene("Level_Test");
        _rig.Host.Step();
        Assert.Same(manager, UIManager.Instance);
        Assert.True(manager.IsAlive());
    }

    [Fact]
    public void A_second_root_removes_itself_and_changes_nothing()
    {
        var manager = _rig.CreateRoot();
        var window = Open(manager, EUIName.Setting);
        // The result is ignored because the rig returns UIManager.Instance, not the object it has
        // just instantiated. The step that follows gives the second root a frame to go before the
        // roots are counted.
        _rig.CreateRoot();
        _rig.Host.Step();

        Assert.Same(manager, UIManager.Instance);
        // Inactive objects are counted too, so a second root that was only switched off would fail
        // here.
        Assert.Single(_rig.Host.Engine.Scenes.AllObjects(includeInactive: true), g => g.Name == "UIRoot");
        Assert.Equal([window], manager.List_Window);

        // Its hook was never added: a load reacts once.
        _rig.Host.Engine.Scenes.LoadScene(UIManager.HouseSceneName);
        _rig.Host.Step();
        Assert.Single(_rig.Host.Log.Lines, l => l.Message == "========UI OnScene Loaded");
    }

    /// <summary>
    /// In "50 500s" the windows below are an ordinary one at 50 and a static one at 500. Without
    /// counting static windows the highest is 50 and the new depth is 60; counting them, the
    /// highest is 500 and the depth is 510.
    /// </summary>
    [Theory]
    // Each row: the windows already open (order, static?), then whether the new one counts static windows, and its depth.
    [InlineData("", false, 50)]
    [InlineData("50", false, 60)]
    [InlineData("50 60", false, 70)]
    [InlineData("500s", false, 50)] // only static windows below: as if alone
    [InlineData("50 500s", false, 60)] // a static window on top does not push later ones up...
    [InlineData("50 500s", true, 510)] // ...unless they ask for it
    [InlineData("-20s", true, 50)] // below zero counts as nothing
    public void A_new_window_takes_ten_above_the_highest_window_below_it(string below, bool includeStatic, int expected)
    {
        var manager = _rig.CreateRoot();
        // One name is used up per entry in the row, so a row can describe at most three open
        // windows unless names are added here.
        var names = new[] { EUIName.Setting, EUIName.Shop, EUIName.Skin };
        var i = 0;
        foreach (var entry in below.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var isStatic = entry.EndsWith('s');
            var order = int.Parse(entry.TrimEnd('s'), System.Globalization.CultureInfo.InvariantCulture);
            // A static window keeps the order stored in its prefab, so writing it here is enough.
            // An ordinary one is given a depth when it opens, which is why its order is set again
            // afterwards.
            _rig.Window(names[i].ToString(), order, staticDepth: isStatic);
            var window = Open(manager, names[i++]);
            if (!isStatic)
                window.m_Canvas!.SortingOrder = order; // as if opened at that depth
        }
        // The stored order of 3 is a decoy: this window is not static, so a depth of 3 would mean
        // the prefab's order had been used instead of the computed one.
        _rig.Window("Test", order: 3, includeStatic: includeStatic);

        // No row expects -1, so the check also fails if the callback never runs. It further shows
        // that the depth is already set when the callback gets the window.
        var depthAtOpen = -1;
        var opened = manager.OpenWindow<UIWindowBase>(EUIName.Test, w => depthAtOpen = w.Depth)!;

        Assert.Equal(expected, depthAtOpen);
        Assert.Equal(expected, opened.Depth);
        Assert.True(opened.m_Canvas!.OverrideSorting);
        // The newest window must be last both in the list and among the root's children, so the
        // two orders agree.
        Assert.Same(opened, manager.List_Window[^1]);
        Assert.Equal(opened.Transform, manager.m_RootWindow!.Transform.Children[^1]);
    }

    [Fact]
    public void A_static_window_keeps_the_order_stored_in_its_prefab()
    {
        var manager = _rig.CreateRoot();
        // With this window at 50, an ordinary window opened next would get 60, so reading 900
        // below proves that the stored order was kept.
        Open(manager, EUIName.Setting);
        _rig.Window("GDPRTips", order: 900, staticDepth: true);

        Assert.Equal(900, Open(manager, EUIName.GDPRTips).Depth);
    }

    [Fact]
    public void Windows_are_found_by_name_oldest_first_and_closing_one_that_is_not_open_does_nothing()
    {
        var manager = _rig.CreateRoot();
        // Two windows share one name here. Lookup and close by name both pick the older one, while
        // the check for the top window compares names only.
        var first = Open(manager, EUIName.Setting);
        var second = Open(manager, EUIName.Setting);

        Assert.NotSame(first, second);
        Assert.Same(first, manager.GetOpenWindow<UIWindowBase>(EUIName.Setting));
        Assert.True(manager.CheckTopWindow(EUIName.Setting));
        Assert.False(manager.CheckTopWindow(EUIName.Shop));

        manager.CloseWindow<UIWindowBase>(EUIName.Shop);
        Assert.Equal([first, second], manager.List_Window);

        manager.CloseWindow<UIWindowBase>(EUIName.Setting);
        // The destruction is checked after a frame has run.
        _rig.Host.Step();
        Assert.Equal([second], manager.List_Window);
        Assert.True(first.IsDestroyed);
        manager.LogWinCount();
        Assert.Contains(_rig.Host.Log.Lines, l => l.Message == "---> Log Win Count: 1");

        // A window destroyed some other way leaves the list too.
        EngineObject.Destroy(second.GameObject);
        _rig.Host.Step();
        Assert.Empty(manager.List_Window);
        Assert.False(manager.CheckTopWindow(EUIName.Setting));
    }

    [Fact]
    public void Closing_all_leaves_the_consent_reminder_and_self_closing_windows_open_and_listed()
    {
        var manager = _rig.CreateRoot();
        // This window is written without the self-close flag, so something other than that flag
        // must keep it open; the next one relies on the flag.
        _rig.Window("GDPRTips", order: 900, staticDepth: true);
        _rig.Window("NetWarning", onlySelfClose: true);
        var setting = Open(manager, EUIName.Setting);
        var tips = Open(manager, EUIName.GDPRTips);
        var warning = Open(manager, EUIName.NetWarning);
        var shop = Open(manager, EUIName.Shop);

        manager.CloseAllWindow();
        _rig.Host.Step();

        Assert.Equal([tips, warning], manager.List_Window);
        Assert.True(setting.IsDestroyed && shop.IsDestroyed);
        Assert.False(tips.IsDestroyed || warning.IsDestroyed);

        // The flag holds off only the closing of all windows. The window's own Close still
        // destroys it and takes it off the list.
        warning.Close();
        _rig.Host.Step();
        Assert.Equal([tips], manager.List_Window);
    }

    [Fact]
    public void A_window_whose_close_keeps_it_stays_on_screen_but_leaves_the_list_when_all_close()
    {
        var manager = _rig.CreateRoot();
        // The window's Close does nothing, so the list can be emptied only by CloseAllWindow
        // itself. Unlike the windows spared in the test above, this one is not kept on the list.
        _rig.Window("GDPR", type: nameof(StubbornWindow));
        var consent = Open(manager, EUIName.GDPR);

        manager.CloseAllWindow();
        _rig.Host.Step();

        Assert.Empty(manager.List_Window);
        Assert.False(consent.IsDestroyed);
    }

    [Fact]
    public void A_closing_clip_takes_the_window_off_the_list_at_once_and_destroys_it_after_the_clip()
    {
        var manager = _rig.CreateRoot();
        // The clip fades alpha from 1 to 0 over half a second, and the window's prefab refers to
        // it by name, so both must be written before the open.
        _rig.CloseClip("Fade", 0.5f);
        _rig.Window("Setting", closeClip: "Fade");
        var window = Open(manager, EUIName.Setting);
        var calls = 0;
        window.OnCloseOpen = () => calls++;

        window.Close();
        window.Close(); // a second close changes nothing
        // Checked without a step: the window leaves the list within the Close call, even though
        // its object lives on until the clip ends.
        Assert.Empty(manager.List_Window);
        _rig.Host.StepSeconds(0.4f);
        Assert.False(window.IsDestroyed);
        Assert.Equal(0, calls);
        // At 0.4 of 0.5 seconds a straight fade would stand near 0.2; the wide range leaves room
        // for the curve's shape and for frame rounding.
        Assert.InRange(window.m_CanvasGroup!.Alpha, 0.01f, 0.5f); // fading

        // This brings the total to 0.6 seconds, past the end of the clip. The callback has then
        // run once, although Close was called twice.
        _rig.Host.StepSeconds(0.2f);
        Assert.True(window.IsDestroyed);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Without_a_clip_a_closed_window_goes_at_once_and_its_callback_can_open_the_next()
    {
        var manager = _rig.CreateRoot();
        var window = Open(manager, EUIName.Setting);
        UIWindowBase? next = null;
        window.OnCloseOpen = () => next = Open(manager, EUIName.Shop);

        window.Close();
        _rig.Host.Step();

        Assert.True(window.IsDestroyed);
        Assert.NotNull(next);
        Assert.Equal([next], manager.List_Window);
        // A depth of 50 shows that the closed window was already off the list when the callback
        // opened this one; had it still counted, the depth would be 60.
        Assert.Equal(50, next.Depth);
    }

    [Fact]
    public void Hiding_all_windows_changes_only_their_alpha()
    {
        var manager = _rig.CreateRoot();
        var a = Open(manager, EUIName.Setting);
        var b = Open(manager, EUIName.Shop);

        manager.ActiveAllWindow(false);
        Assert.All(new[] { a, b }, w => Assert.Equal(0f, w.m_CanvasGroup!.Alpha));
        // Hidden windows stay open and listed, so code that looks for open windows still finds
        // them.
        Assert.Equal(2, manager.List_Window.Count);
        manager.ActiveAllWindow(true);
        Assert.All(new[] { a, b }, w => Assert.Equal(1f, w.m_CanvasGroup!.Alpha));
    }

    /// <summary>
    /// The three faults stop the open at different points: the file is missing, the file names an
    /// unknown component, or the file is readable but holds no window class.
    /// </summary>
    [Theory]
    [InlineData("NoSuchPrefab", "there is no prefab \"UI/Skin\"")]
    [InlineData("Broken", "UI/Skin.prefab")]
    [InlineData("NoWindowClass", "has no UIWindowBase")]
    public void A_window_that_cannot_be_made_is_logged_and_nothing_opens(string fault, string message)
    {
        var manager = _rig.CreateRoot();
        var below = Open(manager, EUIName.Setting);
        if (fault == "NoSuchPrefab")
            File.Delete(Path.Combine(_rig.Host.Engine.Resources.Root, "UI", "Skin.prefab"));
        else if (fault == "Broken")
            _rig.Write("UI/Skin.prefab", """{ "name": "Skin", "components": [ { "type": "NoSuchComponent" } ] }""");
        else
            _rig.Write("UI/Skin.prefab", """{ "name": "Skin", "components": [ { "type": "RectTransform" } ] }""");
        _rig.Host.ExpectError("cannot open window Skin");

        var opened = manager.OpenWindow<UIWindowBase>(EUIName.Skin, _ => throw new InvalidOperationException("the open callback must not run"));
        _rig.Host.Step(3);

        Assert.Null(opened);
        Assert.Equal([below], manager.List_Window);
        Assert.Contains(_rig.Host.Log.Lines, l => l.Message.Contains("cannot open window Skin", StringComparison.Ordinal) && l.Message.Contains(message, StringComparison.Ordinal));
        // The prefab without a window class is otherwise valid, so an object may already have been
        // made from it; none may stay active in the scene.
        Assert.DoesNotContain(_rig.Host.Engine.Scenes.AllObjects(includeInactive: false), g => g.Name == "Skin");
        Assert.NotNull(Open(manager, EUIName.Shop)); // the game goes on
    }

    [Fact]
    public void Each_scene_load_swaps_the_windows_by_the_scene_it_loaded()
    {
        var manager = _rig.CreateRoot();
        Open(manager, EUIName.Setting);
        var scenes = _rig.Host.Engine.Scenes;

        scenes.LoadScene(UIManager.ApplicationSceneName);
        // No step comes between the load and the check, so the swap has to happen inside
        // LoadScene.
        Assert.Equal(["LaunchLoading"], manager.List_Window.Select(w => w.Name));

        scenes.LoadScene("Level_Test");
        Assert.Equal(["GamePlay"], manager.List_Window.Select(w => w.Name));

        scenes.LoadScene(UIManager.HouseSceneName);
        Assert.Equal(["MainMenu"], manager.List_Window.Select(w => w.Name)); // the house swapped in its own
        _rig.Host.Step();
        // One line per load, three loads in all; a hook added twice would double the count.
        Assert.Equal(3, _rig.Host.Log.Lines.Count(l => l.Message == "========UI OnScene Loaded"));
    }

    [Fact]
    public void Returning_to_the_menu_runs_its_callback_once_when_the_house_has_loaded()
    {
        var manager = _rig.CreateRoot();
        var calls = 0;

        manager.ReturnMainMenu(() => calls++);
        // The call itself only opens the preloading window. The house loads later, and the
        // callback waits for it.
        Assert.True(manager.CheckTopWindow(EUIName.Preloading));
        Assert.Equal(0, calls);

        _rig.Host.StepSeconds(0.6f); // the preloading window's wait, then the house
        Assert.Equal(UIManager.HouseSceneName, _rig.Host.Engine.Scenes.ActiveScene.Name);
        Assert.Equal(1, calls);
        // Loading the house again shows that the callback is dropped after its first use and does
        // not run on later visits.
        _rig.Host.Engine.Scenes.LoadScene(UIManager.HouseSceneName);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(null, "MainMenu")]
    [InlineData("None", "MainMenu")]
    [InlineData("Normal", "Room")]
    [InlineData("Money", "RoomMoney")]
    [InlineData("Visitor", "RoomVisitor")]
    [InlineData("Museum", null)]
    public void The_house_opens_the_window_of_its_open_mode(string? mode, string? window)
    {
        var manager = _rig.CreateRoot();
        // Plain windows replace the real ones, so only the choice of window is tested and not what
        // those windows do.
        foreach (var name in new[] { "MainMenu", "Room", "RoomMoney", "RoomVisitor" })
            _rig.Window(name);
        // Left open on purpose: its absence from the final list shows that old windows are closed,
        // even for "Museum", where no new one opens.
        Open(manager, EUIName.Setting);
        // A null row leaves the delegate itself unset, which must give the same window as a
        // delegate that returns "None".
        manager.HouseOpenMode = mode is null ? null : () => mode;

        UIManager.RoomSceneOpenUI();

        Assert.Equal(window is null ? [] : [window], manager.List_Window.Select(w => w.Name));
    }

    /// <summary>
    /// Measured corner to corner, 1080 by 1920 is about 2203 pixels, or 5.5 inches at 400 dpi, and
    /// 1536 by 2048 is 2560 pixels, or 9.7 inches at 264 dpi. Dividing by a density of zero would
    /// give infinity, which would pass for a huge screen, so that row must come out false.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 400f, false)] // the desktop's phone
    [InlineData(1536, 2048, 264f, true)] // a 9.7-inch tablet
    [InlineData(1080, 1920, 0f, false)] // an unknown density is no tablet
    public void A_pad_is_seven_inches_across_or_more(int width, int height, float dpi, bool pad) =>
        Assert.Equal(pad, UIManager.IsPadScreen(width, height, dpi));

    [Fact]
    public void A_safe_area_sets_the_window_root_by_its_anchors()
    {
        var manager = _rig.CreateRoot();

        // The anchors are fractions of the full 1080 by 1920: the bottom is 96 / 1920 = 0.05 and
        // the top is (96 + 1728) / 1920 = 0.95. The area spans the full width, so x runs from 0 to
        // 1.
        manager.ApplySafeArea(new RectF(0, 96, 1080, 1728));

        Assert.Equal(new System.Numerics.Vector2(0, 0.05f), manager.m_RootWindow!.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(1, 0.95f), manager.m_RootWindow.AnchorMax);
        Assert.Contains(_rig.Host.Log.Lines, l => l.Message == "===New safe area applied to UIRoot: x=0, y=96, w=1080, h=1728 on full extents w=1080, h=1920");
    }

    [Fact]
    public void The_login_event_waits_for_the_social_sdk_and_a_second_call_replaces_the_first_wait()
    {
        var manager = _rig.CreateRoot();
        var ready = false;
        var sent = 0;
        // The lambda reads the local variable each time it is asked, so setting ready to true
        // later is what ends the wait.
        manager.SocialSdkInitialized = () => ready;
        manager.TrackLogin = () => sent++;

        manager.LoginEventTrack();
        manager.LoginEventTrack();
        _rig.Host.Step(5);
        Assert.Equal(0, sent);
        ready = true;
        _rig.Host.Step(2);

        // Both calls log that they wait, but only the second wait survives to the end; if the
        // first were still running, two events would be sent.
        Assert.Equal(1, sent);
        Assert.Equal(2, _rig.Host.Log.Lines.Count(l => l.Message == "===Wait FB Init"));
        Assert.Single(_rig.Host.Log.Lines, l => l.Message == "===Finish FB Init Track Login");
    }

    [Fact]
    public void Sharing_writes_the_share_picture_once_inside_the_data_folder()
    {
        _rig.CreateRoot();

        UIManager.GameShare();
        var picture = Path.Combine(_rig.DataFolder, UIManager.ShareIconFile);
        // Taken between the two shares, so an unchanged time afterwards means the second share
        // reused the picture already there.
        var written = File.GetLastWriteTimeUtc(picture);
        UIManager.GameShare();

        var share = ShareSheet.Current.LastShare!;
        Assert.Equal(2, ShareSheet.Current.ShareCount);
        Assert.Equal(picture, share.PicturePath);
        Assert.Equal(written, File.GetLastWriteTimeUtc(picture));
        // The shared picture is a PNG while its source is an SVG, so the two are compared by
        // decoded width and not by their bytes.
        Assert.Equal(PictureDecoder.DecodePng(picture).Width, PictureDecoder.Decode(Path.Combine(_rig.Host.Engine.Resources.Root, "ShareIcon.svg")).Width);
        Assert.StartsWith("I'm playing Storyhouse", share.Text, StringComparison.Ordinal);
        Assert.Equal(UIManager.StoreLink, share.Link);
    }

    [Fact]
    public void Esc_presses_the_back_button_of_the_topmost_window_that_takes_input()
    {
        var manager = _rig.CreateRoot();
        const string back = """[ { "name": "Btn_Close", "components": [ { "type": "RectTransform" }, { "type": "Image" }, { "type": "Button" }, { "type": "BackKeyButton" } ] } ]""";
        _rig.Window("Setting", children: back);
        _rig.Window("Shop");
        var setting = Open(manager, EUIName.Setting);
        var closes = 0;
        // The window closes only through this click handler, so its leaving the list proves that
        // the key really pressed the button.
        setting.GetComponentInChildren<Engine.UI.Button>()!.OnClick.AddListener(() => { closes++; setting.Close(); });
        var tips = manager.CreatFloatingTips("Saved!");

        _rig.Host.KeyPress(Key.Escape); // the tip lets the key through to the window below
        Assert.Equal(1, closes);
        Assert.Equal(["FloatingTips"], manager.List_Window.Select(w => w.Name));

        Open(manager, EUIName.Setting);
        Open(manager, EUIName.Shop); // no back button: it keeps the key
        _rig.Host.KeyPress(Key.Escape);
        // The tip, Setting and Shop are all still open: Shop takes the key without having a button
        // for it, so Setting's button below is not reached.
        Assert.Equal(3, manager.List_Window.Count);
        // False reports that nothing was pressed.
        Assert.False(manager.PressBack());
        Assert.NotNull(tips);
    }

    [Fact]
    public void The_house_scene_swaps_in_its_window_and_goes_without_one_it_does_not_have_yet()
    {
        var manager = _rig.CreateRoot();
        Open(manager, EUIName.Setting);
        var scenes = _rig.Host.Engine.Scenes;

        scenes.LoadScene(UIManager.HouseSceneName);
        _rig.Host.Step();
        Assert.Equal(["MainMenu"], manager.List_Window.Select(w => w.Name));

        // Removes the plain menu window that the rig wrote. The next load must still close
        // Setting, but then finds no menu to open and leaves the list empty.
        File.Delete(Path.Combine(_rig.Host.Engine.Resources.Root, "UI", "MainMenu.prefab"));
        Open(manager, EUIName.Setting);
        scenes.LoadScene(UIManager.HouseSceneName);
        _rig.Host.Step(); // no error: the house shows without its menu
        Assert.Empty(manager.List_Window);
    }

    /// <summary>A window whose close keeps it, as the consent window's does.</summary>
    public sealed class StubbornWindow : UIWindowBase
    {
        /// <summary>
        /// The base method is deliberately not called, since it is what would take the window off
        /// the list and destroy it.
        /// </summary>
        public override void Close()
        {
        }
    }
}
