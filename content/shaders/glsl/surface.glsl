// The project's surface program: texture x tint x vertex colour, with what the shader's defines and
// the keywords that are on add to it.
//   LIT                  one directional light, point lights, ambient colour; linear fog
//   BRDF                 GGX specular over Lambert diffuse, light direction from "_BrdfLightDir"
//   BRDF_DIFFUSE         Lambert diffuse only, light direction from "_BrdfLightDir" (broad ground surfaces)
//   BRDF_GLASS           ... from "_BrdfGlassLightDir", with a Fresnel rim
//   BRDF_ROCKS           ... from "_BrdfRocksLightDir"
//   BRDF_RED/GREEN/BLUE  the channel of "_SpecMaskTex" that masks the specular light
//   DAMAGE               "_Transition" scorches the surface (0 unhurt, 1 burnt); a switch, compiled in only
//                        while the material's "_Transition" is not 0
//   TEXTURE_TRANSITION_ON  "_Transition" blends "_MainTex" into "_MainTexDest" (and the specular mask
//                        into "_SpecMaskTexDest")
//   DISSOLVE             "_DissolveAmount" eats the surface away, glowing "_DissolveColor" at the edge
//   FLASH_HIT_ON         adds the hit flash's "_FlashColor"
//   _EMISSION            adds "_EmissionColor"
//   _ALPHATEST_ON        drops fragments below "_Cutoff"; _ALPHAPREMULTIPLY_ON weights colour by alpha
//   STANDARD             writes alpha 1 unless _ALPHABLEND_ON or _ALPHAPREMULTIPLY_ON keeps it for blending
//   WATER                procedural ripples scrolled with the texture offset, sun glints
//   FOAM                 vertex alpha times a moving foam pattern
//   BLOB                 a soft round spot (blob shadows): "_Color" fading out from the centre
//   FOG                  linear fog without lighting
//   GROUND_ATLAS         "_MainTex" is an atlas of repeating squares: the coordinates repeat the square at
//                        "_AtlasCell" (its corner and size in texture coordinates), filtered from the unbroken
//                        coordinates so the repeat leaves no seam, down to the mip level its border covers
//   NO_POINT_LIGHTS      set by the renderer for draws no point light reaches: the light loops are left out
//   ICE                  see-through ice: the six sides of "_CubeMap" (a cube map drawn around the block)
//                        give what shows through ("_Refraction", the ratio of refractive indices) and what
//                        the surface mirrors, mixed by a Fresnel term of power "_Fresnel"
//   STUDIO               a fixed key, fill and rim light of its own (props in the menus, whatever the
//                        scene's lights), specular from "_SpecColor" and "_Glossiness"
// The light direction a directional light shines along is u_lightDir; the BRDF globals point towards
// the light (the reverse of their object's forward axis); a zero global falls back to the light.

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord2;
uniform mat4 u_mvp;
uniform mat4 u_model;
uniform mat4 u_normalMatrix;
uniform mat4 u_view;
uniform vec4 _MainTex_ST;
out vec2 v_uv;
out vec2 v_uvRaw;
out vec2 v_uv2;
out vec4 v_color;
out vec3 v_normal;
out vec3 v_world;
out float v_depth;
void main()
{
    vec4 world = u_model * vec4(vertexPosition, 1.0);
    v_world = world.xyz;
    v_depth = -(u_view * world).z;
    v_uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    v_uvRaw = vertexTexCoord;
    v_uv2 = vertexTexCoord2;
    v_color = vertexColor;
    v_normal = mat3(u_normalMatrix) * vertexNormal;
    gl_Position = u_mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_uv;
in vec2 v_uvRaw;
in vec2 v_uv2;
in vec4 v_color;
in vec3 v_normal;
in vec3 v_world;
in float v_depth;
uniform sampler2D _MainTex;
uniform vec4 u_tint;
uniform vec3 u_cameraPos;
uniform vec3 u_lightDir;
uniform vec3 u_lightColor;
uniform vec3 u_ambient;
uniform int u_pointCount;
uniform vec4 u_pointPos[4];
uniform vec4 u_pointColor[4];
uniform float u_fogOn;
uniform vec3 u_fogColor;
uniform vec2 u_fogRange;
uniform vec4 _Time;
out vec4 finalColor;

#if defined(BRDF_DIFFUSE)
uniform vec4 _BrdfLightDir;
#endif
#if defined(BRDF)
uniform vec4 _SpecColor;
uniform float _Glossiness;
uniform sampler2D _SpecMaskTex;
#if defined(BRDF_GLASS)
uniform vec4 _BrdfGlassLightDir;
uniform float _Fresnel;
#elif defined(BRDF_ROCKS)
uniform vec4 _BrdfRocksLightDir;
#else
uniform vec4 _BrdfLightDir;
#endif
#endif
#if defined(DAMAGE) || defined(TEXTURE_TRANSITION_ON)
uniform float _Transition;
#endif
#ifdef TEXTURE_TRANSITION_ON
uniform sampler2D _MainTexDest;
uniform sampler2D _SpecMaskTexDest;
#endif
#ifdef DISSOLVE
uniform float _DissolveAmount;
uniform vec4 _DissolveColor;
#endif
#ifdef FLASH_HIT_ON
uniform vec4 _FlashColor;
#endif
#ifdef _EMISSION
uniform vec4 _EmissionColor;
#endif
#ifdef _ALPHATEST_ON
uniform float _Cutoff;
#endif
#ifdef STUDIO
uniform vec4 _SpecColor;
uniform float _Glossiness;
#endif
#ifdef ICE
uniform sampler2D _CubeMap_PX;
uniform sampler2D _CubeMap_NX;
uniform sampler2D _CubeMap_PY;
uniform sampler2D _CubeMap_NY;
uniform sampler2D _CubeMap_PZ;
uniform sampler2D _CubeMap_NZ;
uniform float _Refraction;
uniform float _Fresnel;
#endif
#ifdef WATER
uniform vec4 _MainTex_ST;
uniform vec4 _SpecColor;
uniform float _WaveScale;
uniform vec4 _BrdfLightDir;
#endif

float hash(vec2 p)
{
    p = fract(p * vec2(123.34, 456.21));
    p += dot(p, p + 45.32);
    return fract(p.x * p.y);
}

float noise(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    vec2 u = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
}

// Lambert light of the point lights in reach (most fragments are out of every light's reach). A draw that no
// point light reaches is given the variant without the loop: a software rasteriser runs a loop's body once even
// when it is to run no time.
vec3 pointLights(vec3 n, vec3 albedo)
{
    vec3 sum = vec3(0.0);
#ifndef NO_POINT_LIGHTS
    for (int i = 0; i < u_pointCount; i++)
    {
        vec3 d = u_pointPos[i].xyz - v_world;
        float dist2 = dot(d, d);
        float range = u_pointPos[i].w;
        if (dist2 >= range * range) continue;
        float dist = sqrt(dist2);
        float a = 1.0 - dist / range;
        sum += albedo * u_pointColor[i].rgb * (a * a) * max(dot(n, d / max(dist, 0.0001)), 0.0);
    }
#endif
    return sum;
}

#if defined(BRDF)
vec3 towardsLight()
{
#if defined(BRDF_GLASS)
    vec3 g = _BrdfGlassLightDir.xyz;
#elif defined(BRDF_ROCKS)
    vec3 g = _BrdfRocksLightDir.xyz;
#else
    vec3 g = _BrdfLightDir.xyz;
#endif
    return dot(g, g) > 0.25 ? normalize(g) : -u_lightDir;
}

float specularMask()
{
    vec4 m = texture(_SpecMaskTex, v_uv);
#ifdef TEXTURE_TRANSITION_ON
    m = mix(m, texture(_SpecMaskTexDest, v_uv), clamp(_Transition, 0.0, 1.0));
#endif
#if defined(BRDF_RED)
    return m.r;
#elif defined(BRDF_GREEN)
    return m.g;
#elif defined(BRDF_BLUE)
    return m.b;
#else
    return 1.0;
#endif
}

// GGX distribution, Schlick Fresnel and a cheap visibility term.
vec3 brdf(vec3 n, vec3 v, vec3 l, vec3 albedo, vec3 lightColor, float roughness, vec3 f0)
{
    float ndl = max(dot(n, l), 0.0);
    if (ndl <= 0.0) return vec3(0.0);
    vec3 h = normalize(l + v);
    float ndh = max(dot(n, h), 0.0);
    float ldh = max(dot(l, h), 0.0);
    float a = roughness * roughness;
    float a2 = a * a;
    float d = ndh * ndh * (a2 - 1.0) + 1.0;
    float distribution = a2 / (3.14159265 * d * d);
    float m = 1.0 - ldh;
    float m2 = m * m;
    vec3 fresnel = f0 + (1.0 - f0) * (m2 * m2 * m);
    float k = a * 0.5;
    float visibility = 0.25 / max(ldh * ldh * (1.0 - k) + k, 0.05);
    return (albedo / 3.14159265 + distribution * visibility * fresnel) * lightColor * ndl * 3.14159265;
}
#endif

#ifdef ICE
// A cube map kept as six flat sides: the side the direction's largest axis points into, and the place on it.
vec3 cubeMap(vec3 d)
{
    vec3 a = abs(d);
    if (a.x >= a.y && a.x >= a.z)
    {
        vec2 st = (d.x > 0.0 ? vec2(-d.z, -d.y) : vec2(d.z, -d.y)) / max(a.x, 0.0001) * 0.5 + 0.5;
        return d.x > 0.0 ? texture(_CubeMap_PX, st).rgb : texture(_CubeMap_NX, st).rgb;
    }
    if (a.y >= a.z)
    {
        vec2 st = (d.y > 0.0 ? vec2(d.x, d.z) : vec2(d.x, -d.z)) / max(a.y, 0.0001) * 0.5 + 0.5;
        return d.y > 0.0 ? texture(_CubeMap_PY, st).rgb : texture(_CubeMap_NY, st).rgb;
    }
    vec2 st = (d.z > 0.0 ? vec2(d.x, -d.y) : vec2(-d.x, -d.y)) / max(a.z, 0.0001) * 0.5 + 0.5;
    return d.z > 0.0 ? texture(_CubeMap_PZ, st).rgb : texture(_CubeMap_NZ, st).rgb;
}
#endif

#ifdef GROUND_ATLAS
uniform vec4 _AtlasCell;
// The mip level at most: the squares' borders are 8 texels, one texel three levels down.
const float ATLAS_LAST_LEVEL = 3.0;
#endif

void main()
{
#ifdef GROUND_ATLAS
    vec2 size = vec2(textureSize(_MainTex, 0));
    vec2 gx = dFdx(v_uv) * _AtlasCell.zw, gy = dFdy(v_uv) * _AtlasCell.zw;
    float reach = max(length(gx * size), length(gy * size));
    float most = exp2(ATLAS_LAST_LEVEL);
    if (reach > most) { gx *= most / reach; gy *= most / reach; }
    // The gradient form stays: on a software rasteriser textureLod with the level worked out here, and branches
    // reading the two known levels (0 and the last) outright, both cost more time than this one fetch.
    vec4 albedo = textureGrad(_MainTex, _AtlasCell.xy + fract(v_uv) * _AtlasCell.zw, gx, gy);
#else
    vec4 albedo = texture(_MainTex, v_uv);
#endif
#ifdef TEXTURE_TRANSITION_ON
    albedo = mix(albedo, texture(_MainTexDest, v_uv), clamp(_Transition, 0.0, 1.0));
#endif
    vec4 c = albedo * u_tint * v_color;

#ifdef WATER
    // Waves in world units (a mesh's own coordinates may stretch over a whole river), drifting with the
    // main texture's offset, which a shifter scrolls.
    vec2 w = v_world.xz * _WaveScale + _MainTex_ST.zw * 8.0;
    float t = _Time.y;
    float h1 = noise(w + vec2(t * 0.35, t * 0.11));
    float h2 = noise(w * 2.3 - vec2(t * 0.21, t * 0.42));
    vec3 n = normalize(vec3((h1 - 0.5) * 0.9 + (h2 - 0.5) * 0.5, 1.0, (h2 - 0.5) * 0.9 - (h1 - 0.5) * 0.4));
    vec3 v = normalize(u_cameraPos - v_world);
    vec3 l = dot(_BrdfLightDir.xyz, _BrdfLightDir.xyz) > 0.25 ? normalize(_BrdfLightDir.xyz) : -u_lightDir;
    float diffuse = max(dot(n, l), 0.0);
    float glint = pow(max(dot(n, normalize(l + v)), 0.0), 140.0);
    c.rgb = c.rgb * (u_ambient + u_lightColor * (0.55 + 0.45 * diffuse)) + _SpecColor.rgb * u_lightColor * glint;
    c.rgb += pointLights(n, c.rgb);
#endif

#ifdef FOAM
    // Two turned octaves, so the noise's grid does not show.
    vec2 f = mat2(0.87, 0.5, -0.5, 0.87) * v_uv * 2.2 + vec2(_Time.y * 0.12, _Time.y * 0.04);
    float foam = noise(f) * 0.6 + noise(mat2(0.5, -0.87, 0.87, 0.5) * f * 2.4 - _Time.y * 0.15) * 0.4;
    c.a *= smoothstep(0.2, 0.8, foam);
#endif

#ifdef BLOB
    float r = length(v_uvRaw - vec2(0.5)) * 2.0;
    c = vec4(u_tint.rgb, u_tint.a * (1.0 - smoothstep(0.35, 1.0, r)));
#endif

#ifdef DISSOLVE
    float edge = noise(v_uvRaw * 9.0) * 0.75 + noise(v_uvRaw * 23.0) * 0.25;
    if (edge < _DissolveAmount) discard;
#endif

#ifdef _ALPHATEST_ON
    if (c.a < _Cutoff) discard;
#endif

#ifdef DAMAGE
    // Burn marks grow with the damage: soot first, then charred patches.
    if (_Transition > 0.001)
    {
        float burn = min(_Transition, 1.0);
        float patches = smoothstep(1.0 - burn, 1.0 - burn + 0.25, noise(v_uvRaw * 6.0 + v_world.xz * 0.7));
        c.rgb = mix(c.rgb, c.rgb * vec3(0.22, 0.19, 0.17), patches * burn);
    }
#endif

#ifdef STUDIO
    {
        // Lit from above the viewer's left shoulder, filled from the right, with a soft rim, so a prop reads
        // the same on every menu and over every scene.
        vec3 n = normalize(v_normal);
        vec3 v = normalize(u_cameraPos - v_world);
        if (dot(n, v) < 0.0) n = -n;
        vec3 key = normalize(vec3(-0.45, 0.8, -0.55));
        vec3 fill = normalize(vec3(0.7, 0.15, -0.5));
        float kd = max(dot(n, key), 0.0);
        float fd = max(dot(n, fill), 0.0);
        float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0);
        float spec = pow(max(dot(n, normalize(key + v)), 0.0), mix(6.0, 120.0, _Glossiness));
        c.rgb = c.rgb * (0.3 + 0.8 * kd + 0.28 * fd) + _SpecColor.rgb * spec + rim * 0.3 * (c.rgb + vec3(0.12));
    }
#endif

#if defined(LIT) && defined(BRDF)
    vec3 n = normalize(v_normal);
    vec3 v = normalize(u_cameraPos - v_world);
    if (dot(n, v) < 0.0) n = -n;
    float roughness = clamp(1.0 - _Glossiness, 0.04, 1.0);
    vec3 f0 = _SpecColor.rgb * specularMask();
    vec3 lit = u_ambient * c.rgb + brdf(n, v, towardsLight(), c.rgb, u_lightColor, roughness, f0);
#ifndef NO_POINT_LIGHTS
    for (int i = 0; i < u_pointCount; i++)
    {
        vec3 d = u_pointPos[i].xyz - v_world;
        float dist2 = dot(d, d);
        float range = u_pointPos[i].w;
        if (dist2 >= range * range) continue;
        float dist = sqrt(dist2);
        float a = 1.0 - dist / range;
        lit += brdf(n, v, d / max(dist, 0.0001), c.rgb, u_pointColor[i].rgb * (a * a), roughness, f0);
    }
#endif
#if defined(BRDF_GLASS)
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * _Fresnel;
    lit += rim * (u_ambient + u_lightColor) * 0.6;
#endif
    c.rgb = lit;
#elif defined(LIT)
    vec3 n = normalize(v_normal);
#if defined(BRDF_DIFFUSE)
    vec3 l = dot(_BrdfLightDir.xyz, _BrdfLightDir.xyz) > 0.25 ? normalize(_BrdfLightDir.xyz) : -u_lightDir;
#else
    vec3 l = -u_lightDir;
#endif
    float d = max(dot(n, l), 0.0);
    c.rgb = c.rgb * (u_ambient + u_lightColor * d) + pointLights(n, c.rgb);
#endif

#ifdef ICE
    {
        vec3 n = normalize(v_normal);
        vec3 v = normalize(u_cameraPos - v_world);
        if (dot(n, v) < 0.0) n = -n;
        float facing = max(dot(n, v), 0.0);
        float fresnel = clamp(pow(1.0 - facing, max(_Fresnel, 0.05)), 0.0, 1.0);
        vec3 through = cubeMap(refract(-v, n, _Refraction));
        vec3 mirrored = cubeMap(reflect(-v, n));
        float glint = pow(max(dot(n, normalize(-u_lightDir + v)), 0.0), 60.0);
        // The ice's own colour tints what shows through it; the rim mirrors, and turns opaque, as glass does.
        c.rgb = mix(through * c.rgb, mirrored, fresnel) + u_lightColor * glint * 0.6;
        c.a = mix(c.a, 1.0, fresnel);
    }
#endif

#ifdef DISSOLVE
    c.rgb += _DissolveColor.rgb * (1.0 - smoothstep(_DissolveAmount, _DissolveAmount + 0.06, edge)) * step(0.001, _DissolveAmount);
#endif
#ifdef FLASH_HIT_ON
    c.rgb += _FlashColor.rgb;
#endif
#ifdef _EMISSION
    c.rgb += _EmissionColor.rgb;
#endif

#if defined(LIT) || defined(FOG) || defined(WATER)
    if (u_fogOn > 0.5)
    {
        float span = max(u_fogRange.y - u_fogRange.x, 0.0001);
        float fog = clamp((u_fogRange.y - v_depth) / span, 0.0, 1.0);
        c.rgb = mix(u_fogColor, c.rgb, fog);
    }
#endif

#ifdef _ALPHAPREMULTIPLY_ON
    c.rgb *= c.a;
#endif
#if defined(STANDARD) && !defined(_ALPHABLEND_ON) && !defined(_ALPHAPREMULTIPLY_ON)
    c.a = 1.0;
#endif
    finalColor = c;
}
#endif
