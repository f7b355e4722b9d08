using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Gives the BRDF shaders a light direction from this object's orientation: the global vector named by
/// <see cref="_LightType"/> becomes the reverse of the object's forward axis (towards the light), w 0. A static
/// light sets it once when it first runs and switches itself off; otherwise every frame.
/// </summary>
public class BrdfLightDir : Behaviour
{
    /// <summary>Which global vector is set; each member's name is the vector's name.</summary>
    public enum eLightType
    {
        _BrdfLightDir = 0,
        _BrdfGlassLightDir = 1,
    }

    [Setting] public eLightType _LightType = eLightType._BrdfLightDir;
    [Setting] public bool _StaticLight = true;

    private Transform? m_coTransform;

    public Transform CoTransform => m_coTransform ??= Transform;

    /// <summary>Sets the global vector from the object's orientation.</summary>
    public void UpdateLightDir() => ShaderGlobals.SetVector(_LightType.ToString(), TowardsLight(CoTransform));

    /// <summary>The reverse of the forward axis of <paramref name="t"/>, w 0.</summary>
    internal static Vector4 TowardsLight(Transform t) => new(Vector3.Transform(-Vector3.UnitZ, t.Rotation), 0f);

    protected override void OnStart()
    {
        UpdateLightDir();
        if (_StaticLight) Enabled = false;
    }

    protected override void OnUpdate()
    {
        if (!_StaticLight) UpdateLightDir();
    }
}
