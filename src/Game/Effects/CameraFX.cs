using Noctaris.Core;
#if DEBUG
using Noctaris.Engine.Inputs;
#endif
using Noctaris.Engine.Members;
using Noctaris.Engine.Rendering;
using Noctaris.Players;
using Noctaris.Stages;

namespace Noctaris.Effects;

/// <summary>One shake kind's row of editor data.</summary>
[Serializable]
public sealed class CameraFX_ShakeDef
{
    /// <summary>The kind this row defines.</summary>
    public CameraFX.ShakeType type = CameraFX.ShakeType.None;

    /// <summary>Duration in seconds before scaling.</summary>
    public float time;

    /// <summary>Largest camera displacement in world units before scaling.</summary>
    public float amplitude;

    /// <summary>Angular speed of the circling motion before scaling.</summary>
    public float speed;

    /// <summary>Kept with the data; the visible flashes are the storm effect's.</summary>
    public bool screenFlash;

    /// <summary>Distance from the ship over which the amplitude falls to zero; 0 or less: no fall-off.</summary>
    public float radius = -1f;

    /// <summary>Range of the random scale applied to time, amplitude and speed (both ends included).</summary>
    public Vector2 minMaxScale = new(0.75f, 1f);
}

/// <summary>One running shake: the camera circles in its parent's x-z plane on a shrinking radius.</summary>
public sealed class CameraFX_Shake
{
    public float timer;
    public float amplitude;
    public float angle;
    public float speed;
    public float time;
    private Vector3 offset;
    private Quaternion rotation = Quaternion.Identity;

    public CameraFX_Shake(float amplitude, float angle, float time, float speed)
    {
        this.amplitude = amplitude;
        this.angle = angle;
        this.time = time;
        this.speed = speed;
        timer = time;
    }

    public bool IsEnabled => timer > 0f;

    public Vector3 Offset => offset;

    public Quaternion Rotation => rotation;

    /// <summary>
    /// Advances by <paramref name="dt"/>: the radius falls with the square of the remaining fraction while the
    /// circling slows; a rotational shake keeps its full angle until it ends.
    /// </summary>
    public void Update(float dt)
    {
        timer -= dt;
        float k = time > 0f ? MathF.Max(timer / time, 0f) : 0f;
        if (amplitude > 0f)
        {
            float q = k * k;
            float phase = q * speed * timer;
            offset = new Vector3(q * amplitude * MathF.Cos(phase), 0f, q * amplitude * MathF.Sin(phase));
        }
        if (angle > float.Epsilon)
            rotation = Rotations.Euler(angle * MathF.Cos(speed * timer), angle * MathF.Sin(speed * timer), 0f);
    }
}

/// <summary>
/// The camera-effects manager on the main stage camera's object. It shakes the camera by kinds that enemies,
/// ships and hazards name, lets any number of shakes overlap (their offsets add up and the camera returns
/// exactly to its rest pose in the frame the last one ends), fades a motion blur, strikes random thunder
/// while thunders are on, and turns the mega-bomb, enemy-nuke and self-destruction blasts and the alarm
/// into flashes that the storm effect on the same object draws. Scene data reaches its instance operations
/// by name. Shakes asked for before the manager started, or with no manager at all, change nothing; with
/// no ship in the stage, shakes at the ship take their full amplitude.
/// </summary>
public partial class CameraFX : TSingleton<CameraFX>
{
    /// <summary>How hard an explosion shakes the screen.</summary>
    public enum ShakeType
    {
        None = 0,
        Small = 1,
        Medium = 2,
        Big = 3,
        Huge = 4,
        Thunder = 5,
    }

    /// <summary>Seconds from a thunder's flash to its shake.</summary>
    public const float ThunderShakeDelay = 0.6f;

    [WorldLocal] private static partial Dictionary<ShakeType, CameraFX_ShakeDef>? shakeDictionary { get; set; }
    [WorldLocal] private static partial List<CameraFX_Shake>? shakes { get; set; }

