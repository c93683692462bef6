/*
 * Turns calls on an interface into text lines that tests can compare, through a runtime proxy.
 * Create hands out one object in two roles: the interface to call and the recorder to read. Line
 * builds expected entries with the same formatting as Invoke.
 */
using System.Globalization;
using System.Reflection;

namespace Orvalen.Tests.Lobby;

/// <summary>Records every call on a message interface as one line: the name and its arguments, arrays as [a,b].</summary>
public class MessageRecorder<T> : DispatchProxy
    where T : class
{
    private readonly List<string> calls = [];

    public static (T Messages, MessageRecorder<T> Recorder) Create()
    {
        var proxy = Create<T, MessageRecorder<T>>();
        // The compiler sees no relation between T and the recorder, hence the cast by way of
        // object.
        return (proxy, (MessageRecorder<T>)(object)proxy);
    }

    public IReadOnlyList<string> Calls
    {
        get
        {
            // Returns a copy, so a reader can enumerate it while other threads record.
            lock (calls)
                return calls.ToArray();
        }
    }

    public static string Line(string name, params object?[] args) => name + "(" + string.Join(", ", args.Select(Show)) + ")";

    protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
    {
        lock (calls)
            calls.Add(Line(targetMethod!.Name, args ?? []));
        return null;
    }

    private static string Show(object? value) => value switch
    {
        int[] ints => "[" + string.Join(",", ints) + "]",
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };
}
