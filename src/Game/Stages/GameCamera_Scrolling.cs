using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Rendering;
using EngineScreen = Noctaris.Engine.Rendering.Screen;
using Plane = Noctaris.Engine.Plane;
using Ray = Noctaris.Engine.Ray;

namespace Noctaris.Stages;

using Noctaris.Players;

/// <summary>
/// The stage camera of the vertical-scrolling stages. Every frame of play it moves the rig forward along
/// world +z at the scroll speed and slides it sideways after the ship within the level width. The speed
/// ramps along <see cref="_ScrollSpeedChange"/> at the end of the intro flight, at the start of play and at
/// game over or completion, is multiplied by the difficulty's scroll multiplier and can carry a smoothed
/// speed-up.
/// <para>It also keeps the geometry the stage tests visibility against: four frustum planes and two wide
/// (edge) planes taken once at creation, a play box that moves with the rig, and the top and bottom
/// view-edge planes the map culling uses. Instead of moving the planes, the tests move the point back by
/// the distance scrolled since creation. The set-up needs a main camera looking down the stage steeply
/// enough that its side planes face x and its top and bottom planes face z.</para>
/// </summary>
public partial class GameCamera_Scrolling : GameCamera
{
    /// <summary>The camera has started: its rig, which the friends' wrecks ride with.</summary>
    [WorldLocal] public static partial event Action<Transform>? EventRigStarted;

    /// <summary>Each frame of play: the distance the rig moved forward.</summary>
    [WorldLocal] public static partial event Action<float>? EventScrolled;

    /// <summary>The stage's cruise scroll speed in world units per second, before the difficulty multiplier.</summary>
    [Setting] public float Speed = 2f;

    [Setting] public float _IntroStartSpeed = 4f;
    [Setting] public float _IntroSmoothTime = 3f;
    [Setting] public float _StageStartSpeed = 4f;
    [Setting] public float _StageStartSmoothTime = 3f;

    /// <summary>The speed the camera ramps to at game over and at completion.</summary>
    [Setting] public float _GameOverSpeed;

    [Setting] public float _GameOverSmoothTime = 1f;

    /// <summary>Ramp shape: normalised ramp time 0..1 to the blend from the ramp's start speed to its target (linear when missing).</summary>
    [Setting] public AnimationCurve? _ScrollSpeedChange;

    [Setting] public float _SpeedUpSmoothTime = 0.25f;

    /// <summary>Edge closeness (0 at the screen centre, 1 at an edge) at which the sideways follow starts to quicken.</summary>
    [Setting] public float _HScrollMinMargin = 0.25f;

    /// <summary>Edge closeness at which the sideways follow is quickest.</summary>
    [Setting] public float _HScrollMaxMargin = 1f;

    [Setting] public float _HScrollMinSmoothTime = 0.15f;
    [Setting] public float _HScrollMaxSmoothTime = 0.4f;

    /// <summary>Play-box centre relative to the rig (z recomputed at creation).</summary>
    [Setting] public Vector3 offset = new(0f, 0f, 2f);

    /// <summary>Play-box half size (z recomputed at creation).</summary>
    [Setting] public Vector3 range = new(7.5f, 2.5f, 6f);

    /// <summary>Half width of the rig's sideways travel; narrowed on tall screens at creation.</summary>
    [Setting] public float LevelWidth = 1f;

    /// <summary>Clouds spawned under the rig at creation (optional).</summary>
    [Setting] public GameObject? _StartClouds;

    [Setting] public Vector3 _StartCloudsOffset;

