/*
 * Turns the typed arguments into one AppOptions, or into an exit code when the run should end
 * here. Parse builds a fresh instance, lets System.CommandLine run the value parsers attached to
 * the option fields, and turns their errors into messages. Build then reads the typed values and
 * checks the rules that span two options, adding to the same message list. A single message from
 * either stage means no options are returned: the messages go to stderr and the exit code is
 * BadUsage. The stages must run in this order, because Build relies on values that parsed.
 */
using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using RampFling.Engine;

namespace RampFling;

/// <summary>The command line: its options, their checks, and the <see cref="AppOptions"/> they make.</summary>
internal sealed class AppCommandLine
{
    /// <summary>The exit code of a bad option or value.</summary>
    public const int BadUsage = 2;

    /// <summary>
    /// The keys serve as the lookup, the help text and the error message, so an entry added here
    /// shows up in all three. Matching is ordinal: "android" is found, "Android" is refused.
    /// </summary>
    private static readonly Dictionary<string, RuntimePlatform> Platforms = new(StringComparer.Ordinal)
    {
        ["android"] = RuntimePlatform.Android,
        ["ios"] = RuntimePlatform.IPhonePlayer,
        ["windows-editor"] = RuntimePlatform.WindowsEditor,
        ["mac-editor"] = RuntimePlatform.OSXEditor,
    };

    /// <summary>
    /// The matched word itself is passed on as AppOptions.Ads, so renaming an entry changes the
    /// value its readers receive as well as what the user types.
    /// </summary>
    private static readonly string[] AdsModes = ["normal", "nofill", "fail", "slow"];
    private static readonly string[] RemoteConfigOutcomes = ["ok", "fail", "cancel", "throttle", "pending"];

