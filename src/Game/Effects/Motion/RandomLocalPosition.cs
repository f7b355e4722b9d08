namespace Noctaris.Effects.Motion;

/// <summary>Puts its object at a random local position within a box when it first runs.</summary>
public class RandomLocalPosition : Behaviour
{
    [Setting] public Vector3 _MinPosition;
    [Setting] public Vector3 _MaxPosition;

    protected override void OnStart() => Transform.LocalPosition = new Vector3(
        GameRandom.Range(_MinPosition.X, _MaxPosition.X),
        GameRandom.Range(_MinPosition.Y, _MaxPosition.Y),
        GameRandom.Range(_MinPosition.Z, _MaxPosition.Z));
}
