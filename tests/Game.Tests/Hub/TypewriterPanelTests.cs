/*
 * Checks how the message panel reveals text, driven either by direct calls to its Step or by a
 * TestWorld whose frames last 0.1 s. The constructor gives the panel two text meshes and runs one
 * frame before a test begins, and _ends counts the end events raised since then. The loops that
 * call Step have an upper limit, so a panel that keeps typing fails an assertion instead of
 * hanging the run.
 */
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Hub;

namespace Noctaris.Game.Tests.Hub;

/// <summary>The hub's message panel types letter by letter and keeps rich-text tags whole.</summary>
public sealed class TypewriterPanelTests : IDisposable
{
    private readonly TestWorld _t = new(0.1f);
    private readonly DialogSelectStageMsg _p;
    private int _ends;

    public TypewriterPanelTests()
    {
        var go = new GameObject("Msg");
        _p = go.AddComponent<DialogSelectStageMsg>();
        _p._TextMeshes = new TextMesh?[] { new GameObject("A").AddComponent<TextMesh>(), new GameObject("B").AddComponent<TextMesh>() };
        _p.EventEndShowingMsg += () => _ends++;
        _t.Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Steps the panel until typing ends and notes a text just when it differs from the last one
    /// noted, so a step that changes nothing visible leaves no entry.
    /// </summary>
    private List<string> TypeAll(int mesh)
    {
        var seen = new List<string>();
        for (int i = 0; i < 40 && _p.IsTyping; i++)
        {
            _p.Step();
            string now = _p._TextMeshes[mesh]!.Text;
            if (seen.Count == 0 || seen[^1] != now) seen.Add(now);
        }
        return seen;
    }

    [Fact]
    public void ATaggedWordTakesOneStepALetterAndTheClosingTagStaysAtTheEnd()
    {
        _p.Show("Go <tag>now</tag>!");
        Assert.Equal(new[] { "G", "Go", "Go ", "Go <tag>n</tag>", "Go <tag>no</tag>", "Go <tag>now</tag>", "Go <tag>now</tag>!" }, TypeAll(0));
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void TextsGoIntoTheMeshesInTurnAndOnesBeyondTheMeshesAreNotTyped()
    {
        _p.Show(new[] { "ab", "cd", "ef" });
        int steps = 0;
        while (_p.IsTyping && steps < 20)
        {
            _p.Step();
            steps++;
        }
        // Two letters in each of the two meshes make four steps; "ef" has no mesh and adds none.
        Assert.Equal(4, steps);
        Assert.Equal("ab", _p._TextMeshes[0]!.Text);
        Assert.Equal("cd", _p._TextMeshes[1]!.Text);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void AnEmptyTextEndsAtOnceAndTheFrameClockPacesTheTyping()
    {
        _p.Show("");
        Assert.Equal(1, _ends);
        Assert.False(_p.IsTyping);

        // Five letters in half a second: one a frame at 0.1 s frames.
        _p.Show("abcde");
        _t.Step(3);
        Assert.Equal("abc", _p._TextMeshes[0]!.Text);
        // Three more frames leave room for six letters, but two remain. The end event brings the
        // count to two, the first being the empty text's.
        _t.Step(3);
        Assert.Equal("abcde", _p._TextMeshes[0]!.Text);
        Assert.Equal(2, _ends);
    }
}
