namespace Noctaris.Core;

/// <summary>Editor decoration: a comment shown with a field, with a tooltip, a text colour and a text size.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class CommentAttribute : Attribute
{
    public string comment;
    public string tooltip;
    public Color textColor = Color.White;
    public int textSize;

    public CommentAttribute(string comment, string tooltip = "", int size = 0)
    {
        this.comment = comment;
        this.tooltip = tooltip;
        textSize = size;
    }

    /// <param name="textColorHex">The text colour as "#RRGGBB" or "#RRGGBBAA" (an attribute argument must be a
    /// constant); white when it does not parse.</param>
    public CommentAttribute(string textColorHex, string comment, string tooltip, int size)
        : this(comment, tooltip, size)
    {
        textColor = Color.TryParseHex(textColorHex, out Color parsed) ? parsed : Color.White;
    }
}
