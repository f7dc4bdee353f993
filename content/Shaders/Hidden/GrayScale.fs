#version 330
// Blends the image towards its luminance.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform float _LuminosityAmount = 1.0;
out vec4 finalColor;

void main()
{
    vec4 image = texture(texture0, fragTexCoord);
    float luminance = dot(image.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(mix(image.rgb, vec3(luminance), clamp(_LuminosityAmount, 0.0, 1.0)), image.a);
}
