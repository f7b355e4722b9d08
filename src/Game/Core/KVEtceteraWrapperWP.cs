namespace Noctaris.Core;

/// <summary>The device-services variant of another target; it has no services of its own.</summary>
public sealed class KVEtceteraWrapperWP
{
    public KVEtceteraWrapperWP()
    {
    }
}
