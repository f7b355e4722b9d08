namespace Noctaris.Hub;

/// <summary>
/// A part of the hub: a component of the hub's object beside <see cref="DialogMobileSelectStage"/>, which
/// reaches the dialog and the other parts through it.
/// </summary>
public abstract class HubPart : Behaviour
{
    private DialogMobileSelectStage? m_Hub;

    /// <summary>The hub's dialog on the same object.</summary>
    protected DialogMobileSelectStage Hub => m_Hub ??= GetComponent<DialogMobileSelectStage>()!;

    protected HubMap Map => Hub.Map;

    protected HubStageDetails Details => Hub.Details;

    protected static bool Alive(EngineObject? o) => o is not null && Exists(o);
}
