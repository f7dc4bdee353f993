#version 330
// White wherever the sprite or mesh has a texel, nothing elsewhere: the input of the outline effect.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
out vec4 finalColor;

void main()
{
    if (texture(texture0, fragTexCoord).a * fragColor.a < 0.01)
        discard;
    finalColor = vec4(1.0);
}
