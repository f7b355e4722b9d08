/*
 * Exercises the credits dialog and the layout helpers. The credits tests compare the device code
 * with a digest computed here, search the shipped credits template for the families named in the
 * font licences, and drag the scrolling roll by touch in an OptionsWorld. The layout tests build
 * their objects by hand in a TestWorld held by the test instance, so a world exists before the
 * first GameObject is made and is disposed after the test.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Noctaris.Engine;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;
using Noctaris.Screens.Options;
using Noctaris.UI.Layout;

namespace Noctaris.Game.Tests.UI.Options;

public sealed class CreditsTests
{
    /// <summary>
    /// An id of 3 characters keeps 3 digits of the digest, an empty id keeps none, and one of 16
    /// characters is cut to 5.
    /// </summary>
    [Theory]
    [InlineData("abc", 3)]
    [InlineData("", 0)]
    [InlineData("0123456789abcdef", 5)]
    public void TheDeviceCodeIsTheStartOfTheSaltedRequestDigestAsLongAsTheIdAllows(string id, int length)
    {
        using var t = new TestWorld();
        // The salt is static state, so it must be set before DeviceCode runs. The digest covers
        // salt, prefix and id in that order, for example "saltNCT_abc".
        Noctaris.Core.KVUtils.UtilSHA1.sol1 = "salt";
        string expected = Convert.ToHexString(SHA1.HashData(Encoding.UTF8.GetBytes("saltNCT_" + id)))[..length];
        Assert.Equal(expected, DialogMobileCredits.DeviceCode(id));
    }

    [Fact]
    public void TheCreditsNameEveryShippedTypefaceAndTheIconSetWithTheirLicences()
    {
        var content = Noctaris.Engine.Assets.ContentRoot.Discover().Directory;
        string credits = string.Join("\n", System.Text.RegularExpressions.Regex
            .Matches(File.ReadAllText(Path.Combine(content, "templates", "Dialogs", "DialogMobileCredits.json")), "\"_text\": \"([^\"]*)\"")
            .Select(m => m.Groups[1].Value));
        var licences = Directory.GetFiles(Path.Combine(content, "fonts"), "*.LICENSE.txt");
        // With no licence files the loop below would check nothing and still pass.
        Assert.NotEmpty(licences);
        foreach (string licence in licences)
        {
            // "... a bitmap rendering (48 px) of the Noto Sans CJK JP typeface ...": the family without its region.
            string text = File.ReadAllText(licence);
            var family = System.Text.RegularExpressions.Regex.Match(text, @"of the (.+?)(?: \(.*?\))? typeface").Groups[1].Value;
            // "Noto Sans CJK JP" becomes "Noto Sans CJK", so one credit line covers the regional
            // variants of a family.
            family = System.Text.RegularExpressions.Regex.Replace(family, " (JP|KR|SC|TC)$", "");
            // A licence text the pattern does not match gives an empty family, and every string
            // contains the empty string, so the next check would pass without this one. The
            // message names the licence file.
            Assert.False(family.Length == 0, Path.GetFileName(licence));
            Assert.Contains(family, credits);
            if (text.Contains("OFL-1.1", StringComparison.Ordinal) || text.Contains("SIL-1.1", StringComparison.Ordinal))
                Assert.Contains("SIL OFL 1.1", credits);
        }
        Assert.Contains("Game Icons", credits);
        Assert.Contains("CC BY 3.0", credits);
    }

    [Fact]
    public void TheCreditsScrollOnWhileDraggedAndCannotBePulledBelowTheirStart()
    {
        using var w = new OptionsWorld();
        w.Tap("BtnCredits");
        w.Settle();
        var credits = (DialogMobileCredits)w.Manager.GetDialog("DialogMobileCredits")!;
        var content = credits._Scroll!.Transform;
        float start = content.Position.Y;
        w.T.StepSeconds(1f);
        Assert.Equal(start + credits._ScrollSpeed, content.Position.Y, 1);

        var at = new Vector2(270f, 480f);
        w.T.Input.TouchDown(1, at);
        w.T.Step();
        w.T.Input.TouchMove(1, at + new Vector2(0f, 96f)); // one unit up
        w.T.Step();
        float dragged = content.Position.Y;
        // The roll has scrolled for a second and then followed the finger by one unit; asking for
        // 0.9 leaves a tenth of a unit of tolerance.
        Assert.True(dragged > start + credits._ScrollSpeed + 0.9f);
        w.T.Input.TouchMove(1, at - new Vector2(0f, 960f)); // far down: held at the start (-2.3), plus this frame's scroll
        w.T.Step();
        float held = content.Position.Y;
        Assert.InRange(held, -2.3f, -2.3f + credits._ScrollSpeed / 30f);
        w.T.Input.TouchUp(1);
        w.T.Step(2);
        Assert.True(content.Position.Y > held); // the automatic scroll goes on
    }
}

public sealed class LayoutHelperTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    private BorderedGUI Panel(Action<BorderedGUI> configure)
    {
        var go = new GameObject("Panel");
        // The object stays inactive until configure has run, so activation meets the final sizes.
        // Callers read the mesh right after, with no frame stepped.
        go.SetActive(false);
        go.AddComponent<MeshFilter>();
        var panel = go.AddComponent<BorderedGUI>();
        configure(panel);
        go.SetActive(true);
        return panel;
    }

    [Fact]
    public void ACentredNineSlicePanelKeepsItsBordersWhenItsWidthChanges()
    {
        var panel = Panel(p =>
        {
            p.Wymiary = new Vector2(200f, 100f);
            p._BorderSize = new Vector2(20f, 10f);
            p.Zaczepienie = BorderedGUI.eZaczepienie.Center;
            p._UvStart = new Vector2(0.25f, 0f);
            p._UvSize = new Vector2(0.5f, 0.5f);
        });
        var v = panel.mesh!.Vertices;
        // Four vertices make a row. With a width of 200 around the centre the edges lie at -100
        // and 100, and the borders of 20 end at -80 and 80.
        Assert.Equal(new[] { -100f, -80f, 80f, 100f }, v.Take(4).Select(p => p.X));
        Assert.Equal(new[] { -50f, -40f, 40f, 50f }, v.Where((_, i) => i % 4 == 0).Select(p => p.Y));
        // 3 x 3 cells of two triangles with three indices each: 9 * 6 = 54.
        Assert.Equal(54, panel.mesh.Triangles.Length);
        Assert.Equal(new[] { 0, 5, 1, 0, 4, 5 }, panel.mesh.Triangles.Take(6));
        var uv = panel.mesh.Uv;
        Assert.Equal((0.25f, 0.75f), (uv[0].X, uv[3].X));
        // V runs against Y: the row at -50 has 1 and the row at 50 has 0.5, which is 1 minus the
        // start and 1 minus start plus size.
        Assert.Equal((1f, 0.5f), (uv[0].Y, uv[12].Y));
        Assert.Same(panel.mesh, panel.GameObject.GetComponent<MeshFilter>()!.SharedMesh);

        var first = panel.mesh;
        panel.Szerokosc = 300f;
        // Setting the width replaces the mesh, so a reference taken earlier goes stale.
        Assert.NotSame(first, panel.mesh);
        var w = panel.mesh.Vertices;
        Assert.Equal(new[] { -150f, -130f, 130f, 150f }, w.Take(4).Select(p => p.X));
    }

    [Fact]
    public void AnIconScaledToHalfTheViewAndPinnedToItsRightEdge()
    {
        var cam = new GameObject("Cam").AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Screen.SetResolution(1000, 1000); // a view 10 units wide
        var go = new GameObject("Icon");
        var icon = go.AddComponent<IconAlign>();
        icon._VirtualBounds = new Bounds(Vector3.Zero, new Vector3(2f, 1f, 0f));
        icon._ScaleX = true;
        icon._SizeX = 0.5f;
        icon._ParentDelta = new Vector2(1f, 0f);
        icon._LocalDelta = new Vector2(-0.5f, 0f);
        icon._AlignY = false;
        icon.UpdateLepy(cam);
        // Half of the 10 unit view is 5 units, and the bounds are 2 wide: 5 / 2 = 2.5.
        Assert.Equal(2.5f, go.Transform.LocalScale.X, 4);
        // The right edge is at 5. The local delta of -0.5 counts in the unscaled width of 2, hence
        // -1 and not -2.5.
        Assert.Equal(5f - 1f, go.Transform.Position.X, 4);
    }

    [Fact]
    public void OnAScreenThatIsNotNarrowTheSectionsStay()
    {
        var top = new GameObject("Top").Transform;
        top.Position = new Vector3(0f, 3f, 0f);
        var align = new GameObject("Align").AddComponent<AlignDialogSections>();
        align._Top = top;
        _t.Step();
        Assert.Equal(new Vector3(0f, 3f, 0f), top.Position);
    }
}
