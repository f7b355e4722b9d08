namespace Noctaris.Engine.Rendering;

/// <summary>
/// A scene's fog and ambient light, as scene data gives them: applied to <see cref="RenderSettings"/> when the
/// component is created, so objects created after it (cameras that adjust the fog to their height) start
/// from these values. Put it on an object before them in the scene.
/// </summary>
public sealed class EnvironmentSettings : Component
{
    [Setting] private bool _fog;
    [Setting] private Color _fogColor = new(0.5f, 0.5f, 0.5f, 1f);
    [Setting] private float _fogStart;
    [Setting] private float _fogEnd = 300f;
    [Setting] private Color _ambientLight = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>Whether linear fog is drawn.</summary>
    public bool Fog
    {
        get => _fog;
        set => _fog = value;
    }

    /// <summary>The colour fog blends towards.</summary>
    public Color FogColor
    {
        get => _fogColor;
        set => _fogColor = value;
    }

    /// <summary>Distance from the camera where the fog begins.</summary>
    public float FogStart
    {
        get => _fogStart;
        set => _fogStart = value;
    }

    /// <summary>Distance from the camera where the fog is complete.</summary>
    public float FogEnd
    {
        get => _fogEnd;
        set => _fogEnd = value;
    }

    /// <summary>Flat ambient colour of lit surfaces.</summary>
    public Color AmbientLight
    {
        get => _ambientLight;
        set => _ambientLight = value;
    }

    /// <summary>Writes the values to <see cref="RenderSettings"/>.</summary>
    public void Apply()
    {
        RenderSettings.Fog = _fog;
        RenderSettings.FogColor = _fogColor;
        RenderSettings.FogStartDistance = _fogStart;
        RenderSettings.FogEndDistance = _fogEnd;
        RenderSettings.AmbientLight = _ambientLight;
    }

    /// <summary>Applies the values.</summary>
    protected internal override void OnCreate() => Apply();
}
