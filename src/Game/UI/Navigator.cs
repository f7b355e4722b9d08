namespace Noctaris.UI;

/// <summary>
/// The one way from a screen to the next: <see cref="GoTo"/> fades to black, where the screen left hides, the
/// next one shows by its registered name (made from its template on first use; a name this scene cannot
/// show is reported once and the hub shows instead, so a missing screen never leaves the player on black)
/// and the fade clears. <see cref="ShowNow"/> is the same step for a caller already at black.
/// <para>A screen shown with <c>remember</c> leaves its own name on the back stack, and <see cref="Back"/>
/// returns to the last name there (the hub when it is empty), so a screen reached from two places returns
/// to the one the player came from.</para>
/// <para>A screen that has more to do on arrival than showing itself (the hub setting its map up again
/// after a stage) overrides <see cref="TDialog.ArriveFrom"/>; it then shows itself and clears the fade.
/// Main thread only; the back stack belongs to the current world.</para>
/// </summary>
public static partial class Navigator
{
    /// <summary>The registered name of the stage selection hub, where every way back ends by default.</summary>
    public const string HubName = "DialogMobileSelectStage";

    /// <summary>Where the dialogs' templates are: a screen the scene does not list is made from TemplateFolder + its name.</summary>
    public const string TemplateFolder = "Dialogs/";

    [WorldLocal(Initializer = "new()")] private static partial List<string> BackStack { get; }

    [WorldLocal(Initializer = "new(StringComparer.Ordinal)")] private static partial HashSet<string> ReportedNames { get; }

    // Every dialog of the world, in creation order: a screen the scene's dialog list does not hold (one made
    // outside it, or hidden before it was registered) still hears its arrival.
    [WorldLocal(Initializer = "new()")] private static partial List<TDialog> Dialogs { get; }

    /// <summary>
    /// At black, after the screen left (when there is one) has hidden and before the next shows: the screen
    /// left and the name of the next one.
    /// </summary>
    [WorldLocal] public static partial event Action<TDialog?, string>? EventAtBlack;

    /// <summary>The names on the back stack, the last one pushed last.</summary>
    public static IReadOnlyList<string> BackNames => S.BackStack;

    /// <summary>
    /// Fades from <paramref name="from"/> to the screen <paramref name="to"/>; <paramref name="onShown"/> hears
    /// it once shown. The step at black lives as long as <paramref name="owner"/> (by default the screen
    /// left; with neither the step runs at once). With <paramref name="remember"/> the screen left is the
    /// one <see cref="Back"/> returns to.
    /// </summary>
    public static void GoTo(TDialog? from, string to, Action<TDialog>? onShown = null, Behaviour? owner = null, bool remember = false)
    {
        ArgumentNullException.ThrowIfNull(to);
        if (remember && from is not null) Remember(from.GameObject.Name);
        if ((owner ?? from) is { } bound) ScreenFlow.FadeToBlack(bound, () => ShowNow(from, to, onShown));
        else ShowNow(from, to, onShown);
    }

    /// <summary>Fades from <paramref name="from"/> back to the last remembered screen (the hub when none is).</summary>
    public static void Back(TDialog? from, Action<TDialog>? onShown = null, Behaviour? owner = null) =>
        GoTo(from, PopBack(), onShown, owner);

    /// <summary>
    /// At black: <paramref name="from"/> hides, the screen <paramref name="to"/> arrives (or shows through the
    /// fallback) and the fade clears. With <paramref name="make"/> false a screen this scene does not hold is
    /// neither made nor replaced and the fade stays black (the caller loads another scene); with
    /// <paramref name="hide"/> false the screen left stays as it is. True when a screen arrived.
    /// </summary>
    public static bool ShowNow(TDialog? from, string to, Action<TDialog>? onShown = null, bool make = true, bool hide = true)
    {
        if (hide && from is not null && from.IsAlive && from.Visible) from.HideDialog();
        S.EventAtBlack?.Invoke(from, to);
        if (Held(to) is { } held && held.ArriveFrom(from))
        {
            onShown?.Invoke(held);
            return true;
        }
        bool shown = Show(to, make, out var dialog, out _);
        if (!shown && !make) return false;
        if (dialog is not null) onShown?.Invoke(dialog);
        ClearFade();
        return shown;
    }

