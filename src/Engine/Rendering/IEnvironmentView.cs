namespace Noctaris.Engine.Rendering;

/// <summary>
/// Fog and ambient light of one world, read-only (<see cref="RenderSystem.EnvironmentView"/>): what a
/// backend reads when it draws a camera. The game changes them through <see cref="RenderSettings"/>.
/// </summary>
public interface IEnvironmentView
{
    /// <summary>True when linear fog is drawn.</summary>
    bool Fog { get; }

    /// <summary>Colour the fog blends towards.</summary>
    Color FogColor { get; }

    /// <summary>Distance from the camera where linear fog begins.</summary>
    float FogStart { get; }

    /// <summary>Distance from the camera where linear fog is complete.</summary>
    float FogEnd { get; }

    /// <summary>Flat ambient colour added to lit surfaces.</summary>
    Color AmbientLight { get; }
}
