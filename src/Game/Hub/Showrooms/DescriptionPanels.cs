using Noctaris.UI;

namespace Noctaris.Hub.Showrooms;

/// <summary>
/// The two description panels of a showroom (the locked and the open entry's): both fade out, and the end of
/// the first fade-out brings the new description in. Panels that are already hidden raise no end, so the
/// description then comes at once rather than never.
/// </summary>
internal static class DescriptionPanels
{
    public static void HideThen(DialogInOut? a, DialogInOut? b, Action endHiding)
    {
        Forget(a, b, endHiding);
        bool fading = false;
        foreach (var p in new[] { a, b })
        {
            if (p is null || !p.IsAlive) continue;
            p._EvEndHiding += endHiding;
            if (p.Visible) fading = true;
            p.Visible = false;
        }
        if (!fading) endHiding();
    }

    public static void Forget(DialogInOut? a, DialogInOut? b, Action endHiding)
    {
        if (a is not null) a._EvEndHiding -= endHiding;
        if (b is not null) b._EvEndHiding -= endHiding;
    }

    /// <summary>Fades <paramref name="shown"/> in and <paramref name="hidden"/> out.</summary>
    public static void Show(DialogInOut? shown, DialogInOut? hidden)
    {
        if (hidden is not null && hidden.IsAlive) hidden.Visible = false;
        if (shown is not null && shown.IsAlive) shown.Visible = true;
    }
}
