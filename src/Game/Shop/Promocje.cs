using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Noctaris.Core;
using Noctaris.Engine.Routines;
using Noctaris.Play;
using Noctaris.Stages;
using Noctaris.TextAudio;
using Track = Noctaris.Shop.UpgradeManager.EShipEquipmentType;

namespace Noctaris.Shop;

/// <summary>
/// Timed offers that bring the player back. Each time the application goes to the background five offers
/// are planned 1, 3, 7, 14 and 30 days ahead, each lasting 22 hours and announced by a local notification on
/// "NCT_PROMOTION"; on the return, the offer whose window holds now becomes the current promotion: half price
/// on one track's next level, a VIP to rescue or a cargo crate in one stage. Separately a quest reward can
/// grant a discount on every track that lasts until the next purchase. Offer times are written as a short
/// date and time in the invariant culture and read back in that culture (never the device's), so a change of
/// language between writing and reading cannot make them unreadable. A singleton that survives scene loads.
/// </summary>
public partial class Promocje : TSingleton<Promocje>, IRunPromotion
{
    public enum eTypPromocji
    {
        HealthPolCeny = 0,
        SinglePolCeny = 1,
        DoublePolCeny = 2,
        MagnetPolCeny = 3,
        RakietyPolCeny = 4,
        ShieldPolCeny = 5,
        LaserPolCeny = 6,
        MegaPolCeny = 7,
        VIP = 8,
        CARGO = 9,
    }

    /// <summary>One planned offer, stored as JSON {"typ", "start_time", "end_time", "stage"}.</summary>
    public sealed class cPromocja
    {
        public int typ;
        public string start_time = string.Empty;
        public string end_time = string.Empty;
        public int stage;

        public string ToJson() => new JsonObject
        {
            ["typ"] = typ,
            ["start_time"] = start_time,
            ["end_time"] = end_time,
            ["stage"] = stage,
        }.ToJsonString();

        /// <summary>The offer of a JSON text; null when the text is not such an object.</summary>
        public static cPromocja? FromJson(string text)
        {
            try
            {
                if (JsonNode.Parse(text) is not JsonObject o) return null;
                return new cPromocja
                {
                    typ = o["typ"]?.GetValue<int>() ?? 0,
                    start_time = o["start_time"]?.GetValue<string>() ?? string.Empty,
                    end_time = o["end_time"]?.GetValue<string>() ?? string.Empty,
                    stage = o["stage"]?.GetValue<int>() ?? 0,
                };
            }
            catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
            {
                return null;
            }
        }
    }

    /// <summary>The notification channel of the offers.</summary>
    public const string Channel = "NCT_PROMOTION";

    /// <summary>Minutes an offer lasts.</summary>
    public const int DurationMinutes = 1320;

    /// <summary>Notification ids of the five offers (one each, so a later one does not replace an earlier one).</summary>
    public const int NotificationIdBase = 7100;

    private const string KeyDiscountAll = "Promo_DiscountAll";

    [WorldLocal] public static partial event Action? EventPromocjaVIPAvailable;

    [WorldLocal] public static partial event Action? EventPromocjaCARGOAvailable;

    /// <summary>The reminder text keys, in kind order.</summary>
    [Setting]
    public List<string> TekstyNotyfikacji = new()
    {
        "ID_PUSH_HEALTH_DISCOUNT", "ID_PUSH_SINGLE_DISCOUNT", "ID_PUSH_DOUBLE_DISCOUNT", "ID_PUSH_MAGNET_DISCOUNT",
        "ID_PUSH_ROCKET_DISCOUNT", "ID_PUSH_SHIELD_DISCOUNT", "ID_PUSH_LASER_DISCOUNT", "ID_PUSH_BOMB_DISCOUNT",
        "ID_PUSH_VIP", "ID_PUSH_CARGO",
    };

