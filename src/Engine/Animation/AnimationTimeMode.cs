namespace Noctaris.Engine.Animation;

/// <summary>Which clock a clip player or animator advances by.</summary>
public enum AnimationTimeMode
{
    /// <summary>Scaled frame time: stops when the game is paused through the time scale.</summary>
    Scaled = 0,

    /// <summary>Real frame time: dialogs and menus that keep moving while the game is paused.</summary>
    Unscaled = 1,
}
