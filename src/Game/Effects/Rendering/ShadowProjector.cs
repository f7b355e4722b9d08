using System.Numerics;
using Noctaris.Core;
using Noctaris.Engine;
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
    }

    /// <summary>Position steps before the projector's own at which it starts to work.</summary>
    public const int WindowBefore = 20;

    /// <summary>Position steps after the projector's own at which it stops.</summary>
    public const int WindowAfter = 10;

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

    public Transform CoTransform => m_CoTransform ??= Transform;

    public Camera? CoCamera => m_CoCamera ??= GetComponent<Camera>();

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
                if (filter is not null && filter.IsAlive) m_ShadowReceivers.Add(CreateObject(filter, _ShadowClearShader, _ShadowReceiverShader));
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
        foreach (var caster in m_ShadowCasters)
        {
            if (!IsLive(caster) || caster._Material is not { } material) continue;
            var m = ObjectMatrix(caster._Transform!);
            material.SetMatrix("_ShadowClip", m_mtxClipping * m);
            Graphics.DrawMesh(caster._Mesh, m, material, shadowsLayer, camera);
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

    /// <summary>The projector image, blurred in two passes into the shadow texture through one temporary texture.</summary>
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
        var temporary = RenderTexture.GetTemporary(ShadowResolution, ShadowResolution);
        m_ShadowTexture.DiscardContents();
        Graphics.Blit(m_RenderTexture, temporary, blur, 0);
        Graphics.Blit(temporary, m_ShadowTexture, blur, 1);
        RenderTexture.ReleaseTemporary(temporary);
        m_bImageReady = true;
    }

    protected override void OnLateUpdate()
    {
        if (!IsActive() || !m_bImageReady || m_ShadowTexture is null) return;
        int defaultLayer = GameSettings.DefaultLayer;
        foreach (var receiver in m_ShadowReceivers)
        {
            if (!IsLive(receiver) || receiver._Material2 is not { } material) continue;
            var m = ObjectMatrix(receiver._Transform!);
            material.SetMatrix("_ShadowProj", m_mtxProjection * m);
            material.MainTexture = m_ShadowTexture;
            Graphics.DrawMesh(receiver._Mesh, m, material, defaultLayer);
        }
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
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ShadowProjector>()
            .Action(nameof(Activate), c => c.Activate())
            .Action(nameof(Deactivate), c => c.Deactivate());
    }
}
