namespace Orvalen.StandIn.Auth;

/// <summary>How the stand-in's authentication server behaves; tests change it between connections.</summary>
public sealed class AuthConfig
{
    /// <summary>The five numbers of the version message, in wire order.</summary>
    public int[] VersionInfo { get; set; } = [1, 0, 0, 1, 1];

    /// <summary>The lobby endpoint announced after a login; none sends no lobby address.</summary>
    public (string Host, int Port)? Lobby { get; set; }

    /// <summary>When set, a new connection is told that the servers are in maintenance until this text.</summary>
    public string? MaintenanceEndTime { get; set; }

    /// <summary>Send the lobby address before the server proof (a peer that jumps ahead).</summary>
    public bool LobbyInfoBeforeProof { get; set; }

    /// <summary>Send a wrong server proof: the client must refuse this server.</summary>
    public bool WrongProof { get; set; }
}
