namespace Noctaris.Enemies;

using Noctaris.Stages;

/// <summary>The track of a bomber wave without trajectory text (a train on its rails), rooted at the wave.</summary>
public class BomberGoldTrain : Behaviour
{
    [Setting] public Vector3[] _TrainTrackPoints = Array.Empty<Vector3>();

    /// <summary>The track as a path, for drawing it.</summary>
    public Trajektoria? m_Track;

    protected override void OnStart() =>
        m_Track = _TrainTrackPoints.Length > 1 ? new Trajektoria(new List<Vector3>(_TrainTrackPoints), Transform.Position, Transform) : null;
}
