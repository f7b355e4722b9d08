using Noctaris.Engine.Collision;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;

namespace Noctaris.Players;

using Noctaris.Enemies;
using Noctaris.Enemies.Hazards;
using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// A pilot made of code that flies the ship through the game's own input, as a player's finger would: it is
/// an input source that holds one finger on the screen (the guns fire while the ship flies) and moves it each
/// frame. It looks a moment ahead at the enemy rounds and hulls coming at the ship, picks among nearby places
/// the one that keeps clear of them, and otherwise lines up under the enemy it is shooting or flies over a
/// pick-up. It never touches the ship's health: hits land as they would on a player.
/// <para>Any run can turn it on by making it the world's <see cref="World.InputSource"/>; an inner source (the
/// window's devices) still gives its keys and pointer, and a finger of the inner source steers instead while it
/// is down. The seed varies its choices, so runs with different seeds fly differently.</para>
/// <para>At <see cref="AutopilotLevel.Novice"/> it flies as a new player does: it makes up its mind only a few
/// times a second, dodges only the rounds it saw coming from well up the screen and aims loosely.</para>
/// </summary>
public sealed class Autopilot : IInputSource
{
    /// <summary>Frames between a novice's decisions (a quarter of a second at 30 frames a second).</summary>
    public const int NoviceReactionFrames = 8;

    /// <summary>A novice dodges only what it first saw at least this far from the ship (world units).</summary>
    public const float NoviceSightDistance = 4.5f;

    /// <summary>The finger the pilot holds down.</summary>
    public const int FingerId = 7;

    /// <summary>Where the ship cruises, as a share of the screen's height from the bottom.</summary>
    public const float CruiseHeight = 0.22f;

    // Places tried around the ship each frame (world units across and along the way).
    private static readonly float[] s_across = { -2.6f, -1.8f, -1.1f, -0.55f, 0f, 0.55f, 1.1f, 1.8f, 2.6f };
    private static readonly float[] s_along = { -1.2f, -0.5f, 0f, 0.6f, 1.3f };

    // Moments ahead (seconds) at which a round's path is compared with the ship's.
    private static readonly float[] s_ahead = { 0.05f, 0.15f, 0.3f, 0.45f, 0.65f, 0.9f };

    private readonly IInputSource? _inner;
    private readonly RandomSource _random;
    private readonly Dictionary<object, Track> _tracks = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private readonly List<Threat> _threats = new();
    private readonly List<PoolNode> _pooled = new();
    private int _frame;
    private bool _down;
    private AerialMine[] _mines = Array.Empty<AerialMine>();
    private readonly List<Collider> _hazards = new();
    private readonly List<Vector3> _hazardVelocities = new();
    private Vector2 _finger;
    private Vector3 _ship;
    private float _weaveSide;
    private float _aimBias;

    private struct Track
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public int Frame;

