namespace Orvalen.Models;

/// <summary>
/// A registry's table (one per client context) from id to record, which also remembers the order in which ids were
/// first registered. The loader fills it on the main thread; sessions read it from their socket
/// threads, so every access takes the table's lock.
/// </summary>
internal sealed class MasterTable<T> where T : class
{
    private readonly Dictionary<int, T> records = [];
    private readonly List<int> order = [];
    private readonly Lock gate = new();

    /// <summary>The record under <paramref name="id"/>, created and stored first when there is none.</summary>
    public T GetOrAdd(int id, Func<int, T> create) => GetOrAdd(id, create, out _);

    public T GetOrAdd(int id, Func<int, T> create, out bool created)
    {
        lock (gate)
        {
            created = !records.TryGetValue(id, out var record);
            if (created)
            {
                record = create(id);
                records[id] = record;
                order.Add(id);
            }
            return record!;
        }
    }

    /// <summary>Stores <paramref name="record"/> under <paramref name="id"/>, replacing what was there.</summary>
    public void Set(int id, T record)
    {
        lock (gate)
        {
            if (!records.ContainsKey(id)) order.Add(id);
            records[id] = record;
        }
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

    public bool Contains(int id)
    {
        lock (gate) return records.ContainsKey(id);
    }

    public int Count
    {
        get { lock (gate) return records.Count; }
    }

    /// <summary>A snapshot of the records in the order their ids were first registered.</summary>
    public T[] All()
    {
        lock (gate) return [.. order.Select(id => records[id])];
    }

    public void Clear()
    {
        lock (gate)
        {
            records.Clear();
            order.Clear();
        }
    }
}
