/*
 * Checks the tweens that run on a behaviour, the easing curves they can take, and two camera
 * effects that change over time. The constructor starts a headless host at 30 frames a second and
 * adds an empty behaviour, on which the tween tests call Tween and StopAllSequences. The curve
 * tests read Easing directly, and the effect tests build a camera of their own. Game time advances
 * as a test steps the host, so 30 steps stand for one second.
 */
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Hosting;
using Storyhouse.Engine.Rendering;
using Storyhouse.Game.Effects;

namespace Storyhouse.Game.Tests.Effects;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new(ContentLocator.Find(), frameDelta: 1f / 30f);
    private readonly Behaviour _driver;

    public TweenTests()
    {
        _host.Engine.MakeCurrent();
        _driver = new GameObject("Driver").AddComponent<Holder>();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_linear_tween_hands_over_the_start_at_once_then_each_frame_and_ends_exactly_once()
    {
        var seen = new List<string>();
        // Values and the completion go into one list as text, so their order can be checked along
        // with their number.
        _driver.Tween(0f, 10f, 1f, v => seen.Add(v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)), () => seen.Add("done"));
        Assert.Equal(["0.00"], seen); // inside the call

        // Ten frames more than the tween needs, so a value or completion repeated after the end
        // would show up.
        _host.Step(40);

        // One frame is 1/30 of the second, so the value is 10 / 30 = 0.33, and 0.67 after two.
        Assert.Equal("0.33", seen[1]);
        Assert.Equal("0.67", seen[2]);
        Assert.Equal(["10.00", "done"], seen[^2..]);
        Assert.InRange(seen.Count, 32, 33); // 30 frames of a second at 30 fps, the exact end, the callback
        // Catches an end handed over twice, once by a frame that rounds to 10.00 and once as the
        // exact end.
        Assert.Single(seen, s => s == "10.00");
    }

    [Theory]
    [InlineData(Easing.Type.BackOut)]
    [InlineData(Easing.Type.BackIn)]
    [InlineData(Easing.Type.ElasticOut)]
    [InlineData(Easing.Type.ElasticInOut)]
    public void Overshooting_curves_stay_between_start_and_end(Easing.Type type)
    {
        var seen = new List<float>();
        // The raw curves do leave the range: ElasticOut gives 1.25 at 0.2 and BackIn about -0.088
        // at 0.5, as the equation test below expects. The limit is therefore kept by the tween and
        // not by the curve.
        _driver.Tween(0f, 1f, 1f, seen.Add, type);
        _host.Step(40);

        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        Assert.Equal(1f, seen[^1]);
        // Without this, a tween that jumped straight from 0 to 1 would pass.
        Assert.Contains(seen, v => v is > 0.001f and < 0.999f);
    }

    [Fact]
    public void A_stopped_tween_calls_nothing_more_not_even_its_completion()
    {
        var values = 0;
        var done = false;
        var handle = _driver.Tween(0f, 1f, 1f, _ => values++, () => done = true);
        _host.Step(5);
        handle.Stop();
        var stoppedAt = values;
        _host.Step(40);

        Assert.Equal(stoppedAt, values);
        Assert.False(done);

        _driver.Tween(0f, 1f, 1f, _ => values++, () => done = true);
        // Stops the tween through its behaviour instead of its handle, before a single frame has
        // passed.
        _driver.StopAllSequences();
        _host.Step(40);
        Assert.False(done);
    }

    [Fact]
    public void A_tween_without_an_action_ends_at_once()
    {
        // The completion throws, so running it inside the call would fail the test. The handle
        // must already read as finished without a step.
        var handle = _driver.Tween(0f, 1f, 1f, null, () => throw new InvalidOperationException("no action, no completion"));
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1_and_the_map_knows_every_type()
    {
        // Goes through the enum itself, so a type added without an entry in the map fails at the
        // lookup.
        foreach (var type in Enum.GetValues<Easing.Type>())
        {
            var curve = Easing.interpolation[type];
            Assert.True(Math.Abs(curve(0f)) < 1e-5f, $"{type}(0) = {curve(0f)}");
            Assert.True(Math.Abs(curve(1f) - 1f) < 1e-5f, $"{type}(1) = {curve(1f)}");
        }
    }

    /// <summary>
    /// The expected values can be worked out by hand. CubicInOut at 0.25 is half of (2 * 0.25)
    /// cubed, 0.0625; QuarticOut at 0.5 is 1 - 0.5^4 = 0.9375; BounceIn is 1 minus BounceOut at the
    /// mirrored point, 1 - 0.765625 = 0.234375. Results are compared to four decimals.
    /// </summary>
    [Theory]
    [InlineData(Easing.Type.QuadraticIn, 0.5f, 0.25f)]
    [InlineData(Easing.Type.QuadraticOut, 0.5f, 0.75f)]
    [InlineData(Easing.Type.CubicInOut, 0.25f, 0.0625f)]
    [InlineData(Easing.Type.QuarticOut, 0.5f, 0.9375f)]
    [InlineData(Easing.Type.SinusoidalInOut, 0.5f, 0.5f)]
    [InlineData(Easing.Type.ExponentialIn, 0.5f, 0.03125f)]
    [InlineData(Easing.Type.CircularOut, 0.5f, 0.8660254f)]
    [InlineData(Easing.Type.BackIn, 0.5f, -0.0876975f)]
    [InlineData(Easing.Type.BackInOut, 0.25f, -0.0996818f)]
    [InlineData(Easing.Type.ElasticOut, 0.2f, 1.25f)]
    [InlineData(Easing.Type.ElasticIn, 0.8f, -0.25f)]
    [InlineData(Easing.Type.BounceOut, 0.5f, 0.765625f)]
    [InlineData(Easing.Type.BounceIn, 0.5f, 0.234375f)]
    [InlineData(Easing.Type.BounceInOut, 0.75f, 0.8828125f)]
    public void Curves_follow_the_tween_equations(Easing.Type type, float k, float expected) =>
        Assert.Equal(expected, Easing.interpolation[type](k), 4);

    [Fact]
    public void Quintic_has_curves_but_no_type() =>
        Assert.Equal(0.03125f, Easing.Quintic.In(0.5f), 5);

    [Fact]
    public void A_camera_wipe_adds_its_effect_and_opens_to_its_full_radius()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();

        camera.FadeIn(0.5f, Easing.Type.QuadraticOut);
        var fade = camera.GetComponent<CameraCircleFade>()!;
        Assert.Contains(fade.Material, camera.Effects);
        // Two frames of a wipe that takes 15, so the radius must be on its way and at neither end.
        _host.Step(2);
        Assert.InRange(fade.ShownRadius, 0.01f, 1.19f);
        _host.Step(20);

        Assert.Equal(CameraExtension.OpenRadius, fade.radius);
        Assert.Equal(CameraExtension.OpenRadius, fade.Material.GetFloat(CameraCircleFade.RadiusProperty));

        camera.FadeOut(0.5f, Easing.Type.Linear);
        _host.Step(20);
        Assert.Equal(0f, fade.Material.GetFloat(CameraCircleFade.RadiusProperty));
        // Closing reuses the component that opening added; a second one would put a second
        // material on the camera.
        Assert.Single(camera.GetComponents<CameraCircleFade>());
        fade.Enabled = false;
        Assert.Empty(camera.Effects);
    }

    [Fact]
    public void Grey_takes_its_duration_to_reach_full_strength_and_a_second_showing_is_grey_at_once()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        var grey = camera.GameObject.AddComponent<GrayScreen>();
        grey.curShader = new Shader("Test/Grey", null, "void main() {}");
        grey.duration = 2f;

        _host.StepSeconds(1f);
        // One of two seconds gives about 0.5; a single decimal of precision absorbs a frame more
        // or less.
        Assert.Equal(0.5f, grey.grayScaleAmount, 1);
        var material = Assert.Single(camera.Effects);
        Assert.Equal(grey.grayScaleAmount, material.GetFloat(GrayScreen.AmountProperty));

        _host.StepSeconds(1.1f);
        Assert.Equal(1f, grey.grayScaleAmount);

        // Disabling drops the material and takes the effect off the camera, but the amount reached
        // survives. Enabled again, the screen is therefore at 1 after one frame, with a newly made
        // material.
        grey.Enabled = false;
        Assert.Null(grey.curMaterial);
        Assert.Empty(camera.Effects);
        _host.Step(3);
        grey.Enabled = true;
        _host.Step();
        Assert.Equal(1f, grey.grayScaleAmount);
        Assert.NotSame(material, Assert.Single(camera.Effects));
    }

    [Fact]
    public void Grey_without_a_shader_leaves_the_picture_alone()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.GameObject.AddComponent<GrayScreen>();
        _host.Step(5);
        Assert.Empty(camera.Effects);
    }

    /// <summary>
    /// Empty because AddComponent needs a concrete type, while a tween needs only some behaviour to
    /// run on.
    /// </summary>
    private sealed class Holder : Behaviour
    {
    }
}
