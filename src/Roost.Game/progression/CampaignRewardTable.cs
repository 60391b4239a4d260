using System.Globalization;
using Roost.Game.App;
using Roost.Game.Data;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.Game.Progression;

/// <summary>
/// Reads the campaign reward table, the CSV export "campaign_rewards.csv" beside the catalogs, into the rows of
/// <see cref="DataPiecesAndCoin"/>. The header names the columns ("Level", "Coin", "Gem", "Card Bird Unit",
/// "ID Bird", "Bird Card"), in any order; other columns are ignored. Each cell is a decimal integer (blanks
/// around it and a leading sign allowed); a missing column or a cell that does not read gives 0 for that
/// field alone. A row without a readable level from 1 to the last level pays nothing and is refused with a
/// log line. Rows keep the file's order.
/// </summary>
public static class CampaignRewardTable
{
    public const string FileName = "campaign_rewards.csv";

    public const string LevelColumn = "Level";
    public const string CoinColumn = "Coin";
    public const string GemColumn = "Gem";
    public const string SpecialPieceColumn = "Card Bird Unit";
    public const string BirdIdColumn = "ID Bird";
    public const string BirdPiecesColumn = "Bird Card";

    /// <summary>At most this many problem lines per file; the rest are counted in one summary line.</summary>
    private const int MaxProblemLines = 10;

    /// <summary>
    /// Adds the rows of the shipped CSV after the rows the catalog file already holds (the first row of a
    /// level is the one paid) and returns the catalog. A missing or unreadable file costs one log line.
    /// </summary>
    public static DataPiecesAndCoin LoadInto(DataPiecesAndCoin catalog)
    {
        var text = CatalogFile.ReadText(FileName);
        if (text is null) return catalog;
        catalog.lsRewardInCampain.AddRange(Parse(text, FileName));
        CheckPieces(catalog);
        return catalog;
    }

    /// <summary>The rows of a CSV text; refused rows and unreadable cells are logged under <paramref name="source"/>.</summary>
    public static List<RewardInCampain> Parse(string text, string source = FileName)
    {
        var result = new List<RewardInCampain>();
        var rows = LocalizationCsv.ReadRows(text ?? "", out var problem);
        var log = new ProblemLog(source);
        if (problem is not null) log.Add(problem);
        int headerIndex = rows.FindIndex(r => !IsBlank(r));
        if (headerIndex < 0)
        {
            log.Add("the table is empty");
            log.Flush();
            return result;
        }
        var header = rows[headerIndex].Select(h => h.Trim()).ToList();
        if (!header.Contains(LevelColumn, StringComparer.OrdinalIgnoreCase))
        {
            log.Add($"no \"{LevelColumn}\" column; no row can be paid");
            log.Flush();
            return result;
        }
        for (int r = headerIndex + 1; r < rows.Count; r++)
        {
            var cells = rows[r];
            if (IsBlank(cells)) continue;
            var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            for (int c = 0; c < header.Count && c < cells.Count; c++)
                if (header[c].Length > 0) map.TryAdd(header[c], cells[c]);
            int line = r + 1;
            var row = Row(map, cell => log.Add($"row {line}: {cell}"));
            if (row.level < 1 || row.level > LevelFile.MaxLevel)
            {
                string cell = map.TryGetValue(LevelColumn, out var t) ? t : "";
                log.Add($"row {line} refused: level \"{cell}\" is not a campaign level");
                continue;
            }
            result.Add(row);
        }
        log.Flush();
        return result;
    }

    /// <summary>
    /// One row from a column-name to cell-text map. A missing column gives 0; a cell that does not read gives 0
    /// and is reported to <paramref name="badCell"/>; the pieces of a bird are always present.
    /// </summary>
    public static RewardInCampain Row(IReadOnlyDictionary<string, string> cells, Action<string>? badCell = null)
    {
        int Read(string column)
        {
            if (!cells.TryGetValue(column, out var text) || string.IsNullOrWhiteSpace(text)) return 0;
            if (int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v)) return v;
            badCell?.Invoke($"\"{column}\" cell \"{text}\" is not a whole number; read as 0");
            return 0;
        }
        return new RewardInCampain
        {
            level = Read(LevelColumn),
            coin = Read(CoinColumn),
            gem = Read(GemColumn),
            specialPiece = Read(SpecialPieceColumn),
            pieceBird = new PieceBird(Read(BirdIdColumn), Read(BirdPiecesColumn)),
        };
    }

    /// <summary>Every bird a row pays pieces of should have its piece description; a missing one is logged.</summary>
    private static void CheckPieces(DataPiecesAndCoin catalog)
    {
        var missing = catalog.lsRewardInCampain
            .Where(r => r.pieceBird.numberOfPieces > 0 && catalog.Piece(r.pieceBird.idBird) is null)
            .Select(r => r.pieceBird.idBird).Distinct().ToList();
        if (missing.Count > 0)
            Log.Warning($"Campaign rewards pay pieces of birds without a piece description: {string.Join(", ", missing)}");
    }

    private static bool IsBlank(List<string> row) => row.All(string.IsNullOrWhiteSpace);

    private sealed class ProblemLog(string source)
    {
        private int _count;

        public void Add(string text)
        {
            _count++;
            if (_count <= MaxProblemLines) Log.Warning($"Campaign reward table {source}: {text}");
        }

        public void Flush()
        {
            if (_count > MaxProblemLines) Log.Warning($"Campaign reward table {source}: {_count - MaxProblemLines} more problems");
        }
    }
}
