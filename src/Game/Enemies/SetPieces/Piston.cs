namespace Noctaris.Enemies;

/// <summary>Keeps the two halves of a piston facing each other, after everything else has moved.</summary>
public class Piston : Behaviour
{
    [Setting] public Transform? _Bottom;
    [Setting] public Transform? _Top;

    protected override void OnLateUpdate()
    {
        if (_Bottom is null || _Top is null) return;
        _Bottom.LookAt(_Top.Position);
        _Top.LookAt(_Bottom.Position);
    }
}
