using Noctaris.Engine.Rendering;
using Noctaris.Shop;
using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>
/// The start button of a stage's loadout. Its ring art has a part for the time copilots can fly along: once
/// any copilot is unlocked the ring shows that part. Its press effects play whatever the enabled state.
/// </summary>
public class ButtonMobileStageStartStage : TButton
{
    /// <summary>The ring's texture offset that shows the copilots-available part of its art.</summary>
    [Setting] public Vector2 _CircleOffsetCopilotsAvailable;

    /// <summary>The ring under the button, whose art switches.</summary>
    [Setting] public Renderer? _Circle;

    protected override void OnStart()
    {
        base.OnStart();
        if (_Circle is { } circle && Exists(circle) && SkinsManager.IsSingletonCreated && SkinsManager.singleton.AnyCopilotUnlocked)
            circle.Material.MainTextureOffset = _CircleOffsetCopilotsAvailable;
    }

    /// <summary>Plays every press effect that is there when <paramref name="bEnabled"/>; otherwise leaves them as they are.</summary>
    public override void EnableFxOnTouchDown(bool bEnabled, bool bClear)
    {
        if (!bEnabled) return;
        foreach (var ps in _FxOnTouchDown)
            if (ps is not null && Exists(ps)) ps.Play();
    }
}
