using Noctaris.Engine.Collision;

namespace Noctaris.Enemies.Reactions;

using Noctaris.Stages;
using Noctaris.Weapons;

/// <summary>
/// While the ship is inside its trigger, fires a weapon or restarts an action sequence at once and then every
/// <see cref="_TimeInterval"/> seconds; leaving and coming back starts again at once.
/// </summary>
public class DoSomethingWhenPlayerEnters : Behaviour
{
    /// <summary>What to do.</summary>
    public enum EDoSomethingActions
    {
        FIRE_WEAPON = 0,
        RUN_SEQUENCE = 1,
    }

    [Setting] public EDoSomethingActions _WhatToDo;
    [Setting] public float _TimeInterval;
    [Setting] public WeaponProxy? _Proxy;
    [Setting] public KVT_FxSequencer? _Sequence;

    public float m_fTimer;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.CompareTag("Player")) m_fTimer = 0f;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        if (m_fTimer > 0f)
        {
            m_fTimer -= EngineTime.FixedDeltaTime;
            return;
        }
        if (_WhatToDo == EDoSomethingActions.FIRE_WEAPON) _Proxy?.Fire();
        else _Sequence?.ResetSequence();
        m_fTimer = _TimeInterval;
    }
}
