using Noctaris.Engine;

namespace Noctaris.Enemies;

/// <summary>
/// The falling wreck a destroyed unit leaves: an inactive object in the unit's hierarchy that the death
/// routine places, activates and hands the unit's speed. So far only what the unit hands over; the fall,
/// the tumbling, the splash and the final explosion come with the wrecks issue.
/// </summary>
public class Wrecked : Behaviour
{
    /// <summary>Forward speed the wreck keeps falling with (the unit's speed × 0.8).</summary>
    public float speed;

    /// <summary>When not zero, the wreck's scale follows its height with this factor.</summary>
    public float scaleAltitudeModifier;
}
