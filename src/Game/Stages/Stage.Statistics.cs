using Noctaris.Core;

namespace Noctaris.Stages;

using Noctaris.Enemies;
using Noctaris.Play;

/// <summary>
/// The stage's statistics counters and the totals computed when play begins, so that missions and the
/// results can state percentages: counted units, obtainable stars, counted humans and waves.
/// </summary>
public partial class Stage
{
    // Counters, in the order the results and missions list them; written here and by the parts named.

    /// <summary>Star pick-ups collected; a 2x star counts 5.</summary>
    public int _Stats_StarsCollected;

    /// <summary>Stars earned, as the ship's star event reports them (doubled by the HUD after a rewarded video).</summary>
    public int _Stats_StarsEarned;

    /// <summary>Player shots (the player's guns).</summary>
    public int _Stats_ShotsFired;

    /// <summary>Single-shot bullets (the single-shot gun).</summary>
    public int _Stats_SingleShotBulletsFired;

    /// <summary>Player bullets gone without a hit (the bullet base).</summary>
    public int _Stats_ShotsMissed;

    /// <summary>Humans rescued (the humans).</summary>
    public int _Stats_HumanRescued;

    /// <summary>Counted units destroyed.</summary>
    public int _Stats_UnitsDestroyed;

    /// <summary>Waves whose units the player destroyed completely (the waves).</summary>
    public int _Stats_WavesDestroyed;

    /// <summary>Seconds spent in state <see cref="eStageState.Game"/>.</summary>
    public float _Stats_GameTime;

    /// <summary>The ship took damage without being saved.</summary>
    public bool _Stats_ShipTookDamage;

    /// <summary>The copilot saved the ship.</summary>
    public bool _Stats_SavedByZodurizi;

    /// <summary>Counted units of the stage.</summary>
    public int _Stats_UnitsTotal;

    /// <summary>Stars obtainable in the stage.</summary>
    public int _Stats_StarsTotal;

    /// <summary>Counted humans.</summary>
    public int _Stats_HumansTotal;

    /// <summary>Waves of the scene.</summary>
    public int _Stats_WavesTotal;

    /// <summary>Enemies that are inactive when play begins but count into the totals.</summary>
    [Setting] public Enemy?[] _HiddenEnemies = Array.Empty<Enemy?>();

    /// <summary>The waves whose destruction means the final boss is destroyed.</summary>
    [Setting] public Wave?[] FinalBossLevelEnder = Array.Empty<Wave?>();

    /// <summary>A cargo reward added stars to the stage.</summary>
    public void AddExtraStageStars(int num) => _Stats_StarsTotal += num;

