using Noctaris.Core;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Audio;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Members;
using Noctaris.Engine.Particles;
using Noctaris.UI;

namespace Noctaris.Stages;

/// <summary>
/// A timed list of actions on scene objects: particles, sounds, activation, named messages, parenting,
/// rotation, animations, animator states, scripts and a chance to end early. Delays are scheduled calls in
/// game time, so a paused game holds the list. Code starts the list with <see cref="ResetSequence"/>,
/// stops it for good with <see cref="Stop"/> and waits for <see cref="EventSequenceFinished"/>. Messages
/// reach only what the target components' member tables list, never a member chosen from data by
/// reflection.
/// </summary>
public class KVT_FxSequencer : Behaviour
{
    public enum FxSequencerActions
    {
        ParticleSystemEmit = 0,
        ParticleSystemPlay = 1,
        AudioPlay = 2,
        ObjectActivation = 3,
        SendMessage = 4,
        SetParent = 5,
        PlayAnimation = 6,
        SetAnimatorState = 7,
        ParticleSystemStop = 8,
        SetRotation = 9,
        EnableScript = 10,
        SetAnimatorTrigger = 11,
        SetAnimatorBool = 12,
        ProceedWithChance = 13,
        EnableAnimator = 14,
    }

    /// <summary>One timed action of the list; records are changed at run time (loops count down, tag look-ups stick).</summary>
    [Serializable]
    public sealed class ActionData
    {
        public FxSequencerActions _ActionType;
        public AudioSource? _AudioSource;
        public ParticleSystem? _ParticleSystem;
        public GameObject? _TargetObject;
        public GameObject? _NewParent;
        public string _Message = "";
        public string _AnimationName = "";
        public string _MessageTargetTag = "";
        public string _AnimatorState = "";
        public string _AnimatorTrigger = "";
        public List<float> _MessageParameters = new();
        public int _MessageTargetReference;
        public int _ParticlesToEmit;
        public int _ActivationType;
        public int _Loops;
        public int _AnimatorBool = 1;
        public int _ProceedProbability;
        public float _Time;
        public float _AudioVolumeMin = 0.5f;
        public float _AudioVolumeMax = 1f;
        public float _AudioPitchMin = 1f;
        public float _AudioPitchMax = 1f;
        public float _AnimationCrossFadeTime;
        public System.Numerics.Vector3 _Rotation;
        public Behaviour? _Script;

        // The message's argument, built once from the parameters (they do not change while the list runs).
        internal MessageArg? m_Arg;

        public ActionData() { }

        /// <summary>A copy of every field, with its own list of message parameters.</summary>
        public ActionData(ActionData other)
        {
            _ActionType = other._ActionType; _AudioSource = other._AudioSource; _ParticleSystem = other._ParticleSystem;
            _TargetObject = other._TargetObject; _NewParent = other._NewParent; _Message = other._Message;
            _AnimationName = other._AnimationName; _MessageTargetTag = other._MessageTargetTag;
            _AnimatorState = other._AnimatorState; _AnimatorTrigger = other._AnimatorTrigger;
            _MessageParameters = new List<float>(other._MessageParameters);
            _MessageTargetReference = other._MessageTargetReference; _ParticlesToEmit = other._ParticlesToEmit;
            _ActivationType = other._ActivationType; _Loops = other._Loops; _AnimatorBool = other._AnimatorBool;
            _ProceedProbability = other._ProceedProbability; _Time = other._Time;
            _AudioVolumeMin = other._AudioVolumeMin; _AudioVolumeMax = other._AudioVolumeMax;
            _AudioPitchMin = other._AudioPitchMin; _AudioPitchMax = other._AudioPitchMax;
            _AnimationCrossFadeTime = other._AnimationCrossFadeTime; _Rotation = other._Rotation; _Script = other._Script;
        }
    }

    private const string StepName = nameof(ExecuteAction);

    [Setting] public ActionData[] _Actions = Array.Empty<ActionData>();
    [Setting] public bool _PlayOnAwake = true;
    [Setting] public bool _IgnoreExitEvent;

