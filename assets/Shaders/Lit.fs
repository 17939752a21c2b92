#version 330
// Bright low-poly look: soft hemisphere ambient, a wrapped directional light (faces keep their own tone, the
// dark side never goes black), a subtle rim toward the camera, an optional glossy highlight and distance fog.
// Where the key light's shadow map covers a fragment, the direct light is dimmed by a 3x3 filtered lookup.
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
// raylib binds a material's second map to "texture1": the shadow map's depth texture.
uniform sampler2D texture1;
uniform mat4 lightVP;        // world to the light's clip space
uniform vec4 shadowParams;   // x = strength (0 = no shadow map), y = depth bias, z = one texel in map units,
                             // w = the normal offset in world units
// With the shadow map, the surface under each grounded piece (the ball, enemies; a second one for a piece resting
// in a corner), as many as the drawer's MaxContactCues: where the map's shadow of the piece lands on it (y, z) and
// the surface's normal (y, z); the piece's x, its footprint's radius and the cue's strength.
uniform vec4 contactSurface[12];
uniform vec4 contactShape[12];
uniform int contactCount;

out vec4 finalColor;

float ShadowLight(vec3 n, float ndl)
{
    // Pushed along the normal (further for faces the light grazes) so a face never shadows itself.
    vec4 lp = lightVP * vec4(fragPosition + n * shadowParams.w * (2.0 - ndl), 1.0);
    vec3 c = lp.xyz / lp.w * 0.5 + 0.5;
    if (c.x <= 0.0 || c.x >= 1.0 || c.y <= 0.0 || c.y >= 1.0 || c.z >= 1.0) return 1.0;
    float texel = shadowParams.z;
    float lit = 0.0;
    for (int y = -1; y <= 1; y++)
        for (int x = -1; x <= 1; x++)
            lit += c.z - shadowParams.y > texture(texture1, c.xy + vec2(x, y) * texel).r ? 0.0 : 1.0;
    return mix(1.0, lit / 9.0, shadowParams.x);  // 1 lit, 0 fully shadowed
}

// How much the contact cues darken this fragment: the surface under a piece, on its top and down the face below
// it (as deep as the footprint is wide), fading toward the footprint's edge and off the course's slab.
float ContactShade()
{
    float shade = 0.0;
    for (int i = 0; i < contactCount; i++)
    {
        vec4 s = contactSurface[i];
        vec4 k = contactShape[i];
        vec2 d = fragPosition.yz - s.xy;
        float below = -dot(d, s.zw);
        float along = abs(dot(d, vec2(s.w, -s.z)));
        float f = step(0.0, below) * (1.0 - smoothstep(0.0, k.y * 1.4, below));
        f *= 1.0 - smoothstep(k.y * 0.6, k.y * 1.8, along);
        f *= 1.0 - smoothstep(1.5, 2.5, abs(fragPosition.x - k.x));
        shade = max(shade, f * k.z);
    }
    return shade;
}

void main()
{
    vec3 n = normalize(fragNormal);
    vec4 tex = texture(texture0, fragTexCoord);
    vec4 base = _Color * tex;

    float ndl = dot(n, -lightDir);
    float wrap = clamp(ndl * 0.7 + 0.3, 0.0, 1.0);
    // In shadow a lit face falls to the tone of a face edge-on to the light, the darkest a lit face gets: the
    // shadow reads as the course's own shade, and faces the light only grazes barely change. Faces turned away
    // need no lookup.
    if (shadowParams.x > 0.0 && ndl > 0.0) wrap = mix(min(wrap, 0.3), wrap, ShadowLight(n, ndl));
    vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
    vec3 lit = base.rgb * (ambient + lightColor * wrap * 0.6);
    if (contactCount > 0) lit *= 1.0 - ContactShade();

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
