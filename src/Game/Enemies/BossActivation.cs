using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// Hands a boss over from its scripted entry to its own control. The entry animator plays at the selected
/// difficulty's scroll speed, and the listed enemies neither move nor act during the entry; the entry's
/// animation or sequence calls <see cref="SwitchToBossControl"/> by name when it ends.
/// </summary>
public class BossActivation : Behaviour
{
    /// <summary>The animator of the scripted entry.</summary>
    [Setting] public Animator? _DisableAnimator;

    /// <summary>The animator of the boss's own control, optional.</summary>
    [Setting] public Animator? _EnableAnimator;

    /// <summary>The entry's effect sequence, optional.</summary>
    [Setting] public KVT_FxSequencer? _Sequence;

    /// <summary>Enemies switched off during the entry.</summary>
    [Setting] public Enemy?[] _EnemiesToEnable = Array.Empty<Enemy?>();

    /// <summary>Colliders switched on at the hand-over.</summary>
    [Setting] public Collider?[] _CollidersToEnable = Array.Empty<Collider?>();

    /// <summary>The entry ended: its animator goes off, the boss's own animator, enemies and colliders come on.</summary>
    public void SwitchToBossControl()
    {
        if (Exists(_DisableAnimator)) _DisableAnimator.Enabled = false;
        if (Exists(_EnableAnimator)) _EnableAnimator.Enabled = true;
        for (int i = 0; i < _EnemiesToEnable.Length; i++)
            if (_EnemiesToEnable[i] is { } enemy && Exists(enemy)) enemy.Enabled = true;
        for (int i = 0; i < _CollidersToEnable.Length; i++)
            if (_CollidersToEnable[i] is { } collider && Exists(collider)) collider.Enabled = true;
    }

    /// <summary>
    /// First run: the entry plays at the scroll multiplier of the selected difficulty (the entry's sequence
    /// too: every action comes that much sooner) and the listed enemies are switched off.
    /// </summary>
    protected override void OnStart()
    {
        float speed = ScrollMultiplier();
        if (Exists(_DisableAnimator)) _DisableAnimator.Speed = speed;
        for (int i = 0; i < _EnemiesToEnable.Length; i++)
            if (_EnemiesToEnable[i] is { } enemy && Exists(enemy)) enemy.Enabled = false;
    }

    // The sequence is retimed when the boss is made, before any first run: a sequence that starts by itself
    // schedules its first action at its own first run, which may come before this component's.
    protected override void OnCreate()
    {
        float speed = ScrollMultiplier();
        if (!Exists(_Sequence) || speed <= 0f || speed == 1f) return;
        foreach (var action in _Sequence._Actions)
            if (action is not null) action._Time /= speed;
    }

    private static float ScrollMultiplier()
    {
        var data = GlobalGameData.singleton;
        return data is null ? 1f : data.GetDifficultyLevel(GameSettings.m_eSelectedDifficulty).scrollMultiplier;
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<BossActivation>().Action(nameof(SwitchToBossControl), c => c.SwitchToBossControl());
    }
}
