#version 330
// Vertical sky gradient: _Ratio places the middle of the blend (0 bottom, 1 top).
in vec2 fragTexCoord;
uniform vec4 _TopColor;
uniform vec4 _BottomColor;
uniform float _Ratio;
out vec4 finalColor;

void main()
{
    float t = clamp(fragTexCoord.y - _Ratio + 0.5, 0.0, 1.0);
    t = t * t * (3.0 - 2.0 * t);
    finalColor = mix(_BottomColor, _TopColor, t);
}
