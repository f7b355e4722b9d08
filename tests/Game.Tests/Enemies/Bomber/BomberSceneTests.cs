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
        t.StepUntil(() =>
        {
            if (game.Health < lastHealth - 1e-4f) reached += (int)MathF.Round((lastHealth - game.Health) / 0.1f);
            lastHealth = game.Health;
            return game._GUI!._GameOverPage!.ActiveSelf;
        }, 6_000);
        Assert.Equal(10, reached);
        Assert.True(game.Health <= 0f);
        Assert.False(game._GUI!._HUDPage!.ActiveSelf);
        Assert.Equal("00000000", game._Points!.Text);
    }

    [Fact]
    public void TheBombAndFireButtonsWearTheMenusButtonFacesAndShowThePressedFaceWhileHeld()
    {
        var t = _w.T;
        Assert.True(t.World.LoadSceneNow("BomberMiniGame"));
        t.Step();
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
        t.Input.SetPointer(new Vector2(w * 0.9f, h * 0.05f));
        t.Input.PointerButton(0, true);
        t.Step();
        Assert.True(player._ShellButtonPressed);
        Assert.True(controls._FirePressedFace.ActiveSelf);
        Assert.False(controls._FireFace.ActiveSelf);
        Assert.False(controls._BombPressedFace!.ActiveSelf);
        t.Input.PointerButton(0, false);
        t.Step();
        Assert.False(controls._FirePressedFace.ActiveSelf);
        Assert.True(controls._FireFace.ActiveSelf);

        t.Input.SetPointer(new Vector2(w * 0.1f, h * 0.05f));
        t.Input.PointerButton(0, true);
        t.Step();
        Assert.True(controls._BombPressedFace.ActiveSelf);
        Assert.False(controls._BombFace!.ActiveSelf);
        t.Input.PointerButton(0, false);
        t.Step();
        Assert.True(controls._BombFace.ActiveSelf);
    }
}
