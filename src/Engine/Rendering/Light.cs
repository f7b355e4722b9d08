using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// A light the lit shaders use: directional (along the object's forward axis), point or spot, with
/// colour, intensity and range. The shadows flag is kept for the code that reads it; the engine draws
/// no shadows.
/// </summary>
public sealed class Light : Component
{
    [Setting] private LightType _type = LightType.Directional;
    [Setting] private Color _color = Color.White;
    [Setting] private float _intensity = 1f;
    [Setting] private float _range = 10f;
    [Setting] private float _spotAngle = 30f;
    [Setting] private bool _shadows;
    private RenderSystem? _system;

    /// <summary>Directional, point or spot.</summary>
    public LightType Type
    {
        get => _type;
        set => _type = value;
    }

    /// <summary>The light's colour.</summary>
    public Color Color
    {
        get => _color;
        set => _color = value;
    }

    /// <summary>Multiplies the colour.</summary>
    public float Intensity
    {
        get => _intensity;
        set => _intensity = value;
    }

    /// <summary>Reach of point and spot lights in world units.</summary>
    public float Range
    {
        get => _range;
        set => _range = value;
    }

    /// <summary>Full cone angle of a spot light in degrees.</summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = value;
    }

    /// <summary>Kept for code that reads it; no shadows are drawn.</summary>
    public bool Shadows
    {
        get => _shadows;
        set => _shadows = value;
    }

    /// <summary>The direction the light shines: its object's forward axis.</summary>
    public Vector3 Direction => Transform.Forward;

    /// <summary>Joins the lights the lit shaders use.</summary>
    protected internal override void OnEnabled()
    {
        _system ??= RenderSystem.For(GameObject.World);
        _system.AddLight(this);
    }

    /// <summary>Leaves the lights the lit shaders use.</summary>
    protected internal override void OnDisabled() => _system?.RemoveLight(this);
}
