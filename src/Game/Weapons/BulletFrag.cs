using Noctaris.Core;

namespace Noctaris.Weapons;

using Noctaris.Players;
using Noctaris.Stages;

/// <summary>
/// An accelerated bullet that lives a random time and, however it ends, releases one fragment bullet:
/// straight down the screen, or aimed at a ship, leading the aim by the scrolling. Nothing is released
/// once the stage is over. Fragment bullets are not pooled.
/// </summary>
public class BulletFrag : BulletAccelerated
{
    /// <summary>Range of the random time to live.</summary>
    [Setting] public Vector2 _FragDelayMinMax = new(1f, 1f);

    /// <summary>The fragment; none releases nothing.</summary>
    [Setting] public Bullet? _FragBulletPrefab;

    [Setting] public float _FragBulletSpeed = 1f;

    /// <summary>The fragment's damage before the difficulty factor.</summary>
    [Setting] public float _FragBulletDamage = 1f;

    /// <summary>An aimed fragment does not lead its aim by the scrolling.</summary>
    [Setting] public bool _FragInheritScrollSpeed;

    /// <summary>Aim the fragment at a ship instead of straight down.</summary>
    [Setting] public bool _FragTrackPlayer;

    public override bool UsePooling => false;

    public override void Init()
    {
        base.Init();
        m_fTtl = GameRandom.Range(_FragDelayMinMax.X, _FragDelayMinMax.Y);
    }

    /// <summary>None without a main ship; else the ship an enemy's bullet homes on.</summary>
    public static new Transform? FindPlayerTarget() => Exists(Player.singleton) ? BulletAccelerated.FindPlayerTarget() : null;

    public override void DestroyBullet(bool hit)
    {
        bool first = !HasEnded;
        base.DestroyBullet(hit);
        if (!first || !Exists(_FragBulletPrefab) || (Stage.singleton is { } stage && Exists(stage) && stage.isGameOver())) return;
        var p = CoTransform.Position;
        var dir = -Vector3.UnitZ;
        if (_FragTrackPlayer && FindPlayerTarget() is { } aimAt)
        {
            var aim = aimAt.Position;
            if (!_FragInheritScrollSpeed && _FragBulletSpeed > 0.001f) aim = UpdateTrajectory(p, aim, _FragBulletSpeed, 0f);
            dir = Vectors.SafeNormalize(aim - p);
        }
        float difficulty = GlobalGameData.IsSingletonCreated ? GlobalGameData.singleton.GetDamageMultiplier(GameSettings.SelectedDifficulty) : 1f;
        CreateBulletFrom(p, dir * _FragBulletSpeed, _FragBulletPrefab, _FragBulletDamage * difficulty);
    }

    /// <summary>
    /// Where a fragment at <paramref name="speed"/> meets the <paramref name="target"/> drifting with the
    /// scrolling: the target moved on by the scroll over the flight time, scaled to the second flight.
    /// </summary>
    public static Vector3 UpdateTrajectory(Vector3 start, Vector3 target, float speed, float barrel)
    {
        float m = (target - start).Length();
        float time = (m - barrel) / speed;
        var offset = GameCamera.ScrollSpeed * time;
        float m2 = (target + offset - start).Length();
        return m - barrel == 0f ? target : target + offset * (m2 - barrel) / (m - barrel);
    }
}
