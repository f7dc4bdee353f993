#version 330
// Draws the outline colour around the silhouettes of _OccupiedTex, over the camera's image.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _OccupiedTex;
uniform vec4 _Color = vec4(0.0, 1.0, 0.0, 1.0);
uniform float _Width = 4.0;
uniform int _Iterations = 1;
uniform vec4 _MainTex_TexelSize;
out vec4 finalColor;

const int MaxSteps = 16;

void main()
{
    vec4 scene = texture(texture0, fragTexCoord);
    if (texture(_OccupiedTex, fragTexCoord).a > 0.5)
    {
        finalColor = scene;
        return;
    }
    int directions = 8 * clamp(_Iterations, 1, 4);
    float near = 0.0;
    for (int d = 0; d < directions; d++)
    {
        float angle = 6.2831853 * float(d) / float(directions);
        vec2 dir = vec2(cos(angle), sin(angle)) * _MainTex_TexelSize.xy;
        for (int s = 1; s <= MaxSteps; s++)
        {
            if (float(s) > _Width)
                break;
            near = max(near, texture(_OccupiedTex, fragTexCoord + dir * float(s)).a);
        }
    }
    float edge = step(0.5, near) * _Color.a;
    finalColor = vec4(mix(scene.rgb, _Color.rgb, edge), max(scene.a, edge));
}
