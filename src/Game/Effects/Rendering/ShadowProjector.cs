using Noctaris.Core;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Stages;

namespace Noctaris.Effects.Rendering;

/// <summary>
/// Real-time projected shadows: the projector's own camera renders the marked casters (found below
/// <see cref="_ShadowCastParents"/> when it is created) into a small square texture, the image is blurred
/// into the shadow texture, and each listed receiver is drawn a second time for every camera, multiplied by
/// that texture as the projector sees it. It works only near the scrolling camera (from 20 position steps
/// before its own to 10 after), unless <see cref="_AlwaysActive"/>; a static projector works from
/// <see cref="Activate"/> on and computes its matrices once, an animated one every frame. Where the quality
/// option turns shadows off the projector removes its object when created and only blob shadows remain.
/// <para>The casters the projector camera sees are drawn as one mesh in world space (<see cref="CasterBatch"/>), and
/// the image and its blur are kept to the part of the image the casters can darken (their projected bounds widened
/// by the blur's reach; the rest is the cleared image, whose blur is known): the picture is the one the whole image
/// gives, at the cost of that part. A flat receiver that fills its rectangle (a plane) is drawn again only over the
/// part of it whose shadow-texture point lies in that part of the image (<see cref="ShadowObject._Trimmed"/>), and no
/// receiver is drawn again while no caster is in view: elsewhere the texture is white and the multiply changes
/// nothing.</para>
/// </summary>
public class ShadowProjector : Behaviour
{
    /// <summary>A caster or receiver and the materials it is drawn with.</summary>
    public sealed class ShadowObject
    {
        public MeshFilter? _MeshFilter;
        public Mesh? _Mesh;
        public Transform? _Transform;
        public GameObject? _GameObject;
        public Renderer? _Renderer;

        /// <summary>The material the projector camera draws it with (cast, or clear for receivers).</summary>
        public Material? _Material;

        /// <summary>The material that projects the shadow onto it (receivers only).</summary>
        public Material? _Material2;

        /// <summary>
        /// For a flat receiver that fills its bounds' rectangle (a plane): the part of that rectangle the shadow
        /// can darken, drawn in place of the whole mesh (null for other receivers).
        /// </summary>
        public Mesh? _Trimmed;

        /// <summary>This frame's receiver-to-shadow-texture matrix, as the receive material has it.</summary>
        public Matrix4 _Projected;
    }

    /// <summary>Position steps before the projector's own at which it starts to work.</summary>
    public const int WindowBefore = 20;

    /// <summary>Position steps after the projector's own at which it stops.</summary>
    public const int WindowAfter = 10;

    /// <summary>The blur shader's pass that blurs across and down at once (passes 0 and 1 do one axis each).</summary>
    public const int BlurPass = 2;

    public const int MinResolution = 2;
    public const int MaxResolution = 1024;

    [Setting] public Light? _MainLight;
    [Setting] public bool _MainLightOrientation;
    [Setting] public GameObject[] _ShadowCastParents = Array.Empty<GameObject>();
    [Setting] public MeshFilter[] _ShadowReceivers = Array.Empty<MeshFilter>();
    [Setting] public GameObject[] _BlobShadows = Array.Empty<GameObject>();
    [Setting] public Shader? _ShadowCastShader;
    [Setting] public Shader? _ShadowReceiverShader;
    [Setting] public Shader? _ShadowClearShader;
    [Setting] public Shader? _ShadowBlurShader;
    [Setting] public bool _AlwaysActive;
    [Setting] public Color _ShadowColor = new(0f, 0f, 0f, 0f);
    [Setting] public Texture? _FalloffTexture;
    [Setting] public int _Resolution = 128;
    [Setting] public float _FalloffDistance = 10f;
    [Setting] public float _Softness = 1f;
    [Setting] public bool _AnimatedProjector;

