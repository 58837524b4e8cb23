using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Window.Tests;

/// <summary>
/// Plays the built game in its window with the window system's own events, sent by xdotool the way a mouse,
/// a touchpad and a keyboard send them, and reads what happened from the game's log, its saved progress and its frame
/// statistics. Where the game's buttons are comes from the game's own layout, built headless at the window's size.
/// </summary>
[Collection(OneDisplay.Name)]
public sealed partial class RealInputTests
{
    private const int Width = 1280;
    private const int Height = 720;

    [SkippableFact]
    public void Quick_taps_keys_the_wheel_a_drag_focus_and_a_resize_play_from_the_menu_through_a_jump_and_back()
    {
        WindowHost.SkipWithoutDisplay();
        Skip.IfNot(OnPath("xdotool"), "No xdotool: the real-input test sends X events with it (apt-get install xdotool).");
        var at = Layout(Width, Height);
        var small = Layout(960, 540);

        using var game = new GameProcess(Width, Height);
        game.WaitFor(l => l.Contains("Menu ready for input"), 60, "the menu to accept input");
        game.Focus();

        // A click whose press and release come a millisecond apart, well within one frame.
        game.Tap(at["play"]);
        game.WaitFor(l => l.EndsWith("Page Ingame", StringComparison.Ordinal), 10, "the play tap to open the in-game page");

        // Space is the finger: held down the ramp and past the lip it boosts; let go once the vehicle is down.
        Xdo("keydown", "space");
        game.WaitFor(l => l.Contains("Hitted by Ground"), 40, "the vehicle to fly and land while Space is held");
        Xdo("keyup", "space");
        game.WaitFor(l => l.EndsWith("Page Finished", StringComparison.Ordinal), 40, "the jump to end and its result page to open");

        // NEXT pops in once the result has counted up; taps before that land on the page's backdrop.
        game.TapUntil(at["resultNext"], "Page UnlockBarPage", 12, "a quick tap on NEXT to open the unlock bars");
        game.TapUntil(at["unlockNext"], "Loading GameScene", 10, "a quick tap on the unlock bars' NEXT to load the next jump");
        game.WaitFor(_ => game.Count("Page MenuPage") >= 2, 30, "the next jump's menu");

        game.TapUntil(at["levels"], "Page LevelSelection", 10, "the level page");
        Xdo("key", "Escape");
        game.WaitFor(l => l.EndsWith("Page MenuPage, back", StringComparison.Ordinal), 10, "Escape to go back to the menu");

        game.TapUntil(at["garage"], "Page VehicleSelection", 10, "the garage");
        Thread.Sleep(300);
        var strip = at["strip"];
        Xdo([.. game.MoveTo(strip), "click", "--repeat", "3", "--delay", "30", "5"]);
        var wheeled = game.WaitFor(l => ScrollTo(l, "wheeled") > 0.01f, 10, "the wheel to scroll the garage");
        // A drag at a hand's pace: a few frames between the moves.
        var drag = new List<string>([.. game.MoveTo(strip), "mousedown", "1"]);
        for (var i = 1; i <= 8; i++)
            drag.AddRange(["sleep", "0.05", .. game.MoveTo(strip + new Vector2(i * 40, 0))]);
        drag.AddRange(["sleep", "0.1", "mouseup", "1"]);
        Xdo([.. drag]);
        game.WaitFor(l => ScrollTo(l, "dragged") is >= 0 and var x && x < ScrollTo(wheeled, "wheeled") - 0.01f, 10, "a drag to scroll the garage back");

        // Focus goes to another X window and comes back.
        using (var other = new OtherWindow())
        {
            Xdo("windowfocus", "--sync", other.Id.ToString(CultureInfo.InvariantCulture));
            game.WaitFor(l => l.EndsWith("Window lost focus: paused", StringComparison.Ordinal), 10, "losing focus to pause the game");
            game.Focus();
            game.WaitFor(_ => game.Count("Window focused: resumed") >= 2, 10, "regaining focus to resume it");
        }

        // A smaller window: the layout follows, so a tap where the back button now is still lands on it.
        Xdo("windowsize", "--sync", game.Window, "960", "540");
        Thread.Sleep(500);
        game.Tap(small["garageBack"]);
        game.WaitFor(_ => game.Count("Page MenuPage, back") >= 2, 10, "the garage's back button at its place in the resized window");

        game.Stop();
        var phases = game.Phases();
        var order = new[] { "menu", "ramp", "flight", "landed", "result" };
        var seen = phases.Distinct().ToArray();
        Assert.True(order.SequenceEqual(seen.Where(order.Contains).Take(order.Length)), "phases " + string.Join(" ", seen));
        // The jump paid out and the progress was saved.
        var state = game.PrintState();
        Assert.Matches(@"""GameCoins"": *[1-9]", state);
    }



    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The position a scroll line reports ("VehicleScroll wheeled to 0.25, 0.00"), or −1.</summary>
    private static float ScrollTo(string line, string how)
    {
        var m = ScrollLine().Match(line);
        return m.Success && m.Groups[1].Value == how ? float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : -1;
    }

    [GeneratedRegex(@"Scroll (wheeled|dragged) to (-?[0-9.]+), ")]
    private static partial Regex ScrollLine();

    /// <summary>The centres of the controls the test taps, from the game scene's layout at a window size.</summary>
    private static Dictionary<string, Vector2> Layout(int width, int height)
    {
        Log.ConsoleWriter = null;
        var portraits = GameUi.VehiclePortraits;
        GameUi.VehiclePortraits = null;
        try
        {
            using var engine = new GameEngine(new EngineOptions { Headless = true, Seed = 1, LogToFile = false });
            GameUi ui = null!;
            engine.Scenes.Register("Layout", s => ui = GameUi.Build(s));
            engine.Scenes.LoadSceneNow("Layout");
            Screen.SetSize(width, height);
            Vector2 Centre(PopupBase page, Func<Selectable> control)
            {
                page.GameObject.SetActive(true);
                // Some controls pop in later (the result's NEXT); where they will be is where they are laid out.
                var target = control();
                var wasActive = target.GameObject.ActiveSelf;
                target.GameObject.SetActive(true);
                engine.UI.Layout();
                var c = target.RectTransform.ScreenCenter;
                target.GameObject.SetActive(wasActive);
                page.GameObject.SetActive(false);
                return c;
            }
            Selectable Named(PopupBase page, string path) => page.Transform.Find(path)!.GameObject.GetComponent<Button>()!;
            return new()
            {
                ["play"] = Centre(ui.Menu, () => ui.PlayButton),
                ["levels"] = Centre(ui.Menu, () => Named(ui.Menu, "Levels")),
                ["garage"] = Centre(ui.Menu, () => Named(ui.Menu, "Vehicles")),
                ["resultNext"] = Centre(ui.Result, () => ui.ResultNextButton),
                ["unlockNext"] = Centre(ui.UnlockBar, () => ui.UnlockNextButton),
                ["garageBack"] = Centre(ui.Vehicles, () => Named(ui.Vehicles, "Panel/Back")),
                ["strip"] = StripCentre(ui, engine),
            };
        }
        finally
        {
            GameUi.VehiclePortraits = portraits;
        }
    }

    /// <summary>A point in the garage's vehicle strip between two cards' buttons: a press there starts a drag, not a click.</summary>
    private static Vector2 StripCentre(GameUi ui, GameEngine engine)
    {
        ui.Vehicles.GameObject.SetActive(true);
        engine.UI.Layout();
        var scroll = ui.Vehicles.GetComponentInChildren<ScrollRect>()!;
        var view = scroll.Viewport;
        var c = view.ScreenCenter;
        ui.Vehicles.GameObject.SetActive(false);
        return c;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        var error = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(10_000), "xdotool " + string.Join(" ", args) + " hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(" ", args)}: exit {p.ExitCode} {error}");
        return output.Trim();
    }

    /// <summary>The built app in its own process and window, with a fresh data dir; its output lines as they come.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly string dir = Path.Combine(Path.GetTempPath(), "rampfling-input-" + Guid.NewGuid().ToString("N"));
        private readonly Process process;
        private readonly List<string> lines = [];

        public GameProcess(int width, int height)
        {
            Directory.CreateDirectory(dir);
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in new[]
            {
                "exec", Path.Combine(AppContext.BaseDirectory, "RampFling.dll"), "--data-dir", Path.Combine(dir, "data"), "--seed", "1",
                // No ads: an interstitial over the result page is the ad network's test, not this one's.
                "--ads", "nofill",
                "--window", $"{width}x{height}", "--frame-stats", Path.Combine(dir, "frames.csv"),
            })
            {
                start.ArgumentList.Add(a);
            }
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) => Add(e.Data);
            process.ErrorDataReceived += (_, e) => Add(e.Data);
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Window { get; private set; } = "";

        /// <summary>Window pixels: the window manager (or raylib, without one) may place the window anywhere on the screen.</summary>
        public string[] MoveTo(Vector2 p) => ["mousemove", "--window", Window, Px(p.X), Px(p.Y)];

        /// <summary>A click whose press and release come a millisecond apart.</summary>
        public void Tap(Vector2 p) => Xdo([.. MoveTo(p), "mousedown", "1", "sleep", "0.001", "mouseup", "1"]);

        public void Focus()
        {
            if (Window.Length == 0)
                Window = Xdo("search", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture)).Split('\n')[^1];
            Xdo("windowfocus", "--sync", Window);
        }

        public string WaitFor(Func<string, bool> seen, double seconds, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            var from = 0;
            while (true)
            {
                lock (lines)
                {
                    for (; from < lines.Count; from++)
                    {
                        if (seen(lines[from]))
                            return lines[from];
                    }
                }
                if (DateTime.UtcNow > until || process.HasExited)
                    Assert.Fail($"waited {seconds} s for {what}; the game said:\n{Tail()}");
                Thread.Sleep(50);
            }
        }

        /// <summary>Quick taps at a point until the game logs <paramref name="lineEnd"/>, one every 0.6 s.</summary>
        public void TapUntil(Vector2 at, string lineEnd, double seconds, string what)
        {
            var before = Count(lineEnd);
            var until = DateTime.UtcNow.AddSeconds(seconds);
            while (DateTime.UtcNow < until && !process.HasExited)
            {
                Tap(at);
                for (var i = 0; i < 12; i++)
                {
                    if (Count(lineEnd) > before)
                        return;
                    Thread.Sleep(50);
                }
            }
            Assert.Fail($"tapped {seconds} s at {at} for {what}; the game said:\n{Tail()}");
        }

        public int Count(string lineEnd)
        {
            lock (lines)
                return lines.Count(l => l.EndsWith(lineEnd, StringComparison.Ordinal));
        }

        /// <summary>The saved progress, as <c>--print-state</c> prints it.</summary>
        public string PrintState()
        {
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "RampFling.dll"), "--data-dir", Path.Combine(dir, "data"), "--print-state" })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(30_000), "--print-state did not exit");
            return output;
        }

        /// <summary>The phase column of the frame statistics, one per frame.</summary>
        public string[] Phases() =>
            [.. File.ReadLines(Path.Combine(dir, "frames.csv")).Skip(1).Select(l => l.Split(',')[5])];

        /// <summary>Ctrl+C, as a player in a terminal would: the game ends its run and writes its files.</summary>
        public void Stop()
        {
            using (var kill = Process.Start("kill", ["-INT", process.Id.ToString(CultureInfo.InvariantCulture)]))
                kill.WaitForExit();
            Assert.True(process.WaitForExit(20_000), "the game did not stop on Ctrl+C");
            process.WaitForExit();
        }

        public void Dispose()
        {
            if (!process.HasExited)
                process.Kill();
            process.Dispose();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        private void Add(string? line)
        {
            if (line is null)
                return;
            lock (lines)
                lines.Add(line);
        }

        private string Tail()
        {
            lock (lines)
                return string.Join("\n", lines.TakeLast(25));
        }
    }

    /// <summary>A plain X window of another client's kind, to take the focus from the game.</summary>
    private sealed partial class OtherWindow : IDisposable
    {
        private readonly nint display;

        public OtherWindow()
        {
            display = XOpenDisplay(0);
            Assert.True(display != 0, "cannot open the X display");
            Id = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 200, 150, 0, 0, 0);
            XMapWindow(display, Id);
            XSync(display, 0);
            Thread.Sleep(200);
        }

        public ulong Id { get; }

        public void Dispose()
        {
            XDestroyWindow(display, Id);
            XCloseDisplay(display);
        }

        [LibraryImport("libX11.so.6")]
        private static partial nint XOpenDisplay(nint name);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XDefaultRootWindow(nint display);

        [LibraryImport("libX11.so.6")]
        private static partial ulong XCreateSimpleWindow(nint display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColor, ulong background);

        [LibraryImport("libX11.so.6")]
        private static partial int XMapWindow(nint display, ulong window);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(nint display, int discard);

        [LibraryImport("libX11.so.6")]
        private static partial int XDestroyWindow(nint display, ulong window);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(nint display);
    }
}
