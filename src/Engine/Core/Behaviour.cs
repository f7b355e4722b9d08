using System.Collections;
using Noctaris.Engine.Collision;
using Noctaris.Engine.Routines;

namespace Noctaris.Engine;

/// <summary>
/// A component with game logic. The engine calls its hooks in this order, and tests pin it:
/// <list type="number">
/// <item><see cref="Component.OnCreate"/>: once per component life, when its object is first active in the
/// hierarchy, enabled or not. Scene load: after the whole scene is built, depth-first pre-order,
/// components in list order. Copy of an active source: inside the copy call. Added to an active
/// object: inside the add. Inactive object: inside the activation that first makes it active.</item>
/// <item><see cref="Component.OnEnabled"/>: right after creation for an enabled component (creation then
/// enable, component by component), then synchronously inside any call that enables it on an active
/// object or activates its object. <see cref="Component.OnDisabled"/> mirrors it, also before
/// destruction and at scene unload. Setting a flag to its current value does nothing.</item>
/// <item><see cref="OnStart"/>: once per component life (not per reuse from a pool), at the beginning of the
/// first frame after creation in which it is enabled on an active object. Every creation step of a
/// loaded scene therefore precedes every start step. Components created by a start step start in the
/// same pass.</item>
/// <item>Each frame: fixed steps (<see cref="OnFixedUpdate"/>, 0 to 3, each followed by trigger events),
/// <see cref="OnUpdate"/>, due routines and scheduled calls, animation, <see cref="OnLateUpdate"/>,
/// then deferred destruction. These reach started, enabled behaviours on active objects, in creation
/// order; one that becomes eligible during a dispatch joins the next frame. A behaviour whose object
/// is pending destruction gets no more per-frame, trigger or message calls.</item>
/// <item><see cref="OnPause"/> (true when the application goes to the background, false on return),
/// <see cref="OnFocus"/>, <see cref="OnQuit"/> (the quitting flag is set first; then everything is
/// destroyed) reach every created behaviour on an active object, enabled or not.</item>
/// <item><see cref="Component.OnDestroyed"/>: at the end of the frame in which destruction was requested
/// (disable first when enabled); never for a component that was never created.</item>
/// </list>
/// Exceptions thrown by a hook are caught where they are dispatched, logged with the object's path and
/// the hook's name, and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool _started;
    internal bool _startQueued;
    internal int _updateIndex = -1;
    internal int _lateIndex = -1;
    internal int _fixedIndex = -1;
    internal List<Routine>? _routines;

    /// <summary>True once the start step ran.</summary>
    public bool IsStarted => _started;

    /// <summary>
    /// Adds <paramref name="handler"/> to an event through <paramref name="add"/> and keeps
    /// <paramref name="remove"/> to take it off again when this behaviour is destroyed (after its own
    /// destruction hook), so a destroyed behaviour never stays subscribed. Subscribing the same handler
    /// to the same source twice while the first is held does not double the calls, so set-up code may
    /// run again (pool reuse, a second enable); the same line subscribing to several sources (each enemy
    /// touched) holds one subscription per source.
    /// <code>Subscribe(h => Stage.EventGameOver += h, h => Stage.EventGameOver -= h, OnGameOver);</code>
    /// The build writes a helper per event that makes this call and names the event once,
    /// <c>Stage.OnEventGameOver(this, OnGameOver)</c>; this form stays for an event no helper reaches.
    /// </summary>
    /// <returns>A token that <see cref="Unsubscribe(SubscriptionToken)"/> takes to let go of this one
    /// subscription early.</returns>
    /// <remarks>Public so a helper can bind a handler to the life of the behaviour it acts for (a fade's
    /// one-shot action dies with the screen that asked for it).</remarks>
    public SubscriptionToken Subscribe<T>(Action<T> add, Action<T> remove, T handler) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(add);
        ArgumentNullException.ThrowIfNull(remove);
        ArgumentNullException.ThrowIfNull(handler);
        _subscriptions ??= new List<SubscriptionToken>();
        // An adder that captures nothing (a static event) is one cached delegate, so the same call again
        // is the same adder: nothing to do.
        foreach (var held in _subscriptions)
            if (Equals(held.Handler, handler) && Equals(held.Adder, add)) return held;
        // An adder that captures its source is a new delegate every call; the event itself then tells
        // whether the handler is on it: taking it off first leaves it on once. Only a handler bound to
        // this behaviour is taken off, so a shared handler (a static method) of another subscriber stays.
        // An earlier record for the same source stays: releasing either takes the handler off that source,
        // and the other then finds nothing left to take off.
        if (ReferenceEquals(handler.Target, this)) remove(handler);
        add(handler);
        var token = new SubscriptionToken(add, handler, () => remove(handler));
        _subscriptions.Add(token);
        return token;
    }

    /// <summary>Takes <paramref name="handler"/> off every event it was subscribed to through
    /// <see cref="Subscribe{T}"/>, before this behaviour is destroyed (a ship that stops listening while it
    /// lives on).</summary>
    protected void Unsubscribe(Delegate handler)
    {
        if (_subscriptions is null) return;
        for (int i = _subscriptions.Count - 1; i >= 0; i--)
        {
            var held = _subscriptions[i];
            if (!Equals(held.Handler, handler)) continue;
            _subscriptions.RemoveAt(i);
            held.Release();
        }
    }

    /// <summary>Lets go of the one subscription <paramref name="token"/> stands for; a token already
    /// released does nothing.</summary>
    public void Unsubscribe(SubscriptionToken token)
    {
        ArgumentNullException.ThrowIfNull(token);
        if (_subscriptions is null || !_subscriptions.Remove(token)) return;
        token.Release();
    }

    /// <summary>Releases every subscription this behaviour holds (called by the world after destruction).</summary>
    internal void ReleaseSubscriptions()
    {
        var held = _subscriptions;
        if (held is null) return;
        _subscriptions = null;
        for (int i = held.Count - 1; i >= 0; i--)
        {
            try { held[i].Release(); }
            catch (Exception ex) { Diagnostics.Log.Exception(ex, $"{GetType().Name} releasing a subscription"); }
        }
    }

    private List<SubscriptionToken>? _subscriptions;

    /// <summary>Before the first update of this component's life.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Once a frame, after the fixed steps, for started, enabled behaviours on active objects.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>
    /// Once a frame, after routines and animation, for the behaviours <see cref="OnUpdate"/> reaches.
    /// </summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>At every fixed step (0 to 3 a frame), before that step's physics and trigger events.</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>The application went to the background (<paramref name="paused"/> true) or came back (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    /// <summary>The application window gained (<paramref name="focused"/> true) or lost the input focus.</summary>
    protected internal virtual void OnFocus(bool focused) { }

    /// <summary>The application quits: the quitting flag is already set; everything is destroyed afterwards.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>After a single or additive load finished building and creating its objects.</summary>
    protected internal virtual void OnSceneLoaded(Scene scene) { }

    /// <summary>First fixed step in which a collider of this object (or its body) overlaps <paramref name="other"/>.</summary>
    protected internal virtual void OnTriggerBegin(Collider other) { }

    /// <summary>Every later fixed step of the overlap.</summary>
    protected internal virtual void OnTriggerStay(Collider other) { }

    /// <summary>First fixed step without the overlap (not sent when a collider is disabled or destroyed).</summary>
    protected internal virtual void OnTriggerEnd(Collider other) { }

    /// <summary>A renderer of this object came into the view of some camera.</summary>
    protected internal virtual void OnBecameVisible() { }

    /// <summary>A renderer of this object left the view of every camera.</summary>
    protected internal virtual void OnBecameInvisible() { }

    // ---- Routines ----

    /// <summary>Runs <paramref name="routine"/> to its first wait now and returns its handle.</summary>
    public Routine StartRoutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine, null);

    /// <summary>Starts a routine this type lists by name in its member table.</summary>
    public Routine StartRoutine(string name)
    {
        var entry = Members.FindRoutine(name);
        if (entry is null)
        {
            Diagnostics.Log.Warning($"{GetType().Name} lists no routine \"{name}\".");
            return Routine.Finished;
        }
        return GameObject.World.Routines.Start(this, entry(this), name);
    }

    /// <summary>Stops the routine of <paramref name="handle"/>; null does nothing.</summary>
    public void StopRoutine(Routine? handle) => handle?.Stop();

    /// <summary>Stops the routine given as the enumerator it was started with.</summary>
    public void StopRoutine(IEnumerator routine) => GameObject.World.Routines.StopByEnumerator(this, routine);

    /// <summary>Stops every routine of this behaviour that was started by that name.</summary>
    public void StopRoutine(string name) => GameObject.World.Routines.StopByName(this, name);

    /// <summary>Stops every routine this behaviour started.</summary>
    public void StopAllRoutines() => GameObject.World.Routines.StopAll(this);

    // ---- Scheduled calls by name (scaled time) ----

    /// <summary>Calls the listed operation <paramref name="name"/> after <paramref name="delay"/> scaled seconds.</summary>
    public void Schedule(string name, float delay) => GameObject.World.Scheduler.Schedule(this, name, delay, 0f, repeat: false);

    /// <summary>Calls it after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void ScheduleRepeating(string name, float delay, float interval) =>
        GameObject.World.Scheduler.Schedule(this, name, delay, interval, repeat: true);

    /// <summary>Cancels every scheduled call of this behaviour.</summary>
    public void CancelScheduled() => GameObject.World.Scheduler.Cancel(this, null);

    /// <summary>Cancels the scheduled calls of this behaviour named <paramref name="name"/>.</summary>
    public void CancelScheduled(string name) => GameObject.World.Scheduler.Cancel(this, name);

    /// <summary>True while any call of this behaviour is scheduled.</summary>
    public bool IsScheduled() => GameObject.World.Scheduler.IsPending(this, null);

    /// <summary>True while a call of this behaviour named <paramref name="name"/> is scheduled.</summary>
    public bool IsScheduled(string name) => GameObject.World.Scheduler.IsPending(this, name);
}
