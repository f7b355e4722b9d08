// Full-screen image passes of the camera effects, one variant per pass define:
//   STORM_REDUCE / STORM_COMBINE   the storm flash: a reduced copy, then the picture under the flash colour
//                                  ("_Color", its alpha animated) brightened by the copy ("_BlurTex", "_Brightness")
//   THUNDER_OVERLAY                the thunder overlay's flashed copy, its alpha the flash's ("_Color".a)
//   BLOOM_COPY / BLOOM_THRESHOLD   the bloom: a copy; the glow (what is brighter than "_Parameter".z, times .w)
//                                  (the copy, blended additively, is also how the overlay lays the finished glow
//                                  over the picture: the surface program's full set of varyings cost a software
//                                  rasteriser about 1 ms a frame more over the whole screen)
//   BLOOM_HALF / BLOOM_GATHER      the glow of a larger picture in two steps: at half its size what is brighter
//                                  than "_Parameter".z, times .w (one tap between four pixels); then the mean of
//                                  4 x 4 of those per destination pixel
//   BLOOM_BLUR_H / BLOOM_BLUR_V    one blur step over "_Parameter".x texels, across then down
//   PIXEL_OVERLAY                  the small picture sampled per pixel cell, times "_Pattern" tiled once per cell
//                                  ("_PixelWidth" x "_PixelHeight" cells), with a faint cell grid
//   GLASS                          the pause glass: the picture blended into its blurred copy ("_BluredTex") and
//                                  the tint by the tint's alpha
//   GLASS_BLUR_H / GLASS_BLUR_V    the glass blur over "H_OFFSET_1..3" / "V_OFFSET_1..3"
//   DISTORT                        the picture shifted by "_DistortTex" x "_DistortMult", lines of "_LineTex" over it

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 u_mvp;
uniform vec4 _LineTex_ST;
out vec2 v_uv;
out vec2 v_lineUv;
void main()
{
    v_uv = vertexTexCoord;
    v_lineUv = vertexTexCoord * _LineTex_ST.xy + _LineTex_ST.zw;
    gl_Position = u_mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_uv;
in vec2 v_lineUv;
uniform sampler2D _MainTex;
uniform vec4 u_tint;
out vec4 finalColor;

#if defined(STORM_COMBINE)
uniform sampler2D _BlurTex;
uniform vec4 _Color;
uniform vec4 _Color2;
uniform float _Brightness;
#endif
#ifdef THUNDER_OVERLAY
uniform vec4 _Color;
#endif
#if defined(BLOOM_THRESHOLD) || defined(BLOOM_HALF) || defined(BLOOM_BLUR_H) || defined(BLOOM_BLUR_V)
uniform vec4 _Parameter;
#endif
#ifdef PIXEL_OVERLAY
uniform sampler2D _Pattern;
uniform float _PixelWidth;
uniform float _PixelHeight;
#endif
#ifdef GLASS
uniform sampler2D _BluredTex;
uniform vec4 _Color;
#endif
#if defined(GLASS_BLUR_H) || defined(GLASS_BLUR_V)
uniform float H_OFFSET_1;
uniform float H_OFFSET_2;
uniform float H_OFFSET_3;
uniform float V_OFFSET_1;
uniform float V_OFFSET_2;
uniform float V_OFFSET_3;
#endif
#ifdef DISTORT
uniform sampler2D _LineTex;
uniform sampler2D _DistortTex;
uniform float _DistortMult;
uniform vec4 _Color;
#endif

vec3 blur7(vec2 step)
{
    vec3 s = texture(_MainTex, v_uv).rgb * 0.32;
    s += (texture(_MainTex, v_uv + step).rgb + texture(_MainTex, v_uv - step).rgb) * 0.21;
    s += (texture(_MainTex, v_uv + step * 2.0).rgb + texture(_MainTex, v_uv - step * 2.0).rgb) * 0.09;
    s += (texture(_MainTex, v_uv + step * 3.0).rgb + texture(_MainTex, v_uv - step * 3.0).rgb) * 0.04;
    return s;
}

void main()
{
#if defined(STORM_REDUCE) || defined(BLOOM_COPY)
    finalColor = vec4(texture(_MainTex, v_uv).rgb, 1.0);
#elif defined(STORM_COMBINE)
    vec3 picture = texture(_MainTex, v_uv).rgb;
    vec3 glow = texture(_BlurTex, v_uv).rgb;
    float a = _Color.a;
    vec3 lit = picture + (_Color.rgb * a) * _Brightness + glow * glow * (_Brightness * _Color2.a);
    finalColor = vec4(mix(picture, _Color.rgb, a * 0.35) + (lit - picture), 1.0);
#elif defined(THUNDER_OVERLAY)
    finalColor = vec4(texture(_MainTex, v_uv).rgb, clamp(_Color.a, 0.0, 1.0));
#elif defined(BLOOM_THRESHOLD)
    vec2 texel = vec2(dFdx(v_uv.x), dFdy(v_uv.y));
    vec3 c = (texture(_MainTex, v_uv + texel * 0.5).rgb + texture(_MainTex, v_uv - texel * 0.5).rgb) * 0.5;
    finalColor = vec4(max(c - vec3(_Parameter.z), vec3(0.0)) * _Parameter.w, 1.0);
#elif defined(BLOOM_HALF)
    // Every pixel of the half-size picture is one tap between four source pixels: their mean, so every source pixel
    // counts once and a small bright shot glows alike wherever it falls on the grid instead of flickering as it
    // crosses sample points. The threshold is taken here, before the wider mean, so a shot's glow is not drowned by
    // the dark pixels around it.
    finalColor = vec4(max(texture(_MainTex, v_uv).rgb - vec3(_Parameter.z), vec3(0.0)) * _Parameter.w, 1.0);
#elif defined(BLOOM_GATHER)
    // Four taps, each between four half-size pixels: the mean of the 4 x 4 around the destination pixel's middle
    // (8 x 8 source pixels, the footprint of an eighth and a little wider than a quarter's). The work is split in two
    // so the wide first step runs on the whole picture's tiles at once: a software rasteriser shares a small target's
    // few tiles among as few threads.
    vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
    vec3 sum = texture(_MainTex, v_uv + vec2(-texel.x, -texel.y)).rgb + texture(_MainTex, v_uv + vec2(texel.x, -texel.y)).rgb
             + texture(_MainTex, v_uv + vec2(-texel.x, texel.y)).rgb + texture(_MainTex, v_uv + vec2(texel.x, texel.y)).rgb;
    finalColor = vec4(sum * 0.25, 1.0);
#elif defined(BLOOM_BLUR_H)
    finalColor = vec4(blur7(vec2(dFdx(v_uv.x) * _Parameter.x, 0.0)), 1.0);
#elif defined(BLOOM_BLUR_V)
    finalColor = vec4(blur7(vec2(0.0, dFdy(v_uv.y) * _Parameter.x)), 1.0);
#elif defined(PIXEL_OVERLAY)
    vec2 cells = vec2(max(_PixelWidth, 1.0), max(_PixelHeight, 1.0));
    vec2 cell = (floor(v_uv * cells) + 0.5) / cells;
    vec2 inCell = fract(v_uv * cells);
    vec3 c = texture(_MainTex, cell).rgb * texture(_Pattern, inCell).rgb;
    float edge = step(0.85, max(inCell.x, inCell.y));
    finalColor = vec4(c * (1.0 - 0.18 * edge), 1.0);
#elif defined(GLASS)
    vec3 picture = texture(_MainTex, v_uv).rgb;
    vec3 frosted = mix(texture(_BluredTex, v_uv).rgb, _Color.rgb, 0.45);
    finalColor = vec4(mix(picture, frosted, _Color.a), 1.0);
#elif defined(GLASS_BLUR_H)
    vec3 s = texture(_MainTex, v_uv).rgb * 0.32;
    s += (texture(_MainTex, v_uv + vec2(H_OFFSET_1, 0.0)).rgb + texture(_MainTex, v_uv - vec2(H_OFFSET_1, 0.0)).rgb) * 0.21;
    s += (texture(_MainTex, v_uv + vec2(H_OFFSET_2, 0.0)).rgb + texture(_MainTex, v_uv - vec2(H_OFFSET_2, 0.0)).rgb) * 0.09;
    s += (texture(_MainTex, v_uv + vec2(H_OFFSET_3, 0.0)).rgb + texture(_MainTex, v_uv - vec2(H_OFFSET_3, 0.0)).rgb) * 0.04;
    finalColor = vec4(s, 1.0);
#elif defined(GLASS_BLUR_V)
    vec3 s = texture(_MainTex, v_uv).rgb * 0.32;
    s += (texture(_MainTex, v_uv + vec2(0.0, V_OFFSET_1)).rgb + texture(_MainTex, v_uv - vec2(0.0, V_OFFSET_1)).rgb) * 0.21;
    s += (texture(_MainTex, v_uv + vec2(0.0, V_OFFSET_2)).rgb + texture(_MainTex, v_uv - vec2(0.0, V_OFFSET_2)).rgb) * 0.09;
    s += (texture(_MainTex, v_uv + vec2(0.0, V_OFFSET_3)).rgb + texture(_MainTex, v_uv - vec2(0.0, V_OFFSET_3)).rgb) * 0.04;
    finalColor = vec4(s, 1.0);
#elif defined(DISTORT)
    vec2 shift = (texture(_DistortTex, v_lineUv).rg - 0.5) * _DistortMult;
    vec3 picture = texture(_MainTex, v_uv + shift).rgb;
    vec4 line = texture(_LineTex, v_lineUv) * _Color;
    finalColor = vec4(mix(picture, line.rgb, line.a), 1.0);
#else
    // STORM_REDUCE, BLOOM_COPY: a plain copy (reduced or enlarged by the destination's size).
    finalColor = vec4(texture(_MainTex, v_uv).rgb, 1.0);
#endif
}
#endif
