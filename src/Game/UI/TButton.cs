namespace Noctaris.UI;

/// <summary>A push button of a dialog. So far it is a plain control that can be shown and hidden.</summary>
public class TButton : TDialogComponent
{
}
