namespace Noctaris.Engine.Members;

/// <summary>One argument of a message or animation event, with its shape.</summary>
public readonly struct MessageArg
{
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

    public MessageShape Shape { get; }
    public float Float { get; }
    public int Int { get; }
    public bool Bool { get; }
    public string? String { get; }
    public float[]? FloatList { get; }
    public EngineObject? Object { get; }

    public static MessageArg Of(float v) => new(MessageShape.Float, v, 0, false, null, null, null);
    public static MessageArg Of(int v) => new(MessageShape.Int, 0, v, false, null, null, null);
    public static MessageArg Of(bool v) => new(MessageShape.Bool, 0, 0, v, null, null, null);
    public static MessageArg Of(string v) => new(MessageShape.String, 0, 0, false, v, null, null);
    public static MessageArg Of(float[] v) => new(MessageShape.FloatList, 0, 0, false, null, v, null);
    public static MessageArg Of(EngineObject? v) => new(MessageShape.Object, 0, 0, false, null, null, v);

    /// <summary>Sequencer data: no values, no argument; one value, a float; more, the float list.</summary>
    public static MessageArg FromValues(float[]? values) => values is null || values.Length == 0
        ? None
        : values.Length == 1 ? Of(values[0]) : Of(values);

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
