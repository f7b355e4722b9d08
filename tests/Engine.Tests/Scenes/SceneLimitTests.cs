/*
 * Checks that a scene load fails with a useful error when its files ask for too many objects, too
 * long a list, or too deep a nesting of files or objects. Each test writes small JSON files into
 * its own temp folder, then has LoadFails point the world at them, run the load and return the
 * error text. Some tests first install the content and load a template on its own, so that the
 * scene finds it already built and the limit has to hold for the finished copy too. Files must be
 * written before that first install.
 */
using System.Text;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Engine.Tests.Scenes;

/// <summary>
/// Data that multiplies or nests through template files stops at the limits with an error naming the file,
/// instead of filling the memory or the stack.
/// </summary>
public class SceneLimitTests : IDisposable
{
    private readonly TestWorld _t = new();
    private readonly TempContent _content = new();

    public SceneLimitTests() => SceneFixtures.RegisterTestTypes();

    public void Dispose()
    {
        _t.Dispose();
        _content.Dispose();
    }

    private bool _installed;

    /// <summary>Points the world at the content written so far (once: a second install forgets what was loaded).</summary>
    private void Install()
    {
        // Tests that build a template ahead call this themselves and LoadFails then calls it
        // again; returning here keeps the built template, which is the state those tests depend
        // on.
        if (_installed) return;
        SceneData.Install(_t.World, _content.Root());
        _installed = true;
    }

    /// <summary>
    /// Runs the load as an operation that a single step has to finish, and to finish as a failure.
    /// The error is returned for the caller to match, so a load that wrongly succeeds stops here
    /// and not at a confusing text comparison.
    /// </summary>
    private string? LoadFails(string scene)
    {
        Install();
        var op = _t.World.LoadScene(scene);
        _t.Step();
        Assert.True(op.IsDone);
        Assert.False(op.Succeeded);
        return op.Error;
    }

    /// <summary>
    /// With two dollar signs a single brace is plain JSON and only the double-braced name is filled
    /// in.
    /// </summary>
    private static string Instance(string template) => $$"""{ "template": "{{template}}" }""";

    /// <summary>An object nested <paramref name="levels"/> deep (1: a lone object) whose innermost object holds <paramref name="inner"/>.</summary>
    private static string Nested(string name, int levels, string inner)
    {
        // Nested("c", 2, "") gives c0 holding c1, whose children list is empty. The second loop
        // closes exactly what the first opened, and the counter in each name makes the object
        // paths in errors readable, as in c0/c1.
        var sb = new StringBuilder();
        for (int i = 0; i < levels; i++) sb.Append($$"""{ "name": "{{name}}{{i}}", "children": [ """);
        sb.Append(inner);
        for (int i = 0; i < levels; i++) sb.Append(" ] }");
        return sb.ToString();
    }

    [Fact]
    public void TemplatesCopiedInsideTemplatesStopAtTheCountLimit()
    {
        // Ten copies of the level below on each of seven levels: ten million objects from a few small files.
        _content.Write("templates/Fan1.json", """{ "object": { "name": "Leaf" } }""");
        // Each level is one object plus ten copies of the level below: 1, 11, 111, 1111, then
        // 11111 for Fan5 and 1111111 for Fan7.
        for (int level = 2; level <= 7; level++)
        {
            string children = string.Join(", ", Enumerable.Repeat(Instance($"Fan{level - 1}"), 10));
            _content.Write($"templates/Fan{level}.json", $$"""{ "object": { "name": "Fan{{level}}", "children": [ {{children}} ] } }""");
        }
        _content.Write("scenes/Fan.json", $$"""{ "objects": [ {{Instance("Fan7")}} ] }""");

        string? error = LoadFails("Fan");

        Assert.StartsWith("content/scenes/Fan.json: ", error);
        Assert.Contains($"takes the load past {SceneLimits.MaxBuiltPerLoad} objects, components and list elements", error);
        // Fan5 is 1 + 10 + 100 + 1000 + 10000 = 11111 objects. The load stops while copies of it
        // are being put into Fan6, so the error has to name that inner file as well as the scene
        // that started the load.
        Assert.Contains("content/templates/Fan6.json: object \"Fan6/Fan5\", field template: copying the template \"Fan5\" (11111 objects", error);
    }

