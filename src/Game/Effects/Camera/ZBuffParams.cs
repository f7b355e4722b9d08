using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Publishes the depth-linearising vector "_ZBufferParams" before its camera renders, from that camera's own
/// near and far planes: (1 - far / near, far / near, x / far, y / far).
/// </summary>
public class ZBuffParams : Behaviour
{
    [Setting] public int _CameraID;

    private Camera? m_coCamera;

    private Camera? CoCamera => m_coCamera ??= GetComponent<Camera>();

    /// <summary>The vector for a camera with these clip planes; zero for planes that cannot make one.</summary>
    public static Vector4 For(float near, float far)
    {
        if (near <= 0f || far <= near) return Vector4.Zero;
        float x = 1f - far / near, y = far / near;
        return new Vector4(x, y, x / far, y / far);
    }

    protected override void OnCreate()
    {
        var system = RenderSystem.Current;
        system.OnCameraPreRender(this, EvCameraPreRender);
    }

    public void EvCameraPreRender(Camera camera)
    {
        if (!IsActiveAndEnabled || !ReferenceEquals(camera, CoCamera)) return;
        ShaderGlobals.SetVector("_ZBufferParams", For(camera.NearClip, camera.FarClip));
    }
}
