using System.Reflection;

namespace Noctaris.Engine;

/// <summary>Lists an assembly's types for the registries that find their entries by reflection.</summary>
public static class AssemblyTypes
{
    /// <summary>
    /// The types of <paramref name="assembly"/> that load, sorted by full name: an assembly with a missing
    /// dependency still gives the types that do load, and the fixed order makes a name clash between two
    /// types fail the same way on every run.
    /// </summary>
    public static Type[] Loadable(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types.Where(t => t is not null).ToArray()!;
        }
        Array.Sort(types, static (a, b) => string.CompareOrdinal(a.FullName, b.FullName));
        return types;
    }
}
