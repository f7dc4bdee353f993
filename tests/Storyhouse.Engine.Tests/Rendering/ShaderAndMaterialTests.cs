/*
 * Tests loading shaders and materials from content files, and how materials and queued texture
 * draws reach a frame. The constructor makes a temporary content folder and points a
 * RenderTestScene at it; tests write files there with Write and then load them by name, without
 * extension. Loaded materials are checked directly or through the state of the commands they
 * produce. Files must be written before the first load of their name, because a shader lookup is
 * remembered.
 */
using Storyhouse.Testing;
using System.Numerics;
using Storyhouse.Engine.Content;
using Storyhouse.Engine.Rendering;

namespace Storyhouse.Engine.Tests.Rendering;

public sealed class ShaderAndMaterialTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly RenderTestScene _scene;

    public ShaderAndMaterialTests()
    {
        // Write does not create folders, so those the tests use have to exist beforehand.
        Directory.CreateDirectory(_content.File("Shaders/Hidden"));
        Directory.CreateDirectory(_content.File("Materials"));
        Directory.CreateDirectory(_content.File("Pictures"));
        _scene = new RenderTestScene(_content.Path);
    }

    public void Dispose()
    {
        // The scene goes first because its host uses the folder as content root; the folder is
        // deleted only after that.
        _scene.Dispose();
        _content.Dispose();
    }

    /// <summary>
    /// The path is relative to the content root, and an existing file is overwritten.
    /// </summary>
    private void Write(string path, string text) => File.WriteAllText(_content.File(path), text);

    [Fact]
    public void A_content_shader_loads_its_fragment_stage_and_the_vertex_stage_beside_it()
    {
        Write("Shaders/Hidden/Water.fs", "#version 330\n// water");
        Write("Shaders/Hidden/Water.vs", "#version 330\n// wave vertices");
        // Grey gets no .vs file, which shows that the vertex stage is optional: its source stays
        // null and the shader still counts as supported.
        Write("Shaders/Hidden/Grey.fs", "#version 330\n// grey");

        var water = Shader.Find("Hidden/Water");
        var grey = Shader.Find("Hidden/Grey");

        Assert.Equal("Hidden/Water", water.Name);
        Assert.Contains("water", water.FragmentSource);
        Assert.Contains("wave", water.VertexSource);
        Assert.Null(grey.VertexSource);
        Assert.True(grey.IsSupported);
        // Looking the name up again, directly or through a material, gives the same object, so a
        // shader can be compared by reference.
        Assert.Same(water, Shader.Find("Hidden/Water"));
        Assert.Same(water, new Material("Hidden/Water").Shader);
    }

    [Fact]
    public void The_default_sprite_shader_is_built_in()
    {
        var shader = new Material().Shader;

        Assert.Equal(Shader.SpritesDefault, shader.Name);
        Assert.True(shader.IsBuiltIn);
        Assert.True(shader.IsSupported);
    }

    [Fact]
    public void A_missing_shader_is_logged_once_by_name_and_comes_back_unsupported()
    {
        // The failed lookup is remembered as well: the material gets the same unsupported object,
        // and that is why the log holds a single message for two requests.
        var first = Shader.Find("Hidden/Nowhere");
        var second = new Material("Hidden/Nowhere").Shader;

        Assert.False(first.IsSupported);
        Assert.Same(first, second);
        var error = Assert.Single(_scene.Host.Log.Messages, m => m.Contains("Hidden/Nowhere"));
        // The message has to give the path that was looked for, so that an author knows which file
        // to add.
        Assert.Contains("Shaders/Hidden/Nowhere.fs", error);
        Assert.False(_scene.Renderer.Supports(first));
        Assert.True(_scene.Renderer.Supports(Shader.Find(Shader.SpritesDefault)));
    }

    [Fact]
    public void A_material_file_names_its_shader_and_sets_properties_by_uniform_name()
    {
        Write("Shaders/Hidden/Water.fs", "#version 330");
        // A real picture is needed here, since a texture that cannot be found makes the material
        // fail to load.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Rendering", "Fixtures", "quadrants.svg"), _content.File("Pictures/sand.svg"));
        // The leading // line is part of the test: material files may hold comments, which strict
        // JSON forbids.
        Write("Materials/Water.mat", """
            // water of the bath level
            { "shader": "Hidden/Water",
              "floats": { "_Amplitude": 0.02 },
              "colors": { "_Color": "#3366FF80" },
              "vectors": { "_Center": [0.5, 0.25, 0, 0] },
              "textures": { "_MaskTex": "Pictures/sand" } }
            """);

        var material = _scene.Host.Engine.Resources.Load<Material>("Materials/Water")!;

        Assert.Equal("Hidden/Water", material.ShaderName);
        Assert.Equal(0.02f, material.GetFloat("_Amplitude"));
        // The colour is written as RRGGBBAA, so the last pair, 80, is the alpha.
        Assert.Equal(Color.FromBytes(0x33, 0x66, 0xFF, 0x80), material.Color);
        Assert.Equal(new Vector4(0.5f, 0.25f, 0, 0), material.GetVector("_Center"));
        Assert.IsType<Texture2D>(material.GetTexture("_MaskTex"));
    }

    [Fact]
    public void A_material_file_sets_the_blend_its_draws_use_and_several_passes_share_its_properties()
    {
        Write("Materials/Glow.mat", """{ "shader": "Sprites/Default", "blend": "Additive" }""");
        // The two passes differ in shader and blend, while the vectors stand once beside them for
        // both.
        Write("Materials/Brush.mat", """
            { "passes": [ { "shader": "Hidden/Cut", "blend": "Multiply" }, { "shader": "Hidden/Edge", "blend": "Premultiplied" } ],
              "vectors": { "_ScaleOffset": [1, 2, 3, 4] } }
            """);
        var glow = _scene.Host.Engine.Resources.Load<Material>("Materials/Glow")!;
        var brush = _scene.Host.Engine.Resources.Load<Material>("Materials/Brush")!;

        Assert.Equal(BlendMode.Additive, glow.Blend);
        var sprite = RenderTestScene.Add<SpriteRenderer>("Spark");
        sprite.Sprite = new Sprite(new Texture2D(4, 4));
        sprite.SharedMaterial = glow;
        // Nothing sets a blend on the renderer, so Additive can only have come from the shared
        // material.
        Assert.Equal(BlendMode.Additive, Assert.Single(_scene.Draw().Commands).State.Blend);

        Assert.Equal(2, brush.PassCount);
        // Pass 0 is the material itself, so its own ShaderName and Blend are those of the first
        // entry.
        Assert.Same(brush, brush.GetPass(0));
        Assert.Equal(("Hidden/Cut", BlendMode.Multiply), (brush.ShaderName, brush.Blend));
        var edge = brush.GetPass(1);
        Assert.Equal(("Hidden/Edge", BlendMode.Premultiplied), (edge.ShaderName, edge.Blend));
        Assert.Equal(new Vector4(1, 2, 3, 4), edge.GetVector("_ScaleOffset"));
        // Pass 1 reads the same properties as the brush, so a value set after loading shows up
        // there too.
        brush.SetVector("_ScaleOffset", Vector4.One);
        Assert.Equal(Vector4.One, edge.GetVector("_ScaleOffset"));
        // A copied material has properties of its own, shared with its own passes. Setting zero on
        // the copy reaches the copy's pass 1 and leaves the brush's pass at one.
        var copy = new Material(brush);
        copy.SetVector("_ScaleOffset", Vector4.Zero);
        Assert.Equal(Vector4.Zero, copy.GetPass(1).GetVector("_ScaleOffset"));
        Assert.Equal(Vector4.One, edge.GetVector("_ScaleOffset"));
        _scene.Host.Log.Clear(); // the brush's shaders are not written: only their names matter here
    }

    /// <summary>
    /// Each row breaks one rule: an unknown blend, shader together with passes, a pass number that
    /// is refused, a number for a shader name, text for a float, a missing picture, and an unknown
    /// key. The location is the JSON path of the offending value, with list items counted from 0.
    /// </summary>
    [Theory]
    [InlineData("""{ "blend": "Screen" }""", "$.blend")]
    [InlineData("""{ "shader": "Hidden/Cut", "passes": [ { "shader": "Hidden/Cut" } ] }""", "$.passes")]
    [InlineData("""{ "passes": [ { "shader": "Hidden/Cut", "pass": 2 } ] }""", "$.passes[0].pass")]
    [InlineData("""{ "shader": 3 }""", "$.shader")]
    [InlineData("""{ "floats": { "_Radius": "big" } }""", "$.floats._Radius")]
    [InlineData("""{ "textures": { "_MainTex": "Pictures/none" } }""", "$.textures._MainTex")]
    [InlineData("""{ "colours": {} }""", "$.colours")]
    public void A_broken_material_file_names_the_file_and_the_place(string json, string location)
    {
        Write("Materials/Broken.mat", json);

        var e = Assert.Throws<ContentException>(() => _scene.Host.Engine.Resources.Load<Material>("Materials/Broken"));

        // Only the end is compared, because the temporary folder's name differs from run to run.
        Assert.EndsWith("Materials/Broken.mat", e.File);
        Assert.Equal(location, e.Location);
    }

    [Fact]
    public void A_missing_picture_comes_back_as_a_checker_and_an_error_naming_it()
    {
        var sprite = _scene.Host.Engine.Resources.SpriteOrChecker("Pictures/lost");

        // Texels 0 and 8 of the top row fall in squares of different colour, so the picture cannot
        // be one flat fill. The sprite measures 1 x 1 unit.
        Assert.Equal(Placeholders.Magenta, sprite.Texture.GetPixel(0, 0));
        Assert.Equal(new Rgba32(0, 0, 0, 255), sprite.Texture.GetPixel(8, 0));
        Assert.Equal(Vector2.One, sprite.Size);
        var error = Assert.Single(_scene.Host.Log.Messages);
        Assert.Contains("Pictures/lost", error);
    }

    [Fact]
    public void Draws_queued_into_a_render_texture_run_once_before_the_cameras()
    {
        var target = new RenderTexture(64, 32) { Name = "face" };
        var sprite = RenderTestScene.Add<SpriteRenderer>("sprite");
        sprite.Sprite = new Sprite(new Texture2D(4, 4));
        // The callback draws in the pixels of the target, so the quad from (0, 0) to (64, 32)
        // covers it whole. The string "brush" is the command's source, by which it is found below.
        _scene.Renderer.QueueTextureDraw(target, list =>
            list.DrawQuad(DrawState.For(null), new(0, 0, 0), new(64, 0, 0), new(64, 32, 0), new(0, 32, 0),
                Vector2.Zero, Vector2.One, new Rgba32(255, 255, 255, 255), "brush"), clear: Color.White);

        var frame = _scene.Draw();

        // One pass for the render texture and one for the scene's camera, in that order, so that
        // sprites can use the finished texture in the same frame.
        Assert.Equal(2, frame.Passes.Count);
        var pass = frame.Passes[0];
        Assert.Same(target, pass.Target);
        Assert.Equal(Color.White, pass.ClearColor);
        Assert.Equal(new RectInt(0, 0, 64, 32), pass.Viewport);
        Assert.Equal(["brush"], frame.CommandsOf(pass).Select(c => c.Source));
        // The pass maps the texture's pixels to clip space.
        var corner = Vector4.Transform(new Vector4(64, 32, 0, 1), pass.ViewProjection);
        // The far corner (64, 32) lands on (1, 1), the edge of clip space.
        Assert.Equal(new Vector2(1, 1), new Vector2(corner.X, corner.Y));
        // The queue is emptied by the first frame, so the second has only the camera's pass. A
        // draw wanted in each frame has to be queued again.
        Assert.Single(_scene.Draw().Passes);
    }

    [Fact]
    public void The_frame_carries_game_time_for_shaders()
    {
        _scene.Host.FrameDelta = 0.2f;
        _scene.Draw();

        // Two steps of 0.2 seconds give 0.4, so the first frame already counts its own delta.
        Assert.Equal(0.4f, _scene.Draw().Time, 4);
    }

    [Fact]
    public void Indexed_draws_refuse_indices_outside_their_vertices()
    {
        var list = new DrawList();
        list.BeginPass(new RenderPass());
        list.AddVertices(4, out var start);

        // Indices count from the given start, so four vertices allow 0 to 3 and 4 is refused. The
        // second call has valid indices but claims a fifth vertex that was not added.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.DrawIndexed(DrawState.For(null), start, 4, [0, 1, 4]));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.DrawIndexed(DrawState.For(null), start, 5, [0, 1, 2]));
    }
}
