using System.Runtime.InteropServices;

namespace Noctaris.Engine.Raylib;

/// <summary>
/// Asks Mesa's GL drivers to run the GL calls on a thread of their own (its "glthread"): the main thread then only
/// queues its calls, and a software rasteriser's vertex work, state checks and waits for render targets leave it.
/// Set in the process's native environment before the window's GL context is made, where the driver reads it; a
/// value of mesa_glthread the player set is kept, and NOCTARIS_GL_THREAD=0 leaves the variable unset. Drivers other than
/// Mesa's ignore the variable.
/// </summary>
public static partial class DriverThreading
{
    /// <summary>The variable Mesa reads.</summary>
    public const string MesaVariable = "mesa_glthread";

    /// <summary>The game's own switch: "0" leaves the driver's threading as it is.</summary>
    public const string GameVariable = "NOCTARIS_GL_THREAD";

    /// <summary>Whether the GL calls are queued to the driver's thread (as this process asked before the context).</summary>
    public static bool Queued { get; private set; }

    /// <summary>What to do for the environment <paramref name="variable"/> reads.</summary>
    /// <returns>Whether to set <see cref="MesaVariable"/> to "true", and whether the calls are queued then.</returns>
    public static (bool Set, bool Queued) Decide(Func<string, string?> variable)
    {
        ArgumentNullException.ThrowIfNull(variable);
        // The player's own value stands, whatever it is, and the driver follows it.
        if (variable(MesaVariable) is { } set)
            return (false, set.Equals("true", StringComparison.OrdinalIgnoreCase) || set == "1");
        return variable(GameVariable) == "0" ? (false, false) : (true, true);
    }

    /// <summary>Asks for the driver's thread unless the player's environment says otherwise; call before the GL context.</summary>
    public static void Request()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        var (set, queued) = Decide(Environment.GetEnvironmentVariable);
        Queued = queued;
        if (!set) return;
        try
        {
            // .NET keeps its own copy of the environment: the driver reads the C library's.
            Queued = SetNative(MesaVariable, "true", 0) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Queued = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetNative(string name, string value, int overwrite);
}