    [Fact]
    public void CopiesOfATemplateBuiltEarlierCountAtTheirFullSize()
    {
        // 1,000 objects with a component each, built on their own; a scene then asks for 60 copies.
        string children = string.Join(", ", Enumerable.Range(0, 999).Select(i => $$"""{ "name": "P{{i}}", "components": [ { "type": "Shooter" } ] }"""));
        _content.Write("templates/Big.json", $$"""{ "object": { "name": "Big", "components": [ { "type": "Shooter" } ], "children": [ {{children}} ] } }""");
        _content.Write("scenes/Copies.json", $$"""{ "objects": [ {{string.Join(", ", Enumerable.Repeat(Instance("Big"), 60))}} ] }""");
        Install();
        // Building Big on its own first means the scene load only has to copy it, and a copy must
        // be charged like a fresh build.
        Assert.NotNull(Assets.Resources.Load<GameObject>("Big"));

        string? error = LoadFails("Copies");

        // Big and its 999 children are 1,000 objects with one Shooter each, so one copy counts
        // 2000 and the 60 copies would come to 120,000.
        Assert.Contains("content/scenes/Copies.json: object \"Big\", field template: copying the template \"Big\" (2000 objects", error);
    }

    [Fact]
    public void AListLongerThanTheLimitIsRefusedBeforeItIsMade()
    {
        // One element over the limit is the shortest list that has to be refused whatever else the
        // scene holds.
        string levels = string.Join(",", Enumerable.Repeat("1", SceneLimits.MaxBuiltPerLoad + 1));
        _content.Write("scenes/Long.json", $$"""{ "objects": [ { "name": "Root", "components": [ { "type": "Everything", "fields": { "_Levels": [{{levels}}] } } ] } ] }""");

        Assert.Contains($"content/scenes/Long.json: object \"Root\", component Everything, field _Levels: this list of {SceneLimits.MaxBuiltPerLoad + 1} takes the load past",
            LoadFails("Long"));
    }

    /// <summary>
    /// The {0} marks the number of the next file. It is filled by Replace, because string.Format
    /// would stumble over the braces of the JSON around it.
    /// </summary>
    public static TheoryData<string> ChainLinks => new()
    {
        // The next template as a child instance, and as a template field.
        """{ "object": { "name": "L", "children": [ { "template": "Chain/T{0}" } ] } }""",
        """{ "object": { "name": "L", "components": [ { "type": "Shooter", "fields": { "_Bullet": { "template": "Chain/T{0}" } } } ] } }""",
    };

    [Theory]
    [MemberData(nameof(ChainLinks))]
    public void AChainOfTemplateFilesStopsAtTheDepthLimitNamingItsLastFile(string link)
    {
        const int Files = 2050;
        // T0 names T1 and so on up to T2049, which names the closing T2050, so no reference in the
        // chain is missing and only the depth can stop the load.
        for (int i = 0; i < Files; i++) _content.Write($"templates/Chain/T{i}.json", link.Replace("{0}", (i + 1).ToString()));
        _content.Write($"templates/Chain/T{Files}.json", """{ "object": { "name": "End" } }""");
        _content.Write("scenes/Chain.json", """{ "objects": [ { "template": "Chain/T0" } ] }""");

        string? error = LoadFails("Chain");

        // File numbers start at 0: with a limit of 64, T0 to T63 are the files allowed, and the
        // reference from T63 to T64 is the one refused.
        int last = SceneLimits.MaxTemplateDepth - 1;
        Assert.StartsWith("content/scenes/Chain.json: ", error);
        Assert.Contains($"content/templates/Chain/T{last}.json: object \"L\"", error);
        Assert.Contains($"templates nest more than {SceneLimits.MaxTemplateDepth} files deep: Chain/T0 → Chain/T1 → Chain/T2 → … → Chain/T{last} → Chain/T{last + 1}", error);
        // The count of nested files has to stop the chain before the separate error for deep
        // nesting does.
        Assert.DoesNotContain("nests too deeply", error);
    }

