namespace Noctaris.Engine.Animation;

/// <summary>A snapshot of where an <see cref="Animator"/> is in one state.</summary>
public readonly struct StateSnapshot
{
    internal StateSnapshot(string name, float normalizedTime, float length, float speed, bool loop)
    {
        Name = name;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    /// <summary>Null when there is no such state (no controller, or no transition running).</summary>
    public string? Name { get; }

    /// <summary>Time in state lengths; counts past 1 (a loop's pass count is its whole part).</summary>
    public float NormalizedTime { get; }

    /// <summary>The clip's length in seconds (1 for a state without a clip).</summary>
    public float Length { get; }

    /// <summary>The state's speed (the animator's speed not included).</summary>
    public float Speed { get; }

    /// <summary>Whether the state loops.</summary>
    public bool Loop { get; }

    /// <summary>False when there is no such state.</summary>
    public bool IsValid => Name is not null;

    /// <summary>True when this is the state named <paramref name="name"/>.</summary>
    public bool Is(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    /// <summary>"Name @ normalizedTime", or "(none)".</summary>
    public override string ToString() => IsValid ? $"{Name} @ {NormalizedTime:0.###}" : "(none)";
}
