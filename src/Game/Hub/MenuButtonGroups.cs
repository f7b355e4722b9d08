namespace Noctaris.Hub;

/// <summary>
/// The hub's button-group state machine: the main buttons and the extras buttons slide sideways past each
/// other. Four triggers drive it: "TransitionToExtra" and "TransitionToMain" slide, "ShowMainNow" and
/// "ShowExtraNow" jump. A trigger stays set until the state it asks for is entered, so a trigger set
/// during a slide takes effect when the slide ends. The group out of view stays active beside the screen,
/// so its buttons are set up with the hub and follow its events while hidden.
/// </summary>
public class MenuButtonGroups : Behaviour
{
    public const string TransitionToExtra = "TransitionToExtra";
    public const string TransitionToMain = "TransitionToMain";
    public const string ShowMainNow = "ShowMainNow";
    public const string ShowExtraNow = "ShowExtraNow";

    public enum EState
    {
        Main,
        ToExtra,
        Extra,
        ToMain,
    }

    [Setting] public GameObject? _MainGroup;
    [Setting] public GameObject? _ExtraGroup;

    /// <summary>How far sideways a group slides out of view (world units).</summary>
    [Setting] public float _SlideDistance = 6f;

    /// <summary>Seconds of game time a slide takes.</summary>
    [Setting] public float _SlideTime = 0.3f;

    private readonly HashSet<string> m_vTriggers = new(StringComparer.Ordinal);
    private float m_fProgress;
    private Vector3 m_vMainHome, m_vExtraHome;

    public EState State { get; private set; } = EState.Main;

    /// <summary>The extras buttons are open or opening.</summary>
    public bool IsExtraOpen => State is EState.Extra or EState.ToExtra;

    protected override void OnCreate()
    {
        if (Alive(_MainGroup)) m_vMainHome = _MainGroup!.Transform.LocalPosition;
        if (Alive(_ExtraGroup)) m_vExtraHome = _ExtraGroup!.Transform.LocalPosition;
        Enter(EState.Main);
    }

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    public void SetTrigger(string name)
    {
        m_vTriggers.Add(name);
        Advance();
    }

    public void ResetTrigger(string name) => m_vTriggers.Remove(name);

    public bool IsTriggerSet(string name) => m_vTriggers.Contains(name);

    // The jumps win over the slides; a slide that runs finishes before the next trigger is taken.
    private void Advance()
    {
        if (m_vTriggers.Remove(ShowExtraNow))
        {
            m_vTriggers.Remove(TransitionToExtra);
            Enter(EState.Extra);
            return;
        }
        if (m_vTriggers.Remove(ShowMainNow))
        {
            m_vTriggers.Remove(TransitionToMain);
            Enter(EState.Main);
            return;
        }
        if (State == EState.Main && m_vTriggers.Remove(TransitionToExtra)) Enter(EState.ToExtra);
        else if (State == EState.Extra && m_vTriggers.Remove(TransitionToMain)) Enter(EState.ToMain);
    }

    private void Enter(EState state)
    {
        State = state;
        switch (state)
        {
            case EState.Main: m_fProgress = 0f; break;
            case EState.Extra: m_fProgress = 1f; break;
        }
        Place(m_fProgress);
    }

    protected override void OnUpdate()
    {
        if (State is EState.ToExtra or EState.ToMain)
        {
            float step = _SlideTime > 0f ? Time.DeltaTime / _SlideTime : 1f;
            m_fProgress = Math.Clamp(m_fProgress + (State == EState.ToExtra ? step : -step), 0f, 1f);
            Place(m_fProgress);
            if (State == EState.ToExtra && m_fProgress >= 1f) Enter(EState.Extra);
            else if (State == EState.ToMain && m_fProgress <= 0f) Enter(EState.Main);
            else return;
        }
        if (m_vTriggers.Count > 0) Advance();
    }

    // 0: the main buttons home and the extras out to the right; 1: the main buttons out to the left.
    private void Place(float t)
    {
        float eased = t * t * (3f - 2f * t);
        if (Alive(_MainGroup)) _MainGroup!.Transform.LocalPosition = m_vMainHome + new Vector3(-_SlideDistance * eased, 0f, 0f);
        if (Alive(_ExtraGroup)) _ExtraGroup!.Transform.LocalPosition = m_vExtraHome + new Vector3(_SlideDistance * (1f - eased), 0f, 0f);
    }
}
