using Noctaris.Core;

namespace Noctaris.Stages;

using Noctaris.Players;

/// <summary>
/// A point on the map that bursts into a spray of collectable stars, scaled by the difficulty's star
/// multiplier, when the camera comes within <see cref="SpawnDistance"/> of it, and then removes itself.
/// It sleeps cheaply on the camera's fast position while more than 15 steps ahead.
/// </summary>
public class StarsGenerator : Behaviour
{
    /// <summary>How many fast-position steps ahead of the camera the generator does nothing at all.</summary>
    public const int SleepFastPosDistance = 15;

    /// <summary>Stars before the difficulty multiplier.</summary>
    [Setting] public int StarsToSpawn;

    /// <summary>How far ahead of the camera, along z, the burst happens.</summary>
    [Setting] public float SpawnDistance = 5f;

    /// <summary>Spread given to every star of the burst.</summary>
    [Setting] public float StarsSpread = 1f;

    /// <summary>The generator's z in fast-position units.</summary>
    public int fast_pos;

    /// <summary>Stars of the burst: <see cref="StarsToSpawn"/> times the selected difficulty's star multiplier, rounded down.</summary>
    public int GetStartNo()
    {
        var data = GlobalGameData.singleton;
        float multiplier = data is null ? 1f : data.GetStarsMultiplier(GameSettings.m_eSelectedDifficulty);
        return DebugGetStartNo(multiplier);
    }

    /// <summary><see cref="StarsToSpawn"/> times <paramref name="multiplier"/>, rounded down (a design-time query).</summary>
    public int DebugGetStartNo(float multiplier) => (int)MathF.Floor(StarsToSpawn * multiplier);

    protected override void OnEnabled() => MeasureFastPos();

    protected override void OnStart() => MeasureFastPos();

    private void MeasureFastPos()
    {
        if (GameCamera.IsSingletonCreated) fast_pos = GameCamera.singleton.DistanceToFastPos(Transform.Position.Z);
    }

    protected override void OnUpdate()
    {
        if (!GameCamera.IsSingletonCreated) return;
        var cam = GameCamera.singleton;
        if (fast_pos - cam.FastPos > SleepFastPosDistance) return;
        var position = Transform.Position;
        if (!(SpawnDistance > position.Z - cam.Position.Z)) return;
        var bonuses = BonusManager.singleton;
        if (Exists(bonuses)) bonuses.EmitStarsBold(position, GetStartNo(), StarsSpread, true);
        Destroy(GameObject);
        Enabled = false;
    }
}
