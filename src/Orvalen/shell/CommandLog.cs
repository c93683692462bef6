using System.Globalization;
using Orvalen.Engine;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The root controller's ring of the last <see cref="ReceiveCommandsMax"/> protocol events, each stamped
/// "HH:mm:ss.fff : " with the local time read in the current frame. Lines come from the main thread and
/// from socket threads; the stamp fields are written by the main thread only.
/// </summary>
public sealed class CommandLog
{
    public const int ReceiveCommandsMax = 20;

    private readonly Lock gate = new();
    private readonly Queue<string> lines = new();
    private volatile int hour, min, sec, msec;

    /// <summary>The lines, oldest first (a copy).</summary>
    public IReadOnlyList<string> ReceiveCommands
    {
        get
        {
            lock (gate) return [.. lines];
        }
    }

    /// <summary>Reads the local time into the stamp fields, each from its own reading, millisecond first.</summary>
    public void ReadClock(IWallClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        msec = clock.LocalNow.Millisecond;
        sec = clock.LocalNow.Second;
        min = clock.LocalNow.Minute;
        hour = clock.LocalNow.Hour;
    }

    internal void SetClock(int hour, int min, int sec, int msec)
    {
        this.hour = hour;
        this.min = min;
        this.sec = sec;
        this.msec = msec;
    }

    /// <summary>Appends a stamped line; the oldest goes once there are more than twenty.</summary>
    public void SetCommand(string str)
    {
        var line = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}.{3:000} : {4}", hour, min, sec, msec, str);
        lock (gate)
        {
            lines.Enqueue(line);
            if (lines.Count > ReceiveCommandsMax) lines.Dequeue();
        }
    }

    /// <summary>Makes this ring the one the codecs record into.</summary>
    public void Attach() => CommandLogSink.Target = SetCommand;
}
