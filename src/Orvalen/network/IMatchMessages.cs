namespace Orvalen.Network;

/// <summary>What the match codec calls for each server message, in wire order of its fields.</summary>
public interface IMatchMessages
{
    void ScNegoCert(string cryptedSign, string ok);

    void ScLoginCert(string msg, string key);

    void ScLoginFail();

    void ScStageInfo(int rankMatchStageId, int casualMatchStageId, int eventMatchStageId);

    void ScBattleServerInfo(string host, int port);

    void ScMatchOk(int matchRoomId);

    void ScRentoryInfo(string host, int port, int matchRoomId, int[] avatarIds);

    void ScOtherAvatarInfo(int id, string name, int level, string partsSet);

    void ScKeepAlive();

    void ScErrorNo(int i);
}
