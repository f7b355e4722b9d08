using Noctaris.Engine.Members;

namespace Noctaris.Effects.StateBehaviours;

/// <summary>
/// Toggles its own object on and off at random intervals of game time between <see cref="_MinTime"/> and
/// <see cref="_MaxTime"/> seconds; the next switch stays due while the object is off.
/// </summary>
public class RandomSwitcher : Behaviour
{
    [Setting] public float _MinTime = 1f;
    [Setting] public float _MaxTime = 1f;

    protected override void OnStart() => ScheduleNext();

    /// <summary>Toggles the object and schedules the next switch.</summary>
    public void Switch()
    {
        GameObject.SetActive(!GameObject.ActiveSelf);
        ScheduleNext();
    }

    private void ScheduleNext()
    {
        // Scheduled calls run whether the object is active or not, so it keeps switching.
        Schedule(nameof(Switch), GameRandom.Range(_MinTime, _MaxTime));
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<RandomSwitcher>().Action(nameof(Switch), s => s.Switch());
    }
}
