using Noctaris.Core;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Rendering;
using Noctaris.UI;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Stages;

using Noctaris.Effects;

/// <summary>
/// Base of the stage camera: the component on a stage scene's camera rig, under which hang the main render
/// camera and the pivot that carries the player's ship. Play happens on the main plane y = 0; the camera is
/// above it, looking down and forward. The base offers the geometry the stage places things with:
/// projection onto the main plane along the line of sight, clamping to the visible screen, and visibility
/// tests whose base answers say that everything is visible (the scrolling camera answers for real). At
/// creation it fits the main camera to the screen's aspect; it follows the stage's events to start with
/// play, to reset time at game over and completion, to switch the cameras off on quitting and to remove the
/// rig at cleanup. <c>TSingleton&lt;GameCamera&gt;.singleton</c> is the current stage camera, whatever its kind.
/// </summary>
public partial class GameCamera : TSingleton<GameCamera>
{
    /// <summary>The aspect offset used on screens wider than the reference: the formula's value at 9:16.</summary>
    public static readonly Vector3 WideScreenCameraOffset = new(0f, 1.6666669f, -0.50000006f);

    /// <summary>The stage's main render camera.</summary>
    [Setting] public Camera? _MainCamera;

    /// <summary>The pivot that carries the ship; the rig itself when none is given.</summary>
    [Setting] public Transform? _Pivot;

    protected Transform? m_coMainCameraTransform;
    protected bool m_bGameOver;
    protected Vector2 m_vScreenSize;
    protected Vector3 m_vCameraStartPos;
    protected Vector3 m_vCameraOffset;
    protected bool m_bBonusStage;
    protected Vector2 m_vMainPlaneMinMaxZ = new(-100f, 100f);
    protected float m_fUWCameraStartOffset;
    public float cameraFogOffset;
    protected Transform? m_coTransform;
    protected Quaternion m_qInverseRotation = Quaternion.Identity;
    protected int m_nCameraLicznik;

    /// <summary>The main camera of the latest stage camera created; the screen clamp projects through it.</summary>
    [WorldLocal] protected static partial Camera? m_coRaycastCamera { get; set; }

    /// <summary>The scrolling camera's current velocity.</summary>
    [WorldLocal] protected static partial Vector3 m_vScrollSpeed { get; set; }

    /// <summary>The fast-position slope the scrolling camera sets (see <see cref="GetFastPosOffset"/>).</summary>
    [WorldLocal] public static partial float m_fFastPosAlpha { get; set; }

    /// <summary>Raised by nothing so far; kept for the parts that listen to it.</summary>
    [WorldLocal] public static partial event Action<bool>? EventGameCameraEnabled;

    /// <summary>The scrolling camera's main camera position; the one-argument projection looks from here.</summary>
    [WorldLocal] public static partial Vector3 CameraPosition { get; set; }

    public static Camera? CoRaycastCamera => m_coRaycastCamera;

    public static Vector3 ScrollSpeed => m_vScrollSpeed;

    public Camera? MainCamera => _MainCamera;

    public Vector3 PivotPosition => (_Pivot ?? Transform).Position;

    /// <summary>The main camera's transform, looked up on first use.</summary>
    public Transform? MainCameraTransform
    {
        get
        {
            if (m_coMainCameraTransform is null && Exists(_MainCamera)) m_coMainCameraTransform = _MainCamera.Transform;
            return m_coMainCameraTransform;
        }
    }

    public Vector3 CameraOffset => m_vCameraOffset;

    /// <summary>Near and far z of the visible part of the main plane, relative to the rig.</summary>
    public Vector2 MainPlaneMinMaxZ => m_vMainPlaneMinMaxZ;

    /// <summary>Never set: always 0.</summary>
    public float UWCameraStartOffset => m_fUWCameraStartOffset;

    /// <summary>Set at game over and at completion; never cleared.</summary>
    public bool IsGameOver => m_bGameOver;

    public Vector3 Position => CoTransform.Position;

    public Vector3 LocalPosition
    {
        get => CoTransform.LocalPosition;
        set => CoTransform.LocalPosition = value;
    }

    public Quaternion Rotation => CoTransform.Rotation;

    public Transform CoTransform => m_coTransform ??= Transform;

    /// <summary>Inverse of the rig's world rotation.</summary>
    public Quaternion InverseRotation => m_qInverseRotation;

    // ---- Overridable answers (the base says: no scrolling, everything visible) ----

    /// <summary>The camera's integer fast position.</summary>
    public virtual int FastPos => 0;

    /// <summary>The glued position: the rig position that objects fixed to the screen follow.</summary>
    public virtual Vector3 PositionPrzyklejona => Position;

