using System.Numerics;

namespace Noctaris.Engine;

/// <summary>
/// The one random stream of game code. It starts from seed 0 so a run is repeatable until the host
/// or a test calls <see cref="InitState"/>. Engine subsystems that draw numbers (particles) keep
/// streams of their own so they never shift the game's draws.
/// </summary>
public static class GameRandom
{
    /// <summary>The current world's stream (<see cref="World.Random"/>).</summary>
    public static RandomSource Shared => World.Current.Random;

    /// <summary>Reseeds the shared stream.</summary>
    public static void InitState(int seed) => Shared.Seed(seed);

    /// <inheritdoc cref="RandomSource.Value"/>
    public static float Value => Shared.Value;

    /// <inheritdoc cref="RandomSource.Range(float, float)"/>
    public static float Range(float min, float max) => Shared.Range(min, max);

    /// <inheritdoc cref="RandomSource.Range(int, int)"/>
    public static int Range(int min, int max) => Shared.Range(min, max);

    /// <inheritdoc cref="RandomSource.OnUnitSphere"/>
    public static Vector3 OnUnitSphere => Shared.OnUnitSphere;

    /// <inheritdoc cref="RandomSource.InsideUnitSphere"/>
    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere;

    /// <inheritdoc cref="RandomSource.InsideUnitCircle"/>
    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;
}
