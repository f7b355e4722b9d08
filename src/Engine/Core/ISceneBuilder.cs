namespace Noctaris.Engine;

/// <summary>
/// Builds the objects of a scene by name into a scene under construction. The objects made while
/// building get no hooks until the whole scene is built; on failure the engine throws the partial
/// scene away and keeps the current one.
/// </summary>
public interface ISceneBuilder
{
    /// <summary>True when this builder knows the scene.</summary>
    bool Knows(string sceneName);

    /// <summary>Builds it; returns false with a message naming the file, object and field on bad data.</summary>
    bool TryBuild(World world, string sceneName, out string? error);
}
