namespace Noctaris.Core;

/// <summary>The four difficulties a stage is played on; each has its own stage missions (medals).</summary>
public enum EGameDifficulty
{
    Default = 0,
    Hard = 1,
    Insane = 2,
    Nightmare = 3,
}