    [Setting] public Color _MegaBombBlastColor = new(0f, 0f, 0f, 0f);
    [Setting] public float _MegaBombBlastBrightness;
    [Setting] public float _MegaBombBlastAnimTime = 1f;
    [Setting] public Color _EnemyNukeBlastColor = new(0f, 0f, 0f, 0f);
    [Setting] public float _EnemyNukeBlastAnimTime = 1f;
    [Setting] public Color _SelfDestructionBlastColor = new(0f, 0f, 0f, 0f);
    [Setting] public float _EnemyNukeBlastBrightness;
    [Setting] public CameraFX_ShakeDef[] shakeDefinitions = Array.Empty<CameraFX_ShakeDef>();

    private Transform? cameraTransform;
    private Camera? mainCamera;
    private Quaternion cameraRotation = Quaternion.Identity;
    private Vector3 cameraOffset;
    private float motionBlurAmount;
    private float motionBlurTimer;
    private float motionBlurTime;
    private Vector2 m_vThundersMinMaxDelay = new(0.1f, 10f);
    private float m_fThunderDelay;
    private bool m_bThundersEnabled;
    private StormFX? m_Storm;

    /// <summary>Raised with amplitude, time and speed by every shake, a zero-amplitude one included.</summary>
    [WorldLocal] public static partial event Action<float, float, float>? EventCameraShake;

    /// <summary>The shakes under way (empty until the manager started).</summary>
    public static IReadOnlyList<CameraFX_Shake> ActiveShakes => (IReadOnlyList<CameraFX_Shake>?)S.shakes ?? Array.Empty<CameraFX_Shake>();

    /// <summary>The camera's local position when the manager started: where every shake returns it.</summary>
    public Vector3 RestPosition => cameraOffset;

    /// <summary>The camera's local rotation when the manager started.</summary>
    public Quaternion RestRotation => cameraRotation;

    /// <summary>The motion blur's current amount (0 while it is off).</summary>
    public float MotionBlurAmount { get; private set; }

    /// <summary>Whether the motion blur is running.</summary>
    public bool MotionBlurEnabled { get; private set; }

    /// <summary>The storm effect that draws the flashes, once looked up at game start.</summary>
    public StormFX? Storm => m_Storm;

    // ---- Static entries ----

    /// <summary>
    /// One shake of <paramref name="type"/> from <paramref name="position"/>: its definition scaled by a random
    /// factor, weaker with the horizontal distance from the ship for kinds with a radius. Nothing for None, a
    /// kind without a definition or before the manager started.
    /// </summary>
    public static void Shake(ShakeType type, Vector3 position)
    {
        if (type == ShakeType.None || S.shakeDictionary is not { } defs || !defs.TryGetValue(type, out var def)) return;
        float s = GameRandom.Range(def.minMaxScale.X, def.minMaxScale.Y);
        float amplitude = s * def.amplitude, time = s * def.time, speed = s * def.speed;
        if (def.radius > 0f && Player.singleton is { } ship && ship.IsAlive)
        {
            var d = position - ship.Position;
            d.Y = 0f;
            amplitude *= Math.Clamp(1f - d.Length() / def.radius, 0f, 1f);
        }
        ShakeCamera(amplitude, 0f, time, 1f, speed);
    }

    /// <summary>
    /// Adds one shake with exactly these values (<paramref name="smooth"/> has no effect) and raises
    /// <see cref="EventCameraShake"/>; nothing before the manager started.
    /// </summary>
    public static void ShakeCamera(float amplitude, float angle, float time, float smooth, float speed)
    {
        var s = S;
        if (s.shakes is null) return;
        s.shakes.Add(new CameraFX_Shake(amplitude, angle, time, speed));
        s.EventCameraShake?.Invoke(amplitude, time, speed);
    }

    // ---- Instance operations (also message names) ----

    public void CallSmallShake() => ShakeAtShip(ShakeType.Small);

    public void CallMediumShake() => ShakeAtShip(ShakeType.Medium);

    public void CallBigShake() => ShakeAtShip(ShakeType.Big);

    public void CallHugeShake() => ShakeAtShip(ShakeType.Huge);

    public void ThunderShake() => ShakeAtShip(ShakeType.Thunder);

    // At the ship's own position the fall-off never weakens a shake, with or without a ship.
    private static void ShakeAtShip(ShakeType type)
    {
        var ship = Player.singleton;
        Shake(type, ship is not null && ship.IsAlive ? ship.Position : Vector3.Zero);
    }