    public Plane[]? frustrumPlanes;
    public Plane[]? wideFrustrumPlanes;
    protected Plane m_FrustrumUpPlane;
    protected Plane m_FrustrumDownPlane;
    public float frustrumOffset;
    protected float m_fCurrentSpeed;
    protected float m_fSpeedMultiplier = 1f;
    protected float m_fScrollSpeedUp;
    protected float m_fTargetScrollSpeedUp;
    protected float m_fSpeedUpAccel;
    protected float m_fTargetSpeed;
    protected float m_fSmoothTime = 1f;
    protected float m_fSmoothTimeLerping = 1f;
    protected float m_fSmoothSpeedAtStart;
    protected Vector3 m_vBoxMin;
    protected Vector3 m_vBoxMax;
    protected Bounds m_CameraBounds;
    protected Vector3 m_vPrzyklejonaPosition;
    protected float m_fHorizontalScrollVelocity;
    protected GameObject? m_WaveDir;
    protected GameObject? m_BackgroundDir;
    protected GameObject? m_TerrainDir;
    protected float m_fFastPosStep = 1f;
    protected int m_nFastPos = -100;
    private readonly Plane[] m_vPlanes = new Plane[6];

    // ---- Answers ----

    /// <summary>The speed the rig advances at: the current speed times the difficulty's multiplier, plus the speed-up.</summary>
    public float CurrentSpeed => m_fCurrentSpeed * m_fSpeedMultiplier + m_fScrollSpeedUp;

    public Plane FrustrumUpPlane => m_FrustrumUpPlane;

    public Plane FrustrumDownPlane => m_FrustrumDownPlane;

    public Bounds CameraBounds => m_CameraBounds;

    /// <summary>The ramp's target speed.</summary>
    public float TargetSpeed => m_fTargetSpeed;

    /// <summary>The difficulty's scroll multiplier in force.</summary>
    public float SpeedMultiplier => m_fSpeedMultiplier;

    public Vector3 BoxMin => m_vBoxMin;

    public Vector3 BoxMax => m_vBoxMax;

    public override int FastPos => m_nFastPos;

    public override Vector3 PositionPrzyklejona => m_vPrzyklejonaPosition;

    /// <summary>The target speed-up; the speed-up itself moves towards it.</summary>
    public override float ScrollSpeedUp
    {
        get => m_fTargetScrollSpeedUp;
        set => m_fTargetScrollSpeedUp = value;
    }

    /// <summary>The nearest whole fast position to a distance (halves go to the even one).</summary>
    public override int DistanceToFastPos(float distance) => (int)MathF.Round(m_fFastPosStep * distance);

    /// <summary>Inside both edge planes (as taken at creation) and within the play box's width.</summary>
    public override bool IsVisible(Vector3 point)
    {
        var planes = wideFrustrumPlanes;
        if (planes is null) return false;
        var p = Shifted(point);
        for (int i = 0; i < planes.Length; i++)
            if (planes[i].GetDistanceToPoint(p) < 0f) return false;
        return m_vBoxMin.X <= point.X && point.X <= m_vBoxMax.X;
    }

    /// <summary>Within <paramref name="radius"/> of the inside of the four planes, or of the two edge planes when <paramref name="wide"/>.</summary>
    public override bool IsInsideFrustrum(Vector3 point, float radius, bool wide)
    {
        if (frustrumPlanes is null || wideFrustrumPlanes is null) return false;
        var planes = wide ? wideFrustrumPlanes : frustrumPlanes;
        var p = Shifted(point);
        for (int i = 0; i < planes.Length; i++)
            if (planes[i].GetDistanceToPoint(p) < -radius) return false;
        return true;
    }

    /// <summary>Inside the play box's depth and width (height ignored).</summary>
    public override bool IsInsideBox(Vector3 point) =>
        m_vBoxMin.Z <= point.Z && point.Z <= m_vBoxMax.Z && m_vBoxMin.X <= point.X && point.X <= m_vBoxMax.X;

    /// <summary>Inside the play box grown by <paramref name="radius"/>, and by <paramref name="fOffset"/> more at the top.</summary>
    public override bool IsInsideBox(Vector3 point, float radius, float fOffset) =>
        m_vBoxMin.Z - radius <= point.Z && point.Z <= m_vBoxMax.Z + radius + fOffset
        && m_vBoxMin.X - radius <= point.X && point.X <= m_vBoxMax.X + radius;