    /// <summary>
    /// These fields are also the keys by which Build reads the results. A new option needs a field,
    /// an entry in the root command's list and a line in Build; left out of the root list, it would
    /// be reported as unrecognized when typed.
    /// </summary>
    private readonly Option<string> dataDir = Folder("--data-dir", "Where the game keeps its files. Default: the OS's per-user data folder (see README).", mustExist: false);
    private readonly Option<bool> headless = new("--headless") { Description = "No window, no audio device; frames run as fast as the CPU allows, one physics step (1/50 s) each unless --fps." };
    private readonly Option<int?> fps = Whole("--fps", "N", "With --headless: the fixed frame time is 1/N s (10-1000). Default: one physics step.", min: 10, max: 1000);
    private readonly Option<int?> frames = Whole("--frames", "N", "Quit after N frames.", min: 0);
    private readonly Option<bool> autoplay = new("--autoplay") { Description = "A bot plays: taps to play, holds through the ramp and the booster, goes on through the result and unlock pages." };
    private readonly Option<bool> autoplayVideo = new("--autoplay-video") { Description = "The bot also presses the double-reward button when the result page offers it." };
    private readonly Option<bool> autoplayShop = new("--autoplay-shop") { Description = "The bot also buys the next boost step when it can afford it, and claims full unlock bars." };
    private readonly Option<int?> jumps = Whole("--jumps", "N", "With --autoplay: quit after N finished jumps.", min: 1);
    private readonly Option<int?> level = Whole("--level", "L", "Choose the level by index (0-10) before the game scene starts.", min: 0, max: 10);
    private readonly Option<int?> vehicle = Whole("--vehicle", "V", "Choose the vehicle by index (0-11) before the game scene starts.", min: 0, max: 11);
    private readonly Option<int?> ramp = Whole("--ramp", "R", "Choose the ramp skin by index (0-9) before the game scene starts.", min: 0, max: 9);
    private readonly Option<IReadOnlyList<SettingAssignment>> set = SetOption();
    private readonly Option<string> report = OutputFile("--report", "One JSON line per finished jump, appended to FILE.");
    private readonly Option<string> replay = InputFile("--replay", "Play the recorded jump in FILE (a .rfreplay from the data dir's replays/). With --headless, re-simulate it: exit 0 when it reproduces its recorded outcome, 3 when not, 2 when FILE is not a replay; --report gets the line the jump wrote.");
    private readonly Option<bool> printState = new("--print-state") { Description = "Print the saved progress as JSON and quit without changing anything." };
    private readonly Option<RuntimePlatform?> platform = PlatformOption();
    private readonly Option<bool> development = new("--development") { Description = "Set the development-build flag." };
    /// <summary>
    /// With int.MinValue as the lower bound the range test cannot fail, so negative seeds are
    /// accepted and just non-numbers and overflow are refused.
    /// </summary>
    private readonly Option<int?> seed = Whole("--seed", "N", "The random seed. Default: a fresh one each run, logged at start.", min: int.MinValue);
    private readonly Option<string> resources = Folder("--resources", "Read shipped text resources (ServiceConfigurations, ironsource, appsflyer) from DIR first.", mustExist: true);
    /// <summary>
    /// Has no value parser of its own; Build compares the name with the scene catalogue once
    /// parsing has succeeded.
    /// </summary>
    private readonly Option<string> scene = new("--scene") { HelpName = "NAME", Description = "Start in another scene." };
    private readonly Option<string> ads = Choice("--ads", AdsModes, "How the local ad network behaves.");
    private readonly Option<int?> sdkDependencyStatus = Whole("--sdk-dependency-status", "N", "How the local analytics SDK's dependency check completes: 0 available, 1-7 a reason it is not.", min: 0, max: 7);
    private readonly Option<string> sdkRemoteConfig = Choice("--sdk-remote-config", RemoteConfigOutcomes, "How the local remote-config fetch completes.");
    private readonly Option<string> screenshot = OutputFile("--screenshot", "Save a PNG of the window to FILE at the frame --screenshot-at names (default: the last frame).", extension: ".png");
    private readonly Option<int?> screenshotAt = Whole("--screenshot-at", "N", "The frame --screenshot captures.", min: 1);
    private readonly Option<string> frameStats = OutputFile("--frame-stats", "Write one CSV row per frame to FILE: frame, milliseconds, bytes allocated and gen-0 collections on the main thread, milliseconds inside the physics step, and the phase of the jump.");
    private readonly Option<(int Width, int Height)?> window = WindowOption();
    private readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Open the window fullscreen." };
    private readonly Option<string> audioOut = OutputFile("--audio-out", "Write the game's mixed sound (what the speakers play, after the music and sound switches) to FILE as 16-bit 44.1 kHz stereo WAV; headless too.", extension: ".wav");
    /// <summary>
    /// Read as text so that Choice can check it; Build maps "0" and "4" to numbers and an absent
    /// option to null, which leaves the choice to the window.
    /// </summary>
    private readonly Option<string> msaa = Choice("--msaa", ["0", "4"], "Samples per pixel smoothing the window's edges: 0 for none. Default: 4, or 0 when the GL renderer is a software rasterizer (llvmpipe, softpipe).");

    private readonly RootCommand root;

    private AppCommandLine()
    {
        // RootCommand brings --help and --version itself, which is why they are not listed here
        // though Parse handles them.
        root = new RootCommand("RampFling: drive down the ramp, fire the booster, fling the rider as far as you can.")
        {
            dataDir, headless, fps, frames, autoplay, autoplayVideo, autoplayShop, jumps, level, vehicle, ramp, set, report,
            replay, printState, platform, development, seed, resources, scene, ads, sdkDependencyStatus, sdkRemoteConfig,
            screenshot, screenshotAt, frameStats, window, fullscreen, msaa, audioOut,
        };
    }