    public Material? m_ShadowBlurMaterial;
    public RenderTexture? m_ShadowTexture;
    public RenderTexture? m_RenderTexture;
    public readonly List<ShadowObject> m_ShadowCasters = new();
    public readonly List<ShadowObject> m_ShadowReceivers = new();
    public Matrix4 m_mtxProjection;
    public Matrix4 m_mtxClipping;
    public bool m_bInitialized;
    public bool m_bActivated;
    public int m_nFastPos;
    public bool m_bImageReady;

    private Transform? m_CoTransform;
    private Camera? m_CoCamera;
    private Mesh? m_CasterBatch;
    private Material? m_CasterBatchMaterial;
    private Vector3[] m_BatchVertices = Array.Empty<Vector3>();
    private int[] m_BatchTriangles = Array.Empty<int>();
    private int m_BatchCasters;
    private Bounds m_CasterBounds;
    private bool m_HasCasterBounds;
    private readonly BlitRegion m_BlurRegion = new() { Fill = Color.White };
    private readonly Vector3[] m_Corners = new Vector3[8];

    public Transform CoTransform => m_CoTransform ??= Transform;

    public Camera? CoCamera => m_CoCamera ??= GetComponent<Camera>();

    /// <summary>The world-space mesh of this frame's casters in the projector's view (null before the first frame).</summary>
    public Mesh? CasterBatch => m_CasterBatch;

    /// <summary>The material the projector camera draws <see cref="CasterBatch"/> with (null before the first frame).</summary>
    public Material? CasterBatchMaterial => m_CasterBatchMaterial;

    /// <summary>Casters in this frame's <see cref="CasterBatch"/>.</summary>
    public int BatchedCasters => m_BatchCasters;

    /// <summary>Side of both textures: <see cref="_Resolution"/> within 2..1024.</summary>
    public int ShadowResolution => Math.Clamp(_Resolution, MinResolution, MaxResolution);

    /// <summary>The blur material, made on first use when a blur shader is set.</summary>
    public Material? ShadowBlurMaterial
    {
        get
        {
            if (m_ShadowBlurMaterial is null && _ShadowBlurShader is not null)
                m_ShadowBlurMaterial = new Material(_ShadowBlurShader) { Name = "Shadow blur" };
            return m_ShadowBlurMaterial;
        }
    }

    /// <summary>Enables the projector and marks it activated.</summary>
    public void Activate()
    {
        Enabled = true;
        m_bActivated = true;
    }

    /// <summary>Clears the activated mark (the component stays enabled).</summary>
    public void Deactivate() => m_bActivated = false;

    /// <summary>Takes the scene's ambient colour as the shadow colour (an authoring aid).</summary>
    public void AmbientAsShadowColor() => _ShadowColor = RenderSettings.AmbientLight;

    /// <summary>Whether the projector works this frame (see the class summary).</summary>
    public bool IsActive()
    {
        if (_AlwaysActive) return true;
        int fast = GameCamera.IsSingletonCreated ? GameCamera.singleton.FastPos : 0;
        int d = fast - m_nFastPos;
        if (d < -WindowBefore || d > WindowAfter) return false;
        return !m_bInitialized || _AnimatedProjector || m_bActivated;
    }

    protected override void OnCreate()
    {
        if (QualityManager._Selected is { } option)
        {
            if (!option._RenderShadows)
            {
                Destroy(GameObject);
                return;
            }
            _Resolution = option._ShadowsResolution;
        }
        FindCasters();
        RefreshFastPos();
        var system = RenderSystem.Current;
        system.OnCameraPreRender(this, EvCameraPreRender);
        foreach (var blob in _BlobShadows)
        {
            if (blob is null || !blob.IsAlive) continue;
            if (blob.GetComponent<Renderer>() is { } renderer) renderer.Enabled = renderer.Enabled && blob.ActiveSelf;
            blob.SetActive(!_AnimatedProjector);
        }
        Enabled = _AnimatedProjector;
        UpdateProjection();
        m_bInitialized = true;
    }

    protected override void OnEnabled() => RefreshFastPos();

    private void RefreshFastPos()
    {
        if (GameCamera.IsSingletonCreated) m_nFastPos = GameCamera.singleton.DistanceToFastPos(CoTransform.Position.Z);
    }

