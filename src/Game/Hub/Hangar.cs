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

    /// <summary>The hangar's capacity; the upgrades that widen it come with the hangar itself.</summary>
    public static int MaxNumPlanesInHangar => 20;

    /// <summary>The ships in the hangar (secure "HangarNumPlanes", full when absent); setting clamps to 0..capacity and stores it.</summary>
    public static int NumPlanesInHangar
    {
        get => Math.Clamp(Noctaris.Core.PlayerPrefsWrapper.GetIntSecure("HangarNumPlanes", MaxNumPlanesInHangar), 0, MaxNumPlanesInHangar);
        set => Noctaris.Core.PlayerPrefsWrapper.SetIntSecure("HangarNumPlanes", Math.Clamp(value, 0, MaxNumPlanesInHangar));
    }

    /// <summary>Brings the production up to date and returns the ships in the hangar; ships are not produced over time yet.</summary>
    public static int UpdateNumPlanesInHangar() => NumPlanesInHangar;

    /// <summary>Raises <see cref="EventBtnStartStagePressed"/>.</summary>
    internal static void RaiseBtnStartStagePressed(int shipsLeft) => S.EventBtnStartStagePressed?.Invoke(shipsLeft);
}
