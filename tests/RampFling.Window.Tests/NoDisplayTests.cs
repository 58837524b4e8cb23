/*
 * Runs the built game as a child process whose DISPLAY names an X server number that nothing
 * answers on. The game must end by itself within a minute with exit code 1 and name the display on
 * standard error; the scratch data directory goes whatever the outcome.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace RampFling.Window.Tests;

/// <summary>A display that refuses the window: the game says so and exits, where raylib alone would crash.</summary>
public sealed class NoDisplayTests
{
    [SkippableFact]
    public void A_display_that_cannot_be_opened_gets_a_message_and_exit_1_not_a_crash()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libX11.so.6", out _), "needs X11's client library (Linux)");
        var data = Directory.CreateTempSubdirectory("rampfling-no-display-").FullName;
        try
        {
            var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in (string[])["exec", Path.Combine(AppContext.BaseDirectory, "RampFling.dll"), "--frames", "5", "--data-dir", data])
                info.ArgumentList.Add(a);
            // A display number no server listens on.
            info.Environment["DISPLAY"] = ":4711";
            // Dropped from the inherited environment, so DISPLAY is the one display setting the
            // child gets.
            info.Environment.Remove("WAYLAND_DISPLAY");
            using var game = Process.Start(info)!;
            // Both pipes are drained while the game runs, because a child blocked on a full pipe
            // would never exit.
            var errors = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not exit");
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("The X display ':4711' cannot be opened", errors.Result, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }
}
