namespace Orvalen.Engine;

/// <summary>One named state of a timeline: a clip of a length with tracks and timed events.</summary>
public sealed class TimelineState
{
    private readonly List<TimelineTrack> tracks = [];
    private readonly List<TimelineEvent> events = [];

    internal TimelineState(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }

    /// <summary>A looping clip starts again at its end (and its events fire again); others hold their last pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<TimelineTrack> Tracks => tracks;

    /// <summary>Events in time order, ties in adding order.</summary>
    public IReadOnlyList<TimelineEvent> Events => events;

    public TimelineTrack Track(string path, TimelineProperty property)
    {
        ArgumentNullException.ThrowIfNull(path);
        var track = new TimelineTrack(path, property);
        tracks.Add(track);
        return track;
    }

    /// <summary>An event at a moment of the clip: a method of that name, taking nothing or one int, on the object's components.</summary>
    public TimelineState Event(float time, string name, int? argument = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(time >= 0) || time > Length)
            throw new ArgumentOutOfRangeException(nameof(time), time, "must lie within the clip");
        var index = events.FindLastIndex(e => e.Time <= time) + 1;
        events.Insert(index, new TimelineEvent(time, name, argument));
        return this;
    }
}

/// <summary>A named moment of a clip, with an optional int for the receiving method.</summary>
public readonly record struct TimelineEvent(float Time, string Name, int? Argument);
