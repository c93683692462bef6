namespace Orvalen.Models;

/// <summary>A notice or present the avatar received, with its read flag.</summary>
public class NoticeInventory : BaseModel
{
    private static readonly ContextSlot<MasterTable<NoticeInventory>> received = new(static _ => new MasterTable<NoticeInventory>());

    private readonly Lock gate = new();
    private int readed;

    public NoticeInventory(NoticeInventoryParam param)
    {
        InventoryID = param.inventoryID;
        NoticeID = param.noticeID;
        readed = param.readed;
        BeforeAvatarID = param.beforeAvatarID;
        ExpireDate = param.expireDate;
        Notice = param.notice;
        received.Value.Set(InventoryID, this);
    }

    public int InventoryID { get; }
    public int NoticeID { get; }
    public int BeforeAvatarID { get; }
    public DateTime ExpireDate { get; }
    public Notice? Notice { get; }

    /// <summary><see cref="Const.NoticeStateNew"/> or <see cref="Const.NoticeStateReaded"/>.</summary>
    public int Readed
    {
        get { lock (gate) return readed; }
    }

    public void UpdateNoticeReaded(int value)
    {
        lock (gate) readed = value;
    }

    /// <summary>The newest entry built for an inventory id, or none.</summary>
    public static NoticeInventory? Find(int inventoryId) => received.Value.Find(inventoryId);
}
