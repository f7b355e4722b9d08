using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Shows a quad with each listed material for a second, so the shaders and their variants are compiled
/// before play needs them: two quads per material, 0.005 apart along the warmer's right axis, the second of
/// each pair 0.005 lower and with shadows. Water shaders are left out. A second later the quads and the
/// warmer's own object are gone.
/// </summary>
public class ShaderWarmer : Behaviour
{
    /// <summary>Spacing of the quads.</summary>
    public const float Spacing = 0.005f;

    /// <summary>Seconds the quads are shown.</summary>
    public const float ShowTime = 1f;

    [Setting] public GameObject? quadPrefab;
    [Setting] public Vector3 positionOffset;
    [Setting] public Material[] materialList = Array.Empty<Material>();

    public readonly List<GameObject> objects = new();

    protected override void OnStart() => WarmUpShaders();

    /// <summary>Makes the quads afresh and removes them a second later.</summary>
    public void WarmUpShaders()
    {
        foreach (var o in objects)
            if (Exists(o)) Destroy(o);
        objects.Clear();
        var t = Transform;
        for (int i = 0; i < materialList.Length; i++)
        {
            var p = t.Position + t.Right * (i * Spacing);
            CreateObject(p, materialList[i], false);
            CreateObject(p - t.Up * Spacing, materialList[i], true);
        }
        Schedule(nameof(KillObjects), ShowTime);
    }

    /// <summary>A quad showing <paramref name="matSrc"/> at <paramref name="vPosition"/>; none for a missing material or a water shader.</summary>
    public void CreateObject(Vector3 vPosition, Material? matSrc, bool bShadows)
    {
        if (matSrc is null || quadPrefab is null) return;
        var shader = matSrc.Shader;
        if (shader.Name.ToLowerInvariant().Contains("water", StringComparison.Ordinal)) return;
        var quad = Instantiate(quadPrefab, vPosition, Transform.Rotation);
        quad.Transform.SetParent(Transform, keepWorldPose: true);
        quad.Name = shader.Name;
        objects.Add(quad);
        if (quad.GetComponent<Renderer>() is not { } renderer) return;
        renderer.SharedMaterial = matSrc;
        if (!bShadows && renderer is MeshRenderer mesh)
        {
            mesh.CastShadows = false;
            mesh.ReceiveShadows = false;
        }
    }

    /// <summary>Removes the quads and the warmer.</summary>
    public void KillObjects()
    {
        foreach (var o in objects)
            if (Exists(o)) Destroy(o);
        objects.Clear();
        Destroy(GameObject);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ShaderWarmer>()
            .Action(nameof(KillObjects), c => c.KillObjects())
            .Action(nameof(WarmUpShaders), c => c.WarmUpShaders());
    }
}
