/*
 * Drives the bubble from one clock, m_fTextBubbleTimer, whose value tells whether the bubble is
 * waiting, growing, shown or fading. OnStart calls StartBubble once to draw this human's random
 * times, and OnUpdate then calls UpdateBubble with the nearest ship's position until the rescue.
 * State requests enter through SetState and take effect in SetBubble, either at once or when the
 * countdown in UpdateBubble ends. Collecting the human closes that path: SetBubble then returns
 * early, and the clock is set to 100 so the bubble goes to its fade.
 */
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;

namespace Noctaris.Stages;

/// <summary>
/// The waiting human's life: speech bubbles drawn from a 4 x 4 sprite sheet (rows are remarks, columns are
/// frames played from the right), turning toward the nearest ship, random looks and idle animations.
/// </summary>
public partial class Human
{
    public enum eCollectHumanState
    {
        None = 0,
        Idle = 1,
        Collecting = 2,
        Angry = 3,
        OutOfRange = 4,
    }

    /// <summary>The bubble row (1..4 from the top, 0 hides the bubble) and frame speed of one state.</summary>
    [Serializable]
    public sealed class BubbleAnim
    {
        public eCollectHumanState _State;
        public int _Index;
        /// <summary>
        /// Frames per second; at 5 the four frames loop in 0.8 seconds.
        /// </summary>
        public float _Speed = 5f;
    }

    [Setting] public Transform? TextBubble;
    [Setting] public Vector2 _TextBubbleDelayMinMax = new(4f, 6f);
    [Setting] public Vector2 _TextBubbleVisibilityTimeMinMax = new(4f, 5f);
    [Setting] public Gradient? _TextBubbleFadeOut;
    [Setting] public float _TextBubbleFadeOutSpeed = 1f;
    [Setting] public AnimationCurve? _TextBubbleFadeInScale;
    [Setting] public float _TextBubbleFadeInScaleSpeed = 1f;
    [Setting] public AnimationCurve? _TextBubbleSwitchScale;
    [Setting] public float _TextBubbleSwitchScaleSpeed = 1f;
    [Setting] public BubbleAnim[] _TextBubbleStoryAnim = Array.Empty<BubbleAnim>();
    [Setting] public Vector2 _TextBubbleAgryTimeMinMax = new(8f, 10f);
    [Setting] public Material?[] randomMaterials = Array.Empty<Material?>();
    [Setting] public Renderer? replaceInRenderer;
    [Setting] public Vector2 _TrackingAngularSpdMinMax = new(160f, 180f);
    [Setting] public Vector2 _TrackingSmoothTimeMinMax = new(0.4f, 0.6f);
    [Setting] public string[] _IdleAnimNames = Array.Empty<string>();

    public eCollectHumanState m_State;
    public eCollectHumanState m_NextState;
    public float m_fStateChangeTimer;
    /// <summary>
    /// Seconds on the bubble's clock: up to -1 it waits, from -1 the scale curve runs, and past
    /// m_fTextBubbleVisibilityTime the bubble fades.
    /// </summary>
    public float m_fTextBubbleTimer;
    public float m_fTextBubbleVisibilityTime;
    public float m_fTextBubbleAngryTime;
    public int m_nBubbleStoryAnimIdx;
    public float m_fBubbleStoryAnimFrame;
    public float m_fBubbleStoryAnimSpeed;
    public bool m_bTrackPlayer;
    public float m_fAngularSpeed;
    public float m_fSmoothTime;
    /// <summary>
    /// Degrees per second, kept between frames because the smoothing in Turn continues from it.
    /// </summary>
    public float m_fAngularVelocity;

    private Vector3 m_vTextBubbleStartScale = Vector3.One;
    private AnimationCurve? m_TextBubbleAnim;
    private float m_fTextBubbleAnimSpeed = 1f;
    private Renderer? m_coRendererTextBubble;
    private Material? m_TextBubbleMaterial;
    private ClipPlayer? m_coAnimationHuman;
    private bool m_bBubbleObjectShown = true;

    /// <summary>The bubble quad's renderer, looked up once.</summary>
    public Renderer? CoRendererTextBubble => m_coRendererTextBubble ??= Exists(TextBubble) ? TextBubble.GetComponent<Renderer>() : null;

    /// <summary>The figure's animation player, looked up once.</summary>
    public ClipPlayer? CoAnimationHuman => m_coAnimationHuman ??= Exists(_Human) ? _Human.GetComponent<ClipPlayer>() : null;

    /// <summary>The bubble's own material (a copy per human), or none without a bubble.</summary>
    public Material? TextBubbleMaterial => m_TextBubbleMaterial;

    private static float Range(Vector2 r) => GameRandom.Range(r.X, r.Y);

