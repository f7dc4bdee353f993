#version 330
// Particles: texture times vertex colour times _Color, cut to _ClipRect (lower-left x, y, upper-right x, y in
// the pass's space: world units under a camera, screen pixels in an overlay canvas) while _UseClipRect is 1.
in vec2 fragTexCoord;
in vec4 fragColor;
in vec2 fragPosition;
uniform sampler2D texture0;
uniform vec4 _Color = vec4(1.0);
uniform vec4 _ClipRect = vec4(-1.0e9, -1.0e9, 1.0e9, 1.0e9);
uniform float _UseClipRect = 0.0;
out vec4 finalColor;
void main()
{
    if (_UseClipRect > 0.5 && (fragPosition.x < _ClipRect.x || fragPosition.y < _ClipRect.y
        || fragPosition.x > _ClipRect.z || fragPosition.y > _ClipRect.w))
        discard;
    finalColor = texture(texture0, fragTexCoord) * fragColor * _Color;
}
