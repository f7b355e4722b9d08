using Noctaris.Core;

namespace Noctaris.Stages;

using Noctaris.Enemies;
using Noctaris.Players;
using Noctaris.TextAudio;

/// <summary>
/// The stage's score, lives, ship statistics and combo chain. The combo (the members named PornoPoints)
/// counts consecutive kills; crossing one of ten thresholds queues a level, and each payout call pays the
/// oldest queued level with a fixed bonus and a pop-up.
/// </summary>
public partial class Stage
{
    /// <summary>Count at which each combo level is reached; entries 11 and 12 only bound the range shown for level 10.</summary>
    public static readonly int[] PornoPointsLevelsTable = { 0, 10, 30, 60, 100, 150, 210, 270, 340, 440, 1000, 10000, 10_000_000 };

    /// <summary>Names of the combo levels 0..11.</summary>
    public static readonly string[] PornoLevelsNamesTable =
    {
        "", "NICE", "GOOD", "GREAT", "EXCELLENT", "WONDERFUL", "SUPERB", "GODLIKE", "FUNKY", "FANTASTIC", "DOMINATING", "EMPTY",
    };

    /// <summary>Bonus paid for combo levels 1..10 (index = level).</summary>
    public static readonly int[] PornoLevelsBonusTable = { 0, 100, 500, 1000, 2000, 5000, 10000, 20000, 40000, 80000, 160000 };

    /// <summary>Played when a running combo is lost.</summary>
    [Setting] public GameObject? _SfxPornoPointsLost;

    /// <summary>One pop-up per combo level 1..10 (index = level - 1).</summary>
    [Setting] public GameObject?[] PornoPopups = Array.Empty<GameObject?>();

    /// <summary>Current combo level 0..10 (the level last paid).</summary>
    public int porno_points_level;

    /// <summary>Combo thresholds (13 entries).</summary>
    public int[] porno_points_levels = (int[])PornoPointsLevelsTable.Clone();

    /// <summary>Combo level names (12 entries).</summary>
    public string[] porno_levels_names = (string[])PornoLevelsNamesTable.Clone();

    /// <summary>Combo levels reached and not yet paid, oldest first.</summary>
    public readonly Queue<int> porno_popup_queue = new();

    /// <summary>The active extra-boss-points object, whose running score is broadcast every frame.</summary>
    public ExtraBossPoints? m_ActiveExtraBossPoints;

    // ---- Properties ----

    /// <summary>The stage score; setting it raises <see cref="EventPointsChanged"/> with animation.</summary>
    public int Points
    {
        get => m_nPoints.Value;
        set
        {
            m_nPoints = new IntSecureFast(value);
            S.EventPointsChanged?.Invoke(value, true);
        }
    }

    /// <summary>The same score; setting it raises <see cref="EventPointsChanged"/> without animation.</summary>
    public int PointsNoAnim
    {
        get => m_nPoints.Value;
        set
        {
            m_nPoints = new IntSecureFast(value);
            S.EventPointsChanged?.Invoke(value, false);
        }
    }

    /// <summary>Lives left (no event).</summary>
    public int Lifes
    {
        get => _lifes;
        set => _lifes = value;
    }

    public float MinimalShield01 => m_fMinimalShield01;

    /// <summary>The combo count.</summary>
    public int PornoPoints
    {
        get => _porno_points;
        set => _porno_points = value;
    }

    /// <summary>Combo bonus paid so far in this stage.</summary>
    public int CollectedPornoPoints
    {
        get => m_nPornoExtraPoints;
        set => m_nPornoExtraPoints = value;
    }

    public int PornoPointsRangeMin => porno_points_levels[porno_points_level];

    public int PornoPointsRangeMax => porno_points_levels[porno_points_level + 1];

    public int ExtraBossPoints
    {
        get => _extra_boss_points;
        set => _extra_boss_points = value;
    }

