/*
 * Checks the JSON descriptions of shaders and materials and the values read back from them. One
 * test walks all shader files in the content folder and compares the names each declares with the
 * text of the program it uses. The others look up known content shaders or pass inline JSON to
 * Shader.Parse and Material.Parse, then read the result through the shader's properties and a
 * Material. A malformed description must end in a FormatException, while an unknown shader name
 * simply gives null. The content lookups need the content root in Resources.Cache, which is
 * reached while the TestWorld is alive.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Rendering;

public class ShaderSetTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static List<string> ContentShaderNames()
    {
        var files = new List<string>();
        Resources.Cache.Content!.FilesUnder(Shader.ContentFolder, files);
        // Cuts the folder and its slash from the front and the five characters of ".json" from the
        // end, so folder/BRDF/Lit.json becomes BRDF/Lit, the form Shader.Find takes. Files of
        // other types in the folder are skipped.
        return files.Where(f => f.EndsWith(".json", StringComparison.Ordinal))
            .Select(f => f[(Shader.ContentFolder.Length + 1)..^5]).ToList();
    }

    [Fact]
    public void EveryContentShaderLoadsAndItsProgramReadsWhatItDeclares()
    {
        var names = ContentShaderNames();
        // Two known names prove that the listing found something; with an empty list the loop
        // below would pass without checking a single shader.
        Assert.Contains("BRDF/Lit", names);
        Assert.Contains("Shadow/Blur", names);
        foreach (var name in names)
        {
            var shader = Shader.Find(name);
            Assert.True(shader is not null, name);
            Assert.Equal(name, shader!.Name);
            var source = ShaderSource.Load(shader.ProgramName);
            Assert.True(source is not null, $"{name}: program {shader.ProgramName}");
            // Line comments are removed first, so a name mentioned only in a comment does not
            // count as being read.
            string code = Regex.Replace(source!.Text, "//[^\n]*", "");
            // A property, keyword or global that the program never names would be stored but never drawn.
            // The main colour reaches every program as the renderer's tint; the blend factors of a
            // material-blended shader are the renderer's to read.
            string[] renderers = shader.Blend == ShaderBlend.Material ? ["_Color", "_SrcBlend", "_DstBlend", "_ZWrite"] : ["_Color"];
            // The word boundaries stop a longer name from standing in for a shorter one: _MainTex
            // in the code does not satisfy a declared _Main. Names the renderer consumes itself
            // are left out, as the program need not mention them.
            foreach (var p in shader.Properties.Where(p => !renderers.Contains(p.Name)))
                Assert.True(Regex.IsMatch(code, $@"\b{Regex.Escape(p.Name)}\b"), $"{name} declares {p.Name}, {shader.ProgramName} never reads it");
            // Defines can come from material keywords, from the whole shader or from a single
            // pass; all three are gathered, because a misspelt one would compile without changing
            // the picture.
            foreach (var k in shader.Keywords.Concat(shader.Defines).Concat(shader.Passes.SelectMany(p => p.Defines)))
                Assert.True(Regex.IsMatch(code, $@"\b{Regex.Escape(k)}\b"), $"{name}: {k} changes nothing in {shader.ProgramName}");
            // A global must be declared as a uniform, not just mentioned. The pattern wants one
            // type word, single spaces and a semicolon right after the name.
            foreach (var g in shader.Globals)
                Assert.True(Regex.IsMatch(code, $@"uniform \w+ {Regex.Escape(g)};"), $"{name} reads the global {g}");
        }
    }

    [Fact]
    public void ContentShadersAreFoundByTheirExactNameAndGiveTheirDefaults()
    {
        var lit = Shader.Find("BRDF/Lit")!;
        // Names are compared with their case, and an unknown name gives null instead of an
        // exception.
        Assert.Null(Shader.Find("brdf/lit"));
        Assert.Null(Shader.Find("BRDF/Nope"));
        Assert.True(lit.IsLit);
        Assert.Contains("FLASH_HIT_ON", lit.Keywords);
        Assert.Contains("_BrdfLightDir", lit.Globals);

        var m = new Material(lit);
        Assert.True(m.HasProperty("_FlashColor"));
        Assert.False(m.HasProperty("_EmissionColor")); // the hit flash tells the two families apart by this
        Assert.True(new Material(Shader.Find("Standard")!).HasProperty("_EmissionColor"));
        // Nothing has been set on this material yet, so the values here are the defaults it takes
        // from its shader.
        Assert.Equal(0.45f, m.GetFloat("_Glossiness"));
        Assert.Equal(Color.White, m.Color);
        Assert.Equal(new Color(0f, 0f, 0f, 0f), m.GetColor("_FlashColor"));

        var blur = Shader.Find("Shadow/Blur")!;
        Assert.Equal(3, blur.Passes.Count);
        // The passes differ by their defines, so their order in the file matters: index 1 must be
        // the vertical pass and index 2 the combined one.
        Assert.Equal(new[] { "PASS_VERTICAL" }, blur.Passes[1].Defines);
        Assert.Equal(new[] { "PASS_BOTH" }, blur.Passes[2].Defines);
        Assert.False(blur.Passes[0].DepthTest);
        Assert.Equal(ShaderBlend.Multiply, Shader.Find("Shadow/Receive")!.Blend);
        Assert.False(Shader.Find("Shadow/Receive")!.Passes[0].DepthWrite);
    }

    [Fact]
    public void AShaderFileDescribesPassesBlendsAndProperties()
    {
        var s = Shader.Parse("""
            { "passes": [ { "defines": ["A"] }, { "blend": "Additive", "depthWrite": true } ],
              "blend": "Alpha", "queue": 3000, "keywords": ["K"],
              "properties": [ { "name": "_Tint", "type": "Color" }, { "name": "_V", "type": "Vector", "default": [1, 2] },
                              { "name": "_M", "type": "Matrix" } ] }
            """, "Test/Parsed");
        // The description names no program, so the shared default is used.
        Assert.Equal(Shader.DefaultProgram, s.ProgramName);
        Assert.Equal(ShaderBlend.Alpha, s.Passes[0].Blend); // took the shader's, though "blend" came later
        Assert.False(s.Passes[0].DepthWrite);
        // The second pass gives its own blend and depth write, which win over the shader's Alpha;
        // the first gives only defines and inherits.
        Assert.Equal(ShaderBlend.Additive, s.Passes[1].Blend);
        Assert.True(s.Passes[1].DepthWrite);
        // No render type is written in the JSON; it is derived from the rest of the description.
        Assert.Equal("Transparent", s.RenderType);
        // A colour without a default is white with full alpha, and a vector shorter than four
        // numbers is filled up with zeros, so [1, 2] becomes (1, 2, 0, 0).
        Assert.Equal(Vector4.One, s.FindProperty("_Tint")!.Default);
        Assert.Equal(new Vector4(1f, 2f, 0f, 0f), s.FindProperty("_V")!.Default);
        Assert.Equal(ShaderPropertyType.Matrix, s.FindProperty("_M")!.Type);
    }

    [Fact]
    public void ASwitchIsOnWhileItsFloatIsNotZero()
    {
        var s = Shader.Parse("""
            { "keywords": ["K"], "switches": { "SCORCH": "_Burn", "WET": "_Rain" },
              "properties": [ { "name": "_Burn", "type": "Float" }, { "name": "_Rain", "type": "Float", "default": 0.5 } ] }
            """, "Test/Switches");
        // Switches keep the order of the file, and that order decides their bits in the mask that
        // SwitchesOn returns.
        Assert.Equal(new[] { ("SCORCH", "_Burn"), ("WET", "_Rain") }, s.Switches);
        var m = new Material(s);
        // SCORCH is bit 0 and off, because _Burn has no default and reads as zero; WET is bit 1
        // and on through its default of 0.5. That makes 0b10.
        Assert.Equal(0b10u, s.SwitchesOn(m));
        m.SetFloat("_Burn", 0.01f);
        m.SetFloat("_Rain", 0f);
        // Now the two have changed places. The small 0.01 is enough to turn SCORCH on, as the
        // comparison is with zero and not with some threshold.
        Assert.Equal(0b01u, s.SwitchesOn(m));
    }

    /// <summary>
    /// Each case holds a fault that must stop the parse. A switch has to name a declared property
    /// that is not a texture, and switches must be an object, not a list. Unknown blend and type
    /// names are refused, as are a property without a name and a number as a texture's default. A
    /// pass takes depthWrite, so the key zwrite is an error and not silently ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "switches": { "SCORCH": "_Missing" } }""")]
    [InlineData("""{ "switches": { "SCORCH": "_T" }, "properties": [ { "name": "_T", "type": "Texture" } ] }""")]
    [InlineData("""{ "switches": ["SCORCH"] }""")]
    [InlineData("""{ "shader": 1 }""")]
    [InlineData("""{ "blend": "Screen" }""")]
    [InlineData("""{ "properties": [ { "name": "_X", "type": "Colour" } ] }""")]
    [InlineData("""{ "properties": [ { "type": "Float" } ] }""")]
    [InlineData("""{ "properties": [ { "name": "_T", "type": "Texture", "default": 1 } ] }""")]
    [InlineData("""{ "passes": [ { "blend": "Alpha", "zwrite": true } ] }""")]
    public void BadShaderFilesAreRefused(string json) =>
        Assert.Throws<FormatException>(() => Shader.Parse(json, "Test/Bad"));

    [Fact]
    public void MaterialFilesSetValuesKeywordsAndTags()
    {
        var m = Material.Parse("""
            { "shader": "BRDF/Lit", "color": "#FF0000", "floats": { "_Glossiness": 0.8 },
              "colors": { "_SpecColor": "#808080" }, "vectors": { "_Extra": [1, 2, 3] }, "textureScale": [0.25, 0.5],
              "keywords": ["BRDF_GREEN"], "tags": { "RenderType": "TransparentCutout" } }
            """, "Parsed");
        Assert.Equal(0.8f, m.GetFloat("_Glossiness"));
        // The three numbers given are filled up to four with a zero.
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), m.GetVector("_Extra"));
        Assert.True(m.IsKeywordEnabled("BRDF_GREEN"));
        Assert.Equal(new Vector2(0.25f, 0.5f), m.MainTextureScale);
        Assert.Equal("TransparentCutout", m.GetTag("RenderType", false));
        // Copying a material carries its overridden tags along.
        Assert.Equal("TransparentCutout", new Material(m).GetTag("RenderType", false));

        // An empty override takes the tag away. GetTag then falls back to the shader's value if
        // its second argument allows it, and otherwise gives an empty string.
        m.SetOverrideTag("RenderType", "");
        Assert.Equal("Opaque", m.GetTag("RenderType", true)); // the shader's own
        Assert.Equal("", m.GetTag("RenderType", false));
        // Neither the material nor the shader gives a Queue tag, so the caller's own fallback
        // comes back.
        Assert.Equal("none", m.GetTag("Queue", true, "none"));
        // The shader name stays valid in all of these, so the refusal comes from the other entry:
        // text for a float, one number for a scale of two, text inside a vector, a number for a
        // tag.
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "floats": { "_Glossiness": "high" } }""", "Bad"));
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "textureScale": [0.25] }""", "Bad"));
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "vectors": { "_V": [1, "x"] } }""", "Bad"));
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "tags": { "RenderType": 3 } }""", "Bad"));
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "textureWrap": "Clamp" }""", "Bad")); // no texture to clamp
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "textureWrap": "Mirror" }""", "Bad"));
        // Enum.Parse would accept "1" as a numeric value; the material format takes names only.
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "textureWrap": "1" }""", "Bad"));
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "textureFilter": "Trilinear" }""", "Bad")); // no texture
        Assert.Throws<FormatException>(() => Material.Parse("""{ "shader": "BRDF/Lit", "textureFilter": "Anisotropic" }""", "Bad"));
    }
}
