using System.Collections;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Routines;
using Noctaris.Players;
using Noctaris.TextAudio;
using Noctaris.UI;

namespace Noctaris.Stages;

using Noctaris.Play;

/// <summary>
/// The cutscene before a stage's final boss. Play stops: the screen fades to black, the HUD and the ships
/// are put away, and the screen fades in on a pre-built flight toward the boss. After the flight time, or at
/// once when the player taps, the screen fades to black again, the stage camera is placed a fixed distance
/// in front of the boss wave, and the stage comes back with the boss wave switched on and the boss music
/// starting. It begins when its object starts, so the stage data chooses the moment by activating it.
/// </summary>
public class FinalBossSequence : Behaviour
{
    /// <summary>The sequence's states; they only advance.</summary>
    public enum eBossSequenceState
    {
        Idle = 0,
        Start = 1,
        FlightIn = 2,
        FlightOut = 3,
        BeginAction = 4,
    }

    /// <summary>Root of the flight cutscene, active only during the flight (optional).</summary>
    [Setting] public GameObject? _BossCutscene;

    /// <summary>The final boss's wave, kept inactive until the action begins (optional).</summary>
    [Setting] public GameObject? _BossWave;

    /// <summary>Cuts the flight short on a skip (optional).</summary>
    [Setting] public CutsceneSkipHelper? _SkipHelper;

    /// <summary>The stage's fog animation, told to ignore the camera offset during the flight (optional).</summary>
    [Setting] public AnimateLinearFog? _FogAnimator;

    /// <summary>Length of each fade and of the skip's sound fade, seconds.</summary>
    [Setting] public float _FadeTime = 2f;

    /// <summary>Length of the flight without a skip, seconds.</summary>
    [Setting] public float _FlightTime = 15f;

    /// <summary>Distance in z between the stage camera and the boss wave when the action begins.</summary>
    [Setting] public float _CameraOffset = 15f;

    public eBossSequenceState m_State = eBossSequenceState.Idle;

    /// <summary>The wingmen found when the flight began.</summary>
    public PlayerWingman[] m_tWingmen = Array.Empty<PlayerWingman>();

    // The ships put away for the flight: only these are switched on again, so a ship that was already out
    // of play (destroyed, waiting to come back) is not woken by the cutscene.
    private bool m_bShipHidden;
    private bool m_bFriendHidden;
    private readonly List<PlayerWingman> m_vWingmenHidden = new();

    protected override void OnCreate()
    {
        if (Exists(_BossWave)) _BossWave.SetActive(false);
    }

    protected override void OnStart() => SetState(eBossSequenceState.Start);

    /// <summary>Moves the sequence to a later state; a state already reached is ignored.</summary>
    public void SetState(eBossSequenceState state)
    {
        if (m_State >= state) return;
        m_State = state;
        switch (state)
        {
            case eBossSequenceState.Start:
                SequenceStart();
                StartRoutine(NextState(_FadeTime, eBossSequenceState.FlightIn));
                break;
            case eBossSequenceState.FlightIn:
                SequenceFlightIn();
                StartRoutine(NextState(_FlightTime, eBossSequenceState.FlightOut));
                break;
            case eBossSequenceState.FlightOut:
                SequenceFlightOut();
                StartRoutine(NextState(_FadeTime, eBossSequenceState.BeginAction));
                break;
            case eBossSequenceState.BeginAction:
                SequenceBeginAction();
                break;
        }
    }

    /// <summary>Waits <paramref name="delay"/> seconds of game time, then asks for <paramref name="state"/>.</summary>
    public IEnumerator NextState(float delay, eBossSequenceState state)
    {
        yield return new WaitSeconds(delay);
        SetState(state);
    }

    /// <summary>A tap during the flight cuts it short; in any other state it does nothing.</summary>
    public void EvSkipPressed(bool fromTouch)
    {
        if (m_State != eBossSequenceState.FlightIn) return;
        SetState(eBossSequenceState.FlightOut);
        if (Exists(_SkipHelper)) _SkipHelper.Skip(_FadeTime);
    }

