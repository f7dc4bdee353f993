/*
 * Renders small scenes through the raylib graphics device and compares pixels of the read-back
 * frame with expected colours. A test creates a WindowScene inside window.Run, adds objects,
 * draws, and returns frames, logs or counters; the assertions run after the scene is gone. At
 * looks up a pixel by world position, with 100 pixels to the unit and the view centred on the
 * origin, while the overlay and UI tests address pixels directly and turn y over. Texel rows count
 * from the top and world y counts upwards, so many sample points depend on that flip. The cases
 * cover sprites, lines, meshes, texture pages, masks, camera effects, render textures, partial
 * uploads, shader errors, clipping and UI text.
 */
using System.Numerics;
using Storyhouse.Engine.Core;
using Storyhouse.Engine.Rendering;
using static Storyhouse.Window.Tests.Rendering.WindowScene;

namespace Storyhouse.Window.Tests.Rendering;

/// <summary>
/// Being in the same xunit collection as the other window tests keeps these from running in
/// parallel with them on the shared window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibGraphicsDeviceTests(WindowFixture window)
{
    private static readonly Rgba32 s_white = new(255, 255, 255, 255);
    private static readonly Rgba32 s_red = new(255, 0, 0, 255);
    private static readonly Rgba32 s_blue = new(0, 0, 255, 255);
    private static readonly Rgba32 s_green = new(0, 255, 0, 255);

    /// <summary>A sprite from an SVG, a line and a two-material mesh, all in one frame.</summary>
    private static void BuildFixtureScene()
    {
        // 200 x 100 texels = 2 x 1 units, centred at (-3, 5): red top-left, half green top-right, blue below.
        AddSprite("picture", FromSvg("target.svg"), new Vector3(-3, 5, 0));

        var line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-4, 0, 0), new Vector3(4, 0, 0)]);
        // Half the width is 0.25, so the line covers y -0.25 to 0.25. The samples at 0.2 and 0.3
        // fall just inside and just outside its edge.
        line.StartWidth = line.EndWidth = 0.5f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;

        var mesh = new Mesh();
        // Six vertices make two unit squares side by side, from x 1 to 2 and from 2 to 3. Vertices
        // 1 and 2 form the shared edge and are used by both sub-meshes.
        mesh.Vertices = [new(1, -4, 0), new(2, -4, 0), new(2, -3, 0), new(1, -3, 0), new(3, -4, 0), new(3, -3, 0)];
        // The count is set before the triangles so that sub-mesh 1 exists when it is filled.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        mesh.SetTriangles([1, 4, 5, 1, 5, 2], 1);
        var meshObject = new GameObject("Mesh");
        meshObject.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = meshObject.AddComponent<MeshRenderer>();
        // Materials pair with sub-meshes by position: green for the left square, yellow for the
        // right one.
        renderer.SharedMaterials = [new Material { Color = Color.Green }, new Material { Color = new Color(1, 1, 0) }];
    }

    [Fact]
    public void A_sprite_a_line_and_a_mesh_draw_where_the_camera_puts_them()
    {
        var (frame, log) = window.Run(() =>
        {
            using var scene = new WindowScene();
            BuildFixtureScene();
            return (scene.Draw(), scene.Host.Log.Messages.ToArray());
        });

        Assert.Empty(log);
        Assert.Equal((Width, Height), (frame.Width, frame.Height));
        AssertNear(s_red, At(frame, -3.5f, 5.25f), where: "picture top-left");
        AssertNear(new Rgba32(127, 255, 127, 255), At(frame, -2.5f, 5.25f), where: "half green over white");
        AssertNear(s_blue, At(frame, -3.5f, 4.75f), where: "picture bottom-left");
        // The hole is around texel (160, 75): x = -4 + 1.6 = -2.4 and y = 5.5 - 0.75 = 4.75.
        AssertNear(s_white, At(frame, -2.4f, 4.75f), where: "hole in the picture");
        AssertNear(s_red, At(frame, -3.95f, 0), tolerance: 8, where: "line start");
        AssertNear(s_blue, At(frame, 3.95f, 0), tolerance: 8, where: "line end");
        // Halfway along, red and blue are both at 127.5, which may round either way.
        AssertNear(new Rgba32(128, 0, 127, 255), At(frame, 0, 0.2f), tolerance: 4, where: "line middle");
        AssertNear(s_white, At(frame, 0, 0.3f), where: "beside the line");
        AssertNear(s_green, At(frame, 1.5f, -3.5f), where: "first sub-mesh");
        AssertNear(new Rgba32(255, 255, 0, 255), At(frame, 2.5f, -3.5f), where: "second sub-mesh");
        AssertNear(s_white, At(frame, 3.5f, -3.5f), where: "beside the mesh");
    }

    [Fact]
    public void Small_pictures_in_mixed_order_draw_from_a_texture_page_in_one_call_as_from_their_own_textures()
    {
        // Both runs build the same scene and differ in UseTexturePages, so the frames can be
        // compared pixel by pixel.
        var ((paged, pagedCalls), (own, ownCalls)) = window.Run(() => (Draw(pages: true), Draw(pages: false)));

        Assert.Equal(1, pagedCalls);
        Assert.True(ownCalls > 10, $"{ownCalls} draw calls from their own textures");
        // Keeps the largest difference of any channel at any pixel. A neighbour bleeding in from
        // the page, or a shifted texel, would show up strongly at the hard edges.
        var worst = 0;
        for (var y = 0; y < own.Height; y++)
        {
            for (var x = 0; x < own.Width; x++)
            {
                var (a, b) = (paged.GetPixel(x, y), own.GetPixel(x, y));
                worst = Math.Max(worst, Math.Max(Math.Max(Math.Abs(a.R - b.R), Math.Abs(a.G - b.G)), Math.Max(Math.Abs(a.B - b.B), Math.Abs(a.A - b.A))));
            }
        }
        Assert.True(worst <= 2, $"a pixel differs by {worst}");

        static (PixelImage Frame, int DrawCalls) Draw(bool pages)
        {
            using var scene = new WindowScene();
            // Set before anything is drawn, so no picture has reached a texture of the other kind
            // yet.
            scene.Device.UseTexturePages = pages;
            // Hard-edged pictures, stretched, turned and at fractions of a texel, in orders that switch the
            // texture at every draw, with plain-colour lines between them.
            var checker = new Texture2D(8, 8);
            for (var y = 0; y < 8; y++)
                for (var x = 0; x < 8; x++)
                    checker.SetPixel(x, y, (x + y) % 2 == 0 ? s_red : s_blue);
            // The sprites have different sizes and one is half transparent, so the drawing order
            // matters to the result as well.
            var sprites = new[] { new Sprite(checker, pixelsPerUnit: 4f), Solid(s_green, 16), Solid(new Rgba32(250, 200, 0, 128), 24) };
            for (var i = 0; i < 30; i++)
            {
                // The integer division i / 6 picks the row and i % 6 the column. For i = 7 that is
                // x = -4.3 + 1.7 = -2.6 and y = -7.7 + 3.1 = -4.6. Even i share order 0 and take
                // sprites 0, 2, 1 in turn, so neighbours in the order use different textures.
                var r = AddSprite($"s{i}", sprites[i % 3], new Vector3(-4.3f + i % 6 * 1.7f, -7.7f + i / 6 * 3.1f, 0), order: i % 2);
                r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * 0.3f);
                r.Transform.LocalScale = new Vector3(1f + i % 4 * 0.37f);
                var line = new GameObject($"l{i}").AddComponent<LineRenderer>();
                line.SetPositions([new Vector3(-5 + i * 0.3f, -9, 0), new Vector3(5 - i * 0.3f, 9, 0)]);
                line.StartWidth = line.EndWidth = 0.05f;
                line.StartColor = line.EndColor = new Color(0, 0, 0, 0.5f);
                line.SortingOrder = i % 2;
            }
            // This frame puts the checker on its page, so the change below has to update a picture
            // that is already there.
            scene.Draw();
            // A picture that changes after it reached its page.
            checker.SetPixel(0, 0, s_green);
            checker.Apply();
            var frame = scene.Draw();
            // The count is read after the second frame and before the scene is disposed. The
            // expected 1 therefore also requires that the changed picture does not split the
            // batch.
            return (frame, scene.Device.DrawCalls);
        }
    }

    /// <summary>
    /// A pixel blended once gives 255 * 0.5 = 127 in red and green. Where two segments overlap and
    /// both blend, it would drop to about 63, so equal colours show that the corner is covered
    /// once.
    /// </summary>
    [Fact]
    public void A_half_transparent_line_is_even_across_its_round_corners()
    {
        var frame = window.Run(() =>
        {
            using var scene = new WindowScene();
            var line = new GameObject("Line").AddComponent<LineRenderer>();
            // The line turns left at (0, 0) and right at (0, 3), which puts the overlap and the
            // outer fan on opposite sides at the two corners.
            line.SetPositions([new Vector3(-3, 0, 0), new Vector3(0, 0, 0), new Vector3(0, 3, 0), new Vector3(3, 3, 0)]);
            line.StartWidth = line.EndWidth = 0.6f;
            line.NumCornerVertices = 8;
            line.StartColor = line.EndColor = new Color(0, 0, 1, 0.5f);
            return scene.Draw();
        });

        var straight = At(frame, -1.5f, 0);
        AssertNear(new Rgba32(127, 127, 255, 255), straight, tolerance: 2, where: "straight part");
        AssertNear(straight, At(frame, -0.2f, 0.2f), tolerance: 2, where: "inner side of the left turn");
        // The point is about 0.28 from the corner, inside the half width of 0.3, and lies beyond
        // both segments, so the corner fan alone can colour it.
        AssertNear(straight, At(frame, 0.2f, -0.2f), tolerance: 2, where: "outer fan of the left turn");
        AssertNear(straight, At(frame, 0.2f, 2.8f), tolerance: 2, where: "inner side of the right turn");
        AssertNear(straight, At(frame, -0.2f, 3.2f), tolerance: 2, where: "outer fan of the right turn");
    }

    [Fact]
    public void The_grey_effect_turns_the_camera_image_to_its_luminance()
    {
        var (plain, grey, log) = window.Run(() =>
        {
            using var scene = new WindowScene();
            BuildFixtureScene();
            // The frame without the effect is a control: it shows that the sampled spot is red
            // before it turns grey.
            var before = scene.Draw();
            scene.Camera.Effects.Add(new Material("Hidden/GrayScale"));
            var after = scene.Draw();
            return (before, after, scene.Host.Log.Messages.ToArray());
        });

        Assert.Empty(log);
        AssertNear(s_red, At(plain, -3.5f, 5.25f));
        // The greys follow the weights 0.299, 0.587 and 0.114: red gives 255 * 0.299 = 76, blue
        // 255 * 0.114 = 29 and green 255 * 0.587 = 150.
        AssertNear(new Rgba32(76, 76, 76, 255), At(grey, -3.5f, 5.25f), where: "red in grey");
        AssertNear(new Rgba32(29, 29, 29, 255), At(grey, -3.5f, 4.75f), where: "blue in grey");
        AssertNear(new Rgba32(150, 150, 150, 255), At(grey, 1.5f, -3.5f), where: "green in grey");
        AssertNear(s_white, At(grey, 4, 8), where: "white stays white");
    }

    [Fact]
    public void A_half_grey_effect_and_a_circle_wipe_chain_in_order()
    {
        var frame = window.Run(() =>
        {
            using var scene = new WindowScene();
            // No objects are needed, as the red background gives the effects a uniform image to
            // work on.
            scene.Camera.BackgroundColor = Color.Red;
            var grey = new Material("Hidden/GrayScale");
            grey.SetFloat("_LuminosityAmount", 0.5f);
            var wipe = new Material("Hidden/Circle");
            wipe.SetFloat("_Radius", 0.5f);
            scene.Camera.Effects.Add(grey);
            scene.Camera.Effects.Add(wipe);
            return scene.Draw();
        });

        // Halfway between red (255, 0, 0) and its grey 76 is (255 + 76) / 2 = 166 for red and 76 /
        // 2 = 38 for green and blue.
        AssertNear(new Rgba32(166, 38, 38, 255), At(frame, 0, 0), where: "centre, half grey");
        AssertNear(new Rgba32(0, 0, 0, 255), At(frame, 5.3f, 9.5f), where: "corner, outside the circle");
    }

    [Fact]
    public void A_mask_shows_inside_sprites_only_on_its_opaque_texels_and_outside_sprites_elsewhere()
    {
        var frame = window.Run(() =>
        {
            using var scene = new WindowScene();
            // The mask's left half is opaque, its right half transparent.
            var maskTexture = new Texture2D(200, 200);
            // Columns 0 to 99 are filled and the rest keep the transparency of a new texture. At
            // 100 texels to the unit the mask spans x -1 to 1, with its opaque part from -1 to 0.
            for (var y = 0; y < 200; y++)
                for (var x = 0; x < 100; x++)
                    maskTexture.SetPixel(x, y, s_white);
            var mask = new GameObject("lens").AddComponent<SpriteMask>();
            mask.Sprite = new Sprite(maskTexture);
            // This sprite spans -2 to 2 on both axes and so reaches past the mask on every side.
            // That lets the samples at -0.5, 0.5 and -1.5 tell the opaque half, the transparent
            // half and the area beyond the mask apart.
            AddSprite("inside", Solid(s_red, 400), new Vector3(0, 0, 0)).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            // Spans y 3 to 7, clear of the mask, which ends at y 1.
            AddSprite("outside", Solid(s_blue, 400), new Vector3(0, 5, 0)).MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            return scene.Draw();
        });

        AssertNear(s_red, At(frame, -0.5f, 0), where: "inside sprite under the opaque half");
        AssertNear(s_white, At(frame, 0.5f, 0), where: "inside sprite under the transparent half");
        AssertNear(s_white, At(frame, -1.5f, 0), where: "inside sprite beyond the mask");
        AssertNear(s_blue, At(frame, 0, 5), where: "outside sprite away from the mask");
    }

    [Fact]
    public void A_ranged_mask_only_hides_the_sprites_in_its_range()
    {
        var frame = window.Run(() =>
        {
            using var scene = new WindowScene();
            var mask = new GameObject("lens").AddComponent<SpriteMask>();
            // The mask is one unit wide and covers x -0.5 to 0.5.
            mask.Sprite = Solid(s_white, 100);
            mask.IsCustomRangeActive = true;
            mask.BackSortingOrder = 0;
            mask.FrontSortingOrder = 5;
            // The three sprites are 3 units wide and stand edge to edge at x -3, 0 and 3, so a
            // sample belongs to one of them.
            AddSprite("before", Solid(s_green, 300), new Vector3(-3, 0, 0), order: 0).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            AddSprite("in range", Solid(s_red, 300), new Vector3(0, 0, 0), order: 3).MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            AddSprite("after", Solid(s_blue, 300), new Vector3(3, 0, 0), order: 6).MaskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            return scene.Draw();
        });

        AssertNear(s_white, At(frame, -3, 0), where: "sorted before the range: no mask, nothing inside");
        AssertNear(s_red, At(frame, 0, 0), where: "in range, inside the mask");
        // This point is inside the red sprite, which reaches x 1.5, but outside the mask, which
        // ends at 0.5.
        AssertNear(s_white, At(frame, 1, 0), where: "in range, outside the mask");
        AssertNear(s_blue, At(frame, 3, 0), where: "after the range: the mask is gone");
    }

    [Fact]
    public void A_camera_renders_into_a_render_texture_that_a_mesh_shows_upright()
    {
        var frame = window.Run(() =>
        {
            using var scene = new WindowScene();
            var target = new RenderTexture(200, 200) { Name = "view" };
            var cameraObject = new GameObject("Texture Camera");
            // Placed 100 units to the side so that the main camera does not see the red sprite
            // directly. Half a height of 1 makes this camera see x 99 to 101 and y -1 to 1.
            cameraObject.Transform.Position = new Vector3(100, 0, -10);
            var camera = cameraObject.AddComponent<Camera>();
            camera.OrthographicSize = 1f;
            camera.TargetTexture = target;
            // The lower depth makes this camera render first, so the texture is filled when the
            // main camera draws the mesh in the same frame.
            camera.Depth = -1;
            camera.BackgroundColor = s_blue.ToColor();
            AddSprite("red top", Solid(s_red, 200), new Vector3(100, 1, 0)); // covers the top half of its view

            var mesh = new Mesh();
            mesh.Vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0)];
            // V grows upwards with the vertices, so the texture's bottom belongs at y -1. The
            // two-coloured view reveals a vertical flip, which a single colour would hide.
            mesh.Uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
            mesh.Triangles = [0, 1, 2, 0, 2, 3];
            var quad = new GameObject("screen");
            quad.AddComponent<MeshFilter>().SharedMesh = mesh;
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material { MainTex = target };
            var result = scene.Draw();
            // The target is read before the scene is disposed. The read-back counts rows from the
            // top, so row 50 is in the red half and row 150 in the blue half.
            var readBack = scene.Device.ReadRenderTexture(target)!;
            return (result, readBack);
        });

        AssertNear(s_red, At(frame.result, 0, 0.5f), where: "top of the shown texture");
        AssertNear(s_blue, At(frame.result, 0, -0.5f), where: "bottom of the shown texture");
        AssertNear(s_red, frame.readBack.GetPixel(100, 50), where: "read-back top");
        AssertNear(s_blue, frame.readBack.GetPixel(100, 150), where: "read-back bottom");
    }

    [Fact]
    public void Changed_texels_reach_the_screen_after_apply_and_only_then()
    {
        var (first, unapplied, applied) = window.Run(() =>
        {
            using var scene = new WindowScene();
            var sprite = Solid(s_red, 100);
            AddSprite("board", sprite, Vector3.Zero);
            var a = scene.Draw();
            // Texels 0 to 49 on both axes are the top-left quarter of the one-unit sprite, x -0.5
            // to 0 and y 0 to 0.5.
            for (var y = 0; y < 50; y++)
                for (var x = 0; x < 50; x++)
                    sprite.Texture.SetPixel(x, y, Rgba32.Transparent);
            // Drawn between SetPixel and ApplyRect to show that edited texels stay off the screen
            // until they are applied.
            var b = scene.Draw();
            // The rectangle matches the edited texels; the sample at the bottom right checks that
            // the rest is left alone.
            sprite.Texture.ApplyRect(new RectInt(0, 0, 50, 50));
            var c = scene.Draw();
            return (a, b, c);
        });

        AssertNear(s_red, At(first, -0.25f, 0.25f));
        AssertNear(s_red, At(unapplied, -0.25f, 0.25f), where: "not applied yet");
        AssertNear(s_white, At(applied, -0.25f, 0.25f), where: "erased top-left");
        AssertNear(s_red, At(applied, 0.25f, -0.25f), where: "untouched bottom-right");
    }

    [Fact]
    public void Rectangles_inside_a_drawn_picture_go_up_in_their_place_frame_after_frame()
    {
        // 200 x 200 texels = 2 x 2 units around the origin; texel (x, y) from the top-left is at (x / 100 - 1, 1 - y / 100).
        var (first, second) = window.Run(() =>
        {
            using var scene = new WindowScene();
            var sprite = Solid(s_red, 200);
            AddSprite("board", sprite, Vector3.Zero);
            // The first draw uploads the whole picture, so the rectangles below change a texture
            // that is already in use.
            scene.Draw();
            // Covers x -0.4 to 0.1 and y 0.3 to 0.6. The sample (-0.15, 0.45) is texel (85, 55),
            // its centre. The rectangle touches no edge of the picture, so a wrong offset would
            // miss the sample.
            Clear(sprite.Texture, new RectInt(60, 40, 50, 30));
            var a = scene.Draw();
            // Covers x 0.3 to 0.7 and y -0.8 to -0.2, with texel (150, 150) at its centre. The
            // first rectangle must still be erased in the next frame.
            Clear(sprite.Texture, new RectInt(130, 120, 40, 60));
            return (a, scene.Draw());
        });

        AssertNear(s_white, At(first, -0.15f, 0.45f), where: "first rectangle");
        AssertNear(s_red, At(first, -0.15f, 0.25f), where: "below the first rectangle");
        AssertNear(s_red, At(first, 0.5f, -0.5f), where: "where the second will be");
        AssertNear(s_white, At(second, -0.15f, 0.45f), where: "first rectangle, a frame later");
        AssertNear(s_white, At(second, 0.5f, -0.5f), where: "second rectangle");
        AssertNear(s_red, At(second, 0.8f, -0.5f), where: "right of the second rectangle");

        // Edits and applies the same rectangle. XMax and YMax are exclusive, so a width of 50 from
        // x 60 ends at texel 109.
        static void Clear(Texture2D texture, RectInt r)
        {
            for (var y = r.Y; y < r.YMax; y++)
                for (var x = r.X; x < r.XMax; x++)
                    texture.SetPixel(x, y, Rgba32.Transparent);
            texture.ApplyRect(r);
        }
    }

    [Fact]
    public void A_broken_shader_is_logged_with_its_name_and_gl_log_and_draws_magenta()
    {
        var (frame, log, problem) = window.Run(() =>
        {
            using var scene = new WindowScene();
            // The expected errors are announced before drawing, one for the shader that does not
            // compile and one for the name that is not found.
            scene.Host.ExpectError("cannot be used");
            scene.Host.ExpectError("not found");
            // The fragment source uses an undeclared name, so the GL compiler rejects it and its
            // log names undefinedThing.
            var broken = new Shader("Test/Broken", null, "#version 330\nout vec4 finalColor;\nvoid main() { finalColor = undefinedThing; }\n");
            // The sprite is blue so that magenta cannot come from its own texture.
            var sprite = AddSprite("broken", Solid(s_blue, 100), Vector3.Zero);
            sprite.SharedMaterial = new Material(broken);
            AddSprite("missing", Solid(s_blue, 100), new Vector3(2, 0, 0)).SharedMaterial = new Material("Test/Nowhere");
            var image = scene.Draw(2);
            return (image, scene.Host.Log.Messages.ToArray(), broken.Problem);
        });

        var magenta = new Rgba32(255, 0, 255, 255);
        AssertNear(magenta, At(frame, 0, 0), where: "broken shader");
        AssertNear(magenta, At(frame, 2, 0), where: "missing shader");
        // Single fails both when the message is missing and when it is logged more than once.
        var error = Assert.Single(log, l => l.Contains("Test/Broken"));
        Assert.Contains("fragment stage", error);
        Assert.Contains("undefinedThing", error); // the GL compiler's message
        Assert.NotNull(problem);
        Assert.Single(log, l => l.Contains("Test/Nowhere"));
    }

    [Fact]
    public void Whether_a_shader_is_supported_is_known_before_its_first_draw()
    {
        var (good, bad, missing, builtIn) = window.Run(() =>
        {
            using var scene = new WindowScene();
            var render = scene.Host.Engine.GetSystem<RenderSystem>();
            // The four answers are collected without drawing a frame, so none of them can depend
            // on an earlier failed draw.
            return (render.Supports(Shader.Find("Hidden/GrayScale")),
                render.Supports(new Shader("Test/Broken", null, "#version 330\nvoid main() { nonsense; }\n")),
                render.Supports(Shader.Find("Test/Nowhere")),
                render.Supports(Shader.Find(Shader.SpritesDefault)));
        });

        Assert.Equal((true, false, false, true), (good, bad, missing, builtIn));
    }

    [Fact]
    public void Every_content_shader_compiles_and_runs_as_an_effect()
    {
        // Turns file paths into shader names: the path relative to Shaders loses its
        // three-character extension and gets forward slashes, so Hidden\Water.fs becomes
        // Hidden/Water.
        var names = Directory.GetFiles(Path.Combine(Engine.Hosting.ContentLocator.Find(), "Shaders"), "*.fs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Path.Combine(Engine.Hosting.ContentLocator.Find(), "Shaders"), f)[..^3].Replace('\\', '/'))
            .ToArray();
        // Guards against a search that finds nothing, which would leave the test with no shader to
        // check.
        Assert.Contains("Hidden/Water", names);

        var log = window.Run(() =>
        {
            using var scene = new WindowScene();
            AddSprite("picture", FromSvg("target.svg"), Vector3.Zero);
            // The effects are stacked on one camera, so they run in a single chain. The log is the
            // result here; the picture itself is not checked.
            foreach (var name in names)
                scene.Camera.Effects.Add(new Material(name));
            scene.Draw(2);
            return scene.Host.Log.Messages.ToArray();
        });

        Assert.Empty(log);
    }

    [Fact]
    public void The_outline_effect_draws_the_colour_around_a_silhouette()
    {
        var frame = window.Run(() =>
        {
            using var scene = new WindowScene();
            // The target has the frame's size and its camera an orthographic size of 9.6, half of
            // 1920 pixels at 100 per unit. Silhouette and scene therefore line up pixel for pixel.
            var silhouette = new RenderTexture(Width, Height) { Name = "silhouette" };
            var silhouetteObject = new GameObject("Silhouette Camera");
            silhouetteObject.Transform.Position = new Vector3(0, 0, -10);
            var silhouetteCamera = silhouetteObject.AddComponent<Camera>();
            silhouetteCamera.OrthographicSize = 9.6f;
            silhouetteCamera.TargetTexture = silhouette;
            // Renders before the main camera, whose outline effect reads this texture.
            silhouetteCamera.Depth = -1;
            // A transparent background leaves the ghost as the occupied part of the texture.
            silhouetteCamera.BackgroundColor = Color.Clear;
            // The two culling masks are complements: this camera sees the ghost's layer alone and
            // the main camera sees everything else. White inside the outline is therefore the
            // scene's background, not the ghost.
            silhouetteCamera.CullingMask = 1 << Layers.TransparentFX;
            scene.Camera.CullingMask = ~(1 << Layers.TransparentFX);
            var ghost = AddSprite("ghost", Solid(s_white, 100), Vector3.Zero);
            ghost.GameObject.Layer = Layers.TransparentFX;
            ghost.SharedMaterial = new Material("Hidden/Silhouette");
            var outline = new Material("Hidden/Outline");
            outline.SetTexture("_OccupiedTex", silhouette);
            outline.SetColor("_Color", Color.Green);
            outline.SetFloat("_Width", 6);
            scene.Camera.Effects.Add(outline);
            return scene.Draw();
        });

        AssertNear(s_white, At(frame, 0, 0), where: "inside the silhouette: the scene");
        // The ghost ends at x 0.5. This sample is 3 pixels outside it, within the width of 6,
        // while the one at 0.7 is 20 pixels away.
        AssertNear(s_green, At(frame, 0.53f, 0), where: "just outside the silhouette");
        AssertNear(s_white, At(frame, 0.7f, 0), where: "farther than the width");
    }

    [Fact]
    public void Clip_rectangles_cut_overlay_draws_to_their_screen_pixels()
    {
        var frame = window.Run(() =>
        {
            using var scene = new WindowScene();
            scene.Host.Engine.GetSystem<RenderSystem>().AddOverlay(new ClippedPanel());
            return scene.Draw();
        });

        // Screen pixel (300, 400) from the bottom-left is read-back row 1920 - 1 - 400.
        AssertNear(s_red, frame.GetPixel(300, Height - 1 - 400), where: "inside the clip");
        AssertNear(s_white, frame.GetPixel(150, Height - 1 - 400), where: "left of the clip");
        // The clip ends at y 600, so 700 is above it. The clip counts y from the bottom, and a
        // flipped one would move the red area.
        AssertNear(s_white, frame.GetPixel(300, Height - 1 - 700), where: "above the clip");
    }

    /// <summary>A full-screen red quad clipped to (200, 300) - (500, 600).</summary>
    private sealed class ClippedPanel : IOverlayRenderer
    {
        public int OverlayOrder => 0;

        public bool IsOverlayVisible => true;

        public void RenderOverlay(DrawList list)
        {
            var state = DrawState.For(null);
            // The rectangle is x, y, width and height, so 300 x 300 pixels from (200, 300) reach
            // (500, 600). The quad fills the screen, so white pixels come from the clip.
            state.Clip = new RectInt(200, 300, 300, 300);
            list.DrawQuad(state, new(0, 0, 0), new(Width, 0, 0), new(Width, Height, 0), new(0, Height, 0),
                Vector2.Zero, Vector2.One, new Rgba32(255, 0, 0, 255), this);
        }
    }

    /// <summary>Dark pixels inside a canvas rectangle given with its origin at the bottom-left, as the UI lays out.</summary>
    private static int DarkPixels(PixelImage frame, int x, int y, int w, int h)
    {
        var count = 0;
        // Turns the bottom-up rectangle into top-down rows. With a height of 1920, y 1500 and h
        // 160 give rows 260 to 419. The rectangle has to lie within the frame.
        for (var py = Height - (y + h); py < Height - y; py++)
            for (var px = x; px < x + w; px++)
            {
                var p = frame.GetPixel(px, py);
                // The limit of 100 counts the darker part of smoothed glyph edges along with solid
                // black.
                if (p.R < 100 && p.G < 100 && p.B < 100)
                    count++;
            }
        return count;
    }

    private static GameObject UiObject(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<Storyhouse.Engine.UI.RectTransform>();
        go.Transform.SetParent(parent, worldPositionStays: false);
        // Anchors and pivot at the bottom-left make the position the object's lower-left corner,
        // measured from the parent's. The same numbers can then be passed to DarkPixels.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 0f);
        rect.Pivot = new Vector2(0f, 0f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return go;
    }

    [Fact]
    public void Latin_and_chinese_text_and_a_button_draw_and_a_click_reaches_the_button()
    {
        var (frame, latin, chinese, clicks, log) = window.Run(() =>
        {
            using var scene = new WindowScene();
            var root = new GameObject("Canvas");
            root.AddComponent<Storyhouse.Engine.UI.RectTransform>();
            root.AddComponent<Storyhouse.Engine.UI.Canvas>();
            root.AddComponent<Storyhouse.Engine.UI.CanvasScaler>();

            var hello = UiObject("Hello", root.Transform, new Vector2(100, 1500), new Vector2(880, 160)).AddComponent<Storyhouse.Engine.UI.Text>();
            hello.Value = "Hello, house";
            hello.FontSize = 96;
            hello.Color = Color.Black;
            var nihao = UiObject("Nihao", root.Transform, new Vector2(100, 1200), new Vector2(880, 160)).AddComponent<Storyhouse.Engine.UI.Text>();
            nihao.Value = "你好，小屋";
            nihao.FontSize = 96;
            nihao.Color = Color.Black;

            var buttonObject = UiObject("Button", root.Transform, new Vector2(340, 400), new Vector2(400, 200));
            buttonObject.AddComponent<Storyhouse.Engine.UI.Image>().Color = new Color(0f, 0f, 1f);
            var button = buttonObject.AddComponent<Storyhouse.Engine.UI.Button>();
            var count = 0;
            // The listener runs during the taps and changes the captured count, which is read
            // afterwards in the returned tuple.
            button.OnClick.AddListener(() => count++);

            // Drawn before the taps, so the frame shows the button as it looks before a click.
            var drawn = scene.Draw(2);
            // The button spans x 340 to 740 and y 400 to 600, which puts its centre at (540, 500).
            scene.Host.Tap(new Vector2(540, 500));
            scene.Host.Tap(new Vector2(100, 100)); // outside: no click
            // Info lines are left out, so ordinary messages do not fail the test but those of
            // other levels do.
            return (drawn, DarkPixels(drawn, 100, 1500, 880, 160), DarkPixels(drawn, 100, 1200, 880, 160), count,
                scene.Host.Log.Lines.Where(l => l.Level != Storyhouse.Engine.Diagnostics.LogLevel.Info).Select(l => l.Message).ToArray());
        });

        Assert.Empty(log);
        // An empty line would give 0 dark pixels, so the limit shows that glyphs were drawn
        // without tying the test to their exact shapes.
        Assert.True(latin > 2000, $"the Latin line drew {latin} dark pixels");
        Assert.True(chinese > 2000, $"the Chinese line drew {chinese} dark pixels");
        AssertNear(s_blue, frame.GetPixel(540, Height - 500), tolerance: 40, where: "button centre");
        AssertNear(s_white, frame.GetPixel(540, Height - 100), where: "below the button");
        // One click from two taps: the first hit the button and the second did not.
        Assert.Equal(1, clicks);
    }
}
