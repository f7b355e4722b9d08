using System.Collections;
using System.Numerics;
using Noctaris.Engine;
using EngineTime = Noctaris.Engine.Time;

namespace Noctaris.Players;

/// <summary>
/// The decoy a copilot sends out for the homing weapons to chase. So far only its flight to the point it is
/// sent to; its particles and sound come with the decoy's own issue.
/// </summary>
public class Decoy : Behaviour
{
    /// <summary>Seconds of the flight to the target point.</summary>
    [Setting] public float _MoveTime = 1f;

    /// <summary>Sends the decoy from where it is to <paramref name="target"/> (world space) over <see cref="_MoveTime"/>.</summary>
    public void SpawnDecoy(Vector3 target)
    {
        StopAllRoutines();
        StartRoutine(DoSpawn(target));
    }

    private IEnumerator DoSpawn(Vector3 target)
    {
        var start = Transform.Position;
        float t = 0f;
        while (t < _MoveTime)
        {
            t += EngineTime.DeltaTime;
            Transform.Position = Vector3.Lerp(start, target, Maths.Clamp01(_MoveTime > 0f ? t / _MoveTime : 1f));
            yield return null;
        }
        Transform.Position = target;
    }
}
