using System.Security.Cryptography;
using System.Text;
using Noctaris.Core.KVUtils;

namespace Noctaris.Core;

/// <summary>
/// The exit date of a real-time production (the moment the game last stored it), kept with a check over the
/// state the time away is added to, so that a hand-edited date or state is told from one the game wrote. The
/// date is a universal instant in secure form under its key; the check is a secure text under the key followed
/// by <see cref="CheckSuffix"/>. The exit date of an older save (plain, the device's local time, no check) is
/// read once as it was written, and only from a save that holds no checked exit date at all (the first look
/// of a run decides, so every production of an older save is read in that run); the caller stores the
/// production again at once, which marks the save as checked for good.
/// <para>This stops an edit of the stored file, not a determined cheat: whoever reads the program can make a
/// matching check. The server's clock, where a caller has it, bounds the time away further.</para>
/// </summary>
public static partial class CheckedExitDate
{
    /// <summary>Follows the date's key to form the check's key.</summary>
    public const string CheckSuffix = "Check";

    /// <summary>Set (secure) by every <see cref="Save"/>: from then on the save is of the checked form.</summary>
    public const string MarkerKey = "ExitDatesChecked";

    // Whether this run's save may hold older plain dates: 0 not yet decided, 1 it may, 2 it may not.
    [WorldLocal] private static partial int OlderForm { get; set; }

    /// <summary>What <see cref="Load"/> found.</summary>
    public enum Found
    {
        /// <summary>No exit date: no time away.</summary>
        Nothing,
        /// <summary>A date this game wrote, with its state unchanged.</summary>
        Checked,
        /// <summary>The plain local date of an older save, read as it was written.</summary>
        Older,
        /// <summary>An edited date or state: no time away may be given for it.</summary>
        Refused,
    }

    /// <summary>Stores <paramref name="now"/> as the exit date of <paramref name="state"/> (the production's stored values as text).</summary>
    public static void Save(string key, string state, DateTime now)
    {
        string exit = UtilTime.Format(now);
        PlayerPrefsWrapper.SetStringSecure(key, exit);
        // The plain date of older saves goes: it is the one a hand edit would change.
        PlayerPrefsWrapper.DeleteKey(key);
        PlayerPrefsWrapper.SetStringSecure(key + CheckSuffix, Digest(key, state, exit));
        PlayerPrefsWrapper.SetIntSecure(MarkerKey, 1);
    }

    /// <summary>True when <paramref name="check"/> is the check this game writes for <paramref name="state"/> left at <paramref name="exit"/>.</summary>
    public static bool Matches(string key, string state, string exit, string check) =>
        string.Equals(check, Digest(key, state, exit), StringComparison.Ordinal);

    // A save holds older dates only while nothing of the checked form is in it: no marker, and none of the
    // productions' checked dates or checks. Decided once a run, before this run writes any.
    private static bool OlderFormAllowed(IEnumerable<string> everyKey)
    {
        if (OlderForm == 0)
        {
            bool any = PlayerPrefsWrapper.HasKeySecure(MarkerKey)
                || everyKey.Any(k => PlayerPrefsWrapper.HasKeySecure(k) || PlayerPrefsWrapper.HasKeySecure(k + CheckSuffix));
            OlderForm = any ? 2 : 1;
        }
        return OlderForm == 1;
    }

    /// <summary>
    /// The exit date stored for <paramref name="state"/>, as <paramref name="exit"/> (universal) when it is
    /// <see cref="Found.Checked"/> or <see cref="Found.Older"/>; <paramref name="why"/> says why one was refused.
    /// A plain date beside a checked one is dropped, and so is one in a save of the checked form
    /// (<paramref name="everyKey"/>: the date keys of every production the game keeps).
    /// </summary>
    public static Found Load(string key, string state, IEnumerable<string> everyKey, out DateTime exit, out string why)
    {
        exit = default;
        why = string.Empty;
        string check = PlayerPrefsWrapper.GetStringSecure(key + CheckSuffix, string.Empty);
        bool plain = PlayerPrefsWrapper.HasKey(key);
        ArgumentNullException.ThrowIfNull(everyKey);
        // Decided before anything of this call changes the store.
        bool olderAllowed = OlderFormAllowed(everyKey.Append(key));
        if (PlayerPrefsWrapper.HasKeySecure(key))
        {
            if (plain) PlayerPrefsWrapper.DeleteKey(key);
            string text = PlayerPrefsWrapper.GetStringSecure(key, string.Empty);
            if (string.Equals(check, Digest(key, state, text), StringComparison.Ordinal) && UtilTime.TryParseInstant(text, out exit))
                return Found.Checked;
            why = "its stored state does not match its check (it was edited)";
            return Found.Refused;
        }
        if (!plain) return Found.Nothing;
        if (check.Length > 0 || !olderAllowed)
        {
            PlayerPrefsWrapper.DeleteKey(key);
            why = "a plain exit date of the older form stands in a save whose exit dates are checked (it was edited)";
            return Found.Refused;
        }
        exit = UtilTime.LoadTime(key);
        return Found.Older;
    }

    private static string Digest(string key, string state, string exit) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key + "|" + state + "|" + exit)), 0, 16);
}
