namespace Orvalen.Models;

/// <summary>Where the account stands in its login and duel cycle.</summary>
public enum PlayerState
{
    NonRegistered = 0,
    Registered = 1,
    Login = 2,
    Logout = 3,
    AvatarRegister = 4,
    AvatarReady = 5,
    NewGame = 6,
    OtherAvatarChecking = 7,
    Battle = 8,
    Tutorial = 9,
}
