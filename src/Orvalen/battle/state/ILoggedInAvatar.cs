namespace Orvalen.Models;

/// <summary>
/// What the other-avatar profiles need of the logged-in avatar: who it is, to tell the own profile,
/// and its outfit, which the own profile shows instead of the cached parts.
/// </summary>
internal interface ILoggedInAvatar : IAvatarParts
{
    int ID { get; }

    string Name { get; }
}
