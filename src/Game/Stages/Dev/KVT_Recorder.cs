#if DEBUG
using System.Globalization;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Diagnostics;
using EngineScreen = Noctaris.Engine.Rendering.Screen;

namespace Noctaris.Stages.Dev;

/// <summary>Marks an object whose motion a <see cref="KVT_Recorder"/> above it bakes.</summary>
public class KVT_RecordMe : Behaviour
{
}

/// <summary>
/// A developer tool that bakes the motion of the marked objects below it into an animation clip: every
/// interval of game time it samples each object's local position and rotation, keeps a key only when a value
/// moved by more than its threshold, and at the end binds the curves to the objects' paths. An on-screen button
/// of the developer overlay starts and stops a recording. Developer builds only.
/// </summary>
public class KVT_Recorder : Behaviour
{
    /// <summary>The baked object and its seven curves: local position x, y, z, local rotation x, y, z, w.</summary>
    public sealed class ObjectData
    {
        /// <summary>The marked object's transform.</summary>
        public Transform _RecordedObject = null!;

        /// <summary>The seven curves in the order above.</summary>
        public AnimationCurve[] _Curves = Array.Empty<AnimationCurve>();
    }

    /// <summary>Members the seven curves are bound to, in curve order.</summary>
    public static readonly string[] Members =
    {
        "localPosition.x", "localPosition.y", "localPosition.z",
        "localRotation.x", "localRotation.y", "localRotation.z", "localRotation.w",
    };

    /// <summary>Name of the animation event that marks the end of a recording.</summary>
    public const string EndEventName = "RecordingEnd";

    /// <summary>The clip that receives the curves; its old curves are cleared when a recording starts.</summary>
    [Setting] public AnimationClip? _Clip;

    /// <summary>Sampling interval in seconds of game time.</summary>
    [Setting] public float _TimeInterval;

    /// <summary>Seconds after which a recording ends by itself.</summary>
    [Setting] public float _RecordingTime;

    /// <summary>A position component is keyed only when it moved by more than this since its last key.</summary>
    [Setting] public float _MinTranslation;

    /// <summary>The same for a rotation component.</summary>
    [Setting] public float _MinRotation;

    /// <summary>Start recording when the component starts.</summary>
    [Setting] public bool _AutostartRecording;

    /// <summary>When above 0, the mass of each marked object's rigid body is set to it when a recording starts.</summary>
    [Setting] public float _ObjectsDensityOverride;

    /// <summary>The marked objects of the current recording.</summary>
    public ObjectData[] _ObjectsToRecord = Array.Empty<ObjectData>();

    /// <summary>Game time since the recording started.</summary>
    public float m_fTime;

    /// <summary>Keys added in the current recording.</summary>
    public int m_nKeysNum;

    private bool _recording;
    private float _nextSample;

    /// <summary>True while a recording runs.</summary>
    public bool IsRecording => _recording;

    protected override void OnStart()
    {
        if (_AutostartRecording) Initialize();
    }

    /// <summary>Starts a recording: collects the objects, clears the clip and samples at once.</summary>
    public void Initialize()
    {
        m_fTime = 0f;
        m_nKeysNum = 0;
        SetData();
        _Clip?.ClearCurves();
        _recording = true;
        _nextSample = 0f;
        Enabled = true;
    }

    /// <summary>Collects every marked object at and below this object, each with seven new empty curves.</summary>
    public void SetData()
    {
        var marks = GetComponentsInChildren<KVT_RecordMe>(includeInactive: true);
        _ObjectsToRecord = new ObjectData[marks.Length];
        for (int i = 0; i < marks.Length; i++)
        {
            var curves = new AnimationCurve[Members.Length];
            for (int c = 0; c < curves.Length; c++) curves[c] = new AnimationCurve();
            _ObjectsToRecord[i] = new ObjectData { _RecordedObject = marks[i].Transform, _Curves = curves };
            if (_ObjectsDensityOverride > 0f && marks[i].GetComponent<Noctaris.Engine.Collision.Rigidbody>() is { } body)
                body.Mass = _ObjectsDensityOverride;
        }
    }