    /// <summary>Shows the screen named (made on first use, the hub in place of one this scene cannot show); true when it shows.</summary>
    public static bool Show(string name) => Show(name, make: true, out _, out bool fellBack) && !fellBack;

    /// <summary>Puts <paramref name="name"/> on the back stack; a name already on top is not put twice.</summary>
    public static void Remember(string name)
    {
        var stack = S.BackStack;
        if (stack.Count == 0 || !string.Equals(stack[^1], name, StringComparison.Ordinal)) stack.Add(name);
    }

    /// <summary>Takes the last remembered screen off the back stack; the hub when none is.</summary>
    public static string PopBack()
    {
        var stack = S.BackStack;
        if (stack.Count == 0) return HubName;
        string name = stack[^1];
        stack.RemoveAt(stack.Count - 1);
        return name;
    }

    /// <summary>Empties the back stack (a new scene, or the hub reached by another way).</summary>
    public static void ForgetAll() => S.BackStack.Clear();

    /// <summary>Clears the full-screen fade (nothing without one).</summary>
    public static void ClearFade()
    {
        if (FadeScreen.IsSingletonCreated) ScreenFlow.RequestFade(false);
    }

    private static DialogManager? Manager => DialogManager.IsSingletonCreated ? DialogManager.singleton : null;

    /// <summary>A dialog was made (its creation hook).</summary>
    internal static void Track(TDialog dialog) => S.Dialogs.Add(dialog);

    /// <summary>A dialog was destroyed.</summary>
    internal static void Untrack(TDialog dialog) => S.Dialogs.Remove(dialog);

    private static TDialog? Held(string name)
    {
        if (Manager?.GetDialog(name) is { IsAlive: true } listed) return listed;
        foreach (var dialog in S.Dialogs)
            if (dialog.IsAlive && string.Equals(dialog.GameObject.Name, name, StringComparison.Ordinal)) return dialog;
        return null;
    }

    /// <summary>
    /// Shows <paramref name="name"/>: true when it (or, in its place, the hub) was shown; <paramref name="dialog"/>
    /// is null for a screen that let go of itself in its own showing (nothing to announce).
    /// </summary>
    private static bool Show(string name, bool make, out TDialog? dialog, out bool fellBack)
    {
        dialog = null;
        fellBack = false;
        var manager = Manager;
        if (manager is null) return false;
        // Already on its way in (a screen that shows itself at the same black): shown twice it would start over.
        if (manager.GetDialog(name) is { Visible: true } shown)
        {
            dialog = shown;
            return true;
        }
        if (manager.TryShowDialog(name))
        {
            dialog = manager.GetDialog(name);
            return true;
        }
        if (!make) return false;
        // The hub is also drawn over a stage's scene, whose dialog list is the stage's: a screen the hub
        // leads to is made there from its template on first use, as in the hub's own scene.
        // (Only a new one gets here: a registered one was shown above. A new one may read as visible before its
        // transition first starts, which would hide it again unless it is shown now.)
        if (manager.GetOrCreateDialog(TemplateFolder + name, name) is { } made)
        {
            made.ShowDialog();
            dialog = made;
            return true;
        }
        if (S.ReportedNames.Add(name)) EngineLog.Warning($"The menu has no screen \"{name}\" here; the hub is shown again.");
        fellBack = true;
        if (string.Equals(name, HubName, StringComparison.Ordinal) || !manager.TryShowDialog(HubName)) return false;
        dialog = manager.GetDialog(HubName);
        return true;
    }
}
