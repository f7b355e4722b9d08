using System.Numerics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// A view of the world drawn into a rectangle of the screen. The camera looks along its object's
/// forward axis (+z), with +x to the right of the picture and +y up, in our left-handed frame.
/// <para>Screen points are render-surface pixels (origin bottom-left); viewport points are 0..1 across
/// the camera's own rectangle; in both the z component is the distance in front of the camera along
/// its forward axis (negative behind it).</para>
/// <para>Matrices follow the backend's clip convention: camera space looks down -z (the view matrix
/// flips our forward axis), clip depth runs -1 at the near plane to +1 at the far plane.</para>
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes an enabled camera the <see cref="Main"/> one.</summary>
    public const string MainCameraTag = "MainCamera";

    [Setting] private float _depth;
    [Setting] private int _cullingMask = -1;
    [Setting] private CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;
    [Setting] private Color _backgroundColor = new(0f, 0f, 0f, 1f);
    [Setting] private bool _orthographic;
    [Setting] private float _orthographicSize = 5f;
    [Setting] private float _fieldOfView = 60f;
    [Setting] private float _nearClip = 0.3f;
    [Setting] private float _farClip = 1000f;
    [Setting] private float _aspect;
    [Setting] private Rect _rect = new(0f, 0f, 1f, 1f);

    private RenderTexture? _targetTexture;
    private Matrix4 _customProjection;
    private bool _hasCustomProjection;
    internal RenderSystem? _system;
    internal int _registryIndex = -1;
    internal readonly Plane[] _planes = new Plane[6];
    internal CameraDrawList? _drawList;
    internal List<IImagePass>? _imagePasses;

    /// <summary>
    /// How many draws the camera's last picture held: its renderers' sub-meshes, lines, sprites and texts and the
    /// meshes queued for it, not the particle systems the backend adds. -1 until it has drawn, and headless (where
    /// cameras only mark what they see). Read in <see cref="RenderSystem.CameraPostRender"/>, it is this frame's.
    /// </summary>
    public int LastDrawCount { get; internal set; } = -1;

    // ---- Look-ups ----

    /// <summary>The first enabled camera tagged "MainCamera" (in creation order), or null.</summary>
    public static Camera? Main => RenderSystem.Current.MainCamera;

    /// <summary>Enabled cameras in drawing order: depth ascending, ties by creation.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderSystem.Current.Cameras;

    // ---- Settings ----

    /// <summary>Drawing order: lower depths draw first.</summary>
    public float Depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            _system?.CameraOrderChanged();
        }
    }

    /// <summary>Bit i set: objects on layer i are drawn. All layers by default.</summary>
    public int CullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>What the camera clears before it draws: colour and depth, depth only, or nothing.</summary>
    public CameraClearFlags ClearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    /// <summary>The colour a <see cref="CameraClearFlags.SolidColor"/> camera clears to.</summary>
    public Color BackgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    /// <summary>
    /// Whether the camera projects in parallel (<see cref="OrthographicSize"/>) or in perspective
    /// (<see cref="FieldOfView"/>).
    /// </summary>
    public bool Orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>
    /// How the camera orders its transparent draws back to front: by distance from the camera (perspective), by
    /// depth along its view (orthographic), or by its projection's own kind (the default).
    /// </summary>
    public TransparencySortMode TransparencySortMode { get; set; }

    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = value;
    }

    /// <summary>Vertical field of view in degrees, for a perspective camera.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = Math.Clamp(value, 0.01f, 179f);
    }

    /// <summary>Distance of the near clip plane in front of the camera, in world units.</summary>
    public float NearClip
    {
        get => _nearClip;
        set => _nearClip = value;
    }

    /// <summary>Distance of the far clip plane in front of the camera, in world units.</summary>
    public float FarClip
    {
        get => _farClip;
        set => _farClip = value;
    }

    /// <summary>Width over height: the pixel rectangle's unless set; <see cref="ResetAspect"/> returns to automatic.</summary>
    public float Aspect
    {
        get
        {
            if (_aspect > 0f) return _aspect;
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
        set => _aspect = value > 0f ? value : 0f;
    }

    /// <summary>True while <see cref="Aspect"/> was set rather than taken from the pixel rectangle.</summary>
    public bool HasFixedAspect => _aspect > 0f;

    /// <summary>Goes back to the pixel rectangle's width over height.</summary>
    public void ResetAspect() => _aspect = 0f;

    /// <summary>The viewport in 0..1 of the screen, origin bottom-left.</summary>
    public Rect Rect
    {
        get => _rect;
        set => _rect = value;
    }

    /// <summary>
    /// Where the camera draws instead of the screen: a render texture (its viewport and aspect then follow the
    /// texture's size), or null for the screen.
    /// </summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture is { IsDestroyed: false } t ? t : null;
        set => _targetTexture = value;
    }

    /// <summary>
    /// Draws this camera once in this frame's draw phase, before the enabled cameras and whether or not it
    /// is enabled itself, with its camera hooks. A camera that is enabled draws again in the normal pass.
    /// </summary>
    public void Render() => OwnerSystem.RequestRender(this);

    /// <summary>
    /// Draws this camera once in this frame's draw phase like <see cref="Render"/>, but as a picture nobody else
    /// learns of: no camera hooks are raised for it and the renderers it sees are not marked seen (their visibility
    /// and <see cref="Behaviour.OnBecameVisible"/> come from the other cameras only). For effect pictures, so that
    /// drawing one never changes what the listeners of a camera's drawing or of a renderer's visibility do.
    /// </summary>
    public void RenderUnobserved() => OwnerSystem.RequestRender(this, unobserved: true);

    /// <summary>
    /// Draws the six sides of <paramref name="cubemap"/> from this camera's position in this frame's draw phase,
    /// like <see cref="Render"/>: for each side the camera looks along it with a 90 degree view, then gets its
    /// own rotation, view and target back. The camera hooks are raised for each side. False for a destroyed cube map.
    /// </summary>
    public bool RenderToCubemap(Cubemap cubemap)
    {
        ArgumentNullException.ThrowIfNull(cubemap);
        if (cubemap.IsDestroyed) return false;
        OwnerSystem.RequestCubemapRender(this, cubemap);
        return true;
    }

    /// <summary>
    /// The viewport in pixels of the target (the normalised rectangle clipped to 0..1, times the screen's size
    /// or the target texture's).
    /// </summary>
    public Rect PixelRect
    {
        get
        {
            float w, h;
            if (TargetTexture is { } target)
            {
                w = target.Width;
                h = target.Height;
            }
            else
            {
                var screen = OwnerSystem.ScreenState;
                w = screen.Width;
                h = screen.Height;
            }
            float x0 = Math.Clamp(_rect.XMin, 0f, 1f), x1 = Math.Clamp(_rect.XMax, 0f, 1f);
            float y0 = Math.Clamp(_rect.YMin, 0f, 1f), y1 = Math.Clamp(_rect.YMax, 0f, 1f);
            return new Rect(x0 * w, y0 * h, (x1 - x0) * w, (y1 - y0) * h);
        }
    }

    /// <summary>
    /// When set, the part of the target (in pixels, as <see cref="PixelRect"/>) the camera's drawing is kept to; its
    /// clear still covers the whole viewport and the projection is not changed, so what lies inside is drawn exactly
    /// as without it. Null (the default): the whole viewport.
    /// </summary>
    public Rect? ScissorRect { get; set; }

    /// <summary>Width of the camera's rectangle in pixels, rounded.</summary>
    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    /// <summary>Height of the camera's rectangle in pixels, rounded.</summary>
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    // ---- Matrices ----

    /// <summary>Camera space to clip space; from the settings unless one was set.</summary>
    public Matrix4 ProjectionMatrix
    {
        get
        {
            if (_hasCustomProjection) return _customProjection;
            float aspect = Aspect;
            float near = _nearClip, far = _farClip;
            if (_orthographic)
            {
                float h = _orthographicSize, w = h * aspect;
                return Matrix4.Ortho(-w, w, -h, h, near, far);
            }
            if (near <= 0f) near = 0.01f;
            if (far <= near) far = near + 0.01f;
            return Matrix4.Perspective(_fieldOfView, aspect, near, far);
        }
        set
        {
            _customProjection = value;
            _hasCustomProjection = true;
        }
    }

    /// <summary>Returns to the projection computed from the settings.</summary>
    public void ResetProjectionMatrix() => _hasCustomProjection = false;

    /// <summary>World space to camera space (camera space looks down -z; scale of the object is ignored).</summary>
    public Matrix4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4.Rotate(Quaternion.Inverse(t.Rotation)) * Matrix4.Translate(-t.Position);
            // Our forward axis is +z; the clip convention's is -z.
            m.m20 = -m.m20;
            m.m21 = -m.m21;
            m.m22 = -m.m22;
            m.m23 = -m.m23;
            return m;
        }
    }

    /// <summary>Camera space to world space (the inverse of <see cref="WorldToCameraMatrix"/>).</summary>
    public Matrix4 CameraToWorldMatrix => WorldToCameraMatrix.Inverse;

    /// <summary>World space straight to clip space.</summary>
    public Matrix4 WorldToClipMatrix => ProjectionMatrix * WorldToCameraMatrix;

    /// <summary>
    /// Fills <paramref name="planes"/> (six entries) with the view volume's planes in world space, in
    /// the order left, right, bottom, top, near, far, normals pointing into the view: a point p is
    /// inside when normal . p + distance >= 0 for all six.
    /// </summary>
    public void CalculateFrustumPlanes(Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(planes);
        Frustum.ExtractPlanes(WorldToClipMatrix, planes);
    }

    /// <summary>A new array of the six planes (see <see cref="CalculateFrustumPlanes(Plane[])"/>).</summary>
    public Plane[] CalculateFrustumPlanes()
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(planes);
        return planes;
    }

    // ---- Conversions ----

    /// <summary>World point to (x, y) pixels and z = distance in front along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>World point to (x, y) in 0..1 of the viewport and z = distance in front along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = WorldToClipMatrix * new Vector4(world, 1f);
        float w = clip.W;
        if (w == 0f) w = 1e-7f;
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, depth);
    }

    /// <summary>Pixel (x, y) and z = distance in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>Viewport (x, y) and z = distance in front of the camera to a world point.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        ViewportLine(viewport.X, viewport.Y, out var near, out var along);
        // Along the line through the point, distance in front grows linearly: pick the one asked for.
        float t = along.Z != 0f ? (viewport.Z - near.Z) / along.Z : 0f;
        var local = near + along * t;
        return CameraLocalToWorld(local);
    }

    /// <summary>A screen point (pixels) as a viewport point (0..1 across the camera's rectangle); z is kept.</summary>
    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width != 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height != 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>A viewport point (0..1 across the camera's rectangle) as a screen point (pixels); z is kept.</summary>
    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, viewport.Z);
    }

    /// <summary>
    /// The ray through a pixel: from the near plane outwards (through the camera's position for a
    /// perspective camera, parallel to forward for an orthographic one).
    /// </summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <inheritdoc cref="ScreenPointToRay"/>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        ViewportLine(viewport.X, viewport.Y, out var near, out var along);
        var origin = CameraLocalToWorld(near);
        var direction = Vector3.Transform(along, Transform.Rotation);
        return new Ray(origin, direction);
    }

    /// <summary>
    /// The line of points that project onto a viewport point, in the camera's own frame (+z forward):
    /// its point on the near plane and a direction whose z grows by one per unit of distance.
    /// </summary>
    private void ViewportLine(float vx, float vy, out Vector3 near, out Vector3 along)
    {
        var inverse = ProjectionMatrix.Inverse;
        float nx = vx * 2f - 1f, ny = vy * 2f - 1f;
        var a = Unproject(inverse, nx, ny, -1f);
        var b = Unproject(inverse, nx, ny, 0f);
        near = a;
        var d = b - a;
        along = d.Z != 0f ? d / d.Z : Vector3.UnitZ;
    }

    private static Vector3 Unproject(in Matrix4 inverseProjection, float x, float y, float z)
    {
        var v = inverseProjection * new Vector4(x, y, z, 1f);
        float w = v.W != 0f ? v.W : 1e-7f;
        // Back from the clip convention's -z forward to ours.
        return new Vector3(v.X / w, v.Y / w, -v.Z / w);
    }

    private Vector3 CameraLocalToWorld(Vector3 local) => Transform.Position + Vector3.Transform(local, Transform.Rotation);

    // ---- Life cycle ----

    internal RenderSystem OwnerSystem => _system ??= RenderSystem.For(GameObject.World);

    /// <summary>Joins the cameras drawn each frame.</summary>
    protected internal override void OnEnabled() => OwnerSystem.AddCamera(this);

    /// <summary>Leaves the cameras drawn each frame.</summary>
    protected internal override void OnDisabled() => _system?.RemoveCamera(this);
}
