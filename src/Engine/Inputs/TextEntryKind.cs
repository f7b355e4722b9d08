namespace Noctaris.Engine.Inputs;

/// <summary>The kind of keyboard a text entry asks for; the number pad accepts digits only.</summary>
public enum TextEntryKind
{
    /// <summary>Any characters.</summary>
    Default = 0,
    /// <summary>Digits only.</summary>
    NumberPad = 1,
    /// <summary>An e-mail address keyboard (any characters accepted).</summary>
    Email = 2,
    /// <summary>A web address keyboard (any characters accepted).</summary>
    Url = 3,
}
