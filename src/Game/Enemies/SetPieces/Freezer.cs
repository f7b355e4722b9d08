using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies;

/// <summary>
/// An ice block that shows its surroundings: every frame the ice is on screen a hidden camera at the block's
/// origin renders a small cube map of what its culling mask sees, without the frozen object inside, and the
/// ice surfaces sample it through their own copy of the ice material ("_CubeMap" and its six sides,
/// "_Refraction", "_Fresnel").
/// </summary>
public class Freezer : Behaviour
{
    /// <summary>Pixels a side of the cube map: enough for a blurred reflection, cheap to draw six times a frame.</summary>
    public const int CubemapSize = 32;

    [Setting] public Renderer[] _FreezeObjects = Array.Empty<Renderer>();
    [Setting] public Transform? _FreezedObjectPivot;
    [Setting] public Material? _FreezeMaterial;
    [Setting] public int _CullingMask = ~0;
    [Setting] public float _Refraction = 1f;
    [Setting] public float _FresnelPow = 1f;

    public Camera? m_coCamera;
    public Cubemap? m_Cubemap;
    public Material? m_FreezeMaterial;
    public MeshRenderer[]? m_vAllRenderers;

    /// <summary>The ice material's cube map property; its sides are this name + "_PX" .. "_NZ".</summary>
    public const string CubeMapProperty = "_CubeMap";

    private readonly List<MeshRenderer> m_vHidden = new();

    // Six extra views a frame are only worth drawing while the ice is on screen. Drawn off screen, the hidden
    // camera would also count as seeing what stands round the block, waking things that wait to be seen.
    private bool IceSeen()
    {
        foreach (var r in _FreezeObjects)
            if (r is not null && r.IsAlive && r.IsVisible) return true;
        return false;
    }

    protected override void OnStart()
    {
        RenderSystem.Current.OnCameraPreRender(this, EvCameraPreRender);
        RenderSystem.Current.OnCameraPostRender(this, EvCameraPostRender);
    }

    /// <summary>Finds the mesh renderers of the frozen object; without a pivot it only says what is missing.</summary>
    public void FindRenderers()
    {
        if (_FreezedObjectPivot is null)
        {
            EngineLog.Error("Setup Pivot first");
            return;
        }
        m_vAllRenderers = _FreezedObjectPivot.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
    }

    protected override void OnLateUpdate()
    {
        if (m_FreezeMaterial is null && _FreezeMaterial is not null)
        {
            m_Cubemap ??= new Cubemap(CubemapSize) { Name = "Freezer cube map" };
            m_FreezeMaterial = new Material(_FreezeMaterial) { Name = _FreezeMaterial.Name + " (ice)" };
            m_FreezeMaterial.SetTexture(CubeMapProperty, m_Cubemap);
            // The ice shader samples the six sides as flat textures, picking one by the direction it looks along.
            for (int i = 0; i < 6; i++)
                m_FreezeMaterial.SetTexture(Cubemap.FaceProperty(CubeMapProperty, (CubemapFace)i), m_Cubemap.Face((CubemapFace)i));
            foreach (var r in _FreezeObjects)
                if (r is not null) r.SharedMaterial = m_FreezeMaterial;
        }
        if (m_FreezeMaterial is not null)
        {
            m_FreezeMaterial.SetFloat("_Refraction", _Refraction != 0f ? 1f / _Refraction : 0f);
            m_FreezeMaterial.SetFloat("_Fresnel", _FresnelPow);
        }
        if (m_vAllRenderers is null && _FreezedObjectPivot is not null) FindRenderers();
        if (m_Cubemap is null || !IceSeen()) return;
        var camera = m_coCamera ??= MakeCamera();
        camera.CullingMask = _CullingMask;
        camera.RenderToCubemap(m_Cubemap);
    }

    private Camera MakeCamera()
    {
        var go = new GameObject("camera");
        go.Transform.SetParent(Transform, false);
        go.Layer = GameObject.Layer;
        var camera = go.AddComponent<Camera>();
        camera.Enabled = false; // it draws only when asked
        camera.NearClip = 0.1f;
        camera.FarClip = 15f;
        camera.CullingMask = _CullingMask;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // The sides that look away from the ground show the sky the player sees, not black.
        if (Camera.Main is { } main) camera.BackgroundColor = main.BackgroundColor;
        return camera;
    }

    // The cube map is drawn in the draw phase, long after this frame's update: the frozen object is hidden
    // only while the hidden camera draws, so every other camera still sees it.
    private void EvCameraPreRender(Camera camera)
    {
        if (camera != m_coCamera || m_vAllRenderers is null) return;
        foreach (var r in m_vAllRenderers)
        {
            if (r is null || !r.IsAlive || !r.Enabled) continue;
            r.Enabled = false;
            m_vHidden.Add(r);
        }
    }

    private void EvCameraPostRender(Camera camera)
    {
        if (camera != m_coCamera) return;
        foreach (var r in m_vHidden)
            if (r.IsAlive) r.Enabled = true;
        m_vHidden.Clear();
    }

    protected override void OnDestroyed()
    {
        foreach (var r in m_vHidden)
            if (r.IsAlive) r.Enabled = true;
        m_vHidden.Clear();
        m_Cubemap?.Destroy();
        m_FreezeMaterial?.Destroy();
        m_Cubemap = null;
        m_FreezeMaterial = null;
        base.OnDestroyed();
    }
}
