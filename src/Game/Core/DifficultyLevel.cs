namespace Noctaris.Core;

/// <summary>The multipliers of one difficulty; scene data sets them, each is 1 in a new record.</summary>
[Serializable]
public sealed class DifficultyLevel
{
    public float damageMultiplier = 1f;
    public float scoreMultiplier = 1f;
    public float starsMultiplier = 1f;
    public float scrollMultiplier = 1f;

    /// <summary>Takes the four values of <paramref name="other"/>.</summary>
    public void CopyFrom(DifficultyLevel other)
    {
        damageMultiplier = other.damageMultiplier;
        scoreMultiplier = other.scoreMultiplier;
        starsMultiplier = other.starsMultiplier;
        scrollMultiplier = other.scrollMultiplier;
    }
}
