using System.Collections;
using Noctaris.Core;
using Noctaris.Effects;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Rendering;
using Noctaris.Engine.Routines;
using Noctaris.UI;

namespace Noctaris.Shop;

/// <summary>
/// The demonstration countdown in the guided shop visit's production-time panel: it counts
/// <see cref="_Seconds"/> down as "MM:SS" with a ring, shows the speed-up hint after two seconds and lets
/// its button blink a little later; a tap on the button (or pad button A, B, X or Y) finishes the count and
/// the real single-shot production at once. Half a second after the count ends it reports
/// <see cref="EventCounterFinished"/>.
/// </summary>
public partial class TutorialDialogTimer : Behaviour
{
    /// <summary>The countdown has ended, by itself or through the speed-up.</summary>
    [WorldLocal] public static partial event Action? EventCounterFinished;

    /// <summary>The speed-up button (or a pad button) finished the countdown.</summary>
    [WorldLocal] public static partial event Action? EventBtnSpeedUpPressed;

    /// <summary>Seconds of the demonstration countdown.</summary>
    [Setting] public float _Seconds = 15f;

    /// <summary>Seconds after the speed-up hint shows before its button starts blinking.</summary>
    [Setting] public float _DelayEnableSpeedUpBlinkig = 2f;

    [Setting] public TextMesh? _TextMesh;
    [Setting] public GameObject? _Info1, _Info2, _Info3;
    [Setting] public Renderer? _ProgressRing;
    [Setting] public TButton? _SpeedUpBtn;
    [Setting] public GameObject? _BlinkBtnSpeedUp;

    public float m_fSeconds;

    // The length the ring shows: the real production's time left when the countdown began, else _Seconds.
    private float m_fTotal;

    /// <summary>Seconds left of the running single-shot production; null when none runs.</summary>
    private static float? RealSecondsLeft()
    {
        if (!UpgradeManager.IsSingletonCreated) return null;
        var upgrades = UpgradeManager.singleton;
        if (!upgrades.IsUpgradeCounterEnabled(UpgradeManager.EShipEquipmentType.SingleShot)) return null;
        return upgrades.GetProductionTimeLeft(UpgradeManager.EShipEquipmentType.SingleShot);
    }
    public float m_fDelayEnableSpeedUpBlinkig;
    private bool m_bRunning;
    private bool m_bFinished;
    private readonly char[] m_Chars = new char[8];

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    /// <summary>The count has reached zero or was sped up.</summary>
    public bool Finished => m_bFinished;

    protected override void OnCreate()
    {
        m_fSeconds = _Seconds;
        m_fTotal = _Seconds;
        // The demonstration counts the real production down: "done" must not come while the single shot
        // is still being built.
        if (RealSecondsLeft() is { } real)
        {
            m_fSeconds = real;
            m_fTotal = real;
        }
        m_fDelayEnableSpeedUpBlinkig = _DelayEnableSpeedUpBlinkig;
        SetActive(_Info2, false);
        SetActive(_Info3, false);
        SetActive(_BlinkBtnSpeedUp, false);
        m_bRunning = true;
        ShowCount();
    }

    protected override void OnStart() => StartRoutine(ShowSpeedUpHint());

    private IEnumerator ShowSpeedUpHint()
    {
        yield return new WaitSeconds(2f);
        if (m_bFinished) yield break;
        GameInput.OnEventGamePadButtonPressed(this, EvGamePadButtonPressed);
        SetActive(_Info2, true);
    }

    protected override void OnUpdate()
    {
        if (!m_bRunning || m_fSeconds <= 0f) return;
        m_fSeconds -= EngineTime.DeltaTime;
        // Kept within a second of the real production (whose count is in whole seconds).
        if (RealSecondsLeft() is { } real && real > m_fSeconds + 1f) m_fSeconds = real;
        if (m_fSeconds <= 0f)
        {
            m_fSeconds = 0f;
            // What is left of the real production (a fraction of a second) is finished with the count.
            if (RealSecondsLeft() is not null) UpgradeManager.singleton.SpeedUpProduction(UpgradeManager.EShipEquipmentType.SingleShot);
            ShowFinishedHint();
            StartRoutine(Finish());
        }
        ShowCount();
        CheckSpeedUp();
    }

