using System.Globalization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Progression;

namespace Noctaris.Shop;

public partial class UpgradeManager
{
    /// <summary>
    /// The production counter of one track. Produced time is folded from the real time since application
    /// start on each check; across a pause or a restart the gap between the stored exit date and now is
    /// added when the counter loads. A gap that runs backwards (the clock was set back) adds nothing: the
    /// time produced before stays, nothing is taken off it.
    /// </summary>
    public sealed class UpgradeData
    {
        /// <summary>
        /// The remaining time as a clock text: "00:ss" below a minute, "mm:ss" below an hour, else "hh:mm:ss"
        /// with the hours counted in full (25 hours read "25:00:00", not the hours within the day).
        /// </summary>
        public static string FormatTime(double seconds)
        {
            long n = (long)Math.Ceiling(Math.Max(0.0, seconds));
            long h = n / 3600, m = n / 60 % 60, s = n % 60;
            if (n < 60) return "00:" + s.ToString("00", CultureInfo.InvariantCulture);
            if (n < 3600) return m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
            return h.ToString("00", CultureInfo.InvariantCulture) + ":" + m.ToString("00", CultureInfo.InvariantCulture) + ":" + s.ToString("00", CultureInfo.InvariantCulture);
        }

        /// <summary>Raised with the track name when a production ends.</summary>
        public Action<string>? EventCounterCompleted;

        public bool m_bCounterEnabled;
        public bool m_bCounterCompleted;
        public float m_fTimePassed;
        public double m_fLastRecordedTime;
        public SOShipEquipmentUpgradeTime? m_coProductionTime;
        public float m_fBaseProductionTime = -1f;
        public float m_fCardsUpgradeSpeedUpValue = 1f;
        public float m_fProductionTime = -1f;
        public float m_fProductionCost;
        public string m_strUpgradeName;

        // Time away credited from the device clock at the last load that the server's clock has yet to confirm,
        // and the server's and the device's time at that exit.
        private float m_fUnconfirmedGap;
        private DateTime? m_ServerExit;
        private DateTime m_DeviceExit;
        private float m_fLengthBeforeGap;

        public UpgradeData(SOShipEquipmentUpgradeTime? time, string name, Action<string>? completed)
        {
            m_coProductionTime = time;
            m_strUpgradeName = name;
            EventCounterCompleted = completed;
        }

        /// <summary>Follows the track's name to form the key of its checked exit date.</summary>
        public const string ExitSuffix = "CounterExit";

        private string Key(string suffix) => m_strUpgradeName + suffix;

        /// <summary>Starts one level's production from <paramref name="level"/>; at or above the maximum nothing runs.</summary>
        public void StartProduction(int level, int maxLevel, float speedUpCostPerMinute)
        {
            if (level < maxLevel)
            {
                int t = level < 0 ? m_coProductionTime?._ActivationTime ?? 0 : m_coProductionTime?.LvlUpgradeTime(level) ?? 0;
                m_fBaseProductionTime = t;
                m_fProductionTime = t * m_fCardsUpgradeSpeedUpValue;
                m_fProductionCost = t * m_fCardsUpgradeSpeedUpValue * speedUpCostPerMinute;
                m_fLastRecordedTime = Time.RealSinceStart;
                m_bCounterEnabled = true;
            }
            else
            {
                m_fBaseProductionTime = -1f;
                m_fProductionTime = -1f;
                m_fProductionCost = 0f;
                m_bCounterEnabled = false;
            }
            m_fTimePassed = 0f;
            m_bCounterCompleted = false;
            ClearServerCheck();
        }

        /// <summary>Folds the real time in and completes the production when it is long enough; true when it completed.</summary>
        public bool CheckCompleted()
        {
            if (!m_bCounterEnabled || m_fProductionTime < 0f) return false;
            double now = Time.RealSinceStart;
            m_fTimePassed += (float)Math.Max(0.0, now - m_fLastRecordedTime);
            m_fLastRecordedTime = now;
            if (m_fTimePassed < m_fProductionTime) return false;
            // Done only by time away the server has not confirmed yet: it waits for the server's answer.
            if (m_fTimePassed - m_fUnconfirmedGap < m_fProductionTime) return false;
            m_fTimePassed = 0f;
            m_bCounterEnabled = false;
            m_bCounterCompleted = true;
            m_fProductionTime = -1f;
            EventCounterCompleted?.Invoke(m_strUpgradeName);
            return true;
        }

        /// <summary>Cancels the production; the level stays.</summary>
        public void Stop()
        {
            m_fBaseProductionTime = -1f;
            m_fProductionTime = -1f;
            m_fProductionCost = 0f;
            m_fTimePassed = 0f;
            m_bCounterEnabled = false;
            ClearServerCheck();
        }