    /// <summary>Below the play box by more than <paramref name="radius"/>.</summary>
    public override bool IsBehindPlayer(Vector3 point, float radius) => point.Z < m_vBoxMin.Z - radius;

    /// <summary>A pop-up's velocity bounced off the left, right and bottom screen margins (the top is not tested).</summary>
    public override Vector3 FixPopupVelocity(Vector3 position, Vector3 velocity, float margin)
    {
        var cam = m_coRaycastCamera;
        if (!Exists(cam)) return velocity;
        var s = cam.WorldToScreenPoint(position);
        float w = m_vScreenSize.X, h = m_vScreenSize.Y;
        if ((velocity.X < 0f && s.X <= w * margin) || (velocity.X > 0f && s.X >= (1f - margin) * w)) velocity.X = -velocity.X;
        if (velocity.Z < 0f && s.Y <= h * margin) velocity.Z = -velocity.Z;
        return velocity;
    }

    // Timed sequences change the scroll speed by name; only these receivers are reachable that way.
    protected override void DeclareMembers(Noctaris.Engine.Members.MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<GameCamera_Scrolling>()
            .ActionFloats(nameof(SetScrollSpeed), (c, p) => c.SetScrollSpeed(p))
            .ActionFloat(nameof(AddScrollSpeed), (c, v) => c.AddScrollSpeed(v));
    }

    // ---- Speeds ----

    /// <summary>Starts a ramp from the current speed to <paramref name="speed"/> over <paramref name="smoothTime"/> seconds.</summary>
    public void SetScrollSpeed(float speed, float smoothTime)
    {
        m_fTargetSpeed = speed;
        m_fSmoothTime = smoothTime;
        m_fSmoothTimeLerping = 0f;
        m_fSmoothSpeedAtStart = m_fCurrentSpeed;
    }

    /// <summary>The two-value form timed sequences use: speed, then ramp time.</summary>
    public void SetScrollSpeed(float[] param)
    {
        if (param is null || param.Length < 2) return;
        SetScrollSpeed(param[0], param[1]);
    }

    /// <summary>Changes the target speed, kept within 0..2; no new ramp starts.</summary>
    public void AddScrollSpeed(float add) => m_fTargetSpeed = Maths.Clamp(m_fTargetSpeed + add, 0f, 2f);

    /// <summary>Play begins: a ramp from the start speed to the cruise speed (not in the intro), and the difficulty's multiplier.</summary>
    public override void EvStartGame()
    {
        if (!Stage._IntroStage && _StageStartSmoothTime > 0.1f)
        {
            m_fSmoothTime = _StageStartSmoothTime;
            m_fCurrentSpeed = m_fSmoothSpeedAtStart = _StageStartSpeed;
            m_fSmoothTimeLerping = 0f;
        }
        var data = GlobalGameData.singleton;
        m_fSpeedMultiplier = data is not null ? data.GetDifficultyLevel(GameSettings.m_eSelectedDifficulty).scrollMultiplier : 1f;
        Enabled = true;
    }

    /// <summary>The intro flight ended: a ramp from the intro start speed, and the stage runs.</summary>
    public void EvIntroFlightFinished()
    {
        m_fCurrentSpeed = m_fSmoothSpeedAtStart = _IntroStartSpeed;
        m_fSmoothTime = _IntroSmoothTime;
        m_fSmoothTimeLerping = 0f;
        var stage = Stage.singleton;
        if (Exists(stage)) stage.Enabled = true;
    }

    /// <summary>Game over or completion: the speed-up goes and the camera slows to the game-over speed.</summary>
    public override void EvGameOver()
    {
        base.EvGameOver();
        m_fTargetScrollSpeedUp = 0f;
        SetScrollSpeed(_GameOverSpeed, _GameOverSmoothTime);
    }

