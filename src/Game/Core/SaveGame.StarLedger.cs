using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Noctaris.Core;

/// <summary>
/// The star balance as the cloud carries it: a ledger of the stars each installation earned and spent, one row
/// per installation (a random id of its own data folder). Only its own installation ever adds to a row, and
/// both of a row's counts only grow, so two installations' ledgers merge by keeping the larger count of each row:
/// no star is counted twice however often the ledgers cross, and stars spent on one installation are spent
/// on the other once they arrive. The balance is the sum of what was earned less what was spent, never below 0;
/// stars spent on two installations from the same balance before either heard of the other stay spent on both.
/// </summary>
public static partial class SaveGame
{
    private const string KeyStarLedger = "StarLedger";
    private const string KeyStarLedgerId = "StarLedgerId";

    /// <summary>Most rows a ledger keeps; rows beyond it that arrive are ignored.</summary>
    public const int MaxLedgerRows = 256;

    private sealed class LedgerRow
    {
        public long Earned;
        public long Spent;
    }

    [WorldLocal] private static partial Dictionary<string, LedgerRow>? m_vStarLedger { get; set; }
    [WorldLocal] private static partial string? m_strLedgerId { get; set; }

    // The balance the ledger accounts for: the one last written (a stage's unsaved stars are not in it yet).
    [WorldLocal] private static partial int m_nAccountedStars { get; set; }

    // The stored ledger was damaged: the first merge fits this installation's row so that the balance stays as it is.
    [WorldLocal] private static partial bool m_bLedgerRebuilt { get; set; }

    /// <summary>This installation's row: the stars it earned and spent.</summary>
    public static (long Earned, long Spent) OwnStarLedgerRow
    {
        get
        {
            var s = S;
            var row = Ledger(s)[s.m_strLedgerId!];
            return (row.Earned, row.Spent);
        }
    }

    /// <summary>The ledger as the cloud file carries it: {"id": [earned, spent], ...}, rows in id order.</summary>
    public static string StarLedgerForCloud() => Write(Ledger(S));

    /// <summary>
    /// Merges a ledger that came from the cloud: every row keeps the larger of each count, and the balance moves
    /// by what the merge changed (more earned elsewhere adds, more spent elsewhere takes off, never below 0). A
    /// text that is no ledger changes nothing; rows with a bad id or count are skipped.
    /// </summary>
    public static void MergeStarLedger(string? text)
    {
        var s = S;
        if (!TryRead(text, out var rows))
        {
            Noctaris.Engine.Diagnostics.Log.Warning("The star ledger from the cloud is not a ledger; it was left out.");
            return;
        }
        var ledger = Ledger(s);
        long before = Total(ledger);
        bool changed = false;
        foreach (var (id, earned, spent) in rows)
        {
            if (!ledger.TryGetValue(id, out var row))
            {
                if (ledger.Count >= MaxLedgerRows) continue;
                ledger[id] = row = new LedgerRow();
                changed = true;
            }
            if (earned > row.Earned) (row.Earned, changed) = (earned, true);
            if (spent > row.Spent) (row.Spent, changed) = (spent, true);
        }
        if (s.m_bLedgerRebuilt)
        {
            // Fit this installation's row, by growing one of its counts, so the total is the balance held.
            var own = ledger[s.m_strLedgerId!];
            long off = Total(ledger) - s.m_nAccountedStars;
            if (off > 0) own.Spent += off;
            else own.Earned -= off;
            s.m_bLedgerRebuilt = false;
            before = Total(ledger);
            changed = true;
        }
        long delta = Total(ledger) - before;
        if (delta != 0)
        {
            int balance = (int)Math.Clamp(s.m_nCurrentNumCollectedStars.Value + delta, 0, int.MaxValue);
            s.m_nAccountedStars = (int)Math.Clamp(s.m_nAccountedStars + delta, 0, int.MaxValue);
            s.m_nCurrentNumCollectedStars = new IntSecureFast(balance);
            PlayerPrefsWrapper.SetIntSecure(KeyStars, s.m_nAccountedStars);
        }
        if (changed) SaveLedger(s);
    }

