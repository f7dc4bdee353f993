#version 330
// Wavy distortion over time; with a cutoff, soft droplets merge into one surface of the tint colour.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _Time;
uniform float _Amplitude = 0.004;
uniform float _Frequency = 40.0;
uniform float _Speed = 2.0;
uniform float _Cutoff = 0.0;
uniform vec4 _Color = vec4(1.0);
out vec4 finalColor;

void main()
{
    vec2 uv = fragTexCoord;
    uv.x += sin(uv.y * _Frequency + _Time * _Speed) * _Amplitude;
    uv.y += cos(uv.x * _Frequency * 0.7 + _Time * _Speed * 1.3) * _Amplitude * 0.5;
    vec4 image = texture(texture0, uv);
    if (_Cutoff > 0.0)
    {
        float surface = step(_Cutoff, image.a);
        vec3 rgb = image.rgb / max(image.a, 0.0001);
        finalColor = vec4(rgb * _Color.rgb, surface * _Color.a);
    }
    else
        finalColor = image * _Color;
}
