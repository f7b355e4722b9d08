using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Noctaris.Core;

namespace Noctaris.Cards;

/// <summary>
/// The card definitions as a content table: content/tables/NAME.json holding
/// <c>{ "stages": 16, "cards": [ { "Kind": "CardExtraLuck", "CardID": "CCard2", "CardNumber": 2, ... }, ... ] }</c>.
/// A row names its kind and the fields of <see cref="TCard"/> (and of its kind's value, such as "ExtraLuck");
/// a row without "AvailableAtStage" may drop on every difficulty of the first "stages" normal stages. Rows
/// that cannot make a card are left out with one problem each in <see cref="Problems"/>; a text that is no
/// card table makes the file count as missing.
/// </summary>
public sealed partial class CardTable
{
    public const string Folder = ContentTables.Folder;

    static CardTable()
    {
        ContentTables.Register(Parse);
    }

    private CardTable(IReadOnlyList<TCard> cards, IReadOnlyList<string> problems)
    {
        Cards = cards;
        Problems = problems;
    }

    /// <summary>The definitions in file order.</summary>
    public IReadOnlyList<TCard> Cards { get; }

    /// <summary>One text per row that was left out or mended, naming the card.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>One row of the table.</summary>
    public sealed class Row
    {
        public string? Kind;
        public string? CardID;
        public int? CardNumber;
        public int? MaxNumber;
        public string? DescriptionID;
        public string? ShortDescriptionID;
        public string? StoryID;
        public float ProbNormal;
        public float ProbHard;
        public float ProbInsine;
        public float ProbNightmare;
        public string? TextureResourcePath;
        public int TextureOffset;
        public int IconID;
        public bool Gold;
        public bool IgnoreStats;
        public TCard.Availability[]? AvailableAtStage;
        public float? ActiveTime;
        public float? ExtraLuck;
        public float? LuckModificator;
        public float? ProductionSpeedModificator;
        public float? UpgradeSpeedModificator;
        public float? SaveSpeedModificator;
        public float? ForceModificator;
        public float? RangeModificator;
        public float? PriceModificator;
        public float? RegenSpeed;
        public float? SpeedModificator;
        public float? TimeModificator;
        public float? CollectedStarsModificator;
        public float? DampingSpeed;
        public float? MaxHealthModyficator;
        public int? CollectedExtraUpgradeLevel;
        public int? NumFirerate;
    }

    private sealed class TableFile
    {
        public int stages { get; set; }
        public Row?[]? cards { get; set; }
    }

    [JsonSourceGenerationOptions(IncludeFields = true)]
    [SuppressMessage("ApiDesign", "RS0030", Justification = "Generated member lookups, never called by the game")]
    [JsonSerializable(typeof(TableFile))]
    private sealed partial class CardTableJson : JsonSerializerContext;

    private static readonly JsonTypeInfo<TableFile> FileType = ContentTables.TypeInfo<TableFile>(options => new CardTableJson(options));

    /// <summary>Reads a table text; <paramref name="where"/> names it in the error of a bad file.</summary>
    public static CardTable Parse(string json, string where)
    {
        var file = ContentTables.Read(json, where, "card table", FileType);
        if (file?.cards is null) throw new InvalidDataException($"{where}: a card table needs a \"cards\" list.");

        var cards = new List<TCard>();
        var problems = new List<string>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < file.cards.Length; i++)
        {
            var row = file.cards[i];
            if (row is null)
            {
                problems.Add($"{where}: row {i} is empty and was left out.");
                continue;
            }
            string id = row.CardID ?? string.Empty;
            int number = row.CardNumber ?? CardKinds.NumberOf(id);
            string name = id.Length > 0 ? id : "row " + i.ToString(CultureInfo.InvariantCulture);
            if (id.Length == 0)
            {
                // The id is built from the number, as every card id is.
                if (number <= 0)
                {
                    problems.Add($"{where}: {name} has neither a card id nor a card number and was left out.");
                    continue;
                }
                id = CardsManager.CARD_ID_PREFIX + number.ToString(CultureInfo.InvariantCulture);
                problems.Add($"{where}: {name} has no card id; it is {id} by its number.");
            }
            if (!ids.Add(id))
            {
                problems.Add($"{where}: {id} is defined twice; the later definition was left out.");
                continue;
            }
            string kind = string.IsNullOrEmpty(row.Kind) ? CardKinds.KindOf(number) : row.Kind;
            if (CardKinds.Create(kind) is not { } card)
            {
                problems.Add($"{where}: {id} names the unknown kind \"{row.Kind}\" and was left out.");
                continue;
            }
            card.CardID = id;
            card.CardNumber = number;
            if (row.MaxNumber is int max) card.MaxNumber = max;
            card.DescriptionID = row.DescriptionID ?? string.Empty;
            card.ShortDescriptionID = row.ShortDescriptionID ?? string.Empty;
            card.StoryID = row.StoryID ?? string.Empty;
            card.ProbNormal = row.ProbNormal;
            card.ProbHard = row.ProbHard;
            card.ProbInsine = row.ProbInsine;
            card.ProbNightmare = row.ProbNightmare;
            card.TextureResourcePath = row.TextureResourcePath ?? string.Empty;
            card.TextureOffset = row.TextureOffset;
            card.IconID = row.IconID;
            card.Gold = row.Gold;
            card.IgnoreStats = row.IgnoreStats;
            card.AvailableAtStage = row.AvailableAtStage ?? Enumerable.Range(0, Math.Max(file.stages, 0)).Select(_ => new TCard.Availability()).ToArray();
            if (card is TTimedCard timed && row.ActiveTime is float active)
            {
                if (active > 0f && float.IsFinite(active)) timed.ActiveTime = active;
                else problems.Add($"{where}: {id} has the running time {active.ToString(CultureInfo.InvariantCulture)}; it keeps {timed.ActiveTime.ToString(CultureInfo.InvariantCulture)} s.");
            }
            card.ReadValues(row);
            cards.Add(card);
        }
        return new CardTable(cards, problems);
    }
}
