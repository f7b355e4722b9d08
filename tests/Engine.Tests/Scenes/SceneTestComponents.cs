using System.Numerics;
using Noctaris.Engine.Animation;
using Noctaris.Engine.Assets;

namespace Noctaris.Engine.Tests.Scenes;

// Component and record types that scene data in these tests names. Internal, so the file may hold several.
// Their settings are written by the scene reader, which the compiler cannot see.
#pragma warning disable CS0649

internal enum Mood { Calm, Angry }

[Flags]
internal enum Arms { None = 0, Gun = 1, Laser = 2 }

[Serializable]
internal sealed class WaveEntry
{
    public string Name = "";
    public int Count = 1;
    public float Delay = 0.5f;
    [Setting] private Vector3 _offset;

    public Vector3 Offset => _offset;
}

[Serializable]
internal struct Spawn
{
    public float Time;
    public Vector2 At;
}

/// <summary>A custom resource kind, registered by the tests.</summary>
internal sealed class Blob
{
    public Blob(string text) => Text = text;
    public string Text { get; }
}

/// <summary>One setting of every kind data can set.</summary>
internal sealed class Everything : Behaviour
{
    // Per thread: test classes run in parallel, each on its own thread.
    [ThreadStatic] public static int Created;

    [Setting] public int _Count;
    [Setting] public float _Speed;
    [Setting] public double _Precise;
    [Setting] public bool _Armed;
    [Setting] public string? _Label = "unset";
    [Setting] public Mood _Mood;
    [Setting] public Arms _Arms;
    [Setting] public Vector2 _Size;
    [Setting] public Vector3 _Offset;
    [Setting] public Vector4 _Mask;
    [Setting] public Quaternion _Turn;
    [Setting] public Color _Tint;
    [Setting] public Color32 _Packed;
    [Setting] public Rect _Area;
    [Setting] public AnimationCurve? _Curve;
    [Setting] public Gradient? _Fade;
    [Setting] public int[] _Levels = [];
    [Setting] public List<Vector3> _Path = new();
    [Setting] public WaveEntry? _Wave;
    [Setting] public Spawn[] _Spawns = [];
    [Setting] public GameObject? _Partner;
    [Setting] public Mover? _PartnerMover;
    [Setting] public Transform? _Anchor;
    [Setting] public GameObject? _EnemyTemplate;
    [Setting] public Shooter? _TypedTemplate;
    [Setting] public TextAsset? _Notes;
    [Setting] public Blob? _Blob;
    [Setting] public int? _Maybe = 3;
    [Setting] public float _Untouched = 7f;

    public float SpeedAtCreate = -1f;

    protected internal override void OnCreate()
    {
        Created++;
        SpeedAtCreate = _Speed;
    }
}

internal sealed class Mover : Behaviour
{
    // Per thread: test classes run in parallel, each on its own thread.
    [ThreadStatic] public static int Created;

    [Setting] public float _Speed;
    [Setting] public Transform? _Target;

    protected internal override void OnCreate() => Created++;
}

internal sealed class Shooter : Behaviour
{
    [Setting] public int _Health = 10;
    [Setting] public Transform? _Muzzle;
    [Setting] public GameObject? _Bullet;
}
