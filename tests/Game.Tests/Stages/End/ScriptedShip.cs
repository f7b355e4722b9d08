using System.Numerics;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Testing;

namespace Noctaris.Game.Tests.Stages.End;

using Noctaris.Enemies;

/// <summary>
/// Flies the ship the way a player would: one finger held on the screen (the guns fire while the ship
/// flies). With nothing to aim at it weaves from side to side on the lower part of the screen; in
/// <see cref="ShipTactic.Hunt"/> it slides under the weakest enemy on screen ahead of it so its shots land;
/// in <see cref="ShipTactic.Ram"/> it flies straight at the nearest enemy. Call <see cref="Frame"/> before
/// each stepped frame.
/// </summary>
internal sealed class ScriptedShip
{
    public const int FingerId = 0;

    /// <summary>Height of the finger while weaving or hunting, as a share of the screen from the bottom.</summary>
    public const float CruiseHeight = 0.25f;

    /// <summary>Share of the remaining screen distance to the target the finger covers each frame.</summary>
    public const float SteerGain = 0.2f;

    private readonly TestWorld _t;
    private bool _down;
    private int _frame;
    private Vector2 _finger;

    public ScriptedShip(TestWorld t) => _t = t;

    /// <summary>
    /// Keeps the ship out of harm's way, for runs that are about the stage reaching its end rather than
    /// about the ship surviving the enemy fire.
    /// </summary>
    public bool Invincible { get; set; }

    /// <summary>What the ship does when there are enemies on the screen.</summary>
    public ShipTactic Tactic { get; set; } = ShipTactic.Weave;

    /// <summary>Seconds of one left-right-left sweep.</summary>
    public float SweepSeconds { get; set; } = 4f;

    /// <summary>The enemy steered at on the last frame, if any.</summary>
    public Enemy? Target { get; private set; }

    /// <summary>Moves the finger to this frame's place (touching down on the first call).</summary>
    public void Frame()
    {
        var player = Noctaris.Players.Player.singleton;
        if (Invincible) player?.EnableInvincibilty();
        float time = _frame++ * _t.FrameTime;
        var weave = new Vector2((0.5f + 0.3f * MathF.Sin(2f * MathF.PI * time / SweepSeconds)) * Screen.Width,
            CruiseHeight * Screen.Height);

        Target = null;
        var cam = Camera.Main;
        Vector2 p = weave;
        if (Tactic != ShipTactic.Weave && cam is not null && player is not null && player.IsAlive)
        {
            var ship = ToScreen(cam, player.Position);
            Target = PickTarget(cam, ship);
            if (Target is not null)
            {
                var aim = ToScreen(cam, Target.Position);
                // Closed loop on the ship's own place, so it works whatever offset the steering keeps
                // between the finger and the ship.
                p = _down ? _finger : ship;
                p.X += (aim.X - ship.X) * SteerGain;
                p.Y = Tactic == ShipTactic.Ram ? p.Y + (aim.Y - ship.Y) * SteerGain : weave.Y;
                p = Vector2.Clamp(p, new Vector2(0.02f * Screen.Width, 0.02f * Screen.Height),
                    new Vector2(0.98f * Screen.Width, 0.98f * Screen.Height));
            }
        }

        _finger = p;
        if (!_down)
        {
            _t.Input.TouchDown(FingerId, p);
            _down = true;
        }
        else
        {
            _t.Input.TouchMove(FingerId, p);
        }
    }

    /// <summary>Lifts the finger.</summary>
    public void Release()
    {
        if (!_down) return;
        _t.Input.TouchUp(FingerId);
        _down = false;
    }

    /// <summary>Steps frame by frame, flying, until <paramref name="done"/> holds; the frames stepped (-1 when it never did).</summary>
    public int FlyUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return i;
            Frame();
            _t.Step();
        }
        return done() ? maxFrames : -1;
    }

    private static Vector2 ToScreen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Hunting: the enemy on screen ahead of the ship with the least health left (the nearer across on a tie),
    /// so shots finish what they started. Ramming: the enemy on screen nearest to the ship.
    /// </summary>
    private Enemy? PickTarget(Camera cam, Vector2 ship)
    {
        var stage = Noctaris.Stages.Stage.singleton;
        if (stage is null) return null;
        var list = stage.GetEnemyUnitsList();
        Enemy? best = null;
        float bestHealth = float.MaxValue, bestDistance = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is null || !e.IsAlive || e.IsDestroyed || e.IsEscaped || !e.isVisible) continue;
            var s = ToScreen(cam, e.Position);
            if (s.X < 0f || s.X > Screen.Width || s.Y < 0f || s.Y > Screen.Height) continue;
            if (Tactic == ShipTactic.Ram)
            {
                float d = Vector2.DistanceSquared(s, ship);
                if (d < bestDistance) (best, bestDistance) = (e, d);
                continue;
            }
            if (s.Y <= ship.Y) continue;
            float across = MathF.Abs(s.X - ship.X);
            if (e.Health < bestHealth || (e.Health == bestHealth && across < bestDistance))
                (best, bestHealth, bestDistance) = (e, e.Health, across);
        }
        return best;
    }
}
