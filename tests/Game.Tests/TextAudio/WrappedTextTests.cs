using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.TextAudio;

namespace Noctaris.Game.Tests.TextAudio;

public sealed class WrappedTextTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private static TextMesh Mesh() => new GameObject("Text").AddComponent<TextMesh>();

    [Theory]
    [InlineData("Collect 3 more medals to open", false, new[] { "Collect 3 more", "medals to open" })]
    [InlineData("short", false, new[] { "short" })]
    // Right-to-left text is in display order: its first words are at the right, so they make the first line.
    [InlineData("nepo ot sladem erom 3 tcelloC", true, new[] { "erom 3 tcelloC", "nepo ot sladem" })]
    // No spaces to break at (a script without them): the line breaks between characters.
    [InlineData("abcdefghijklmnopqrstuvwxyzabcd", false, null)]
    public void ALongTextBreaksIntoLinesNoWiderThanAsked(string text, bool rightToLeft, string[]? expected)
    {
        var mesh = Mesh();
        float Width(string s)
        {
            mesh.Text = s;
            return mesh.Bounds.Size.X;
        }
        float width = MathF.Max(Width("Collect 3 more"), Width("medals to open")) * 1.02f;
        mesh.SetWrappedText(text, width, rightToLeft);
        var lines = mesh.Text.Split('\n');
        if (expected is not null) Assert.Equal(expected, lines);
        else Assert.True(lines.Length > 1);
        Assert.True(mesh.Bounds.Size.X <= width, $"{mesh.Bounds.Size.X} > {width}: {mesh.Text}");
        Assert.Equal(text.Replace(" ", ""), string.Concat(rightToLeft ? lines.Reverse() : lines).Replace(" ", "")); // nothing lost
    }
}
