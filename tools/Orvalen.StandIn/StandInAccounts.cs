namespace Orvalen.StandIn;

/// <summary>
/// What the stand-in servers share: registered accounts (salt and verifier, never a password) and the session
/// key of each user's last login, which the game servers check at negotiation and relogin.
/// </summary>
public sealed class StandInAccounts
{
    public sealed record Account(string Name, string Salt, string Verifier, int Uid);

    private readonly Lock gate = new();
    private readonly Dictionary<string, Account> byName = [];
    private readonly Dictionary<int, string> sessionKeys = [];
    private int nextUid = 1001;

    /// <summary>Adds an account; false when the name is taken.</summary>
    public bool Register(string name, string salt, string verifier)
    {
        lock (gate)
        {
            if (byName.ContainsKey(name))
                return false;
            byName[name] = new Account(name, salt, verifier, nextUid++);
            return true;
        }
    }

    public Account? Find(string name)
    {
        lock (gate)
            return byName.GetValueOrDefault(name);
    }

    /// <summary>Drops an account, as a server that lost it would; its next login is asked to register again.</summary>
    public void Forget(string name)
    {
        lock (gate)
            byName.Remove(name);
    }

    public void SetSessionKey(int uid, string key)
    {
        lock (gate)
            sessionKeys[uid] = key;
    }

    public string? SessionKey(int uid)
    {
        lock (gate)
            return sessionKeys.GetValueOrDefault(uid);
    }
}
