// The shadow image's two-pass blur: pass 0 ("PASS_HORIZONTAL") blurs the caster image along x, pass 1
// ("PASS_VERTICAL") along y and turns the coverage into the factor receivers multiply by:
// 1 - coverage x "_Color" (white minus the shadow colour). "OFFSET_1..3" are the tap distances in
// texture units.

#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 u_mvp;
out vec2 v_uv;
void main()
{
    v_uv = vertexTexCoord;
    gl_Position = u_mvp * vec4(vertexPosition, 1.0);
}
#endif

#ifdef FRAGMENT
in vec2 v_uv;
uniform sampler2D _MainTex;
uniform vec4 _Color;
uniform float OFFSET_1;
uniform float OFFSET_2;
uniform float OFFSET_3;
out vec4 finalColor;
void main()
{
#ifdef PASS_HORIZONTAL
    vec2 axis = vec2(1.0, 0.0);
#else
    vec2 axis = vec2(0.0, 1.0);
#endif
    float s = texture(_MainTex, v_uv).r * 0.32;
    s += (texture(_MainTex, v_uv + axis * OFFSET_1).r + texture(_MainTex, v_uv - axis * OFFSET_1).r) * 0.21;
    s += (texture(_MainTex, v_uv + axis * OFFSET_2).r + texture(_MainTex, v_uv - axis * OFFSET_2).r) * 0.09;
    s += (texture(_MainTex, v_uv + axis * OFFSET_3).r + texture(_MainTex, v_uv - axis * OFFSET_3).r) * 0.04;
#ifdef PASS_VERTICAL
    finalColor = vec4(vec3(1.0) - s * _Color.rgb, 1.0);
#else
    finalColor = vec4(s, s, s, 1.0);
#endif
}
#endif
