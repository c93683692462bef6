/*
 * Attaches to a model's events through reflection, so a test can compare whole sequences of raises
 * as plain strings. The constructor chooses a handler for each event; both kinds end in Add, which
 * stores the line before it calls Raised. During cuts out the lines that one action caused.
 */
using System.Collections;
using System.Globalization;

namespace Orvalen.Tests.Battle;

/// <summary>Subscribes to every event of a model and records each raise as "Name(Field=value, ...)", in order.</summary>
internal sealed class ModelEventLog
{
    public ModelEventLog(object model, string prefix = "")
    {
        foreach (var e in model.GetType().GetEvents())
        {
            string name = prefix + e.Name;
            var type = e.EventHandlerType!;
            // A plain EventHandler has no type argument to build a Recorder from, so it logs the
            // bare name. Other events need a generic delegate whose first type argument is the
            // args type, as EventHandler<T> has.
            Delegate handler = type == typeof(EventHandler)
                ? new EventHandler((_, _) => Add(name))
                : Delegate.CreateDelegate(type, Activator.CreateInstance(typeof(Recorder<>).MakeGenericType(type.GetGenericArguments()[0]), this, name)!,
                    "Record");
            e.AddEventHandler(model, handler);
        }
    }

    public List<string> Lines { get; } = [];

    /// <summary>Called with each line as it is recorded.</summary>
    public Action<string>? Raised { get; set; }

    private void Add(string line)
    {
        Lines.Add(line);
        Raised?.Invoke(line);
    }

    /// <summary>Runs <paramref name="action"/> and returns the lines it added.</summary>
    public List<string> During(Action action)
    {
        int from = Lines.Count;
        action();
        return Lines[from..];
    }

    public static string Format(object? args)
    {
        if (args is null || args.GetType() == typeof(EventArgs)) return "";
        var fields = args.GetType().GetProperties().Select(p => p.Name + "=" + Value(p.GetValue(args)))
            .Concat(args.GetType().GetFields().Select(f => f.Name + "=" + Value(f.GetValue(args))));
        return "(" + string.Join(", ", fields) + ")";
    }

    /// <summary>
    /// The string case must precede IEnumerable, because a string is also a sequence of chars. A
    /// list of 1 and 2 becomes [1,2].
    /// </summary>
    private static string Value(object? v) => v switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IEnumerable e => "[" + string.Join(",", e.Cast<object>().Select(x => Convert.ToString(x, CultureInfo.InvariantCulture))) + "]",
        _ => Convert.ToString(v, CultureInfo.InvariantCulture)!,
    };

    private sealed class Recorder<T>(ModelEventLog log, string name)
    {
        public void Record(object? sender, T args) => log.Add(name + Format(args));
    }
}