    /// <summary>Lists the casters below the cast parents and the receivers, each with its own materials.</summary>
    public void FindCasters()
    {
        if (_ShadowCastParents is { Length: > 0 })
        {
            ClearObjects(m_ShadowCasters);
            foreach (var parent in _ShadowCastParents)
            {
                if (parent is null || !parent.IsAlive) continue;
                foreach (var caster in parent.GetComponentsInChildren<ShadowCaster>(includeInactive: true))
                    if (caster.GetComponent<MeshFilter>() is { } filter) m_ShadowCasters.Add(CreateObject(filter, _ShadowCastShader, null));
            }
        }
        if (_ShadowReceivers is { Length: > 0 })
        {
            ClearObjects(m_ShadowReceivers);
            foreach (var filter in _ShadowReceivers)
            {
                if (filter is null || !filter.IsAlive) continue;
                var receiver = CreateObject(filter, _ShadowClearShader, _ShadowReceiverShader);
                if (FillsFlatRectangle(receiver._Mesh))
                    receiver._Trimmed = new Mesh(filter.Name + " (Shadowed part)") { Vertices = new Vector3[4], Triangles = [0, 2, 1, 0, 3, 2] };
                m_ShadowReceivers.Add(receiver);
            }
        }
    }

    /// <summary>Destroys each entry's first material and empties the list.</summary>
    public static void ClearObjects(List<ShadowObject> list)
    {
        foreach (var o in list) o._Material?.Destroy();
        list.Clear();
    }

    /// <summary>An entry for <paramref name="filter"/>: a material of <paramref name="shader"/> on the falloff texture, and of <paramref name="shader2"/> on the shadow texture.</summary>
    public ShadowObject CreateObject(MeshFilter filter, Shader? shader, Shader? shader2) => new()
    {
        _MeshFilter = filter,
        _Mesh = filter.SharedMesh,
        _Transform = filter.Transform,
        _GameObject = filter.GameObject,
        _Renderer = filter.GetComponent<Renderer>(),
        _Material = shader is null ? null : new Material(shader) { Name = filter.Name + " (Shadow)", MainTexture = _FalloffTexture },
        _Material2 = shader2 is null ? null : new Material(shader2) { Name = filter.Name + " (Projected)", MainTexture = m_ShadowTexture },
    };

    /// <summary>
    /// The projector camera set to render on demand into a square, and the matrices: world to shadow-texture
    /// coordinates, and (with a falloff texture) world to falloff depth.
    /// </summary>
    public void UpdateProjection()
    {
        var camera = CoCamera;
        if (camera is null) return;
        camera.Enabled = false;
        camera.Aspect = 1f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        var p = camera.Orthographic
            ? Matrix4.Ortho(-camera.OrthographicSize, camera.OrthographicSize, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClip, camera.FarClip)
            : Matrix4.Perspective(camera.FieldOfView, 1f, camera.NearClip, camera.FarClip);
        var t = CoTransform;
        var w = Matrix4.TRS(t.Position, t.Rotation, t.LossyScale).Inverse;
        var b = Matrix4.Translate(new Vector3(0.5f, 0.5f, 0f));
        var z = Matrix4.Scale(new Vector3(1f, 1f, -1f));
        var h = Matrix4.Scale(new Vector3(0.5f, 0.5f, 1f));
        m_mtxProjection = b * p * z * h * w;
        if (_FalloffTexture is not null)
        {
            float n = camera.NearClip;
            var nearPlane = Matrix4.Translate(new Vector3(-n, -n, -n));
            var d = Matrix4.Scale(new Vector3(1f / _FalloffDistance, 1f / _FalloffDistance, 1f / _FalloffDistance));
            var c = Matrix4.Identity;
            c.SetRow(0, new Vector4(0f, 0f, 1f, 0f));
            m_mtxClipping = c * d * nearPlane * w;
        }
    }

