namespace Orvalen.Models;

/// <summary>
/// A registry's process-wide table from id to record. The loader fills it on the main thread; sessions
/// read it from their socket threads, so every access takes the table's lock.
/// </summary>
internal sealed class MasterTable<T> where T : class
{
    private readonly Dictionary<int, T> records = [];
    private readonly Lock gate = new();

    /// <summary>The record under <paramref name="id"/>, created and stored first when there is none.</summary>
    public T GetOrAdd(int id, Func<int, T> create)
    {
        lock (gate)
        {
            if (!records.TryGetValue(id, out var record))
                records[id] = record = create(id);
            return record;
        }
    }

    /// <summary>Stores <paramref name="record"/> under <paramref name="id"/>, replacing what was there.</summary>
    public void Set(int id, T record)
    {
        lock (gate) records[id] = record;
    }

    public T? Find(int id)
    {
        lock (gate) return records.GetValueOrDefault(id);
    }

    /// <summary>The record of <paramref name="id"/>, else the one under 0, else none.</summary>
    public T? FindOrZero(int id)
    {
        lock (gate) return records.GetValueOrDefault(id) ?? records.GetValueOrDefault(0);
    }

    public int Count
    {
        get { lock (gate) return records.Count; }
    }

    /// <summary>A snapshot of the records in id order.</summary>
    public List<T> Snapshot()
    {
        lock (gate) return [.. records.OrderBy(pair => pair.Key).Select(pair => pair.Value)];
    }
}
