using Noctaris.Engine.Raylib;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Raylib;

/// <summary>Which programs may draw meshes placed in the world beforehand: those that read positions and normals only through their matrices.</summary>
public class ProgramPlacementTests
{
    private const string Plain = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 u_mvp;
        uniform mat4 u_model;
        uniform mat4 u_normalMatrix;
        void main()
        {
            vec4 world = u_model * vec4(vertexPosition, 1.0);
            v_normal = mat3(u_normalMatrix) * vertexNormal;
            gl_Position = u_mvp * vec4(vertexPosition, 1.0);
        }
        """;

    [Theory]
    [InlineData("", true)]
    [InlineData("v_local = vertexPosition.xz;", false)]                       // object-space coordinates
    [InlineData("v_origin = u_model[3].xyz;", false)]                         // the object's own origin
    [InlineData("v_shadow = _ShadowClip * vec4(vertexPosition, 1.0);", false)] // a matrix of its own on object space
    [InlineData("v_n = vertexNormal;", false)]                                // an unplaced normal
    public void OnlyPlainPlacementsAllowBatching(string extra, bool allowed) =>
        Assert.Equal(allowed, ProgramPlacement.PlacesThroughModelOnly(Plain.Replace("void main()\n{", "void main()\n{\n    " + extra)));

    [Theory]
    [InlineData("surface", true)]
    [InlineData("shadow", false)]
    public void TheShippedProgramsAreJudgedByTheirSources(string program, bool allowed)
    {
        using var t = new TestWorld();
        var source = ShaderSource.Load(program);
        Assert.NotNull(source);
        Assert.Equal(allowed, ProgramPlacement.PlacesThroughModelOnly(source!.Text));
    }
}
