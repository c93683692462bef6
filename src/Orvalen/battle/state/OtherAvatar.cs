using System.Collections.Concurrent;
using Orvalen.Battle;
using Orvalen.Shell;

namespace Orvalen.Models;

/// <summary>
/// The cached profile (name, rank, worn parts) of an avatar seen in a duel, the player's own included.
/// One profile per avatar id for the client context; requested from the data server on first use.
/// </summary>
public class OtherAvatar : IAvatarParts
{
    public enum State
    {
        Ignore = 0,
        Loading = 1,
        Loaded = 2,
        Error = 3,
    }

    private static readonly ContextSlot<ConcurrentDictionary<int, OtherAvatar>> cache = new(static _ => new ConcurrentDictionary<int, OtherAvatar>());

    private static readonly ContextSlot<Action<int>> sendProfileRequest = new(static _ => RequestFromDataServer);
    private static readonly ContextSlot<Func<int, AvatarPart?>> findPart = new(static _ => AvatarPart.ID);
    private static readonly ContextSlot<Func<ILoggedInAvatar?>> loggedInAvatar = new(static _ => static () => OwnAvatar(Player.Instance.Avatar));

    private readonly int id;
    private readonly List<AvatarPart> partsSet = [];

    private OtherAvatar(int id)
    {
        this.id = id;
        // With no avatar logged in yet, no profile can be the own one.
        IsMyAvatar = LoggedInAvatar() is { } own && own.ID == id;
    }

    public string? Name { get; private set; }

    public int Rank { get; private set; }

    public List<AvatarPart> PartsSet => partsSet;

    public bool IsMyAvatar { get; private set; }

    public State NowState { get; private set; } = State.Ignore;

    /// <summary>Sends the data server's profile request; the data session fills it.</summary>
    internal static Action<int> SendProfileRequest
    {
        get => sendProfileRequest.Value;
        set => sendProfileRequest.Value = value;
    }

    /// <summary>The avatar-part registry's record of an id, or null when it has none.</summary>
    internal static Func<int, AvatarPart?> FindPart
    {
        get => findPart.Value;
        set => findPart.Value = value;
    }

    /// <summary>The logged-in avatar, or null before the data server has sent it.</summary>
    internal static Func<ILoggedInAvatar?> LoggedInAvatar
    {
        get => loggedInAvatar.Value;
        set => loggedInAvatar.Value = value;
    }

    public static OtherAvatar? GetOtherAvatar(int id) => cache.Value.GetValueOrDefault(id);

    /// <summary>The cached profile, created first if missing; asks the server for it unless it is loaded.</summary>
    public static OtherAvatar GetOtherAvatarInfo(int id)
    {
        var profile = Cached(id);
        if (profile.NowState != State.Loaded)
        {
            profile.NowState = State.Loading;
            SendProfileRequest(id);
        }
        return profile;
    }

    /// <summary>Applies a profile reply; a later reply for the same id overwrites it.</summary>
    public static void UpdateParam(int id, string name, int rank, int[]? partsSet, bool cache)
    {
        _ = cache;
        var profile = Cached(id);
        profile.Name = name;
        profile.Rank = rank;
        profile.partsSet.Clear();
        if (LoggedInAvatar() is { } own && own.Name == name)
            profile.IsMyAvatar = true;

        foreach (var partId in partsSet ?? [])
        {
            if (FindPart(partId) is { } part)
                profile.partsSet.Add(part);
            else
                Debugger.LogYellow("OtherAvatar: avatar", id, "wears unknown part", partId, "- skipped");
        }
        profile.partsSet.Sort(AvatarPartInventory.PartsTypeComparer);
        profile.NowState = State.Loaded;
    }

    /// <summary>The own profile shows the player's current outfit; any other its cached parts.</summary>
    public List<AvatarPart> GetEquipedParts() =>
        IsMyAvatar && LoggedInAvatar() is { } own ? own.GetEquipedParts() : partsSet;

    public List<AvatarPartInventory>? GetEquipedPartInvs() =>
        IsMyAvatar && LoggedInAvatar() is { } own ? own.GetEquipedPartInvs() : null;

    /// <summary>What the profiles read of the account's avatar; none before the data server has sent it.</summary>
    internal static ILoggedInAvatar? OwnAvatar(Avatar? avatar) => avatar is null ? null : new PlayerAvatar(avatar);

    private static OtherAvatar Cached(int id) => cache.Value.GetOrAdd(id, static key => new OtherAvatar(key));

    // The data session of the context sets itself as the receiver; until it has, a request is only logged.
    private static void RequestFromDataServer(int id)
    {
        if (ProfileRequests.Current is { } requests) requests.getOtherAvatarInfo(id);
        else Debugger.LogYellow("OtherAvatar: no data session to ask for avatar", id, "- request dropped");
    }

    private sealed class PlayerAvatar(Avatar avatar) : ILoggedInAvatar
    {
        public int ID => avatar.ID;

        public string Name => avatar.Name;

        public List<AvatarPart> GetEquipedParts() => avatar.GetEquipedParts();

        public List<AvatarPartInventory>? GetEquipedPartInvs() => avatar.GetEquipedPartInvs();
    }
}
