namespace Noctaris.Engine;

/// <summary>
/// Thrown instead of logging when <see cref="Diagnostics.Log.RethrowContainedFaults"/> is set (tests), so
/// an exception in a hook, routine or callback fails the test that caused it.
/// </summary>
public sealed class ContainedFaultException : Exception
{
    /// <summary>
    /// A fault in <paramref name="where"/> (object path and hook), wrapping the exception <paramref name="inner"/>.
    /// </summary>
    public ContainedFaultException(string where, Exception inner) : base($"Fault in {where}: {inner.Message}", inner)
    {
    }
}