    private void StartBubble()
    {
        if (randomMaterials.Length > 0 && Exists(replaceInRenderer))
        {
            var m = randomMaterials[GameRandom.Range(0, randomMaterials.Length)];
            // An empty slot in the list leaves the renderer with the material it had.
            if (m is not null) replaceInRenderer.SharedMaterial = m;
        }
        var bubble = CoRendererTextBubble;
        if (bubble?.SharedMaterial is { } shared)
        {
            // UpdateBubble and AnimBubble change colour and texture offset every frame, which on
            // the shared material would show on other bubbles too.
            m_TextBubbleMaterial = new Material(shared) { RenderQueue = 4500 };
            bubble.SharedMaterial = m_TextBubbleMaterial;
        }
        // A delay of 5 starts the clock at -6, so it reaches -1 and shows the bubble after 5
        // seconds.
        m_fTextBubbleTimer = -1f - Range(_TextBubbleDelayMinMax);
        m_fTextBubbleVisibilityTime = Range(_TextBubbleVisibilityTimeMinMax);
        m_fTextBubbleAngryTime = Range(_TextBubbleAgryTimeMinMax);
        if (bubble is not null) bubble.Enabled = false;
        if (Exists(TextBubble)) m_vTextBubbleStartScale = TextBubble.LocalScale;
        m_bTrackPlayer = true;
        // Must follow the clock's setup: at -1 or below SetBubble picks the fade-in curve and
        // keeps the delay, while a clock still at 0 would be reset to -1 and skip the wait.
        SetState(eCollectHumanState.Idle, true);
        m_fAngularSpeed = Range(_TrackingAngularSpdMinMax);
        m_fSmoothTime = Range(_TrackingSmoothTimeMinMax);
    }

    /// <summary>Requests a bubble state; the change waits a moment unless forced.</summary>
    public void SetState(eCollectHumanState state, bool force)
    {
        m_NextState = state;
        // A countdown with 0.1 seconds or more left is kept, so repeated requests can't postpone
        // the switch; the latest requested state wins when it ends.
        if (m_fStateChangeTimer < 0.1f) m_fStateChangeTimer = GameRandom.Range(0.15f, 0.25f);
        if (force) SetBubble(m_NextState);
    }

    /// <summary>Switches the bubble to <paramref name="state"/>'s remark (nothing once the human is collected).</summary>
    public void SetBubble(eCollectHumanState state)
    {
        if (collected) return;
        int index = 0;
        // The last matching entry wins. With no match the index stays 0, which hides the bubble.
        foreach (var a in _TextBubbleStoryAnim)
        {
            if (a is null || a._State != state) continue;
            // Texture rows count from the bottom: _Index 1 gives 3, offset 0.75, the top row;
            // _Index 4 gives 0, the bottom row.
            m_nBubbleStoryAnimIdx = 3 - Math.Clamp(a._Index - 1, 0, 4);
            m_fBubbleStoryAnimSpeed = a._Speed;
            index = a._Index;
        }
        m_fStateChangeTimer = 0.5f;
        m_State = m_NextState;
        // Not yet shown, or more than a second into the fade, the bubble grows in as new; from 0
        // up to there it plays the switch curve. Between -1 and 0 the running curve is left to
        // finish.
        if (m_fTextBubbleTimer <= float.Epsilon - 1f || m_fTextBubbleTimer > m_fTextBubbleVisibilityTime + 1f)
        {
            m_TextBubbleAnim = _TextBubbleFadeInScale;
            m_fTextBubbleAnimSpeed = _TextBubbleFadeInScaleSpeed;
        }
        else if (m_fTextBubbleTimer >= 0f)
        {
            m_TextBubbleAnim = _TextBubbleSwitchScale;
            m_fTextBubbleAnimSpeed = _TextBubbleSwitchScaleSpeed;
        }
        // Restarts the scale curve. A negative clock is left alone, so a state change during the
        // first delay doesn't bring the bubble up early.
        if (m_fTextBubbleTimer >= 0f) m_fTextBubbleTimer = -1f;
        m_bBubbleObjectShown = index != 0;
        if (Exists(TextBubble)) TextBubble.GameObject.SetActive(m_bBubbleObjectShown);
    }

    /// <summary>Advances the bubble's sprite frame: four columns, played from the right.</summary>
    public void AnimBubble()
    {
        m_fBubbleStoryAnimFrame = (m_fBubbleStoryAnimFrame + EngineTime.DeltaTime * m_fBubbleStoryAnimSpeed) % 4f;
        // The remainder keeps the sign of a negative speed, so it is moved back into the range 0
        // to 4.
        if (m_fBubbleStoryAnimFrame < 0f) m_fBubbleStoryAnimFrame += 4f;
        // Frame 0 maps to offset 0.75, the rightmost column, and frame 3 to offset 0.
        int column = Math.Clamp((int)MathF.Floor(m_fBubbleStoryAnimFrame), 0, 4);
        if (m_TextBubbleMaterial is not null)
            m_TextBubbleMaterial.MainTextureOffset = new Vector2((3 - column) * 0.25f, m_nBubbleStoryAnimIdx * 0.25f);
    }