    /// <summary>
    /// The stage totals, computed once when play begins: every enemy of the scene, then the live list (which
    /// also holds inactive enemies under "Terrain") and the hidden enemies, each counted once; counted humans;
    /// the units and stars of every wave (a boss wave with its boss's health stars and its towers' stars);
    /// the stars of the enemies and the star generators. On the way the bonus boxes decide their content,
    /// with the golden chest and the friend-ship box chosen for this run.
    /// </summary>
    public virtual void CalculateStatistics()
    {
        var units = new List<Enemy>(GameObject.FindAllOfType<Enemy>());
        var seen = new HashSet<Enemy>(units, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < _hostile_list.Count; i++)
        {
            var e = _hostile_list[i];
            if (Exists(e) && seen.Add(e)) units.Add(e);
        }
        for (int i = 0; i < _HiddenEnemies.Length; i++)
        {
            var e = _HiddenEnemies[i];
            if (Exists(e) && seen.Add(e)) units.Add(e);
        }

        _Stats_UnitsTotal = 0;
        _Stats_StarsTotal = 0;
        _Stats_HumansTotal = 0;
        _Stats_WavesTotal = 0;

        var waves = GameObject.FindAllOfType<Wave>();
        for (int w = 0; w < waves.Length; w++)
        {
            var wave = waves[w];
            // A wave whose data could not be used releases nothing, so it adds no units or stars.
            if (wave.IsBroken) continue;
            var unit = Exists(wave.EnemyPrefab) ? wave.EnemyPrefab.GetComponent<Enemy>() : null;
            if (unit is null) continue;
            int n = wave.EnemiesNumber;
            if (!unit.ignoreStats) _Stats_UnitsTotal += n;
            _Stats_StarsTotal += n * unit.GetStartNo();
            if (unit is Boss boss) _Stats_StarsTotal += n * BossStars(boss);
        }

        foreach (var human in GameObject.FindAllOfType<Human>())
            if (!human.ignoreStats) _Stats_HumansTotal++;

        var boxes = ChooseBonusBoxes(units);
        for (int k = 0; k < units.Count; k++)
        {
            var unit = units[k];
            if (unit.GetType() == typeof(EnemyBox))
                ((EnemyBox)unit).RandomizeBonus(k == boxes.LastBox, k == boxes.FriendBox, k == boxes.GoldenChest, false);
            if (!unit.ignoreStats) _Stats_UnitsTotal += 1;
            _Stats_StarsTotal += unit.GetStartNo();
        }

        foreach (var generator in GameObject.FindAllOfType<StarsGenerator>())
            _Stats_StarsTotal += generator.GetStartNo();

        _Stats_WavesTotal = waves.Length;
    }

    /// <summary>A boss's stars by lost health plus the stars of every other unit on it, towers and their own bosses included.</summary>
    private static int BossStars(Boss boss)
    {
        int stars = boss.GetHealthStartNo();
        foreach (var part in boss.GetComponentsInChildren<Enemy>(includeInactive: true))
        {
            if (ReferenceEquals(part, boss)) continue;
            stars += part.GetStartNo();
            if (part is Boss inner) stars += inner.GetHealthStartNo();
        }
        return stars;
    }

    /// <summary>
    /// Which bonus boxes of the unit list become the golden chest (when the selected copilot brings one) and
    /// the friend-ship box this run; a run without a friend-ship box lengthens the stage's streak, which
    /// raises the chance next time. Only boxes of exactly the box kind take part.
    /// </summary>
    private BonusBoxChoice.Result ChooseBonusBoxes(List<Enemy> units)
    {
        var boxes = new List<BonusBoxChoice.Box>();
        for (int k = 0; k < units.Count; k++)
        {
            if (units[k].GetType() != typeof(EnemyBox)) continue;
            var box = (EnemyBox)units[k];
            boxes.Add(new BonusBoxChoice.Box(k, box._UseFriends, Exists(box._GoldenChestFx), box._UseCards, box.Transform.Position.Z));
        }

        int stage = GameSettings.m_nSelectedStage;
        var skins = RunRecord.Ships;
        bool goldenChest = RunRecord.Copilot is { } copilot && copilot.SpawnGoldenChest;
        bool friendShips = skins is not null && skins.WingmenEnabled && !_IsChristmasStage;
        float probability = skins is null ? 0f : skins.WingmanProbability(stage);
        var result = BonusBoxChoice.Choose(boxes, stage, goldenChest, friendShips, probability, GameRandom.Shared);
        if (result.FriendBoxMissed && skins is not null)
            skins.FriendShipMissed(stage);
        return result;
    }

    /// <summary>
    /// True once every final-boss wave is done: destroyed, or with every unit gone, escaped ones included (a
    /// boss unit that flew off would otherwise hold the stage open for ever). A stage without such waves has
    /// its boss destroyed at once.
    /// </summary>
    private bool AreFinalBossWavesDestroyed()
    {
        for (int i = 0; i < FinalBossLevelEnder.Length; i++)
        {
            var wave = FinalBossLevelEnder[i];
            if (Exists(wave) && !wave.isWaveDestroyed() && !wave.isWaveFinished()) return false;
        }
        return true;
    }
}
