using Noctaris.Engine;

namespace Noctaris.Hub;

/// <summary>The hangar of ships. For now only its stage-start event.</summary>
public class Hangar : Behaviour
{
    // The class-wide event belongs to the current world.
    private sealed class Statics
    {
        public Action<int>? EventBtnStartStagePressed;
    }

    private static Statics S => World.Current.Local<Statics>();

    /// <summary>A stage is started with a hangar ship; the argument is the number of ships left (this stage's ship already taken).</summary>
    public static event Action<int>? EventBtnStartStagePressed { add => S.EventBtnStartStagePressed += value; remove => S.EventBtnStartStagePressed -= value; }

    /// <summary>Raises <see cref="EventBtnStartStagePressed"/>.</summary>
    internal static void RaiseBtnStartStagePressed(int shipsLeft) => S.EventBtnStartStagePressed?.Invoke(shipsLeft);
}
