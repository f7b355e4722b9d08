using Noctaris.Engine.Collision;
using Noctaris.Engine.Diagnostics;
using Noctaris.Engine.Inputs;
using Noctaris.Engine.Platform;
using Noctaris.Engine.Storage;
using Noctaris.Engine.Web;

namespace Noctaris.Engine;

/// <summary>
/// Where state lives. Everything a run accumulates belongs to its world: the engine's services below
/// and each game class's static members (through <see cref="Local{T}"/>). A new world starts with none
/// of the last one's subscribers, pools or counters, so no reset method exists to forget one, and
/// worlds on different threads (parallel tests) never meet.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] private static World? t_current;
    private static int s_nextLocalSlot;

    private object?[] _locals = new object?[64];
    private IPreferencesStore _preferences = new MemoryPreferencesStore();
    private InputState _input = new();
    private LayerTable _layers = LayerTable.BuiltIn;

    /// <summary>
    /// The world the game runs in on this thread. Reading it with none installed is a fault: the program
    /// and each test install theirs explicitly, so a stray read never starts a silent second world.
    /// </summary>
    public static World Current
    {
        get => t_current ?? throw new InvalidOperationException(
            "No world is current on this thread: the program or the test must create one and install it as World.Current first.");
        set => t_current = value;
    }

    /// <summary>Installs <paramref name="world"/> on this thread, or none with null.</summary>
    public static void SetCurrent(World? world) => t_current = world;

    /// <summary>True while a world is installed on this thread.</summary>
    public static bool HasCurrent => t_current is not null;

    /// <summary>The world installed on this thread, or null.</summary>
    public static World? CurrentOrNull => t_current;

    /// <summary>
    /// This world's instance of <typeparamref name="T"/>, made on first use. Game classes keep their
    /// static fields and events in such an object, so the static names stay while the storage belongs
    /// to the world.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        int slot = LocalSlot<T>.Id;
        var locals = _locals;
        if ((uint)slot < (uint)locals.Length && locals[slot] is T existing) return existing;
        return CreateLocal<T>(slot);
    }

    /// <summary>This world's instance of <typeparamref name="T"/> if one was made, else null.</summary>
    public T? PeekLocal<T>() where T : class
    {
        int slot = LocalSlot<T>.Id;
        return (uint)slot < (uint)_locals.Length ? _locals[slot] as T : null;
    }

    private T CreateLocal<T>(int slot) where T : class, new()
    {
        if (slot >= _locals.Length) Array.Resize(ref _locals, Math.Max(slot + 1, _locals.Length * 2));
        var made = new T();
        _locals[slot] = made;
        return made;
    }

    private static class LocalSlot<T>
    {
        public static readonly int Id = Interlocked.Increment(ref s_nextLocalSlot) - 1;
    }

    /// <summary>The preferences store of this run (a fresh in-memory store until the program installs the file store).</summary>
    public IPreferencesStore PreferencesStore
    {
        get => _preferences;
        set => _preferences = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>This world's input state, polled at the start of each frame.</summary>
    public InputState InputState
    {
        get => _input;
        set => _input = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The platform services this world talks to, and the queue through which they answer.</summary>
    public PlatformServiceSet Services { get; } = new();

    /// <summary>Reachability and web-page opening of this world.</summary>
    public NetworkState Network { get; } = new();

    /// <summary>The layer names and collision matrix in force.</summary>
    public LayerTable LayerTable
    {
        get => _layers;
        set
        {
            _layers = value ?? throw new ArgumentNullException(nameof(value));
            GetSystem<PhysicsWorld>()?.ApplyLayerTable(value);
        }
    }

    /// <summary>The game's seedable random source (seed 0 until the game seeds it).</summary>
    public RandomSource Random { get; } = new(0);

    /// <summary>This world's data folder; null until set or first read through <see cref="Storage.DataFolder.Current"/>, which makes one at the default root.</summary>
    public DataFolder? DataFolder { get; set; }

    /// <summary>This world's device description; null until set or first read through <see cref="Device.DeviceInfo.Current"/>.</summary>
    public Device.DeviceInfo? DeviceInfo { get; set; }

    /// <summary>Log sinks of this world; null uses the process's sinks.</summary>
    public ILogSink[]? LogSinks { get; set; }

    /// <summary>Set in tests: faults caught at a dispatch point are rethrown so they fail the test.</summary>
    public bool RethrowContainedFaults { get; set; }
}
