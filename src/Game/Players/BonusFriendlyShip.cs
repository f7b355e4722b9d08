using System.Collections;

namespace Noctaris.Players;

using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Noctaris.UI;

/// <summary>
/// The friendly-ship box: a floating cube that shows one of the player's collected ships and changes it
/// every few seconds with a turn of its layers and a glow in that ship's colour. It drifts in a band in
/// front of the camera, shakes shortly before it expires, and when a ship flies through it, it flies to a
/// point low on the right of the view, where the stage sends in the friend ship with the ship it chose last.
/// With <see cref="_IsShownInMenu"/> it is a menu decoration that only changes ships.
/// </summary>
public partial class BonusFriendlyShip : Bonus
{
    /// <summary>Where a collected box flies to, local to the main camera.</summary>
    public static readonly Vector3 EndPoint = new(2f, -4f, 9f);

    /// <summary>The collectible ship (an index of the ship list) the friend ship takes.</summary>
    [Setting] public int SkinId;

    [Setting] public float _LifeTime = 15f;
    [Setting] public float _LifeTimeEnding = 3f;
    [Setting] public float _ChangeDuration = 3f;
    [Setting] public GameObject? _PrefabSfxSkinChange;
    [Setting] public Texture?[] _SkinTextures = Array.Empty<Texture?>();
    [Setting] public Color[] _SkinColors = Array.Empty<Color>();
    [Setting] public DialogInOut? _GlowInOut;
    [Setting] public Renderer? _GlowRenderer;
    [Setting] public ParticleSystem? _Particles;
    [Setting] public ParticleSystem? _CollectedParticles;
    [Setting] public bool _IsShownInMenu;

    public float changeTimer;
    public float lifetimeTimer;
    public RubiksRotator? cube;
    public Renderer? GlowRenderer2;
    public bool startedHiding;
    public bool isCollected;
    public Vector3 current_velocity;
    private bool m_bExpiring;

    /// <summary>The collected box reached its end point: the friend ship comes with <see cref="SkinId"/>.</summary>
    [WorldLocal] public static partial event Action<BonusFriendlyShip>? EventFriendlyShip;

    public BonusFriendlyShip()
    {
        Type = eBonusType.FriendlyShip;
    }

    /// <summary>The box is shaking towards its end.</summary>
    public bool IsShaking => startedHiding;

    /// <summary>The box has expired and is going.</summary>
    public bool IsExpiring => m_bExpiring;

    protected override void OnStart()
    {
        base.OnStart();
        if (!_IsShownInMenu)
        {
            if (Exists(_PrefabSfxSkinChange) && SfxManager.IsSingletonCreated) SfxManager.singleton.Play(_PrefabSfxSkinChange);
            if (_GlowRenderer is not null && _GlowRenderer.Transform.ChildCount > 0)
                GlowRenderer2 = _GlowRenderer.Transform.GetChild(0).GameObject.GetComponent<Renderer>();
            ScreenMoments.OnEventQuitStage(this, EvQuitStage);
        }
    }

    /// <summary>Each activation: never pulled by the magnet, the first ship at once, a fresh drift and the timers.</summary>
    public override void Init()
    {
        _IgnoreMagnet = true;
        cube ??= GameObject.GetComponentInChildren<RubiksRotator>(true);
        if (_GlowInOut is not null) _GlowInOut.Visible = true;
        isCollected = false;
        m_bExpiring = false;
        SkinId = -1;
        SelectSkin(false);
        float s = GameRandom.Value > 0.5f ? 1f : -1f;
        m_vVelocity = new Vector3(GameRandom.Range(0.75f, 1f) * s, 0f, GameRandom.Range(0.75f, 1f) * 1.5f);
        startedHiding = false;
        changeTimer = 0f;
        lifetimeTimer = _LifeTime;
    }

    /// <summary>Another ship: in a menu any of the nine, in a stage a collected one other than the shown and the flown one.</summary>
    public void SelectSkin(bool animated)
    {
        if (_IsShownInMenu) SkinId = GameRandom.Range(0, 9);
        else SkinId = RunRecord.Ships is { } ships ? ships.getRandomUnlockedSkin(SkinId) : 0;
        ShowNewSkin(animated);
    }

