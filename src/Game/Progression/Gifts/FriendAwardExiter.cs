using System.Collections;
using Noctaris.Engine.Routines;

namespace Noctaris.Progression.Gifts;

/// <summary>
/// Drives the show and hide of one award scene (or of the chests): the scene's show runs for
/// <see cref="ShowTime"/> seconds once the scene is activated, and <see cref="StartHideAnimation"/> ends after
/// <see cref="HideTime"/>. The two moments arrive as <see cref="EventShowAnimationFinished"/> and
/// <see cref="EventAnimationFinished"/>; a scene with its own animation may call <see cref="EvShowAnimationFinished"/>
/// and <see cref="EvAnimationFinished"/> instead.
/// <para>On the chests, the triggers "exitLeft", "exitMiddle" and "exitRight" (<see cref="SetTrigger"/>) open that
/// chest: it steps forward while its lid swings up over <see cref="ChestOpenTime"/>, the others sink away, and the
/// show finishes when it stands open.</para>
/// </summary>
public class FriendAwardExiter : Behaviour
{
    public event Action? EventAnimationFinished;
    public event Action? EventShowAnimationFinished;

    [Setting] public float ShowTime = 0.6f;
    [Setting] public float HideTime = 0.35f;

    /// <summary>The three chests (left, middle, right) and their lids, which turn about their hinges.</summary>
    [Setting] public Transform?[] _Chests = Array.Empty<Transform?>();
    [Setting] public Transform?[] _ChestLids = Array.Empty<Transform?>();

    /// <summary>Seconds the chosen chest takes to open, and how far its lid swings up (degrees).</summary>
    [Setting] public float ChestOpenTime = 0.8f;
    [Setting] public float ChestLidAngle = -105f;

    /// <summary>The chest being opened (0 left, 1 middle, 2 right), or -1.</summary>
    public int OpeningChest { get; private set; } = -1;

    /// <summary>The idle speed the award asked for (the ship turns faster for the veteran award).</summary>
    public float IdleSpeed { get; private set; } = 1f;

    private Routine? m_Running;

    protected override void OnEnabled()
    {
        if (ShowTime >= 0f) Run(Finish(ShowTime, EvShowAnimationFinished));
    }

    protected override void OnDisabled()
    {
        m_Running?.Stop();
        m_Running = null;
        if (_Chests.Length > 0) ResetChests();
    }

    public void StartHideAnimation()
    {
        if (!GameObject.ActiveInHierarchy)
        {
            EvAnimationFinished();
            return;
        }
        Run(Finish(HideTime, EvAnimationFinished));
    }

    public void SetIdleSpeed(float spd) => IdleSpeed = spd;

    /// <summary>The chests' triggers: "exitLeft", "exitMiddle" or "exitRight" opens that chest; others are ignored.</summary>
    public void SetTrigger(string trigger)
    {
        int chest = trigger switch { "exitLeft" => 0, "exitMiddle" => 1, "exitRight" => 2, _ => -1 };
        // One chest opens; pressing again (or another) while it opens changes nothing.
        if (chest < 0 || OpeningChest >= 0 || !GameObject.ActiveInHierarchy) return;
        OpeningChest = chest;
        Run(OpenChest(chest));
    }

    private IEnumerator OpenChest(int chest)
    {
        var lid = chest < _ChestLids.Length ? _ChestLids[chest] : null;
        var closed = lid is { } l0 && Exists(l0) ? l0.LocalEulerAngles : Vector3.Zero;
        var starts = new Vector3[_Chests.Length];
        for (int i = 0; i < _Chests.Length; i++) starts[i] = _Chests[i] is { } c && Exists(c) ? c.LocalScale : Vector3.One;
        float t = 0f, time = MathF.Max(ChestOpenTime, 0.01f);
        while (t < time)
        {
            t += EngineTime.UnscaledDeltaTime;
            float k = MathF.Min(1f, t / time);
            float ease = 1f - (1f - k) * (1f - k) * (1f - k);
            if (lid is { } l && Exists(l)) l.LocalEulerAngles = closed + new Vector3(ChestLidAngle * ease, 0f, 0f);
            for (int i = 0; i < _Chests.Length; i++)
                if (_Chests[i] is { } c && Exists(c)) c.LocalScale = starts[i] * (i == chest ? 1f + 0.18f * ease : 1f - 0.35f * ease);
            yield return null;
        }
        m_Running = null;
        EvShowAnimationFinished();
    }

    /// <summary>Closes the lids and puts the chests back as they were, ready for the next choice.</summary>
    public void ResetChests()
    {
        OpeningChest = -1;
        foreach (var lid in _ChestLids)
            if (lid is { } l && Exists(l)) l.LocalEulerAngles = new Vector3(0f, l.LocalEulerAngles.Y, l.LocalEulerAngles.Z);
        foreach (var chest in _Chests)
            if (chest is { } c && Exists(c)) c.LocalScale = Vector3.One;
    }

    public void EvAnimationFinished() => EventAnimationFinished?.Invoke();

    public void EvShowAnimationFinished() => EventShowAnimationFinished?.Invoke();

    private void Run(IEnumerator routine)
    {
        m_Running?.Stop();
        m_Running = StartRoutine(routine);
    }

    private IEnumerator Finish(float seconds, Action done)
    {
        yield return new WaitRealSeconds(seconds);
        m_Running = null;
        done();
    }
}
