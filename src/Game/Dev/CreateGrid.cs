#if DEBUG
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Rendering;

namespace Noctaris.Core.Dev;

/// <summary>
/// Fills a rendering-load test scene: copies of a template laid out on a grid under a pivot, or fifty
/// cameras with their own fog and ambient settings, and a list of the inspected textures. When created it
/// drops the quality settings that would blur a measurement (frame-rate target 60, no vertical sync, no
/// shadow cascades) and grows the heap once. Developer builds only.
/// </summary>
public class CreateGrid : Behaviour
{
    /// <summary>Cameras <see cref="CreateCameras"/> makes.</summary>
    public const int CameraCount = 50;

    /// <summary>Blocks (of <see cref="HeapBlockSize"/> bytes) allocated once so the heap grows before measuring.</summary>
    public const int HeapBlocks = 8192;

    /// <summary>Bytes of each heap block.</summary>
    public const int HeapBlockSize = 1024;

    /// <summary>Every texture of the desktop renderer is stored as 8-bit RGBA.</summary>
    public const string TextureFormat = "RGBA32";

    /// <summary>The grid's template.</summary>
    [Setting] public GameObject? _Prefab;

    /// <summary>The camera template.</summary>
    [Setting] public GameObject? _CameraPrefab;

    /// <summary>The parent of everything created.</summary>
    [Setting] public Transform? _Pivot;

    /// <summary>Extent of the grid per axis.</summary>
    [Setting] public Vector3 _GridSize = Vector3.One;

    /// <summary>Copies per axis (rounded).</summary>
    [Setting] public Vector3 _GridElements = Vector3.One;

    /// <summary>The textures listed and refiltered.</summary>
    [Setting] public Texture[] _Textures = Array.Empty<Texture>();

    /// <summary>The objects created so far.</summary>
    public readonly List<GameObject> m_vObjects = new();

    protected override void OnCreate()
    {
        EngineTime.TargetFrameRate = 60;
        EngineTime.VSyncCount = 0;
        GraphicsQualityState.ShadowCascades = 0;
        // Antialiasing, real-time reflection probes, per-pixel lights and billboard facing have no
        // counterpart in the desktop renderer, so there is nothing more to turn off.
        var blocks = new byte[HeapBlocks][];
        for (int i = 0; i < blocks.Length; i++) blocks[i] = new byte[HeapBlockSize];
        blocks = null;
        GC.Collect();
    }

    protected override void OnUpdate() => DrawTextureList();

    /// <summary>One label per texture: its name, " - " and its format.</summary>
    protected void DrawTextureList()
    {
        for (int i = 0; i < _Textures.Length; i++)
        {
            var texture = _Textures[i];
            if (texture is null) continue;
            DevOverlay.Label(new Rect(10, 10 + 30 * i, 300, 30), texture.Name + " - " + TextureFormat);
        }
    }

    /// <summary>Lays copies of <paramref name="template"/> on the grid under the pivot (z, then y, then x),
    /// each made inactive and all activated once placed.</summary>
    public void Create(GameObject? template)
    {
        if (template is null) return;
        int nx = Count(_GridElements.X), ny = Count(_GridElements.Y), nz = Count(_GridElements.Z);
        var (sx, fx) = Axis(_GridSize.X, _GridElements.X);
        var (sy, fy) = Axis(_GridSize.Y, _GridElements.Y);
        var (sz, fz) = Axis(_GridSize.Z, _GridElements.Z);
        bool wasActive = template.ActiveSelf;
        template.SetActive(false);
        try
        {
            for (int z = 0; z < nz; z++)
                for (int y = 0; y < ny; y++)
                    for (int x = 0; x < nx; x++)
                    {
                        var copy = Instantiate(template);
                        copy.Transform.SetParent(_Pivot, keepWorldPose: false);
                        copy.Transform.LocalPosition = new Vector3(fx + x * sx, fy + y * sy, fz + z * sz);
                        m_vObjects.Add(copy);
                    }
        }
        finally
        {
            template.SetActive(wasActive);
        }
        foreach (var o in m_vObjects)
            if (o.IsAlive) o.SetActive(true);
    }

    /// <summary><see cref="Create"/> with the grid's own template.</summary>
    public void CreatePrefab() => Create(_Prefab);

    /// <summary>Fifty camera copies at the template's pose under the pivot, depths 0 to 49, fog off on the
    /// first and then alternating, ambient overridden with a grey growing by 0.01 from black.</summary>
    public void CreateCameras()
    {
        var template = _CameraPrefab;
        if (template is null) return;
        var ambient = new Color(0f, 0f, 0f, 1f);
        for (int i = 0; i < CameraCount; i++)
        {
            var copy = Instantiate(template, template.Transform.Position, template.Transform.Rotation, _Pivot);
            var camera = copy.GetComponent<Camera>();
            if (camera is not null) camera.Depth = i;
            var settings = copy.GetComponent<CameraTestSettings>();
            if (settings is not null)
            {
                settings._AmbientColor = ambient;
                settings._FogEnabled = i % 2 == 1;
                settings._OverrideAmbient = true;
            }
            ambient = new Color(ambient.R + 0.01f, ambient.G + 0.01f, ambient.B + 0.01f, 1f);
            m_vObjects.Add(copy);
        }
    }

    /// <summary>Destroys every created object still there and empties the list.</summary>
    public void CleanScene()
    {
        foreach (var o in m_vObjects)
            if (o.IsAlive) Destroy(o);
        m_vObjects.Clear();
    }

    /// <summary>The level-of-detail column: shader detail levels, showing and hiding the pivot, texture
    /// filtering and hiding the tool. Not part of the tool's own pass; a scene's tool calls it when wanted.</summary>
    public void DrawLodPanel()
    {
        const int x = 220, w = 200, h = 40;
        int row = 0;
        Rect Next() => new(x, 10 + (h + 4) * row++, w, h);
        foreach (var (text, lod) in LodButtons)
            if (DevOverlay.Button(Next(), text)) GraphicsQualityState.GlobalShaderMaximumLOD = lod;
        if (DevOverlay.Button(Next(), "Show")) _Pivot?.GameObject.SetActive(true);
        if (DevOverlay.Button(Next(), "Hide")) _Pivot?.GameObject.SetActive(false);
        // The desktop renderer filters between mip levels never, so trilinear comes down to bilinear.
        if (DevOverlay.Button(Next(), "Trilinear")) SetFilter(FilterMode.Trilinear);
        if (DevOverlay.Button(Next(), "Bilinear")) SetFilter(FilterMode.Bilinear);
        if (DevOverlay.Button(Next(), "Hide GUI")) Enabled = false;
    }

    /// <summary>The level-of-detail buttons and the shader detail level each sets.</summary>
    public static readonly (string Text, int Lod)[] LodButtons =
    {
        ("LOD 500", 501), ("LOD 600", 601), ("LOD 1000", 1001), ("LOD 300", 301), ("LOD 100", 101),
    };

    private void SetFilter(FilterMode mode)
    {
        foreach (var t in _Textures)
            if (t is not null) t.Filter = mode;
    }

    private static int Count(float elements) => (int)MathF.Round(elements);

    // Spacing and first position along one axis: centred on the pivot, none for a single copy.
    private static (float Spacing, float First) Axis(float size, float elements) =>
        (int)MathF.Round(elements - 1f) > 0 ? (size / (elements - 1f), -size * 0.5f) : (0f, 0f);
}
#endif