    [Setting] public int GodzinDoPrzypminajki1 = 1;
    [Setting] public int GodzinDoPrzypminajki2 = 3;
    [Setting] public int GodzinDoPrzypminajki3 = 7;
    [Setting] public int GodzinDoPrzypminajki4 = 14;
    [Setting] public int GodzinDoPrzypminajki5 = 30;

    /// <summary>The current promotion, or none.</summary>
    public cPromocja? m_aktualna_promocja;

    public bool m_bDiscountAll;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
        ReadSchedule();
        KeepInWindow();
        Human.OnEventCollectedVip(this, _ => EndCurrent(eTypPromocji.VIP));
        Cargo.OnEventCollected(this, _ => EndCurrent(eTypPromocji.CARGO));
    }

    protected override void OnSceneLoaded(Scene scene)
    {
        if (IsRegisteredInstance) KeepInWindow();
    }

    protected override void OnPause(bool paused)
    {
        if (!IsRegisteredInstance) return;
        if (paused) PlanOffers();
        else StartRoutine(Resume());
    }

    // Closing the window leaves the game as going to the background does (unless it already went there).
    protected override void OnQuit()
    {
        if (IsRegisteredInstance && !World.Current.IsPaused) PlanOffers();
    }

    private IEnumerator Resume()
    {
        yield return WaitEndOfFrame.Instance;
        ReadSchedule();
        KeepInWindow();
        yield return WaitEndOfFrame.Instance;
    }

    // ---- Questions ----

    /// <summary>True when this instance's current promotion is a cargo promotion, for whichever stage.</summary>
    public bool IsCargoAvailable() => IsCurrent(eTypPromocji.CARGO);

    /// <summary>True when this instance's current promotion is a cargo promotion for <paramref name="stage"/>.</summary>
    public bool IsCargoAvailable(int stage) => CargoAvailable(stage);

    /// <summary>The stage form's rule (a test double may answer otherwise).</summary>
    protected virtual bool CargoAvailable(int stage) => IsCurrent(eTypPromocji.CARGO) && m_aktualna_promocja!.stage == stage;

    public bool isVipAvailable => IsCurrent(eTypPromocji.VIP);

    public int getVipStage => m_aktualna_promocja?.stage ?? -1;

    public int getCargoStage => m_aktualna_promocja?.stage ?? -1;

    private bool IsCurrent(eTypPromocji kind) => m_aktualna_promocja is { } p && p.typ == (int)kind;

    /// <summary>The half-price kind of a track.</summary>
    public static eTypPromocji KindOf(Track track) => track switch
    {
        Track.Shield => eTypPromocji.HealthPolCeny,
        Track.SingleShot => eTypPromocji.SinglePolCeny,
        Track.DoubleShot => eTypPromocji.DoublePolCeny,
        Track.Magnet => eTypPromocji.MagnetPolCeny,
        Track.Missile => eTypPromocji.RakietyPolCeny,
        Track.EnergyShield => eTypPromocji.ShieldPolCeny,
        Track.Laser => eTypPromocji.LaserPolCeny,
        _ => eTypPromocji.MegaPolCeny,
    };

    /// <summary>The levels from which a track's next level can take the all-upgrades discount.</summary>
    private static bool InDiscountRange(Track track)
    {
        int level = UpgradeManager.Level(track);
        int low = track == Track.Shield ? 1 : 0;
        return level >= low && level <= UpgradeManager.MaxLevel(track) - 1;
    }

    public bool IsDiscountAllAvailable
    {
        get
        {
            if (!m_bDiscountAll) return false;
            foreach (var track in UpgradeManager.AllTracks)
                if (InDiscountRange(track)) return true;
            DiscountAll = false;
            return false;
        }
    }

    public bool IsAnyDiscountAvailable => IsDiscountAllAvailable || (m_aktualna_promocja is { } p && p.typ is >= 0 and <= 7);

    public bool IsDiscountAvailable(Track track)
    {
        if (m_bDiscountAll && InDiscountRange(track)) return true;
        return IsCurrent(KindOf(track));
    }

    /// <summary>A purchase of <paramref name="track"/> was made: the all-upgrades discount ends, and the track's own offer.</summary>
    public void EatPromocja(Track track)
    {
        DiscountAll = false;
        if (IsCurrent(KindOf(track))) m_aktualna_promocja = null;
    }

    public bool DiscountAll
    {
        get => m_bDiscountAll;
        set
        {
            if (value == m_bDiscountAll) return;
            m_bDiscountAll = value;
            PlayerPrefsWrapper.SetIntSecure(KeyDiscountAll, value ? 1 : 0);
        }
    }

    public void Reset() => DiscountAll = false;

    private void EndCurrent(eTypPromocji kind)
    {
        if (IsCurrent(kind)) m_aktualna_promocja = null;
    }

    // ---- Planning and reading ----

    /// <summary>The kinds an offer can be drawn from: the half-price kinds of the tracks that can still rise, one VIP, five cargo.</summary>
    public static List<eTypPromocji> Candidates()
    {
        var list = new List<eTypPromocji>();
        void Add(Track track, int low, int high, eTypPromocji kind)
        {
            int level = UpgradeManager.Level(track);
            if (level >= low && level <= high) list.Add(kind);
        }
        Add(Track.Shield, 1, 49, eTypPromocji.HealthPolCeny);
        Add(Track.SingleShot, 1, 59, eTypPromocji.SinglePolCeny);
        Add(Track.DoubleShot, 0, 59, eTypPromocji.DoublePolCeny);
        Add(Track.Missile, 0, 39, eTypPromocji.RakietyPolCeny);
        Add(Track.Magnet, 0, 29, eTypPromocji.MagnetPolCeny);
        Add(Track.Laser, 0, 29, eTypPromocji.LaserPolCeny);
        Add(Track.EnergyShield, 0, 29, eTypPromocji.ShieldPolCeny);
        Add(Track.MegaBomb, 0, 29, eTypPromocji.MegaPolCeny);
        list.Add(eTypPromocji.VIP);
        for (int i = 0; i < 5; i++) list.Add(eTypPromocji.CARGO);
        return list;
    }

    /// <summary>Plans the five offers (nothing during the first play).</summary>
    public void PlanOffers()
    {
        if (SaveGame.TutorialStatus == SaveGame.ETutorialStatus.FIRST_PLAY) return;
        var candidates = Candidates();
        int[] days = { GodzinDoPrzypminajki1, GodzinDoPrzypminajki2, GodzinDoPrzypminajki3, GodzinDoPrzypminajki4, GodzinDoPrzypminajki5 };
        for (int i = 0; i < days.Length; i++)
        {
            var kind = candidates[GameRandom.Range(0, candidates.Count)];
            MakeOffer(kind, days[i] * 1440, DurationMinutes, "Promocja" + i.ToString(CultureInfo.InvariantCulture), NotificationIdBase + i);
        }
    }

    private void MakeOffer(eTypPromocji kind, int startMinutes, int durationMinutes, string key, int notificationId)
    {
        int stage = 0;
        if (kind is eTypPromocji.VIP or eTypPromocji.CARGO)
        {
            int c = 0;
            for (int n = 1; n <= 12; n++)
                if (PlayerPrefsWrapper.GetInt("Stage" + n.ToString(CultureInfo.InvariantCulture) + "Status", 0) != 0) c++;
            int top = PlayerPrefsWrapper.GetInt("Stage13Status", 0) != 0 ? c + 1 : Math.Max(1, c);
            stage = GameRandom.Range(1, top + 1);
        }
        DateTime now = WallClock.Now;
        var offer = new cPromocja
        {
            typ = (int)kind,
            start_time = FormatDate(now.AddMinutes(startMinutes)),
            end_time = FormatDate(now.AddMinutes(startMinutes + durationMinutes)),
            stage = stage,
        };
        string text = TekstyNotyfikacji.Count > (int)kind ? TekstyNotyfikacji[(int)kind] : string.Empty;
        if (LocalizationManager.IsSingletonCreated) text = LocalizationManager.singleton.GetText(text);
        KVEtceteraWrapper.ScheduleNotification((int)Math.Round(startMinutes * 60.0, MidpointRounding.ToEven), "Noctaris", text, "PLAY", "empty", false, Channel, notificationId);
        PlayerPrefsWrapper.SetStringSecure(key, offer.ToJson());
    }

    /// <summary>Reads the planned offers, takes the one whose window holds now, deletes them and cancels their reminders.</summary>
    public void ReadSchedule()
    {
        DateTime now = WallClock.Now;
        for (int i = 0; i < 5; i++)
        {
            string key = "Promocja" + i.ToString(CultureInfo.InvariantCulture);
            if (!PlayerPrefsWrapper.HasKeySecure(key)) continue;
            var offer = cPromocja.FromJson(PlayerPrefsWrapper.GetStringSecure(key, string.Empty));
            if (offer is null || !TryParseDate(offer.start_time, out var start) || !TryParseDate(offer.end_time, out var end)) continue;
            if (start < now && now < end)
            {
                m_aktualna_promocja = offer;
                Noctaris.Engine.Diagnostics.Log.Info("the current promotion = " + offer.typ.ToString(CultureInfo.InvariantCulture));
            }
        }
        for (int i = 0; i < 5; i++) PlayerPrefsWrapper.DeleteKeySecure("Promocja" + i.ToString(CultureInfo.InvariantCulture));
        m_bDiscountAll = PlayerPrefsWrapper.GetIntSecure(KeyDiscountAll, 0) != 0;
        KVEtceteraWrapper.CancelAllNotifications();
        if (IsCurrent(eTypPromocji.VIP)) S.EventPromocjaVIPAvailable?.Invoke();
        else if (IsCurrent(eTypPromocji.CARGO)) S.EventPromocjaCARGOAvailable?.Invoke();
    }

    /// <summary>Ends the current promotion when now lies outside its window (one whose times do not parse stays).</summary>
    public void KeepInWindow()
    {
        if (m_aktualna_promocja is not { } p) return;
        if (!TryParseDate(p.start_time, out var start) || !TryParseDate(p.end_time, out var end)) return;
        DateTime now = WallClock.Now;
        if (!(start < now && now < end)) m_aktualna_promocja = null;
    }

    /// <summary>A short date, a blank and a short time, in the invariant culture.</summary>
    public static string FormatDate(DateTime date) =>
        date.ToString("d", CultureInfo.InvariantCulture) + " " + date.ToString("t", CultureInfo.InvariantCulture);

    /// <summary>Reads a date written by <see cref="FormatDate"/> (or a round-trip date), always in the invariant culture.</summary>
    public static bool TryParseDate(string text, out DateTime date) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out date);
}

/// <summary>
/// Places the VIP of a running VIP promotion in its stage: at one of this object's children, drawn at random,
/// as a copy of the VIP template.
/// </summary>
public class VipServer : Behaviour
{
    /// <summary>A human to rescue whose VIP flag is set.</summary>
    [Setting] public GameObject? _VipPrefab;

    protected override void OnStart()
    {
        if (!Promocje.IsSingletonCreated) return;
        var p = Promocje.singleton;
        if (p.isVipAvailable && p.getVipStage == GameSettings.SelectedStage) PlaceVip();
    }

    /// <summary>Copies the VIP template to a random child's world position, unrotated; nothing without children or template.</summary>
    public GameObject? PlaceVip()
    {
        int n = Transform.ChildCount;
        if (n == 0 || _VipPrefab is null) return null;
        var spot = Transform.GetChild(GameRandom.Range(0, n));
        return Instantiate(_VipPrefab, spot.Position, System.Numerics.Quaternion.Identity);
    }
}
