using Noctaris.Core;
using Noctaris.Engine.Members;

namespace Noctaris.Stages;

/// <summary>Starts an action sequence once, after a delay (game time) chosen by the selected difficulty.</summary>
public class DelaySequenceByDifficulty : Behaviour
{
    private const string RunName = nameof(RunSequence);

    [Setting] public KVT_FxSequencer? _Sequence;
    [Setting] public float _NormalDelay;
    [Setting] public float _HardDelay;
    [Setting] public float _InsaneDelay;
    [Setting] public float _NightmareDelay;

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<DelaySequenceByDifficulty>().Action(RunName, c => c.RunSequence());
    }

    /// <summary>The delay of <paramref name="difficulty"/>.</summary>
    public float DelayFor(EGameDifficulty difficulty) => difficulty switch
    {
        EGameDifficulty.Hard => _HardDelay,
        EGameDifficulty.Insane => _InsaneDelay,
        EGameDifficulty.Nightmare => _NightmareDelay,
        _ => _NormalDelay,
    };

    protected override void OnStart() => Schedule(RunName, DelayFor(GameSettings.m_eSelectedDifficulty));

    /// <summary>Starts the sequence from its first action.</summary>
    public void RunSequence()
    {
        if (Exists(_Sequence)) _Sequence.ResetSequence();
    }
}
