using System.Text.Json;
using Orvalen.Engine;

namespace Orvalen.StandIn.Players;

/// <summary>
/// The stand-ins' own database in the client's data folder: every account (name, salt, verifier, user id) and
/// every avatar, as readable JSON. Written whole through a temporary file and a rename, so a reader sees the old
/// file or the new one. An unreadable file is set aside beside itself and the run starts with no accounts.
/// </summary>
public sealed class StateFile(string path)
{
    public const string FileName = "standin-state.json";

    public sealed record Entry(string Name, string Salt, string Verifier, int Uid);

    public sealed record Contents(int NextUid, List<Entry> Accounts, Dictionary<int, PlayerData> Avatars);

    public string Path { get; } = path;

    /// <summary>The state file in a data folder.</summary>
    public static StateFile In(string folder) => new(System.IO.Path.Combine(folder, FileName));

    /// <summary>What the file holds; none when there is no file or it could not be read (then it is set aside).</summary>
    public Contents? Load()
    {
        if (!File.Exists(Path))
            return null;
        try
        {
            var read = JsonSerializer.Deserialize<Contents>(File.ReadAllBytes(Path), PlayerData.Json)
                ?? throw new JsonException("the file holds null");
            if (read.Accounts is null || read.Avatars is null || read.Accounts.Any(a => a is null || a.Name is null || a.Salt is null || a.Verifier is null)
                || read.Avatars.Values.Any(a => !Complete(a)))
                throw new JsonException("an account or avatar is incomplete");
            return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            SetAside(e);
            return null;
        }
    }

    /// <summary>Writes the contents whole; a failure is logged and the previous file stays.</summary>
    public void Save(Contents contents)
    {
        var temporary = Path + ".tmp";
        try
        {
            // Like the client's data folder, the folder and the file (verifiers) are readable by their owner only.
            var folder = System.IO.Path.GetDirectoryName(Path);
            var ownerOnly = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                ownerOnly.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
                    Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            }
            else if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temporary, ownerOnly))
                stream.Write(JsonSerializer.SerializeToUtf8Bytes(contents, PlayerData.Json));
            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Alert("StandIn: saving the state file", Path, "failed:", e.Message);
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    // Every list the servers walk is there, and every deck has its 24 positions.
    private static bool Complete(PlayerData? a) =>
        a is { Name: not null, Chaosium.Length: 5, Characters: not null, Cards: not null, Decks: not null, Parts: not null, Notices: not null, Missions: not null, Items: not null }
        && !a.Characters.Contains(null!) && !a.Cards.Contains(null!) && !a.Parts.Contains(null!) && !a.Missions.Contains(null!) && !a.Items.Contains(null!)
        && a.Decks.All(d => d is { Name: not null, Cards.Length: 24 }) && a.Notices.All(n => n is { Expires: not null, RewardCards: not null })
        && a.Missions.All(m => m.EndAt is not null);

    private void SetAside(Exception reason)
    {
        var target = $"{Path}.unreadable-{DateTime.UtcNow:yyyyMMdd'T'HHmmss'Z'}";
        try
        {
            File.Move(Path, target, overwrite: true);
            Logger.Alert("StandIn: unreadable state file moved to", target, "-", reason.Message, "- starting with no accounts");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Alert("StandIn: unreadable state file", Path, "could not be moved aside:", e.Message, "- starting with no accounts");
        }
    }
}
