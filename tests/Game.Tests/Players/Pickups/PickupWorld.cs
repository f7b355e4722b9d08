using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
using Noctaris.Engine.Scenes;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Players.Pickups;

using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// A fresh world for the pick-up tests: no stage camera (so nothing is lost below a screen and nothing is
/// clamped), normal stage 1 on Default, a pool manager, and helpers to make ships and pooled pick-up
/// templates.
/// </summary>
internal sealed class PickupWorld : IDisposable
{
    public PickupWorld()
    {
        T = new TestWorld();
        ComponentRegistry.RegisterAssembly(GameAssembly.Assembly);
        GameSettings.SelectedDifficulty = EGameDifficulty.Default;
        Pools = new GameObject("PoolManager").AddComponent<PoolManager>();
    }

    public TestWorld T { get; }

    public PoolManager Pools { get; }

    /// <summary>A ship at <paramref name="position"/> on the ship list.</summary>
    public Player Ship(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var ship = go.AddComponent<Player>();
        // Only its place matters here: keep its own frame step from flying it to its hover point.
        ship.Enabled = false;
        return ship;
    }

    /// <summary>An inert pooled pick-up template of kind <typeparamref name="TB"/>.</summary>
    public GameObject Template<TB>(string name, eBonusType type, int poolSize = 8) where TB : Bonus, new()
    {
        var go = T.World.CreateTemplateObject(name);
        var node = go.AddComponent<PoolNode>();
        node._NodeUUID = "pool-" + name;
        node._PoolSize = poolSize;
        var b = go.AddComponent<TB>();
        b.Type = type;
        PoolManager.CreatePool(node);
        return go;
    }

    /// <summary>A live pick-up of kind <typeparamref name="TB"/> from a pool, at rest at <paramref name="position"/>.</summary>
    public TB Drop<TB>(GameObject template, Vector3 position) where TB : Bonus, new()
    {
        var go = PoolManager.Create(template, position, Quaternion.Identity)!;
        var b = go.GetComponent<TB>()!;
        b.Velocity = Vector3.Zero;
        return b;
    }

    public void Dispose() => T.Dispose();
}
