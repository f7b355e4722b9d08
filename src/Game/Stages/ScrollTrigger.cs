using Noctaris.Engine.Members;

namespace Noctaris.Stages;

/// <summary>
/// Switches on a set of scene objects when the scrolling camera reaches this trigger's position along z: at
/// once, or after a random delay of up to <see cref="_MaxDelayTime"/> seconds of game time. It fires once,
/// and its object goes when the stage cleans up.
/// </summary>
public class ScrollTrigger : Behaviour
{
    private const string ActivateName = nameof(Activate);

    /// <summary>Objects to switch on (empty entries are skipped).</summary>
    [Setting] public GameObject?[] activateOnEnter = Array.Empty<GameObject?>();
    /// <summary>Largest random delay in seconds; 0 switches on at once.</summary>
    [Setting] public float _MaxDelayTime;
    /// <summary>Colour of the trigger's marker in editing tools.</summary>
    [Setting] public Color _Color = new(0.8f, 0.8f, 0f, 0.5f);

    /// <summary>The trigger's world position, taken when it is created.</summary>
    public Vector3 position;

    private bool m_bActive;

    /// <summary>Still waiting for the camera.</summary>
    public bool Active { get => m_bActive; set => m_bActive = value; }

    protected override void DeclareMembers(MemberTable.Builder b)
    {
        base.DeclareMembers(b);
        b.For<ScrollTrigger>().Action(ActivateName, c => c.Activate());
    }

    protected override void OnCreate()
    {
        position = Transform.Position;
        m_bActive = true;
        Stage.OnEventCleanupStage(this, EvCleanupStage);
    }

    protected override void OnUpdate()
    {
        if (!m_bActive || !GameCamera.IsSingletonCreated) return;
        if (position.Z > GameCamera.singleton.Position.Z) return;
        if (_MaxDelayTime > float.Epsilon)
        {
            m_bActive = false;
            Schedule(ActivateName, GameRandom.Range(0f, _MaxDelayTime));
        }
        else
        {
            m_bActive = false;
            ActivateObjects(activateOnEnter);
            Enabled = false;
        }
    }

    protected override void OnDestroyed() => CancelScheduled(ActivateName);

    /// <summary>Switches the objects on and disables the trigger.</summary>
    public void Activate()
    {
        ActivateObjects(activateOnEnter);
        Enabled = false;
    }

    /// <summary>Switches on every entry that is there.</summary>
    public static void ActivateObjects(GameObject?[] objects)
    {
        foreach (var o in objects)
            if (Exists(o)) o.SetActive(true);
    }

    /// <summary>The stage cleans up: the trigger goes with it.</summary>
    public void EvCleanupStage() => Destroy(GameObject);
}
