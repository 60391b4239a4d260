using System.Globalization;
using System.Text;
using Roost.Game.Progression;
using Roost.Game.Puzzle;
using Roost.Platform;

namespace Roost.DesignerTools;

/// <summary>One sheet row of obstacle start levels.</summary>
public sealed class ScanLevel
{
    public int boomLevel;
    public int CageLevel;
    public int Sleep;
    public int Egg;
    public int LockStandLevel;

    public static readonly string[] Columns = { "Boom", "CageLevel", "Sleep Level", "Egg Level", "LockStandLevel" };

    public ScanLevel() { }

    /// <summary>
    /// Reads the five columns in order as whole numbers; the first one that is missing or does not read ends the
    /// row there (reported to <paramref name="stopped"/>), the remaining fields staying 0.
    /// </summary>
    public ScanLevel(IReadOnlyDictionary<string, string> row, Action<string>? stopped = null)
    {
        for (int c = 0; c < Columns.Length; c++)
        {
            if (!row.TryGetValue(Columns[c], out var text)
                || !int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                stopped?.Invoke(text is null ? $"no \"{Columns[c]}\" column" : $"\"{Columns[c]}\" cell \"{text}\" is not a whole number");
                return;
            }
            switch (c)
            {
                case 0: boomLevel = value; break;
                case 1: CageLevel = value; break;
                case 2: Sleep = value; break;
                case 3: Egg = value; break;
                default: LockStandLevel = value; break;
            }
        }
    }
}

/// <summary>The obstacle start levels gathered by kind.</summary>
public sealed class LevelType
{
    public List<int> boomLevel = new();
    public List<int> cageLevel = new();
    public List<int> sleepLevel = new();
    public List<int> eggLevel = new();
    public List<int> lockStandLevel = new();
}

/// <summary>Imports the sheet of obstacle start levels and gathers its rows by obstacle kind.</summary>
public sealed class GetTypeLevel
{
    /// <summary>The designers' spreadsheet document and its sheet of obstacle start levels.</summary>
    public string docID = "";
    public int sheetID;
    public List<ScanLevel> lsScanLevels = new();
    public LevelType lsLevelType = new();

    /// <summary>Reads sheet <see cref="sheetID"/> of the document into <see cref="lsScanLevels"/> and sorts it.</summary>
    public void LoadData(string documentId, Downloader? downloader = null, TimeSpan? timeout = null) =>
        Fill(CSVOnlineReader.ReadGSheet(documentId, sheetID, downloader, timeout));

    /// <summary>The same from a CSV file or an http(s) address; false when the table cannot be had.</summary>
    public bool LoadFrom(string source, Downloader? downloader = null, TimeSpan? timeout = null)
    {
        var rows = CSVOnlineReader.ReadTable(source, downloader, timeout);
        Fill(rows);
        return rows is not null;
    }

    private void Fill(List<Dictionary<string, string>>? rows)
    {
        lsScanLevels.Clear();
        lsLevelType = new LevelType();
        if (rows is not null)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                int line = i + 2;
                lsScanLevels.Add(new ScanLevel(rows[i], why => Log.Warning($"row {line}: {why}; the later columns stay 0")));
            }
        }
        Soft();
    }

    /// <summary>Appends each row's five values to the five lists, row by row.</summary>
    public void Soft()
    {
        foreach (var s in lsScanLevels)
        {
            lsLevelType.boomLevel.Add(s.boomLevel);
            lsLevelType.cageLevel.Add(s.CageLevel);
            lsLevelType.sleepLevel.Add(s.Sleep);
            lsLevelType.eggLevel.Add(s.Egg);
            lsLevelType.lockStandLevel.Add(s.LockStandLevel);
        }
    }

    public string Report()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"{lsScanLevels.Count} rows");
        void Line(string name, List<int> values) => sb.AppendLine($"{name,-15} {string.Join(", ", values)}");
        Line("boomLevel", lsLevelType.boomLevel);
        Line("cageLevel", lsLevelType.cageLevel);
        Line("sleepLevel", lsLevelType.sleepLevel);
        Line("eggLevel", lsLevelType.eggLevel);
        Line("lockStandLevel", lsLevelType.lockStandLevel);
        return sb.ToString();
    }
}

/// <summary>Imports the campaign reward sheet into rows of the campaign reward table.</summary>
public sealed class GetDataPiece
{
    public List<RewardInCampain> lsRewardInCampain = new();
    /// <summary>The designers' spreadsheet document and its sheet of campaign rewards.</summary>
    public string docID = "";
    public int sheetID;

    /// <summary>Reads the sheet (<see cref="docID"/>, <see cref="sheetID"/>).</summary>
    public void TakeData(Downloader? downloader = null, TimeSpan? timeout = null) => LoadData(docID, downloader, timeout);

    /// <summary>
    /// One row of the table per sheet row of document <paramref name="documentId"/>, by the table's column rules.
    /// A row without a campaign level would pay nothing and is left out with a warning; an unreadable cell reads 0.
    /// An empty sheet (or a failed download) leaves the list empty.
    /// </summary>
    public void LoadData(string documentId, Downloader? downloader = null, TimeSpan? timeout = null) =>
        Fill(CSVOnlineReader.ReadGSheet(documentId, sheetID, downloader, timeout));

    /// <summary>The same from a CSV file or an http(s) address; false when the table cannot be had.</summary>
    public bool LoadFrom(string source, Downloader? downloader = null, TimeSpan? timeout = null)
    {
        var rows = CSVOnlineReader.ReadTable(source, downloader, timeout);
        Fill(rows ?? new List<Dictionary<string, string>>());
        return rows is not null;
    }

    private void Fill(List<Dictionary<string, string>> rows)
    {
        lsRewardInCampain.Clear();
        for (int i = 0; i < rows.Count; i++)
        {
            int line = i + 2;
            var reward = CampaignRewardTable.Row(rows[i], why => Log.Warning($"row {line}: {why}"));
            if (reward.level < 1 || reward.level > LevelFile.MaxLevel)
            {
                Log.Warning($"row {line} left out: level {reward.level} is not a campaign level (1-{LevelFile.MaxLevel})");
                continue;
            }
            lsRewardInCampain.Add(reward);
        }
    }

    /// <summary>The rows in the form of the shipped table "campaign_rewards.csv".</summary>
    public string ToCsv()
    {
        var sb = new StringBuilder();
        sb.Append(string.Join(",", CampaignRewardTable.LevelColumn, CampaignRewardTable.CoinColumn, CampaignRewardTable.GemColumn,
            CampaignRewardTable.SpecialPieceColumn, CampaignRewardTable.BirdIdColumn, CampaignRewardTable.BirdPiecesColumn)).Append('\n');
        foreach (var r in lsRewardInCampain)
            sb.Append(string.Join(",", new[] { r.level, r.coin, r.gem, r.specialPiece, r.pieceBird.idBird, r.pieceBird.numberOfPieces }
                .Select(v => v.ToString(CultureInfo.InvariantCulture)))).Append('\n');
        return sb.ToString();
    }
}
