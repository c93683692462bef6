using System.Collections.Concurrent;

namespace Orvalen.StandIn.Data;

/// <summary>What the stand-in's data server knows; tests change it between connections and requests.</summary>
public sealed class DataConfig
{
    public sealed record Profile(string Name, int Level, string PartsSet);

    /// <summary>An episode's texts; answered under <paramref name="StoryId"/>, or under the library entry when it is 0.</summary>
    public sealed record StoryText(string Title, string Subtitle, string Content, int StoryId = 0);

    /// <summary>The avatar record of each user id; a user without one is offered registration parts instead.</summary>
    public ConcurrentDictionary<int, AvatarRecord> Avatars { get; } = new();

    /// <summary>Part ids offered for avatar registration, joined by ",".</summary>
    public string RegisterParts { get; set; } = "1,2,3";

    /// <summary>Other avatars' summaries by avatar id; an unknown id gets no answer.</summary>
    public ConcurrentDictionary<int, Profile> Profiles { get; } = new();

    /// <summary>Story episode texts by (library entry, episode, language).</summary>
    public ConcurrentDictionary<(int LibId, int Num, int Lang), StoryText> Stories { get; } = new();
}
