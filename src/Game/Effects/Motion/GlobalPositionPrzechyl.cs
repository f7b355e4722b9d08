namespace Noctaris.Effects.Motion;

/// <summary>
/// Banks its object when it moves sideways: up to <see cref="MaxPrzechyl"/> degrees about its forward axis,
/// <see cref="Przechyl"/> degrees per unit of smoothed sideways speed. The first frame starts from where the
/// object is, not from the world origin.
/// </summary>
public class GlobalPositionPrzechyl : Behaviour
{
    /// <summary>Degrees of bank per unit of sideways speed.</summary>
    [Setting] public float Przechyl = 50f;

    /// <summary>Largest bank, degrees.</summary>
    [Setting] public float MaxPrzechyl = 15f;

    /// <summary>The smoothed velocity.</summary>
    public Vector3 delta;

    public Vector3 prev_pos;

    protected override void OnStart() => prev_pos = Transform.Position;

    protected override void OnUpdate()
    {
        float dt = EngineTime.DeltaTime;
        if (dt <= 0.001f) return;
        var p = Transform.Position;
        var v = (prev_pos - p) / dt;
        delta = Vector3.Lerp(delta, v, Maths.Clamp01(dt));
        float angle = Maths.Clamp(delta.X * Przechyl, -MaxPrzechyl, MaxPrzechyl);
        Transform.LocalRotation = Rotations.AngleAxis(angle, Vector3.UnitZ);
        prev_pos = p;
    }
}