    public int m_nActionIndex;
    public bool m_ResetSequence;
    public bool m_Stopped;

    // Set while a step is being performed, so a reset from inside an action is told from one from outside.
    private bool m_bPerforming;

    /// <summary>A reset restarted the list (not raised when the list starts by itself).</summary>
    public event Action? EventSequenceLaunched;

    /// <summary>The last action of the list has been performed.</summary>
    public event Action? EventSequenceFinished;

    /// <summary>True once <see cref="Stop"/> was called; a stopped sequence ignores restarts.</summary>
    public bool IsStopped => m_Stopped;

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<KVT_FxSequencer>()
            .Action(StepName, c => c.ExecuteAction())
            .Action(nameof(ResetSequence), c => c.ResetSequence())
            .Action(nameof(Stop), c => c.Stop());
    }

    protected override void OnEnabled()
    {
        ScreenMoments.OnEventQuitStage(this, EvBtnNextPressed);
    }

    protected override void OnDisabled()
    {
        Unsubscribe(EvBtnNextPressed);
    }

    protected override void OnStart()
    {
        if (_PlayOnAwake && _Actions.Length > 0) Schedule(StepName, _Actions[0]._Time);
    }

    /// <summary>
    /// Starts the list from its first action. While the list is running a reset from inside one of its
    /// actions restarts it right after that action; one from outside restarts it at once, so a list waiting
    /// between actions never stalls on a restart that no step would honour.
    /// </summary>
    public virtual void ResetSequence()
    {
        if (m_Stopped) return;
        if (m_bPerforming)
        {
            CancelScheduled();
            m_ResetSequence = true;
            return;
        }
        CancelScheduled();
        m_ResetSequence = false;
        if (_Actions.Length == 0) return;
        m_nActionIndex = 0;
        Schedule(StepName, _Actions[0]._Time);
        EventSequenceLaunched?.Invoke();
    }

    /// <summary>Stops the list for good: the pending step is cancelled and no later reset is accepted.</summary>
    public virtual void Stop()
    {
        if (World.HasCurrent && GameObject is not null) CancelScheduled();
        Enabled = false;
        m_Stopped = true;
    }

    /// <summary>The player left the stage for the menu: stops the list unless it ignores that.</summary>
    public void EvBtnNextPressed()
    {
        if (!_IgnoreExitEvent) Stop();
    }

    /// <summary>Performs the current action and every following one without delay, then schedules the next.</summary>
    public void ExecuteAction()
    {
        while (true)
        {
            if (m_Stopped) return;
            if (m_nActionIndex < 0 || m_nActionIndex >= _Actions.Length)
            {
                Log.Error("Sequencer.ActionIndex out of range. (" + m_nActionIndex + ") " + Name);
                return;
            }
            Enabled = true;
            var action = _Actions[m_nActionIndex];
            bool goOn;
            m_bPerforming = true;
            try
            {
                goOn = Perform(action);
            }
            finally
            {
                m_bPerforming = false;
            }
            if (m_Stopped) return;
            if (m_ResetSequence)
            {
                m_nActionIndex = 0;
                m_ResetSequence = false;
                CancelScheduled();
                Schedule(StepName, _Actions[0]._Time);
                EventSequenceLaunched?.Invoke();
                return;
            }
            if (!goOn)
            {
                CancelScheduled();
                Enabled = false;
                return;
            }
            if (action._Loops != 0) action._Loops--;
            else m_nActionIndex++;

            if (m_nActionIndex < _Actions.Length)
            {
                CancelScheduled();
                var next = _Actions[m_nActionIndex];
                // A repeating action without delay would never leave this call: it waits one frame instead.
                if (next._Time <= 0f && !(ReferenceEquals(next, action) && action._Loops < 0)) continue;
                Schedule(StepName, Math.Max(0f, next._Time));
                return;
            }
            EventSequenceFinished?.Invoke();
            Enabled = false;
            return;
        }
    }

    // Returns false when the list ends here (a failed chance test).
    private static bool Perform(ActionData a)
    {
        switch (a._ActionType)
        {
            case FxSequencerActions.ParticleSystemEmit:
                if (Exists(a._ParticleSystem)) a._ParticleSystem.Emit(a._ParticlesToEmit);
                break;
            case FxSequencerActions.ParticleSystemPlay:
                if (Exists(a._ParticleSystem)) a._ParticleSystem.Play(true);
                break;
            case FxSequencerActions.ParticleSystemStop:
                if (Exists(a._ParticleSystem)) a._ParticleSystem.Stop(true);
                break;
            case FxSequencerActions.AudioPlay:
                if (Exists(a._AudioSource))
                {
                    a._AudioSource.Volume = GameRandom.Range(a._AudioVolumeMin, a._AudioVolumeMax) * GameSettings.SfxVolume;
                    a._AudioSource.Pitch = GameRandom.Range(a._AudioPitchMin, a._AudioPitchMax);
                    a._AudioSource.Stop();
                    a._AudioSource.Play();
                }
                break;
            case FxSequencerActions.ObjectActivation:
                if (!Exists(a._TargetObject)) break;
                switch (a._ActivationType)
                {
                    case 0: a._TargetObject.SetActive(true); break;
                    case 1: a._TargetObject.SetActive(false); break;
                    case 3: Destroy(a._TargetObject); break;
                    default: a._TargetObject.SetActive(!a._TargetObject.ActiveSelf); break;
                }
                break;
            case FxSequencerActions.SendMessage:
                if (a._MessageTargetReference == 1 && !string.IsNullOrEmpty(a._MessageTargetTag))
                    a._TargetObject = GameObject.FindWithTag(a._MessageTargetTag);
                if (!Exists(a._TargetObject) || string.IsNullOrEmpty(a._Message)) break;
                a.m_Arg ??= MessageArg.FromValues(a._MessageParameters.ToArray());
                Messages.Send(a._TargetObject, a._Message, a.m_Arg.Value);
                break;
            case FxSequencerActions.SetParent:
                if (Exists(a._TargetObject))
                    a._TargetObject.Transform.SetParent(Exists(a._NewParent) ? a._NewParent.Transform : null, keepWorldPose: true);
                break;
            case FxSequencerActions.PlayAnimation:
                if (Exists(a._TargetObject) && a._TargetObject.GetComponent<ClipPlayer>() is { } player)
                {
                    if (string.IsNullOrEmpty(a._AnimationName)) player.Play();
                    else if (a._AnimationCrossFadeTime > 0f) player.CrossFade(a._AnimationName, a._AnimationCrossFadeTime);
                    else player.Play(a._AnimationName);
                }
                break;
            case FxSequencerActions.SetAnimatorState:
                if (AnimatorOf(a) is { } stateAnimator) stateAnimator.Play(a._AnimatorState);
                break;
            case FxSequencerActions.SetAnimatorTrigger:
                if (AnimatorOf(a) is { } triggerAnimator) triggerAnimator.SetTrigger(a._AnimatorTrigger);
                break;
            case FxSequencerActions.SetAnimatorBool:
                if (AnimatorOf(a) is { } boolAnimator) boolAnimator.SetBool(a._AnimatorTrigger, a._AnimatorBool != 0);
                break;
            case FxSequencerActions.EnableAnimator:
                if (AnimatorOf(a) is { } animator) animator.Enabled = a._AnimatorBool != 0;
                break;
            case FxSequencerActions.SetRotation:
                if (Exists(a._TargetObject)) a._TargetObject.Transform.LocalRotation = Rotations.Euler(a._Rotation);
                break;
            case FxSequencerActions.EnableScript:
                if (Exists(a._Script))
                {
                    a._Script.Enabled = a._ActivationType switch { 0 => true, 1 => false, _ => !a._Script.Enabled };
                }
                break;
            case FxSequencerActions.ProceedWithChance:
                // A drawn number equal to the probability passes: 0 still goes on one time in a hundred.
                return GameRandom.Range(0, 100) <= a._ProceedProbability;
        }
        return true;
    }

    private static Animator? AnimatorOf(ActionData a) => Exists(a._TargetObject) ? a._TargetObject.GetComponent<Animator>() : null;
}
