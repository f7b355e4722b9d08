using System.Collections;
using Noctaris.Engine.Routines;

namespace Noctaris.Weapons;

/// <summary>A scene object that announces, once, <see cref="_Delay"/> seconds of game time after it starts.</summary>
public partial class MegaBombDetonator : Behaviour
{

    /// <summary>The delay has passed.</summary>
    [WorldLocal] public static partial event Action? EventDetonateMegabomb;

    [Setting] public float _Delay = 4f;

    protected override void OnStart() => StartRoutine(Detonate());

    private IEnumerator Detonate()
    {
        yield return new WaitSeconds(_Delay);
        S.EventDetonateMegabomb?.Invoke();
    }
}
