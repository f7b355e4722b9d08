using Noctaris.Core;
using Noctaris.Engine.Members;

namespace Noctaris.Effects;

/// <summary>
/// An explosion that throws out a few smoke trails (<see cref="ExplodeTrail"/>) in random horizontal
/// directions, makes its explosion proper once, and removes its own object after
/// <see cref="_SelfDestructTime"/> seconds (the trails and the explosion proper go by themselves). Devices
/// whose quality option asks for low-quality explosions get no trails.
/// </summary>
public class ExplodeFX : Behaviour
{
    /// <summary>Trails start this far above the explosion.</summary>
    public const float TrailLift = 0.1f;

    [Setting] public ExplodeTrail? _TrailFX;
    [Setting] public GameObject? _ExplosionFX;

    /// <summary>Trail count range; the upper bound is excluded.</summary>
    [Setting] public int _MinTrails = 2;
    [Setting] public int _MaxTrails = 5;

    /// <summary>Start speed range of a trail, units per second.</summary>
    [Setting] public float _MinSpeed = 0.1f;
    [Setting] public float _MaxSpeed = 1f;

    /// <summary>Turn rate range of a trail, degrees per second.</summary>
    [Setting] public float _MinTurnAngle;
    [Setting] public float _MaxTurnAngle;

    /// <summary>Deceleration given to every trail, units per second².</summary>
    [Setting] public float _TrailDeceleration = 0.1f;

    [Setting] public float _SelfDestructTime = 1f;

    protected override void OnStart()
    {
        int count = GameRandom.Range(_MinTrails, _MaxTrails);
        var quality = QualityManager._Selected;
        bool lowQuality = quality is not null && quality._LowQualityExplosions;
        var t = Transform;
        if (!lowQuality && Exists(_TrailFX))
        {
            var start = t.Position + Vector3.UnitY * TrailLift;
            var baseRotation = _TrailFX!.Transform.Rotation;
            for (int i = 0; i < count; i++)
            {
                int degrees = GameRandom.Range(0, 360);
                var trail = Instantiate(_TrailFX, start, Rotations.AngleAxis(degrees, Vector3.UnitY) * baseRotation);
                trail._Speed = GameRandom.Range(_MinSpeed, _MaxSpeed);
                trail._Deceleration = _TrailDeceleration;
                trail._TurnAngle = GameRandom.Range(_MinTurnAngle, _MaxTurnAngle);
            }
        }
        if (Exists(_ExplosionFX)) Instantiate(_ExplosionFX!, t.Position, t.Rotation);
        Schedule(nameof(DestroyExplodeFX), _SelfDestructTime);
    }

    /// <summary>Removes the explosion's object.</summary>
    public void DestroyExplodeFX() => Destroy(GameObject);

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ExplodeFX>().Action(nameof(DestroyExplodeFX), c => c.DestroyExplodeFX());
    }
}
