namespace Noctaris.Engine.Members;

/// <summary>One argument of a message or animation event, with its shape.</summary>
public readonly struct MessageArg
{
    /// <summary>No argument.</summary>
    public static readonly MessageArg None = default;

    /// <summary>Which of the values the argument carries.</summary>
    public MessageShape Shape { get; private init; }
    /// <summary>The value of a float argument; 0 otherwise.</summary>
    public float Float { get; private init; }
    /// <summary>The value of an int argument; 0 otherwise.</summary>
    public int Int { get; private init; }
    /// <summary>The value of a bool argument; false otherwise.</summary>
    public bool Bool { get; private init; }
    /// <summary>The value of a string argument; null otherwise.</summary>
    public string? String { get; private init; }
    /// <summary>The value of a float-list argument (not copied); null otherwise.</summary>
    public float[]? FloatList { get; private init; }
    /// <summary>The value of an object argument; null otherwise.</summary>
    public EngineObject? Object { get; private init; }

    /// <summary>A float argument.</summary>
    public static MessageArg Of(float v) => new() { Shape = MessageShape.Float, Float = v };
    /// <summary>An int argument.</summary>
    public static MessageArg Of(int v) => new() { Shape = MessageShape.Int, Int = v };
    /// <summary>A bool argument.</summary>
    public static MessageArg Of(bool v) => new() { Shape = MessageShape.Bool, Bool = v };
    /// <summary>A string argument.</summary>
    public static MessageArg Of(string v) => new() { Shape = MessageShape.String, String = v };
    /// <summary>A float-list argument; the array is kept, not copied.</summary>
    public static MessageArg Of(float[] v) => new() { Shape = MessageShape.FloatList, FloatList = v };
    /// <summary>An object argument (null allowed).</summary>
    public static MessageArg Of(EngineObject? v) => new() { Shape = MessageShape.Object, Object = v };

    /// <summary>Sequencer data: no values, no argument; one value, a float; more, the float list.</summary>
    public static MessageArg FromValues(float[]? values) => values is null || values.Length == 0
        ? None
        : values.Length == 1 ? Of(values[0]) : Of(values);

    /// <summary>The value as text, invariant culture; "()" for none.</summary>
    public override string ToString() => Shape switch
    {
        MessageShape.Float => Float.ToString(System.Globalization.CultureInfo.InvariantCulture),
        MessageShape.Int => Int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        MessageShape.Bool => Bool ? "true" : "false",
        MessageShape.String => String ?? "",
        MessageShape.FloatList => "[" + string.Join(",", FloatList ?? Array.Empty<float>()) + "]",
        MessageShape.Object => Object?.Name ?? "null",
        _ => "()",
    };
}
