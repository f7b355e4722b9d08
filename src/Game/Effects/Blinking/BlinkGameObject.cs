namespace Noctaris.Effects.Blinking;

/// <summary>
/// Toggles one other object every <see cref="TObjectBlinker._TimeBtwBlink"/> seconds of game time, starting
/// from the object's own active flag, and stops after <see cref="TObjectBlinker._NumBlinks"/> switches on.
/// </summary>
public class BlinkGameObject : TObjectBlinker
{
    [Setting] public GameObject? _GameObject;

    protected override void ShowObjects(bool visible)
    {
        if (_GameObject is { } go && Exists(go)) go.SetActive(visible);
    }

    protected override bool SwitchPhase()
    {
        if (_GameObject is not { } go || !Exists(go)) return false;
        bool on = !go.ActiveSelf;
        go.SetActive(on);
        return on;
    }
}
