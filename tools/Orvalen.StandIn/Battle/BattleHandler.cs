using System.Threading.Channels;
using Orvalen.StandIn.Net;
using Orvalen.StandIn.Session;

namespace Orvalen.StandIn.Battle;

/// <summary>
/// The stand-in battle server: frames in the clear until the negotiation, nothing sent before it; then the
/// handshake enciphered with the user's session key; keep-alives answered; a battle start answered with the
/// room's record and followed by the room's scenario. A room without a scenario gets the match start failure.
/// </summary>
public sealed class BattleHandler(Handshake handshake, IReadOnlyDictionary<int, BattleScenario> rooms) : IConnectionHandler
{
    public const int CsLogout = 2, CsKeepAlive = 3, CsBattleStart = 4;

    /// <summary>How long an <c>expect</c> step waits for its command.</summary>
    public static readonly TimeSpan ExpectTimeOut = TimeSpan.FromSeconds(10);

    private readonly Lock gate = new();
    private readonly List<string> problems = [];
    private readonly List<string> commands = [];
    private readonly List<TaskCompletionSource<bool>> played = [];
    private readonly Dictionary<StandInConnection, Room> roomOf = [];

    /// <summary>The battle server's handshake table: no relogin.</summary>
    public static HandshakeIds Ids { get; } = new(CsRelogin: -1, ScNegoCert: 0, ScLoginCert: 1, ScLoginFail: 2, ScReloginOk: -1, ScErrorNo: 3);

    private sealed class Room
    {
        public required Channel<string> Commands { get; init; }
    }

    /// <summary>Who sits on a room's own seat: the avatar's id and name, and the deck it chose (none: the room's own).</summary>
    public sealed record SeatedPlayer(int AvatarId, string Name, int[]? Deck);

    /// <summary>
    /// The player a logged-in user is, whom a room that seats the player puts on its own seat; none (or no answer)
    /// leaves the room as written.
    /// </summary>
    public Func<int, SeatedPlayer?>? Seat { get; set; }

    /// <summary>Every command received after the login, in the scenario line form.</summary>
    public IReadOnlyList<string> Commands
    {
        get { lock (gate) return commands.ToArray(); }
    }

    /// <summary>Scenario steps that did not go as written.</summary>
    public IReadOnlyList<string> Problems
    {
        get { lock (gate) return problems.ToArray(); }
    }

    /// <summary>Completes with true once the next scenario started from now has played every step, false when one failed.</summary>
    public Task<bool> NextScenarioPlayed()
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (gate)
            played.Add(done);
        return done.Task;
    }

    public void OnMessage(StandInConnection connection, byte[] payload)
    {
        var r = new ClientMessageReader(payload);
        if (handshake.TryHandle(connection, r))
            return;
        if (Handshake.LoggedInUid(connection) is null)
        {
            connection.Report($"battle command {r.Id} before the login (cipher {(connection.CipherOn ? "on" : "off")})");
            return;
        }
        if (!BattleDecoder.TryDecode(payload, out var command, out var error))
        {
            connection.Report("battle command refused: " + error);
            return;
        }
        string line = command.ToString();
        lock (gate)
            commands.Add(line);
        switch (command.Id)
        {
            case CsKeepAlive:
                connection.Send(BattleEncoder.Encode("ScKeepAlive"));
                return;
            case CsBattleStart:
                StartRoom(connection, (int)command.Values[0], Handshake.LoggedInUid(connection)!.Value);
                return;
        }
        Room? room;
        lock (gate)
            roomOf.TryGetValue(connection, out room);
        room?.Commands.Writer.TryWrite(line);
    }

    public void OnClosed(StandInConnection connection)
    {
        Room? room;
        lock (gate)
        {
            if (roomOf.Remove(connection, out room))
                room.Commands.Writer.TryComplete();
        }
    }

    private void StartRoom(StandInConnection connection, int roomId, int uid)
    {
        if (!rooms.TryGetValue(roomId, out var scenario))
        {
            connection.Report($"no scenario for room {roomId}");
            connection.Send(BattleEncoder.Encode("ScMatchStartFailed", roomId));
            return;
        }
        var room = new Room { Commands = Channel.CreateUnbounded<string>() };
        connection.Send(scenario.SeatsThePlayer && Seat?.Invoke(uid) is { } me ? scenario.RoomFor(me.AvatarId, me.Name, me.Deck) : scenario.Room);
        TaskCompletionSource<bool>? done;
        lock (gate)
        {
            if (roomOf.Remove(connection, out var previous))
                previous.Commands.Writer.TryComplete();
            roomOf[connection] = room;
            done = played.FirstOrDefault();
            if (done is not null) played.RemoveAt(0);
        }
        _ = Task.Run(async () =>
        {
            bool ok = await Play(connection, scenario, room).ConfigureAwait(false);
            done?.TrySetResult(ok);
        });
    }

    private async Task<bool> Play(StandInConnection connection, BattleScenario scenario, Room room)
    {
        foreach (var step in scenario.Steps)
        {
            switch (step.Kind)
            {
                case BattleScenario.StepKind.Send:
                    connection.Send(step.Payload!);
                    break;
                case BattleScenario.StepKind.Wait:
                    await Task.Delay(step.Ms).ConfigureAwait(false);
                    break;
                case BattleScenario.StepKind.Close:
                    connection.Close();
                    break;
                case BattleScenario.StepKind.Until:
                    using (var timeOut = new CancellationTokenSource(step.Ms))
                    {
                        try
                        {
                            while (await room.Commands.Reader.ReadAsync(timeOut.Token).ConfigureAwait(false) != step.Text)
                            {
                            }
                        }
                        catch (OperationCanceledException)
                        {
                        }
                        catch (ChannelClosedException)
                        {
                            return true;
                        }
                    }
                    break;
                case BattleScenario.StepKind.Expect:
                    using (var timeOut = new CancellationTokenSource(ExpectTimeOut))
                    {
                        string? got;
                        try
                        {
                            got = await room.Commands.Reader.ReadAsync(timeOut.Token).ConfigureAwait(false);
                        }
                        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
                        {
                            got = null;
                        }
                        if (got != step.Text)
                        {
                            Fail(connection, scenario, $"expected {step.Text}, got {got ?? "nothing"}");
                            return false;
                        }
                    }
                    break;
            }
        }
        return true;
    }

    private void Fail(StandInConnection connection, BattleScenario scenario, string what)
    {
        lock (gate)
            problems.Add($"{scenario.Name}: {what}");
        connection.Report($"scenario {scenario.Name}: {what}");
    }
}
