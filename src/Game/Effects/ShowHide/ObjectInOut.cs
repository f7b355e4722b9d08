using Noctaris.Engine;

namespace Noctaris.Effects.ShowHide;

/// <summary>
/// Base of the show/hide components of plain scene objects (rows of a list, icons, labels): it shows or
/// hides its object at once or through a transition and reports the end of a transition through two
/// callbacks. Transitions run on unscaled time, so they go on while the game is slowed or paused. The
/// base itself is always shown and does nothing; the concrete kinds override the members.
/// <para>With <see cref="_HideOnAction"/> the component hides its object at once (without events) when it
/// is created or when it first runs.</para>
/// </summary>
public abstract class ObjectInOut : Behaviour
{
    /// <summary>When the component hides its object by itself.</summary>
    public enum EHideType
    {
        DONT_HIDE = 0,
        ON_AWAKE = 1,
        ON_START = 2,
    }

    [Setting] public EHideType _HideOnAction = EHideType.DONT_HIDE;

    /// <summary>A show transition has ended; users of the component set it.</summary>
    public Action? _EvEndShowing;

    /// <summary>A hide transition has ended; users of the component set it.</summary>
    public Action? _EvEndHiding;

    /// <summary>Position of the transition as a fraction 0..1; writing it scrubs the transition there.</summary>
    public virtual float FadeTime
    {
        get => 0f;
        set { }
    }

    /// <summary>Whether the object counts as shown; writing it starts the show or hide transition.</summary>
    public virtual bool Visible
    {
        get => true;
        set { }
    }

    /// <summary>Whether the object is fully shown.</summary>
    public virtual bool IsActive => true;

    /// <summary>True when the component hides its object at creation or at first run.</summary>
    public bool HideOnAwakeOrStart => _HideOnAction != EHideType.DONT_HIDE;

    /// <summary>Concrete kinds set themselves up first and call this at the end of their own creation hook.</summary>
    protected override void OnCreate()
    {
        if (_HideOnAction == EHideType.ON_AWAKE) SetVisible(false);
    }

    protected override void OnStart()
    {
        if (_HideOnAction == EHideType.ON_START) SetVisible(false);
    }

    /// <summary>Jumps to the shown or hidden end at once, without an end event.</summary>
    public virtual void SetVisible(bool bVisible)
    {
    }

    /// <summary>Nothing in the kinds built so far.</summary>
    public virtual void GoToEndAnimation()
    {
    }

    /// <summary>Ends a running transition at once, where the kind supports it.</summary>
    public virtual void FastForward()
    {
    }

    /// <summary>Returns the component to its starting look, where the kind supports it.</summary>
    public virtual void ResetComponent()
    {
    }

    /// <summary>Invokes <see cref="_EvEndShowing"/> when set.</summary>
    protected void RaiseEndShowing() => _EvEndShowing?.Invoke();

    /// <summary>Invokes <see cref="_EvEndHiding"/> when set.</summary>
    protected void RaiseEndHiding() => _EvEndHiding?.Invoke();
}
