using System.Globalization;
using Brimvale.Engine.Core;

namespace Brimvale.Game.Progress;

/// <summary>
/// The mission table, content/tables/missions.json: one row per mission (numbers 1 upwards) and one for the
/// survival map. <see cref="levelDetails"/> is indexed by mission number (index 0, and any number the file leaves
/// out, holds null). A row with a number below 1, a repeated number or a second survival row is logged and left
/// out.
/// </summary>
public sealed class LevelDetailManager : ITable
{
    public const string FileName = "tables/missions.json";

    /// <summary>The rows as the file lists them (the survival map's row included).</summary>
    public List<LevelDetail> missions = new();

    /// <summary>Rows by mission number.</summary>
    public List<LevelDetail?> levelDetails = new();

    /// <summary>The survival map's row, when the table has one.</summary>
    public LevelDetail? surviveDetail;

    string _file = FileName;

    /// <summary>The shipped mission table.</summary>
    public static LevelDetailManager shipped => DesignerTable.Load<LevelDetailManager>(FileName);

    /// <summary>Highest mission number in the table.</summary>
    public int lastMission => levelDetails.Count - 1;

    public void Loaded(string file)
    {
        _file = file;
        missions ??= new();
        levelDetails = new List<LevelDetail?> { null };
        surviveDetail = null;
        var kept = new List<LevelDetail>(missions.Count);
        foreach (var row in missions)
        {
            if (row == null) continue;
            if (row.survive)
            {
                if (surviveDetail != null) { Log.Error("tables: " + file + " has a second survival row; left out"); continue; }
                row.number = 0;
                surviveDetail = row;
                kept.Add(row);
                continue;
            }
            string n = row.number.ToString(CultureInfo.InvariantCulture);
            if (row.number < 1) { Log.Error("tables: " + file + " mission '" + row.title + "' has number " + n + ", below 1; left out"); continue; }
            while (levelDetails.Count <= row.number) levelDetails.Add(null);
            if (levelDetails[row.number] != null) { Log.Error("tables: " + file + " mission " + n + " appears twice; the first row is kept"); continue; }
            levelDetails[row.number] = row;
            kept.Add(row);
        }
        missions = kept;
    }

    /// <summary>The row of a mission number, or null (logged, naming the file and the number) when there is none.</summary>
    public LevelDetail? Get(int lvl) => DesignerTable.At<LevelDetail?>(levelDetails, lvl, _file, nameof(levelDetails), null);
}
