using System.Collections;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Hub;

/// <summary>
/// The trophy's gold sparkle: it takes one half-size picture through <see cref="_Camera"/>, then for about two
/// seconds tries candidate points (the <see cref="_Delaunay"/> pattern repeated over 100-pixel cells of the
/// screen, each tried once, <see cref="TriesPerFrame"/> a frame) and emits one particle of its particle
/// system wherever the picture is bright, <see cref="_Depth"/> in front of the camera. So sparkles show on the bright
/// gold of what the camera sees and nowhere else.
/// <para>The camera only draws on request: it is switched off when the sparkle wakes.</para>
/// </summary>
public class FakeGoldBlinks2 : Behaviour
{
    public const int CellSize = 100;
    public const int TriesPerFrame = 65;
    public const int MaxFrames = 300;
    public const float MaxSeconds = 2f;

    [Setting] public Camera? _Camera;
    [Setting] public Vector2[] _Delaunay = Array.Empty<Vector2>();

    /// <summary>How far in front of the camera the sparkles are placed (beyond its near plane).</summary>
    [Setting] public float _Depth = 1f;

    /// <summary>Stops the running sparkle at its next frame.</summary>
    public bool Abort { get; set; }

    /// <summary>Particles emitted by the last sparkle (read by tests and the developer's look).</summary>
    public int Emitted { get; private set; }

    private Routine? m_Running;

    protected override void OnStart()
    {
        if (_Camera is { } camera && Exists(camera)) camera.Enabled = false;
    }

    /// <summary>Starts the sparkle (a running one starts over).</summary>
    public void EmitBlinks()
    {
        m_Running?.Stop();
        m_Running = StartRoutine(Sparkle());
    }

    private IEnumerator Sparkle()
    {
        Abort = false;
        Emitted = 0;
        var particles = GetComponent<ParticleSystem>();
        yield return null;
        if (_Camera is not { } camera || !Exists(camera) || particles is null) yield break;

        int w = (int)MathF.Round(Screen.Width * 0.5f, MidpointRounding.ToEven);
        int h = (int)MathF.Round(Screen.Height * 0.5f, MidpointRounding.ToEven);
        if (w <= 0 || h <= 0) yield break;
        var target = RenderTexture.GetTemporary(w, h, 16);
        var picture = new Texture2D(w, h);
        var own = camera.TargetTexture;
        camera.TargetTexture = target;
        camera.Render();
        Graphics.ReadPixels(target, picture);
        // The picture is drawn and read in this frame's draw phase.
        yield return null;
        camera.TargetTexture = own;
        RenderTexture.ReleaseTemporary(target);

        var candidates = Candidates(Screen.Width, Screen.Height, _Delaunay);
        float start = Time.SinceStart;
        for (int frame = 0; frame < MaxFrames && candidates.Count > 0 && !Abort; frame++)
        {
            for (int i = 0; i < TriesPerFrame && candidates.Count > 0; i++)
            {
                int pick = GameRandom.Range(0, candidates.Count);
                var c = candidates[pick];
                candidates[pick] = candidates[^1];
                candidates.RemoveAt(candidates.Count - 1);
                int px = Math.Clamp((int)MathF.Round(c.X * 0.5f, MidpointRounding.ToEven), 0, w - 1);
                int py = Math.Clamp((int)MathF.Round(c.Y * 0.5f, MidpointRounding.ToEven), 0, h - 1);
                if (picture.GetPixel(px, py).Grayscale <= 0.5f) continue;
                particles.Emit(new EmitParams { Position = camera.ScreenToWorldPoint(new Vector3(c.X, c.Y, _Depth)) }, 1);
                Emitted++;
            }
            if (Time.SinceStart - start > MaxSeconds) Abort = true;
            yield return null;
        }
        picture.Destroy();
        m_Running = null;
    }

    /// <summary>The pattern repeated over every 100-pixel cell of a screen of this size (x, y in pixels).</summary>
    public static List<Vector2> Candidates(int width, int height, IReadOnlyList<Vector2> pattern)
    {
        int columns = (width + CellSize - 1) / CellSize, rows = (height + CellSize - 1) / CellSize;
        var list = new List<Vector2>(columns * rows * pattern.Count);
        for (int c = 0; c < columns; c++)
            for (int r = 0; r < rows; r++)
                foreach (var p in pattern) list.Add(new Vector2(CellSize * c + p.X, CellSize * r + p.Y));
        return list;
    }
}
