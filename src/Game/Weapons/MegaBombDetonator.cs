using System.Collections;
using Noctaris.Engine;
using Noctaris.Engine.Routines;

namespace Noctaris.Weapons;

/// <summary>A scene object that announces, once, <see cref="_Delay"/> seconds of game time after it starts.</summary>
public class MegaBombDetonator : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action? EventDetonateMegabomb;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>The delay has passed.</summary>
    public static event Action? EventDetonateMegabomb { add => S.EventDetonateMegabomb += value; remove => S.EventDetonateMegabomb -= value; }

    [Setting] public float _Delay = 4f;

    protected override void OnStart() => StartRoutine(Detonate());

    private IEnumerator Detonate()
    {
        yield return new WaitSeconds(_Delay);
        S.EventDetonateMegabomb?.Invoke();
    }
}