    public virtual float ScrollSpeedUp
    {
        get => 0f;
        set { }
    }

    public virtual int DistanceToFastPos(float distance) => 0;

    public virtual bool IsVisible(Vector3 point) => true;

    public virtual bool IsInsideFrustrum(Vector3 point, float radius, bool wide) => true;

    public virtual bool IsInsideBox(Vector3 point) => true;

    public virtual bool IsInsideBox(Vector3 point, float radius, float fOffset) => true;

    public virtual bool IsBehindPlayer(Vector3 point, float radius) => false;

    public virtual Vector3 FixPopupVelocity(Vector3 position, Vector3 velocity, float margin) => velocity;

    // ---- Geometry ----

    /// <summary>Where the line from <paramref name="cameraPos"/> through <paramref name="pos"/> meets the plane y = 0.</summary>
    public static Vector3 GetMainPlanePosition(Vector3 cameraPos, Vector3 pos)
    {
        var d = cameraPos - pos;
        float k = pos.Y / d.Y;
        return new Vector3(pos.X - d.X * k, 0f, pos.Z - d.Z * k);
    }

    /// <summary>The main-plane projection seen from <see cref="CameraPosition"/>.</summary>
    public static Vector3 GetMainPlanePosition(Vector3 pos) => GetMainPlanePosition(CameraPosition, pos);

    /// <summary>How far below the plane a point's fast position shifts: slope x height, below the plane only.</summary>
    public static float GetFastPosOffset(Vector3 pos) => pos.Y < 0f ? S.m_fFastPosAlpha * pos.Y : 0f;

    /// <summary>The same below the water line (y -5.9).</summary>
    public static float GetFastPosWaterOffset(Vector3 pos) => pos.Y < -5.9f ? (pos.Y + 5.9f) * S.m_fFastPosAlpha : 0f;

    /// <summary>The main camera's viewport point of the position, or the position itself without a stage camera.</summary>
    public static Vector3 WorldToViewportPoint(Vector3 vPosition)
    {
        if (!IsSingletonCreated) return vPosition;
        var cam = singleton._MainCamera;
        return Exists(cam) ? cam.WorldToViewportPoint(vPosition) : vPosition;
    }

    /// <summary><see cref="ClampScreenPosition(Vector3, float)"/> with a margin of 2 %.</summary>
    public Vector3 ClampScreenPosition(Vector3 pos) => ClampScreenPosition(pos, 0.02f);

    /// <summary>
    /// A point of the main plane inside the visible screen: the point is projected onto the plane along the
    /// line of sight, its screen point is clamped to the viewport less <paramref name="margin"/> of its size,
    /// and the clamped screen point is taken back to the plane.
    /// </summary>
    public Vector3 ClampScreenPosition(Vector3 pos, float margin)
    {
        var cam = m_coRaycastCamera;
        var camTransform = MainCameraTransform;
        if (!Exists(cam) || camTransform is null) return new Vector3(pos.X, 0f, pos.Z);
        var p = GetMainPlanePosition(camTransform.Position, pos);
        var s = cam.WorldToScreenPoint(p);
        float height = ScreenManager.Height;
        s.X = Maths.Clamp(s.X, ResizeViewport.Left + ResizeViewport.Width * margin, ResizeViewport.Right - ResizeViewport.Width * margin);
        s.Y = Maths.Clamp(s.Y, height * margin, (1f - margin) * height);
        var w = cam.ScreenToWorldPoint(s);
        return new Vector3(w.X, 0f, w.Z);
    }

    /// <summary>A star's place pulled in from the sides and from below the screen, but not from above it.</summary>
    public Vector3 ClampStarsPosition(Vector3 pos)
    {
        var c = ClampScreenPosition(new Vector3(pos.X, 0f, pos.Z), 0.02f);
        return new Vector3(c.X, 0f, MathF.Max(pos.Z, c.Z));
    }

    // ---- Cameras on and off ----

    /// <summary>
    /// Switches the stage's main camera, optionally the rig's own objects (the ship under the pivot goes with
    /// them), the two audio listeners and the GUI camera's clearing. Nothing without a main camera.
    /// </summary>
    public virtual void EnableCameras(bool bEnable, bool bSceneObjects, bool bCutscene)
    {
        if (!Exists(_MainCamera)) return;
        _MainCamera.Enabled = bEnable;
        if (bSceneObjects) GameObject.SetActive(bEnable);

        var mainListener = _MainCamera.GetComponent<AudioListener>();
        if (mainListener is not null) mainListener.Enabled = bEnable && !bCutscene;

        if (!GUICamera.IsSingletonCreated) return;
        var gui = GUICamera.singleton;
        var guiListener = gui.GetComponent<AudioListener>();
        if (guiListener is not null) guiListener.Enabled = !bEnable && !bCutscene;
        var guiCamera = gui._GUICamera;
        if (!Exists(guiCamera)) return;
        if (bEnable || bCutscene)
        {
            guiCamera.ClearFlags = CameraClearFlags.DepthOnly;
        }
        else
        {
            guiCamera.BackgroundColor = Color.Black;
            guiCamera.ClearFlags = CameraClearFlags.SolidColor;
        }
    }

