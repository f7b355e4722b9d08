// The shadow projector's programs.
//   SHADOW_CAST     a caster drawn into the projector's image: white, faded by the falloff texture
//                   ("_MainTex") at the depth "_ShadowClip" gives (its x: 0 at the near plane, 1 one
//                   falloff distance beyond it)
//   SHADOW_CLEAR    a receiver drawn into the projector's image: clears what lies behind it
//   SHADOW_RECEIVE  a receiver drawn again in the scene, multiplying what is there by the blurred
//                   shadow image ("_MainTex") at the point "_ShadowProj" maps it to
// Both matrices take object-space vertices (the projector multiplies in each object's transform).

#ifdef VERTEX
in vec3 vertexPosition;
uniform mat4 u_mvp;
uniform mat4 _ShadowClip;
uniform mat4 _ShadowProj;
out vec4 v_shadow;
void main()
{
#if defined(SHADOW_CAST)
    v_shadow = _ShadowClip * vec4(vertexPosition, 1.0);
#elif defined(SHADOW_RECEIVE)
    v_shadow = _ShadowProj * vec4(vertexPosition, 1.0);
#else
    v_shadow = vec4(0.0);
#endif
    gl_Position = u_mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec4 v_shadow;
uniform sampler2D _MainTex;
uniform vec4 u_tint;
out vec4 finalColor;
void main()
{
#if defined(SHADOW_CAST)
    float falloff = texture(_MainTex, vec2(clamp(v_shadow.x, 0.0, 1.0), 0.5)).r;
    finalColor = vec4(falloff) * u_tint;
#elif defined(SHADOW_RECEIVE)
    if (v_shadow.w <= 0.0) { finalColor = vec4(1.0); return; }
    vec2 uv = v_shadow.xy / v_shadow.w;
    // Fade out towards the image's border, so the projector's square never shows.
    vec2 border = smoothstep(vec2(0.0), vec2(0.08), uv) * (1.0 - smoothstep(vec2(0.92), vec2(1.0), uv));
    float inside = border.x * border.y;
    vec3 shade = texture(_MainTex, clamp(uv, 0.0, 1.0)).rgb;
    finalColor = vec4(mix(vec3(1.0), shade, inside), 1.0);
#elif defined(SHADOW_CLEAR)
    finalColor = vec4(0.0);
#else
    finalColor = vec4(1.0, 0.0, 1.0, 1.0);
#endif
}
#endif
