#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform float _Flip;
out vec4 finalColor;
void main()
{
    float s = abs(_Flip);
    float halfWidth = 0.5 * s;
    float x = fragTexCoord.x - 0.5;
    if (abs(x) > halfWidth) discard;
    vec2 uv = vec2(0.5 + x / max(s, 0.001), fragTexCoord.y);
    if (_Flip < 0.0) uv.x = 1.0 - uv.x;
    vec4 c = texture(texture0, uv) * fragColor * colDiffuse;
    float shade = 0.55 + 0.45 * s;
    finalColor = vec4(c.rgb * shade, c.a);
}
