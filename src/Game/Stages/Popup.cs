using System.Globalization;
using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;

namespace Noctaris.Stages;

using Noctaris.TextAudio;

/// <summary>
/// The floating "+N" shown where points or stars were gained. It shows the number as cube-pixel text (when
/// the quality option asks for pixel scores, or without a quality option) or as plain text meshes, drifts
/// away from where it appeared while slowing down, wobbles (cube look) or fades out over its last second
/// (plain look), and hands itself back to the pools after its lifetime.
/// </summary>
public class Popup : Behaviour
{
    /// <summary>The clip that animates the pop-up.</summary>
    public const string ClipName = "StarBonus";

    /// <summary>Speed of the drift when the pop-up appears, in world units per second.</summary>
    public const float StartSpeed = 1.6f;

    /// <summary>Drift velocity in world units per second; y is always 0.</summary>
    public Vector3 velocity;

    /// <summary>Lifetime in seconds.</summary>
    [Setting] public float LifeTime = 1.5f;

    /// <summary>The cube-pixel text.</summary>
    [Setting] public CubeText? Text;

    /// <summary>The plain texts (all show the same number; entries may be empty).</summary>
    [Setting] public TextMesh?[] SimpleText = Array.Empty<TextMesh?>();

    /// <summary>Wobble the cube text.</summary>
    [Setting] public bool _Animate;

    /// <summary>Time left.</summary>
    public float ttl;

    /// <summary>The plain texts' colours at creation.</summary>
    public Color[] org_color = Array.Empty<Color>();

    private Transform? m_COTransform;
    private bool m_bUse3D = true;
    private float m_fPhaseStart;
    private ClipPlayer? m_coAnimation;
    private bool m_bAnimationLooked;
    private int m_nValue;
    private TextMesh? m_FallbackText;

    /// <summary>The number shown.</summary>
    public int Value => m_nValue;

    /// <summary>The cube-text look is in use (fixed at creation).</summary>
    public bool Use3D => m_bUse3D;

    /// <summary>The object's animation component, looked up once.</summary>
    public ClipPlayer? CoAnimation
    {
        get
        {
            if (!m_bAnimationLooked)
            {
                m_coAnimation = GameObject.GetComponentInChildren<ClipPlayer>(includeInactive: true);
                m_bAnimationLooked = true;
            }
            return m_coAnimation;
        }
    }

    /// <summary>
    /// Shows "+" and <paramref name="points"/> on the cube text (cube look) or on every plain text; with
    /// <paramref name="resetAnimation"/> the "StarBonus" clip jumps to a random point.
    /// </summary>
    public void setValue(int points, bool resetAnimation)
    {
        m_nValue = points;
        string text = "+" + points.ToString(CultureInfo.InvariantCulture);
        bool shown = false;
        if (m_bUse3D && Exists(Text))
        {
            Text.Generate(text);
            shown = true;
        }
        else if (!m_bUse3D)
        {
            for (int i = 0; i < SimpleText.Length; i++)
            {
                var t = SimpleText[i];
                if (!Exists(t)) continue;
                t.Text = text;
                shown = true;
            }
        }
        if (!shown)
        {
            // A template without its text fields set shows the number on its first text mesh.
            m_FallbackText ??= GameObject.GetComponentInChildren<TextMesh>(includeInactive: true);
            if (m_FallbackText is not null) m_FallbackText.Text = text;
        }
        if (!resetAnimation) return;
        var state = CoAnimation?.GetState(ClipName);
        if (state is not null) state.NormalizedTime = GameRandom.Value;
    }

    /// <summary>Restarts the lifetime.</summary>
    public void ResetTtl() => ttl = LifeTime;

    protected override void OnCreate()
    {
        var selected = QualityManager._Selected;
        if (QualityManager.IsSingletonCreated && selected is not null) m_bUse3D = selected.ParticlePixelScore;
        m_COTransform = Transform;
        if (m_bUse3D)
        {
            m_fPhaseStart = GameRandom.Range(0f, 50f);
            if (Exists(Text)) Text.GameObject.SetActive(true);
            for (int i = 0; i < SimpleText.Length; i++)
                if (Exists(SimpleText[i])) SimpleText[i]!.GameObject.SetActive(false);
        }
        else
        {
            if (Exists(Text)) Text.GameObject.SetActive(false);
            org_color = new Color[SimpleText.Length];
            for (int i = 0; i < SimpleText.Length; i++)
            {
                var t = SimpleText[i];
                if (!Exists(t)) continue;
                t.GameObject.SetActive(true);
                org_color[i] = t.Color;
            }
        }
    }

    protected override void OnEnabled()
    {
        var v = GameRandom.OnUnitSphere * StartSpeed;
        velocity = new Vector3(v.X, 0f, v.Z);
        ttl = LifeTime;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        var own = m_COTransform ??= Transform;
        var p = own.Position + velocity * dt;
        ttl -= dt;

        if (m_bUse3D && _Animate && Exists(Text))
        {
            // The pop-up itself stays put: the text sits one frame's drift away and wobbles.
            float w = 16f * MathF.Sin(2f * (m_fPhaseStart + Time.SinceStart));
            Text.CoTransform.Position = p;
            Text.CoTransform.Rotation = Rotations.Euler(-w, 180f, w);
        }
        else
        {
            own.Position = p;
            if (ttl < 1f && !m_bUse3D)
            {
                float alpha = MathF.Max(ttl, 0f);
                for (int i = 0; i < SimpleText.Length && i < org_color.Length; i++)
                {
                    var t = SimpleText[i];
                    if (!Exists(t)) continue;
                    var c = org_color[i];
                    t.Color = new Color(c.R, c.G, c.B, alpha);
                }
            }
        }

        if (ttl <= 0f) PoolManager.Remove(GameObject, 0f);

        velocity *= 0.96f;

        var stage = Stage.singleton;
        if (Exists(stage) && stage._BonusStage && GameCamera.IsSingletonCreated)
            own.Rotation = GameCamera.singleton.Rotation;
    }
}