    /// <summary>
    /// The distance bonus accrued so far: the flown fraction of the stage (clamped to 0..1) times the full
    /// bonus, rounded half to even; 0 for a stage without length.
    /// </summary>
    public int DistanceBonusScore
    {
        get
        {
            if (m_fStageDistance <= 0f || !Exists(_GameCamera)) return 0;
            float f = Math.Clamp((_GameCamera.Position.Z - m_vStageStartPosition.Z) / m_fStageDistance, 0f, 1f);
            return (int)MathF.Round(f * m_nDistanceBonusScore, MidpointRounding.ToEven);
        }
    }

    public string getPornoName(int level) => porno_levels_names[level];

    // ---- Score ----

    /// <summary>Adds points to the score (animated) and raises <see cref="EventAddPoints"/>.</summary>
    public void AddPoints(int new_points)
    {
        Points = Points + new_points;
        S.EventAddPoints?.Invoke(new_points);
    }

    /// <summary>Adds points without animation and without <see cref="EventAddPoints"/> (the endless laps).</summary>
    public void UpdateTimePoints(int points)
    {
        m_nPoints += points;
        S.EventPointsChanged?.Invoke(m_nPoints.Value, false);
    }

    /// <summary>
    /// Pays the accrued, unpaid distance bonus: in steps of at least 100 points while flying, and whatever is
    /// left once <paramref name="nBonusScore"/> reaches the full bonus.
    /// </summary>
    public void UpdateDistanceBonus(int nBonusScore)
    {
        int delta = DistanceBonusScore - m_nCurrentDistanceBonusScore;
        if (delta <= 99 && nBonusScore < m_nDistanceBonusScore) return;
        m_nPoints += delta;
        S.EventPointsChanged?.Invoke(m_nPoints.Value, false);
        m_nCurrentDistanceBonusScore += delta;
    }

    /// <summary>Sets the object whose running extra score is broadcast every frame.</summary>
    public void SetActiveExtraBossPoints(ExtraBossPoints? extra_points) => m_ActiveExtraBossPoints = extra_points;

    // ---- Combo ----

    /// <summary>
    /// Adds combo points one at a time; each crossed threshold queues its level. The level itself changes
    /// only when it is paid, so the count reported stays clamped to the current level's range until then.
    /// </summary>
    public virtual void AddPornoPoints(int new_points)
    {
        if (new_points <= 0) return;
        for (int i = 0; i < new_points; i++)
        {
            int old = _porno_points;
            _porno_points = old + 1;
            for (int level = 1; level <= 10; level++)
            {
                if (old == PornoPointsLevelsTable[level] - 1)
                {
                    porno_popup_queue.Enqueue(level);
                    break;
                }
            }
            int min = PornoPointsRangeMin, max = PornoPointsRangeMax;
            S.EventPornoPointsChanged?.Invoke(min, Math.Clamp(_porno_points, min, max), max, porno_points_level);
        }
    }

    /// <summary>Pays the oldest queued combo level (at most one per call).</summary>
    public void UsePornoPoints()
    {
        if (porno_popup_queue.Count == 0) return;
        int level = porno_popup_queue.Dequeue();
        porno_points_level = level;
        int bonus = 0;
        if (level >= 1 && level <= 10)
        {
            FirePornoPopup(level - 1);
            bonus = PornoLevelsBonusTable[level];
        }
        Points = Points + bonus;
        m_nPornoExtraPoints += bonus;
        S.EventPornoPointsChanged?.Invoke(PornoPointsRangeMin, _porno_points, PornoPointsRangeMax, porno_points_level);
    }

    /// <summary>Loses the combo chain (only while playing); unpaid levels are dropped.</summary>
    public virtual void ResetPornoPoints(bool bPlaySfx)
    {
        if (stage_state != eStageState.Game) return;
        if (bPlaySfx && porno_points_level > 0 && GameSettings.m_nSelectedStage > 0 && SfxManager.IsSingletonCreated)
            SfxManager.singleton.Play(_SfxPornoPointsLost);
        porno_points_level = 0;
        _porno_points = 0;
        S.EventPornoPointsChanged?.Invoke(0, 0, 10, 0);
        porno_popup_queue.Clear();
    }

