namespace Noctaris.Engine.Animation;

/// <summary>A named value of an <see cref="AnimatorController"/> that transition conditions test.</summary>
public sealed class ControllerParameter
{
    internal ControllerParameter(string name, ParameterKind type)
    {
        Name = name;
        Kind = type;
    }

    public string Name { get; }

    public ParameterKind Kind { get; }

    /// <summary>The start value of a bool parameter.</summary>
    public bool DefaultBool { get; set; }

    public int DefaultInt { get; set; }

    public float DefaultFloat { get; set; }

    public override string ToString() => $"{Name} ({Kind})";
}