        /// <summary>Finishes the running production at once (events included).</summary>
        public void SpeedUp()
        {
            if (!m_bCounterEnabled) return;
            if (m_fProductionTime < 0f) m_fProductionTime = 0f;
            m_fTimePassed = m_fProductionTime;
            m_fLastRecordedTime = Time.RealSinceStart;
            ClearServerCheck();
            CheckCompleted();
        }

        /// <summary>
        /// Takes a new card time factor: a running production is shortened to base x factor when that is
        /// shorter; a factor that grows never lengthens it.
        /// </summary>
        public void ApplyCardFactor(float factor, float speedUpCostPerMinute)
        {
            if (factor == m_fCardsUpgradeSpeedUpValue) return;
            m_fCardsUpgradeSpeedUpValue = factor;
            if (!m_bCounterEnabled) return;
            float shorter = m_fBaseProductionTime * factor;
            if (m_fProductionTime > shorter)
            {
                m_fProductionTime = shorter;
                m_fProductionCost = shorter * speedUpCostPerMinute;
            }
        }

        /// <summary>Seconds left, rounded up; -1 when idle.</summary>
        public int TimeLeft => (int)Math.Ceiling(m_fProductionTime - m_fTimePassed);

        /// <summary>
        /// Writes the counter. A running production is stored with its exit date (the universal instant, in
        /// secure form), the server's time then when it is known, and a check over all of it, so an edited
        /// date or length is told from one this game wrote.
        /// </summary>
        public void Save()
        {
            PlayerPrefsWrapper.SetIntSecure(Key("CounterEnabled"), m_bCounterEnabled ? 1 : 0);
            PlayerPrefsWrapper.SetIntSecure(Key("CounterCompleted"), m_bCounterCompleted ? 1 : 0);
            if (!m_bCounterEnabled) return;
            PlayerPrefsWrapper.SetFloatSecure(Key("CounterTime"), m_fTimePassed);
            PlayerPrefsWrapper.SetFloatSecure(Key("CounterBaseProduction"), m_fBaseProductionTime);
            PlayerPrefsWrapper.SetFloatSecure(Key("CounterProduction"), m_fProductionTime);
            PlayerPrefsWrapper.SetFloatSecure(Key("CounterCost"), m_fProductionCost);
            string serverExit = GiftsManager.TryGetServerNow(out DateTime server) ? UtilTime.Format(server) : string.Empty;
            if (serverExit.Length > 0) PlayerPrefsWrapper.SetStringSecure(Key("CounterServerExit"), serverExit);
            else PlayerPrefsWrapper.DeleteKeySecure(Key("CounterServerExit"));
            CheckedExitDate.Save(Key(ExitSuffix), State(serverExit), WallClock.UtcNow);
        }

        /// <summary>
        /// Loads the counter and adds the time since its exit date. Stored values that cannot be right are
        /// mended and logged: a negative or non-finite elapsed time counts as 0, a running production without
        /// a usable length takes its base length (or its level's length), and a date after now adds nothing.
        /// A stored state that does not match its check (an edited date, length or elapsed time) is trusted in
        /// none of its values: the production goes on from its last good copy when that one's check holds, else
        /// it starts its level again at the full length of the table; either way it is written again at once. A
        /// plain exit date beside a checked state, or in a save of the checked form, is dropped. When the server's time was stored with the
        /// exit, the time away is held to what the server's clock saw pass once it answers. An exit date of an older save (local time, plain)
        /// is read once as it was written, and the counter is written again at once in the present form.
        /// </summary>
        public void Load(int level)
        {
            ClearServerCheck();
            m_bCounterEnabled = PlayerPrefsWrapper.GetIntSecure(Key("CounterEnabled"), 0) == 1;
            m_bCounterCompleted = PlayerPrefsWrapper.GetIntSecure(Key("CounterCompleted"), 0) == 1;
            bool older = false;
            if (m_bCounterEnabled)
            {
                m_fTimePassed = PlayerPrefsWrapper.GetFloatSecure(Key("CounterTime"), 0f);
                m_fBaseProductionTime = PlayerPrefsWrapper.GetFloatSecure(Key("CounterBaseProduction"), -1f);
                m_fProductionTime = PlayerPrefsWrapper.GetFloatSecure(Key("CounterProduction"), -1f);
                m_fProductionCost = PlayerPrefsWrapper.GetFloatSecure(Key("CounterCost"), 0f);
                double gap = TimeAway(out older, out string refused);
                if (refused.Length > 0)
                {
                    gap = Untrusted(level, refused);
                    older = true;
                }
                if (!float.IsFinite(m_fTimePassed) || m_fTimePassed < 0f)
                {
                    Noctaris.Engine.Diagnostics.Log.Warning($"UpgradeManager: {m_strUpgradeName} had an elapsed production time of {m_fTimePassed.ToString(CultureInfo.InvariantCulture)}; counting 0.");
                    m_fTimePassed = 0f;
                }
                if (!float.IsFinite(m_fProductionTime) || m_fProductionTime < 0f)
                {
                    float length = float.IsFinite(m_fBaseProductionTime) && m_fBaseProductionTime >= 0f
                        ? m_fBaseProductionTime * m_fCardsUpgradeSpeedUpValue
                        : (level < 0 ? m_coProductionTime?._ActivationTime ?? 0 : m_coProductionTime?.LvlUpgradeTime(level) ?? 0) * m_fCardsUpgradeSpeedUpValue;
                    Noctaris.Engine.Diagnostics.Log.Warning($"UpgradeManager: {m_strUpgradeName} was producing without a usable length; taking {length.ToString(CultureInfo.InvariantCulture)} s.");
                    m_fProductionTime = length;
                    if (!float.IsFinite(m_fBaseProductionTime) || m_fBaseProductionTime < 0f) m_fBaseProductionTime = length;
                }
                m_fTimePassed = (float)Math.Min(m_fTimePassed + gap, float.MaxValue);
            }
            m_fLastRecordedTime = Time.RealSinceStart;
            m_fLengthBeforeGap = m_fProductionTime;
            if (m_fProductionTime < m_fTimePassed) m_fProductionTime = m_fTimePassed;
            if (older) Save();
        }

