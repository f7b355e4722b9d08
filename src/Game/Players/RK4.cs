namespace Noctaris.Players;

/// <summary>
/// A one-dimensional damped spring, x'' = -k (x - Target) - b x' (mass 1), advanced by the classic
/// fourth-order Runge-Kutta method: in one step for frames of up to 0.02 s, in steps of 1/60 s for longer
/// ones. Every ship's bank and the wingmen's follow springs use it, each setting its own k and b.
/// </summary>
public sealed class RK4
{
    /// <summary>Position and velocity of the spring.</summary>
    public struct State
    {
        public float x;
        public float v;
    }

    private const float MaxSingleStep = 0.02f;
    private const float SubStep = 1f / 60f;

    /// <summary>Rest position.</summary>
    public float Target;

    /// <summary>Stiffness.</summary>
    public float k = 46f;

    /// <summary>Damping.</summary>
    public float b = 3f;

    public State state;

    public void setTarget(float target) => Target = target;

    public void Reset(float x, float v)
    {
        state.x = x;
        state.v = v;
    }

    public float getValue() => state.x;

    /// <summary>Advances the spring by <paramref name="dt"/> seconds (a step of 0 changes nothing).</summary>
    public void Update(float dt)
    {
        if (dt <= MaxSingleStep)
        {
            if (dt > 0f) Integrate(dt);
            return;
        }
        float remaining = dt;
        while (remaining > 0f)
        {
            remaining -= SubStep;
            Integrate(remaining < 0f ? remaining + SubStep : SubStep);
        }
    }

    private void Integrate(float h)
    {
        float target = Target, kk = k, bb = b;
        float x = state.x, v = state.v;
        float s1 = v;
        float a1 = Acc(x, v, target, kk, bb);
        float s2 = v + a1 * h * 0.5f;
        float a2 = Acc(x + s1 * h * 0.5f, s2, target, kk, bb);
        float s3 = v + a2 * h * 0.5f;
        float a3 = Acc(x + s2 * h * 0.5f, s3, target, kk, bb);
        float s4 = v + a3 * h;
        float a4 = Acc(x + s3 * h, s4, target, kk, bb);
        state.x = x + h / 6f * (s1 + 2f * (s2 + s3) + s4);
        state.v = v + h / 6f * (a1 + 2f * (a2 + a3) + a4);
    }

    private static float Acc(float x, float v, float target, float k, float b) => -k * (x - target) - b * v;
}
