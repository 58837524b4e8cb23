/*
 * Checks that a window can lend itself to a second engine and then return to its own. Each engine
 * clears the screen to its own colour, red or blue, so the centre pixel of a screenshot tells
 * which one was drawn. The guest is shown for the length of a using block, and disposing that
 * block must hand the window back. The test needs a real display and is skipped without one.
 */
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Raylib;

namespace RampFling.Window.Tests;

/// <summary>A second engine shown in the window in the first one's place, as a replay is, and the window given back.</summary>
[Collection(OneDisplay.Name)]
public class GuestEngineTests
{
    [SkippableFact]
    public void The_window_shows_a_guest_engine_and_then_its_own_again_where_it_left_it()
    {
        WindowHost.SkipWithoutDisplay();
        Log.ConsoleWriter = null;
        using var hold = WindowHost.HoldDisplay();
        var shot = Path.Combine(Path.GetTempPath(), $"rampfling-guest-{Guid.NewGuid():N}.png");
        try
        {
            using var own = Engine("Own", Color.Red);
            using var guest = Engine("Guest", Color.Blue);
            // Declared last, so it is disposed first, while both engines still exist.
            using var window = RaylibWindow.Open(own, new WindowSettings { Width = 320, Height = 180 });
            var frame = 0;
            (byte R, byte G, byte B) Show(GameEngine engine)
            {
                // Requested before the frame, as the picture is read back once EndFrame has run.
                window.RequestScreenshot(shot);
                var dt = window.BeginFrame();
                engine.Frame(dt);
                window.EndFrame(++frame);
                var (w, h, px) = WindowHost.ReadPng(shot);
                // Index of the centre pixel at 4 bytes each: for 320 by 180 it is (90 * 320 + 160)
                // * 4 = 115840.
                var i = (((h / 2) * w) + (w / 2)) * 4;
                return (px[i], px[i + 1], px[i + 2]);
            }

            Assert.True(Show(own).R > 200, "the window's own engine does not draw");
            var ownFrames = own.Time.FrameCount;
            using (window.Show(guest))
            {
                Assert.NotSame(own.Renderer, guest.Renderer);
                var px = Show(guest);
                Assert.True(px.B > 200 && px.R < 60, $"the guest is not shown: {px}");
                Assert.Equal((320, 180), (guest.Screen.Width, guest.Screen.Height));
                // While the guest has the window, showing the window's own engine is refused.
                Assert.Throws<InvalidOperationException>(() => window.Show(own));
            }
            Assert.Same(NullRenderBackend.Instance, guest.Renderer);
            // The window's own engine must stand still while the guest is shown, so that it
            // resumes where it stopped.
            Assert.Equal(ownFrames, own.Time.FrameCount);
            var back = Show(own);
            Assert.True(back.R > 200 && back.B < 60, $"the window's own engine did not take the window back: {back}");
        }
        finally
        {
            File.Delete(shot);
        }
    }

    private static GameEngine Engine(string name, Color color)
    {
        var engine = new GameEngine(new EngineOptions { Headless = false, Seed = 1, LogToFile = false });
        engine.Scenes.Register(name, scene =>
        {
            var cam = scene.CreateGameObject("Camera").AddComponent<Camera>();
            cam.Clear = CameraClear.SolidColor;
            cam.BackgroundColor = color;
            // Fog is off so that the background colour is not tinted before the test reads it.
            cam.FogEnabled = false;
        });
        engine.Scenes.LoadSceneNow(name);
        return engine;
    }
}
