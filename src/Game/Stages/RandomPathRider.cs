namespace Noctaris.Stages;

/// <summary>Gives a rider one of several paths, chosen uniformly when this component starts.</summary>
public class RandomPathRider : Behaviour
{
    /// <summary>The rider that receives the path.</summary>
    [Setting] public KVT_RNSRider? _Rider;

    /// <summary>The paths to choose from; an empty list leaves the rider unchanged.</summary>
    [Setting] public KVT_RNS[] _Paths = Array.Empty<KVT_RNS>();

    protected override void OnStart()
    {
        if (_Rider is null || _Paths.Length == 0) return;
        _Rider._Spline = _Paths[GameRandom.Range(0, _Paths.Length)];
    }
}