    [Fact]
    public void ATemplateBuiltEarlierCountsTheFilesItNestsWhereverItIsUsed()
    {
        // T0 .. T63 nest 64 files; built on its own it is within the limit, but one file more is not.
        for (int i = 0; i < SceneLimits.MaxTemplateDepth - 1; i++)
            _content.Write($"templates/Chain/T{i}.json", $$"""{ "object": { "name": "L", "children": [ {{Instance($"Chain/T{i + 1}")}} ] } }""");
        _content.Write($"templates/Chain/T{SceneLimits.MaxTemplateDepth - 1}.json", """{ "object": { "name": "End" } }""");
        _content.Write("templates/Outer.json", $$"""{ "object": { "name": "Outer", "children": [ {{Instance("Chain/T0")}} ] } }""");
        _content.Write("scenes/Outer.json", $$"""{ "objects": [ {{Instance("Outer")}} ] }""");
        Install();
        // This load sits exactly on the limit and must succeed; it also leaves the chain built, so
        // that Outer meets a finished template and not 64 files to read.
        Assert.NotNull(Assets.Resources.Load<GameObject>("Chain/T0"));

        // The 64 files of the chain plus Outer itself make 65, one too many, even though none of
        // the 64 is read again.
        Assert.Contains($"content/templates/Outer.json: object \"Outer\", field template: templates nest more than {SceneLimits.MaxTemplateDepth} files deep: \"Chain/T0\" nests 64 template files and is used here inside 1 more",
            LoadFails("Outer"));
    }

    [Fact]
    public void ObjectsNestedThroughTemplatesStopAtTheDepthLimit()
    {
        // Each file nests 100 objects, within what one file may; three files nest 300.
        _content.Write("templates/Deep/C.json", $$"""{ "object": {{Nested("c", 100, "")}} }""");
        _content.Write("templates/Deep/B.json", $$"""{ "object": {{Nested("b", 100, Instance("Deep/C"))}} }""");
        _content.Write("templates/Deep/A.json", $$"""{ "object": {{Nested("a", 100, Instance("Deep/B"))}} }""");
        _content.Write("scenes/Deep.json", $$"""{ "objects": [ {{Instance("Deep/A")}} ] }""");

        string? error = LoadFails("Deep");

        Assert.StartsWith("content/scenes/Deep.json: ", error);
        // A and B use up 200 levels before C begins, so C's own 100 cross the limit partway and
        // the blame falls on C, with a path counted from C's root.
        Assert.Contains("content/templates/Deep/C.json: object \"c0/c1/", error);
        Assert.Contains($"objects nest more than {SceneLimits.MaxObjectDepth} deep (this template is copied 200 objects deep)", error);
    }

    [Fact]
    public void ATemplateTooDeepForWhereItIsCopiedIsRefusedEvenWhenBuiltEarlier()
    {
        _content.Write("templates/Tall.json", $$"""{ "object": {{Nested("t", 120, "")}} }""");
        _content.Write("templates/Stack.json", $$"""{ "object": {{Nested("s", 120, Instance("Tall"))}} }""");
        _content.Write("scenes/Tall.json", $$"""{ "objects": [ {{Nested("r", 20, Instance("Stack"))}} ] }""");
        Install();
        // Stack is 120 objects with Tall's 120 inside, 240 deep, which is still allowed. Only the
        // scene's 20 objects above it, 260 in all, go past the limit, so the check must add the
        // place of the copy to the height of the template.
        Assert.NotNull(Assets.Resources.Load<GameObject>("Stack"));

        Assert.Contains($"field template: the template \"Stack\" is 240 objects deep: objects nest more than {SceneLimits.MaxObjectDepth} deep",
            LoadFails("Tall"));
    }
}
