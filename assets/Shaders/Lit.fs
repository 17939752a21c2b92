#version 330
// Bright low-poly look: soft hemisphere ambient, a wrapped directional light (faces keep their own tone, the
// dark side never goes black), a subtle rim toward the camera, an optional glossy highlight and distance fog.
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;

uniform sampler2D texture0;
uniform vec4 _Color;        // main colour: the material's "_Color" or "_MainColor", whichever was set last
uniform vec4 _RimColor;     // rgb, a = strength
uniform float _Gloss;       // strength of the light's highlight (0 = none, the default)
uniform vec4 _FogColor;     // rgb, a = amount (0 = no fog)
uniform float _FogStart;
uniform float _FogEnd;
uniform vec3 lightDir;      // direction the light travels
uniform vec3 lightColor;
uniform vec3 ambientSky;
uniform vec3 ambientGround;
uniform vec3 viewPos;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    vec4 tex = texture(texture0, fragTexCoord);
    vec4 base = _Color * tex;

    float ndl = dot(n, -lightDir);
    float wrap = clamp(ndl * 0.7 + 0.3, 0.0, 1.0);
    vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 lit = base.rgb * (ambient + lightColor * wrap * 0.6);

    vec3 toEye = viewPos - fragPosition;
    float dist = length(toEye);
    vec3 v = toEye / max(dist, 1e-4);
    float rim = pow(1.0 - clamp(dot(n, v), 0.0, 1.0), 3.0);
    lit += _RimColor.rgb * rim * _RimColor.a;
    vec3 h = normalize(v - lightDir);
    lit += lightColor * pow(max(dot(n, h), 0.0), 48.0) * _Gloss;

    float fog = clamp((dist - _FogStart) / max(_FogEnd - _FogStart, 1e-3), 0.0, 1.0) * _FogColor.a;
    lit = mix(lit, _FogColor.rgb, fog);

    finalColor = vec4(lit, base.a);
}
