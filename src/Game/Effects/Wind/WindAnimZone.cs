using System.Collections;
using Noctaris.Engine.Routines;

namespace Noctaris.Effects.Wind;

/// <summary>A place in a scene that blows a blast once, or every 1/60 s while <see cref="_ConstantWind"/> stays set.</summary>
public class WindAnimZone : Behaviour
{
    /// <summary>Seconds between two blasts of a constant zone.</summary>
    public const float ConstantInterval = 0.016666668f;

    [Setting] public WindManager.eWindType _Type = WindManager.eWindType.Custom;
    [Setting] public bool _ConstantWind;
    [Setting] public float _Radius = 3f;
    [Setting] public float _Strength = 0.2f;
    [Setting] public float _Speed = 4f;

    protected override void OnCreate()
    {
        if (!_ConstantWind)
        {
            ApplyWind();
            Enabled = false;
            return;
        }
        StartRoutine(Blow());
    }

    private IEnumerator Blow()
    {
        while (_ConstantWind)
        {
            yield return new WaitSeconds(ConstantInterval);
            if (_ConstantWind) ApplyWind();
        }
    }

    /// <summary>Sends this zone's blast; nothing without a wind manager (none is made) or for the kind None.</summary>
    public void ApplyWind()
    {
        if (!WindManager.IsSingletonCreated || _Type == WindManager.eWindType.None) return;
        var manager = WindManager.singleton;
        if (_Type == WindManager.eWindType.Custom) manager.SphericalWind(Transform.Position, _Radius, _Strength, _Speed);
        else manager.ApplyWind(Transform.Position, _Type);
    }
}
