using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Raylib;

namespace RampFling.Window.Tests;

public class PortraitWindowTests
{
    [SkippableFact]
    public void In_the_window_the_garage_portraits_are_drawn_by_the_scene_renderer_framed_as_headless()
    {
        WindowHost.SkipWithoutDisplay();
        Log.ConsoleWriter = null;
        using var engine = new GameEngine(new EngineOptions { Headless = false, Seed = 1, LogToFile = false });
        SceneCatalog.RegisterAll(engine);
        using var window = RaylibWindow.Open(engine, new WindowSettings { Width = 640, Height = 360 });
        engine.Scenes.LoadSceneNow(GameScene.Name);
        for (var frame = 1; frame <= 40 && !window.ShouldClose; frame++)
        {
            if (frame == 20)
                GameScene.Ui!.Switcher.ShowPopup(GameScene.Ui.Switcher.CurrentActivePage, AllPages.VehicleSelection);
            var dt = window.BeginFrame();
            engine.Frame(dt);
            window.EndFrame(frame);
        }

        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            Assert.True(RenderedPortraits.IsRendered(i), $"vehicle {i} has no portrait");
            var drawn = RenderedPortraits.Sprite(i).Texture;
            var rasterised = new Texture("raster", drawn.Width, drawn.Height);
            PortraitRenderer.Render(PortraitRenderer.Collect(GameScene.World!.Vehicles[i].Transform, g => g.GetComponent<CharacterController>() is null), rasterised, RenderedPortraits.ViewOf(i));
            int w = drawn.Width, h = drawn.Height, opaque = 0, outlineDiffers = 0, shadeDiffers = 0;
            foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
                Assert.Equal(0f, drawn.GetPixel(x, y).A);
            for (var k = 0; k < drawn.Pixels.Length; k += 4)
            {
                bool a = drawn.Pixels[k + 3] > 250, b = rasterised.Pixels[k + 3] > 250;
                opaque += a ? 1 : 0;
                outlineDiffers += a != b ? 1 : 0;
                shadeDiffers += a && b && Math.Abs(drawn.Pixels[k + 1] - rasterised.Pixels[k + 1]) > 2 ? 1 : 0;
            }
            Assert.InRange(opaque, w * h / 20, w * h * 8 / 10);
            // The same camera frames both: the outlines agree to a few edge pixels.
            Assert.True(outlineDiffers < opaque / 50, $"vehicle {i}: {outlineDiffers} of {opaque} outline pixels differ from the headless portrait");
            // The scene's shader lit it, not the rasteriser.
            Assert.True(shadeDiffers > opaque / 10, $"vehicle {i}: only {shadeDiffers} of {opaque} pixels differ in shade from the rasterised portrait");
        }
    }
}
