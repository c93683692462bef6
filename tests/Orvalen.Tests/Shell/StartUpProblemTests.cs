using System.Diagnostics;
using Orvalen.Engine;
using Orvalen.Models;
using Orvalen.Network;
using Orvalen.Shell;
using Orvalen.StandIn.Auth;

namespace Orvalen.Tests.Shell;

/// <summary>
/// The start against the stand-ins when a setting, the data folder or the account file is bad: one message in the
/// alert and on standard error, the files kept, and an exit or a new registration; never a silent wait.
/// </summary>
public class StartUpProblemTests(StartUpBundles bundles) : IClassFixture<StartUpBundles>
{
    private const string NotSafe = "b3da256de9e166ea50acf264a9b9c963f3b4a9816f00057bb685fa08b32f0f6a9";
    private const string SafeButTwoIsASquare = "69920955da030cb81c77ca8fa9460f840ae6460690debe051dc2d2e4e525c9707";

    private static string Ja(string key) => Localization.Get(key);

    public static TheoryData<string, string, string, string> BadSettings => new()
    {
        { SRP.ModulusVariable, "not hex at all", StartUpPhrases.NotHexDigitsKey, StartUpPhrases.SafePrimeAcceptsKey },
        { SRP.ModulusVariable, "ff", StartUpPhrases.NotHexDigitsKey, StartUpPhrases.SafePrimeAcceptsKey },
        { SRP.ModulusVariable, "1" + new string('0', 64), StartUpPhrases.NotPrimeKey, StartUpPhrases.SafePrimeAcceptsKey },
        { SRP.ModulusVariable, NotSafe, StartUpPhrases.NotSafePrimeKey, StartUpPhrases.SafePrimeAcceptsKey },
        { SRP.ModulusVariable, SafeButTwoIsASquare, StartUpPhrases.NotPrimitiveRootKey, StartUpPhrases.SafePrimeAcceptsKey },
        { MainController.AssetServerVariable, "ftp://127.0.0.1/", StartUpPhrases.NotAddressKey, StartUpPhrases.AddressAcceptsKey },
        { MainController.AssetServerVariable, "127.0.0.1:8080", StartUpPhrases.NotAddressKey, StartUpPhrases.AddressAcceptsKey },
        { MainController.AssetServerVariable, "http://127.0.0.1:8080/?x=1", StartUpPhrases.NotAddressKey, StartUpPhrases.AddressAcceptsKey },
        { StartUpChecks.FontFolderVariable, "/nowhere/fonts", StartUpPhrases.NoFolderKey, StartUpPhrases.FontFolderAcceptsKey },
        { OptionManager.InviteSiteVariable, "https://play.example.org/path", StartUpPhrases.NotOriginKey, StartUpPhrases.OriginAcceptsKey },
        { OptionManager.InviteSiteVariable, "mailto:someone@example.org", StartUpPhrases.NotOriginKey, StartUpPhrases.OriginAcceptsKey },
        { WebOpener.StorePageVariable, "javascript:alert(1)", StartUpPhrases.NotAddressKey, StartUpPhrases.PageAcceptsKey },
        { WebOpener.StorePageVariable, "https://user:secret@store.example.org/", StartUpPhrases.NotAddressKey, StartUpPhrases.PageAcceptsKey },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void A_bad_setting_gets_one_message_naming_it_in_the_alert_and_on_standard_error_and_OK_quits_before_anything_starts(
        string setting, string value, string problemKey, string acceptsKey)
    {
        using var w = new StartUpWorld(bundles: bundles);
        w.Settings[setting] = value;
        Assert.True(w.RunUntil(() => w.AlertText is not null, ticks: 1), $"no alert for {setting}={value}");
        var expected = StartUpPhrases.BadSetting(setting, Ja(problemKey), acceptsKey);
        Assert.Equal(expected, w.AlertText);
        Assert.Contains(setting, w.AlertText);
        Assert.Contains(ConstPhrase.CloseButton, w.AlertText);
        Assert.Equal("Orvalen: " + expected, w.Errors.ToString().Trim());
        // Nothing that depends on the settings ran: no document asked for, no account file made.
        Assert.Empty(w.Servers.Assets.Targets);
        Assert.False(File.Exists(Path.Combine(w.Folder.FullName, "ovcod.data")));
        w.PressOk();
        Assert.True(w.Host.HasQuit);
        Assert.Equal(1, w.Host.ExitCode);
    }

    [Fact]
    public void A_font_folder_without_one_of_the_fonts_is_named_with_the_missing_file()
    {
        var fonts = Directory.CreateTempSubdirectory("orvalen-fonts-");
        try
        {
            File.WriteAllBytes(Path.Combine(fonts.FullName, StartUpChecks.FontFiles[0]), [1]);
            Assert.Equal(StartUpPhrases.Format(StartUpPhrases.NoFontKey, StartUpChecks.FontFiles[1]), StartUpChecks.FontFolderProblem(fonts.FullName));
            foreach (var file in StartUpChecks.FontFiles) File.WriteAllBytes(Path.Combine(fonts.FullName, file), [1]);
            Assert.Null(StartUpChecks.FontFolderProblem(fonts.FullName));
        }
        finally
        {
            fonts.Delete(recursive: true);
        }
    }

    [Fact]
    public void Unset_and_good_settings_pass_so_every_default_stays()
    {
        using var world = ClientContext.Bind(new ClientContext());
        Assert.Null(StartUpChecks.SettingProblem(_ => null));
        Assert.Null(StartUpChecks.SettingProblem(_ => "  "));
        var good = new Dictionary<string, string>
        {
            [SRP.ModulusVariable] = SRP.DefaultN,
            [MainController.AssetServerVariable] = "http://127.0.0.1:8080/",
            [OptionManager.InviteSiteVariable] = "https://play.example.org",
            [WebOpener.StorePageVariable] = "https://store.example.org/app?id=1",
        };
        Assert.Null(StartUpChecks.SettingProblem(good.GetValueOrDefault));
    }

    public static TheoryData<string, Func<DirectoryInfo, string>, string> BadFolders => new()
    {
        { "a regular file", f => Touch(Path.Combine(f.FullName, "plain")), StartUpPhrases.NotFolderKey },
        { "a path under a regular file", f => Path.Combine(Touch(Path.Combine(f.FullName, "plain")), "data"), StartUpPhrases.NotFolderKey },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_data_folder_that_cannot_be_used_is_named_with_the_command_line_option_and_OK_quits(string what, Func<DirectoryInfo, string> make, string problemKey)
    {
        var outer = Directory.CreateTempSubdirectory("orvalen-datafolder-");
        try
        {
            var data = make(outer);
            using var w = new StartUpWorld(bundles: bundles, dataFolder: data);
            AssertRefused(w, data, problemKey, what);
        }
        finally
        {
            outer.Delete(recursive: true);
        }
    }

    [ReadOnlyFolderFact]
    public void A_read_only_data_folder_and_a_missing_one_under_a_read_only_parent_are_refused_with_their_files_kept()
    {
        var outer = Directory.CreateTempSubdirectory("orvalen-readonly-");
        try
        {
            var data = Directory.CreateDirectory(Path.Combine(outer.FullName, "data")).FullName;
            File.WriteAllBytes(Path.Combine(data, "ovcod.data"), [0, 1, 65, 0, 1, 66]);
            using (ReadOnlyFolder.Make(data))
            {
                using (var w = new StartUpWorld(bundles: bundles, dataFolder: data))
                    AssertRefused(w, data, StartUpPhrases.CannotWriteKey, "read-only");
                using (var w = new StartUpWorld(bundles: bundles, dataFolder: Path.Combine(data, "inner")))
                    AssertRefused(w, Path.Combine(data, "inner"), StartUpPhrases.CannotMakeKey, "under a read-only parent");
            }
            Assert.Equal(["ovcod.data"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
            Assert.Equal([0, 1, 65, 0, 1, 66], File.ReadAllBytes(Path.Combine(data, "ovcod.data")));
        }
        finally
        {
            outer.Delete(recursive: true);
        }
    }

    private static void AssertRefused(StartUpWorld w, string data, string problemKey, string what)
    {
        Assert.True(w.RunUntil(() => w.AlertText is not null, ticks: 1), "no alert for a data folder that is " + what);
        var expected = StartUpPhrases.BadDataFolder(data, problemKey);
        Assert.Equal(expected, w.AlertText);
        Assert.Contains("--data-dir", w.AlertText);
        Assert.Equal("Orvalen: " + expected, w.Errors.ToString().Trim());
        Assert.Empty(w.Servers.Assets.Targets);
        w.PressOk();
        Assert.True(w.Host.HasQuit);
        Assert.Equal(1, w.Host.ExitCode);
    }

    private static string Touch(string path)
    {
        File.WriteAllBytes(path, [1, 2, 3]);
        return path;
    }

    public static TheoryData<string, byte[]> DamagedAccounts => new()
    {
        { "truncated", [0, 32, 97, 98, 99] },
        { "random", [0x7f, 0x3a, 0x91, 0x08, 0xee, 0x12, 0x55, 0xc0, 0x01] },
        { "empty", [] },
    };

    [Theory]
    [MemberData(nameof(DamagedAccounts))]
    public void A_damaged_account_file_is_kept_under_its_new_name_and_Yes_registers_a_new_player_that_reaches_the_title(string what, byte[] bytes)
    {
        using var w = new StartUpWorld(bundles: bundles);
        var file = Path.Combine(w.Folder.FullName, "ovcod.data");
        File.WriteAllBytes(file, bytes);
        Assert.True(w.RunUntil(() => w.AlertText is not null, ticks: 1), "no alert for an account file that is " + what);
        var kept = Assert.Single(Directory.GetFiles(w.Folder.FullName, "ovcod.data.damaged-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Equal(StartUpPhrases.DamagedAccount(Path.GetFileName(kept)), w.AlertText);
        Assert.Contains(ConstPhrase.ChoicesYes, w.AlertText);
        Assert.Contains(ConstPhrase.ChoicesNo, w.AlertText);
        Assert.Contains(Path.GetFileName(kept), w.Errors.ToString());
        // Nothing starts while the player decides.
        w.RunFor(3);
        Assert.Empty(w.Servers.Assets.Targets);
        w.Press(1);
        Assert.True(w.RunUntil(() => w.OnTitle), "the new player never reached the title");
        var name = w.Player.Name;
        Assert.Matches("^[0-9a-f]{32}$", name);
        Assert.NotNull(w.Servers.Accounts.Find(name));
        Assert.True(File.Exists(file), "the new account was not saved");
        Assert.Equal(bytes, File.ReadAllBytes(kept));
    }

    [Fact]
    public void No_on_a_damaged_account_file_quits_and_keeps_the_file()
    {
        using var w = new StartUpWorld(bundles: bundles);
        File.WriteAllBytes(Path.Combine(w.Folder.FullName, "ovcod.data"), [9]);
        Assert.True(w.RunUntil(() => w.AlertText is not null, ticks: 1));
        w.Press(0);
        Assert.True(w.Host.HasQuit);
        // The player chose to quit: no failure.
        Assert.Equal(0, w.Host.ExitCode);
        Assert.Single(Directory.GetFiles(w.Folder.FullName, "ovcod.data.damaged-*"));
        Assert.Empty(w.Servers.Auth.Connections);
    }

    [Fact]
    public void A_refused_registration_shows_its_alert_within_a_few_frames_and_its_button_registers_again()
    {
        using var w = new StartUpWorld(bundles: bundles);
        // The new device's name is made as the root starts; the server then already has it and refuses it.
        Assert.True(w.RunUntil(() => w.Player.Name.Length > 0, ticks: 1));
        var name = w.Player.Name;
        Assert.True(w.Servers.Accounts.Register(name, "ab", "cd"));
        Assert.True(w.RunUntil(() => w.Auth.RegistrationRefusals > 0), "the stand-in never refused");
        var refusedAt = w.Driver.Frame;
        w.Driver.Until("the refusal's alert", () => w.AlertText is not null, maxFrames: 5);
        Assert.True(w.Driver.Frame - refusedAt <= 5, $"the alert came {w.Driver.Frame - refusedAt} frames after the refusal");
        Assert.Equal(StartUpPhrases.RegistrationRefused, w.AlertText);
        // Far from the time-out's 121st poll (the paced clock lets a few polls pass while the answer travels).
        Assert.True(w.Root.timeoutCounter < BaseController.ServerTimeOut / 2, $"the wait ran {w.Root.timeoutCounter} polls");
        w.Servers.Accounts.Forget(name);
        w.PressOk();
        Assert.True(w.RunUntil(() => w.OnTitle), "the second registration never reached the title");
        Assert.Equal(2, w.Servers.Auth.Connections.Sum(c => c.Received.Count(f => f.Id == AuthHandler.CsRegister)));
        Assert.Equal(name, w.Player.Name);
    }

    [Fact]
    public void A_step_of_the_start_up_that_throws_ends_with_an_alert_whose_OK_quits()
    {
        using var w = new StartUpWorld(bundles: bundles);
        MainController.AuthSource = () => throw new SRPException(SRP.NotPrimeText);
        Assert.True(w.RunUntil(() => w.AlertText is not null), "the pipeline ended in silence");
        Assert.Equal(StartUpPhrases.StepFailed(SRP.NotPrimeText), w.AlertText);
        w.PressOk();
        Assert.True(w.Host.HasQuit);
        Assert.Equal(1, w.Host.ExitCode);
    }
}

/// <summary>A read-only folder: a read-only bind of itself when running as root (to whom permissions do not apply), else its mode.</summary>
internal static class ReadOnlyFolder
{
    public static bool IsRoot => Environment.UserName == "root";

    /// <summary>Why this machine cannot make a folder read-only for this process, or none.</summary>
    public static readonly Lazy<string?> Impossible = new(() =>
    {
        if (OperatingSystem.IsWindows()) return "no read-only folders on Windows";
        var probe = Directory.CreateTempSubdirectory("orvalen-ro-probe-");
        try
        {
            using (Make(probe.FullName))
            {
                try
                {
                    File.WriteAllBytes(Path.Combine(probe.FullName, "x"), [1]);
                    return "running as root without a read-only bind mount, a folder stays writable";
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            return "could not make a read-only folder: " + e.Message;
        }
        finally
        {
            probe.Delete(recursive: true);
        }
    });

    public static IDisposable Make(string folder)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("no read-only folders on Windows");
        if (!IsRoot)
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            return new Undo(() =>
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            });
        }
        Run("mount", "--bind", "-o", "ro", folder, folder);
        return new Undo(() => Run("umount", folder));
    }

    private static void Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {errors.Trim()}");
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}

/// <summary>A fact that needs a read-only folder; skipped, with the reason, where none can be made.</summary>
internal sealed class ReadOnlyFolderFactAttribute : FactAttribute
{
    public ReadOnlyFolderFactAttribute()
    {
        if (ReadOnlyFolder.Impossible.Value is { } reason) Skip = reason;
    }
}
