namespace Noctaris.Game.Tests.Stages.End;

/// <summary>How a <see cref="ScriptedShip"/> flies when there are enemies to fly at.</summary>
internal enum ShipTactic
{
    /// <summary>Ignores the enemies and weaves across the screen.</summary>
    Weave,

    /// <summary>Stays low and slides under the weakest enemy ahead to shoot it down.</summary>
    Hunt,

    /// <summary>Flies into the nearest enemy, for runs that want the ship lost.</summary>
    Ram,
}
