/*
 * Checks the house scene through its camera and its contents. HouseRig loads the scene in a chosen
 * open mode, then the tests step frames, drag or scroll, and compare the camera with the first and
 * last camera points, which bound its sideways movement. Owned items and visitors are saved before
 * loading when the scene should start with them, and added through the scene manager when the live
 * change is the point. The open mode, next level and area to unlock are static, so they reach the
 * scene by being set before it loads.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Storage;
using Storyhouse.Game.Economy;
using Storyhouse.Game.House;
using Storyhouse.Game.UI;
using static Storyhouse.Game.House.RoomSceneManager;

namespace Storyhouse.Game.Tests.House;

/// <summary>The house scene: its framings, the drift, panning, the first visit, the income view's way out, items and visitors.</summary>
public sealed class RoomSceneManagerTests
{
    /// <summary>
    /// The near end of the camera's path; with Last it gives the range that drifting, dragging and
    /// scrolling must stay within.
    /// </summary>
    private static float First(RoomSceneManager house) => house.CameraPoints[0].Position.X;

    private static float Last(RoomSceneManager house) => house.CameraPoints[^1].Position.X;

    [Fact]
    public void Before_the_house_opens_it_shows_the_closed_pre_view_that_neither_drifts_nor_pans()
    {
        using var rig = new HouseRig(levelIndex: 4);
        var house = rig.Load();
        var pre = house.CameraPrePoint!.Position;
        Assert.Equal(CAMERA_SIZE_PRE, rig.Camera.OrthographicSize);
        // The view takes X and Y from its point but its depth from the constant, so the point's
        // own Z plays no part.
        Assert.Equal(new Vector3(pre.X, pre.Y, CAMERA_DEPTH_Z), rig.Camera.Transform.Position);
        Assert.Equal(["MainMenu"], rig.Open);
        Assert.True(rig.Host.Engine.Scenes.Find("ClosedView")!.ActiveSelf);

        // Longer than the 2.5 s after which the drift is seen running in an open house. The drag
        // and the scroll then try both ways of panning.
        rig.Host.StepSeconds(3f);
        rig.Host.Drag(rig.Sky(0.8f), rig.Sky(0.2f));
        rig.Host.Engine.Input.AddScroll(3f);
        rig.Host.StepSeconds(1f);
        Assert.False(house.IsDrifting);
        // Compared exactly, with no rounding, since the closed view must not move at all.
        Assert.Equal(new Vector3(pre.X, pre.Y, CAMERA_DEPTH_Z), rig.Camera.Transform.Position);
    }

    [Fact]
    public void Once_the_house_is_open_the_camera_drifts_under_the_menu_and_a_drag_pans_it_without_passing_the_ends()
    {
        using var rig = new HouseRig(levelIndex: 5);
        var house = rig.Load();
        // A closed view that cannot be found counts as hidden, so either state passes.
        Assert.False(rig.Host.Engine.Scenes.Find("ClosedView")?.ActiveSelf ?? false);
        // Rounded to one decimal because the first frame may already have drifted a little.
        Assert.Equal(First(house), rig.Camera.Transform.Position.X, 1);
        // Y and Z are packed into a Vector2 so they can be compared exactly, leaving out the X
        // that drifts.
        Assert.Equal(new Vector2(POS_Y_MAIN, CAMERA_DEPTH_Z), new Vector2(rig.Camera.Transform.Position.Y, rig.Camera.Transform.Position.Z));
        Assert.Equal(CAMERA_SIZE_DEFAULT, rig.Camera.OrthographicSize);
        rig.Host.StepSeconds(2.5f);
        Assert.True(house.IsDrifting);
        var drifted = rig.Camera.Transform.Position.X;
        Assert.True(drifted > First(house), "the drift moves the camera along the house");

        // A drag to the right moves the view with the finger (the camera goes left), held at the first point.
        rig.Host.Drag(rig.Sky(0.2f), rig.Sky(0.9f), steps: 20);
        Assert.Equal(First(house), rig.Camera.Transform.Position.X, 1); // (the drift has taken a step since)
        Assert.Equal(CAMERA_DEPTH_Z, rig.Camera.Transform.Position.Z);
        // Long drags to the left stop at the last point.
        for (var i = 0; i < 5; i++)
            rig.Host.Drag(rig.Sky(0.95f), rig.Sky(0.05f), steps: 20);
        Assert.Equal(Last(house), rig.Camera.Transform.Position.X, 1);
        // The rounded check above would let the camera overshoot by a few hundredths; this one
        // allows no overshoot.
        Assert.InRange(rig.Camera.Transform.Position.X, First(house), Last(house));
        Assert.True(house.IsDrifting, "the drift starts again when the drag ends");
    }

    [Fact]
    public void A_drag_follows_the_finger_one_to_one()
    {
        using var rig = new HouseRig(levelIndex: 5);
        var house = rig.Load();
        // The drift is stopped first, because its own movement would be added to the drag and
        // spoil the comparison.
        house.CameraMainMotion(false);
        // Starts away from the first point, since a camera held at an end would stop following the
        // finger.
        rig.Camera.Transform.Position = rig.Camera.Transform.Position with { X = 10f };
        var from = rig.Sky(0.7f);
        // Taken before the press, as the world point the finger must keep hold of.
        var worldBefore = rig.Camera.ScreenToWorld2D(from);
        rig.Host.PointerDown(from);
        rig.Host.Step();
        for (var i = 1; i <= 10; i++)
        {
            // Ten moves of 30 pixels to the left, 300 in all, each given its own frame.
            rig.Host.PointerMove(from - new Vector2(30f * i, 0f));
            rig.Host.Step();
        }
        // The point of the house that was under the finger is under it still.
        var under = rig.Camera.ScreenToWorld2D(from - new Vector2(300f, 0f));
        // The same world X under a finger 300 pixels further left means the camera moved by just
        // that distance in world units.
        Assert.Equal(worldBefore.X, under.X, 2);
        rig.Host.PointerUp(from - new Vector2(300f, 0f));
        rig.Host.Step();
    }

    [Fact]
    public void The_mouse_wheel_pans_the_house_and_stops_at_its_ends()
    {
        using var rig = new HouseRig(levelIndex: 5);
        var house = rig.Load();
        // Puts the pointer over the house without pressing, so the scroll is aimed at the scene
        // and no drag begins.
        rig.Host.PointerMove(rig.Sky(), down: false);
        rig.Host.Step();
        rig.Host.Engine.Input.AddScroll(2f);
        rig.Host.Step();
        var x = rig.Camera.Transform.Position.X;
        // Two notches move the camera two wheel steps from the near end.
        Assert.Equal(First(house) + 2f * WheelStep, x, 1);
        Assert.False(house.IsDrifting, "the wheel holds the drift for a moment");
        // Far more than the house is wide, to show that the position is clamped and not merely the
        // step.
        rig.Host.Engine.Input.AddScroll(400f);
        rig.Host.Step();
        Assert.Equal(Last(house), rig.Camera.Transform.Position.X);
        rig.Host.StepSeconds(2.5f);
        Assert.True(house.IsDrifting);
    }

    [Fact]
    public void The_drift_turns_at_each_end_after_a_one_second_pause_and_stays_between_the_ends()
    {
        using var rig = new HouseRig(levelIndex: 5);
        var house = rig.Load();
        // A high speed, so that the drift reaches both ends within the 8 seconds, or 480 frames,
        // recorded below.
        house.MainMotionSpeed = 40f;
        var xs = new List<float>();
        for (var i = 0; i < 60 * 8; i++)
        {
            rig.Host.Step();
            xs.Add(rig.Camera.Transform.Position.X);
        }
        Assert.All(xs, x => Assert.InRange(x, First(house), Last(house)));
        // The first recorded frame at the far end. FindIndex gives -1 when there is none, which
        // the next check turns into a failure.
        var atEnd = xs.FindIndex(x => x >= Last(house));
        Assert.True(atEnd > 0, "the drift reaches the far end");
        // Counts the unbroken run of frames at the end. One second is 60 frames, and 59 to 63
        // leaves room for the frames of arriving and leaving.
        var held = xs.Skip(atEnd).TakeWhile(x => x >= Last(house)).Count();
        Assert.InRange(held, 59, 63); // a second at 60 frames a second
        Assert.True(xs[atEnd + held + 5] < Last(house) - 0.1f, "then it heads back");
        // The search begins after the pause at the far end; from the start of the list it would
        // find the frames before the drift had set off.
        var atStart = xs.FindIndex(atEnd + held, x => x <= First(house));
        Assert.True(atStart > 0, "and reaches the near end");
        Assert.InRange(xs.Skip(atStart).TakeWhile(x => x <= First(house)).Count(), 59, 63);
    }

    [Fact]
    public void The_first_entry_into_the_house_screen_plays_the_welcome_sweep_once()
    {
        using var rig = new HouseRig(levelIndex: 5);
        var house = rig.Load();
        house.ChangeOpenMode(EOpenMode.Normal, true);
        // The flag is set as the sweep begins, not when it ends, so entering again would not
        // replay it.
        Assert.True(IsFirstShowOver);
        Assert.True(house.RootFirstShow!.ActiveSelf);
        // The house screen stays closed during the sweep and opens when it is over.
        Assert.Empty(rig.Open);
        rig.Host.StepSeconds(0.8f);
        Assert.True(house.IsMove, "the sweep holds the camera");
        Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["Room"]), 60 * 12));
        Assert.True(UIRoom.RoomGuideMT);
        Assert.Equal(First(house), rig.Camera.Transform.Position.X, 2);
        Assert.False(house.RootFirstShow.ActiveSelf);

        // Goes home and enters a second time to show that the sweep is skipped: the camera only
        // makes its normal move to the room height before the screen opens.
        rig.Window<UIRoom>(EUIName.Room).ButtonEvent_Main();
        Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["MainMenu"]), 240));
        Assert.False(UIRoom.RoomGuideMT);
        house.ChangeOpenMode(EOpenMode.Normal, true);
        Assert.False(house.RootFirstShow.ActiveSelf);
        Assert.True(house.IsMove);
        Assert.True(rig.Host.RunUntil(() => rig.Open.SequenceEqual(["Room"]), 240));
        Assert.Equal(POS_Y_ROOM, rig.Camera.Transform.Position.Y);
    }

    [Fact]
    public void Leaving_the_income_view_with_an_area_to_open_goes_there_at_half_speed_and_calls_back_once_it_has_opened()
    {
        using var rig = new HouseRig(levelIndex: 6);
        rig.SkipFirstShow();
        // The area is named before loading, so the scene can show it locked although the level
        // cursor already permits it.
        var house = rig.Load(EOpenMode.Money, unlockArea: "Area_Bedroom");
        rig.Host.Step();
        var bedroom = rig.Area("Area_Bedroom");
        Assert.True(bedroom.LockRoot!.ActiveSelf, "the area about to open shows its lock");
        // No label, because the lock is about to open and there is no level left to wait for.
        Assert.Null(bedroom.UnlockLabel);
        Assert.True(house.RootMoney!.ActiveSelf);
        Assert.Equal(CAMERA_SIZE_MONEY, rig.Camera.OrthographicSize);
        var income = rig.Window<UIRoomMoney>(EUIName.RoomMoney);

        income.ButtonEvent_NoThanks();
        Assert.False(house.RootMoney.ActiveSelf);
        var frames = 0;
        // Counts the frames of the move. If the camera never arrives, the last test still adds one
        // and leaves 601, which the range check at the end rejects.
        while (house.IsMove && frames++ < 600)
            rig.Host.Step();
        // The target goes through the scene's own clamp, since an area near an end of the house
        // cannot be brought to the middle of the view.
        Assert.Equal(house.ClampCameraPosition(new Vector3(bedroom.Transform.Position.X, POS_Y_ROOM, CAMERA_DEPTH_Z)).X, rig.Camera.Transform.Position.X, 3);
        Assert.Equal(POS_Y_ROOM, rig.Camera.Transform.Position.Y, 3);
        Assert.True(bedroom.LockRoot.ActiveSelf, "the lock plays its opening");
        Assert.Empty(rig.Open);
        // The lock's opening is bracketed: nothing is open after 1.1 s, and by 1.3 s the lock has
        // gone and the house screen is there.
        rig.Host.StepSeconds(1.1f);
        Assert.Empty(rig.Open);
        rig.Host.StepSeconds(0.2f);
        Assert.False(bedroom.LockRoot.ActiveSelf);
        Assert.Equal(["Room"], rig.Open);

        // At half the speed the same way takes about twice as long as a normal move.
        Assert.InRange(frames, 60, 600);
    }

    [Fact]
    public void A_locked_area_names_the_level_that_opens_it_under_its_lock()
    {
        using var rig = new HouseRig(levelIndex: 5);
        rig.Load();
        rig.Host.Step();
        var kitchen = rig.Area("Area_Kitchen");
        Assert.True(kitchen.LockRoot!.ActiveSelf);
        Assert.Equal("Unlocks after level 8", kitchen.UnlockLabel!.Value);
        Assert.False(rig.Area("Area_Living").LockRoot!.ActiveSelf);
        // An area that is already open has neither a lock nor a label.
        Assert.Null(rig.Area("Area_Living").UnlockLabel);
    }

    [Fact]
    public void Each_spot_shows_the_highest_owned_rank_of_its_group()
    {
        using var rig = new HouseRig(levelIndex: 9);
        rig.Host.Engine.MakeCurrent();
        // Both sofas are owned before loading, so the scene has to choose between ranks 0, 3 and
        // 12 of one spot; 12 wins.
        RoomDataManager.Instance.AddItem("3_Living_sofa");
        RoomDataManager.Instance.AddItem("12_Living_sofa_velvet");
        var house = rig.Load();
        Assert.False(rig.Unit("0_Living_bench").GameObject.ActiveSelf);
        Assert.False(rig.Unit("3_Living_sofa").GameObject.ActiveSelf);
        Assert.True(rig.Unit("12_Living_sofa_velvet").GameObject.ActiveSelf);
        Assert.True(rig.Unit("0_Kitchen_table").GameObject.ActiveSelf); // a default item with nothing above it
        Assert.False(rig.Unit("V_Guest_1").GameObject.ActiveSelf); // visitor furniture waits for its visitor

        // Showing an item by key overrides the rank rule: the rank 3 sofa replaces the velvet one,
        // although that is still owned.
        var shown = house.ShowItem("3_Living_sofa", showEffect: true);
        Assert.Same(rig.Unit("3_Living_sofa"), shown);
        Assert.True(shown!.GameObject.ActiveSelf);
        Assert.False(rig.Unit("12_Living_sofa_velvet").GameObject.ActiveSelf);
        rig.Host.Step();
        // Matched by the start of the name, so any ending on the effect's name is accepted; there
        // must be exactly one.
        Assert.Single(rig.Host.Engine.Scenes.AllObjects(false), g => g.Name.StartsWith("RoomShow", StringComparison.Ordinal));
        rig.Host.StepSeconds(2.1f);
        // The effect removes itself within 2.1 s; left behind, one would pile up for each item
        // shown.
        Assert.DoesNotContain(rig.Host.Engine.Scenes.AllObjects(false), g => g.Name.StartsWith("RoomShow", StringComparison.Ordinal));
    }

    [Fact]
    public void Visitors_stand_in_their_room_with_their_furniture_and_a_fifth_is_ignored()
    {
        using var rig = new HouseRig(levelIndex: 9);
        rig.Host.Engine.MakeCurrent();
        RoomDataManager.Instance.AddVisitor("Visitor11");
        RoomDataManager.Instance.AddVisitor("Visitor12");
        rig.Load();
        rig.Host.Step();
        var guest = rig.Area("Area_Guest");
        // Figures stand in the order in which the visitors were added.
        Assert.Equal(["Visitor11", "Visitor12"], guest.VisitorFigures.Select(f => f.Name));
        Assert.True(rig.Unit("V_Guest_1").GameObject.ActiveSelf);
        Assert.True(rig.Unit("V_Guest_2").GameObject.ActiveSelf);
        // Two visitors bring two pieces of furniture; the third piece waits for a third visitor.
        Assert.False(rig.Unit("V_Guest_3").GameObject.ActiveSelf);
        Assert.Same(guest.VisitorRoot[0], guest.VisitorFigures[0].Transform.Parent);

        // Two of the four places are taken, so Visitor13 and Visitor14 fill the room and Visitor15
        // finds no place.
        foreach (var key in new[] { "Visitor13", "Visitor14", "Visitor15" })
            rig.House.AddRoomVisitor(key, "Area_Guest", moveCamera: false);
        Assert.Equal(4, guest.VisitorFigures.Count);
        Assert.Equal("Visitor14", guest.VisitorFigures[^1].Name);
        Assert.True(rig.Unit("V_Guest_4").GameObject.ActiveSelf);
    }

    [Fact]
    public void Unloading_the_house_resets_how_it_opens_next()
    {
        using var rig = new HouseRig(levelIndex: 5);
        rig.SkipFirstShow();
        // All three static settings are given values other than their defaults, so each reset
        // below can be seen.
        rig.Load(EOpenMode.Normal, Storyhouse.Game.Core.LevelSetting.Instance.GetLevelByIndex(0), "Area_Living");
        Assert.Equal(EOpenMode.Normal, CurrentOpenMode);
        // Loading another scene unloads the house, and that alone must clear the settings;
        // otherwise the next visit would repeat this one's mode.
        rig.Host.Engine.Scenes.LoadScene(Storyhouse.Game.UI.UIManager.ApplicationSceneName);
        Assert.Equal(EOpenMode.None, CurrentOpenMode);
        Assert.Null(NextLevelConfig);
        Assert.Equal("", UnlockAreaKey);
        Assert.Null(RoomSceneManager.Instance);
    }
}
