namespace Storyhouse.Engine.Raylib;

/// <summary>
/// The device's own GLSL 330 sources. Content shaders follow the same names: attributes vertexPosition,
/// vertexTexCoord, vertexColor; uniform mvp; varyings fragTexCoord, fragColor; texture0 (or _MainTex).
/// </summary>
internal static class BuiltInShaders
{
    /// <summary>Also the vertex stage of every content shader without a .vs file.</summary>
    public const string DefaultVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>"Sprites/Default": texture times vertex colour times the material's _Color.</summary>
    public const string SpritesDefault = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Color = vec4(1.0);
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor * _Color;
        }
        """;

    /// <summary>Writes the stencil where the mask's texels are opaque enough; the colour mask is off meanwhile.</summary>
    public const string MaskWrite = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _Cutoff;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (c.a <= _Cutoff)
                discard;
            finalColor = c;
        }
        """;

    /// <summary>The placeholder of a material whose shader is missing or broken.</summary>
    public const string Magenta = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0, 0.0, 1.0, 1.0);
        }
        """;
}
