using Noctaris.Engine.Diagnostics;

namespace Noctaris.Engine.Platform;

/// <summary>
/// A native alert: title, message and one or two buttons (with two, button 0 accepts and button 1
/// cancels). The answer reaches only this request's <see cref="OnAnswer"/>, identified by
/// <see cref="Id"/>, so callers compare the button index rather than a localized label.
/// </summary>
public sealed class AlertRequest
{
    private static int s_lastId;
    private readonly string[] _buttons;
    private int _answered;

    /// <param name="buttons">One or two labels; more than two keeps the first two (logged).</param>
    /// <param name="title">The alert's title; null becomes "".</param>
    /// <param name="message">The alert's text; null becomes "".</param>
    /// <param name="onAnswer">Called once with the answer, on the main thread; null ignores it.</param>
    public AlertRequest(string title, string message, IReadOnlyList<string> buttons, Action<AlertAnswer>? onAnswer = null)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (buttons.Count == 0) throw new ArgumentException("An alert needs at least one button.", nameof(buttons));
        int count = Math.Min(buttons.Count, 2);
        if (buttons.Count > 2) Log.Warning($"Alert \"{title}\" has {buttons.Count} buttons; only the first two are shown.");
        _buttons = new string[count];
        for (int i = 0; i < count; i++)
            _buttons[i] = buttons[i] ?? throw new ArgumentException("A button label is null.", nameof(buttons));
        Title = title ?? "";
        Message = message ?? "";
        OnAnswer = onAnswer;
    }

    /// <summary>0 until a service shows the request; then unique for the run.</summary>
    public int Id { get; private set; }

    /// <summary>The alert's title.</summary>
    public string Title { get; }
    /// <summary>The alert's text.</summary>
    public string Message { get; }
    /// <summary>The button labels, one or two.</summary>
    public IReadOnlyList<string> Buttons => _buttons;
    /// <summary>Called once with the answer, on the main thread; null when nobody listens.</summary>
    public Action<AlertAnswer>? OnAnswer { get; }

    /// <summary>True once an answer was delivered.</summary>
    public bool IsAnswered => Volatile.Read(ref _answered) != 0;

    /// <summary>Gives the request its id, once; services call this in Show.</summary>
    public int AssignId()
    {
        if (Id == 0) Id = Interlocked.Increment(ref s_lastId);
        return Id;
    }

    /// <summary>
    /// Queues the answer for <paramref name="buttonIndex"/> on <paramref name="queue"/>, so it is delivered
    /// at the next drain on the main thread. False when this alert was already answered: an alert answers
    /// once. Safe to call from the thread a native dialog answers on.
    /// </summary>
    public bool TryAnswer(MainThreadQueue queue, int buttonIndex)
    {
        ArgumentNullException.ThrowIfNull(queue);
        if ((uint)buttonIndex >= (uint)_buttons.Length) throw new ArgumentOutOfRangeException(nameof(buttonIndex));
        if (Id == 0) throw new InvalidOperationException("An alert that was not shown cannot be answered.");
        if (Interlocked.Exchange(ref _answered, 1) != 0) return false;
        var answer = new AlertAnswer(Id, buttonIndex, _buttons[buttonIndex]);
        var handler = OnAnswer;
        if (handler is not null) queue.Enqueue(() => handler(answer));
        return true;
    }
}
