using Noctaris.Engine.Rendering;

namespace Noctaris.Progression.Gifts;

/// <summary>
/// The Christmas calendar: on its first frame it lays its day tiles out over the 35 days from 29 November
/// 2016, in weeks that start on Monday.
/// </summary>
public class ChristmasCalendar : Behaviour
{
    public static readonly DateTime StartingDate = new(2016, 11, 29);
    public const int NumDays = 35;

    protected override void OnStart()
    {
        foreach (var day in GetComponentsInChildren<ChristmasCalendarDay>())
            if (day.GameObject.ActiveInHierarchy) day.SetStartingDay(StartingDate, NumDays);
    }
}

/// <summary>
/// One day tile: its day of the month, and a marker on every day up to the game server's current day; the
/// current day's marker blinks once an award has finished its reveal, and today shows its own mark
/// (<see cref="TodayMarker"/>) so the player finds it at a glance: the server's day when known, else the
/// device's, so the mark shows offline too.
/// </summary>
public class ChristmasCalendarDay : Behaviour
{
    [Setting] public int DayIndex;
    [Setting] public GameObject? CollectedMarkerPrefab;
    [Setting] public TextMesh? Text;

    /// <summary>Shown on today's tile only (a ring around the tile): the server's day, else the device's; optional.</summary>
    [Setting] public GameObject? TodayMarker;

    public GameObject? m_collectedMarker;
    public bool isCurrentDay;

    /// <summary>The tile's date once laid out.</summary>
    public DateTime Date { get; private set; }

    /// <summary>The marker's state: "" (none), "Show" for a past day, "Current", then "StartBlinking".</summary>
    public string MarkerState { get; private set; } = string.Empty;

    protected override void OnCreate()
    {
        Text ??= GetComponent<TextMesh>();
        if (CollectedMarkerPrefab is not null)
        {
            m_collectedMarker = Instantiate(CollectedMarkerPrefab);
            m_collectedMarker.Transform.SetParent(Transform, false);
            m_collectedMarker.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            m_collectedMarker.SetActive(false);
        }
    }

    /// <summary>Places the tile in a calendar of <paramref name="numDays"/> days from <paramref name="startingDate"/>.</summary>
    public void SetStartingDay(DateTime startingDate, int numDays)
    {
        int offset = ((int)startingDate.DayOfWeek + 6) % 7;
        bool inside = DayIndex >= offset && DayIndex < offset + numDays;
        GameObject.SetActive(inside);
        Date = startingDate.Date.AddDays(DayIndex - offset);
        if (Text is not null) Text.Text = Date.Day.ToString("D2");
        isCurrentDay = false;
        MarkerState = string.Empty;
        m_collectedMarker?.SetActive(false);
        DateTime? serverDay = GiftsManager.IsSingletonCreated && GiftsManager.singleton.DownloadedServerTime
            ? GiftsManager.singleton.ServerTime.Date
            : null;
        // Finding today needs no server: the device's date stands in until the server's is known. The
        // markers of days passed stay the server's to give.
        TodayMarker?.SetActive(Date == (serverDay ?? WallClock.Now.Date));
        if (serverDay is not { } today) return;
        if (Date < today)
        {
            m_collectedMarker?.SetActive(true);
            MarkerState = "Show";
        }
        else if (Date == today)
        {
            m_collectedMarker?.SetActive(true);
            isCurrentDay = true;
            MarkerState = "Current";
            AwardClassicPlaneRotator.OnEventAwardAnimationCompleted(this, EvAwardAnimationCompleted);
        }
    }

    private void EvAwardAnimationCompleted()
    {
        if (isCurrentDay) MarkerState = "StartBlinking";
    }
}

/// <summary>The turnable award model's reveal: it tells the calendar and the dialog when the reveal ends.</summary>
public partial class AwardClassicPlaneRotator : Behaviour
{

    [WorldLocal] public static partial event Action? EventAwardAnimationCompleted;

    protected override void OnCreate()
    {
        var exiter = GetComponent<FriendAwardExiter>();
        if (exiter is not null) exiter.EventShowAnimationFinished += EvAwardAnimationCompleted;
    }

    public void EvAwardAnimationCompleted() => S.EventAwardAnimationCompleted?.Invoke();
}
