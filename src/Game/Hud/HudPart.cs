namespace Noctaris.Hud;

/// <summary>
/// A part of the HUD: a component of the panel's object beside <see cref="DialogMobileGamePanel"/>, which
/// reaches the panel and the other parts through it.
/// </summary>
public abstract class HudPart : Behaviour
{
    private DialogMobileGamePanel? m_Panel;

    /// <summary>The HUD panel on the same object.</summary>
    protected DialogMobileGamePanel Panel => m_Panel ??= GetComponent<DialogMobileGamePanel>()!;
}
