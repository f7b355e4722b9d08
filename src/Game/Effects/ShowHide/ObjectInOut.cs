using Noctaris.UI;

namespace Noctaris.Effects.ShowHide;

/// <summary>
/// Base of the show/hide components of plain scene objects (rows of a list, icons, labels), see
/// <see cref="ShowHideTransition"/>. Transitions run on unscaled time, so they go on while the game is
/// slowed or paused; <see cref="ShowHideTransition.SetVisible"/> jumps without an end event.
/// </summary>
public abstract class ObjectInOut : ShowHideTransition
{
}
