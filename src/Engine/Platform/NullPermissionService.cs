namespace Noctaris.Engine.Platform;

/// <summary>No permission service: nothing is granted and no request is ever answered.</summary>
public sealed class NullPermissionService : IPermissionService
{
    /// <inheritdoc/>
    public bool IsGranted(string name) => false;
    /// <inheritdoc/>
    public void Request(string name, Action<string, bool> onAnswer) { }
}
