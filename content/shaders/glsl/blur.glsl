// The shadow image's blur: pass 0 ("PASS_HORIZONTAL") blurs the caster image along x, pass 1 ("PASS_VERTICAL")
// along y and turns the coverage into the factor receivers multiply by: 1 - coverage x "_Color" (white minus the
// shadow colour); pass 2 ("PASS_BOTH") does both in one. "OFFSET_1..3" are the tap distances in texture units.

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
// A seven-tap kernel (0.32 centre, 0.21, 0.09, 0.04) in five reads: the first two taps on each side are read as one,
// between them, where bilinear filtering weighs them 0.21 : 0.09.
const float WEIGHTS[5] = float[5](0.04, 0.30, 0.32, 0.30, 0.04);

void main()
{
    float n = mix(OFFSET_1, OFFSET_2, 0.3);
    float at[5] = float[5](-OFFSET_3, -n, 0.0, n, OFFSET_3);
    float s = 0.0;
#ifdef PASS_BOTH
    // The two passes' product in one: 5 x 5 reads, each between the texels of both axes' pairs (bilinear filtering
    // weighs a read by the product of its two axes' weights). A second pass would wait for the first to be drawn,
    // which costs a software rasteriser more than the reads saved.
    for (int j = 0; j < 5; j++)
    {
        float row = 0.0;
        for (int i = 0; i < 5; i++) row += texture(_MainTex, v_uv + vec2(at[i], at[j])).r * WEIGHTS[i];
        s += row * WEIGHTS[j];
    }
    finalColor = vec4(vec3(1.0) - s * _Color.rgb, 1.0);
#else
#ifdef PASS_HORIZONTAL
    vec2 axis = vec2(1.0, 0.0);
#else
    vec2 axis = vec2(0.0, 1.0);
#endif
    for (int i = 0; i < 5; i++) s += texture(_MainTex, v_uv + axis * at[i]).r * WEIGHTS[i];
#ifdef PASS_VERTICAL
    finalColor = vec4(vec3(1.0) - s * _Color.rgb, 1.0);
#else
    finalColor = vec4(s, s, s, 1.0);
#endif
#endif
}
#endif
