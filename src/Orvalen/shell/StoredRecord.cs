using Orvalen.Engine;

namespace Orvalen.Shell;

/// <summary>Reads and writes the small option records kept as JSON in the device's store.</summary>
internal static class StoredRecord
{
    /// <summary>The stored record; none when the key is missing or its text is not such a record (logged).</summary>
    public static T? Read<T>(Preferences store, string key) where T : class
    {
        if (!store.HasKey(key)) return null;
        if (store.TryGetJson<T>(key, out var stored)) return stored;
        Debugger.LogRed("StoredRecord: unreadable", key, "record; the defaults replace it");
        return null;
    }

    /// <summary>The record as JSON under the key, then the store saved; a failed save is a storage alert, and the record stays in memory.</summary>
    public static void Write<T>(Preferences store, string key, T record)
    {
        store.SetJson(key, record);
        try
        {
            store.Save();
        }
        catch (IOException e)
        {
            Logger.Alert("StoredRecord: could not save", key, e.Message);
            MainController.ReportStorageFailure(Path.GetDirectoryName(store.FilePath) ?? store.FilePath);
        }
    }
}