    /// <summary>The balance changes to <paramref name="value"/>: the difference is earned or spent on this installation.</summary>
    private static void RecordStars(Statics s, int value)
    {
        long delta = (long)value - s.m_nAccountedStars;
        if (delta == 0) return;
        // Read before the balance moves: a ledger started now holds the balance before this change.
        var own = Ledger(s)[s.m_strLedgerId!];
        s.m_nAccountedStars = value;
        if (delta > 0) own.Earned = NoWrap(own.Earned + delta);
        else own.Spent = NoWrap(own.Spent - delta);
        SaveLedger(s);
    }

    private static long NoWrap(long v) => v < 0 ? long.MaxValue : v;

    /// <summary>
    /// The ledger, read from the store at first use. Without one (an installation from before the ledger, or a
    /// reset) this installation's row holds the balance as earned; a damaged one starts the same way and is fitted
    /// to the balance at the first merge.
    /// </summary>
    private static Dictionary<string, LedgerRow> Ledger(Statics s)
    {
        if (s.m_vStarLedger is { } held) return held;
        string id = PlayerPrefsWrapper.GetString(KeyStarLedgerId, "");
        if (!IsRowId(id))
        {
            id = System.Security.Cryptography.RandomNumberGenerator.GetHexString(24, lowercase: true);
            PlayerPrefsWrapper.SetString(KeyStarLedgerId, id);
        }
        s.m_strLedgerId = id;
        var ledger = new Dictionary<string, LedgerRow>(StringComparer.Ordinal);
        string stored = PlayerPrefsWrapper.GetStringSecure(KeyStarLedger, "");
        if (PlayerPrefsWrapper.IsSecureEntryDamaged(KeyStarLedger) || (stored.Length > 0 && !TryRead(stored, out _)))
        {
            Noctaris.Engine.Diagnostics.Log.Warning("The stored star ledger is damaged; it is started again from the balance.");
            s.m_bLedgerRebuilt = true;
        }
        else if (stored.Length > 0 && TryRead(stored, out var rows))
        {
            foreach (var (rowId, earned, spent) in rows)
                if (ledger.Count < MaxLedgerRows) ledger[rowId] = new LedgerRow { Earned = earned, Spent = spent };
        }
        if (!ledger.ContainsKey(id)) ledger[id] = new LedgerRow { Earned = s.m_nAccountedStars };
        s.m_vStarLedger = ledger;
        return ledger;
    }

    private static void SaveLedger(Statics s)
    {
        if (s.m_vStarLedger is { } ledger) PlayerPrefsWrapper.SetStringSecure(KeyStarLedger, Write(ledger));
    }

    private static long Total(Dictionary<string, LedgerRow> ledger)
    {
        long total = 0;
        foreach (var row in ledger.Values) total = Math.Clamp(total + row.Earned - row.Spent, long.MinValue / 4, long.MaxValue / 4);
        return total;
    }

    /// <summary>A row id: 1 to 64 letters, digits or dashes.</summary>
    private static bool IsRowId(string id) => id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-');

    private static string Write(Dictionary<string, LedgerRow> ledger)
    {
        var b = new StringBuilder("{");
        foreach (var (id, row) in ledger.OrderBy(e => e.Key, StringComparer.Ordinal))
        {
            if (b.Length > 1) b.Append(',');
            b.Append(CultureInfo.InvariantCulture, $"\"{id}\":[{row.Earned},{row.Spent}]");
        }
        return b.Append('}').ToString();
    }

    /// <summary>Reads a ledger text; false when it is no JSON object. Rows whose id or counts are bad are left out.</summary>
    private static bool TryRead(string? text, out List<(string Id, long Earned, long Spent)> rows)
    {
        rows = new List<(string, long, long)>();
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var v = p.Value;
                if (!IsRowId(p.Name) || v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) continue;
                if (v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number) continue;
                if (!v[0].TryGetInt64(out long earned) || !v[1].TryGetInt64(out long spent) || earned < 0 || spent < 0) continue;
                rows.Add((p.Name, earned, spent));
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
