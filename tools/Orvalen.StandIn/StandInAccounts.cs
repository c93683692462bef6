using Orvalen.StandIn.Lobby;
using Orvalen.StandIn.Players;

namespace Orvalen.StandIn;

/// <summary>Who a login is: whoever the remembered accounts say, always someone new, or always the sample player.</summary>
public enum PlayerMode
{
    /// <summary>Accounts and avatars as remembered: a known account with an avatar is a returning player.</summary>
    Remembered,

    /// <summary>No account is remembered from earlier runs: every client registers and creates an avatar.</summary>
    New,

    /// <summary>Every logged-in account without an avatar is given the sample player's.</summary>
    Returning,
}

/// <summary>
/// What the stand-in servers share: registered accounts (salt and verifier, never a password), the session
/// key of each user's last login, which the game servers check at negotiation and relogin, and each account's
/// avatar, which the lobby changes and the data server describes. With a state file, accounts and avatars
/// outlive the run.
/// </summary>
public sealed class StandInAccounts
{
    public sealed record Account(string Name, string Salt, string Verifier, int Uid);

    private const int FirstUid = 1001;

    private readonly Dictionary<string, Account> byName = [];
    private readonly Dictionary<int, string> sessionKeys = [];
    private readonly Dictionary<int, PlayerData> avatars = [];
    private readonly StateFile? file;
    private int nextUid = FirstUid;
    private LobbyFixture? sample;

    public StandInAccounts()
    {
    }

    /// <summary>Accounts kept in <paramref name="file"/>; <see cref="PlayerMode.New"/> starts from none and overwrites it.</summary>
    public StandInAccounts(StateFile file, PlayerMode mode, LobbyFixture sample)
    {
        this.file = file;
        Mode = mode;
        Sample = sample;
        if (mode == PlayerMode.New || file.Load() is not { } read)
            return;
        nextUid = Math.Max(FirstUid, read.NextUid);
        foreach (var a in read.Accounts)
        {
            byName[a.Name] = new Account(a.Name, a.Salt, a.Verifier, a.Uid);
            nextUid = Math.Max(nextUid, a.Uid + 1);
        }
        foreach (var (uid, avatar) in read.Avatars)
            avatars[uid] = avatar;
    }

    /// <summary>Guards the accounts and every avatar; the lobby holds it while it changes one.</summary>
    public Lock Gate { get; } = new();

    public PlayerMode Mode { get; }

    /// <summary>Where a returning player's avatar is copied from.</summary>
    public LobbyFixture Sample
    {
        get => sample ??= LobbyFixture.Default();
        init => sample = value;
    }

    public string? StatePath => file?.Path;

    /// <summary>Adds an account; false when the name is taken.</summary>
    public bool Register(string name, string salt, string verifier)
    {
        lock (Gate)
        {
            if (byName.ContainsKey(name))
                return false;
            byName[name] = new Account(name, salt, verifier, nextUid++);
            Save();
            return true;
        }
    }

    public Account? Find(string name)
    {
        lock (Gate)
            return byName.GetValueOrDefault(name);
    }

    /// <summary>Drops an account, as a server that lost it would; its next login is asked to register again.</summary>
    public void Forget(string name)
    {
        lock (Gate)
        {
            if (byName.Remove(name, out var gone))
                avatars.Remove(gone.Uid);
            Save();
        }
    }

    public void SetSessionKey(int uid, string key)
    {
        lock (Gate)
            sessionKeys[uid] = key;
    }

    public string? SessionKey(int uid)
    {
        lock (Gate)
            return sessionKeys.GetValueOrDefault(uid);
    }

    /// <summary>True when a registered account has this user id.</summary>
    public bool IsRegistered(int uid)
    {
        lock (Gate)
            return byName.Values.Any(a => a.Uid == uid);
    }

    /// <summary>
    /// The avatar of a user; in <see cref="PlayerMode.Returning"/> a registered account without one gets a copy of
    /// the sample player first. Read and change it only while holding <see cref="Gate"/>.
    /// </summary>
    public PlayerData? Avatar(int uid)
    {
        lock (Gate)
        {
            if (avatars.TryGetValue(uid, out var avatar))
                return avatar;
            if (Mode != PlayerMode.Returning || !byName.Values.Any(a => a.Uid == uid))
                return null;
            avatar = Sample.Player.Copy();
            avatars[uid] = avatar;
            Save();
            return avatar;
        }
    }

    /// <summary>Gives a registered account its avatar; false (and nothing kept) for a user id no account has.</summary>
    public bool SetAvatar(int uid, PlayerData avatar)
    {
        lock (Gate)
        {
            if (!byName.Values.Any(a => a.Uid == uid))
                return false;
            avatars[uid] = avatar;
            Save();
            return true;
        }
    }

    /// <summary>Writes the state file after an avatar changed in place (no file: nothing to do).</summary>
    public void Changed()
    {
        lock (Gate)
            Save();
    }

    private void Save()
    {
        file?.Save(new StateFile.Contents(nextUid, [.. byName.Values.Select(a => new StateFile.Entry(a.Name, a.Salt, a.Verifier, a.Uid))],
            avatars.ToDictionary(kv => kv.Key, kv => kv.Value)));
    }
}
