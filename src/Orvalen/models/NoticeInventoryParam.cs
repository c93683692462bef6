/*
 * Carries the values that NoticeInventory's constructor copies.
 */
namespace Orvalen.Models;

/// <summary>What a received notice is built from.</summary>
public class NoticeInventoryParam
{
    public int inventoryID;
    public int noticeID;
    public int readed;
    public int beforeAvatarID;
    public DateTime expireDate;
    public Notice? notice;

    /// <summary>
    /// Null or unreadable text gives false and DateTime.MinValue; otherwise the date is in the
    /// clock's zone.
    /// </summary>
    public static bool StringToDatetime(string? text, out DateTime date) => MasterDate.TryParse(text, out date);
}
