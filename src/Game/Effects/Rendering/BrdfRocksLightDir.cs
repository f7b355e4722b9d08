using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>Sets the rocks' light direction "_BrdfRocksLightDir" once, from this object's orientation, when it first runs.</summary>
public class BrdfRocksLightDir : Behaviour
{
    /// <summary>The global vector set.</summary>
    public const string GlobalName = "_BrdfRocksLightDir";

    private Transform? m_coTransform;

    public Transform CoTransform => m_coTransform ??= Transform;

    /// <summary>Sets the global vector from the object's orientation.</summary>
    public void UpdateLightDir() => ShaderGlobals.SetVector(GlobalName, BrdfLightDir.TowardsLight(CoTransform));

    protected override void OnStart() => UpdateLightDir();
}