    /// <summary>
    /// Reads <paramref name="args"/>. Returns the options, or null with the exit code to end with: 0 after
    /// --help or --version, <see cref="BadUsage"/> after a bad option, whose message names it on <paramref name="stderr"/>.
    /// </summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, out int exitCode)
    {
        var cli = new AppCommandLine();
        // The command line is taken as typed: no @file expansion.
        var result = cli.root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Stands for the successful path; the help and error paths below overwrite it.
        exitCode = 0;

        // --help and --version end the run here; their actions print.
        if (result.Action is CommandLineAction { Terminating: true } and not ParseErrorAction)
        {
            // The parser's error action also ends a run, so the condition excludes it: bad input
            // falls through to the messages and exit code below instead of the library's own
            // output.
            exitCode = result.Invoke(new InvocationConfiguration { Output = stdout, Error = stderr });
            return null;
        }

        // Made a list rather than left lazy because Build appends its own messages to it.
        var errors = result.Errors.Select(Describe).ToList();
        // Build is skipped after a parse error, since a failed option has no usable value. The
        // count is tested again afterwards because Build may add to it: "--fps 60" without
        // --headless parses cleanly, then Build adds one message and the options it returned are
        // dropped.
        var options = errors.Count == 0 ? cli.Build(result, errors) : null;
        if (errors.Count == 0)
            return options;

        // Identical messages are written once, in the order they were first found.
        foreach (var e in errors.Distinct())
            stderr.WriteLine(e);
        stderr.WriteLine("Run with --help to see the options.");
        exitCode = BadUsage;
        return null;
    }

    /// <summary>
    /// Expects a result without parse errors. It returns the options even when it adds to the
    /// errors list, so the caller must check that list before using them.
    /// </summary>
    private AppOptions Build(ParseResult r, List<string> errors)
    {
        // An absent option reads as null or false, which keeps "--level 0" distinct from no
        // --level at all. The fallbacks for Platform and Window are set here and override the
        // initial values in AppOptions, so changing a default there alone would not affect a
        // parsed command line.
        var options = new AppOptions
        {
            DataDir = r.GetValue(dataDir),
            Headless = r.GetValue(headless),
            Fps = r.GetValue(fps),
            Frames = r.GetValue(frames),
            Autoplay = r.GetValue(autoplay),
            AutoplayVideo = r.GetValue(autoplayVideo),
            AutoplayShop = r.GetValue(autoplayShop),
            Jumps = r.GetValue(jumps),
            Level = r.GetValue(level),
            Vehicle = r.GetValue(vehicle),
            Ramp = r.GetValue(ramp),
            Sets = r.GetValue(set) ?? [],
            ReportPath = r.GetValue(report),
            ReplayPath = r.GetValue(replay),
            PrintState = r.GetValue(printState),
            Platform = r.GetValue(platform) ?? RuntimePlatform.Android,
            Development = r.GetValue(development),
            Seed = r.GetValue(seed),
            ResourcesDir = r.GetValue(resources),
            Scene = r.GetValue(scene),
            Ads = r.GetValue(ads),
            SdkDependencyStatus = r.GetValue(sdkDependencyStatus),
            SdkRemoteConfig = r.GetValue(sdkRemoteConfig),
            ScreenshotPath = r.GetValue(screenshot),
            ScreenshotAt = r.GetValue(screenshotAt),
            FrameStatsPath = r.GetValue(frameStats),
            Window = r.GetValue(window) ?? (1280, 720),
            Fullscreen = r.GetValue(fullscreen),
            Msaa = r.GetValue(msaa) switch
            {
                "0" => 0,
                "4" => 4,
                _ => null,
            },
            AudioOutPath = r.GetValue(audioOut),
        };

        // The rules from here on do not stop at the first failure, so one run can report several.
        // Scene names must match in exact case.
        if (options.Scene is { } name && !SceneCatalog.Names.Contains(name, StringComparer.Ordinal))
            errors.Add($"--scene: there is no scene '{name}' (scenes: {string.Join(", ", SceneCatalog.Names)}).");
        if (options.ScreenshotAt is not null && options.ScreenshotPath is null)
            errors.Add("--screenshot-at: needs --screenshot FILE.");
        // A comparison with null is false, so this applies when both numbers were given. Equal is
        // allowed: with --frames 100, frame 100 can be captured and 101 is refused.
        if (options.ScreenshotAt > options.Frames)
            errors.Add($"--screenshot-at: frame {options.ScreenshotAt} comes after the last frame (--frames {options.Frames}).");
        if (options.Fps is not null && !options.Headless)
            errors.Add("--fps: needs --headless (the window runs at the display's pace).");
        if (options.PrintState && options.Sets.Count > 0)
            errors.Add("--print-state: changes nothing, so it cannot be combined with --set.");
        return options;
    }