        /// <summary>The seconds from the stored exit date to now that the production is given (see <see cref="Load"/>).</summary>
        private double TimeAway(out bool older, out string refused)
        {
            older = false;
            refused = string.Empty;
            string serverText = PlayerPrefsWrapper.GetStringSecure(Key("CounterServerExit"), string.Empty);
            switch (CheckedExitDate.Load(Key(ExitSuffix), State(serverText), ExitDateKeys, out DateTime exit, out string why))
            {
                case CheckedExitDate.Found.Nothing:
                    // The game writes a running production with its date in the same write: one without any was edited.
                    refused = "a running production stands without an exit date";
                    return 0;
                case CheckedExitDate.Found.Refused:
                    refused = why;
                    return 0;
                case CheckedExitDate.Found.Older:
                    older = true;
                    return Gap(exit);
            }
            double gap = Gap(exit);
            // The device clock may have been moved on: the server's clock bounds the time away when it next
            // answers, and the production does not complete by that time meanwhile.
            if (serverText.Length > 0 && UtilTime.TryParseInstant(serverText, out DateTime serverExit) && gap > 0)
            {
                m_ServerExit = serverExit;
                m_DeviceExit = exit;
                m_fUnconfirmedGap = (float)Math.Min(gap, float.MaxValue);
            }
            return gap;
        }

        private double Gap(DateTime exit)
        {
            double gap = UtilTime.GetPassedTime(exit, WallClock.UtcNow).TotalSeconds;
            if (gap >= 0) return gap;
            Noctaris.Engine.Diagnostics.Log.Warning($"UpgradeManager: the exit date of {m_strUpgradeName} lies {(-gap).ToString("0", CultureInfo.InvariantCulture)} s after now (the clock was set back); the gap counts as 0.");
            return 0;
        }

        // The stored production failed its check: none of its values is taken. Its last good copy goes on when
        // that copy's own check holds (with the time away since that copy's exit), else the level starts again
        // at the table's full length. Gives the time away to add.
        private double Untrusted(int level, string why)
        {
            if (LastGoodCopy(out float passed, out float baseLength, out float length, out float cost, out DateTime exit))
            {
                Noctaris.Engine.Diagnostics.Log.Error($"UpgradeManager: the production of {m_strUpgradeName} is not taken as stored ({why}); its last good copy goes on.");
                m_fTimePassed = passed;
                m_fBaseProductionTime = baseLength;
                m_fProductionTime = length;
                m_fProductionCost = cost;
                return Gap(exit);
            }
            float table = level < 0 ? m_coProductionTime?._ActivationTime ?? 0 : m_coProductionTime?.LvlUpgradeTime(level) ?? 0;
            Noctaris.Engine.Diagnostics.Log.Error($"UpgradeManager: the production of {m_strUpgradeName} is not taken as stored ({why}); it starts again at its full length of {table.ToString(CultureInfo.InvariantCulture)} s.");
            m_fTimePassed = 0f;
            m_fBaseProductionTime = table;
            m_fProductionTime = table * m_fCardsUpgradeSpeedUpValue;
            m_fProductionCost = table * m_fCardsUpgradeSpeedUpValue * SpeedUpCostPerMinute;
            return 0;
        }

