using System.Numerics;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Raylib_cs;
using Material = Noctaris.Engine.Rendering.Material;
using Mesh = Noctaris.Engine.Rendering.Mesh;
using RL = Raylib_cs.Raylib;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Draws the engine's rendering model into the host's render surface with OpenGL through rlgl: for each
/// camera (in the order the render system hands them over) its viewport, its clear and its sorted list
/// of mesh renderers, queued meshes, text meshes, sprites and lines, with the visible particle systems
/// merged in by queue and distance; cameras with a target texture draw into it, and image passes draw
/// one texture into another. Each material draws with its shader's program (see
/// <see cref="ProgramLibrary"/>): the variant of its first pass with the keywords that are on, the
/// shader's declared properties, its globals, one directional light, up to <see cref="MaxPointLights"/>
/// point lights, the ambient colour and linear fog.
/// <para>The engine's frame is left-handed; the camera's view matrix already turns it into the clip
/// convention, so the picture is not mirrored, but front faces reach the screen wound clockwise. Back
/// faces are therefore not culled (the depth test hides them on closed meshes), so nothing vanishes
/// whichever way a mesh was wound.</para>
/// <para>Per frame nothing is allocated: meshes and textures are uploaded once and again when their
/// version changes, a material's values are uploaded again only when it or its version changes, and
/// quads stream through a reused buffer.</para>
/// <para>It counts its draw calls and the time between frames; when it is disposed it logs the run's
/// figures (frames, mean and 99th-percentile frame time, frames a second, draw calls a frame).</para>
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int ParticleTextureSize = 32;
    /// <summary>The pass name the statistics give the wait for render targets drawn earlier in the frame.</summary>
    public const string WaitPassName = "wait for render targets";

    /// <summary>The pass name the statistics give the image passes (blits).</summary>
    public const string BlitPassName = "image passes";

    /// <summary>Point lights a camera's programs see: the nearest ones.</summary>
    public const int MaxPointLights = PointLightSet.Capacity;

    private readonly RaylibHost _host;
    private readonly ProgramLibrary _programs;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly QuadBatch _quads;
    private readonly MeshBatch _batch;
    private readonly List<ParticleDraw> _particles = new();
    private readonly Material _defaultParticleMaterial;
    private Vector3[] _linePoints = new Vector3[64];
    private float[] _lineLengths = new float[64];
    private readonly PointLightSet _points = new();
    private readonly Vector4[] _pointPositions = new Vector4[PointLightSet.Capacity];
    private readonly Vector4[] _pointColors = new Vector4[PointLightSet.Capacity];
    private readonly FrameStatistics _statistics = new();
    private RenderSystem? _system;
    private ParticleSimulation? _simulation;
    private GpuProgram? _current;
    private int _cameraSerial;
    private long _blendKey = -1;
    private int _depthKey = -1;
    private uint _surfaceFramebuffer;
    private uint _boundFramebuffer;
    private Matrix4 _view;
    private Vector3 _lightDirection;
    private Vector3 _lightColor;
    private Vector3 _ambient;
    private bool _fog;
    private Vector3 _fogColor;
    private Vector2 _fogRange;
    private Matrix4 _viewProjection;
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private bool _cameraOrthographic;
    private bool _inFrame;
    private bool _offscreenPending;
    private bool _screenSource;
    private bool _disposed;

    private struct ParticleDraw
    {
        public ParticleSystem System;
        public Material Material;
        public int Queue;
    }

    /// <param name="host">The window whose render surface this draws into. Make the renderer after the host and dispose it first.</param>
    public RaylibRenderer(RaylibHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _host = host;
        _programs = new ProgramLibrary();
        _meshes = new GpuMeshCache();
        _textures = new GpuTextureCache();
        _quads = new QuadBatch();
        _batch = new MeshBatch();
        _defaultParticleMaterial = new Material(Rendering.Shader.Require(Rendering.Shader.ParticlesAdditive)) { Name = "Default-Particle" };
        _defaultParticleMaterial.MainTexture = MakeParticleTexture();
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Textures currently held on the GPU (render targets included).</summary>
    public int UploadedTextures => _textures.Count;

    /// <summary>Program variants compiled so far.</summary>
    public int CompiledPrograms => _programs.Count;

    /// <summary>The run's frame times and draw calls so far.</summary>
    public FrameStatistics Statistics => _statistics;

    /// <summary>Installs this renderer as the world's backend.</summary>
    public void Attach(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        RenderSystem.For(world).Backend = this;
    }

    // ---- The frame ----

    public void BeginFrame(RenderSystem system)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!ReferenceEquals(system, _system)) _simulation = null;
        _system = system;
        _host.EnsureSurface();
        _statistics.BeginFrame(_programs.Compiles, _textures.FirstUploads);
        DrawCalls = 0;
        _quads.DrawCalls = 0;

        RL.BeginTextureMode(_host.Surface);
        _surfaceFramebuffer = _host.Surface.Id;
        _boundFramebuffer = _surfaceFramebuffer;
        _offscreenPending = false;
        _textures.BoundFramebuffer = _surfaceFramebuffer;
        _inFrame = true;
        // What no camera covers stays black.
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        RL.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        _current = null;
        _blendKey = -1;
        _depthKey = -1;
        CollectParticles();
    }

    public void DrawCamera(CameraDrawList drawList)
    {
        if (!_inFrame || _system is null) return;
        var camera = drawList.Camera;
        var rect = drawList.PixelRect;
        int x = (int)MathF.Round(rect.X), y = (int)MathF.Round(rect.Y);
        int w = (int)MathF.Round(rect.Width), h = (int)MathF.Round(rect.Height);
        if (w <= 0 || h <= 0) return;
        uint framebuffer = drawList.Target is { } target ? _textures.ResolveTarget(target) : _surfaceFramebuffer;
        if (framebuffer == 0) return;
        _quads.Flush();
        if (framebuffer == _surfaceFramebuffer) FinishOffscreen();
        long passStart = _statistics.PassStart();
        int callsBefore = DrawCalls + _quads.DrawCalls;
        BindFramebuffer(framebuffer);
        Rlgl.Viewport(x, y, w, h);
        SetDepth(true, true);
        Clear(camera, x, y, w, h);
        _depthKey = -1;
        bool scissor = drawList.ScissorRect is { } part && Scissor(part, x, y, w, h);

        var view = drawList.View;
        _viewProjection = drawList.Projection * view;
        var t = camera.Transform;
        _cameraPosition = t.Position;
        _cameraForward = t.Forward;
        _cameraRight = t.Right;
        _cameraUp = t.Up;
        _cameraOrthographic = camera.Orthographic;
        SetCameraValues(view);

        var items = drawList.Items;
        int mask = camera.CullingMask;
        int p = 0;
        // The surface's picture goes to a software rasteriser in pieces (see SceneFlush); offscreen targets are
        // small and read right after, so they go whole.
        bool pieces = framebuffer == _surfaceFramebuffer && SceneFlush.Active;
        int pieceStart = callsBefore;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            if (pieces && DrawCalls + _quads.DrawCalls - pieceStart >= SceneFlush.DrawsPerPiece)
            {
                _quads.Flush();
                SceneFlush.Flush();
                pieceStart = DrawCalls + _quads.DrawCalls;
            }
            while (p < _particles.Count && ParticleBefore(_particles[p], item))
            {
                DrawParticles(_particles[p], mask);
                p++;
            }
            int run = BatchRun(items, i, p);
            if (run > 1)
            {
                DrawBatched(items.Slice(i, run));
                i += run - 1;
                continue;
            }
            DrawItem(item);
        }
        for (; p < _particles.Count; p++) DrawParticles(_particles[p], mask);
        _quads.Flush();
        if (scissor) Rlgl.DisableScissorTest();
        if (framebuffer != _surfaceFramebuffer)
        {
            _offscreenPending = true;
            BindFramebuffer(_surfaceFramebuffer);
        }
        _statistics.EndPass(camera.GameObject.Name, passStart, DrawCalls + _quads.DrawCalls - callsBefore);
    }

    /// <summary>
    /// Waits until what was drawn into render targets is done, before the surface's own picture starts. A
    /// software renderer that meets a texture still being drawn into while it draws the surface flushes the
    /// surface's half-made picture there and waits; one short wait before the surface's first draw (reading back
    /// one pixel of the last target) keeps the surface's picture in one piece.
    /// </summary>
    private unsafe void FinishOffscreen()
    {
        if (!_offscreenPending) return;
        _offscreenPending = false;
        long start = _statistics.PassStart();
        var pixel = Rlgl.ReadScreenPixels(1, 1);
        if (pixel is not null) RL.MemFree(pixel);
        _statistics.EndPass(WaitPassName, start, 0);
    }

    public void Blit(Texture? source, RenderTexture? destination, Material? material, int pass) =>
        BlitPart(source, destination, material, pass, null);

    public void BlitScreen(RenderTexture destination, Material? material, int pass)
    {
        // The surface is read while another target is bound, so there is no feedback loop.
        _screenSource = true;
        try
        {
            BlitPart(null, destination, material, pass, null);
        }
        finally
        {
            _screenSource = false;
        }
    }

    public void Blit(Texture? source, RenderTexture destination, Material? material, int pass, BlitRegion region) =>
        BlitPart(source, destination, material, pass, region);

    private void BlitPart(Texture? source, RenderTexture? destination, Material? material, int pass, BlitRegion? region)
    {
        if (!_inFrame) return;
        _quads.Flush();
        uint framebuffer = destination is null ? _surfaceFramebuffer : _textures.ResolveTarget(destination);
        if (framebuffer == 0 || (_screenSource && framebuffer == _surfaceFramebuffer)) return;
        if (framebuffer == _surfaceFramebuffer) FinishOffscreen();
        long passStart = _statistics.PassStart();
        int callsBefore = DrawCalls + _quads.DrawCalls;
        BindFramebuffer(framebuffer);
        if (framebuffer != _surfaceFramebuffer) _offscreenPending = true;
        int w = destination?.Width ?? _host.Surface.Texture.Width, h = destination?.Height ?? _host.Surface.Texture.Height;
        Rlgl.Viewport(0, 0, w, h);
        bool scissor = false;
        if (region is { } part)
        {
            var c = part.Fill.ToColor32();
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
            scissor = Scissor(part.Pixels, 0, 0, w, h);
        }
        if (material is null)
        {
            Use(_programs.Fallback);
            SetBlendState(ShaderBlend.Opaque, 0, 0);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_textures.Resolve(source));
            SetTint(_programs.Fallback, Vector4.One, new Vector4(1f, 1f, 0f, 0f));
        }
        else
        {
            var shader = material.Shader;
            int index = Math.Clamp(pass, 0, shader.Passes.Count - 1);
            ApplyPass(material, source, Vector4.One, index);
        }
        if (_screenSource)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_host.Surface.Texture.Id);
        }
        SetDepth(false, false);
        var identity = Matrix4.Identity;
        GpuProgram.SetMatrix(_current!.Mvp, identity);
        GpuProgram.SetMatrix(_current.Model, identity);
        GpuProgram.SetMatrix(_current.NormalMatrix, identity);
        var normal = new Vector3(0f, 0f, -1f);
        uint white = GpuVertex.White;
        _quads.Add(
            Vertex(new Vector3(-1f, -1f, 0f), new Vector2(0f, 0f), normal, white),
            Vertex(new Vector3(1f, -1f, 0f), new Vector2(1f, 0f), normal, white),
            Vertex(new Vector3(1f, 1f, 0f), new Vector2(1f, 1f), normal, white),
            Vertex(new Vector3(-1f, 1f, 0f), new Vector2(0f, 1f), normal, white));
        _quads.Flush();
        if (scissor) Rlgl.DisableScissorTest();
        BindFramebuffer(_surfaceFramebuffer);
        _statistics.EndPass(BlitPassName, passStart, DrawCalls + _quads.DrawCalls - callsBefore);
    }

    private void BindFramebuffer(uint id)
    {
        if (id == _boundFramebuffer) return;
        Rlgl.EnableFramebuffer(id);
        _boundFramebuffer = id;
        _textures.BoundFramebuffer = id;
    }

    public void EndFrame(RenderSystem system)
    {
        if (!_inFrame) return;
        _quads.Flush();
        BindFramebuffer(_surfaceFramebuffer);
        Rlgl.DisableShader();
        _current = null;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        // Leave raylib's own drawing (the present) the state it expects.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        // The frame's last draws start on a software rasteriser now, while the world ends its frame, rather than
        // when the present asks for the picture.
        SceneFlush.Flush();
        _inFrame = false;
        DrawCalls += _quads.DrawCalls;
        _statistics.EndFrame(DrawCalls);
        _meshes.EndFrame();
        _textures.EndFrame();
        for (int i = 0; i < _particles.Count; i++) _particles[i] = default;
        _particles.Clear();
    }

    // ---- Cameras ----

    /// <summary>
    /// Keeps the drawing to <paramref name="part"/> (target pixels, widened to whole pixels) within the viewport; false
    /// when it covers the whole viewport (nothing to keep out) or none of it (then nothing is drawn either: an empty
    /// scissor box).
    /// </summary>
    private static bool Scissor(Rect part, int x, int y, int w, int h)
    {
        int x0 = Math.Max(x, (int)MathF.Floor(part.XMin)), y0 = Math.Max(y, (int)MathF.Floor(part.YMin));
        int x1 = Math.Min(x + w, (int)MathF.Ceiling(part.XMax)), y1 = Math.Min(y + h, (int)MathF.Ceiling(part.YMax));
        if (x0 <= x && y0 <= y && x1 >= x + w && y1 >= y + h) return false;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        return true;
    }

    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        var flags = camera.ClearFlags;
        if (flags == CameraClearFlags.Nothing) return;
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        Rlgl.EnableDepthMask();
        if (flags == CameraClearFlags.SolidColor)
        {
            var c = camera.BackgroundColor.ToColor32();
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Clearing honours the colour mask: with it closed only depth is cleared.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// The camera's light set: the brightest directional light, the point and spot lights nearest the camera whose
    /// reach meets its view (spots light as points, see <see cref="PointLightSet"/>), the ambient colour and the fog,
    /// as the programs read them.
    /// </summary>
    private void SetCameraValues(in Matrix4 view)
    {
        var env = _system!.EnvironmentView;
        _view = view;
        _cameraSerial++;
        Vector3 lightDir = new(0f, -1f, 0f), lightColor = Vector3.Zero;
        var lights = _system.Lights;
        float best = -1f;
        _points.Begin(_viewProjection, _cameraPosition);
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (!light.IsActiveAndEnabled || light.Intensity <= 0f) continue;
            var c = light.Color;
            if (light.Type == LightType.Directional)
            {
                if (light.Intensity <= best) continue;
                best = light.Intensity;
                lightDir = Vectors.SafeNormalize(light.Direction);
                lightColor = new Vector3(c.R, c.G, c.B) * light.Intensity;
                continue;
            }
            _points.Offer(light.Transform.Position, light.Range, new Vector4(c.R * light.Intensity, c.G * light.Intensity, c.B * light.Intensity, 0f));
        }
        _lightDirection = lightDir;
        _lightColor = lightColor;
        var ambient = env.AmbientLight;
        _ambient = new Vector3(ambient.R, ambient.G, ambient.B);
        _fog = env.Fog;
        var fog = env.FogColor;
        _fogColor = new Vector3(fog.R, fog.G, fog.B);
        _fogRange = new Vector2(env.FogStart, env.FogEnd);
    }

    /// <summary>Makes <paramref name="program"/> current and gives it this camera's values once.</summary>
    private void Use(GpuProgram program)
    {
        if (!ReferenceEquals(program, _current))
        {
            Rlgl.EnableShader(program.Id);
            _current = program;
        }
        if (program.CameraSerial == _cameraSerial) return;
        program.CameraSerial = _cameraSerial;
        GpuProgram.SetInt(program.MainTexture, 0);
        GpuProgram.SetMatrix(program.View, _view);
        GpuProgram.SetVec3(program.CameraPosition, _cameraPosition);
        GpuProgram.SetVec3(program.LightDirection, _lightDirection);
        GpuProgram.SetVec3(program.LightColor, _lightColor);
        GpuProgram.SetVec3(program.Ambient, _ambient);
        // Another camera's lights: the draw's own are given next (see ApplyPass).
        program.PointMask = -1;
        GpuProgram.SetFloat(program.FogOn, _fog ? 1f : 0f);
        GpuProgram.SetVec3(program.FogColor, _fogColor);
        GpuProgram.SetVec2(program.FogRange, _fogRange);
        var globals = program.Globals;
        for (int i = 0; i < globals.Length; i++)
        {
            var (name, location) = globals[i];
            if (ShaderGlobals.TryGetMatrix(name, out var m)) GpuProgram.SetMatrix(location, m);
            else GpuProgram.SetVec4(location, ShaderGlobals.GetVector(name));
        }
    }

    /// <summary>Gives <paramref name="program"/> the camera's point lights of <paramref name="mask"/> (bits of <see cref="PointLightSet"/>).</summary>
    private void UsePoints(GpuProgram program, int mask)
    {
        if (program.PointCount < 0 || program.PointMask == mask) return;
        program.PointMask = mask;
        int n = _points.Select(mask, _pointPositions, _pointColors);
        GpuProgram.SetInt(program.PointCount, n);
        GpuProgram.SetVec4Array(program.PointPosition, _pointPositions, n);
        GpuProgram.SetVec4Array(program.PointColor, _pointColors, n);
    }

    /// <summary>The camera's point lights that reach <paramref name="mesh"/> placed by <paramref name="model"/>, as bits.</summary>
    private int PointsReaching(Mesh mesh, in Matrix4 model) =>
        _points.Count == 0 ? 0 : _points.Reaching(BoundsMath.Transform(model, mesh.Bounds));

    // ---- Items ----

    private void DrawItem(in DrawItem item)
    {
        switch (item.Renderer)
        {
            case MeshRenderer:
            case null:
                if (item.Mesh is not null) DrawMesh(item);
                break;
            case TextMesh text:
                DrawText(text, item);
                break;
            case SpriteRenderer sprite:
                DrawSprite(sprite, item);
                break;
            case LineRenderer line:
                DrawLine(line, item);
                break;
        }
    }

    private void DrawMesh(in DrawItem item)
    {
        var mesh = item.Mesh!;
        if (mesh.VertexCount == 0 || (uint)item.SubMesh >= (uint)mesh.SubMeshCount || mesh.GetTriangles(item.SubMesh).Length == 0) return;
        _quads.Flush();
        var gpu = _meshes.Resolve(mesh);
        var material = item.Material;
        var model = item.LocalToWorld;
        // The lights that reach the mesh's bounds, unless its program moves vertices beyond them (with no light in
        // the camera's set there is nothing to choose).
        int reach = !PointLightsPerDraw ? -1
            : _points.Count == 0 ? 0
            : _programs.Get(material.Shader, 0, KeywordMask(material, material.Shader), pointLights: false).PlacesThroughModelOnly
                ? PointsReaching(mesh, model) : -1;
        ApplyMaterial(material, material.MainTexture, Vector4.One, reach);
        SetTransform(model);
        GpuMeshCache.Draw(gpu, item.SubMesh);
        DrawCalls++;
    }

    /// <summary>
    /// Each mesh draw (or batch) is given only the camera's point lights that reach its bounds, and a program without
    /// the light loop when none does; the picture is the same. Off, every draw gets all the camera's lights, as the
    /// reference a test compares with.
    /// </summary>
    public bool PointLightsPerDraw { get; set; } = true;

    /// <summary>
    /// How many items from <paramref name="start"/> on draw as one batch (see <see cref="MeshBatch"/>): small meshes in
    /// a row with the same material, whose program places vertices only through its matrices, with no particle system
    /// to be drawn between them; 0 or 1 when the first draws alone.
    /// </summary>
    private int BatchRun(ReadOnlySpan<DrawItem> items, int start, int particle)
    {
        ref readonly var first = ref items[start];
        if (!Batchable(first) || start + 1 >= items.Length) return 0;
        var material = first.Material;
        if (!ReferenceEquals(items[start + 1].Material, material)) return 0;
        var shader = material.Shader;
        if (shader.Passes.Count == 0 || !_programs.Get(shader, 0, KeywordMask(material, shader), pointLights: false).PlacesThroughModelOnly) return 0;
        int vertices = first.Mesh!.VertexCount, indices = first.Mesh.GetTriangles(first.SubMesh).Length;
        int end = start + 1;
        for (; end < items.Length; end++)
        {
            ref readonly var next = ref items[end];
            if (!ReferenceEquals(next.Material, material) || !Batchable(next)) break;
            if (particle < _particles.Count && ParticleBefore(_particles[particle], next)) break;
            vertices += next.Mesh!.VertexCount;
            indices += next.Mesh.GetTriangles(next.SubMesh).Length;
            if (vertices > MeshBatch.MaxVertices || indices > MeshBatch.MaxIndices) break;
        }
        return end - start;
    }

    private static bool Batchable(in DrawItem item) =>
        item.Renderer is MeshRenderer or null && item.Mesh is { } mesh && MeshBatch.Fits(mesh, item.SubMesh);

    private void DrawBatched(ReadOnlySpan<DrawItem> run)
    {
        _quads.Flush();
        var material = run[0].Material;
        int reach = PointLightsPerDraw ? 0 : -1;
        for (int i = 0; i < run.Length && reach != -1 && reach != _points.All; i++) reach |= PointsReaching(run[i].Mesh!, run[i].LocalToWorld);
        ApplyMaterial(material, material.MainTexture, Vector4.One, reach);
        SetTransform(Matrix4.Identity);
        for (int i = 0; i < run.Length; i++) _batch.Add(run[i].Mesh!, run[i].SubMesh, run[i].LocalToWorld);
        _batch.Flush();
        DrawCalls++;
    }

    private void DrawText(TextMesh text, in DrawItem item)
    {
        var glyphs = text.Glyphs;
        if (glyphs.Length == 0) return;
        var material = item.Material;
        var atlas = material.MainTexture ?? text.Font.Atlas;
        // A font without an atlas measures but draws nothing.
        if (atlas is null) return;
        _quads.Flush();
        ApplyMaterial(material, atlas, Vector4.One);
        SetTransform(item.LocalToWorld);
        var normal = new Vector3(0f, 0f, -1f);
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            uint color = GpuVertex.Pack(g.Color);
            _quads.Add(
                Vertex(new Vector3(g.Min.X, g.Min.Y, 0f), new Vector2(g.UvMin.X, g.UvMin.Y), normal, color),
                Vertex(new Vector3(g.Max.X, g.Min.Y, 0f), new Vector2(g.UvMax.X, g.UvMin.Y), normal, color),
                Vertex(new Vector3(g.Max.X, g.Max.Y, 0f), new Vector2(g.UvMax.X, g.UvMax.Y), normal, color),
                Vertex(new Vector3(g.Min.X, g.Max.Y, 0f), new Vector2(g.UvMin.X, g.UvMax.Y), normal, color));
        }
        _quads.Flush();
    }

    private void DrawSprite(SpriteRenderer renderer, in DrawItem item)
    {
        var sprite = renderer.Sprite;
        if (sprite is null) return;
        _quads.Flush();
        ApplyMaterial(item.Material, sprite.Texture, Vector4.One);
        SetTransform(item.LocalToWorld);
        var q = renderer.LocalQuad;
        var uv = sprite.UvRect;
        var normal = new Vector3(0f, 0f, -1f);
        uint color = GpuVertex.Pack(renderer.Color);
        _quads.Add(
            Vertex(new Vector3(q.X, q.Y, 0f), new Vector2(uv.X, uv.Y), normal, color),
            Vertex(new Vector3(q.Z, q.Y, 0f), new Vector2(uv.Z, uv.Y), normal, color),
            Vertex(new Vector3(q.Z, q.W, 0f), new Vector2(uv.Z, uv.W), normal, color),
            Vertex(new Vector3(q.X, q.W, 0f), new Vector2(uv.X, uv.W), normal, color));
        _quads.Flush();
    }

    /// <summary>A ribbon through the points that always turns its face to the camera.</summary>
    private void DrawLine(LineRenderer line, in DrawItem item)
    {
        var points = line.Positions;
        int n = points.Length;
        if (n < 2) return;
        if (_linePoints.Length < n)
        {
            _linePoints = new Vector3[Math.Max(n, _linePoints.Length * 2)];
            _lineLengths = new float[_linePoints.Length];
        }
        var toWorld = item.LocalToWorld;
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            _linePoints[i] = toWorld.MultiplyPoint3x4(points[i]);
            if (i > 0) total += Vector3.Distance(_linePoints[i - 1], _linePoints[i]);
            _lineLengths[i] = total;
        }
        _quads.Flush();
        ApplyMaterial(item.Material, item.Material.MainTexture, Vector4.One);
        SetTransform(Matrix4.Identity);

        Vector3 prevLeft = default, prevRight = default;
        uint prevColor = 0;
        float prevU = 0f;
        for (int i = 0; i < n; i++)
        {
            var p = _linePoints[i];
            var tangent = i == 0 ? _linePoints[1] - p
                : i == n - 1 ? p - _linePoints[n - 2]
                : _linePoints[i + 1] - _linePoints[i - 1];
            var toCamera = _cameraOrthographic ? -_cameraForward : _cameraPosition - p;
            var side = Vector3.Cross(tangent, toCamera);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _cameraRight;
            float f = total > 0f ? _lineLengths[i] / total : (float)i / (n - 1);
            float half = Maths.Lerp(line.StartWidth, line.EndWidth, f) * 0.5f;
            uint color = GpuVertex.Pack(Color.Lerp(line.StartColor, line.EndColor, f));
            var left = p + side * half;
            var right = p - side * half;
            if (i > 0)
            {
                var normal = -_cameraForward;
                _quads.Add(
                    Vertex(prevLeft, new Vector2(prevU, 1f), normal, prevColor),
                    Vertex(prevRight, new Vector2(prevU, 0f), normal, prevColor),
                    Vertex(right, new Vector2(f, 0f), normal, color),
                    Vertex(left, new Vector2(f, 1f), normal, color));
            }
            prevLeft = left;
            prevRight = right;
            prevColor = color;
            prevU = f;
        }
        _quads.Flush();
    }

    // ---- Particles ----

    private void CollectParticles()
    {
        _particles.Clear();
        if (_simulation is null)
        {
            _simulation = _system!.World.GetSystem<ParticleSimulation>();
            if (_simulation is null) return;
        }
        var systems = _simulation.Systems;
        for (int i = 0; i < systems.Length; i++)
        {
            var s = systems[i];
            if (s is null || s.ParticleCount == 0 || !s.Rendering.Enabled || !s.IsActiveAndEnabled) continue;
            var material = s.Rendering.Material;
            if (material is null || material.IsDestroyed) material = _defaultParticleMaterial;
            var draw = new ParticleDraw { System = s, Material = material, Queue = material.RenderQueue };
            // Insertion by queue keeps the list stable (enable order inside a queue).
            int at = _particles.Count;
            _particles.Add(draw);
            while (at > 0 && _particles[at - 1].Queue > draw.Queue)
            {
                _particles[at] = _particles[at - 1];
                at--;
            }
            _particles[at] = draw;
        }
    }

    /// <summary>Whether a particle system draws before a list item: lower queue, or farther away in the same sorted queue.</summary>
    private bool ParticleBefore(in ParticleDraw p, in DrawItem item)
    {
        if (p.Queue != item.Queue) return p.Queue < item.Queue;
        if (p.Queue <= RenderQueue.OpaqueLast) return false;
        var offset = p.System.Transform.Position - _cameraPosition;
        float distance = _cameraOrthographic ? Vector3.Dot(offset, _cameraForward) : offset.LengthSquared();
        return distance > item.Distance;
    }

    private void DrawParticles(in ParticleDraw draw, int cullingMask)
    {
        var system = draw.System;
        if ((cullingMask & (1 << system.GameObject.Layer)) == 0) return;
        var particles = system.LiveParticles;
        if (particles.Length == 0) return;
        _quads.Flush();
        ApplyMaterial(draw.Material, draw.Material.MainTexture, Vector4.One);
        SetTransform(Matrix4.Identity);

        var t = system.Transform;
        bool local = system.SimulationSpace == ParticleSimulationSpace.Local;
        var toWorld = local ? t.LocalToWorldMatrix : Matrix4.Identity;
        Vector3 right, up, normal;
        if (system.Rendering.Billboard)
        {
            right = _cameraRight;
            up = _cameraUp;
            normal = -_cameraForward;
        }
        else
        {
            right = t.Right;
            up = t.Up;
            normal = -t.Forward;
        }
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float half = system.GetCurrentSize(p) * 0.5f;
            if (!(half > 0f)) continue;
            var center = local ? toWorld.MultiplyPoint3x4(p.Position) : p.Position;
            uint color = GpuVertex.Pack(system.GetCurrentColor(p));
            Vector3 r = right * half, u = up * half;
            if (p.Rotation != 0f)
            {
                float a = p.Rotation * (MathF.PI / 180f);
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                var rr = r * cos + u * sin;
                u = u * cos - r * sin;
                r = rr;
            }
            _quads.Add(
                Vertex(center - r - u, new Vector2(0f, 0f), normal, color),
                Vertex(center + r - u, new Vector2(1f, 0f), normal, color),
                Vertex(center + r + u, new Vector2(1f, 1f), normal, color),
                Vertex(center - r + u, new Vector2(0f, 1f), normal, color));
        }
        _quads.Flush();
    }

    // ---- State ----

    private void SetTransform(in Matrix4 model)
    {
        var mvp = _viewProjection * model;
        var normal = model.Inverse.Transpose;
        if (!float.IsFinite(normal.m00)) normal = Matrix4.Identity;
        var program = _current!;
        GpuProgram.SetMatrix(program.Mvp, mvp);
        GpuProgram.SetMatrix(program.Model, model);
        GpuProgram.SetMatrix(program.NormalMatrix, normal);
    }

    /// <summary>Program, blend, depth, textures, values, tint and texture transform of a material's first pass.</summary>
    /// <param name="pointMask">The camera's point lights the draw can meet (bits of <see cref="PointLightSet"/>; all by default).</param>
    private void ApplyMaterial(Material material, Texture? texture, Vector4 tintScale, int pointMask = -1) => ApplyPass(material, texture, tintScale, 0, pointMask);

    private void ApplyPass(Material material, Texture? texture, Vector4 tintScale, int pass, int pointMask = -1)
    {
        var shader = material.Shader;
        int points = pointMask & _points.All;
        var program = _programs.Get(shader, pass, KeywordMask(material, shader), points != 0);
        Use(program);
        UsePoints(program, points);
        var p = shader.Passes[pass];
        if (p.Blend == ShaderBlend.Material)
        {
            int src = (int)material.GetFloat("_SrcBlend"), dst = (int)material.GetFloat("_DstBlend");
            SetBlendState(ShaderBlend.Material, src, dst);
            SetDepth(material.GetFloat("_ZWrite") > 0.5f, p.DepthTest);
        }
        else
        {
            SetBlendState(p.Blend, 0, 0);
            SetDepth(p.DepthWrite, p.DepthTest);
        }

        // Bound every time: uploads and sampling changes inside rlgl leave no texture bound.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_textures.Resolve(texture));
        var bindings = program.Properties;
        bool upload = !ReferenceEquals(program.LastMaterial, material) || program.LastMaterialVersion != material.Version;
        for (int i = 0; i < bindings.Length; i++)
        {
            ref readonly var b = ref bindings[i];
            if (b.Type == ShaderPropertyType.Texture)
            {
                if (b.Unit > 0)
                {
                    Rlgl.ActiveTextureSlot(b.Unit);
                    Rlgl.EnableTexture(_textures.Resolve(material.GetTexture(b.Name)));
                }
                if (!upload) continue;
                GpuProgram.SetInt(b.Location, b.Unit);
                GpuProgram.SetVec4(b.StLocation, material.GetTextureTransform(b.Name));
                continue;
            }
            if (!upload) continue;
            switch (b.Type)
            {
                case ShaderPropertyType.Float:
                    GpuProgram.SetFloat(b.Location, material.GetFloat(b.Name));
                    break;
                case ShaderPropertyType.Matrix:
                    GpuProgram.SetMatrix(b.Location, material.GetMatrix(b.Name));
                    break;
                default:
                    GpuProgram.SetVec4(b.Location, material.GetVector(b.Name));
                    break;
            }
        }
        if (program.TextureUnits > 1) Rlgl.ActiveTextureSlot(0);
        program.LastMaterial = material;
        program.LastMaterialVersion = material.Version;

        Vector4 tint;
        if (shader.HasProperty(Material.ColorProperty)) tint = material.GetVector(Material.ColorProperty);
        // Tint colours are authored around mid-grey: 0.5 leaves the texture as it is.
        else if (shader.HasProperty("_TintColor")) tint = material.GetVector("_TintColor") * 2f;
        else tint = Vector4.One;
        SetTint(program, tint * tintScale, material.GetTextureTransform(Material.MainTextureProperty));
    }

    private static void SetTint(GpuProgram program, Vector4 tint, Vector4 textureSt)
    {
        if (tint != program.LastTint)
        {
            program.LastTint = tint;
            GpuProgram.SetVec4(program.Tint, tint);
        }
        if (textureSt != program.LastTextureSt)
        {
            program.LastTextureSt = textureSt;
            GpuProgram.SetVec4(program.MainTextureSt, textureSt);
        }
    }

    /// <summary>Bit i set: the shader's keyword i is on, in the material or globally.</summary>
    private static uint KeywordMask(Material material, Rendering.Shader shader)
    {
        var keywords = shader.Keywords;
        uint mask = 0;
        for (int i = 0; i < keywords.Count && i < 32; i++)
        {
            string k = keywords[i];
            if (material.IsKeywordEnabled(k) || ShaderGlobals.IsKeywordEnabled(k)) mask |= 1u << i;
        }
        // The shader's switches follow its keywords.
        if (shader.Switches.Count > 0 && keywords.Count < 32) mask |= shader.SwitchesOn(material) << keywords.Count;
        return mask;
    }

    private void SetBlendState(ShaderBlend blend, int source, int destination)
    {
        if (blend == ShaderBlend.Material && source == 1 && destination == 0) blend = ShaderBlend.Opaque;
        long key = (long)blend | ((long)source << 8) | ((long)destination << 16);
        if (key == _blendKey) return;
        _blendKey = key;
        if (blend == ShaderBlend.Opaque)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            var (color, onto, alpha, ontoAlpha) = blend switch
            {
                // The destination's alpha is kept, so the surface stays opaque under see-through drawing.
                ShaderBlend.Alpha => (Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA),
                ShaderBlend.Additive => (Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE),
                ShaderBlend.Multiply => (Rlgl.DST_COLOR, Rlgl.ZERO, Rlgl.ZERO, Rlgl.ONE),
                ShaderBlend.Premultiplied => (Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA),
                _ => (BlendFactor(source), BlendFactor(destination), Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA),
            };
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendFactorsSeparate(color, onto, alpha, ontoAlpha, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            Rlgl.SetBlendMode(BlendMode.CustomSeparate);
        }
        // Changing the blend mode flushes raylib's own batch, which unbinds every program.
        if (_current is not null) Rlgl.EnableShader(_current.Id);
    }

    /// <summary>The standard blend factor numbers materials use, as GL factors.</summary>
    private static int BlendFactor(int factor) => factor switch
    {
        0 => Rlgl.ZERO,
        1 => Rlgl.ONE,
        2 => Rlgl.DST_COLOR,
        3 => Rlgl.SRC_COLOR,
        4 => Rlgl.ONE_MINUS_DST_COLOR,
        5 => Rlgl.SRC_ALPHA,
        6 => Rlgl.ONE_MINUS_SRC_COLOR,
        7 => Rlgl.DST_ALPHA,
        8 => Rlgl.ONE_MINUS_DST_ALPHA,
        9 => Rlgl.SRC_ALPHA_SATURATE,
        10 => Rlgl.ONE_MINUS_SRC_ALPHA,
        _ => Rlgl.ONE,
    };

    private void SetDepth(bool write, bool test)
    {
        int key = (write ? 1 : 0) | (test ? 2 : 0);
        if (key == _depthKey) return;
        _depthKey = key;
        if (write) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        if (test) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
    }

    private static GpuVertex Vertex(Vector3 position, Vector2 uv, Vector3 normal, uint color) =>
        new() { Position = position, Uv = uv, Normal = normal, Color = color };

    /// <summary>A soft round dot, so particles without a texture are not hard squares.</summary>
    private static Rendering.Texture2D MakeParticleTexture()
    {
        int size = ParticleTextureSize;
        var texture = new Rendering.Texture2D(size, size) { Name = "Default-Particle", Wrap = TextureWrapMode.Clamp };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (c + 0.5f);
                float a = Maths.Clamp01(1f - d);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        texture.Apply();
        return texture;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_statistics.Frames > 0)
        {
            Diagnostics.Log.Info(_statistics.Describe());
            Diagnostics.Log.Info(_statistics.DescribePasses());
        }
        _quads.Dispose();
        _batch.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _programs.Dispose();
    }
}
