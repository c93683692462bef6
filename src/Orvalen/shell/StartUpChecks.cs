using System.Globalization;
using Orvalen.Engine;
using Orvalen.Network;

namespace Orvalen.Shell;

/// <summary>
/// The settings and the data folder, checked before the start-up uses them. An unset setting keeps its default;
/// only a value that is set and wrong is refused, with one message (current language) naming the setting, what
/// is wrong and what it accepts.
/// </summary>
public static class StartUpChecks
{
    /// <summary>A setting, what it accepts (a phrase key), and why a value is refused (in the current language) or none.</summary>
    public sealed record Setting(string Name, string AcceptsKey, Func<string, string?> Problem);

    public const string ProbeName = "write-check";

    /// <summary>Every setting holding an address, a folder or the login group, in the order they are checked.</summary>
    public static readonly Setting[] Settings =
    [
        new(SRP.ModulusVariable, StartUpPhrases.SafePrimeAcceptsKey, ModulusProblem),
        new(MainController.AssetServerVariable, StartUpPhrases.AddressAcceptsKey, AddressProblem),
        new(FontFolderVariable, StartUpPhrases.FontFolderAcceptsKey, FontFolderProblem),
        new(OptionManager.InviteSiteVariable, StartUpPhrases.OriginAcceptsKey, OriginProblem),
        new(WebOpener.StorePageVariable, StartUpPhrases.PageAcceptsKey, PageProblem),
    ];

    public const string FontFolderVariable = StandardFonts.FolderVariable;

    /// <summary>The files the window's font library loads from <see cref="FontFolderVariable"/>.</summary>
    public static IReadOnlyList<string> FontFiles => StandardFonts.Files;

    /// <summary>The first refused setting's message, or none; <paramref name="read"/> gives a setting's value (none when unset).</summary>
    public static string? SettingProblem(Func<string, string?> read)
    {
        foreach (var setting in Settings)
        {
            var value = read(setting.Name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            if (setting.Problem(value.Trim()) is { } problem) return StartUpPhrases.BadSetting(setting.Name, problem, setting.AcceptsKey);
        }
        return null;
    }

    /// <summary>The refused settings of the process's environment.</summary>
    public static string? SettingProblem() => SettingProblem(Environment.GetEnvironmentVariable);

    /// <summary>
    /// Whether the data folder can be made, written and read back: a probe file is written under a temporary name,
    /// renamed, read and removed. The message names the folder and what failed, or none.
    /// </summary>
    public static string? DataFolderProblem(string folder)
    {
        if (File.Exists(folder)) return Refused(folder, StartUpPhrases.NotFolderKey, "a file, not a folder");
        try
        {
            DataFolder.Prepare(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(folder, AnyFileAbove(folder) ? StartUpPhrases.NotFolderKey : StartUpPhrases.CannotMakeKey, e.Message);
        }
        var stamp = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        var temporary = Path.Combine(folder, ProbeName + "." + stamp + ".tmp");
        var probe = Path.Combine(folder, ProbeName + "." + stamp);
        var content = System.Text.Encoding.ASCII.GetBytes(stamp);
        try
        {
            File.WriteAllBytes(temporary, content);
            File.Move(temporary, probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            return Refused(folder, StartUpPhrases.CannotWriteKey, e.Message);
        }
        try
        {
            if (!File.ReadAllBytes(probe).AsSpan().SequenceEqual(content))
                return Refused(folder, StartUpPhrases.CannotReadBackKey, "the probe came back different");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused(folder, StartUpPhrases.CannotReadBackKey, e.Message);
        }
        finally
        {
            TryDelete(probe);
        }
        return null;
    }

    /// <summary>The first problem of the start: the settings, then the data folder.</summary>
    public static string? FirstProblem(Func<string, string?> read, string dataFolder) => SettingProblem(read) ?? DataFolderProblem(dataFolder);

    internal static string? ModulusProblem(string value)
    {
        if (value.Length != 65 || !value.All(Hex.IsHexDigit)) return Localization.Get(StartUpPhrases.NotHexDigitsKey);
        return SRP.ModulusProblem(value, SRP.DefaultGenerator) switch
        {
            null => null,
            SRP.NotSafePrimeText => Localization.Get(StartUpPhrases.NotSafePrimeKey),
            SRP.NotPrimitiveRootText => Localization.Get(StartUpPhrases.NotPrimitiveRootKey),
            _ => Localization.Get(StartUpPhrases.NotPrimeKey),
        };
    }

    internal static string? AddressProblem(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            && uri.Query.Length == 0 && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0 && !value.Any(char.IsControl)
            ? null : Localization.Get(StartUpPhrases.NotAddressKey);

    // A page the browser opens may carry a query.
    internal static string? PageProblem(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            && uri.UserInfo.Length == 0 && !value.Any(char.IsControl)
            ? null : Localization.Get(StartUpPhrases.NotAddressKey);

    internal static string? OriginProblem(string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.Host.Length > 0
            && uri.PathAndQuery == "/" && uri.Fragment.Length == 0 && uri.UserInfo.Length == 0
            ? null : Localization.Get(StartUpPhrases.NotOriginKey);

    internal static string? FontFolderProblem(string value)
    {
        if (!Directory.Exists(value)) return Localization.Get(StartUpPhrases.NoFolderKey);
        foreach (var file in FontFiles)
            if (!File.Exists(Path.Combine(value, file))) return StartUpPhrases.Format(StartUpPhrases.NoFontKey, file);
        return null;
    }

    private static string Refused(string folder, string problemKey, string detail)
    {
        Logger.Write(LogLevel.LogAlert, "StartUp: the data folder " + folder + " is not usable: " + detail);
        return StartUpPhrases.BadDataFolder(folder, problemKey);
    }

    // A regular file somewhere above: the path runs through it, so no folder can be made there.
    private static bool AnyFileAbove(string folder)
    {
        for (var above = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(above); above = Path.GetDirectoryName(above))
            if (File.Exists(above)) return true;
        return false;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Write(LogLevel.LogYellow, "StartUp: could not remove the probe " + path + ": " + e.Message);
        }
    }
}
