/*
 * Names the three phases of a trigger overlap between colliders.
 */
namespace Noctaris.Engine.Collision;

internal enum TriggerEvent
{
    Begin,
    Stay,
    End,
}