    /// <summary>The render and shadow textures at the current resolution, made again when it changed.</summary>
    public void CreateTextures()
    {
        int size = ShadowResolution;
        if (m_RenderTexture is null || m_RenderTexture.Width != size)
        {
            CustomDestroy(m_RenderTexture);
            m_RenderTexture = new RenderTexture(size, size, 16) { Name = "Shadow image" };
            if (CoCamera is { } camera) camera.TargetTexture = m_RenderTexture;
        }
        if (m_ShadowTexture is null || m_ShadowTexture.Width != size)
        {
            CustomDestroy(m_ShadowTexture);
            m_ShadowTexture = new RenderTexture(size, size, 0) { Name = "Shadow texture" };
            foreach (var r in m_ShadowReceivers)
                if (r._Material2 is { } m) m.MainTexture = m_ShadowTexture;
        }
    }

    protected override void OnUpdate()
    {
        if (!IsActive()) return;
        if (_AnimatedProjector || !m_bInitialized)
        {
            UpdateProjection();
            m_bInitialized = true;
        }
        CreateTextures();
        var camera = CoCamera;
        if (camera is null) return;
        int shadowsLayer = GameSettings.DynamicShadowsLayer;
        BatchCasters(camera);
        if (m_BatchCasters > 0 && m_CasterBatchMaterial is { } batchMaterial)
        {
            // The batch is in world space: the clipping matrix takes its vertices as they are.
            batchMaterial.SetMatrix("_ShadowClip", m_mtxClipping);
            Graphics.DrawMesh(m_CasterBatch, Matrix4.Identity, batchMaterial, shadowsLayer, camera);
        }
        foreach (var receiver in m_ShadowReceivers)
        {
            if (!IsLive(receiver) || receiver._Material is not { } material) continue;
            Graphics.DrawMesh(receiver._Mesh, ObjectMatrix(receiver._Transform!), material, shadowsLayer, camera);
        }
        camera.Render();
        BlurImage();
        if (_MainLightOrientation && _MainLight is not null && _MainLight.IsAlive) CoTransform.Rotation = _MainLight.Transform.Rotation;
    }

    /// <summary>The projector image, blurred across and down in one pass into the shadow texture.</summary>
    private void BlurImage()
    {
        var blur = ShadowBlurMaterial;
        if (blur is null || m_RenderTexture is null || m_ShadowTexture is null) return;
        float texel = _Softness / ShadowResolution;
        blur.SetFloat("OFFSETS", texel);
        blur.SetFloat("OFFSET_1", texel);
        blur.SetFloat("OFFSET_2", 2f * texel);
        blur.SetFloat("OFFSET_3", 3f * texel);
        blur.SetColor(Material.ColorProperty, Color.White - _ShadowColor);
        m_ShadowTexture.DiscardContents();
        // The region is set once the projector camera's matrices are final (EvCameraPreRender).
        Graphics.Blit(m_RenderTexture, m_ShadowTexture, blur, BlurPass, m_BlurRegion);
        m_bImageReady = true;
    }

    protected override void OnLateUpdate()
    {
        if (!IsActive() || !m_bImageReady || m_ShadowTexture is null) return;
        // With no caster in view the shadow texture is white all over: multiplying by it changes nothing.
        if (!m_HasCasterBounds) return;
        int defaultLayer = GameSettings.DefaultLayer;
        foreach (var receiver in m_ShadowReceivers)
        {
            if (!IsLive(receiver) || receiver._Material2 is not { } material) continue;
            var m = ObjectMatrix(receiver._Transform!);
            receiver._Projected = m_mtxProjection * m;
            material.SetMatrix("_ShadowProj", receiver._Projected);
            material.MainTexture = m_ShadowTexture;
            // The trimmed mesh gets its corners when the projector camera draws, before any camera that shows it.
            Graphics.DrawMesh(receiver._Trimmed ?? receiver._Mesh, m, material, defaultLayer);
        }
    }