    private void CheckSpeedUp()
    {
        if (!Alive(_Info2) || !_Info2!.ActiveSelf || m_fSeconds <= 0f) return;
        if (m_fDelayEnableSpeedUpBlinkig > 0f)
        {
            m_fDelayEnableSpeedUpBlinkig -= EngineTime.DeltaTime;
            if (m_fDelayEnableSpeedUpBlinkig <= 0f) SetActive(_BlinkBtnSpeedUp, true);
        }
        if (!Input.GetPointerButtonDown(0) || !Alive(_SpeedUpBtn) || _SpeedUpBtn!._Collider is not { } collider) return;
        var camera = PointerCamera();
        if (camera is null) return;
        var p = Input.PointerPosition;
        if (collider.Raycast(camera.ScreenPointToRay(new Vector3(p.X, p.Y, 0f)), out _, float.PositiveInfinity)) UseSpeedUp();
    }

    // The panel is drawn by the dialog layer's camera; a stage scene's GUI camera takes over where it exists.
    private static Camera? PointerCamera()
    {
        if (GUICamera.IsSingletonCreated && GUICamera.singleton._GUICamera is { } gui && Exists(gui)) return gui;
        return DialogManager.IsSingletonCreated ? DialogManager.singleton._Camera : null;
    }

    private void EvGamePadButtonPressed(GameInput.EGamePadButton button)
    {
        if (button is not (GameInput.EGamePadButton.ButtonA or GameInput.EGamePadButton.ButtonB
            or GameInput.EGamePadButton.ButtonX or GameInput.EGamePadButton.ButtonY)) return;
        Unsubscribe((Action<GameInput.EGamePadButton>)EvGamePadButtonPressed);
        UseSpeedUp();
    }

    /// <summary>Ends the countdown at once and finishes the real single-shot production without payment.</summary>
    public void UseSpeedUp()
    {
        if (m_bFinished || m_fSeconds <= 0f) return;
        m_fSeconds = 0f;
        ShowFinishedHint();
        StartRoutine(Finish());
        ShowCount();
        S.EventBtnSpeedUpPressed?.Invoke();
        if (UpgradeManager.IsSingletonCreated) UpgradeManager.singleton.SpeedUpProduction(UpgradeManager.EShipEquipmentType.SingleShot);
    }

    private void ShowFinishedHint()
    {
        SetActive(_Info1, false);
        SetActive(_Info2, false);
        SetActive(_Info3, true);
    }

    private IEnumerator Finish()
    {
        m_bFinished = true;
        yield return new WaitSeconds(0.5f);
        Unsubscribe((Action<GameInput.EGamePadButton>)EvGamePadButtonPressed);
        if (Alive(_SpeedUpBtn)) _SpeedUpBtn!.IsSelected = false;
        m_bRunning = false;
        Enabled = false;
        S.EventCounterFinished?.Invoke();
    }

    /// <summary>The count as whole minutes and seconds, rounded up ("00:15" at the start).</summary>
    public static int FormatCount(float seconds, Span<char> into)
    {
        int total = (int)MathF.Ceiling(Math.Max(0f, seconds));
        int minutes = Math.Min(total / 60, 99), rest = total % 60;
        into[0] = (char)('0' + minutes / 10);
        into[1] = (char)('0' + minutes % 10);
        into[2] = ':';
        into[3] = (char)('0' + rest / 10);
        into[4] = (char)('0' + rest % 10);
        return 5;
    }

    private void ShowCount()
    {
        if (Alive(_TextMesh))
        {
            int n = FormatCount(m_fSeconds, m_Chars);
            _TextMesh!.SetText(m_Chars.AsSpan(0, n));
        }
        if (Alive(_ProgressRing) && _ProgressRing!.Material is { } m && m_fTotal > 0f)
            m.MainTextureOffset = new Vector2(0.5f - m_fSeconds / m_fTotal, 0f);
    }

    private static void SetActive(GameObject? o, bool active)
    {
        if (o is not null && Exists(o)) o.SetActive(active);
    }
}
