using System.Numerics;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Material = Noctaris.Engine.Rendering.Material;
using Mesh = Noctaris.Engine.Rendering.Mesh;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Draws the engine's rendering model into the host's render surface with OpenGL through rlgl: for each
/// camera (in the order the render system hands them over) its viewport, its clear and its sorted list
/// of mesh renderers, text meshes, sprites and lines, with the visible particle systems merged in by
/// queue and distance. Everything goes through one small shader (see <see cref="UnlitProgram"/>).
/// <para>The engine's frame is left-handed; the camera's view matrix already turns it into the clip
/// convention, so the picture is not mirrored, but front faces reach the screen wound clockwise. Back
/// faces are therefore not culled (the depth test hides them on closed meshes), so nothing vanishes
/// whichever way a mesh was wound.</para>
/// <para>Per frame nothing is allocated: meshes and textures are uploaded once and again when their
/// version changes, and quads stream through a reused buffer.</para>
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int ParticleTextureSize = 32;

    private readonly RaylibHost _host;
    private readonly UnlitProgram _program;
    private readonly GpuMeshCache _meshes;
    private readonly GpuTextureCache _textures;
    private readonly QuadBatch _quads;
    private readonly List<ParticleDraw> _particles = new();
    private readonly Material _defaultParticleMaterial;
    private Vector3[] _linePoints = new Vector3[64];
    private float[] _lineLengths = new float[64];
    private RenderSystem? _system;
    private ParticleSimulation? _simulation;
    private ShaderBlend _blend = (ShaderBlend)(-1);
    private Matrix4 _viewProjection;
    private Vector3 _cameraPosition;
    private Vector3 _cameraForward;
    private Vector3 _cameraRight;
    private Vector3 _cameraUp;
    private bool _cameraOrthographic;
    private bool _inFrame;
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
        _program = new UnlitProgram();
        _meshes = new GpuMeshCache(_program);
        _textures = new GpuTextureCache();
        _quads = new QuadBatch(_program);
        _defaultParticleMaterial = new Material(Rendering.Shader.Require(Rendering.Shader.ParticlesAdditive)) { Name = "Default-Particle" };
        _defaultParticleMaterial.MainTexture = MakeParticleTexture();
    }

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Meshes currently held on the GPU.</summary>
    public int UploadedMeshes => _meshes.Count;

    /// <summary>Textures currently held on the GPU.</summary>
    public int UploadedTextures => _textures.Count;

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
        DrawCalls = 0;
        _quads.DrawCalls = 0;

        RL.BeginTextureMode(_host.Surface);
        _inFrame = true;
        // What no camera covers stays black.
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
        RL.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        _program.Begin();
        _blend = (ShaderBlend)(-1);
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
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        var view = drawList.View;
        _viewProjection = drawList.Projection * view;
        var t = camera.Transform;
        _cameraPosition = t.Position;
        _cameraForward = t.Forward;
        _cameraRight = t.Right;
        _cameraUp = t.Up;
        _cameraOrthographic = camera.Orthographic;
        SetCameraUniforms(view);

        var items = drawList.Items;
        int mask = camera.CullingMask;
        int p = 0;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            while (p < _particles.Count && ParticleBefore(_particles[p], item))
            {
                DrawParticles(_particles[p], mask);
                p++;
            }
            DrawItem(item);
        }
        for (; p < _particles.Count; p++) DrawParticles(_particles[p], mask);
        _quads.Flush();
    }

    public void EndFrame(RenderSystem system)
    {
        if (!_inFrame) return;
        _quads.Flush();
        _program.End();
        Rlgl.DisableTexture();
        // Leave raylib's own drawing (the present) the state it expects.
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
        _inFrame = false;
        DrawCalls += _quads.DrawCalls;
        _meshes.EndFrame();
        _textures.EndFrame();
        for (int i = 0; i < _particles.Count; i++) _particles[i] = default;
        _particles.Clear();
    }

    // ---- Cameras ----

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

    private void SetCameraUniforms(in Matrix4 view)
    {
        var env = _system!.EnvironmentView;
        Vector3 lightDir = new(0f, -1f, 0f), lightColor = Vector3.Zero;
        var lights = _system.Lights;
        float best = -1f;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            if (light.Type != LightType.Directional || !light.IsActiveAndEnabled || light.Intensity <= best) continue;
            best = light.Intensity;
            lightDir = Vectors.SafeNormalize(light.Direction);
            var c = light.Color;
            lightColor = new Vector3(c.R, c.G, c.B) * light.Intensity;
        }
        var ambient = env.AmbientLight;
        var fog = env.FogColor;
        _program.SetCamera(view, lightDir, lightColor, new Vector3(ambient.R, ambient.G, ambient.B),
            env.Fog, new Vector3(fog.R, fog.G, fog.B), env.FogStart, env.FogEnd);
    }

    // ---- Items ----

    private void DrawItem(in DrawItem item)
    {
        switch (item.Renderer)
        {
            case MeshRenderer:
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
        ApplyMaterial(material, material.MainTexture, Vector4.One);
        var model = item.LocalToWorld;
        SetTransform(model);
        GpuMeshCache.Draw(gpu, item.SubMesh);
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
        _program.SetTransform(mvp, model, normal);
    }

    /// <summary>Blend, depth writes, texture, tint, texture transform and lighting of a material.</summary>
    private void ApplyMaterial(Material material, Texture? texture, Vector4 tintScale)
    {
        var shader = material.Shader;
        SetBlend(shader.Blend);
        // Bound every time: uploads and sampling changes inside rlgl leave no texture bound.
        uint id = _textures.Resolve(texture);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        Vector4 tint;
        if (shader.HasProperty(Material.ColorProperty)) tint = material.GetVector(Material.ColorProperty);
        // Tint colours are authored around mid-grey: 0.5 leaves the texture as it is.
        else if (shader.HasProperty("_TintColor")) tint = material.GetVector("_TintColor") * 2f;
        else tint = Vector4.One;
        var st = material.GetTextureTransform(Material.MainTextureProperty);
        _program.SetSurface(tint * tintScale, st, shader.IsLit);
    }

    private void SetBlend(ShaderBlend blend)
    {
        if (blend == _blend) return;
        _blend = blend;
        switch (blend)
        {
            case ShaderBlend.Alpha:
                Rlgl.EnableColorBlend();
                // The destination's alpha is kept, so the surface stays opaque under see-through drawing.
                Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                Rlgl.DisableDepthMask();
                break;
            case ShaderBlend.Additive:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE, Rlgl.ZERO, Rlgl.ONE, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                Rlgl.DisableDepthMask();
                break;
            default:
                Rlgl.DisableColorBlend();
                Rlgl.EnableDepthMask();
                break;
        }
        // Changing the blend mode flushes raylib's own batch, which unbinds every program.
        Rlgl.EnableShader(_program.Id);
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
        _quads.Dispose();
        _meshes.Dispose();
        _textures.Dispose();
        _program.Dispose();
    }
}
