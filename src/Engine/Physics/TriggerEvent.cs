/*
 * Labels a trigger overlap's start, continuation or end.
 */
namespace Noctaris.Engine.Physics;

internal enum TriggerEvent
{
    /// <summary>
    /// Zero, so an unset value reads as Begin.
    /// </summary>
    Begin,
    Stay,
    End,
}