    private void SequenceStart()
    {
        if (FadeScreen.IsSingletonCreated)
        {
            var fade = FadeScreen.singleton;
            fade.SetFadeTime(_FadeTime - 0.1f);
            fade.LockInputOnBecameInvisible = true;
        }
        GameInput.m_bIsActive = false;
        EngineTime.Scales.Clear();
        // The stage song hands over to the boss theme as the screen fades, so the flight-in plays to it rather
        // than to seconds of silence.
        if (StageMusicManager.IsSingletonCreated) StageMusicManager.singleton.TurnOnBossTheme(0f);
        if (FadeScreen.IsSingletonCreated) ScreenFlow.RequestFade(true);
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.GameObject.SetActive(false);
        Player.singleton?.EnableInvincibilty();
    }

    private void SequenceFlightIn()
    {
        if (GUICamera.IsSingletonCreated) GUICamera.singleton.ShowVignette(false);
        var ship = Player.singleton;
        if (Exists(ship) && ship.GameObject.ActiveSelf)
        {
            ship.GameObject.SetActive(false);
            m_bShipHidden = true;
        }
        var friend = Player.friendPlayer;
        if (Exists(friend) && friend.GameObject.ActiveSelf)
        {
            friend.GameObject.SetActive(false);
            m_bFriendHidden = true;
        }
        m_tWingmen = GameObject.FindAllOfType<PlayerWingman>();
        m_vWingmenHidden.Clear();
        foreach (var wingman in m_tWingmen)
        {
            if (!Exists(wingman) || !wingman.GameObject.ActiveSelf) continue;
            wingman.GameObject.SetActive(false);
            m_vWingmenHidden.Add(wingman);
        }
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.SetVisble(true);
        if (GameCamera.IsSingletonCreated) GameCamera.singleton.EnableCameras(false, true, true);
        if (FadeScreen.IsSingletonCreated)
        {
            FadeScreen.singleton.SetFadeTime(_FadeTime - 0.1f);
            ScreenFlow.RequestFade(false);
        }
        if (Exists(_BossCutscene)) _BossCutscene.SetActive(true);
        if (Exists(_FogAnimator)) _FogAnimator._IgnoreCameraOffset = true;
        RunRecord.Cards?.ShowCard(false);
        GameInput.OnEventSkipPressed(this, EvSkipPressed);
    }

    private void SequenceFlightOut()
    {
        Unsubscribe((Action<bool>)EvSkipPressed);
        if (Exists(_BossWave) && GameCamera.IsSingletonCreated)
        {
            var rig = GameCamera.singleton.CoTransform;
            var p = rig.Position;
            rig.Position = new Vector3(p.X, p.Y, _BossWave.Transform.Position.Z - _CameraOffset);
            foreach (var wingman in m_tWingmen)
                if (Exists(wingman)) wingman.ResetSpring();
        }
        if (FadeScreen.IsSingletonCreated) ScreenFlow.RequestFade(true);
    }

    private void SequenceBeginAction()
    {
        RunRecord.Cards?.ShowCard(true);
        if (FadeScreen.IsSingletonCreated) FadeScreen.singleton.SetVisble(true);
        if (GUICamera.IsSingletonCreated) GUICamera.singleton.ShowVignette(true);
        if (DialogManager.IsSingletonCreated) DialogManager.singleton.GameObject.SetActive(true);
        if (GameCamera.IsSingletonCreated) GameCamera.singleton.EnableCameras(true, true, false);
        Player.singleton?.DisableInvincibilty();
        if (FadeScreen.IsSingletonCreated)
        {
            FadeScreen.singleton.LockInputOnBecameInvisible = false;
            ScreenFlow.RequestFade(false);
        }
        if (Exists(_BossCutscene)) _BossCutscene.SetActive(false);
        if (Exists(_BossWave)) _BossWave.SetActive(true);
        if (Exists(_FogAnimator)) _FogAnimator._IgnoreCameraOffset = false;
        GameInput.m_bIsActive = true;
        if (m_bShipHidden && Exists(Player.singleton)) Player.singleton.GameObject.SetActive(true);
        if (m_bFriendHidden && Exists(Player.friendPlayer)) Player.friendPlayer.GameObject.SetActive(true);
        foreach (var wingman in m_vWingmenHidden)
            if (Exists(wingman)) wingman.GameObject.SetActive(true);
        m_vWingmenHidden.Clear();
        Enabled = false;
    }
}