        // The production as the store's last good copy holds it, when that copy is of a running production and
        // its check holds.
        private bool LastGoodCopy(out float passed, out float baseLength, out float length, out float cost, out DateTime exit)
        {
            passed = baseLength = length = cost = 0f;
            exit = default;
            if (!PlayerPrefsWrapper.TryGetLastGoodSecure(Key("CounterEnabled"), out string enabled) || enabled != "1") return false;
            if (!LastGoodFloat("CounterTime", out passed) || !LastGoodFloat("CounterBaseProduction", out baseLength)
                || !LastGoodFloat("CounterProduction", out length) || !LastGoodFloat("CounterCost", out cost)) return false;
            if (!PlayerPrefsWrapper.TryGetLastGoodSecure(Key(ExitSuffix), out string exitText)
                || !PlayerPrefsWrapper.TryGetLastGoodSecure(Key(ExitSuffix) + CheckedExitDate.CheckSuffix, out string check)) return false;
            string server = PlayerPrefsWrapper.TryGetLastGoodSecure(Key("CounterServerExit"), out string s) ? s : string.Empty;
            string state = string.Join('|', ValueText(passed), ValueText(baseLength), ValueText(length), ValueText(cost), server);
            if (!CheckedExitDate.Matches(Key(ExitSuffix), state, exitText, check) || !UtilTime.TryParseInstant(exitText, out exit)) return false;
            return float.IsFinite(passed) && passed >= 0f && float.IsFinite(length) && length >= 0f;
        }

        private bool LastGoodFloat(string suffix, out float value)
        {
            value = 0f;
            return PlayerPrefsWrapper.TryGetLastGoodSecure(Key(suffix), out string text)
                && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
        }

        /// <summary>
        /// The server answered with its time now: how far the device clock ran ahead of the server's since the
        /// exit (the two clocks' difference now less their difference at the exit) is taken off the time away
        /// given at the load, never more than that time; a production held for the answer may then complete.
        /// </summary>
        public void ServerTimeKnown(DateTime serverNow)
        {
            if (m_fUnconfirmedGap <= 0f || m_ServerExit is not { } serverExit) return;
            double gap = m_fUnconfirmedGap;
            double ahead = ((WallClock.UtcNow - serverNow) - (m_DeviceExit - serverExit)).TotalSeconds;
            ClearServerCheck();
            if (ahead <= ServerClockSlack || !m_bCounterEnabled) return;
            double takeOff = Math.Min(ahead, gap);
            Noctaris.Engine.Diagnostics.Log.Warning($"UpgradeManager: the device clock ran {ahead.ToString("0", CultureInfo.InvariantCulture)} s ahead of the server's while {m_strUpgradeName} was away; the server's count is taken ({takeOff.ToString("0", CultureInfo.InvariantCulture)} s fewer).");
            m_fTimePassed = (float)Math.Max(0.0, m_fTimePassed - takeOff);
            // The length the load stretched to the time passed goes back to what it was.
            m_fProductionTime = Math.Max(m_fLengthBeforeGap, m_fTimePassed);
        }

        /// <summary>True while time away given at the load waits for the server's clock (see <see cref="ServerTimeKnown"/>).</summary>
        public bool AwaitsServerTime => m_fUnconfirmedGap > 0f;

        /// <summary>The server cannot be asked now: the device's count of the time away stands.</summary>
        public void ServerTimeUnavailable() => ClearServerCheck();

        private void ClearServerCheck()
        {
            m_ServerExit = null;
            m_fUnconfirmedGap = 0f;
        }

        /// <summary>How far the device's count of the time away may run ahead of the server's before the server's is taken.</summary>
        private const double ServerClockSlack = 120.0;

        /// <summary>The stored values a running production's exit date is checked with.</summary>
        private string State(string serverExit) => string.Join('|', ValueText(m_fTimePassed), ValueText(m_fBaseProductionTime),
            ValueText(m_fProductionTime), ValueText(m_fProductionCost), serverExit);

        // The text the secure form stores a float as, which reads back to the same value.
        private static string ValueText(float value) => value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>One track's record: its prices, its times and its counter.</summary>
    [Serializable]
    public class ShipEquipmentData
    {
        [Setting] public EShipEquipmentType _Type;
        [Setting] public SOShipEquipmentPrice _Price = new();
        [Setting] public SOShipEquipmentUpgradeTime _UpgradeTime = new();

        /// <summary>The counter, made at set-up.</summary>
        public UpgradeData? m_UpgradeData;

        /// <summary>The price of the next level: the base price, halved under a discount, times the card factor, rounded.</summary>
        public int GetUpgradePrice(int level)
        {
            double price = _Price[level];
            if (Promocje.IsSingletonCreated && Promocje.singleton.IsDiscountAvailable(_Type)) price *= 0.5;
            return EquipmentTables.RoundHalfEven(price * EconomyCards.ShopPriceModificator);
        }
    }
}
