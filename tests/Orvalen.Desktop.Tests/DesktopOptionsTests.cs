/*
 * Checks how command lines become options: which are accepted, what values they yield, and which
 * message names the problem when one is refused. Parsing returns null together with an error on
 * refusal, and options with a null error otherwise, so the tests check both sides. One test goes
 * further and calls the program's entry point, to show that a bad script stops it before its data
 * folder is created.
 */
namespace Orvalen.Desktop.Tests;

public class DesktopOptionsTests
{
    [Theory]
    [InlineData("", null, null)]
    [InlineData("--frames 120", 120, null)]
    [InlineData("--data-dir /tmp/x --frames 1", 1, "/tmp/x")]
    public void Valid_command_lines(string line, int? frames, string? dataDir)
    {
        var options = DesktopOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        // Comparing the whole options value also proves that flags absent from the line keep their
        // defaults.
        Assert.Equal(new DesktopOptions(frames, dataDir), options);
    }

    /// <summary>
    /// The expected text is only a fragment of the message. Some values are refused for their form
    /// rather than their size: 1e3 and 1e-2 would be in range as numbers, but exponents are not
    /// accepted. 99999999999 is past the int maximum of 2147483647 and gets the same message as
    /// zero or a negative count.
    /// </summary>
    [Theory]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames 0", "positive whole number")]
    [InlineData("--frames -3", "positive whole number")]
    [InlineData("--frames 1e3", "positive whole number")]
    [InlineData("--frames 99999999999", "positive whole number")]
    [InlineData("--data-dir", "--data-dir needs a value")]
    [InlineData("--fast", "unknown argument \"--fast\"")]
    [InlineData("--avatar-demo ftp://127.0.0.1/", "--avatar-demo needs an http address")]
    [InlineData("--avatar-demo assets", "--avatar-demo needs an http address")]
    [InlineData("--script", "--script needs a value")]
    [InlineData("--fixed-step 0", "--fixed-step needs seconds above 0 and at most 1/3")]
    [InlineData("--fixed-step 0.5", "at most 1/3")]
    [InlineData("--fixed-step -0.1", "at most 1/3")]
    [InlineData("--fixed-step 1e-2", "at most 1/3")]
    [InlineData("--fixed-step fast", "not \"fast\"")]
    [InlineData("--duel-sandbox", "--duel-sandbox needs a value")]
    [InlineData("--duel-sandbox ../duel", "--duel-sandbox needs a scenario name")]
    [InlineData("--duel-sandbox /tmp/duel", "--duel-sandbox needs a scenario name")]
    [InlineData("--duel-sandbox Duel", "--duel-sandbox needs a scenario name")]
    [InlineData("--duel-sandbox duel.scenario", "--duel-sandbox needs a scenario name")]
    [InlineData("--duel-sandbox duel --demo input", "--duel-sandbox runs the client, not a demo")]
    public void Invalid_command_lines_name_the_problem(string line, string expected)
    {
        Assert.Null(DesktopOptions.Parse(Split(line), out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void Drawing_flags_are_read()
    {
        var options = DesktopOptions.Parse(Split("--frames 60 --screenshot out.png --fullscreen --uncapped --bench-render"), out var error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions(60, null, "out.png", FullScreen: true, Uncapped: true, BenchRender: true), options);
        // The same flag that passed above is refused once --frames is missing.
        Assert.Null(DesktopOptions.Parse(Split("--screenshot out.png"), out error));
        Assert.Contains("--screenshot needs --frames", error);
    }

    [Fact]
    public void A_script_and_a_fixed_step_are_read()
    {
        var options = DesktopOptions.Parse(Split("--demo input --script walk.script --fixed-step 0.05"), out var error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions(null, null, Demo: DesktopOptions.InputDemo, Script: "walk.script", FixedStep: 0.05), options);
        // The blank value is passed as an array because Split would drop it, and the case would
        // turn into the "needs a value" one.
        Assert.Null(DesktopOptions.Parse(["--script", " "], out error));
        Assert.Equal("--script needs a file", error);
    }

    [Fact]
    public void The_duel_sandbox_takes_a_scenario_name_beside_a_script_and_a_fixed_step()
    {
        var options = DesktopOptions.Parse(Split("--duel-sandbox four-seats2 --script duel.script --fixed-step 0.0333"), out var error);
        Assert.Null(error);
        Assert.Equal(new DesktopOptions(null, null, Script: "duel.script", FixedStep: 0.0333, DuelSandbox: "four-seats2"), options);
    }

    // A line the script reader refuses, and (null) a script file that is not there.
    [Theory]
    [InlineData("tap\n")]
    [InlineData(null)]
    public void A_script_that_cannot_be_read_ends_the_program_before_any_window(string? text)
    {
        var dir = Directory.CreateTempSubdirectory("orvalen-badscript-");
        try
        {
            var path = Path.Combine(dir.FullName, "bad.script");
            if (text is not null) File.WriteAllText(path, text);
            // Main runs inside the test process, and its return value is the exit code. The data
            // path lies in the temporary folder, so its absence afterwards shows that the script
            // was read before any data was set up.
            Assert.Equal(2, Program.Main(["--script", path, "--data-dir", Path.Combine(dir.FullName, "data")]));
            Assert.False(Directory.Exists(Path.Combine(dir.FullName, "data")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_avatar_demo_takes_an_asset_server_address_ending_in_a_slash()
    {
        var options = DesktopOptions.Parse(Split("--avatar-demo http://127.0.0.1:81/assets"), out var error);
        Assert.Null(error);
        // The address was given without a final slash; the parser adds it.
        Assert.Equal("http://127.0.0.1:81/assets/", options!.AvatarDemo);
    }

    [Fact]
    public void An_empty_data_dir_is_refused()
    {
        Assert.Null(DesktopOptions.Parse(["--data-dir", " "], out var error));
        Assert.Equal("--data-dir needs a folder", error);
    }

    /// <summary>
    /// The last row names no demo and expects "client", the default. Its promo, invite and link
    /// arguments raise no error, unlike --fast above, and --frames after them is still accepted.
    /// </summary>
    [Theory]
    [InlineData("--demo effects --frames 90", "effects")]
    [InlineData("--demo draw", "draw")]
    [InlineData("--demo alert", "alert")]
    [InlineData("--promo=SPRING --invite=abc orvalen://open?promo=X&invite=Y --frames 2", "client")]
    public void The_demo_is_chosen_and_launch_link_arguments_are_let_through(string line, string demo)
    {
        var options = DesktopOptions.Parse(Split(line), out var error);
        Assert.Null(error);
        Assert.Equal(demo, options!.Demo);
    }

    [Fact]
    public void An_unknown_demo_is_refused()
    {
        Assert.Null(DesktopOptions.Parse(["--demo", "sparks"], out var error));
        Assert.Contains("draw, effects, alert, register or input", error);
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into an empty array, not one blank argument.
    /// Values containing spaces cannot be written this way.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
