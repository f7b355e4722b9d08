using System.Globalization;
using Noctaris.Core;

namespace Noctaris.Tournaments;

/// <summary>
/// The tournament schedule that the game server sends: one record per tournament type, kept for the run.
/// So far only the records and the level of each tournament (its stage scene) live here.
/// </summary>
public class Tournament : TSingleton<Tournament>
{
    /// <summary>The tournament types; a type is also its record's position in <see cref="m_Configs"/>.</summary>
    public enum ETourtnamentType
    {
        NORMAL = 0,
        CHRISTMAS = 1,
    }

    /// <summary>One tournament type's record of the schedule.</summary>
    public sealed class cConfig
    {
        /// <summary>The tournament's configuration text: its level number.</summary>
        public string? m_strConfig;

        /// <summary>The record's position in <see cref="m_Configs"/>.</summary>
        public int m_nIndex;

        public cConfig(int index)
        {
            m_nIndex = index;
        }
    }

    /// <summary>The records; the position in the list is the tournament type. Empty until the first reply.</summary>
    public List<cConfig> m_Configs = new();

    /// <summary>
    /// The level of the tournament of that type: its record's configuration text as a decimal integer, or 1
    /// when there is no record for the type or its text is missing or not a whole number.
    /// </summary>
    public int LevelID(ETourtnamentType type)
    {
        int index = (int)type;
        if (index < 0 || index >= m_Configs.Count) return 1;
        return int.TryParse(m_Configs[index].m_strConfig, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level)
            ? level
            : 1;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!IsRegisteredInstance) return;
        KeepAcrossScenes(GameObject);
    }
}
