using Noctaris.Core;

namespace Noctaris.Shop;

/// <summary>
/// The timed promotions. So far only the question the bonus boxes ask: whether a cargo promotion runs for a
/// stage. The promotions themselves come with the shop; until then none runs.
/// </summary>
public class Promocje : TSingleton<Promocje>
{
    /// <summary>True when the running promotion is a cargo promotion for <paramref name="stage"/>.</summary>
    public static bool IsCargoAvailable(int stage) => IsSingletonCreated && singleton.CargoAvailable(stage);

    /// <summary>This instance's answer to <see cref="IsCargoAvailable"/>: no promotion runs yet.</summary>
    protected virtual bool CargoAvailable(int stage) => false;
}
