namespace Noctaris.Engine.Web;

/// <summary>Hands an already checked http or https URL to the system browser.</summary>
public interface IUrlOpener
{
    /// <summary>False when the browser could not be started.</summary>
    bool Open(string url);
}
