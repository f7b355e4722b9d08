/*
 * Watches the logo glow in the shipped title scene for 120 steps, two seconds, measuring each
 * position against the one it had after the first step.
 */
using System.Numerics;
using Noctaris.Effects.Animation;
using Noctaris.Engine;
using Noctaris.Engine.Assets;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.UI.Boot;

/// <summary>The shipped title's logo glow: it jumps to new places now and then, never farther than its distance on either axis, while the logo stays put.</summary>
public sealed class TitleLogoGlowTests
{
    [Fact]
    public void TheGlowJumpsWithinItsDistanceAndTheLogoStaysPut()
    {
        using var t = new TestWorld(1f / 60f);
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        SceneData.Install(t.World, ContentRoot.Discover());
        Assert.True(t.World.LoadSceneNow("TitleScreen"));
        var glow = GameObject.FindFirstOfType<LogoGlowShake>()!;
        var logo = glow.Transform.Parent!;
        t.Step();
        Vector3 home = glow.Transform.Position, logoHome = logo.Position;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 120; i++)
        {
            t.Step();
            var offset = glow.Transform.Position - home;
            // The dot product picks out one axis. X and Y are bounded separately, so a diagonal
            // jump may be longer than _Distance; the small margin absorbs float rounding.
            Assert.InRange(Vector3.Dot(offset, Vector3.UnitX), -glow._Distance - 1e-4f, glow._Distance + 1e-4f);
            Assert.InRange(Vector3.Dot(offset, Vector3.UnitY), -glow._Distance - 1e-4f, glow._Distance + 1e-4f);
            Assert.Equal(0f, offset.Z, 4);
            seen.Add(glow.Transform.Position);
        }
        // Two different positions prove at least one jump, which the range checks alone would not,
        // since a glow that stands still passes them.
        Assert.True(seen.Count >= 2, "the glow never moved in two seconds");
        Assert.Equal(logoHome, logo.Position);
    }
}