    private void ShowNewSkin(bool animated)
    {
        var texture = (uint)SkinId < (uint)_SkinTextures.Length ? _SkinTextures[SkinId] : null;
        cube?.StartRotation(texture, animated);
        if ((uint)SkinId >= (uint)_SkinColors.Length) return;
        var color = _SkinColors[SkinId];
        if (_GlowRenderer is not null) _GlowRenderer.Material.Color = color;
        if (GlowRenderer2 is not null) GlowRenderer2.Material.Color = color;
        if (_Particles is not null) _Particles.StartColor = new MinMaxColor(color);
        if (_CollectedParticles is not null) _CollectedParticles.StartColor = new MinMaxColor(color);
        if (_GlowInOut is not null)
        {
            _GlowInOut.Visible = false;
            _GlowInOut._EvEndHiding -= ShowGlow;
            _GlowInOut._EvEndHiding += ShowGlow;
        }
    }

    private void ShowGlow()
    {
        if (_GlowInOut is null) return;
        _GlowInOut._EvEndHiding -= ShowGlow;
        _GlowInOut.Visible = true;
    }

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        var t = Transform;
        if (isCollected)
        {
            var local = Maths.SmoothDamp(t.LocalPosition, EndPoint, ref current_velocity, 0.3f, dt * 1500f, dt);
            t.LocalPosition = local;
            if (Vector3.Distance(local, EndPoint) < 0.2f)
            {
                S.EventFriendlyShip?.Invoke(this);
                isCollected = false;
                t.SetParent(null, keepWorldPose: true);
                DestroyBonus();
            }
            return;
        }

        var p = t.Position;
        if (!_IsShownInMenu)
        {
            lifetimeTimer -= dt;
            if (lifetimeTimer < 0f && !m_bExpiring)
            {
                m_bExpiring = true;
                cube?.StartHiding();
                if (_GlowInOut is not null) _GlowInOut.Visible = false;
                StartRoutine(GoAfter(1f));
            }
            if (lifetimeTimer < _LifeTimeEnding && !startedHiding)
            {
                startedHiding = true;
                cube?.StartShaking();
            }
        }

        // A change never restarts a turn that is still running: the faces would swap mid-turn and need not
        // show the ship the friend gets. It waits for the turn to end.
        changeTimer += dt;
        if (changeTimer > _ChangeDuration && !(cube is not null && cube.IsTurning))
        {
            changeTimer = 0f;
            SelectSkin(true);
        }
        if (_IsShownInMenu) return;

        if (m_vVelocity.LengthSquared() > MinDriftSqr) p += m_vVelocity * dt;
        if (GameCamera.IsSingletonCreated)
        {
            var c = GameCamera.singleton.Position;
            if (p.X - c.X < -3f) m_vVelocity.X = GameRandom.Range(0.75f, 1f);
            else if (p.X - c.X > 3f) m_vVelocity.X = -GameRandom.Range(0.75f, 1f);
            if (p.Z - c.Z < -3f) m_vVelocity.Z = GameRandom.Range(0.75f, 1f) * 1.5f;
            else if (p.Z - c.Z > 7f) m_vVelocity.Z = 0f;
            var stage = Stage.singleton;
            if (Exists(stage) && stage._BonusStage) t.Rotation = GameCamera.singleton.Rotation;
        }
        t.Position = new Vector3(p.X, 0f, p.Z);
        CheckCollection(t.Position);
    }

    private IEnumerator GoAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        DestroyBonus();
    }

    /// <summary>A ship flew through: the box stops changing and flies to its end point low on the right of the view.</summary>
    public override void EvCollected(Player coPlayer)
    {
        if (Exists(_PrefabSfxOnCollected) && SfxManager.IsSingletonCreated) SfxManager.singleton.Play(_PrefabSfxOnCollected);
        FireEventonCollectedEvent();
        m_bCollisionEnabled = false;
        cube?.Collect();
        if (_GlowInOut is not null) _GlowInOut.Visible = false;
        _Particles?.Stop();
        isCollected = true;
        current_velocity = Vector3.Zero;
        if (GameCamera.IsSingletonCreated && GameCamera.singleton.MainCameraTransform is { } cam)
            Transform.SetParent(cam, keepWorldPose: true);
        if (_CollectedParticles is not null) _CollectedParticles.GameObject.SetActive(true);
    }

    /// <summary>The player quit the stage: the box goes.</summary>
    public void EvQuitStage()
    {
        Unsubscribe((Action)EvQuitStage);
        DestroyBonus();
    }

    protected override void OnDestroyed()
    {
        if (_GlowInOut is not null) _GlowInOut._EvEndHiding -= ShowGlow;
    }
}
