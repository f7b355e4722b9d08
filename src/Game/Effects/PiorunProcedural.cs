using System.Collections;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;

namespace Noctaris.Effects;

/// <summary>
/// A bundle of jagged lightning bolts from its object to <see cref="Target"/>, with short side branches that
/// grow out of the bolts and are re-rolled one at a time. Each bolt is the straight line bent by coherent
/// noise, shaped along its length by <see cref="DistortionCurve"/>; the noise drifts with time, and the bolts
/// are redrawn in turn (<see cref="FrameSkip"/>). The bolt and branch lines are child objects made when the
/// component is created. Nothing is drawn without a target.
/// </summary>
public class PiorunProcedural : Behaviour
{
    /// <summary>Spacing of the bolts' noise offsets.</summary>
    public const float axisOffset = 4096.0f;

    /// <summary>One bolt.</summary>
    public sealed class Piorun
    {
        public LineRenderer? Renderer;
    }

    /// <summary>One side branch.</summary>
    public sealed class Branch
    {
        public LineRenderer? Renderer;

        /// <summary>Start point, world.</summary>
        public Vector3 Position;

        /// <summary>Unit direction.</summary>
        public Vector3 Direction;

        /// <summary>Index of the parent's vertex where the branch starts.</summary>
        public int Pivot;

        public Piorun? Parent;
    }

    /// <summary>Far end of every bolt.</summary>
    [Setting] public Transform? Target;

    /// <summary>Render layer of the bolt and branch objects.</summary>
    [Setting] public int ObjectLayer;

    /// <summary>Authoring switch; not read while playing.</summary>
    [Setting] public bool EditorUpdates = true;

    /// <summary>Scroll and stretch the shared texture.</summary>
    [Setting] public bool AnimateTexture;

    /// <summary>Bolt vertices per unit of length.</summary>
    [Setting] public float PointsDensity = 2f;

    /// <summary>Frames between two redraws of a bolt's turn (0: every bolt every frame).</summary>
    [Setting] public int FrameSkip = 1;

    [Setting] public int PiorunCount = 4;
    [Setting] public int BranchCount = 8;

    /// <summary>How strongly the bolt is bent along its length (0..1).</summary>
    [Setting] public AnimationCurve? DistortionCurve;

    [Setting] public float DistortionMultiplier;

    /// <summary>Noise frequency, noise units per world unit.</summary>
    [Setting] public float DistortionScale;

    /// <summary>Drift of the noise offsets, noise units per second.</summary>
    [Setting] public float AnimationSpeed;

    /// <summary>Texture scroll, texture widths per second.</summary>
    [Setting] public float TextureAnimationSpeed = -1f;

    /// <summary>Texture repeats per unit of bolt length.</summary>
    [Setting] public float TextureScale;

    [Setting] public AnimationCurve? BranchDistortionCurve;
    [Setting] public float BranchDistortionMultiplier;

    /// <summary>Seconds between two branch re-rolls (real time, so slow motion and pause do not freeze them).</summary>
    [Setting] public float BranchUpdateDelay;

    /// <summary>Random deviation of a branch's direction from the bolt's.</summary>
    [Setting] public float BranchSpread;

    /// <summary>Branch length as a share of the bolt's.</summary>
    [Setting] public float BranchLength;

    /// <summary>Branch start width relative to <see cref="WidthStart"/>.</summary>
    [Setting] public float BranchWidth = 1f;

    [Setting] public Color ColorStart = Color.White;
    [Setting] public Color ColorEnd = new(0f, 0f, 1f, 1f);
    [Setting] public float WidthStart;
    [Setting] public float WidthEnd;

    /// <summary>Shared material of all bolts and branches.</summary>
    [Setting] public Material? Material;

    /// <summary>Vertices per bolt, recomputed every frame.</summary>
    public int points;

    /// <summary>Length from the object to the target, recomputed every frame.</summary>
    public float distance;

    public readonly List<Piorun> pioruns = new();
    public readonly List<Branch> branches = new();

    private Routine? m_BranchRoutine;
    private WaitRealSeconds? m_BranchWait;
    private Vector3[] m_vBuffer = Array.Empty<Vector3>();

