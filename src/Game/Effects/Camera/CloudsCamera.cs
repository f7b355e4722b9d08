using Noctaris.Core;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Clouds drawn by their own camera into a small texture (<see cref="resolution"/> pixels high, as wide as the
/// screen's aspect makes it) that a plane filling the main camera's view shows. The main camera then no
/// longer draws the "Clouds" layer. Model clouds and particle clouds are alternatives; without
/// <see cref="renderClouds"/> the whole clouds object is switched off.
/// </summary>
public class CloudsCamera : Behaviour, IImagePass
{
    [Setting] public int resolution = 128;
    [Setting] public bool renderClouds;
    [Setting] public bool enableParticleClouds;
    [Setting] public MeshFilter? cloudsPlane;
    [Setting] public int cloudsLayerMask;
    [Setting] public int unitsLayerMask;
    [Setting] public GameObject? clouds;
    [Setting] public GameObject? particleClouds;
    [Setting] public Material? cameraFxMaterial;

    private Camera? mainCamera;
    private Camera? m_Camera;
    private MeshRenderer? m_PlaneRenderer;
    private RenderTexture? m_Texture;

    /// <summary>The texture the clouds camera draws into, once made.</summary>
    public RenderTexture? Texture => m_Texture;

    protected override void OnStart()
    {
        mainCamera = Camera.Main;
        if (!renderClouds)
        {
            GameObject.SetActive(false);
            return;
        }
        clouds?.SetActive(!enableParticleClouds);
        particleClouds?.SetActive(enableParticleClouds);
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.Enabled = true;
        CreatePlane();
        float a = (float)ScreenManager.ScreenWidth / Math.Max(1, ScreenManager.ScreenHeight);
        int height = Math.Clamp(resolution, 1, RenderTexture.MaxSize);
        m_Texture = new RenderTexture(Math.Clamp((int)MathF.Round(a * height), 1, RenderTexture.MaxSize), height, 16) { Name = "Clouds" };
        m_PlaneRenderer = cloudsPlane is not null && cloudsPlane.IsAlive ? cloudsPlane.GetComponent<MeshRenderer>() : null;
        if (m_PlaneRenderer?.Material is { } planeMaterial) planeMaterial.MainTexture = m_Texture;
        if (camera is not null)
        {
            camera.TargetTexture = m_Texture;
            camera.CullingMask = cloudsLayerMask;
            m_Camera = camera;
            var system = RenderSystem.Current;
            system.OnCameraPostRender(this, EvCameraPostRender);
        }
        if (cameraFxMaterial is not null)
        {
            cameraFxMaterial.SetColor("_FlashColor", new Color(0f, 0f, 0f, 0f));
            cameraFxMaterial.SetTextureScale("_VignetteTex", new Vector2(a, 1f));
            cameraFxMaterial.SetTextureOffset("_VignetteTex", new Vector2((1f - a) * 0.5f, 0f));
        }
        int cloudsLayer = Layers.NameToLayer("Clouds");
        if (mainCamera is not null && cloudsLayer >= 0) mainCamera.CullingMask &= ~(1 << cloudsLayer);
    }

    /// <summary>The plane's mesh: the main camera's screen corners at distance 1, relative to this object's grandparent.</summary>
    public void CreatePlane()
    {
        if (mainCamera is null || cloudsPlane is null || !cloudsPlane.IsAlive) return;
        var origin = Transform.Parent?.Parent?.Position ?? Vector3.Zero;
        float w = Screen.Width, h = Screen.Height;
        var mesh = new Mesh { Name = "CloudsPlane" };
        mesh.Vertices =
        [
            mainCamera.ScreenToWorldPoint(new Vector3(0f, 0f, 1f)) - origin,
            mainCamera.ScreenToWorldPoint(new Vector3(0f, h, 1f)) - origin,
            mainCamera.ScreenToWorldPoint(new Vector3(w, h, 1f)) - origin,
            mainCamera.ScreenToWorldPoint(new Vector3(w, 0f, 1f)) - origin,
        ];
        mesh.Uv = [new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        mesh.RecalculateBounds();
        cloudsPlane.SharedMesh = mesh;
    }

    /// <summary>
    /// With no cloud in its view the clouds camera's picture is clear, and the plane would lay a clear picture over
    /// the whole screen: it is drawn only in frames whose clouds picture holds a cloud (the clouds camera draws first).
    /// Particle clouds are drawn by the backend, past the camera's count, so with them the plane is always drawn.
    /// </summary>
    public void EvCameraPostRender(Camera camera)
    {
        if (!ReferenceEquals(camera, m_Camera) || m_PlaneRenderer is not { IsAlive: true } plane) return;
        plane.Enabled = enableParticleClouds || camera.LastDrawCount != 0;
    }

    /// <summary>Without an effect material the pass would copy the picture: the camera then draws straight into the texture.</summary>
    public bool CopiesOnly => cameraFxMaterial is null;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (cameraFxMaterial is null) Graphics.Blit(source, destination);
        else Graphics.Blit(source, destination, cameraFxMaterial, 0);
    }

    protected override void OnDestroyed() => m_Texture?.Destroy();
}
