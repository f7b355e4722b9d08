namespace Noctaris.Engine.Animation;

/// <summary>A named value of an <see cref="AnimatorController"/> that transition conditions test.</summary>
public sealed class ControllerParameter
{
    internal ControllerParameter(string name, ParameterKind type)
    {
        Name = name;
        Kind = type;
    }

    /// <summary>The name conditions and the animator's setters use.</summary>
    public string Name { get; }

    /// <summary>What kind of value the parameter holds.</summary>
    public ParameterKind Kind { get; }

    /// <summary>The start value of a bool parameter.</summary>
    public bool DefaultBool { get; set; }

    /// <summary>The start value of an int parameter.</summary>
    public int DefaultInt { get; set; }

    /// <summary>The start value of a float parameter.</summary>
    public float DefaultFloat { get; set; }

    /// <summary>"Name (Kind)", for logs.</summary>
    public override string ToString() => $"{Name} ({Kind})";
}
