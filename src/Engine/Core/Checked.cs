using System.Runtime.CompilerServices;

namespace Noctaris.Engine;

/// <summary>Argument checks that hand the checked value back, so a constructor can check what it stores in one place.</summary>
internal static class Checked
{
    /// <summary><paramref name="value"/> itself; throws <see cref="ArgumentNullException"/> when it is null and
    /// <see cref="ArgumentException"/> when it is empty.</summary>
    public static string NotEmpty(string value, [CallerArgumentExpression(nameof(value))] string? name = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(value, name);
        return value;
    }

    /// <summary><paramref name="value"/> itself; throws <see cref="ArgumentNullException"/> when it is null.</summary>
    public static T NotNull<T>(T value, [CallerArgumentExpression(nameof(value))] string? name = null) where T : class
    {
        ArgumentNullException.ThrowIfNull(value, name);
        return value;
    }
}