    // Each frame after the rescue steps, with the nearest ship at s and the human on the play plane at p.
    private void UpdateBubble(Vector3 s, Vector3 p)
    {
        float dt = EngineTime.DeltaTime;
        if (m_fStateChangeTimer > 0f)
        {
            m_fStateChangeTimer -= dt;
            // A request taken back before the countdown ends leaves both states equal, so the
            // bubble doesn't restart.
            if (m_fStateChangeTimer <= 0f && m_State != m_NextState) SetBubble(m_NextState);
        }

        // Comes after the switch above, so a clock just reset to -1 passes it now and the new
        // curve starts in the same frame.
        m_fTextBubbleTimer += dt;
        var bubble = CoRendererTextBubble;
        if (m_fTextBubbleTimer > -1f && bubble is not null)
        {
            bubble.Enabled = true;
            // At speed 1 the curve spans clock values -1 to 0; at -0.5 it is read at 0.5.
            float k = m_TextBubbleAnim is null ? 1f : m_TextBubbleAnim.Evaluate(Maths.Clamp01((m_fTextBubbleTimer + 1f) * m_fTextBubbleAnimSpeed));
            if (Exists(TextBubble)) TextBubble.LocalScale = m_vTextBubbleStartScale * k;
        }
        if (m_TextBubbleMaterial is not null)
        {
            if (m_fTextBubbleTimer > m_fTextBubbleVisibilityTime)
            {
                if (bubble is not null) bubble.Enabled = true;
                float t = Maths.Clamp01((m_fTextBubbleTimer - m_fTextBubbleVisibilityTime) * _TextBubbleFadeOutSpeed);
                m_TextBubbleMaterial.Color = _TextBubbleFadeOut?.Evaluate(t) ?? new Color(1f, 1f, 1f, 1f - t);
            }
            else
            {
                // Undoes an earlier fade. At normal time scale the factor clamps to 1 and white
                // returns at once; at time scale 0 the colour holds.
                m_TextBubbleMaterial.Color = Color.Lerp(m_TextBubbleMaterial.Color, Color.White, Maths.Clamp01(20f * EngineTime.TimeScale));
            }
        }
        AnimBubble();
        // With the default times the bubble has faded by now, so it grows in again. The switch
        // resets the clock to -1, which keeps this from firing each frame.
        if (m_fTextBubbleTimer > m_fTextBubbleAngryTime && s.Z + 1f > p.Z) SetState(eCollectHumanState.Angry, true);

        // Turn relies on this check and doesn't test the pivot itself.
        if (m_bTrackPlayer && Exists(_RotationPivot)) Turn(s, p, dt);

        var anim = CoAnimationHuman;
        if (anim is not null && !anim.IsPlaying() && _IdleAnimNames.Length > 0)
            anim.Play(_IdleAnimNames[GameRandom.Range(0, _IdleAnimNames.Length)]);
    }

    // Turns the pivot about the vertical toward the ship; inside a dead zone ahead the turn rate holds.
    private void Turn(Vector3 s, Vector3 p, float dt)
    {
        var pivot = _RotationPivot!;
        // Points from the ship to the human, so the pivot's local +Z is steered away from the
        // ship.
        var d = p - s;
        d.Y = 0f;
        // A ship straight above or below gives no direction, and normalising a zero vector would
        // put NaN into the rotation.
        if (d.LengthSquared() <= 0f) return;
        d = Vector3.Normalize(d);
        var l = Vector3.Transform(d, Quaternion.Inverse(pivot.Rotation));
        l.Y = 0f;
        if (l.LengthSquared() <= 0f) return;
        l = Vector3.Normalize(l);
        // With the target direction behind, X may be near 0 although a half turn is needed, so it
        // becomes a full 1 or -1: (0.1, 0, -0.99) steers with 1.
        if (l.Z < 0f) l.X = l.X >= 0f ? 1f : -1f;
        // Only the velocity passed by reference is used; the returned angle is dropped. An X of
        // 0.3 is about 17 degrees to either side.
        if (l.Z < 0f || MathF.Abs(l.X) > 0.3f)
            Maths.SmoothDampAngle(0f, m_fAngularSpeed * l.X, ref m_fAngularVelocity, m_fSmoothTime, dt);
        // Runs inside the dead zone too, so the pivot coasts on at its held rate until it leaves
        // the zone and is steered again.
        if (MathF.Abs(m_fAngularVelocity) > float.Epsilon)
            pivot.Rotation = Rotations.Euler(0f, m_fAngularVelocity * dt, 0f) * pivot.Rotation;
    }

    // The copy belongs to this human alone; nothing else holds it once the human goes.
    private void DestroyBubbleMaterial() => m_TextBubbleMaterial = null;
}
