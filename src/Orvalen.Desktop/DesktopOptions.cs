namespace Orvalen.Desktop;

/// <summary>
/// The command line: <c>--frames N</c> quits after N frames, <c>--data-dir PATH</c> picks the data folder,
/// <c>--screenshot PATH</c> writes frame N (the last) as PNG, <c>--fullscreen</c>, <c>--uncapped</c> (no
/// vsync, for benchmarks), <c>--bench-render</c> (the duel-sized scene with frame timings), <c>--demo draw|effects|alert</c> and
/// <c>--avatar-demo URL</c> (the bundles brought up to date from that asset server, three avatars under the loading overlay;
/// with <c>--demo register</c> the registration screen offered three outfits from them instead), <c>--demo input</c>
/// (targets for every kind of pointer and key input); without a demo the client starts. <c>--script FILE</c> plays a
/// script of input steps through the window's input (see <see cref="Engine.InputScript"/>); <c>--fixed-step SECONDS</c>
/// moves game time by that much every frame instead of by the wall clock. <c>--duel-sandbox NAME</c> starts the client with the
/// duel sandbox's parts for the stand-ins playing scenario NAME, whose duel the lobby's matchmaking finds (see <see cref="Sandbox.DuelSandbox"/>).
/// Launch-link arguments (<c>--promo=X</c>, <c>--invite=Y</c>, an address such as <c>orvalen://open?promo=X</c>) are
/// left to the launch-link reader.
/// </summary>
internal sealed record DesktopOptions(int? Frames, string? DataDir, string? Screenshot = null, bool FullScreen = false,
    bool Uncapped = false, bool BenchRender = false, string Demo = DesktopOptions.Client, string? AvatarDemo = null,
    string? Script = null, double? FixedStep = null, string? DuelSandbox = null)
{
    /// <summary>The <see cref="Demo"/> value when no demo is asked for: the client itself.</summary>
    public const string Client = "client";

    /// <summary>With <c>--avatar-demo</c>: the registration screen instead of the loading overlay.</summary>
    public const string RegisterDemo = "register";

    /// <summary>A scene with one target for each kind of scripted input.</summary>
    public const string InputDemo = "input";

    /// <summary>The longest fixed step: the frame clock caps a frame at a third of a second.</summary>
    public const double MaxFixedStep = 1.0 / 3;

    public const string Usage =
        "usage: Orvalen.Desktop [--frames N] [--data-dir PATH] [--screenshot PATH] [--fullscreen] [--uncapped] [--bench-render] [--demo draw|effects|alert|register|input] [--avatar-demo URL] [--script FILE] [--fixed-step SECONDS] [--duel-sandbox SCENARIO]";

    /// <summary>The options, or null with the reason in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        int? frames = null;
        string? dataDir = null, screenshot = null, avatarDemo = null, script = null, duelSandbox = null;
        double? fixedStep = null;
        var demo = Client;
        bool fullScreen = false, uncapped = false, bench = false;
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            switch (name)
            {
                case "--fullscreen": fullScreen = true; continue;
                case "--uncapped": uncapped = true; continue;
                case "--bench-render": bench = true; continue;
            }
            if (name.StartsWith("--promo=", StringComparison.Ordinal) || name.StartsWith("--invite=", StringComparison.Ordinal) ||
                !name.StartsWith('-') && name.Contains("://", StringComparison.Ordinal))
                continue;
            if (name is not ("--frames" or "--data-dir" or "--screenshot" or "--demo" or "--avatar-demo" or "--script" or "--fixed-step" or "--duel-sandbox"))
            {
                error = $"unknown argument \"{name}\"";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            var value = args[++i];
            if (name == "--frames")
            {
                if (!int.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var count) || count <= 0)
                {
                    error = $"--frames needs a positive whole number, not \"{value}\"";
                    return null;
                }
                frames = count;
            }
            else if (name == "--fixed-step")
            {
                if (!double.TryParse(value, System.Globalization.NumberStyles.AllowDecimalPoint, System.Globalization.CultureInfo.InvariantCulture, out var step) ||
                    step <= 0 || step > MaxFixedStep)
                {
                    error = $"--fixed-step needs seconds above 0 and at most 1/3, not \"{value}\"";
                    return null;
                }
                fixedStep = step;
            }
            else if (name == "--duel-sandbox")
            {
                if (!IsScenarioName(value))
                {
                    error = $"--duel-sandbox needs a scenario name (lower-case letters, digits and hyphens), not \"{value}\"";
                    return null;
                }
                duelSandbox = value;
            }
            else if (string.IsNullOrWhiteSpace(value))
            {
                error = name switch
                {
                    "--data-dir" => "--data-dir needs a folder",
                    "--script" => "--script needs a file",
                    _ => "--screenshot needs a file path",
                };
                return null;
            }
            else if (name == "--script") script = value;
            else if (name == "--avatar-demo")
            {
                if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || url.Scheme is not ("http" or "https"))
                {
                    error = $"--avatar-demo needs an http address, not \"{value}\"";
                    return null;
                }
                avatarDemo = value.EndsWith('/') ? value : value + "/";
            }
            else if (name == "--demo")
            {
                if (value is not ("draw" or "effects" or "alert" or RegisterDemo or InputDemo))
                {
                    error = $"--demo is draw, effects, alert, register or input, not \"{value}\"";
                    return null;
                }
                demo = value;
            }
            else if (name == "--data-dir") dataDir = value;
            else screenshot = value;
        }
        if (demo == RegisterDemo && avatarDemo is null)
        {
            error = "--demo register needs --avatar-demo URL (the asset server)";
            return null;
        }
        if (screenshot is not null && frames is null)
        {
            error = "--screenshot needs --frames N (the frame to write)";
            return null;
        }
        if (duelSandbox is not null && (demo != Client || avatarDemo is not null || bench))
        {
            error = "--duel-sandbox runs the client, not a demo";
            return null;
        }
        return new DesktopOptions(frames, dataDir, screenshot, fullScreen, uncapped, bench, demo, avatarDemo, script, fixedStep, duelSandbox);
    }

    /// <summary>A scenario's name as the stand-ins' scenario files are named: a bare lower-case word, never a path.</summary>
    public static bool IsScenarioName(string name) =>
        name.Length is > 0 and <= 40 && name.All(static c => c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-') && name[0] != '-' && name[^1] != '-';
}