    /// <summary>Starts a motion blur of <paramref name="amount"/> that fades out over <paramref name="time"/> seconds.</summary>
    public void MotionBlur(float amount, float time)
    {
        motionBlurAmount = amount;
        motionBlurTimer = time;
        motionBlurTime = time;
        MotionBlurAmount = amount;
        MotionBlurEnabled = true;
    }

    /// <summary>The message form: amount and time; fewer than two values do nothing.</summary>
    public void MotionBlur(float[] values)
    {
        if (values is { Length: >= 2 }) MotionBlur(values[0], values[1]);
    }

    /// <summary>Random thunders from now on, <paramref name="vThundersMinMaxDelay"/> seconds apart.</summary>
    public void EnableThunders(Vector2 vThundersMinMaxDelay)
    {
        m_vThundersMinMaxDelay = vThundersMinMaxDelay;
        m_fThunderDelay = GameRandom.Range(vThundersMinMaxDelay.X, vThundersMinMaxDelay.Y);
        m_bThundersEnabled = true;
    }

    /// <summary>The message form: minimum and maximum delay; fewer than two values do nothing.</summary>
    public void EnableThunders(float[] values)
    {
        if (values is { Length: >= 2 }) EnableThunders(new Vector2(values[0], values[1]));
    }

    public void DisableThunders() => m_bThundersEnabled = false;

    /// <summary>One thunder strike: the storm's flash and sound now, a thunder shake shortly after.</summary>
    public void Thunder()
    {
        if (!Exists(m_Storm)) return;
        Schedule(nameof(ThunderShake), ThunderShakeDelay);
        m_Storm.Thunder();
    }

    public void AlarmFlash()
    {
        if (Exists(m_Storm)) m_Storm.Flash(Color.White, 0.3f, 0.5f);
    }

    public void MegaBombBlast()
    {
        if (Exists(m_Storm)) m_Storm.Flash(_MegaBombBlastColor, _MegaBombBlastBrightness, _MegaBombBlastAnimTime);
    }

    public void EnemyNukeBlast()
    {
        if (Exists(m_Storm)) m_Storm.Flash(_EnemyNukeBlastColor, _EnemyNukeBlastBrightness, _EnemyNukeBlastAnimTime);
    }

    /// <summary>The self-destruction's own colour with the mega-bomb's brightness and duration.</summary>
    public void SelfDestructionBlast()
    {
        if (Exists(m_Storm)) m_Storm.Flash(_SelfDestructionBlastColor, _MegaBombBlastBrightness, _MegaBombBlastAnimTime);
    }

    /// <summary>Switches the ship's weapons off for a scripted sequence.</summary>
    public void StartSequence()
    {
        if (Player.singleton is { } ship && ship.IsAlive) ship.EnableWeapons(false, false, -1f);
    }

    // The visible flashes are the storm effect's; these are accepted from data and show nothing.

    public void Flash(float time)
    {
    }

    public void Flash(float[] values)
    {
    }

    public void FlashShort()
    {
    }

    public void FlashMedium()
    {
    }

    public void FlashLong()
    {
    }

