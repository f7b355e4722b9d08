namespace Noctaris.UI;

/// <summary>
/// What every show/hide transition offers, of a dialog (<see cref="DialogInOut"/>) or of a plain scene
/// object (<c>ObjectInOut</c>): a transition is hidden, showing, shown or hiding; <see cref="Visible"/> is
/// true from the start of a show until a hide has completed, <see cref="IsActive"/> only while fully
/// shown. Setting <see cref="Visible"/> animates; <see cref="SetVisible"/> jumps. The end of a transition
/// is reported through the callbacks, which the owner sets directly.
/// <para>With <see cref="_HideOnAction"/> the transition hides its object at once (without animation) when
/// it is created or when it starts. The base itself is always shown and does nothing.</para>
/// </summary>
public abstract class ShowHideTransition : Behaviour
{
    /// <summary>When a transition hides its object by itself.</summary>
    public enum EHideType
    {
        DONT_HIDE = 0,
        ON_AWAKE = 1,
        ON_START = 2,
    }

    /// <summary>Hide at once when created (<see cref="EHideType.ON_AWAKE"/>) or when started (<see cref="EHideType.ON_START"/>).</summary>
    [Setting] public EHideType _HideOnAction = EHideType.DONT_HIDE;

    /// <summary>A show has completed.</summary>
    public Action? _EvEndShowing;

    /// <summary>A hide has completed.</summary>
    public Action? _EvEndHiding;

    /// <summary>The transition's timing (a dialog's gives its duration, a scene object's its position
    /// 0..1, which writing scrubs); 0 in the base, and setting it does nothing there.</summary>
    public virtual float FadeTime
    {
        get => 0f;
        set { }
    }

    /// <summary>True from the start of a show until a hide has completed; setting it starts a show or a hide.</summary>
    public virtual bool Visible
    {
        get => true;
        set { }
    }

    /// <summary>True only while fully shown.</summary>
    public virtual bool IsActive => true;

    /// <summary>True when the transition hides itself at creation or at start.</summary>
    public bool HideOnAwakeOrStart => _HideOnAction != EHideType.DONT_HIDE;

    /// <summary>Concrete transitions set themselves up first and call this at the end of their own creation hook.</summary>
    protected override void OnCreate()
    {
        if (_HideOnAction == EHideType.ON_AWAKE) SetVisible(false);
    }

    protected override void OnStart()
    {
        if (_HideOnAction == EHideType.ON_START) SetVisible(false);
    }

    /// <summary>Jumps to the shown or hidden state without animation.</summary>
    public virtual void SetVisible(bool bVisible)
    {
    }

    /// <summary>Ends the running animation at once, where a transition supports it.</summary>
    public virtual void GoToEndAnimation()
    {
    }

    /// <summary>Ends a running transition at once, where a transition supports it.</summary>
    public virtual void FastForward()
    {
    }

    /// <summary>Puts the transition back to its start, where a transition supports it.</summary>
    public virtual void ResetComponent()
    {
    }

    /// <summary>Raises <see cref="_EvEndShowing"/> when it has a subscriber.</summary>
    protected void RaiseEndShowing() => _EvEndShowing?.Invoke();

    /// <summary>Raises <see cref="_EvEndHiding"/> when it has a subscriber.</summary>
    protected void RaiseEndHiding() => _EvEndHiding?.Invoke();
}
