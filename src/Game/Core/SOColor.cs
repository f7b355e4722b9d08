namespace Noctaris.Core;

/// <summary>
/// A shared, named colour of the editor data: dialogs, panels and the colour helpers read its
/// <see cref="_Color"/>. It has no behaviour of its own.
/// </summary>
[Serializable]
public class SOColor
{
    [Setting] public Color _Color = Color.White;
    [Setting] public string _Description = string.Empty;
}
