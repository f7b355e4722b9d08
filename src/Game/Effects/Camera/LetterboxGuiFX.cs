/*
 * Builds two bar quads once in OnCreate, sized from the GUI camera, and afterwards only moves and
 * toggles them. The fade position m_fTimer is the shared state, which UpdatePosition turns into
 * mirrored heights for the two bars. FadeIn and FadeOut set it together with a signed speed and
 * enable the component; OnUpdate then advances it through LetterboxFade and disables the component
 * at the end. Enable sets an end position directly, without motion.
 */
using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;

namespace Noctaris.Effects;

/// <summary>
/// Cinematic bars drawn by the GUI camera: two quads that slide in from above and below the screen and out
/// again. They move in real time, so they keep their pace in slow motion and during a pause.
/// </summary>
public class LetterboxGuiFX : Behaviour
{
    /// <summary>One bar: its transform and the local position it was last given.</summary>
    public sealed class Margin
    {
        public Margin(Transform transform)
        {
            CoTransform = transform;
            m_vLocalPosition = transform.LocalPosition;
        }

        /// <summary>
        /// Read from the transform once and then changed only by the setter, so a move made
        /// directly on CoTransform is not seen here.
        /// </summary>
        private Vector3 m_vLocalPosition;

        public Transform CoTransform { get; }

        public Vector3 LocalPosition
        {
            get => m_vLocalPosition;
            set
            {
                m_vLocalPosition = value;
                CoTransform.LocalPosition = value;
            }
        }
    }

    [Setting] public Camera? _GuiCamera;
    [Setting] public float _MarginSize = 0.1f;
    [Setting] public Material? _MarginMaterial;
    [Setting] public AnimationCurve? _MarginFadeAnim;
    [Setting] public float _MarginFadeSpeed = 1f;
    [Setting] public bool _ActiveOnStart;
    [Setting] public float _FadeInDelay;

    private float m_fTimer;
    private float m_fFadeSpeed;
    private float m_fScreenSize;
    private float m_fMarginSize;
    private Margin? m_TopMargin;
    private Margin? m_BottomMargin;
    private float m_fPixelHeight;

    public Margin? TopMargin => m_TopMargin;

    public Margin? BottomMargin => m_BottomMargin;

    private GameObject MakeBar(string name)
    {
        var go = new GameObject(name) { Layer = Layers.NameToLayer("GUI") };
        go.Transform.SetParent(Transform, false);
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Quad();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = _MarginMaterial;
        return go;
    }

    protected override void OnCreate()
    {
        var camera = _GuiCamera;
        float size = camera is not null && camera.IsAlive ? camera.OrthographicSize : 5f;
        float aspect = camera is not null && camera.IsAlive ? camera.Aspect : (float)Screen.Width / Math.Max(1, Screen.Height);
        m_fScreenSize = 2f * size;
        m_fPixelHeight = m_fScreenSize / Math.Max(1, ScreenManager.Height);
        // Orthographic size 5, landscape aspect 2 and _MarginSize 0.1 give 10 × 0.1 × 0.5 × 0.5 =
        // 0.25 units for each bar.
        float k = GameSettings.LandscapeLayout ? 1f / aspect : aspect;
        m_fMarginSize = m_fScreenSize * _MarginSize * 0.5f * k;
        var top = MakeBar("Top Margin");
        top.Transform.LocalScale = new Vector3(m_fScreenSize * MathF.Max(aspect, 2f), m_fMarginSize, 1f);
        top.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var bottom = MakeBar("Bottom Margin");
        bottom.Transform.LocalScale = top.Transform.LocalScale;
        bottom.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // Wrapped only after the local positions are set: Margin copies the position when built,
        // and UpdatePosition reuses its X and Z.
        m_TopMargin = new Margin(top.Transform);
        m_BottomMargin = new Margin(bottom.Transform);
        ShowBars(_ActiveOnStart);
        if (_ActiveOnStart)
        {
            m_fTimer = 1f;
            UpdatePosition();
        }
        if (_FadeInDelay > float.Epsilon) Schedule(nameof(FadeIn), _FadeInDelay);
        else Enabled = false;
    }

    private void ShowBars(bool show)
    {
        m_TopMargin?.CoTransform.GameObject.SetActive(show);
        m_BottomMargin?.CoTransform.GameObject.SetActive(show);
    }

    /// <summary>Places the bars for the current fade: on screen with a two-pixel overlap at 1, just outside at 0.</summary>
    public void UpdatePosition()
    {
        if (m_TopMargin is null || m_BottomMargin is null) return;
        // With screen size 10 and bar height 0.25 the centre moves from 5.125 at shape 0 to 4.875
        // at shape 1, plus two pixels in both cases.
        float y = 2f * m_fPixelHeight + m_fScreenSize / 2f + m_fMarginSize / 2f - m_fMarginSize * LetterboxFade.Shape(_MarginFadeAnim, m_fTimer);
        var top = m_TopMargin.LocalPosition;
        m_TopMargin.LocalPosition = new Vector3(top.X, y, top.Z);
        m_BottomMargin.LocalPosition = new Vector3(top.X, -y, top.Z);
    }

    public void FadeIn() => StartFade(0f, _MarginFadeSpeed);

    public void FadeOut() => StartFade(1f, -_MarginFadeSpeed);

    private void StartFade(float timer, float speed)
    {
        m_fTimer = timer;
        m_fFadeSpeed = speed;
        // The bars are placed before they are shown, so they do not appear where the previous fade
        // left them.
        UpdatePosition();
        ShowBars(true);
        Enabled = true;
    }

    /// <summary>Shows both bars fully, or hides them.</summary>
    public void Enable(bool bEnable)
    {
        // The fade speed and Enabled stay as they are, so a fade in progress carries on from this
        // new position.
        m_fTimer = bEnable ? 1f : 0f;
        UpdatePosition();
        ShowBars(bEnable);
    }

    protected override void OnUpdate()
    {
        // Speed is 0 until the first fade starts. Step counts 0 as retracting and would report the
        // end at timer 0, disabling the component while a delayed FadeIn is still pending.
        if (m_fFadeSpeed == 0f) return;
        if (LetterboxFade.Step(ref m_fTimer, m_fFadeSpeed, EngineTime.UnscaledDeltaTime))
        {
            // Retracted bars go away with their fade; bars that came in stay.
            if (m_fFadeSpeed <= 0f) ShowBars(false);
            Enabled = false;
        }
        // Also runs in the frame that ends the fade, so the bars get the clamped end position.
        UpdatePosition();
    }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<LetterboxGuiFX>()
            .Action(nameof(FadeIn), c => c.FadeIn())
            .Action(nameof(FadeOut), c => c.FadeOut());
    }
}
