using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Particles;
using Noctaris.Engine.Rendering;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.TextAudio;

/// <summary>
/// The stage score at the top of the screen as nine cube digits that count smoothly towards the score and
/// wobble when points are gained. Hidden until the ship's fly-in ends. On a device whose quality option turns
/// pixel scores off it hands over to its <see cref="CubeScoreLow"/> alternative and removes itself.
/// </summary>
public class CubeScore : Behaviour
{
    /// <summary>The animation state that pops with the wobble.</summary>
    public const string PopState = "Cube Points Pop";

    /// <summary>Where the score sits in the stage camera's view: the horizontal centre, 2.8 % below the top.</summary>
    public static readonly Vector2 ViewportPlace = new(0.5f, 0.972f);

    [Setting] public ParticleSystem? ps;
    [Setting] public float Size = 0.001f;
    [Setting] public GameObject? _LowQualityScore;

    public int currently_visible;
    public float set_points;
    public float target_points;
    public float vel;
    public float anim_speed;
    public bool show_me;

    private ClipState? m_PopState;
    private bool m_bPopLooked;
    private Action<int, bool>? _onPoints;
    private Action? _onShow;

    protected override void OnStart()
    {
        var selected = QualityManager._Selected;
        if (selected is not null && !selected._ParticlePixelScore)
        {
            _LowQualityScore?.SetActive(true);
            Destroy(GameObject);
            return;
        }
        if (_LowQualityScore is not null) Destroy(_LowQualityScore);
        PlaceAtTop(Transform);
        show_me = false;
    }

    /// <summary>Puts <paramref name="t"/> at the top centre of the stage camera's view, at its present distance from the camera.</summary>
    internal static void PlaceAtTop(Transform t)
    {
        if (!GameCamera.IsSingletonCreated || GameCamera.singleton.MainCamera is not { } camera) return;
        float depth = Vector3.Distance(t.Position, camera.Transform.Position);
        t.Position = camera.ViewportToWorldPoint(new Vector3(ViewportPlace.X, ViewportPlace.Y, depth));
    }

    protected override void OnEnabled()
    {
        _onPoints ??= onPointsChanged;
        _onShow ??= EvShowScore;
        Stage.OnEventPointsChanged(this, _onPoints);
        Player.OnEventEndAnimFlyIntoStage(this, _onShow);
    }

    protected override void OnDisabled()
    {
        if (_onPoints is not null) Unsubscribe(_onPoints);
        if (_onShow is not null) Unsubscribe(_onShow);
    }

    /// <summary>The ship's fly-in ended: the score shows, from zero.</summary>
    public void EvShowScore()
    {
        Draw(0);
        currently_visible = 0;
        set_points = 0f;
        target_points = 0f;
        show_me = true;
    }

    public void onPointsChanged(int points, bool animate)
    {
        target_points = points;
        if (animate) anim_speed = 6f;
    }

    protected virtual void Draw(int points)
    {
        if (ps is not null) CubeFonts.singleton?.PrintNumber(points, Size, ps);
    }

    protected virtual Transform? WobblePivot => ps?.Transform;

    protected override void OnUpdate()
    {
        if (!show_me) return;
        int p = (int)MathF.Round(set_points, MidpointRounding.ToEven);
        set_points = Maths.SmoothDamp(set_points, target_points, ref vel, 0.5f, Time.DeltaTime);
        if (p != currently_visible)
        {
            Draw(p);
            currently_visible = p;
        }
        float t = Time.SinceStart;
        if (WobblePivot is { } pivot)
        {
            var r1 = Rotations.AngleAxis(6f * MathF.Sin(t * 0.18f * anim_speed), Vector3.UnitX);
            var r2 = Rotations.AngleAxis(3f * MathF.Sin(t * 0.1f * anim_speed), Vector3.UnitZ);
            pivot.LocalRotation = r1 * r2;
        }
        if (PopAnimation is { } pop) pop.NormalizedSpeed = Maths.Lerp(pop.NormalizedSpeed, anim_speed, Time.DeltaTime * 10f);
        anim_speed = Maths.Lerp(anim_speed, 0f, 0.1f);
    }

    private ClipState? PopAnimation
    {
        get
        {
            if (!m_bPopLooked)
            {
                m_bPopLooked = true;
                m_PopState = GetComponent<ClipPlayer>()?.GetState(PopState);
            }
            return m_PopState;
        }
    }
}

/// <summary>
/// The score of <see cref="CubeScore"/> on two plain text meshes (score and shadow) for devices whose quality
/// option turns the cube score off: nine digits with leading zeros in three groups, "000 012 345".
/// </summary>
public class CubeScoreLow : CubeScore
{
    [Setting] public Transform? _RotationPivot;
    [Setting] public TextMesh? _ScoreText;
    [Setting] public TextMesh? _ScoreShadowText;
    [Setting] public Color _ScoreColor = Color.White;
    [Setting] public Color _ScoreShadowColor = Color.Black;

    private readonly char[] m_Digits = new char[11];

    protected override void OnStart()
    {
        if (_ScoreText is not null) _ScoreText.Color = _ScoreColor;
        if (_ScoreShadowText is not null) _ScoreShadowText.Color = _ScoreShadowColor;
        PlaceAtTop(Transform);
        show_me = false;
    }

    protected override Transform? WobblePivot => _RotationPivot;

    protected override void Draw(int points)
    {
        var text = Format(points, m_Digits);
        _ScoreText?.SetText(text);
        _ScoreShadowText?.SetText(text);
    }

    /// <summary>Nine digits with leading zeros in three groups of three ("000 012 345"), written into <paramref name="buffer"/> (11 characters).</summary>
    public static ReadOnlySpan<char> Format(int points, char[] buffer)
    {
        long value = Math.Clamp(points, 0, 999_999_999);
        for (int i = 10; i >= 0; i--)
        {
            if (i == 3 || i == 7)
            {
                buffer[i] = ' ';
                continue;
            }
            buffer[i] = (char)('0' + value % 10);
            value /= 10;
        }
        return buffer.AsSpan(0, 11);
    }
}
