using System.Numerics;

namespace Orvalen.Engine;

/// <summary>Keyframes of one property on the timeline's object ("") or a descendant named by a "/" path.</summary>
public sealed class TimelineTrack
{
    private readonly List<(float Time, Vector3 Value)> keys = [];

    internal TimelineTrack(string path, TimelineProperty property)
    {
        Path = path;
        Property = property;
    }

    public string Path { get; }
    public TimelineProperty Property { get; }
    public int KeyCount => keys.Count;

    public TimelineTrack Key(float time, Vector3 value)
    {
        if (!(time >= 0) || !float.IsFinite(time))
            throw new ArgumentOutOfRangeException(nameof(time), time, "must be finite and not negative");
        var index = keys.FindLastIndex(k => k.Time <= time) + 1;
        keys.Insert(index, (time, value));
        return this;
    }

    public TimelineTrack Key(float time, float value) => Key(time, new Vector3(value, 0, 0));

    public TimelineTrack Key(float time, bool value) => Key(time, value ? 1f : 0f);

    /// <summary>Linear between keys (stepped for the active flag), held before the first and after the last.</summary>
    internal Vector3 Evaluate(float time)
    {
        var keys = this.keys;
        if (time <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (time >= keys[i].Time)
                continue;
            var (t0, v0) = keys[i - 1];
            if (Property == TimelineProperty.Active)
                return v0;
            var (t1, v1) = keys[i];
            return Vector3.Lerp(v0, v1, (time - t0) / (t1 - t0));
        }
        return keys[^1].Value;
    }
}
