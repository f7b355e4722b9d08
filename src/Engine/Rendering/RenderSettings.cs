namespace Noctaris.Engine.Rendering;

/// <summary>
/// Linear fog and ambient light for the current world. Each camera's draw reads them as they stand when
/// it draws, so camera hooks can override them for one camera and restore them after.
/// </summary>
public static class RenderSettings
{
    private static EnvironmentState State => RenderSystem.Current.Environment;

    /// <summary>Whether linear fog is applied.</summary>
    public static bool Fog
    {
        get => State.Fog;
        set => State.Fog = value;
    }

    /// <summary>The fog's colour.</summary>
    public static Color FogColor
    {
        get => State.FogColor;
        set => State.FogColor = value;
    }

    /// <summary>Distance from the camera where linear fog begins.</summary>
    public static float FogStartDistance
    {
        get => State.FogStart;
        set => State.FogStart = value;
    }

    /// <summary>Distance from the camera where linear fog is complete.</summary>
    public static float FogEndDistance
    {
        get => State.FogEnd;
        set => State.FogEnd = value;
    }

    /// <summary>Flat ambient colour added to lit surfaces.</summary>
    public static Color AmbientLight
    {
        get => State.AmbientLight;
        set => State.AmbientLight = value;
    }
}
