using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Noctaris.App;

/// <summary>
/// Compiles the game's own code before it first runs. A stage keeps meeting code it has not run yet (a new
/// kind of enemy, its weapons, the boss, the results), and the first call of each method is compiled on the
/// thread that makes it: on the main thread that is a frame several milliseconds late. Asking for every
/// method of the game's assemblies up front, on a background thread while the title shows, leaves nothing
/// to compile mid-stage but generic code made for types met only at run time. Nothing is called or
/// constructed: methods are only compiled.
/// </summary>
public static class CodeWarmUp
{
    /// <summary>The assemblies whose methods are compiled: the engine's, the renderer's and the game's.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies() => new[]
    {
        typeof(Noctaris.Engine.World).Assembly,
        typeof(Noctaris.Engine.Raylib.RaylibPlatform).Assembly,
        typeof(Raylib_cs.Raylib).Assembly,
        typeof(Noctaris.Core.GameSettings).Assembly,
        typeof(CodeWarmUp).Assembly,
    };

    /// <summary>What a warm-up did: the methods compiled, those passed over, and the time it took.</summary>
    public readonly record struct Figures(int Compiled, int Skipped, TimeSpan Elapsed);

    /// <summary>
    /// Compiles every method with a body of <paramref name="assemblies"/> that has no open generic parameter;
    /// one that cannot be compiled ahead (its types need what is not loaded) is passed over and counted.
    /// </summary>
    public static Figures Run(IEnumerable<Assembly> assemblies)
    {
        var clock = Stopwatch.StartNew();
        int compiled = 0, skipped = 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Engine.AssemblyTypes.Loadable(assembly))
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
                {
                    if (!HasBody(method)) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception ex) when (ex is ArgumentException or TypeLoadException or BadImageFormatException or FileNotFoundException or MissingMethodException
                        or InvalidOperationException or DllNotFoundException or EntryPointNotFoundException or System.Runtime.InteropServices.MarshalDirectiveException)
                    {
                        skipped++;
                    }
                }
            }
        }
        return new Figures(compiled, skipped, clock.Elapsed);
    }

    private static bool HasBody(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return false;
        var impl = method.MethodImplementationFlags;
        return (impl & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0;
    }
}
