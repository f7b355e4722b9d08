namespace Noctaris.Online;

/// <summary>
/// One named property of the remote configuration. All four value fields are kept filled whatever the
/// declared type, so a reader may ask for any of them; a new property reads 0, 0, false and no text.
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
        StringValue = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
