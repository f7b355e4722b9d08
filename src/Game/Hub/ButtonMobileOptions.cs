using Noctaris.UI;

namespace Noctaris.Hub;

/// <summary>The hub's options button: a plain push button, which the hub routes by its object name ("BtnOptions").</summary>
public class ButtonMobileOptions : TButton
{
}
