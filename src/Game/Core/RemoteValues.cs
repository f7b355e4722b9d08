namespace Noctaris.Core;

/// <summary>The remote configuration's named values.</summary>
public interface IRemoteValues
{
    /// <summary>The named integer; 0 when the configuration has none.</summary>
    int GetInt(string name);

    /// <summary>The named number; 0 when the configuration has none.</summary>
    float GetFloat(string name);
}

/// <summary>
/// Where play reads the remote configuration (the ship's equipment overrides, the fury pressure). The
/// configuration manager makes itself the source when it is created and stops being it when it goes; without a
/// source every value reads 0: nothing was loaded, so nothing overrides.
/// </summary>
public static partial class RemoteValues
{
    [WorldLocal] public static partial IRemoteValues? Source { get; set; }

    /// <summary>The named integer of the source; 0 without one.</summary>
    public static int Int(string name) => Source is { } source ? source.GetInt(name) : 0;

    /// <summary>The named number of the source; 0 without one.</summary>
    public static float Float(string name) => Source is { } source ? source.GetFloat(name) : 0f;
}
