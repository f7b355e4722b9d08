using System.Numerics;
using Noctaris.Engine;

namespace Noctaris.App.Demo;

/// <summary>Moves its object in a circle around where it started and spins it: the demo scene's motion.</summary>
public sealed class DemoOrbit : Behaviour
{
    [Setting] public float _Radius = 3f;
    [Setting] public float _Speed = 1f;
    [Setting] public float _Spin = 90f;
    [Setting] public float _Phase;
    private Vector3 _centre;

    protected override void OnStart() => _centre = Transform.Position;

    protected override void OnUpdate()
    {
        float a = _Phase + Time.SinceStart * _Speed;
        Transform.Position = _centre + new Vector3(MathF.Cos(a) * _Radius, 0f, MathF.Sin(a) * _Radius);
        Transform.Rotate(new Vector3(0f, _Spin * Time.DeltaTime, 0f));
    }
}
