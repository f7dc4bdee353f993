#version 330
// A circular wipe: the image inside the circle, the wipe colour outside it.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Radius = 0.0;
uniform vec2 _Center = vec2(0.5, 0.5);
uniform vec4 _Color = vec4(0.0, 0.0, 0.0, 1.0);
uniform float _Softness = 0.01;
uniform vec4 _ScreenParams;
out vec4 finalColor;

void main()
{
    float aspect = _ScreenParams.x / max(_ScreenParams.y, 1.0);
    // Measured so that radius 1 reaches the corners of the screen from its centre, whatever its shape.
    vec2 offset = (fragTexCoord - _Center) * vec2(aspect, 1.0);
    float corner = length(vec2(0.5 * aspect, 0.5));
    float d = length(offset) / corner;
    float inside = 1.0 - smoothstep(_Radius - _Softness, _Radius, d);
    if (_Radius <= 0.0)
        inside = 0.0;
    vec4 image = texture(texture0, fragTexCoord);
    finalColor = mix(_Color, image, inside);
}
