namespace Noctaris.Engine.Input;

/// <summary>The kind of keyboard a text entry asks for; the number pad accepts digits only.</summary>
public enum TextEntryKind
{
    Default = 0,
    NumberPad = 1,
    Email = 2,
    Url = 3,
}
