using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;

namespace Noctaris.Game.Tests.Players.Ship;

using Noctaris.Game.Tests.Stages;
using Noctaris.Shop;
using Noctaris.Stages;
using Ship = Noctaris.Players.Player;

/// <summary>
/// A loaded test stage with the real ship template (its gun slots and bullets from content), a pool
/// manager and the input layer, on a 540 x 960 screen. <see cref="Start"/> presses the loadout's start
/// button; <see cref="Fly"/> also waits until the ship flies.
/// </summary>
internal sealed class ShipScene : IDisposable
{
    public ShipScene(Action<StageTestScene>? before = null)
    {
        Scene = new StageTestScene();
        Scene.Rows.Add(new StageParams.StageInfo { _Name = "Stage_0" });
        Scene.Configure = _ =>
        {
            new GameObject("PoolManager").AddComponent<PoolManager>();
            new GameObject("GameInput").AddComponent<GameInput>();
        };
        before?.Invoke(Scene);
        Assert.True(Scene.Load());
        T.Step();
    }

    public StageTestScene Scene { get; }

    public Noctaris.Engine.Testing.TestWorld T => Scene.T;

    public Ship Ship => Ship.singleton!;

    public GameCamera_Scrolling Camera => Scene.ScrollCamera;

    /// <summary>Presses the loadout's start button.</summary>
    public void Start() => DialogMobileEquipShip.FireStartStagePressed();

    /// <summary>Starts the stage and steps until the ship flies.</summary>
    public void Fly()
    {
        Start();
        T.StepUntil(() => Ship.IsFlying, 200);
    }

    /// <summary>Where the ray through a screen point (pixels, origin bottom-left) meets the play plane.</summary>
    public static Vector3 PlaneUnder(Vector2 screen)
    {
        var ray = GameCamera.CoRaycastCamera!.ScreenPointToRay(new Vector3(screen.X, screen.Y, 0f));
        return ray.Origin + ray.Direction * (-ray.Origin.Y / ray.Direction.Y);
    }

    public void Dispose()
    {
        Scene.Dispose();
    }
}
