using Noctaris.UI;

namespace Noctaris.Social;

/// <summary>
/// The screen for picking friends out of a list, which the add-friend dialog's refresh control would lead
/// to. It has no behaviour beyond the dialog's own showing and hiding: what it lists and what follows it are
/// still open, so no screen opens it yet.
/// </summary>
public class DialogMobileFriendsSelector : TDialog
{
}
