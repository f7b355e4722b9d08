namespace Noctaris.Stages;

/// <summary>
/// Places itself and tells the stage where the distance measure starts. As every creation step of a scene
/// runs before any first-frame step, the stage (which subscribes when it is created) always hears it.
/// </summary>
public partial class StartingPosition : Behaviour
{
    /// <summary>The start position in the world (stage data).</summary>
    [Setting] public Vector3 _Position;

    /// <summary>The start of the distance measure moved here.</summary>
    [WorldLocal] public static partial event Action<Vector3>? EventStartPositionChanged;

    protected override void OnCreate() => Transform.Position = _Position;

    protected override void OnStart() => S.EventStartPositionChanged?.Invoke(_Position);
}
