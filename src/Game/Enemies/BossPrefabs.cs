namespace Noctaris.Enemies;

/// <summary>The resource paths of a boss's object template per difficulty, read by the boss trophy dialog.</summary>
[Serializable]
public sealed class BossPrefabs
{
    public string BossNormal = string.Empty;
    public string BossHard = string.Empty;
    public string BossInsane = string.Empty;
    public string BossNightmare = string.Empty;
}
