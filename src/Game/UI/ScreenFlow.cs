using System.Runtime.CompilerServices;

namespace Noctaris.UI;

/// <summary>
/// The one way screens move through the full-screen fade: an action runs once at the next end of a fade
/// to black (<see cref="AtBlack"/>), to clear (<see cref="AtClear"/>) or of the loading notice's showing
/// (<see cref="AtLoadingShown"/>), bound to the life of the behaviour that asked for it (its subscription
/// tokens: a destroyed owner's action never runs and holds nothing). <see cref="FadeToBlack"/> asks for the
/// black as well and runs the action at once where the scene has no fade; <see cref="RequestFade"/> asks for
/// black or clear with no action. Going from one screen to another is <see cref="Navigator.GoTo"/>.
/// <para>The same owner asking again with the same action keeps one pending run (moved to the end of the
/// queue, as taking a handler off and putting it back on would). Nothing else hangs handlers on the fade's
/// end events (the build bans it); main thread only.</para>
/// </summary>
public static class ScreenFlow
{
    /// <summary>Which end of the fade an action waits for.</summary>
    public enum EMoment
    {
        Black,
        Clear,
        LoadingShown,
    }

    // The owners' pending runs (one list an owner; a collected owner takes its list along).
    private static readonly ConditionalWeakTable<Behaviour, List<Once>> s_Pending = new();

#pragma warning disable RS0030 // the one place that hangs handlers on the fade's end events
    private static readonly Action<Action> s_AddBlack = h => FadeScreen.EventEndShowing += h;
    private static readonly Action<Action> s_RemoveBlack = h => FadeScreen.EventEndShowing -= h;
    private static readonly Action<Action> s_AddClear = h => FadeScreen.EventEndHiding += h;
    private static readonly Action<Action> s_RemoveClear = h => FadeScreen.EventEndHiding -= h;
    private static readonly Action<Action> s_AddLoading = h => FadeScreen.EventEndShowingLoading += h;
    private static readonly Action<Action> s_RemoveLoading = h => FadeScreen.EventEndShowingLoading -= h;
#pragma warning restore RS0030

    /// <summary>Runs <paramref name="action"/> once at the next end of a fade to black.</summary>
    public static void AtBlack(Behaviour owner, Action action) => Hang(owner, action, EMoment.Black);

    /// <summary>Runs <paramref name="action"/> once at the next end of a fade to clear.</summary>
    public static void AtClear(Behaviour owner, Action action) => Hang(owner, action, EMoment.Clear);

    /// <summary>Runs <paramref name="action"/> once when the loading notice is next fully shown.</summary>
    public static void AtLoadingShown(Behaviour owner, Action action) => Hang(owner, action, EMoment.LoadingShown);

    /// <summary>Whether <paramref name="owner"/> has <paramref name="action"/> waiting for <paramref name="moment"/>.</summary>
    public static bool IsPending(Behaviour owner, Action action, EMoment moment) =>
        Find(owner, action, moment) is not null;

    /// <summary>Whether <paramref name="owner"/> has any action waiting.</summary>
    public static bool IsAnyPending(Behaviour owner) =>
        s_Pending.TryGetValue(owner, out var list) && list.Count > 0;

    /// <summary>Drops a pending run of <paramref name="action"/> (any moment); nothing pending does nothing.</summary>
    public static void Cancel(Behaviour owner, Action action)
    {
        if (!s_Pending.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (Equals(list[i].Action, action)) list[i].Release();
    }

    /// <summary>Drops every pending run of <paramref name="owner"/>.</summary>
    public static void CancelAll(Behaviour owner)
    {
        if (!s_Pending.TryGetValue(owner, out var list)) return;
        for (int i = list.Count - 1; i >= 0; i--) list[i].Release();
    }

    /// <summary>
    /// Fades to black and runs <paramref name="atBlack"/> once there; a scene without a fade runs it at once.
    /// </summary>
    public static void FadeToBlack(Behaviour owner, Action atBlack)
    {
        ArgumentNullException.ThrowIfNull(atBlack);
        if (!FadeScreen.IsSingletonCreated)
        {
            Cancel(owner, atBlack);
            atBlack();
            return;
        }
        AtBlack(owner, atBlack);
        RequestFade(true);
    }

    /// <summary>
    /// Fades to clear; <paramref name="atClear"/>, when given, runs once at the end of it (at once without a
    /// fade, or when the screen is clear already and no fade will report an end).
    /// </summary>
    public static void FadeToClear(Behaviour? owner = null, Action? atClear = null)
    {
        if (atClear is not null && owner is not null)
        {
            if (!FadeScreen.IsSingletonCreated || FadeScreen.IsScreenClear)
            {
                Cancel(owner, atClear);
                atClear();
                return;
            }
            AtClear(owner, atClear);
        }
        if (FadeScreen.IsSingletonCreated) RequestFade(false);
    }

    /// <summary>
    /// Asks the scene's fade (found or made) for black or for clear, with nothing waiting for its end.
    /// </summary>
    public static void RequestFade(bool black)
    {
#pragma warning disable RS0030 // the fade's own flow
        FadeScreen.singleton.Visible = black;
#pragma warning restore RS0030
    }

    private static void Hang(Behaviour owner, Action action, EMoment moment)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        // A destroyed owner asks for nothing; one asking again moves its run to the end of the queue.
        if (!owner.IsAlive) return;
        Find(owner, action, moment)?.Release();
        var list = s_Pending.GetOrCreateValue(owner);
        var once = new Once(owner, action, list);
        list.Add(once);
        var (add, remove) = moment switch
        {
            EMoment.Clear => (s_AddClear, s_RemoveClear),
            EMoment.LoadingShown => (s_AddLoading, s_RemoveLoading),
            _ => (s_AddBlack, s_RemoveBlack),
        };
        once.Moment = moment;
        once.Token = owner.Subscribe(add, remove, once.Handler);
    }

    private static Once? Find(Behaviour owner, Action action, EMoment moment)
    {
        if (!s_Pending.TryGetValue(owner, out var list)) return null;
        foreach (var once in list)
            if (once.Moment == moment && Equals(once.Action, action)) return once;
        return null;
    }

    /// <summary>One pending run: it lets go of its subscription before its action runs.</summary>
    private sealed class Once
    {
        private readonly Behaviour m_Owner;
        private readonly List<Once> m_List;

        public Once(Behaviour owner, Action action, List<Once> list)
        {
            m_Owner = owner;
            m_List = list;
            Action = action;
            Handler = Run;
        }

        public Action Action { get; }

        public Action Handler { get; }

        public EMoment Moment { get; set; }

        public SubscriptionToken? Token { get; set; }

        public void Release()
        {
            m_List.Remove(this);
            if (Token is { } token) m_Owner.Unsubscribe(token);
            Token = null;
        }

        private void Run()
        {
            if (Token is null) return;
            Release();
            if (m_Owner.IsAlive) Action();
        }
    }
}