    /// <summary>
    /// Whether <paramref name="mesh"/> is flat in its own Y and its triangles cover its bounds' rectangle once:
    /// any part of that rectangle then stands for the same surface.
    /// </summary>
    public static bool FillsFlatRectangle(Mesh? mesh)
    {
        if (mesh is null || mesh.VertexCount < 3) return false;
        var b = mesh.Bounds;
        float width = b.Max.X - b.Min.X, depth = b.Max.Z - b.Min.Z;
        if (!(width > 0f && depth > 0f) || b.Max.Y - b.Min.Y > 1e-5f * MathF.Max(width, depth)) return false;
        var vertices = mesh.Vertices;
        var triangles = mesh.GetTriangles(0);
        double area = 0;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            Vector3 a = vertices[triangles[i]], c = vertices[triangles[i + 1]], d = vertices[triangles[i + 2]];
            area += Math.Abs((double)(c.X - a.X) * (d.Z - a.Z) - (double)(d.X - a.X) * (c.Z - a.Z)) * 0.5;
        }
        return Math.Abs(area - (double)width * depth) <= 1e-4 * width * depth;
    }

    /// <summary>
    /// Sets each trimmed receiver to the part of its rectangle whose shadow-texture point falls in
    /// <paramref name="part"/> (pixels of a <paramref name="size"/>-square image), widened by a texel for filtering:
    /// everywhere else the texture is white and the receiver would change nothing. An empty part leaves nothing.
    /// </summary>
    private void TrimReceivers(Rect part, int size)
    {
        foreach (var receiver in m_ShadowReceivers)
        {
            if (receiver._Trimmed is not { } trimmed || receiver._Mesh is not { } mesh) continue;
            var b = mesh.Bounds;
            float x0 = b.Min.X, z0 = b.Min.Z, x1 = b.Max.X, z1 = b.Max.Z;
            bool empty = part.Width <= 0f || part.Height <= 0f;
            if (!empty && (part.Width < size || part.Height < size)
                && PlaneFootprint(receiver._Projected, b.Min.Y, part, size, out var lo, out var hi))
            {
                x0 = MathF.Max(x0, lo.X);
                z0 = MathF.Max(z0, lo.Y);
                x1 = MathF.Min(x1, hi.X);
                z1 = MathF.Min(z1, hi.Y);
                empty = x0 >= x1 || z0 >= z1;
            }
            var corners = trimmed.Vertices;
            if (empty)
            {
                Array.Clear(corners);
                trimmed.Bounds = default;
            }
            else
            {
                float y = b.Min.Y;
                corners[0] = new Vector3(x0, y, z0);
                corners[1] = new Vector3(x1, y, z0);
                corners[2] = new Vector3(x1, y, z1);
                corners[3] = new Vector3(x0, y, z1);
                trimmed.Bounds = Bounds.FromMinMax(corners[0], corners[2]);
            }
            trimmed.MarkChanged();
        }
    }

    /// <summary>
    /// The (X, Z) box, in the receiver's own space on its plane at <paramref name="y"/>, of the points
    /// <paramref name="projected"/> takes into <paramref name="part"/> widened by a texel; false where a corner of
    /// that part has no point on the plane in front of the projector (the whole receiver is then kept).
    /// </summary>
    private static bool PlaneFootprint(in Matrix4 projected, float y, Rect part, int size, out Vector2 lo, out Vector2 hi)
    {
        lo = new Vector2(float.MaxValue);
        hi = new Vector2(float.MinValue);
        // On the plane the projection is a map of (x, z, 1) to (u w, v w, w): invert its 3x3 matrix.
        var h = new Matrix4x4(
            projected[0, 0], projected[0, 2], projected[0, 1] * y + projected[0, 3], 0f,
            projected[1, 0], projected[1, 2], projected[1, 1] * y + projected[1, 3], 0f,
            projected[3, 0], projected[3, 2], projected[3, 1] * y + projected[3, 3], 0f,
            0f, 0f, 0f, 1f);
        if (!Matrix4x4.Invert(h, out var inverse)) return false;
        float u0 = (part.XMin - 1f) / size, u1 = (part.XMax + 1f) / size;
        float v0 = (part.YMin - 1f) / size, v1 = (part.YMax + 1f) / size;
        for (int i = 0; i < 4; i++)
        {
            float u = (i & 1) == 0 ? u0 : u1, v = (i & 2) == 0 ? v0 : v1;
            // The inverse gives (x, z, 1) / w: its last component is 1/w, positive in front of the projector.
            float x = inverse.M11 * u + inverse.M12 * v + inverse.M13;
            float z = inverse.M21 * u + inverse.M22 * v + inverse.M23;
            float w = inverse.M31 * u + inverse.M32 * v + inverse.M33;
            if (!(w > 1e-9f)) return false;
            x /= w;
            z /= w;
            if (!float.IsFinite(x) || !float.IsFinite(z)) return false;
            lo = Vector2.Min(lo, new Vector2(x, z));
            hi = Vector2.Max(hi, new Vector2(x, z));
        }
        return true;
    }

    /// <summary>
    /// Gathers the live casters whose bounds reach into the projector camera's view volume into
    /// <see cref="CasterBatch"/>, in world space, sub-mesh 0 of each as it would be drawn alone. The arrays grow
    /// with the casters and are kept; the triangles past this frame's end are empty (all at vertex 0).
    /// </summary>
    private void BatchCasters(Camera camera)
    {
        m_BatchCasters = 0;
        m_HasCasterBounds = false;
        if (_ShadowCastShader is null) return;
        var clip = camera.WorldToClipMatrix;
        int vertexCount = 0, indexCount = 0;
        foreach (var caster in m_ShadowCasters)
        {
            if (!IsLive(caster) || caster._Material is null) continue;
            var mesh = caster._Mesh!;
            var m = ObjectMatrix(caster._Transform!);
            if (!InView(clip * m, mesh.Bounds)) continue;
            vertexCount += mesh.VertexCount;
            indexCount += mesh.GetTriangles(0).Length;
        }
        if (m_BatchVertices.Length < vertexCount) m_BatchVertices = new Vector3[Math.Max(vertexCount, m_BatchVertices.Length * 2)];
        bool grown = m_BatchTriangles.Length < indexCount;
        if (grown) m_BatchTriangles = new int[Math.Max(indexCount, m_BatchTriangles.Length * 2)];

        int v = 0, t = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var caster in m_ShadowCasters)
        {
            if (!IsLive(caster) || caster._Material is null) continue;
            var mesh = caster._Mesh!;
            var m = ObjectMatrix(caster._Transform!);
            if (!InView(clip * m, mesh.Bounds)) continue;
            var source = mesh.Vertices;
            var triangles = mesh.GetTriangles(0);
            for (int i = 0; i < triangles.Length; i++) m_BatchTriangles[t + i] = triangles[i] + v;
            for (int i = 0; i < source.Length; i++)
            {
                var p = m.MultiplyPoint3x4(source[i]);
                m_BatchVertices[v + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            v += source.Length;
            t += triangles.Length;
            m_BatchCasters++;
        }
        if (m_CasterBatch is null)
        {
            m_CasterBatch = new Mesh(Name + " casters");
            m_CasterBatchMaterial = new Material(_ShadowCastShader) { Name = Name + " casters (Shadow)", MainTexture = _FalloffTexture };
        }
        if (m_BatchCasters == 0) return;
        m_HasCasterBounds = true;
        m_CasterBounds = Bounds.FromMinMax(min, max);
        Array.Clear(m_BatchTriangles, t, m_BatchTriangles.Length - t);
        if (m_CasterBatch.VertexCount != m_BatchVertices.Length)
        {
            m_CasterBatch.Vertices = m_BatchVertices;
            m_CasterBatch.SetTriangles(m_BatchTriangles, 0);
        }
        else
        {
            if (grown || !ReferenceEquals(m_CasterBatch.GetTriangles(0), m_BatchTriangles)) m_CasterBatch.SetTriangles(m_BatchTriangles, 0);
            m_CasterBatch.Bounds = m_CasterBounds;
            m_CasterBatch.MarkChanged();
        }
        m_CasterBatch.Bounds = m_CasterBounds;
    }

    /// <summary>Whether any of <paramref name="bounds"/> (object space) reaches into the clip volume <paramref name="toClip"/> maps to.</summary>
    private bool InView(in Matrix4 toClip, Bounds bounds)
    {
        Corners(bounds);
        int outside = 0x3F;
        for (int i = 0; i < 8; i++)
        {
            var c = toClip * new Vector4(m_Corners[i], 1f);
            int code = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0)
                | (c.Z < -c.W ? 16 : 0) | (c.Z > c.W ? 32 : 0);
            outside &= code;
            if (outside == 0) return true;
        }
        return false;
    }

    private void Corners(Bounds b)
    {
        var lo = b.Min;
        var hi = b.Max;
        for (int i = 0; i < 8; i++)
            m_Corners[i] = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
    }

    /// <summary>
    /// The projector camera is about to draw: keeps its drawing and the blur to the pixels the casters can reach,
    /// from the camera's final matrices.
    /// </summary>
    public void EvCameraPreRender(Camera camera)
    {
        if (!ReferenceEquals(camera, m_CoCamera) || m_RenderTexture is null) return;
        int size = ShadowResolution;
        var whole = new Rect(0f, 0f, size, size);
        Rect part;
        if (!m_HasCasterBounds) part = new Rect(0f, 0f, 0f, 0f);
        else if (!CasterPixels(camera, size, out part)) part = whole;
        bool all = part.Width >= size && part.Height >= size;
        camera.ScissorRect = all ? null : part;
        m_BlurRegion.Pixels = part;
        TrimReceivers(part, size);
    }

    /// <summary>
    /// The casters' pixels in the image, widened by what the two blur passes spread (each reads up to three
    /// softness steps to either side, between texels) and by a pixel for rasterising; false when that reaches the
    /// image's border (the blur wraps or clamps there) or a corner lies behind the camera.
    /// </summary>
    private bool CasterPixels(Camera camera, int size, out Rect part)
    {
        part = default;
        var clip = camera.WorldToClipMatrix;
        Corners(m_CasterBounds);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var c = clip * new Vector4(m_Corners[i], 1f);
            if (!(c.W > 1e-6f)) return false;
            float px = (c.X / c.W * 0.5f + 0.5f) * size, py = (c.Y / c.W * 0.5f + 0.5f) * size;
            x0 = MathF.Min(x0, px);
            y0 = MathF.Min(y0, py);
            x1 = MathF.Max(x1, px);
            y1 = MathF.Max(y1, py);
        }
        float reach = 2f * (MathF.Ceiling(3f * MathF.Abs(_Softness)) + 2f) + 1f;
        if (!float.IsFinite(reach)) return false;
        x0 = MathF.Floor(x0 - reach);
        y0 = MathF.Floor(y0 - reach);
        x1 = MathF.Ceiling(x1 + reach);
        y1 = MathF.Ceiling(y1 + reach);
        // Wholly outside: nothing of the casters shows.
        if (x1 <= 0f || y1 <= 0f || x0 >= size || y0 >= size)
        {
            part = new Rect(0f, 0f, 0f, 0f);
            return true;
        }
        if (x0 <= 0f || y0 <= 0f || x1 >= size || y1 >= size) return false;
        part = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private static bool IsLive(ShadowObject o) =>
        o._GameObject is { IsAlive: true } go && go.ActiveSelf && go.ActiveInHierarchy && o._Transform is not null && o._Mesh is not null;

    private static Matrix4 ObjectMatrix(Transform t) => Matrix4.TRS(t.Position, t.Rotation, t.LossyScale);

    /// <summary>Destroys <paramref name="texture"/> when it exists.</summary>
    public static void CustomDestroy(Texture? texture) => texture?.Destroy();

    /// <summary>Destroys <paramref name="material"/> when it exists.</summary>
    public static void CustomDestroy(Material? material) => material?.Destroy();

    protected override void OnDestroyed()
    {
        CustomDestroy(m_RenderTexture);
        CustomDestroy(m_ShadowTexture);
        CustomDestroy(m_ShadowBlurMaterial);
        CustomDestroy(m_CasterBatchMaterial);
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ShadowProjector>()
            .Action(nameof(Activate), c => c.Activate())
            .Action(nameof(Deactivate), c => c.Deactivate());
    }
}
