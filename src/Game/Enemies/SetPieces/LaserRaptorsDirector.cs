using Noctaris.Effects.Motion;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;

namespace Noctaris.Enemies;

using Noctaris.Stages;
using Noctaris.TextAudio;

/// <summary>
/// A pack of raptors on path riders: they play on their own paths, break away along escape paths once each
/// reaches one of its escape ranges, gather at the ends of those paths, burn a fixed group of enemies with
/// lasers until none is left, then leave along their final paths. It stays off until
/// <see cref="LetTheRaptorsOut"/> is called from the scene.
/// </summary>
public class LaserRaptorsDirector : Behaviour
{
    public enum ERaptorPhase { PLAYFUL = 0, RUNNING = 1, FIGHTING = 2, EXITING = 3 }

    /// <summary>An escape path a raptor takes while its position on its current path is inside the range.</summary>
    [Serializable]
    public sealed class RaptorEscapePath
    {
        public KVT_RNS? _Path;
        /// <summary>Open interval (x, y) of the relative position.</summary>
        public System.Numerics.Vector2 _Range;
        public float _Speed = 1f;
    }

    /// <summary>One raptor: its rider, where it may break away, and how it leaves.</summary>
    [Serializable]
    public sealed class RaptorData
    {
        public string _Name = "";
        public KVT_RNSRider? _Engine;
        public RaptorEscapePath[] _EscapePaths = Array.Empty<RaptorEscapePath>();
        public KVT_RNS? _FinalPath;
        public float _FinalSpeed = 1f;
        public bool _Escaped;
        public Enemy? _TargetedEnemy;
        /// <summary>The ends of the raptor's lasers: they follow the enemy it burns.</summary>
        public StickToTarget[] _LaserStickers = Array.Empty<StickToTarget>();
    }

    [Setting] public List<Enemy> _Enemies = new();
    [Setting] public List<RaptorData> _Raptors = new();
    /// <summary>Damage per second each raptor deals to its target.</summary>
    [Setting] public float _LaserDamage = 10f;
    [Setting] public GameObject? _LaserHellObject;
    [Setting] public ParticleSystem[] _LaserHitEffects = Array.Empty<ParticleSystem>();

    /// <summary>The lasers' sounds, faded out as the raptors leave.</summary>
    [Setting] public SfxFade?[] _LaserSoundFades = Array.Empty<SfxFade?>();

    public ERaptorPhase m_eCurrentPhase = ERaptorPhase.PLAYFUL;
    public bool m_bGoalMetByAllRaptors;

    /// <summary>Switches the director on; until then it only keeps its enemy list up to date.</summary>
    public void LetTheRaptorsOut() => Enabled = true;

    protected override void OnStart()
    {
        foreach (var enemy in _Enemies.ToArray())
            if (enemy is not null && enemy.IsAlive)
                enemy.OnEventEnemyDestroyed(this, EvEnemyDestroyed);
        Enabled = false;
    }

    protected override void OnUpdate()
    {
        switch (m_eCurrentPhase)
        {
            case ERaptorPhase.PLAYFUL:
                m_bGoalMetByAllRaptors = true;
                foreach (var raptor in _Raptors)
                {
                    if (!raptor._Escaped && raptor._Engine is { } rider)
                    {
                        foreach (var escape in raptor._EscapePaths)
                        {
                            float at = rider.ClampedRelativePosition;
                            if (at > escape._Range.X && at < escape._Range.Y)
                            {
                                Restart(rider, escape._Path, escape._Speed);
                                raptor._Escaped = true;
                            }
                        }
                    }
                    m_bGoalMetByAllRaptors &= raptor._Escaped;
                }
                if (m_bGoalMetByAllRaptors) m_eCurrentPhase = ERaptorPhase.RUNNING;
                break;

            case ERaptorPhase.RUNNING:
                m_bGoalMetByAllRaptors = true;
                foreach (var raptor in _Raptors)
                    m_bGoalMetByAllRaptors &= raptor._Engine is null || raptor._Engine.RelativePosition >= 1f;
                if (!m_bGoalMetByAllRaptors) break;
                if (_Enemies.Count == 0)
                {
                    RaptorsGoAway();
                    m_eCurrentPhase = ERaptorPhase.EXITING;
                }
                else
                {
                    m_eCurrentPhase = ERaptorPhase.FIGHTING;
                    SelectTargets();
                    ForceLaserPositions();
                    _LaserHellObject?.SetActive(true);
                }
                break;

            case ERaptorPhase.FIGHTING:
                foreach (var raptor in _Raptors)
                    if (raptor._TargetedEnemy is { IsAlive: true } target)
                        target.TakeDamage(_LaserDamage * EngineTime.DeltaTime);
                break;
        }
    }

    /// <summary>Each raptor aims at a random one of the enemies left; with none left nothing changes.</summary>
    public void SelectTargets()
    {
        if (_Enemies.Count == 0) return;
        foreach (var raptor in _Raptors)
        {
            var enemy = _Enemies[GameRandom.Range(0, _Enemies.Count)];
            raptor._TargetedEnemy = enemy;
            // The lasers end where the enemy will blow up.
            var point = Exists(enemy) ? (Exists(enemy.destryoFxSpawnPoint) ? enemy.destryoFxSpawnPoint : enemy.Transform) : null;
            foreach (var sticker in raptor._LaserStickers)
                if (Exists(sticker)) sticker._Target = point;
        }
    }

    /// <summary>Puts the laser ends on their targets at once, so they do not sweep in from their old places.</summary>
    public void ForceLaserPositions()
    {
        foreach (var raptor in _Raptors)
            foreach (var sticker in raptor._LaserStickers)
                if (Exists(sticker) && Exists(sticker._Target)) sticker.Transform.Position = sticker._Target.Position;
    }

    /// <summary>Sends every raptor along its final path, stops the laser hits and fades the lasers' sounds down in a quarter second.</summary>
    public void RaptorsGoAway()
    {
        foreach (var raptor in _Raptors)
            if (raptor._Engine is { } rider) Restart(rider, raptor._FinalPath, raptor._FinalSpeed);
        foreach (var effect in _LaserHitEffects)
            if (effect is not null && effect.IsAlive) effect.Stop();
        foreach (var fade in _LaserSoundFades)
            if (Exists(fade)) fade.Fade(0f, 0.5f, 0.25f);
    }

    public void EvEnemyDestroyed(Enemy enemy)
    {
        _Enemies.Remove(enemy);
        if (!Enabled) return;
        if (_Enemies.Count > 0 || m_eCurrentPhase != ERaptorPhase.FIGHTING) SelectTargets();
        else RaptorsGoAway();
    }

    // The rider holds the end of the new path once it gets there.
    private static void Restart(KVT_RNSRider rider, KVT_RNS? path, float speed)
    {
        rider._Spline = path;
        rider._Speed = speed;
        rider._PositionCurve.PostWrapMode = WrapMode.ClampForever;
        rider.Stop();
        rider.Play();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<LaserRaptorsDirector>()
            .Action("LetTheRaptorsOut", c => c.LetTheRaptorsOut())
            .Action("SelectTargets", c => c.SelectTargets())
            .Action("ForceLaserPositions", c => c.ForceLaserPositions())
            .Action("RaptorsGoAway", c => c.RaptorsGoAway());
    }
}