    protected override void OnCreate()
    {
        if (pioruns.Count == 0 && branches.Count == 0) Setup();
    }

    /// <summary>Makes the bolt and branch objects anew under this object.</summary>
    public void Setup()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(Transform.GetChild(i).GameObject);
        pioruns.Clear();
        branches.Clear();
        for (int i = 0; i < PiorunCount; i++)
        {
            var line = Line("Piorun", ColorStart, ColorEnd, WidthStart, WidthEnd);
            pioruns.Add(new Piorun { Renderer = line });
        }
        var branchStart = Color.Lerp(ColorStart, ColorEnd, 0.5f);
        for (int i = 0; i < BranchCount; i++)
        {
            var line = Line("Piorun Branch", branchStart, ColorEnd, WidthStart * BranchWidth, 0f);
            branches.Add(new Branch { Renderer = line });
        }
    }

    private LineRenderer Line(string name, Color start, Color end, float widthStart, float widthEnd)
    {
        var go = new GameObject(name) { Layer = ObjectLayer };
        go.Transform.SetParent(Transform, keepWorldPose: false);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.StartColor = start;
        line.EndColor = end;
        line.StartWidth = widthStart;
        line.EndWidth = widthEnd;
        if (Material is not null) line.SharedMaterial = Material;
        return line;
    }

    protected override void OnEnabled()
    {
        UpdateVariables();
        for (int k = 0; k < branches.Count; k++) UpdateBranch(k);
        m_BranchRoutine = StartRoutine(BranchUpdate());
    }

    protected override void OnDisabled()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.SetActive(false);
        StopRoutine(m_BranchRoutine);
        m_BranchRoutine = null;
    }

    /// <summary>The length to the target and the bolt's vertex count.</summary>
    public void UpdateVariables()
    {
        if (!Exists(Target)) return;
        distance = Vector3.Distance(Transform.Position, Target.Position);
        points = (int)MathF.Round(distance * PointsDensity, MidpointRounding.ToEven);
    }

    /// <summary>Gives branch <paramref name="k"/> a new parent bolt, start vertex, width and direction.</summary>
    public void UpdateBranch(int k)
    {
        if (!Exists(Target) || (uint)k >= (uint)branches.Count || pioruns.Count == 0) return;
        var branch = branches[k];
        branch.Parent = pioruns[GameRandom.Range(0, pioruns.Count)];
        int top = (int)MathF.Floor(points * 0.75f);
        branch.Pivot = top > 0 ? GameRandom.Range(0, top) : 0;
        if (branch.Renderer is not null)
        {
            branch.Renderer.StartWidth = points > 0 ? WidthStart * BranchWidth * (points - branch.Pivot) / points : 0f;
            branch.Renderer.EndWidth = 0f;
        }
        var spread = new Vector3(
            GameRandom.Range(-BranchSpread, BranchSpread),
            GameRandom.Range(-BranchSpread, BranchSpread),
            GameRandom.Range(-BranchSpread, BranchSpread));
        branch.Direction = Vectors.SafeNormalize(Target.Position - Transform.Position + spread);
    }

    /// <summary>Which bolt frame <paramref name="frame"/> redraws: -1 for all of them, -2 for none.</summary>
    public static int BoltToRedraw(int frame, int boltCount, int frameSkip)
    {
        if (frameSkip < 1 || boltCount <= 0) return -1;
        int period = frameSkip + 1;
        int c = frame % (boltCount * period);
        return c % period == 0 ? c / period : -2;
    }

    protected override void OnLateUpdate()
    {
        if (!Exists(Target)) return;
        UpdateVariables();
        if (AnimateTexture && pioruns.Count > 0 && pioruns[0].Renderer?.SharedMaterial is { } shared)
        {
            shared.MainTextureScale = new Vector2(TextureScale * distance, 1f);
            shared.MainTextureOffset = new Vector2(EngineTime.SceneTime * TextureAnimationSpeed % 1f, 0f);
        }
        int bolt = BoltToRedraw(EngineTime.FrameCount, pioruns.Count, FrameSkip);
        if (bolt == -1)
        {
            for (int n = 0; n < pioruns.Count; n++) UpdatePiorun(n);
        }
        else if (bolt >= 0)
        {
            UpdatePiorun(bolt);
        }
    }

    /// <summary>Redraws bolt <paramref name="n"/> with its own drifting noise offset.</summary>
    public void UpdatePiorun(int n)
    {
        float a = n * axisOffset + EngineTime.SceneTime * AnimationSpeed;
        float u = (n + 1f) / pioruns.Count;
        var offset = new Vector3(
            a * MathF.Cos(2f * u) * MathF.Sin(u),
            a * MathF.Sin(2f * u) * MathF.Sin(u) - axisOffset,
            a * MathF.Cos(2f * u) - 2f + axisOffset);
        DrawPiorun(pioruns[n], Transform.Position, Target!.Position, 1f, offset);
    }

    /// <summary>Draws one bolt and the branches that grow from it.</summary>
    public void DrawPiorun(Piorun piorun, Vector3 from, Vector3 to, float range, Vector3 offset)
    {
        if (points < 3) points = 3;
        var line = piorun.Renderer;
        if (line is null) return;
        line.GameObject.SetActive(true);
        Fill(line, points, from, to, range, offset, false);

        foreach (var branch in branches)
        {
            if (!ReferenceEquals(branch.Parent, piorun) || branch.Renderer is null) continue;
            branch.Renderer.GameObject.SetActive(true);
            branch.Position = CalculatePointPosition((float)branch.Pivot / (points - 1), from, to, range, offset, false);
            var start = branch.Position;
            var end = start + branch.Direction * (BranchLength * distance);
            int count = Math.Max(3, (int)MathF.Floor(BranchLength * points * 0.8f));
            Fill(branch.Renderer, count, start, end, range, offset, true);
        }
    }

    // Runs every frame for every bolt: a plain loop, no per-call delegate.
    private void Fill(LineRenderer line, int count, Vector3 from, Vector3 to, float range, Vector3 offset, bool isBranch)
    {
        if (m_vBuffer.Length < count) m_vBuffer = new Vector3[count];
        for (int i = 0; i < count; i++) m_vBuffer[i] = CalculatePointPosition((float)i / (count - 1), from, to, range, offset, isBranch);
        line.PositionCount = count;
        line.SetPositions(m_vBuffer.AsSpan(0, count));
    }

    /// <summary>The point at share <paramref name="t"/> of the line, bent by the noise.</summary>
    public Vector3 CalculatePointPosition(float t, Vector3 from, Vector3 to, float range, Vector3 offset, bool isBranch)
    {
        var p = Vector3.Lerp(from, to, t * range);
        var curve = isBranch ? BranchDistortionCurve : DistortionCurve;
        float e = (curve is { Length: > 0 } ? curve.Evaluate(t) : 0f) * (isBranch ? BranchDistortionMultiplier : DistortionMultiplier);
        if (e == 0f) return p;
        float s = DistortionScale;
        return p + e * new Vector3(Noise(p, s, offset.X) - 0.5f, Noise(p, s, offset.Y) - 0.5f, Noise(p, s, offset.Z) - 0.5f);
    }

    private static float Noise(Vector3 p, float s, float o) =>
        Maths.PerlinNoise(p.Z * s + o, Maths.PerlinNoise(p.X * s + o, p.Y * s + o));

    // Branches are re-rolled one at a time, about every BranchUpdateDelay real seconds whatever the time scale:
    // in the pause menu (time scale 0) a wait in game time would never end.
    private IEnumerator BranchUpdate()
    {
        int k = 0;
        while (true)
        {
            if (branches.Count > 0)
            {
                UpdateBranch(k);
                k = (k + 1) % branches.Count;
            }
            // One wait object for as long as the delay holds: a new one every re-roll would be garbage.
            if (m_BranchWait is null || m_BranchWait.Seconds != BranchUpdateDelay) m_BranchWait = new WaitRealSeconds(BranchUpdateDelay);
            yield return m_BranchWait;
        }
    }
}