    /// <summary>Offers one sample of every object to its curves.</summary>
    public void SetKeys()
    {
        foreach (var data in _ObjectsToRecord)
        {
            var p = data._RecordedObject.LocalPosition;
            var r = data._RecordedObject.LocalRotation;
            SetKeyValue(data._Curves[0], p.X, 0);
            SetKeyValue(data._Curves[1], p.Y, 0);
            SetKeyValue(data._Curves[2], p.Z, 0);
            SetKeyValue(data._Curves[3], r.X, 1);
            SetKeyValue(data._Curves[4], r.Y, 1);
            SetKeyValue(data._Curves[5], r.Z, 1);
            SetKeyValue(data._Curves[6], r.W, 1);
        }
    }

    /// <summary>
    /// Adds a key at <see cref="m_fTime"/> when the curve is empty or the value differs from its last key by
    /// more than the threshold of <paramref name="type"/> (0 translation, 1 rotation; any other adds nothing).
    /// </summary>
    public void SetKeyValue(AnimationCurve curve, float value, int type)
    {
        float threshold;
        if (type == 0) threshold = _MinTranslation;
        else if (type == 1) threshold = _MinRotation;
        else return;
        if (curve.Length > 0 && MathF.Abs(value - curve[curve.Length - 1].Value) <= threshold) return;
        curve.AddKey(m_fTime, value);
        m_nKeysNum++;
    }

    /// <summary>Binds the curves into the clip under the objects' paths, marks the end and disables the component.</summary>
    public void EndRecording()
    {
        foreach (var data in _ObjectsToRecord)
        {
            string path = GetObjectPath(data._RecordedObject);
            for (int c = 0; c < Members.Length; c++) _Clip?.SetCurve(path, Members[c], data._Curves[c]);
            EngineLog.Info("Recorded " + path);
        }
        _Clip?.AddEvent(m_fTime, EndEventName);
        _recording = false;
        Enabled = false;
        EngineLog.Info("Recording Done! (" + m_nKeysNum + " keys)");
    }

    /// <summary>The object's path below the recorder: the names of its ancestors below this object and its own, joined by "/".</summary>
    public string GetObjectPath(Transform obj)
    {
        var parts = new List<string>();
        for (var t = obj; t is not null && !ReferenceEquals(t, Transform); t = t.Parent) parts.Add(t.GameObject.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }

    protected override void OnUpdate()
    {
        if (_recording)
        {
            m_fTime += EngineTime.DeltaTime;
            if (m_fTime >= _RecordingTime)
            {
                EndRecording();
                return;
            }
            if (m_fTime >= _nextSample)
            {
                SetKeys();
                _nextSample = _TimeInterval > 0f ? _nextSample + _TimeInterval : float.PositiveInfinity;
            }
        }

        var area = new Rect(EngineScreen.Width / 2 - 64, EngineScreen.Height - 96, 128, 64);
        string time = "[" + m_fTime.ToString("#0.00", CultureInfo.InvariantCulture) + "]";
        if (_recording)
        {
            if (DevOverlay.Button(area, "■ Stop\n" + time)) EndRecording();
        }
        else if (DevOverlay.Button(area, "● Record\n" + time))
        {
            Initialize();
        }
    }
}

/// <summary>A recorded track asset: positions along the flight with their targets. Nothing fills or reads it.</summary>
public sealed class RecordedTrack
{
    /// <summary>One record of a track.</summary>
    public struct TrackRecord
    {
        /// <summary>Distance along the flight.</summary>
        public float posZ;

        /// <summary>The target position there.</summary>
        public System.Numerics.Vector3 targetPos;
    }

    /// <summary>The records, empty when created.</summary>
    public List<TrackRecord> trackRecord = new();

    /// <summary>Whether the track is being recorded.</summary>
    public bool recordTrack;
}
#endif
