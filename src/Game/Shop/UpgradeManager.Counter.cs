using System.Globalization;
using Noctaris.Core;
using Noctaris.Core.KVUtils;
using Noctaris.Engine;
using Noctaris.Engine.Diagnostics;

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

        public UpgradeData(SOShipEquipmentUpgradeTime? time, string name, Action<string>? completed)
        {
            m_coProductionTime = time;
            m_strUpgradeName = name;
            EventCounterCompleted = completed;
        }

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
        }

        /// <summary>Folds the real time in and completes the production when it is long enough; true when it completed.</summary>
        public bool CheckCompleted()
        {
            if (!m_bCounterEnabled || m_fProductionTime < 0f) return false;
            double now = Time.RealSinceStart;
            m_fTimePassed += (float)Math.Max(0.0, now - m_fLastRecordedTime);
            m_fLastRecordedTime = now;
            if (m_fTimePassed < m_fProductionTime) return false;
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
        }

        /// <summary>Finishes the running production at once (events included).</summary>
        public void SpeedUp()
        {
            if (!m_bCounterEnabled) return;
            if (m_fProductionTime < 0f) m_fProductionTime = 0f;
            m_fTimePassed = m_fProductionTime;
            m_fLastRecordedTime = Time.RealSinceStart;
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

        public void Save()
        {
            PlayerPrefsWrapper.SetIntSecure(Key("CounterEnabled"), m_bCounterEnabled ? 1 : 0);
            PlayerPrefsWrapper.SetIntSecure(Key("CounterCompleted"), m_bCounterCompleted ? 1 : 0);
            if (!m_bCounterEnabled) return;
            PlayerPrefsWrapper.SetFloatSecure(Key("CounterTime"), m_fTimePassed);
            PlayerPrefsWrapper.SetFloatSecure(Key("CounterBaseProduction"), m_fBaseProductionTime);
            PlayerPrefsWrapper.SetFloatSecure(Key("CounterProduction"), m_fProductionTime);
            PlayerPrefsWrapper.SetFloatSecure(Key("CounterCost"), m_fProductionCost);
            UtilTime.SaveTime(Key("CounterExit"), WallClock.Now);
        }

        /// <summary>
        /// Loads the counter and adds the time since its exit date. Stored values that cannot be right are
        /// mended and logged: a negative or non-finite elapsed time counts as 0, a running production without
        /// a usable length takes its base length (or its level's length), and a date after now adds nothing.
        /// </summary>
        public void Load(int level)
        {
            m_bCounterEnabled = PlayerPrefsWrapper.GetIntSecure(Key("CounterEnabled"), 0) == 1;
            m_bCounterCompleted = PlayerPrefsWrapper.GetIntSecure(Key("CounterCompleted"), 0) == 1;
            if (m_bCounterEnabled)
            {
                m_fTimePassed = PlayerPrefsWrapper.GetFloatSecure(Key("CounterTime"), 0f);
                m_fBaseProductionTime = PlayerPrefsWrapper.GetFloatSecure(Key("CounterBaseProduction"), -1f);
                m_fProductionTime = PlayerPrefsWrapper.GetFloatSecure(Key("CounterProduction"), -1f);
                m_fProductionCost = PlayerPrefsWrapper.GetFloatSecure(Key("CounterCost"), 0f);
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
                DateTime exit = UtilTime.LoadTime(Key("CounterExit"));
                double gap = UtilTime.GetPassedTime(exit, WallClock.Now).TotalSeconds;
                if (gap < 0)
                {
                    Noctaris.Engine.Diagnostics.Log.Warning($"UpgradeManager: the exit date of {m_strUpgradeName} lies {(-gap).ToString("0", CultureInfo.InvariantCulture)} s after now (the clock was set back); the gap counts as 0.");
                    gap = 0;
                }
                m_fTimePassed = (float)Math.Min(m_fTimePassed + gap, float.MaxValue);
            }
            m_fLastRecordedTime = Time.RealSinceStart;
            if (m_fProductionTime < m_fTimePassed) m_fProductionTime = m_fTimePassed;
        }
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
}
