using System.Globalization;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;

namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>
/// The bomber mini-game's controller: it flies the camera rig forward at a steady speed, keeps the bomber's
/// health (a life bar) and the score (an eight-digit counter that rolls up to new points), shows points
/// pop-ups, and ends the game: won when every unit of the main wave is destroyed, lost when the health
/// reaches 0. The first result stands: the rig stops, and later damage or results change nothing.
/// </summary>
public partial class BomberGame : Behaviour
{

    /// <summary>The running game.</summary>
    [WorldLocal] public static partial BomberGame? singleton { get; set; }

    /// <summary>The camera enemy bullets aim at.</summary>
    [Setting] public Transform? _Camera;
    /// <summary>The rig the game moves forward.</summary>
    [Setting] public Transform? _CameraMoveRoot;
    /// <summary>The reference point for distances along the way; shaken on damage.</summary>
    [Setting] public Transform? _CameraRoot;
    [Setting] public float _CameraSpeed = 2f;
    [Setting] public GameObject? _PointsPopupPrefab;
    /// <summary>Scaled horizontally by the health.</summary>
    [Setting] public Transform? _LifeBar;
    [Setting] public TextMesh? _Points;
    [Setting] public TextMesh? _WaveLife;
    [Setting] public BomberWave? _MainWave;
    [Setting] public BomberGUI? _GUI;

    public Vector3 m_WorldPosition;
    public float m_Health = 1f;
    public int m_Points;
    public float m_PointsAnim;
    /// <summary>The game has its result (won or lost).</summary>
    public bool m_Finished;

    private Tween m_HealthTween;
    private Tween m_PointsTween;
    private float m_ShakeTimer;
    private Vector3 m_ShakeOrigin;
    private float m_LifeBarStartScale;

    /// <summary>The health, 0..1 in play; writing it moves the life bar there in 0.4 s.</summary>
    public float Health
    {
        get => m_Health;
        set
        {
            m_Health = value;
            m_LifeBarStartScale = _LifeBar?.LocalScale.X ?? 0f;
            m_HealthTween = new Tween(0.4f);
        }
    }

    /// <summary>The score shown; writing it shows it rounded up with at least eight digits.</summary>
    public float PointsAnim
    {
        get => m_PointsAnim;
        set
        {
            m_PointsAnim = value;
            ShowScore((int)MathF.Ceiling(value));
        }
    }

    private void ShowScore(int points)
    {
        if (_Points is not null) _Points.Text = points.ToString("00000000", CultureInfo.InvariantCulture);
    }

    private float m_PointsFrom;

    protected override void OnCreate()
    {
        EngineTime.TargetFrameRate = 60;
        singleton = this;
        PointsAnim = 0f;
        if (_CameraMoveRoot is not null) m_WorldPosition = _CameraMoveRoot.Position;
    }

    protected override void OnStart()
    {
        Health = 1f;
        if (_MainWave is null) return;
        onMainWaveUnitDestroyed(_MainWave.EnemiesNo, _MainWave.EnemiesNo);
        var wave = _MainWave;
        wave.OnOnUnitDestroyedEvent(this, onMainWaveUnitDestroyed);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(singleton, this)) singleton = null;
        EngineTime.Scales.Pop(this);
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (_CameraMoveRoot is not null) _CameraMoveRoot.Position = m_WorldPosition;
        if (!m_Finished) m_WorldPosition.Z += _CameraSpeed * dt;
        // X runs the game ten times faster while held.
        if (Input.GetKey(KeyCode.X)) EngineTime.Scales.Set(this, 10f);
        else EngineTime.Scales.Pop(this);

        if (m_HealthTween.Running && _LifeBar is not null)
        {
            float k = m_HealthTween.Advance(dt);
            float x = Maths.Lerp(m_LifeBarStartScale, Math.Clamp(m_Health, 0f, 1f), k);
            _LifeBar.LocalScale = new Vector3(x, 1f, _LifeBar.LocalScale.Z);
        }
        if (m_PointsTween.Running)
        {
            float k = m_PointsTween.Advance(dt);
            float ease = 1f - MathF.Pow(1f - k, 3f);
            PointsAnim = Maths.Lerp(m_PointsFrom, m_Points, ease);
            // A float does not hold every large score: the settled counter shows the score itself.
            if (!m_PointsTween.Running) ShowScore(m_Points);
        }
        if (m_ShakeTimer > 0f && _CameraRoot is not null)
        {
            m_ShakeTimer -= dt;
            _CameraRoot.LocalPosition = m_ShakeTimer > 0f
                ? m_ShakeOrigin + new Vector3(GameRandom.Range(-0.15f, 0.15f), GameRandom.Range(-0.15f, 0.15f), GameRandom.Range(-0.15f, 0.15f))
                : m_ShakeOrigin;
        }
    }

    /// <summary>Adds to the score; the counter rolls up to it in 1 s.</summary>
    public void AddPoints(int points)
    {
        m_Points += points;
        m_PointsFrom = m_PointsAnim;
        m_PointsTween = new Tween(1f);
    }

    /// <summary>A floating "+points" text at <paramref name="position"/>.</summary>
    public void ShowPoints(Vector3 position, int points)
    {
        if (points < 1 || _PointsPopupPrefab is null) return;
        var go = Instantiate(_PointsPopupPrefab, position, Quaternion.Identity);
        go.GetComponent<Popup>()?.setValue(points, true);
    }

    /// <summary>A hit to the bomber: health falls, the view shakes, and at 0 the game is lost.</summary>
    public void ApplyDamage(float damage)
    {
        if (m_Finished) return;
        Health = Health - damage;
        if (_CameraRoot is not null)
        {
            if (m_ShakeTimer <= 0f) m_ShakeOrigin = _CameraRoot.LocalPosition;
            m_ShakeTimer = 1f;
        }
        if (Health <= 0f)
        {
            m_Finished = true;
            _GUI?.Fail();
        }
    }

    /// <summary>Shows the main wave's units left and in total; the last one destroyed wins the game.</summary>
    public void onMainWaveUnitDestroyed(int left, int total)
    {
        if (_WaveLife is not null) _WaveLife.Text = left.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);
        if (left != 0 || m_Finished) return;
        m_Finished = true;
        _GUI?.Win();
    }

    /// <summary>The distance from <paramref name="a"/> to <paramref name="b"/> along the way.</summary>
    public static float MapDistance(Vector3 a, Vector3 b) => b.Z - a.Z;

    /// <summary>A running fixed-length blend: its phase grows by frame time / duration up to 1.</summary>
    private struct Tween
    {
        private readonly float _duration;
        private float _phase;

        public Tween(float duration)
        {
            _duration = duration;
            _phase = 0f;
            Running = true;
        }

        public bool Running { get; private set; }

        public float Advance(float dt)
        {
            _phase = _duration > 0f ? MathF.Min(1f, _phase + dt / _duration) : 1f;
            if (_phase >= 1f) Running = false;
            return _phase;
        }
    }
}
