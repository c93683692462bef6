/*
 * Keeps stage master data in one table per client context and looks it up by id. InitData puts a
 * blank stage at 0, then has UpdateParam fill one stage per row. ID falls back to stage 0 for an
 * unknown id, and to a static blank while the table lacks that entry.
 */
namespace Orvalen.Models;

/// <summary>A duel stage's master data.</summary>
public class Stage : BaseModel
{
    private static readonly ContextSlot<MasterTable<Stage>> table = new(static _ => new MasterTable<Stage>());
    /// <summary>
    /// Shared by every context, so it must stay blank; UpdateParam fills only stages held in the
    /// table.
    /// </summary>
    private static readonly Stage unloaded = new(0);

    private readonly int id;

    public Stage(int id) => this.id = id;

    public int Id => id;
    public string Name { get; private set; } = "";
    public string AbName { get; private set; } = "";
    public string StageImage { get; private set; } = "";
    public string Caption { get; private set; } = "";
    public int MaxTurn { get; private set; }
    public int WinCond { get; private set; }
    public string WinCondText { get; private set; } = "";
    public int LoseCond { get; private set; }
    public string LoseCondText { get; private set; } = "";
    public int PlayerNum { get; private set; }
    public string Tips { get; private set; } = "";

    /// <summary>The stage's music; none on the blank stage.</summary>
    public string? Bgm { get; private set; }

    public static void InitData(StageParam?[]? rows)
    {
        // Set before the rows, so a row with id 0 fills this entry instead of being replaced by
        // it.
        table.Value.Set(0, new Stage(0));
        MasterRows.Apply(rows, "Stage", UpdateParam);
    }

    public static void UpdateParam(StageParam row)
    {
        // A known id keeps its object, so references handed out earlier show the new values.
        var stage = table.Value.GetOrAdd(row.id, id => new Stage(id));
        stage.Name = row.name ?? "";
        stage.AbName = row.ab_name ?? "";
        stage.StageImage = row.stage_image ?? "";
        stage.Caption = row.caption ?? "";
        stage.MaxTurn = row.max_turn;
        stage.WinCond = row.win_cond;
        stage.WinCondText = row.win_cond_text ?? "";
        stage.LoseCond = row.lose_cond;
        stage.LoseCondText = row.lose_cond_text ?? "";
        stage.PlayerNum = row.player_num;
        stage.Tips = row.tips ?? "";
        stage.Bgm = row.bgm ?? "";
    }

    /// <summary>The stage of <paramref name="id"/>, else the blank stage.</summary>
    public static Stage ID(int id) => table.Value.FindOrZero(id) ?? unloaded;
}