    /// <summary>Removes the rig with everything under it.</summary>
    public virtual void CleanupScene() => Destroy(GameObject);

    // ---- Stage events ----

    /// <summary>Play begins: the camera's per-frame step starts.</summary>
    public virtual void EvStartGame() => Enabled = true;

    /// <summary>The player quits: the stage cameras and the rig go off.</summary>
    public virtual void EvQuitGame() => EnableCameras(false, true, false);

    /// <summary>Game over and completion alike: normal time again, and the camera remembers the stage ended.</summary>
    public virtual void EvGameOver()
    {
        StageExit.RestoreClock();
        m_bGameOver = true;
    }

    public void EvCleanupStage()
    {
        Unsubscribe(EvCleanupStage);
        CleanupScene();
    }

    public void EvResolutionChanged(int nWidth, int nHeight) => m_vScreenSize = new Vector2(nWidth, nHeight);

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;

        string sceneName = World.Current.ActiveScene.Name;
        m_vMainPlaneMinMaxZ = new Vector2(-100f, 100f);
        m_coTransform = Transform;
        _Pivot ??= m_coTransform;
        m_qInverseRotation = Quaternion.Inverse(m_coTransform.Rotation);
        m_coRaycastCamera = _MainCamera;

        if (Exists(_MainCamera)) FitMainCameraToScreen();
        else EngineLog.Error($"GameCamera on \"{GameObject.Name}\" has no main camera (_MainCamera).");

        m_vScreenSize = new Vector2(ScreenManager.Width, ScreenManager.Height);

        // Until play begins the camera stands still, except in the first-run intro.
        Enabled = GameSettings.m_nSelectedStage == 0 || sceneName == ns.Scenes.STAGE_0;

        Stage.OnEventStartGame(this, OnStageStartGame);
        Stage.OnEventGameOver(this, OnStageGameOver);
        Stage.OnEventStageCompleted(this, OnStageGameOver);
        Stage.OnEventQuitGame(this, OnStageQuitGame);
        Stage.OnEventCleanupStage(this, EvCleanupStage);
        ScreenManager.OnResolutionChangedEvent(this, EvResolutionChanged);
    }

    protected override void SingletonStart()
    {
        var stage = Stage.singleton;
        m_bBonusStage = Exists(stage) && stage._BonusStage;
    }

    /// <summary>
    /// Moves the main camera up and back on screens narrower than 3:4 (by the aspect formula), or widens and
    /// tilts it on screens wider than the reference, and moves the fog by the height gained.
    /// </summary>
    private void FitMainCameraToScreen()
    {
        var cam = _MainCamera!;
        var camTransform = cam.Transform;
        m_vCameraStartPos = camTransform.Position;

        float aspectMultiplier = ScreenManager.AspectMultiplier;
        if (aspectMultiplier > 1.02f)
        {
            m_vCameraOffset = WideScreenCameraOffset;
            cam.FieldOfView *= aspectMultiplier;
            camTransform.LocalRotation *= Rotations.Euler((aspectMultiplier - 1f) * 8.5f, 0f, 0f);
        }
        else
        {
            float t = AspectOffsetFactor(EngineScreen.Width, EngineScreen.Height);
            m_vCameraOffset = new Vector3(0f, 5f * t, -1.5f * t);
        }

        camTransform.Position = m_vCameraStartPos + m_vCameraOffset;
        cameraFogOffset = camTransform.Position.Y - m_vCameraStartPos.Y;
        RenderSettings.FogStartDistance += cameraFogOffset;
        RenderSettings.FogEndDistance += cameraFogOffset;
    }

    /// <summary>0.75 / (width / height) - 1: 0 on a 3:4 screen, a third on 9:16.</summary>
    internal static float AspectOffsetFactor(int width, int height) => 0.75f / ((float)width / height) - 1f;

    // The stage's events call the overridable handlers, so a subclass's version runs.
    private void OnStageStartGame() => EvStartGame();

    private void OnStageGameOver() => EvGameOver();

    private void OnStageQuitGame() => EvQuitGame();
}