    // ---- Scene roots ----

    /// <summary>The base's switch, then the "Wave", "Bkg" and "Terrain" roots with the scene objects.</summary>
    public override void EnableCameras(bool bEnable, bool bSceneObjects, bool bCutscene)
    {
        base.EnableCameras(bEnable, bSceneObjects, bCutscene);
        if (!bSceneObjects) return;
        if (Exists(m_WaveDir)) m_WaveDir.SetActive(bEnable);
        if (!bCutscene && Exists(m_BackgroundDir)) m_BackgroundDir.SetActive(bEnable);
        if (!bCutscene && !GameSettings.IsSelectedTournamentStage && Exists(m_TerrainDir)) m_TerrainDir.SetActive(bEnable);
    }

    /// <summary>The rig goes, and with it the "Wave", "Bkg" and "Terrain" roots.</summary>
    public override void CleanupScene()
    {
        base.CleanupScene();
        if (Exists(m_WaveDir)) Destroy(m_WaveDir);
        if (Exists(m_BackgroundDir)) Destroy(m_BackgroundDir);
        if (Exists(m_TerrainDir)) Destroy(m_TerrainDir);
    }

    // ---- Geometry ----

    /// <summary>
    /// Recomputes the top and bottom view-edge planes through <paramref name="vCameraPosition"/> (each one unit
    /// outside the view, normals into it) and the visible main plane's z range relative to the rig.
    /// </summary>
    public void UpdateFrustrum(Vector3 vCameraPosition)
    {
        var cam = _MainCamera;
        if (!Exists(cam)) return;
        float h = cam.FieldOfView * 0.5f * ScreenManager.AspectMultiplier;
        var r = cam.Transform.Rotation;
        var nTop = Vector3.Transform(Vector3.Transform(-Vector3.UnitY, Rotations.Euler(-h, 0f, 0f)), r);
        var nBottom = Vector3.Transform(Vector3.Transform(Vector3.UnitY, Rotations.Euler(h, 0f, 0f)), r);
        m_FrustrumUpPlane = new Plane(nTop, vCameraPosition - nTop);
        m_FrustrumDownPlane = new Plane(nBottom, vCameraPosition - nBottom);

        var local = cam.Transform.LocalPosition;
        if (new Plane(nTop, local).Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out float far)) m_vMainPlaneMinMaxZ.Y = far;
        if (new Plane(nBottom, local).Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out float near)) m_vMainPlaneMinMaxZ.X = -near;
    }

    /// <summary>The level width fitted to the screen: the stage's value on 3:4, 1.8 on 9:16 and narrower.</summary>
    internal static float FitLevelWidth(float levelWidth, float screenAspect)
    {
        float a = 0.75f / screenAspect;
        return Maths.Lerp(levelWidth, 1.8f, Maths.InverseLerp(1f, 2.37f, a * a * a));
    }

    /// <summary>The sideways smoothing time for a ship at viewport x <paramref name="viewportX"/>.</summary>
    internal float HorizontalSmoothTime(float viewportX)
    {
        float e = Maths.Clamp01(MathF.Abs(viewportX - 0.5f) * 2f);
        float k = Maths.Clamp01(Maths.InverseLerp(_HScrollMinMargin, _HScrollMaxMargin, e));
        return Maths.Lerp(_HScrollMaxSmoothTime, _HScrollMinSmoothTime, k);
    }

    /// <summary>The point moved back by the distance scrolled since the planes were taken.</summary>
    private Vector3 Shifted(Vector3 point) => new(point.X, point.Y, point.Z - (CoTransform.Position.Z - frustrumOffset));

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;

        m_fFastPosStep = 1f;
        m_nFastPos = -100;
        var scene = GameObject.Scene;
        m_WaveDir = Stage.FindSceneRoot(scene, "Wave", switchedOnOnly: true);
        m_BackgroundDir = Stage.FindSceneRoot(scene, "Bkg", switchedOnOnly: true);
        m_TerrainDir = Stage.FindSceneRoot(scene, "Terrain", switchedOnOnly: true);
        m_fTargetSpeed = m_fCurrentSpeed = Speed;

        LevelWidth = FitLevelWidth(LevelWidth, (float)EngineScreen.Width / EngineScreen.Height);

        var rig = CoTransform;
        if (Exists(_MainCamera)) TakeFrustumPlanes(_MainCamera, rig);

        Intro.OnEventIntroFlightFinished(this, EvIntroFlightFinished);

        if (Exists(_StartClouds))
        {
            var clouds = Instantiate(_StartClouds);
            clouds.Transform.SetParent(rig, keepWorldPose: false);
            clouds.Transform.LocalPosition = new Vector3(_StartCloudsOffset.X, _StartCloudsOffset.Y, _StartCloudsOffset.Z + m_vCameraOffset.Z);
            clouds.Transform.Rotation = Quaternion.Identity;
        }

        var main = Camera.Main ?? _MainCamera;
        if (Exists(main))
        {
            var m = Matrix4.Rotate(Rotations.Euler(90f, 0f, 0f) * Quaternion.Inverse(main.Transform.Rotation)
                                   * Rotations.Euler(main.FieldOfView * 0.5f, 0f, 0f));
            m_fFastPosAlpha = m.m21;
        }

        var p = rig.Position;
        UpdatePlayBox(p);
        m_CameraBounds = new Bounds(new Vector3(0f, p.Y, p.Z), 2f * new Vector3(1.2f * range.X, 40f, 1.2f * range.Z));

        if (Exists(_MainCamera))
        {
            var cameraPosition = _MainCamera.Transform.Position;
            CameraPosition = cameraPosition;
            // Until the first played frame both edge planes sit near z -1000: nothing ahead of that is
            // inside the top edge, everything is inside the bottom edge.
            UpdateFrustrum(new Vector3(cameraPosition.X, cameraPosition.Y, -1000f));
        }
    }

    protected override void SingletonStart()
    {
        base.SingletonStart();
        // The friends' wrecks ride with the camera, so every stage has them without scene work.
        S.EventRigStarted?.Invoke(CoTransform);
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        var cam = _MainCamera;
        if (!Exists(cam)) return;
        float dt = EngineTime.DeltaTime;
        var rig = CoTransform;
        var ship = Player.singleton;
        bool hasShip = Exists(ship);

        // Follow point: the ship's x, drawn halfway towards its steering target while the game runs.
        float c = 0.5f;
        if (hasShip)
        {
            var shipPos = ship!.Position;
            float sx = shipPos.X;
            if (dt > 0.01f && !m_bGameOver)
            {
                float toward = (rig.Position.X + sx + ship.m_vMoveTarget.X + ship.m_vMoveTargetOffset.X) * 0.5f;
                sx = Maths.Lerp(sx, toward, Maths.Clamp01(EngineTime.TimeScale));
            }
            c = cam.WorldToViewportPoint(new Vector3(sx, shipPos.Y, shipPos.Z)).X;
        }

        UpdateFrustrum(cam.Transform.Position);

        var stage = Stage.singleton;
        bool started = Exists(stage) && stage.isStarted();
        if (!started || (m_bBonusStage && hasShip && ship!.IsFlyingInto))
        {
            m_nFastPos = DistanceToFastPos(rig.Position.Z);
            if (Exists(stage) && stage.isGameOver()) m_vPrzyklejonaPosition += new Vector3(0f, 0f, dt * CurrentSpeed);
            var lp = rig.LocalPosition;
            lp.X = Maths.Lerp(-LevelWidth, LevelWidth, c) * (hasShip ? ship!.FlyingIntoNormalizedTime : 1f);
            rig.LocalPosition = lp;
            return;
        }

        // Playing: advance at the speed of the previous frame, then follow sideways and ramp.
        rig.Position += new Vector3(0f, 0f, dt * CurrentSpeed);
        m_vPrzyklejonaPosition = rig.Position;
        m_nFastPos = DistanceToFastPos(rig.Position.Z);
        S.EventScrolled?.Invoke(dt * CurrentSpeed);
        m_vScrollSpeed = new Vector3(0f, 0f, m_fCurrentSpeed * m_fSpeedMultiplier);

        float target = Maths.Lerp(-LevelWidth, LevelWidth, c);
        var local = rig.LocalPosition;
        local.X = Maths.SmoothDamp(local.X, target, ref m_fHorizontalScrollVelocity, HorizontalSmoothTime(c), dt);
        rig.LocalPosition = local;

        if (m_fSmoothTime > 0.1f)
        {
            float t = Maths.Clamp01(m_fSmoothTimeLerping / m_fSmoothTime);
            float blend = _ScrollSpeedChange is { Length: > 0 } curve ? curve.Evaluate(t) : t;
            m_fCurrentSpeed = Maths.Lerp(m_fSmoothSpeedAtStart, m_fTargetSpeed, blend);
            m_fSmoothTimeLerping += dt;
        }
        else
        {
            m_fCurrentSpeed = m_fTargetSpeed;
        }

        m_fScrollSpeedUp = Maths.SmoothDamp(m_fScrollSpeedUp, m_fTargetScrollSpeedUp, ref m_fSpeedUpAccel, _SpeedUpSmoothTime, dt);

        var p = rig.Position;
        UpdatePlayBox(p);
        m_CameraBounds.Center = new Vector3(0f, p.Y, p.Z) + offset;
        m_qInverseRotation = Quaternion.Inverse(rig.Rotation);
        CameraPosition = cam.Transform.Position;
    }

    /// <summary>
    /// Takes the frustum planes once, in the engine's order (left, right, bottom, top, near, far; normals
    /// into the view): the first four facing z or x go to <see cref="frustrumPlanes"/> (the side ones moved
    /// one unit outward), the first two facing z also to <see cref="wideFrustrumPlanes"/>. Then the play
    /// box's depth is set between the two edge planes along the line x = 0, y = 0.
    /// </summary>
    private void TakeFrustumPlanes(Camera cam, Transform rig)
    {
        cam.CalculateFrustumPlanes(m_vPlanes);
        frustrumPlanes = new Plane[4];
        wideFrustrumPlanes = new Plane[2];
        int k = 0, j = 0;
        for (int i = 0; i < m_vPlanes.Length; i++)
        {
            var plane = m_vPlanes[i];
            if (k <= 3 && MathF.Abs(Vector3.Dot(plane.Normal, Vector3.UnitZ)) > 0.5f)
            {
                frustrumPlanes[k++] = plane;
                if (j <= 1) wideFrustrumPlanes[j++] = plane;
            }
            else if (k <= 3 && MathF.Abs(Vector3.Dot(plane.Normal, Vector3.UnitX)) > 0.5f)
            {
                plane.Distance += 1f;
                frustrumPlanes[k++] = plane;
            }
        }

        var ray = new Ray(new Vector3(0f, 0f, -100f), Vector3.UnitZ);
        wideFrustrumPlanes[0].Raycast(ray, out float e0);
        wideFrustrumPlanes[1].Raycast(ray, out float e1);
        range.Z = (e1 - e0) * 0.5f;
        float mid = e0 + range.Z - 100f;
        offset.Z = mid - rig.Position.Z;
        frustrumOffset = rig.Position.Z;
    }

    private void UpdatePlayBox(Vector3 p)
    {
        var centre = new Vector3(0f, p.Y, p.Z);
        m_vBoxMin = centre + offset - range;
        m_vBoxMax = centre + offset + range;
    }
}
