namespace Noctaris.Core.KVUtils;

/// <summary>Random directions for star sprays, from the game's shared random source.</summary>
public static class UtilRandom
{
    /// <summary>A uniformly random unit vector; the index is accepted for the callers' sake and has no influence.</summary>
    public static Vector3 OnUnitSphere(int nIdx) => GameRandom.OnUnitSphere;
}
