namespace Orvalen.Network;

/// <summary>The registration screen's replies.</summary>
public interface IRegisterReplies : IScreenReplies
{
    /// <summary>The starting outfits offered, as texts of part ids.</summary>
    void SetAvatarImage(string[] registParts);

    /// <summary>The server created the avatar.</summary>
    void SuccessCreateAvatar();

    /// <summary>The server refused to create the avatar.</summary>
    void FailedCreateAvatar();
}
