namespace Noctaris.Engine.Members;

/// <summary>One argument of a message or animation event, with its shape.</summary>
public readonly struct MessageArg
{
    /// <summary>No argument.</summary>
    public static readonly MessageArg None = default;

    private MessageArg(MessageShape shape, float f, int i, bool b, string? s, float[]? list, EngineObject? obj)
    {
        Shape = shape;
        Float = f;
        Int = i;
        Bool = b;
        String = s;
        FloatList = list;
        Object = obj;
    }

    /// <summary>Which of the values the argument carries.</summary>
    public MessageShape Shape { get; }
    /// <summary>The value of a float argument; 0 otherwise.</summary>
    public float Float { get; }
    /// <summary>The value of an int argument; 0 otherwise.</summary>
    public int Int { get; }
    /// <summary>The value of a bool argument; false otherwise.</summary>
    public bool Bool { get; }
    /// <summary>The value of a string argument; null otherwise.</summary>
    public string? String { get; }
    /// <summary>The value of a float-list argument (not copied); null otherwise.</summary>
    public float[]? FloatList { get; }
    /// <summary>The value of an object argument; null otherwise.</summary>
    public EngineObject? Object { get; }

    /// <summary>A float argument.</summary>
    public static MessageArg Of(float v) => new(MessageShape.Float, v, 0, false, null, null, null);
    /// <summary>An int argument.</summary>
    public static MessageArg Of(int v) => new(MessageShape.Int, 0, v, false, null, null, null);
    /// <summary>A bool argument.</summary>
    public static MessageArg Of(bool v) => new(MessageShape.Bool, 0, 0, v, null, null, null);
    /// <summary>A string argument.</summary>
    public static MessageArg Of(string v) => new(MessageShape.String, 0, 0, false, v, null, null);
    /// <summary>A float-list argument; the array is kept, not copied.</summary>
    public static MessageArg Of(float[] v) => new(MessageShape.FloatList, 0, 0, false, null, v, null);
    /// <summary>An object argument (null allowed).</summary>
    public static MessageArg Of(EngineObject? v) => new(MessageShape.Object, 0, 0, false, null, null, v);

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
