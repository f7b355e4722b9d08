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

    public float Speed { get; }

    public bool Loop { get; }

    public bool IsValid => Name is not null;

    public bool Is(string name) => string.Equals(Name, name, StringComparison.Ordinal);

    public override string ToString() => IsValid ? $"{Name} @ {NormalizedTime:0.###}" : "(none)";
}