    // ---- Life cycle ----

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        Stage.OnEventStartGame(this, EvStartGame);
    }

    protected override void SingletonStart()
    {
        var s = S;
        s.shakes = new List<CameraFX_Shake>();
        s.shakeDictionary = new Dictionary<ShakeType, CameraFX_ShakeDef>();
        foreach (var def in shakeDefinitions)
        {
            if (def is null) continue;
            if (!s.shakeDictionary.TryAdd(def.type, def))
                Noctaris.Engine.Diagnostics.Log.Error($"CameraFX: shake kind {def.type} is defined twice; the first row is kept.");
        }
        mainCamera = GameCamera.IsSingletonCreated ? GameCamera.singleton.MainCamera : null;
        mainCamera ??= GetComponent<Camera>();
        if (Exists(mainCamera))
        {
            cameraTransform = mainCamera.Transform;
            cameraOffset = cameraTransform.LocalPosition;
            cameraRotation = cameraTransform.LocalRotation;
        }
        m_Storm = GetComponent<StormFX>();
    }

    /// <summary>At each game start the storm effect is looked up again on this object.</summary>
    public void EvStartGame() => m_Storm = GetComponent<StormFX>();

    protected override void OnUpdate()
    {
#if DEBUG
        DeveloperKeys();
#endif
        float dt = EngineTime.DeltaTime;
        if (motionBlurTimer > 0f)
        {
            motionBlurTimer -= dt;
            float f = motionBlurTime > 0f ? motionBlurTimer / motionBlurTime : 0f;
            MotionBlurAmount = f * f * motionBlurAmount;
            if (motionBlurTimer <= 0f)
            {
                MotionBlurEnabled = false;
                MotionBlurAmount = 0f;
            }
        }

        var shakes = S.shakes;
        if (shakes is { Count: > 0 })
        {
            var sum = Vector3.Zero;
            var rotation = Quaternion.Identity;
            for (int i = 0; i < shakes.Count; i++)
            {
                var shake = shakes[i];
                shake.Update(dt);
                if (shake.IsEnabled)
                {
                    sum += shake.Offset;
                    rotation = shake.Rotation * rotation;
                }
                else
                {
                    shakes.RemoveAt(i);
                    i--;
                }
            }
            if (cameraTransform is not null && cameraTransform.IsAlive)
            {
                cameraTransform.LocalPosition = cameraOffset + sum;
                cameraTransform.LocalRotation = rotation * cameraRotation;
            }
        }

        if (m_bThundersEnabled)
        {
            m_fThunderDelay -= dt;
            if (m_fThunderDelay <= 0f)
            {
                Thunder();
                m_fThunderDelay = GameRandom.Range(m_vThundersMinMaxDelay.X, m_vThundersMinMaxDelay.Y);
            }
        }
    }

#if DEBUG
    private bool m_bDeveloperPause;

    // Developer builds: F9 switches pixel mode, F10 pauses the game behind the pause blur and resumes it.
    private void DeveloperKeys()
    {
        if (Input.GetKeyDown(KeyCode.F9))
        {
            PixelFX.QualityPixelMode = !PixelFX.QualityPixelMode;
            Noctaris.Engine.Diagnostics.Log.Info("Developer key: pixel mode " + (PixelFX.QualityPixelMode ? "on" : "off") + ".");
        }
        if (!Input.GetKeyDown(KeyCode.F10)) return;
        m_bDeveloperPause = !m_bDeveloperPause;
        Noctaris.Engine.Diagnostics.Log.Info("Developer key: pause " + (m_bDeveloperPause ? "on" : "off") + ".");
        if (m_bDeveloperPause) EngineTime.Scales.Push(this, 0f);
        else EngineTime.Scales.Pop(this);
        PauseBlurFx.RaisePauseBlur(m_bDeveloperPause);
    }
#endif

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<CameraFX>()
            .Action(nameof(CallSmallShake), c => c.CallSmallShake())
            .Action(nameof(CallMediumShake), c => c.CallMediumShake())
            .Action(nameof(CallBigShake), c => c.CallBigShake())
            .Action(nameof(CallHugeShake), c => c.CallHugeShake())
            .Action(nameof(ThunderShake), c => c.ThunderShake())
            .ActionFloats(nameof(MotionBlur), (c, v) => c.MotionBlur(v))
            .ActionFloats(nameof(EnableThunders), (c, v) => c.EnableThunders(v))
            .Action(nameof(DisableThunders), c => c.DisableThunders())
            .Action(nameof(Thunder), c => c.Thunder())
            .Action(nameof(AlarmFlash), c => c.AlarmFlash())
            .Action(nameof(MegaBombBlast), c => c.MegaBombBlast())
            .Action(nameof(EnemyNukeBlast), c => c.EnemyNukeBlast())
            .Action(nameof(SelfDestructionBlast), c => c.SelfDestructionBlast())
            .Action(nameof(StartSequence), c => c.StartSequence())
            .ActionFloat(nameof(Flash), (c, t) => c.Flash(t))
            .ActionFloats(nameof(Flash), (c, v) => c.Flash(v))
            .Action(nameof(FlashShort), c => c.FlashShort())
            .Action(nameof(FlashMedium), c => c.FlashMedium())
            .Action(nameof(FlashLong), c => c.FlashLong());
    }
}
