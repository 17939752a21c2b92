#version 330
// Vertical sky gradient: _Ratio places the middle of the blend (0 bottom, 1 top). Near eye level the sky takes
// on the horizon's haze (the distant ground's fog colour), so the far edge of the ground melts into it.
in vec2 fragTexCoord;
in vec3 fragPosition;
uniform vec4 _TopColor;
uniform vec4 _BottomColor;
uniform float _Ratio;
uniform vec4 horizonColor;  // rgb, a = amount (0 = no haze)
uniform vec3 viewPos;
out vec4 finalColor;

void main()
{
    float t = clamp(fragTexCoord.y - _Ratio + 0.5, 0.0, 1.0);
    t = t * t * (3.0 - 2.0 * t);
    vec4 sky = mix(_BottomColor, _TopColor, t);
    // The sine of the view's elevation: full haze a little below eye level, none some degrees above it.
    float up = normalize(fragPosition - viewPos).y;
    float haze = (1.0 - smoothstep(-0.03, 0.14, up)) * horizonColor.a;
    finalColor = vec4(mix(sky.rgb, horizonColor.rgb, haze), sky.a);
}