        // How far from the ship it was when first seen.
        public float FirstDistance;
    }

    private struct Threat
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Radius;
    }

    public Autopilot(int seed = 1, IInputSource? inner = null, AutopilotLevel level = AutopilotLevel.Expert)
    {
        _inner = inner;
        _random = new RandomSource(seed * 7919 + 17);
        _weaveSide = _random.Value < 0.5f ? -1f : 1f;
        Level = level;
        // A novice's aim is off by up to most of a hull's width, and stays so.
        float aim = level == AutopilotLevel.Novice ? 0.8f : 0.25f;
        _aimBias = _random.Range(-aim, aim);
        Seed = seed;
    }

    /// <summary>The seed the pilot was made with.</summary>
    public int Seed { get; }

    /// <summary>How well it flies.</summary>
    public AutopilotLevel Level { get; }

    private bool Novice => Level == AutopilotLevel.Novice;

    // The novice's last decision, relative to the camera's pivot (so it scrolls with the way), and when it was made.
    private Vector3? _decided;
    private int _decidedFrame = int.MinValue;

    /// <summary>The enemy lined up on the last frame, if any.</summary>
    public Enemy? Target { get; private set; }

    /// <summary>Where the pilot meant the ship to go on the last frame (world position), if it steered.</summary>
    public Vector3? Goal { get; private set; }

    /// <summary>The frame on which the pilot last chose where to go.</summary>
    public int DecisionFrame => _decidedFrame;

    /// <summary>How many frames the pilot has flown.</summary>
    public int Frames => _frame;

    /// <inheritdoc/>
    public void Poll(InputFrame frame)
    {
        _inner?.Poll(frame);
        _frame++;
        // A finger of the player's own takes over: the pilot lets go while it is down.
        if (frame.TouchCount > 0)
        {
            _down = false;
            return;
        }
        // The finger is down only while the ship flies and the game runs: over the menus, the results, a pause or
        // a ship coming in it is lifted, so it never presses a button that happens to sit under it. It goes down
        // again on the ship itself, so the steering's offset between finger and ship is nil and the finger is
        // where the ship goes.
        if (!Steers(Player.singleton))
        {
            _down = false;
            return;
        }
        _finger = Plan(_finger);
        frame.AddTouch(FingerId, _finger);
        _down = true;
    }

    /// <summary>Whether the pilot's finger is down: the ship is alive and steered (flying, or flying while it
    /// revives) and the game is not paused.</summary>
    public static bool Steers(Player? ship) =>
        ship is not null && ship.IsAlive && (ship.IsFlying || ship.FlyingState == Player.EState.REVIVING) && Time.TimeScale > 0f;

    // ---- Planning ----

    private Vector2 Plan(Vector2 finger)
    {
        var rest = new Vector2(0.5f * Screen.Width, CruiseHeight * Screen.Height);
        var player = Player.singleton;
        var cam = Camera.Main;
        Target = null;
        Goal = null;
        if (!_down) finger = rest;
        if (player is null || cam is null || !Steers(player)) return finger;

        float dt = Math.Max(1e-3f, Time.DeltaTime);
        var ship = player.Position;
        var shipScreen = ToScreen(cam, ship);
        var pivot = GameCamera.IsSingletonCreated ? (GameCamera.singleton._Pivot ?? GameCamera.singleton.CoTransform).Position : Vector3.Zero;
        Gather(pivot, ship, dt);
        if (Novice && _down && _decided is { } kept && _frame - _decidedFrame < NoviceReactionFrames)
        {
            // Between its decisions a novice keeps heading where it last meant to go.
            Goal = pivot + kept;
            return Vector2.Clamp(ToScreen(cam, pivot + kept), new Vector2(0.01f * Screen.Width, 0.01f * Screen.Height),
                new Vector2(0.99f * Screen.Width, 0.99f * Screen.Height));
        }
        var prey = PickTarget(cam, shipScreen);
        Target = prey;
        var bonus = NearestBonus(cam, ship);

        // The cruise line in world terms: the point of the play plane under the rest height at the ship's side.
        float cruiseZ = ship.Z + WorldAlong(cam, ship, rest.Y - shipScreen.Y);

        Vector3 best = ship;
        float bestCost = float.MaxValue;
        for (int i = 0; i < s_across.Length; i++)
        {
            for (int j = 0; j < s_along.Length; j++)
            {
                var c = ship + new Vector3(s_across[i], 0f, s_along[j]);
                var cs = ToScreen(cam, c);
                if (cs.X < 0.06f * Screen.Width || cs.X > 0.94f * Screen.Width || cs.Y < 0.05f * Screen.Height || cs.Y > 0.7f * Screen.Height)
                    continue;
                float cost = Danger(ship, c, pivot);
                cost += 0.35f * MathF.Abs(c.Z - cruiseZ);
                // A card is worth more than any gun: the pilot goes for it whatever it is shooting at.
                if (bonus is { } bc && _bonusIsCard) cost += 2f * Vector3.Distance(c, bc);
                else if (bonus is { } b && prey is null) cost += 0.5f * Vector3.Distance(c, b);
                else if (bonus is { } b2) cost += 0.25f * Vector3.Distance(c, b2);
                if (prey is not null) cost += (Novice ? 0.5f : 0.9f) * MathF.Abs(c.X - (prey.Position.X + _aimBias));
                else cost += 0.15f * MathF.Abs(c.X - (pivot.X + _weaveSide * 1.5f));
                // A little against moving at all, so the ship does not jitter between equal places.
                cost += 0.05f * (MathF.Abs(s_across[i]) + MathF.Abs(s_along[j])) + 0.02f * _random.Value;
                if (cost < bestCost) (best, bestCost) = (c, cost);
            }
        }
        if (prey is null && MathF.Abs(ship.X - (pivot.X + _weaveSide * 1.5f)) < 0.3f) _weaveSide = -_weaveSide;
        Goal = best;
        _decided = best - pivot;
        _decidedFrame = _frame;

        var goalScreen = ToScreen(cam, best);
        var p = _down ? goalScreen : shipScreen;
        return Vector2.Clamp(p, new Vector2(0.01f * Screen.Width, 0.01f * Screen.Height), new Vector2(0.99f * Screen.Width, 0.99f * Screen.Height));
    }

    // The cost of heading for c: every threat whose path comes near the ship's path there (the ship covering the way
    // in about a quarter of a second), nearer moments weighing more, and the burning zones of the hazards (beams,
    // shock fields, lightning) it would fly into.
    private float Danger(Vector3 ship, Vector3 c, Vector3 pivot)
    {
        float cost = 0f;
        for (int h = 0; h < _hazards.Count; h++)
        {
            var zone = _hazards[h];
            if (!EngineObject.Exists(zone) || !zone.Enabled || !zone.GameObject.ActiveInHierarchy) continue;
            var b = zone.Bounds;
            // A zone on the ground comes down the screen as the way scrolls: where it will be is compared with where
            // the ship will be, as for a round.
            var v = h < _hazardVelocities.Count ? _hazardVelocities[h] : Vector3.Zero;
            for (int a = 0; a < s_ahead.Length; a++)
            {
                float s = s_ahead[a];
                var me = Vector3.Lerp(ship, c, MathF.Min(1f, s / 0.25f));
                var centre = b.Center + v * s;
                float dx = MathF.Max(0f, MathF.Abs(me.X - centre.X) - b.Extents.X);
                float dz = MathF.Max(0f, MathF.Abs(me.Z - centre.Z) - b.Extents.Z);
                float d = MathF.Sqrt(dx * dx + dz * dz);
                if (d < 0.9f) cost += (d <= 0f ? 60f : 15f * (1f - d / 0.9f)) / (1f + 2f * s);
            }
        }
        for (int k = 0; k < _threats.Count; k++)
        {
            var t = _threats[k];
            for (int a = 0; a < s_ahead.Length; a++)
            {
                float s = s_ahead[a];
                var me = Vector3.Lerp(ship, c, MathF.Min(1f, s / 0.25f));
                var it = t.Position + t.Velocity * s;
                float dx = me.X - it.X, dz = me.Z - it.Z;
                float d2 = dx * dx + dz * dz;
                float r = t.Radius + 0.55f;
                if (d2 < r * r * 2.2f) cost += (d2 < r * r ? 60f : 12f) / (1f + 2f * s);
            }
        }
        return cost;
    }

    // Every enemy round and hull on the way, with a velocity measured from frame to frame in the camera's frame
    // (the scrolling is taken out, as the ship scrolls with it).
    private void Gather(Vector3 pivot, Vector3 ship, float dt)
    {
        _threats.Clear();
        _ship = ship - pivot;
        foreach (var node in ActivePooled("bullet-enemy", _pooled))
        {
            var bullet = node.GameObject.GetComponent<Bullet>();
            if (bullet is null || bullet.projectedByPlayer) continue;
            var pos = bullet.RealPosition;
            var v = Follow(bullet, pos - pivot, dt, out bool seen);
            if (seen) _threats.Add(new Threat { Position = pos, Velocity = v, Radius = MathF.Max(0.25f, bullet._ColliderRadius) });
        }
        // Mines and hazards are few and made one by one: they are looked up again a few times a second.
        if (_frame % 8 == 0)
        {
            _mines = GameObject.FindAllOfType<AerialMine>();
            _hazards.Clear();
            AddZones(GameObject.FindAllOfType<ShockingWarTowers>());
            AddZones(GameObject.FindAllOfType<ShockingPiorunsV2>());
            AddZones(GameObject.FindAllOfType<ConstantLaserDamage>());
            AddZones(GameObject.FindAllOfType<ParticleLaser>());
        }
        _hazardVelocities.Clear();
        for (int h = 0; h < _hazards.Count; h++)
        {
            var zone = _hazards[h];
            _hazardVelocities.Add(EngineObject.Exists(zone) ? Follow(zone, zone.Bounds.Center - pivot, dt, out _) : Vector3.Zero);
        }
        for (int i = 0; i < _mines.Length; i++)
        {
            var m = _mines[i];
            if (!EngineObject.Exists(m) || !m.GameObject.ActiveInHierarchy) continue;
            var pos = m.RealPosition;
            var v = Follow(m, pos - pivot, dt, out bool seen);
            if (seen) _threats.Add(new Threat { Position = pos, Velocity = v, Radius = 1.3f });
        }
        var stage = Stage.singleton;
        if (stage is not null)
        {
            var list = stage.GetEnemyUnitsList();
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e is null || !e.IsAlive || e.IsDestroyed || !e.isVisible) continue;
                var pos = e.Position;
                var v = Follow(e, pos - pivot, dt, out bool seen);
                if (seen) _threats.Add(new Threat { Position = pos, Velocity = v, Radius = HullRadius(e) });
            }
        }
        // Tracks not seen this frame are dropped.
        _stale.Clear();
        foreach (var pair in _tracks)
            if (pair.Value.Frame != _frame) _stale.Add(pair.Key);
        for (int i = 0; i < _stale.Count; i++) _tracks.Remove(_stale[i]);
    }

    // How far from its centre a hull hurts the ship by ramming: its own collider's reach across the play plane (a
    // walker's body is far wider than a fighter's), at least a unit.
    private static float HullRadius(Enemy e)
    {
        var hull = e.GetComponent<Collider>();
        if (hull is null || !hull.Enabled) return 1.0f;
        var extents = hull.Bounds.Extents;
        return MathF.Max(1.0f, MathF.Max(extents.X, extents.Z));
    }

    private void AddZones<T>(T[] owners) where T : Component
    {
        for (int i = 0; i < owners.Length; i++)
        {
            var o = owners[i];
            if (!EngineObject.Exists(o)) continue;
            foreach (var c in o.GameObject.GetComponents<Collider>())
                if (c.IsTrigger) _hazards.Add(c);
        }
    }

    // The velocity of a tracked thing in the camera's frame; seen tells whether the pilot heeds it: an expert heeds
    // everything, a novice only what it first saw well away from the ship (a round fired from close by takes it by
    // surprise).
    private Vector3 Follow(object key, Vector3 local, float dt, out bool seen)
    {
        Vector3 v = Vector3.Zero;
        float first = Vector2.Distance(new Vector2(local.X, local.Z), new Vector2(_ship.X, _ship.Z));
        if (_tracks.TryGetValue(key, out var tr) && tr.Frame == _frame - 1)
        {
            v = Vector3.Lerp(tr.Velocity, (local - tr.Position) / dt, 0.6f);
            first = tr.FirstDistance;
        }
        _tracks[key] = new Track { Position = local, Velocity = v, Frame = _frame, FirstDistance = first };
        seen = !Novice || first >= NoviceSightDistance;
        return v;
    }

    // The enemy on screen ahead of the ship with the least health left (the nearer across on a tie).
    private static Enemy? PickTarget(Camera cam, Vector2 ship)
    {
        var stage = Stage.singleton;
        if (stage is null) return null;
        var list = stage.GetEnemyUnitsList();
        Enemy? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is null || !e.IsAlive || e.IsDestroyed || e.IsEscaped || !e.isVisible) continue;
            var s = ToScreen(cam, e.Position);
            if (s.X < 0f || s.X > Screen.Width || s.Y < ship.Y || s.Y > Screen.Height) continue;
            float score = e.Health + 0.2f * MathF.Abs(s.X - ship.X);
            if (score < bestScore) (best, bestScore) = (e, score);
        }
        return best;
    }

    // The nearest pick-up on the lower two thirds of the screen: the pooled ones and a card (a card is made
    // on its own, outside the pools; looked for a few times a second).
    private Vector3? NearestBonus(Camera cam, Vector3 ship)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        bool Consider(Vector3 pos)
        {
            var s = ToScreen(cam, pos);
            if (s.X < 0f || s.X > Screen.Width || s.Y < 0f || s.Y > 0.66f * Screen.Height) return false;
            float d = Vector3.DistanceSquared(pos, ship);
            if (d < bestD) (best, bestD) = (pos, d);
            return true;
        }
        _bonusIsCard = false;
        if (_frame % 10 == 0) _card = GameObject.FindFirstOfType<BonusCard>();
        if (_card is { } card && Behaviour.Exists(card) && card.GameObject.ActiveInHierarchy && Consider(card.Transform.Position))
        {
            _bonusIsCard = true;
            return best;
        }
        foreach (var node in ActivePooled("bonus-", _pooled)) Consider(node.Transform.Position);
        return best;
    }

    private BonusCard? _card;
    private bool _bonusIsCard;

    // The active objects of every pool whose id starts with prefix, gathered into the reused list (it runs every
    // frame, so it allocates nothing).
    private static List<PoolNode> ActivePooled(string prefix, List<PoolNode> into)
    {
        into.Clear();
        foreach (var pair in PoolManager.m_vPoolNodes)
        {
            if (!pair.Key.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var objects = pair.Value._Objects;
            for (int i = 0; i < objects.Length; i++)
            {
                var node = objects[i];
                if (node is not null && node.GameObject.ActiveInHierarchy) into.Add(node);
            }
        }
        return into;
    }

    // World units along the way that a screen distance of dy pixels covers near p.
    private static float WorldAlong(Camera cam, Vector3 p, float dy)
    {
        float perUnit = ToScreen(cam, p + Vector3.UnitZ).Y - ToScreen(cam, p).Y;
        return MathF.Abs(perUnit) < 1e-3f ? 0f : dy / perUnit;
    }

    private static Vector2 ToScreen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}

/// <summary>How well the <see cref="Autopilot"/> flies.</summary>
public enum AutopilotLevel
{
    /// <summary>Reacts every frame to every round and hull it sees, and aims true.</summary>
    Expert,

    /// <summary>A new player: decides where to go only every <see cref="Autopilot.NoviceReactionFrames"/> frames,
    /// dodges only what it first saw at least <see cref="Autopilot.NoviceSightDistance"/> from the ship, and aims
    /// loosely.</summary>
    Novice,
}
