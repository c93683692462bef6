using Orvalen.Engine;

namespace Orvalen.Models;

/// <summary>A notice's master data: news with a picture and a body, or a present carrying rewards.</summary>
public class Notice : BaseModel
{
    private static readonly ContextSlot<MasterTable<Notice>> table = new(static _ => new MasterTable<Notice>());

    internal int id;
    internal int inv_id;
    internal string title = "";
    internal string img = "";
    internal string html = "";
    internal int kind;
    internal List<NoticeTreasure> noticeTreasures = [];
    internal bool publish_date_valid;
    internal DateTime publish_date;
    internal bool expire_date_valid;
    internal DateTime expire_date;
    internal bool downLoaded;

    public int Id => id;
    public string Title => title;

    /// <summary>The address of the notice picture.</summary>
    public string Img => img;
    public string Html => html;

    /// <summary><see cref="Const.NoticeKindMessage"/>, <see cref="Const.NoticeKindFixedTreasure"/> or <see cref="Const.NoticeKindSelectableTreasure"/>.</summary>
    public int Kind => kind;
    public bool PublishDateValid => publish_date_valid;
    public DateTime PublishDate => publish_date;
    public bool ExpireDateValid => expire_date_valid;
    public DateTime ExpireDate => expire_date;
    public List<NoticeTreasure> NoticeTreasures => noticeTreasures;
    public bool DownLoaded => downLoaded;

    public static void InitData(NoticeParam?[]? rows)
    {
        Logger.Log("InitData:", nameof(Notice), rows?.Length ?? 0, "rows");
        MasterRows.Apply(rows, nameof(Notice), UpdateParam);
    }

    public static void UpdateParam(NoticeParam row)
    {
        var notice = table.Value.GetOrAdd(row.id, _ => new Notice());
        notice.id = row.id;
        notice.inv_id = -1;
        notice.title = row.title ?? "";
        notice.img = row.img ?? "";
        notice.html = row.html ?? "";
        notice.kind = row.kind;
        // A reload replaces the rewards instead of showing them twice.
        notice.noticeTreasures = TreasureCode.Decode(row.args, nameof(Notice) + " " + row.id);
        notice.expire_date_valid = StringToDatetime(row.expire_date, out notice.expire_date);
        notice.publish_date_valid = StringToDatetime(row.publish_date, out notice.publish_date);
        notice.downLoaded = true;
    }

    /// <summary>The notice of <paramref name="id"/>, else notice 0, else none.</summary>
    public static Notice? ID(int id) => table.Value.FindOrZero(id);

    /// <summary>Reads a "... UTC" date text; false, with the minimum date, when it is no date.</summary>
    public static bool StringToDatetime(string? text, out DateTime date) => MasterDate.TryParse(text, out date);
}
