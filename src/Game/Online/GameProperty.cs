using System.Globalization;
using Noctaris.Core.KVUtils;

namespace Noctaris.Online;

/// <summary>
/// One named property of the remote configuration. All four value fields are kept filled whatever the
/// declared type, so a reader may ask for any of them; a new property reads 0, 0, false and no text.
/// Numbers are read and written in the invariant culture.
/// </summary>
[Serializable]
public class GameProperty
{
    public string propertyID = string.Empty;
    public string StringValue = string.Empty;
    public float FloatValue;
    public int IntValue;
    public bool BoolValue;
    public PropertyType propertyType = PropertyType.Int;

    public GameProperty()
    {
    }

    /// <summary>An integer property with its value in every form.</summary>
    public GameProperty(string id, int value)
    {
        propertyID = id;
        propertyType = PropertyType.Int;
        IntValue = value;
        FloatValue = value;
        BoolValue = value != 0;
        StringValue = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A copy with the same id, type and values.</summary>
    public GameProperty Clone() => (GameProperty)MemberwiseClone();

    /// <summary>
    /// Reads a property text {"propertyID", "propertyType", "&lt;Type&gt;Value"} (all strings) and fills every
    /// value form from the declared type's value. An unknown type name keeps the current type.
    /// </summary>
    public void JsonDeserialize(string text)
    {
        var members = UtilJson.Read<Dictionary<string, string>>(text, "Error -> GameProperty -> ");
        if (members is null) return;
        if (members.TryGetValue("propertyID", out var id)) propertyID = id ?? string.Empty;
        if (members.TryGetValue("propertyType", out var type) && Enum.TryParse<PropertyType>(type, false, out var t)
            && t is PropertyType.Float or PropertyType.String or PropertyType.Int or PropertyType.Bool
            && type == t.ToString()) propertyType = t;
        switch (propertyType)
        {
            case PropertyType.Float:
                FloatValue = members.TryGetValue("FloatValue", out var f) ? ParseFloat(f) : 0f;
                IntValue = (int)MathF.Truncate(FloatValue);
                StringValue = FloatValue.ToString(CultureInfo.InvariantCulture);
                BoolValue = FloatValue > 0f;
                break;
            case PropertyType.String:
                setValueFromString(members.TryGetValue("StringValue", out var s) ? s ?? string.Empty : string.Empty);
                break;
            case PropertyType.Int:
                IntValue = members.TryGetValue("IntValue", out var i) ? ParseInt(i) : 0;
                FloatValue = IntValue;
                StringValue = IntValue.ToString(CultureInfo.InvariantCulture);
                BoolValue = IntValue > 0;
                break;
            case PropertyType.Bool:
                BoolValue = members.TryGetValue("BoolValue", out var b) && ParseBool(b);
                IntValue = BoolValue ? 1 : 0;
                FloatValue = IntValue;
                StringValue = BoolValue ? "True" : "False";
                break;
        }
    }

    /// <summary>Takes a text as the value: the text itself and each form it parses as (0, 0, false when it does not); the type stays.</summary>
    public void setValueFromString(string text)
    {
        StringValue = text ?? string.Empty;
        IntValue = ParseInt(StringValue);
        FloatValue = ParseFloat(StringValue);
        BoolValue = ParseBool(StringValue);
    }

    /// <summary>The value as text by type: the float's text, the text, the integer's text, "True" or "False".</summary>
    public string getValueAsString() => propertyType switch
    {
        PropertyType.Float => FloatValue.ToString(CultureInfo.InvariantCulture),
        PropertyType.String => StringValue,
        PropertyType.Int => IntValue.ToString(CultureInfo.InvariantCulture),
        PropertyType.Bool => BoolValue ? "True" : "False",
        _ => string.Empty,
    };

    /// <summary>The value as a float by type: the float, the text parsed (0), the integer, 1 or 0.</summary>
    public float getValueAsFloat() => propertyType switch
    {
        PropertyType.Float => FloatValue,
        PropertyType.String => ParseFloat(StringValue),
        PropertyType.Int => IntValue,
        PropertyType.Bool => BoolValue ? 1f : 0f,
        _ => 0f,
    };

    private static int ParseInt(string? s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    private static float ParseFloat(string? s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : 0f;

    private static bool ParseBool(string? s) => bool.TryParse(s?.Trim(), out bool v) && v;
}
