using Noctaris.Engine.Rendering;

namespace Noctaris.Tournaments;

/// <summary>
/// The ring beside a tournament's tile on the map: it turns to show how much of the tournament's current
/// interval (running, or waiting for the next start) is left. It runs every frame while enabled, whatever
/// the tile's state, so it also shows without a timetable (offline: nothing left, half a turn).
/// <para>The ring is mirrored while the tournament runs so that it turns the other way; the mirroring is
/// chosen when the timer is enabled. Reading the time left also updates the tournament's running flag, so
/// a visible ring makes a start or an end noticed within one frame.</para>
/// </summary>
public class TournamentTimer : Behaviour
{
    /// <summary>The object holding the ring (mirrored while the tournament runs).</summary>
    [Setting] public Transform? _ProgressRoot;

    /// <summary>The ring, whose texture offset shows the share left.</summary>
    [Setting] public Renderer? _ProgressRing;

    /// <summary>The tournament it follows.</summary>
    [Setting] public Tournament.ETourtnamentType _TournamentType;

    /// <summary>The ring's own scale, taken when the timer wakes.</summary>
    public Vector3 m_vInitScale = Vector3.One;

    private bool m_bRunning = true;

    /// <summary>The texture offset last set on the ring.</summary>
    public Vector2 Offset { get; private set; }

    private static bool Alive(EngineObject? o) => o is not null && Exists(o);

    protected override void OnCreate()
    {
        if (Alive(_ProgressRoot)) m_vInitScale = _ProgressRoot!.LocalScale;
    }

    protected override void OnEnabled()
    {
        bool active = Tournament.IsSingletonCreated && Tournament.singleton.GetIsTournamentActive(_TournamentType);
        if (Alive(_ProgressRoot)) _ProgressRoot!.LocalScale = active ? m_vInitScale with { X = -m_vInitScale.X } : m_vInitScale;
        SetOffset(-0.5f);
    }

    protected override void OnUpdate()
    {
        if (!m_bRunning) return;
        TimeSpan left = TimeSpan.Zero, total = TimeSpan.Zero;
        bool active = false;
        if (Tournament.IsSingletonCreated)
        {
            var t = Tournament.singleton;
            left = t.getTimeSpan(_TournamentType);
            total = t.getTotalTimeSpan(_TournamentType);
            active = t.GetIsTournamentActive(_TournamentType);
        }
        float share = (float)(left.TotalSeconds / Math.Max(1.0, total.TotalSeconds));
        SetOffset(active ? share - 0.5f : 0.5f - share);
    }

    /// <summary>Runs the per-frame update (it runs from the start).</summary>
    public void StartTimer() => m_bRunning = true;

    /// <summary>Stops the per-frame update; the ring keeps its last offset.</summary>
    public void StopTimer() => m_bRunning = false;

    /// <summary>Sets the ring to a share directly.</summary>
    public void SetProgress(float fraction) => SetOffset(fraction - 0.5f);

    private void SetOffset(float x)
    {
        Offset = new Vector2(x, 0f);
        if (Alive(_ProgressRing)) _ProgressRing!.Material.SetTextureOffset("_MainTex", Offset);
    }
}
