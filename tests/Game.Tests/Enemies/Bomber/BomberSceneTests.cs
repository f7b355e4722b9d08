/*
 * Runs the real mini-game scene and checks what the player meets in it: the loss that comes
 * without any input, the faces of the bomb and fire buttons, and the heat gauge. Each test loads
 * the scene and steps once so that the game can start, then drives it only through frames and a
 * simulated pointer. Pointer positions are fractions of the screen, so the tests do not depend on
 * its size.
 */
using System.Numerics;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;

namespace Noctaris.Game.Tests.Enemies.Bomber;

using Noctaris.Enemies;
using Noctaris.Game.Tests.Stages.End;

public sealed class BomberSceneTests : IDisposable
{
    private readonly ContentStageWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void LeftAloneTheBomberIsBroughtDownByTheTenthCannonThatReachesIt()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("BomberMiniGame"));
        Assert.Equal(0, t.LogSink.Count(LogLevel.Error));
        t.Step(); // the game starts
        var game = BomberGame.singleton!;
        Assert.Equal("6/6", game._WaveLife!.Text);

        int reached = 0;
        float lastHealth = game.Health;
        // The condition also does the counting, because it runs again as the world advances. Each
        // drop in health is divided by 0.1 and rounded, so two cannons arriving together, a drop
        // of 0.2, count as two. The 1e-4 margin ignores float noise, and the wait ends when the
        // game-over page appears.
        t.StepUntil(() =>
        {
            if (game.Health < lastHealth - 1e-4f) reached += (int)MathF.Round((lastHealth - game.Health) / 0.1f);
            lastHealth = game.Health;
            return game._GUI!._GameOverPage!.ActiveSelf;
        }, 6_000);
        Assert.Equal(10, reached);
        Assert.True(game.Health <= 0f);
        Assert.False(game._GUI!._HUDPage!.ActiveSelf);
        // Nothing was shot, so the score is still zero, shown with its eight digits.
        Assert.Equal("00000000", game._Points!.Text);
    }

    [Fact]
    public void TheBombAndFireButtonsWearTheMenusButtonFacesAndShowThePressedFaceWhileHeld()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("BomberMiniGame"));
        t.Step();
        // Single also requires that the scene holds exactly one set of controls.
        var controls = GameObject.FindAllOfType<BomberControls>().Single();
        var player = controls._Player!;
        foreach (var face in new[] { controls._BombFace, controls._BombPressedFace, controls._FireFace, controls._FirePressedFace })
        {
            Assert.NotNull(face);
            Assert.NotNull(face.GetComponent<SlicedQuad>());
            Assert.Contains("Button", face.GetComponent<MeshRenderer>()!.SharedMaterial!.Name, StringComparison.Ordinal);
        }
        Assert.True(controls._FireFace!.ActiveSelf);
        Assert.False(controls._FirePressedFace!.ActiveSelf);

        // Held in the fire button's corner: the cannon fires and the pressed face shows; released, the plain face.
        float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
        // This point lies at 90 % of the width and 5 % of the height, in the fire button's area.
        // The screen size is raised to at least 1, so the position stays usable if no size is
        // reported.
        t.Input.SetPointer(new Vector2(w * 0.9f, h * 0.05f));
        t.Input.PointerButton(0, true);
        t.Step();
        Assert.True(player._ShellButtonPressed);
        Assert.True(controls._FirePressedFace.ActiveSelf);
        Assert.False(controls._FireFace.ActiveSelf);
        // Holding one button must leave the face of the other alone.
        Assert.False(controls._BombPressedFace!.ActiveSelf);
        t.Input.PointerButton(0, false);
        t.Step();
        Assert.False(controls._FirePressedFace.ActiveSelf);
        Assert.True(controls._FireFace.ActiveSelf);

        // The same height at 10 % of the width falls on the bomb button, which must swap its faces
        // in the same way.
        t.Input.SetPointer(new Vector2(w * 0.1f, h * 0.05f));
        t.Input.PointerButton(0, true);
        t.Step();
        Assert.True(controls._BombPressedFace.ActiveSelf);
        Assert.False(controls._BombFace!.ActiveSelf);
        t.Input.PointerButton(0, false);
        t.Step();
        Assert.True(controls._BombFace.ActiveSelf);
    }

    [Fact]
    public void TheHeatGaugeIsTheSkinsBarSizedToReadAndFillsWhileTheCannonFires()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("BomberMiniGame"));
        t.Step();
        var player = GameObject.FindAllOfType<BomberPlayer>().Single();
        var fill = player._GunTemperature!;
        // The fill is a child of the gauge, so the frame is reached through the fill's parent.
        var gauge = fill.Parent!;
        var frame = gauge.Find("Frame")!;
        Assert.Contains("Track", frame.GetComponent<MeshRenderer>()!.SharedMaterial!.Name, StringComparison.Ordinal);
        Assert.NotNull(frame.GetComponent<SlicedQuad>());
        Assert.NotNull(fill.Find("Heat")!.GetComponent<SlicedQuad>());
        // On the screen the frame stands at least 20 pixels high and 120 wide (the cannon's button is about 165 wide).
        var camera = Noctaris.Engine.Rendering.Camera.Main!;
        var size = frame.LossyScale;
        // Half the world scale either side of the centre gives two opposite corners, whose
        // distance on the screen is the visible size. The absolute values make the check
        // independent of which corner comes out lower or further left.
        Vector3 low = camera.WorldToScreenPoint(frame.Position - size / 2), high = camera.WorldToScreenPoint(frame.Position + size / 2);
        Assert.True(MathF.Abs(high.Y - low.Y) >= 20f && MathF.Abs(high.X - low.X) >= 120f, $"the gauge is {high.X - low.X:F0} x {high.Y - low.Y:F0} px");
        Assert.Equal(0f, fill.LocalScale.X, 3);

        // Held for a second of the three that heat the cannon through, the fill reaches a third of the gauge.
        float w = MathF.Max(1, Screen.Width), h = MathF.Max(1, Screen.Height);
        t.Input.SetPointer(new Vector2(w * 0.9f, h * 0.05f));
        t.Input.PointerButton(0, true);
        t.StepSeconds(1f);
        // One second of three is 0.333; the range leaves room for the frames at which heating
        // starts and stops.
        Assert.InRange(fill.LocalScale.X, 0.28f, 0.38f);
        t.Input.PointerButton(0, false);
        // Releasing the button must empty the gauge completely within 1.2 s.
        t.StepSeconds(1.2f);
        Assert.Equal(0f, fill.LocalScale.X, 3);
    }
}