    // Names the option in every message, whichever part of the parser wrote it.
    private static string Describe(ParseError error)
    {
        // An error can hang on the option or on its argument, whose parent is then the option.
        // Errors tied to neither, such as an unknown word, give null and keep their text
        // unchanged.
        var option = error.SymbolResult switch
        {
            OptionResult o => o.Option,
            ArgumentResult { Parent: OptionResult o } => o.Option,
            _ => null,
        };
        // The value parsers in this class start their messages with the option's name and a colon,
        // while library messages may quote it. Either form counts as named, which avoids a doubled
        // prefix such as "--fps: --fps: ...".
        if (option is null || error.Message.StartsWith(option.Name + ":", StringComparison.Ordinal) || error.Message.Contains($"'{option.Name}'", StringComparison.Ordinal))
            return error.Message;
        return $"{option.Name}: {error.Message}";
    }

    /// <summary>
    /// The result is nullable so that an option not typed stays null. A max of int.MaxValue doubles
    /// as "no upper bound" and selects the shorter message.
    /// </summary>
    private static Option<int?> Whole(string name, string helpName, string description, int min, int max = int.MaxValue) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = a =>
        {
            // An option of this type takes exactly one value, and the library checks that count
            // before calling the parser, so the first token exists. The other single-value parsers
            // below rely on the same rule.
            var text = a.Tokens[0].Value;
            // A leading sign is the one extra allowed: "5.0", "1,000" and " 5" fail, and so does
            // 3000000000, which overflows an int and gets the same message.
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                a.AddError($"{name}: '{text}' is not a whole number.");
                return null;
            }
            if (n < min || n > max)
            {
                // For example, "--jumps 0" gives "0 is below 1", while "--level 11" gives "11 is
                // outside 0..10".
                a.AddError(max == int.MaxValue ? $"{name}: {n} is below {min}." : $"{name}: {n} is outside {min}..{max}.");
                return null;
            }
            return n;
        },
    };

    /// <summary>
    /// The same array feeds the help text, the check and the error message, so they cannot drift
    /// apart.
    /// </summary>
    private static Option<string> Choice(string name, string[] values, string description) => new(name)
    {
        HelpName = string.Join('|', values),
        Description = description,
        CustomParser = a =>
        {
            var text = a.Tokens[0].Value;
            if (values.Contains(text, StringComparer.Ordinal))
                return text;
            a.AddError($"{name}: '{text}' is not one of {string.Join(", ", values)}.");
            return null;
        },
    };

    /// <summary>
    /// Nullable because an absent option would otherwise read as the enum's zero value, and Build
    /// could not tell that from a choice.
    /// </summary>
    private static Option<RuntimePlatform?> PlatformOption() => new("--platform")
    {
        HelpName = string.Join('|', Platforms.Keys),
        Description = "The runtime platform identifier the game reports (11, 8, 7, 0). Default: android.",
        CustomParser = a =>
        {
            var text = a.Tokens[0].Value;
            if (Platforms.TryGetValue(text, out var p))
                return p;
            a.AddError($"--platform: '{text}' is not one of {string.Join(", ", Platforms.Keys)}.");
            return null;
        },
    };

    private static Option<(int Width, int Height)?> WindowOption() => new("--window")
    {
        HelpName = "WxH",
        Description = "Window size in pixels, 64 to 16384 each way. Default: 1280x720.",
        CustomParser = a =>
        {
            var text = a.Tokens[0].Value;
            // Splits at the first x, in either case. A second one stays in the height and fails
            // there: "640x480x2" leaves "480x2", which is not a number.
            var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
            // Requires at least one character before the x. NumberStyles.None refuses signs and
            // spaces, and an empty height as in "1280x" fails to parse. A bad shape and a side out
            // of range share one message.
            if (x > 0
                && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
                return (w, h);
            a.AddError($"--window: expected WxH with each side 64 to 16384 (e.g. 1280x720), got '{text}'.");
            return null;
        },
    };

    /// <summary>
    /// Repeating the option collects its values, but one occurrence takes a single value: "--set
    /// a=1 --set b=2" gives two, whereas in "--set a=1 b=2" the second word does not belong to
    /// --set.
    /// </summary>
    private static Option<IReadOnlyList<SettingAssignment>> SetOption() => new("--set")
    {
        HelpName = "KEY=VALUE",
        Description = "Write a settings value before start (repeatable). VALUE is stored as an int if it reads as one, "
            + "else as a float if it reads as a number with a '.' (invariant culture, e.g. 0.5), else as a string.",
        Arity = ArgumentArity.OneOrMore,
        AllowMultipleArgumentsPerToken = false,
        CustomParser = a =>
        {
            var list = new List<SettingAssignment>();
            // Goes on past a bad assignment so that the others are checked too. Good ones keep the
            // typed order, and repeated keys are not merged here.
            foreach (var token in a.Tokens)
            {
                if (SettingAssignment.TryParse(token.Value, out var s, out var error))
                    list.Add(s);
                else
                    a.AddError($"--set: {error}.");
            }
            return list;
        },
    };

    /// <summary>
    /// With mustExist false a folder that does not exist yet is accepted, but a path already taken
    /// by a file is refused. The value is the absolute path, while messages quote what was typed.
    /// </summary>
    private static Option<string> Folder(string name, string description, bool mustExist) => new(name)
    {
        HelpName = "DIR",
        Description = description,
        CustomParser = a =>
        {
            var text = a.Tokens[0].Value;
            if (FullPath(text) is not { } full)
                a.AddError($"{name}: '{text}' is not a usable path.");
            else if (File.Exists(full))
                a.AddError($"{name}: '{text}' is a file, not a folder.");
            else if (mustExist && !Directory.Exists(full))
                a.AddError($"{name}: the folder '{text}' does not exist.");
            else
                return full;
            return null;
        },
    };

    private static Option<string> InputFile(string name, string description) => new(name)
    {
        HelpName = "FILE",
        Description = description,
        CustomParser = a =>
        {
            var text = a.Tokens[0].Value;
            // A folder given here also gets the "does not exist" message, since File.Exists is
            // false for folders. The contents are not examined at this point.
            if (FullPath(text) is not { } full)
                a.AddError($"{name}: '{text}' is not a usable file path.");
            else if (!File.Exists(full))
                a.AddError($"{name}: the file '{text}' does not exist.");
            else
                return full;
            return null;
        },
    };

    /// <summary>
    /// Checks the destination without creating anything: the parent folder must exist, and a file
    /// already there is accepted.
    /// </summary>
    private static Option<string> OutputFile(string name, string description, string? extension = null) => new(name)
    {
        HelpName = "FILE",
        Description = description,
        CustomParser = a =>
        {
            var text = a.Tokens[0].Value;
            var full = FullPath(text);
            // The trailing separator is tested on the typed text, so "out/" is refused as a file
            // name even when no such folder exists. The null test comes first because the later
            // branches use the full path.
            if (full is null || Path.EndsInDirectorySeparator(text))
                a.AddError($"{name}: '{text}' is not a usable file path.");
            else if (Directory.Exists(full))
                a.AddError($"{name}: '{text}' is a folder, not a file.");
            else if (!Directory.Exists(Path.GetDirectoryName(full)))
                a.AddError($"{name}: the folder of '{text}' does not exist.");
            else if (extension is not null && !full.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
                a.AddError($"{name}: '{text}' must end in {extension}.");
            else
                return full;
            return null;
        },
    };

    /// <summary>
    /// Gives the absolute path, resolved against the current directory, or null when the text
    /// cannot be a path. It does not require the path to exist; callers test that.
    /// </summary>
    private static string? FullPath(string text)
    {
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return null;
        try
        {
            // The exceptions caught below mean malformed or overlong text and become null, hence a
            // usage message; others, such as a security failure, still propagate.
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }
}
