using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Noctaris.Engine.Scenes;

/// <summary>
/// The component types data files may name. A type is known by its short class name ("SphereCollider")
/// and by its full name; two types with the same short name clash, and the second registration fails
/// unless one of them is registered by full name only (<see cref="RegisterByFullName"/>). The engine's
/// own components are registered on first use; the game registers its assembly at start-up (which registers
/// its animator state behaviours with <see cref="Animation.StateBehaviourRegistry"/> as well).
/// </summary>
public static class ComponentRegistry
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> s_names = new();
    private static bool s_engineRegistered;

    /// <summary>Registers <typeparamref name="T"/> by short and full name; registering it again does nothing.</summary>
    public static void Register<T>() where T : Component, new() => Register(typeof(T));

    /// <summary>Registers <paramref name="type"/> by short and full name; registering it again does nothing.</summary>
    public static void Register(Type type) => Add(type, shortName: true);

    /// <summary>Registers <paramref name="type"/> by its full name only ("Noctaris.Stages.Wave").</summary>
    public static void RegisterByFullName(Type type) => Add(type, shortName: false);

    /// <summary>
    /// Registers every concrete component type of <paramref name="assembly"/> that has a public parameterless
    /// constructor, by short name (types already registered are left as they are). Returns how many were new.
    /// </summary>
    public static int RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        EnsureEngineTypes();
        return RegisterAssemblyCore(assembly);
    }

    /// <summary>The type data names <paramref name="name"/> (short or full name).</summary>
    public static bool TryGet(string name, [NotNullWhen(true)] out Type? type)
    {
        EnsureEngineTypes();
        lock (Gate) return s_byName.TryGetValue(name, out type);
    }

    /// <summary>The type data names <paramref name="name"/> (short or full name), or null.</summary>
    public static Type? Find(string name) => TryGet(name, out var type) ? type : null;

    /// <summary>True when <paramref name="type"/> is registered under some name.</summary>
    public static bool IsRegistered(Type type)
    {
        EnsureEngineTypes();
        lock (Gate) return s_names.ContainsKey(type);
    }

    /// <summary>The name data uses for <paramref name="type"/>: its short name, or its full name when registered so.</summary>
    public static string NameOf(Type type)
    {
        EnsureEngineTypes();
        lock (Gate) return s_names.TryGetValue(type, out var name) ? name : type.Name;
    }

    private static bool IsEligible(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
        && type != typeof(Transform) && type.GetConstructor(Type.EmptyTypes) is not null;

    private static void Add(Type type, bool shortName)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsEligible(type))
            throw new ArgumentException(
                $"{type.FullName} cannot be named by data: it must be a concrete component type (not Transform) with a public parameterless constructor.",
                nameof(type));
        EnsureEngineTypes();
        AddCore(type, shortName);
    }

    private static bool AddCore(Type type, bool shortName)
    {
        string fullName = type.FullName ?? type.Name;
        lock (Gate)
        {
            if (s_names.ContainsKey(type)) return false;
            if (shortName && s_byName.TryGetValue(type.Name, out var other) && other != type)
                throw new InvalidOperationException(
                    $"Component name \"{type.Name}\" is taken by {other.FullName}; register {fullName} by full name.");
            if (s_byName.TryGetValue(fullName, out var sameFull) && sameFull != type)
                throw new InvalidOperationException($"Component name \"{fullName}\" is taken by another type.");
            if (shortName) s_byName[type.Name] = type;
            s_byName[fullName] = type;
            s_names[type] = shortName ? type.Name : fullName;
            return true;
        }
    }

    private static int RegisterAssemblyCore(Assembly assembly)
    {
        int added = 0;
        foreach (var type in AssemblyTypes.Loadable(assembly))
            if (IsEligible(type) && AddCore(type, shortName: true)) added++;
        // Animator data names the assembly's state behaviours the way scenes name its components.
        Animation.StateBehaviourRegistry.RegisterAssembly(assembly);
        return added;
    }

    private static void EnsureEngineTypes()
    {
        lock (Gate)
        {
            if (s_engineRegistered) return;
            s_engineRegistered = true;
        }
        RegisterAssemblyCore(typeof(Component).Assembly);
    }
}
