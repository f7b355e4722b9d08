using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Drives one float of a material from a value of this component: when it first runs a copy of
/// <see cref="_Material"/> becomes the material of every renderer listed, and each frame the copy's
/// <see cref="_PropertyName"/> is set to <see cref="_Value"/> (which an animation may change).
/// </summary>
public class ShaderFloatChange : Behaviour
{
    [Setting] public float _Value;
    [Setting] public string _PropertyName = string.Empty;
    [Setting] public Renderer[] _Renderers = Array.Empty<Renderer>();
    [Setting] public Material? _Material;

    public Material? m_MaterialCopy;

    /// <summary>Lists every renderer of the object and its descendants (an authoring aid).</summary>
    public void GetRenderers() => _Renderers = GetComponentsInChildren<Renderer>(includeInactive: true);

    protected override void OnStart()
    {
        if (_Material is null) return;
        m_MaterialCopy = new Material(_Material);
        foreach (var r in _Renderers)
            if (r is not null && r.IsAlive) r.SharedMaterial = m_MaterialCopy;
    }

    protected override void OnUpdate()
    {
        if (m_MaterialCopy is not null && _PropertyName.Length > 0) m_MaterialCopy.SetFloat(_PropertyName, _Value);
    }

    protected override void OnDestroyed() => m_MaterialCopy?.Destroy();
}