    /// <summary>Shows the pop-up of combo level <paramref name="id"/> + 1 at the camera.</summary>
    public void FirePornoPopup(int id)
    {
        if (id < 0 || id >= PornoPopups.Length) return;
        var template = PornoPopups[id];
        if (!Exists(template)) return;
        PlaceAtCamera(Instantiate(template));
    }

    public void EvEnemyChainLost(Enemy coEnemy) => ResetPornoPoints(true);

    /// <summary>
    /// Parents an object shown over the play (combo pop-up, end-of-stage object) to the camera: on a bonus
    /// stage to the pivot, turned like the camera; otherwise to the camera's own transform. Local position zero.
    /// </summary>
    private void PlaceAtCamera(GameObject go)
    {
        var cam = CoGameCamera;
        if (_BonusStage && cam is not null && Exists(cam._Pivot))
        {
            go.Transform.SetParent(cam._Pivot, keepWorldPose: false);
            go.Transform.Rotation = cam.Rotation;
        }
        else if (Exists(_GameCamera))
        {
            go.Transform.SetParent(_GameCamera, keepWorldPose: false);
        }
        go.Transform.LocalPosition = Vector3.Zero;
    }

    // ---- Handlers ----

    /// <summary>An enemy's destruction sequence has run: it leaves the live list and is accounted.</summary>
    public void OnEnemyKilled(Enemy enemy)
    {
        _hostile_list.Remove(enemy);
        if (!enemy.ignoreStats) _Stats_UnitsDestroyed += 1;
        AddPoints(enemy.points);
        S.EventNumDestroyedObjectsChanged?.Invoke(_Stats_UnitsDestroyed, _Stats_UnitsTotal);
        if (_BonusStage && _Stats_UnitsDestroyed >= _Stats_UnitsTotal
            && stage_state != eStageState.GameOver && stage_state != eStageState.GameCompleted)
            GameCompleted(LevelEnderMinMaxDelay.Y);
    }

    public void EvCollectedStar(BonusStar coStar, int nEarnedStars, int nTotalStars)
    {
        // A 2x star counts 5 in the collected-star statistic, not 2: the statistic is defined that way.
        if (coStar.Type == eBonusType.Star) _Stats_StarsCollected += 1;
        else if (coStar.Type == eBonusType.Star2x) _Stats_StarsCollected += 5;
        _Stats_StarsEarned = Saturating.Add(_Stats_StarsEarned, nEarnedStars);
        AddPoints(coStar.Points);
    }

    public void EvCollectedLife(BonusLife coBonus) => _lifes += coBonus.Lifes;

    public void EvHealthChanged(float fHealth01, Player player) =>
        m_fMinimalShield01 = Math.Clamp(MathF.Min(m_fMinimalShield01, fHealth01), 0f, 1f);

    public void EvShipTookDamage(Player player, bool savedByZodurizi)
    {
        if (savedByZodurizi)
        {
            _Stats_SavedByZodurizi = true;
            return;
        }
        _Stats_ShipTookDamage = true;
        Unsubscribe(EvShipTookDamage);
    }

    public void EvSavedByZodurizi(Player player)
    {
        _Stats_SavedByZodurizi = true;
        Unsubscribe(EvSavedByZodurizi);
    }

    /// <summary>A ship was destroyed: a life is lost (not for the friend ship) and a completion countdown is suspended.</summary>
    public void onPlayerDestroyed(Player player)
    {
        if (ReferenceEquals(player, Player.friendPlayer)) return;
        SuspendCompletionCountdown();
        _lifes -= 1;
        S.EventLivesChanged?.Invoke(_lifes);
        if (_lifes == 0) EvGameOver();
    }
}
