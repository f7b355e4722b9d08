using System.Numerics;
using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Rendering;

/// <summary>
/// The world's rendering model: enabled cameras, renderers and lights, the screen, global shader
/// values, fog and ambient light. In the draw phase, for each enabled camera in depth order, it raises
/// <see cref="CameraPreRender"/>, culls the renderers against the camera's view volume and culling mask,
/// hands the sorted list to the <see cref="Backend"/> when there is one, and raises
/// <see cref="CameraPostRender"/>. Manual camera renders (<see cref="Camera.Render"/>; <see cref="Camera.RenderUnobserved"/>
/// ones raise neither hook and mark nothing seen) and image passes
/// (<see cref="Graphics.Blit(Texture?, RenderTexture?, Material, int)"/>) asked for since the last draw
/// phase run first, in the order asked; meshes queued with <see cref="Graphics.DrawMesh"/> join the lists
/// of the cameras they are for, this frame only. A camera whose object carries enabled image passes
/// (<see cref="IImagePass"/>) draws into a pooled texture that the passes carry on to its target or the
/// screen. Then it delivers the visibility changes to the
/// renderers' behaviours. Headless (no backend) everything but the drawing happens alike.
/// <para>Each draw phase sets the global vector "_Time" to (t / 20, t, 2t, 3t), t the scaled seconds since
/// the start, for shaders that animate.</para>
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    // Per thread: worlds on different threads (parallel tests) must never see each other's system.
    [ThreadStatic] private static World? s_cachedWorld;
    [ThreadStatic] private static RenderSystem? s_cached;

    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _frameCameras = new();
    private readonly DenseList<Renderer> _renderers = new(static r => ref r._registryIndex, DenseOrder.Unordered);
    private readonly List<Light> _lights = new();
    private readonly List<Renderer> _changed = new();
    private readonly List<Renderer> _leftWhileVisible = new();
    private readonly List<RenderRequest> _requests = new();
    private readonly List<QueuedDraw> _queued = new();
    private readonly List<RenderTexture> _temporaryFree = new();
    private readonly List<RenderTexture> _temporaryReleased = new();
    private readonly List<BlitRecord> _frameBlits = new();
    private IRenderBackend? _frameBackend;
    private int _imagePassDepth;
    private bool _drawPhase;
    private bool _camerasDirty;
    private int _frame;

    internal readonly ScreenState ScreenState = new();
    internal readonly ShaderGlobalState GlobalState = new();
    internal readonly EnvironmentState Environment = new();

    /// <summary>This world's screen values, read-only; the game changes them through <see cref="Screen"/>.</summary>
    public IScreenView ScreenView => ScreenState;

    /// <summary>This world's fog and ambient light, read-only; the game changes them through <see cref="RenderSettings"/>.</summary>
    public IEnvironmentView EnvironmentView => Environment;

    /// <summary>The backend reports the window's client size in pixels (see <see cref="Screen.SetDeviceSize"/>).</summary>
    public void SetDeviceSize(int width, int height) => ScreenState.SetDeviceSize(width, height);

    /// <summary>The backend reports the display: dots per inch (0 when unknown) and refresh rate in hertz.</summary>
    public void SetDisplay(float dpi, int refreshRate)
    {
        ScreenState.Dpi = dpi;
        ScreenState.RefreshRate = refreshRate;
    }

    /// <summary>The current world's render system (added on first use).</summary>
    public static RenderSystem Current
    {
        get
        {
            var world = World.Current;
            if (!ReferenceEquals(world, s_cachedWorld) || s_cached is null)
            {
                s_cached = world.GetOrAddSystem<RenderSystem>();
                s_cachedWorld = world;
            }
            return s_cached;
        }
    }

    /// <summary>The render system of <paramref name="world"/>, added on first use.</summary>
    public static RenderSystem For(World world) =>
        ReferenceEquals(world, s_cachedWorld) && s_cached is not null ? s_cached : world.GetOrAddSystem<RenderSystem>();

    /// <summary>Draws the frame; null headless.</summary>
    public IRenderBackend? Backend { get; set; }

    /// <summary>Raised before each enabled camera is culled and drawn, headless too.</summary>
    public event Action<Camera>? CameraPreRender;

    /// <summary>Raised after each enabled camera was drawn, headless too.</summary>
    public event Action<Camera>? CameraPostRender;

    /// <summary>Enabled cameras, depth ascending, ties by creation.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return _cameras;
        }
    }

    /// <summary>The first enabled camera tagged "MainCamera", by creation order.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (!c.CompareTag(Camera.MainCameraTag)) continue;
                if (best is null || c._creationOrder < best._creationOrder) best = c;
            }
            return best;
        }
    }

    /// <summary>Enabled renderers on active objects (in no particular order).</summary>
    public int RendererCount => _renderers.Count;

    /// <summary>The enabled renderer at <paramref name="index"/> (0 to <see cref="RendererCount"/> - 1).</summary>
    public Renderer GetRenderer(int index) =>
        (uint)index < (uint)_renderers.Count ? _renderers[index]! : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Enabled lights on active objects.</summary>
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Whether drawing into render textures works here (true unless a backend or test says otherwise).</summary>
    public bool SupportsRenderTextures { get; set; } = true;

    /// <summary>Whether full-screen image passes work here (true unless a backend or test says otherwise).</summary>
    public bool SupportsImageEffects { get; set; } = true;

    /// <summary>Meshes queued for this frame's draw phase so far.</summary>
    public int QueuedDrawCount => _queued.Count;

    /// <summary>Manual camera renders and image passes waiting for this frame's draw phase.</summary>
    public int PendingRequestCount => _requests.Count;

    /// <summary>Temporary render textures in the pool, free or in use.</summary>
    public int TemporaryTextureCount { get; private set; }

    /// <summary>
    /// The image passes run in the last draw phase, in order (the asked-for ones and those of camera
    /// image-pass chains, <see cref="IImagePass"/>), headless too.
    /// </summary>
    public IReadOnlyList<BlitRecord> FrameBlits => _frameBlits;

    // ---- Asked-for drawing ----

    internal void RequestRender(Camera camera, bool unobserved = false) =>
        _requests.Add(new RenderRequest(camera, unobserved: unobserved));

    internal void RequestCubemapRender(Camera camera, Cubemap cubemap)
    {
        for (int i = 0; i < 6; i++) _requests.Add(new RenderRequest(camera, cubemap, (CubemapFace)i));
    }

    internal void RequestBlit(Texture? source, RenderTexture? destination, Material? material, int pass, BlitRegion? region = null)
    {
        // Inside a camera's image passes the picture is being made now: the pass draws at once.
        if (_imagePassDepth > 0) RunBlit(source, destination, material, pass, region);
        else _requests.Add(new RenderRequest(source, destination, material, pass, region));
    }

    internal void RunScreenBlit(RenderTexture destination, Material material, int pass)
    {
        if (!_drawPhase || material.IsDestroyed) return;
        var screen = ScreenState;
        _frameBlits.Add(new BlitRecord(screen.Width, screen.Height, destination.Width, destination.Height, false, material.Shader.Name, pass, FromScreen: true));
        if (_frameBackend is not { } backend) return;
        destination.Create();
        backend.BlitScreen(destination, material, pass);
    }

    /// <summary>
    /// Opens a stretch of the draw phase (a camera's hook) in which image passes run at once, in order, and
    /// temporary textures released are free again at once, as inside <see cref="IImagePass.OnRenderImage"/>.
    /// Outside the draw phase it changes nothing. Close it by disposing the result.
    /// </summary>
    internal ImmediateBlits BeginImmediate()
    {
        if (!_drawPhase) return default;
        _imagePassDepth++;
        return new ImmediateBlits(this);
    }

    internal void EndImmediate() => _imagePassDepth--;

    private void RunBlit(Texture? source, RenderTexture? destination, Material? material, int pass, BlitRegion? region = null)
    {
        if (material is not null && material.IsDestroyed) return;
        var screen = ScreenState;
        _frameBlits.Add(new BlitRecord(source?.Width ?? 0, source?.Height ?? 0,
            destination?.Width ?? screen.Width, destination?.Height ?? screen.Height, destination is null, material?.Shader.Name, pass));
        if (_frameBackend is not { } backend) return;
        destination?.Create();
        if (region is { } part && destination is not null) backend.Blit(source, destination, material, pass, part);
        else backend.Blit(source, destination, material, pass);
    }

    internal void RequestReadPixels(RenderTexture source, Texture2D destination) =>
        _requests.Add(new RenderRequest(source, destination));

    /// <summary>
    /// Headless pixels for read-backs and screen captures: given the source (null for the screen) and its size,
    /// the colour of each pixel, bottom row first. Without one, headless read-backs read transparent black.
    /// </summary>
    public Func<RenderTexture?, int, int, Color32[]>? HeadlessPixelSource { get; set; }

    /// <summary>Makes every screen capture of this world fail, as a capture can on a device (tests of the failure paths).</summary>
    public bool FailScreenCaptures { get; set; }

    private readonly List<ScreenCapture.Request> _captures = new();

    internal void RequestCapture(ScreenCapture.Request request) => _captures.Add(request);

    internal void QueueDraw(Mesh mesh, in Matrix4 matrix, Material material, int layer, Camera? camera, int subMesh)
    {
        if ((uint)subMesh >= (uint)mesh.SubMeshCount) return;
        _queued.Add(new QueuedDraw(mesh, matrix, material, layer, camera, subMesh));
    }

    internal RenderTexture GetTemporary(int width, int height, int depthBits)
    {
        for (int i = 0; i < _temporaryFree.Count; i++)
        {
            var t = _temporaryFree[i];
            if (t.Width != width || t.Height != height || t.DepthBits != depthBits || t.IsDestroyed) continue;
            _temporaryFree.RemoveAt(i);
            return t;
        }
        TemporaryTextureCount++;
        return new RenderTexture(width, height, depthBits) { Name = "Temporary", IsTemporary = true };
    }

    internal void ReleaseTemporary(RenderTexture texture)
    {
        if (!texture.IsTemporary || _temporaryReleased.Contains(texture) || _temporaryFree.Contains(texture)) return;
        // Inside image passes every draw that used it has already run.
        if (_imagePassDepth > 0) _temporaryFree.Add(texture);
        else _temporaryReleased.Add(texture);
    }

    // ---- Registries ----

    internal void AddCamera(Camera camera)
    {
        if (camera._registryIndex >= 0) return;
        camera._registryIndex = _cameras.Count;
        _cameras.Add(camera);
        _camerasDirty = true;
    }

    internal void RemoveCamera(Camera camera)
    {
        if (camera._registryIndex < 0) return;
        _cameras.Remove(camera);
        camera._registryIndex = -1;
        _camerasDirty = true;
    }

    internal void CameraOrderChanged() => _camerasDirty = true;

    internal void AddRenderer(Renderer renderer)
    {
        _renderers.Add(renderer);
        FileByLayer(renderer);
    }

    internal void RemoveRenderer(Renderer renderer)
    {
        if (renderer._registryIndex < 0) return;
        _renderers.Remove(renderer);
        UnfileByLayer(renderer);
        // A renderer that leaves while seen is no longer seen; the next draw phase says so.
        if (renderer._visible) _leftWhileVisible.Add(renderer);
    }

    internal void AddLight(Light light)
    {
        if (!_lights.Contains(light)) _lights.Add(light);
    }

    internal void RemoveLight(Light light) => _lights.Remove(light);

    private void SortCameras()
    {
        if (!_camerasDirty) return;
        _camerasDirty = false;
        // Insertion sort: stable, allocation-free, and the list is short and nearly sorted.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _cameras[j]))
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        for (int i = 0; i < _cameras.Count; i++) _cameras[i]._registryIndex = i;
    }

    private static bool Before(Camera a, Camera b) =>
        a.Depth < b.Depth || (a.Depth == b.Depth && a._creationOrder < b._creationOrder);

    // ---- The draw phase ----

    /// <summary>
    /// Culls, raises the camera hooks and hands each camera's sorted list to the backend (headless: nothing is drawn).
    /// </summary>
    protected internal override void Render()
    {
        _frame++;
        SortCameras();
        _frameCameras.Clear();
        _frameCameras.AddRange(_cameras);
        float t = World.Time.TimeSinceStart;
        GlobalState.Values["_Time"] = new Vector4(t / 20f, t, t * 2f, t * 3f);

        var backend = Backend;
        _frameBackend = backend;
        _frameBlits.Clear();
        // Temporary textures released before this draw phase are free once it is over; one released by a
        // hook below serves a request of the next frame, so it waits one more phase.
        int released = _temporaryReleased.Count;
        if (backend is not null) backend.BeginFrame(this);
        _drawPhase = true;
        // Requests made by the hooks below wait for the next frame.
        int requests = _requests.Count;
        for (int i = 0; i < requests; i++)
        {
            var request = _requests[i];
            if (request.ReadInto is { } into)
            {
                var source = (RenderTexture)request.Source!;
                if (source.IsDestroyed || into.IsDestroyed) continue;
                if (into.Width != source.Width || into.Height != source.Height) into.Reinitialize(source.Width, source.Height);
                if (backend is null || !backend.ReadPixels(source, into)) FillHeadless(source, into);
                into.Apply();
            }
            else if (request.Camera is { } manual)
            {
                if (!manual.IsAlive) continue;
                if (request.Cubemap is { } cube)
                {
                    if (!cube.IsDestroyed) DrawCubemapFace(manual, cube, request.Face, backend);
                    continue;
                }
                if (request.Unobserved)
                {
                    DrawUnobserved(manual, backend);
                    continue;
                }
                Raise(CameraPreRender, manual, nameof(CameraPreRender));
                if (manual.IsAlive) DrawOne(manual, backend);
                Raise(CameraPostRender, manual, nameof(CameraPostRender));
            }
            else
            {
                RunBlit(request.Source, request.Destination, request.Material, request.Pass, request.Region);
            }
        }
        _requests.RemoveRange(0, requests);
        for (int i = 0; i < _frameCameras.Count; i++)
        {
            var camera = _frameCameras[i];
            if (!camera.IsActiveAndEnabled) continue; // switched off by an earlier camera's hook
            Raise(CameraPreRender, camera, nameof(CameraPreRender));
            if (camera.IsActiveAndEnabled) DrawOne(camera, backend);
            Raise(CameraPostRender, camera, nameof(CameraPostRender));
        }
        _drawPhase = false;
        if (backend is not null) backend.EndFrame(this);
        if (_captures.Count > 0) FinishCaptures(backend);
        _queued.Clear();
        for (int i = 0; i < released; i++) _temporaryFree.Add(_temporaryReleased[i]);
        _temporaryReleased.RemoveRange(0, released);
        DeliverVisibility();
    }

    private void FillHeadless(RenderTexture? source, Texture2D into)
    {
        var pixels = HeadlessPixelSource?.Invoke(source, into.Width, into.Height);
        if (pixels is not null && pixels.Length == into.Width * into.Height) into.SetPixels32(pixels);
        else into.Fill(new Color(0f, 0f, 0f, 0f));
    }

    // Captures read the finished frame; the encoding and the file write go to a worker with a pixel copy.
    private void FinishCaptures(IRenderBackend? backend)
    {
        for (int i = 0; i < _captures.Count; i++)
        {
            var request = _captures[i];
            if (FailScreenCaptures)
            {
                request.Fail("the capture failed");
                continue;
            }
            var frame = new Texture2D(Math.Max(1, ScreenState.Width), Math.Max(1, ScreenState.Height)) { Name = "Capture" };
            if (backend is null || !backend.ReadScreen(frame))
            {
                // Headless there is no picture: a small placeholder stands for it.
                frame.Reinitialize(ScreenCapture.PlaceholderSize, ScreenCapture.PlaceholderSize);
                FillHeadless(null, frame);
            }
            request.Write(frame.GetPixels32(), frame.Width, frame.Height);
            frame.Destroy();
        }
        _captures.Clear();
    }

    // The camera is turned to the side only while it draws, so its own settings are what everyone else sees.
    private void DrawCubemapFace(Camera camera, Cubemap cubemap, CubemapFace face, IRenderBackend? backend)
    {
        var transform = camera.Transform;
        var rotation = transform.Rotation;
        var target = camera.TargetTexture;
        float fov = camera.FieldOfView;
        bool ortho = camera.Orthographic;
        try
        {
            transform.Rotation = Cubemap.FaceRotation(face);
            camera.TargetTexture = cubemap.Face(face);
            camera.FieldOfView = 90f;
            camera.Orthographic = false;
            Raise(CameraPreRender, camera, nameof(CameraPreRender));
            if (camera.IsAlive) DrawOne(camera, backend);
            Raise(CameraPostRender, camera, nameof(CameraPostRender));
        }
        finally
        {
            if (camera.IsAlive)
            {
                transform.Rotation = rotation;
                camera.TargetTexture = target;
                camera.FieldOfView = fov;
                camera.Orthographic = ortho;
            }
        }
    }

    // Headless an unobserved camera has nothing to do: nothing is drawn, and it marks nothing. With a backend its list
    // is built as usual, but its frustum test marks no renderer seen; the next camera tests afresh, so one that looks
    // through the same frustum marks what it sees itself.
    private void DrawUnobserved(Camera camera, IRenderBackend? backend)
    {
        if (backend is null) return;
        _unobserved = true;
        try
        {
            DrawCulled(camera, backend);
        }
        finally
        {
            _unobserved = false;
            _cullPlanesFrame = -1;
        }
    }

    private bool _unobserved;

    private void DrawOne(Camera camera, IRenderBackend? backend)
    {
        var passes = CollectImagePasses(camera);
        if (passes is not null)
        {
            DrawThroughPasses(camera, backend, passes);
            return;
        }
        DrawCulled(camera, backend);
    }

    // The camera's culled, sorted list straight to the backend (headless, only the culling and the count).
    private void DrawCulled(Camera camera, IRenderBackend? backend)
    {
        var list = Cull(camera, backend is not null);
        camera.LastDrawCount = list?.Count ?? -1;
        if (list is null) return;
        camera.TargetTexture?.Create();
        list.Sort();
        backend!.DrawCamera(list);
        list.Clear();
    }

    /// <summary>The enabled image passes on the camera's object that change the picture, in component order, or null when it has none.</summary>
    private static List<IImagePass>? CollectImagePasses(Camera camera)
    {
        var components = camera.GameObject._components;
        List<IImagePass>? passes = null;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IImagePass pass || !components[i].IsActiveAndEnabled || pass.CopiesOnly) continue;
            passes ??= camera._imagePasses ??= new List<IImagePass>();
            passes.Add(pass);
        }
        return passes;
    }

    /// <summary>
    /// The camera draws into a temporary texture of its target's size, then each pass draws the picture on:
    /// through temporary textures, the last into the camera's target or the screen.
    /// </summary>
    private void DrawThroughPasses(Camera camera, IRenderBackend? backend, List<IImagePass> passes)
    {
        var target = camera.TargetTexture;
        int w = target?.Width ?? ScreenState.Width, h = target?.Height ?? ScreenState.Height;
        _imagePassDepth++;
        try
        {
            var source = GetTemporary(w, h, 24);
            source.Create();
            var list = Cull(camera, backend is not null);
            camera.LastDrawCount = list?.Count ?? -1;
            if (list is not null)
            {
                list.Target = source;
                list.Sort();
                backend!.DrawCamera(list);
                list.Clear();
            }
            for (int i = 0; i < passes.Count; i++)
            {
                bool last = i == passes.Count - 1;
                var destination = last ? target : GetTemporary(w, h, 0);
                destination?.Create();
                var pass = passes[i];
                try
                {
                    pass.OnRenderImage(source, destination);
                }
                catch (Exception ex) when (ex is not ContainedFaultException)
                {
                    World.Fault((Component)pass, nameof(IImagePass.OnRenderImage), ex);
                }
                ReleaseTemporary(source);
                if (destination is null) break;
                source = destination;
            }
        }
        finally
        {
            _imagePassDepth--;
            passes.Clear();
        }
    }

    // The registered renderers filed by layer, and the layers that hold any: a camera walks only the layers
    // of its mask, and one whose layers are all empty walks nothing. A renderer joins and leaves its layer's
    // array in O(1) (the last one takes a leaver's place: the draw list is sorted, so the walk order is
    // free); all are filed again only after some object changed layer.
    private readonly Renderer?[][] _layerMembers = new Renderer?[32][];
    private readonly int[] _layerCount = new int[32];
    private int _presentLayers;
    private int _layersClock;

    private void FileByLayer(Renderer r)
    {
        if (r._layerSlot >= 0) return;
        int layer = r._go!.Layer;
        var members = _layerMembers[layer] ??= new Renderer?[16];
        int n = _layerCount[layer];
        if (n == members.Length) _layerMembers[layer] = members = Grow(members);
        members[n] = r;
        r._layerSlot = n;
        r._filedLayer = layer;
        _layerCount[layer] = n + 1;
        _presentLayers |= 1 << layer;
    }

    private static Renderer?[] Grow(Renderer?[] members)
    {
        var grown = new Renderer?[members.Length * 2];
        members.CopyTo(grown, 0);
        return grown;
    }

    private void UnfileByLayer(Renderer r)
    {
        int slot = r._layerSlot;
        if (slot < 0) return;
        int layer = r._filedLayer;
        var members = _layerMembers[layer]!;
        int last = --_layerCount[layer];
        if (slot != last)
        {
            var moved = members[last]!;
            members[slot] = moved;
            moved._layerSlot = slot;
        }
        members[last] = null;
        r._layerSlot = -1;
        if (last == 0) _presentLayers &= ~(1 << layer);
    }

    private void RefreshLayers()
    {
        int clock = World._layerClock;
        if (_layersClock == clock) return;
        _layersClock = clock;
        for (int layer = 0; layer < 32; layer++)
        {
            if (_layerMembers[layer] is { } members) Array.Clear(members, 0, _layerCount[layer]);
            _layerCount[layer] = 0;
        }
        _presentLayers = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i]!;
            r._layerSlot = -1;
            FileByLayer(r);
        }
    }

    private readonly Plane[] _cullPlanes = new Plane[6];
    private int _cullPlanesFrame = -1;
    private int _cullKey;
    private int _cullKeyMask;

    /// <summary>Marks the renderers the camera sees; fills its draw list when asked.</summary>
    private CameraDrawList? Cull(Camera camera, bool build)
    {
        var planes = camera._planes;
        Matrix4 view = camera.WorldToCameraMatrix;
        Matrix4 projection = camera.ProjectionMatrix;
        Frustum.ExtractPlanes(projection * view, planes);
        int mask = camera.CullingMask;
        bool ortho = camera.TransparencySortMode switch
        {
            TransparencySortMode.Perspective => false,
            TransparencySortMode.Orthographic => true,
            _ => camera.Orthographic,
        };
        // Cameras that look through the same frustum in a row (an effect camera following the main one)
        // share each renderer's frustum test.
        if (_cullPlanesFrame != _frame || !planes.AsSpan().SequenceEqual(_cullPlanes))
        {
            _cullKey++;
            _cullPlanesFrame = _frame;
            planes.CopyTo(_cullPlanes, 0);
            _cullKeyMask = 0;
        }
        int key = _cullKey;
        // With no list to fill, a camera only marks what it sees: through the frustum just culled, the
        // layers already culled through it have nothing new to mark.
        if (!build)
        {
            int fresh = mask & ~_cullKeyMask;
            _cullKeyMask |= mask;
            if (fresh == 0) return null;
            mask = fresh;
        }
        else
        {
            _cullKeyMask |= mask;
        }
        var camPos = camera.Transform.Position;
        var forward = camera.Transform.Forward;

        CameraDrawList? list = null;
        if (build)
        {
            list = camera._drawList ??= new CameraDrawList(camera);
            list.Clear();
            list.View = view;
            list.Projection = projection;
            list.PixelRect = camera.PixelRect;
            list.ScissorRect = camera.ScissorRect;
            list.Target = camera.TargetTexture;
        }

        RefreshLayers();
        var frustum = new CullPlanes(planes);
        int frame = _frame;
        for (uint layers = (uint)(mask & _presentLayers); layers != 0; layers &= layers - 1)
        {
            int layer = System.Numerics.BitOperations.TrailingZeroCount(layers);
            var members = _layerMembers[layer]!;
            for (int k = 0, end = _layerCount[layer]; k < end; k++)
            {
                var r = members[k]!;
                Bounds bounds;
                if (r._cullKey == key)
                {
                    // Already tested through this frustum: only a list to fill needs the bounds again.
                    if (!r._inFrustum) continue;
                    if (!_unobserved) r._seenFrame = frame;
                    if (list is null) continue;
                    bounds = r._frameBounds;
                }
                else
                {
                    if (!r.FrameBounds(frame, out bounds)) continue;
                    r._cullKey = key;
                    bool inside = frustum.Contains(bounds);
                    r._inFrustum = inside;
                    if (!inside) continue;
                    if (!_unobserved) r._seenFrame = frame;
                    if (list is null) continue;
                }

                var offset = bounds.Center - camPos;
                float distance = ortho ? Vector3.Dot(offset, forward) : offset.LengthSquared();
                AddItems(list, r, distance);
            }
        }
        if (list is not null) AddQueued(list, camera, planes, mask, ortho, camPos, forward);
        return list;
    }

    private void AddQueued(CameraDrawList list, Camera camera, Plane[] planes, int mask, bool ortho, Vector3 camPos, Vector3 forward)
    {
        for (int i = 0; i < _queued.Count; i++)
        {
            var q = _queued[i];
            if (q.Camera is not null && !ReferenceEquals(q.Camera, camera)) continue;
            if ((mask & (1 << q.Layer)) == 0 || q.Material.IsDestroyed || q.Mesh.VertexCount == 0) continue;
            var bounds = BoundsMath.Transform(q.Matrix, q.Mesh.Bounds);
            if (!Frustum.TestPlanesAABB(planes, bounds)) continue;
            var offset = bounds.Center - camPos;
            float distance = ortho ? Vector3.Dot(offset, forward) : offset.LengthSquared();
            // After every renderer of the same queue and distance, in the order they were queued.
            list.Add(new DrawItem(q.Mesh, q.SubMesh, q.Material, q.Matrix, distance, long.MaxValue / 2 + i));
        }
    }

    private static void AddItems(CameraDrawList list, Renderer r, float distance)
    {
        switch (r)
        {
            case MeshRenderer mr:
            {
                var mesh = mr.DrawMesh!;
                var world = mr.Transform.LocalToWorldMatrix;
                for (int s = 0; s < mesh.SubMeshCount; s++)
                    list.Add(new DrawItem(mr, mesh, s, mr.DrawMaterial(s), world, distance));
                break;
            }
            case LineRenderer lr:
                list.Add(new DrawItem(lr, null, 0, lr.DrawMaterial(0),
                    lr.UseWorldSpace ? Matrix4.Identity : lr.Transform.LocalToWorldMatrix, distance));
                break;
            default:
                list.Add(new DrawItem(r, null, 0, r.DrawMaterial(0), r.Transform.LocalToWorldMatrix, distance));
                break;
        }
    }

    private void DeliverVisibility()
    {
        _changed.Clear();
        for (int i = 0; i < _leftWhileVisible.Count; i++)
        {
            var r = _leftWhileVisible[i];
            // Back in the registry already: the pass below compares it like any other.
            if (r._registryIndex >= 0 || !r._visible) continue;
            r._visible = false;
            _changed.Add(r);
        }
        _leftWhileVisible.Clear();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i]!;
            bool seen = r._seenFrame == _frame;
            if (seen == r._visible) continue;
            r._visible = seen;
            _changed.Add(r);
        }
        for (int i = 0; i < _changed.Count; i++)
        {
            var r = _changed[i];
            var go = r._go;
            if (go is null || go._destroyed || r._destroyed) continue;
            bool visible = r._visible;
            var components = go._components;
            for (int k = 0; k < components.Count; k++)
            {
                if (components[k] is not Behaviour b || !b._created || b._destroyed) continue;
                try
                {
                    if (visible) b.OnBecameVisible();
                    else b.OnBecameInvisible();
                }
                catch (Exception ex) when (ex is not ContainedFaultException)
                {
                    World.Fault(b, visible ? nameof(Behaviour.OnBecameVisible) : nameof(Behaviour.OnBecameInvisible), ex);
                }
            }
        }
        _changed.Clear();
    }

    private static void Raise(Action<Camera>? handler, Camera camera, string what)
    {
        if (handler is null) return;
        try
        {
            handler(camera);
        }
        catch (Exception ex) when (ex is not ContainedFaultException)
        {
            Log.Exception(ex, $"{what} handler for camera {camera.Transform.Path}");
            if (Log.RethrowContainedFaults) throw new ContainedFaultException(what, ex);
        }
    }

    /// <summary>
    /// The six planes of a frustum held by value with their normals' magnitudes worked out once, so the
    /// box test of each renderer reads locals rather than the plane array; the arithmetic is the one of
    /// <see cref="Frustum.TestPlanesAABB(ReadOnlySpan{Plane}, Bounds)"/>, term for term.
    /// </summary>
    private readonly struct CullPlanes
    {
        private readonly Vector3 _n0, _n1, _n2, _n3, _n4, _n5;
        private readonly Vector3 _a0, _a1, _a2, _a3, _a4, _a5;
        private readonly float _d0, _d1, _d2, _d3, _d4, _d5;

        public CullPlanes(Plane[] p)
        {
            _n0 = p[0].Normal; _n1 = p[1].Normal; _n2 = p[2].Normal; _n3 = p[3].Normal; _n4 = p[4].Normal; _n5 = p[5].Normal;
            _a0 = Vector3.Abs(_n0); _a1 = Vector3.Abs(_n1); _a2 = Vector3.Abs(_n2);
            _a3 = Vector3.Abs(_n3); _a4 = Vector3.Abs(_n4); _a5 = Vector3.Abs(_n5);
            _d0 = p[0].Distance; _d1 = p[1].Distance; _d2 = p[2].Distance; _d3 = p[3].Distance; _d4 = p[4].Distance; _d5 = p[5].Distance;
        }

        public bool Contains(Bounds bounds)
        {
            Vector3 c = bounds.Center, e = bounds.Extents;
            return !(Outside(_n0, _a0, _d0, c, e) || Outside(_n1, _a1, _d1, c, e) || Outside(_n2, _a2, _d2, c, e)
                || Outside(_n3, _a3, _d3, c, e) || Outside(_n4, _a4, _d4, c, e) || Outside(_n5, _a5, _d5, c, e));
        }

        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        private static bool Outside(Vector3 n, Vector3 a, float d, Vector3 c, Vector3 e)
        {
            // A centre on the inner side is inside whatever the box's reach (which is never negative): only
            // the boxes whose centre lies outside pay for the reach.
            float side = Vector3.Dot(n, c) + d;
            if (side >= 0f) return false;
            float reach = a.X * e.X + a.Y * e.Y + a.Z * e.Z;
            return side + reach < 0f;
        }
    }
}
