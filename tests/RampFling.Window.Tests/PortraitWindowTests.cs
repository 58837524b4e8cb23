/*
 * Renders the garage's vehicle portraits in a real window and checks their pixels. The test loads
 * the game scene, opens the vehicle selection page, lets a few frames pass and then reads each
 * portrait from RenderedPortraits. It ends by drawing the chosen vehicle directly through
 * PortraitRenderer, with and without its rider, and comparing both results with the stored
 * portrait.
 */
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Raylib;

namespace RampFling.Window.Tests;

[Collection(OneDisplay.Name)]
public class PortraitWindowTests
{
    /// <summary>
    /// Counts nearly opaque pixels in a half-open box: x1 and y1 are excluded, so 0, 0, w, h covers
    /// the whole texture.
    /// </summary>
    private static int Opaque(Texture t, int x0, int y0, int x1, int y1)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
                n += t.GetPixel(x, y).A > 0.99f ? 1 : 0;
        }
        return n;
    }

    [SkippableFact]
    public void The_garage_shows_every_vehicle_drawn_on_a_transparent_ground_each_unlike_the_others_and_without_its_rider()
    {
        WindowHost.SkipWithoutDisplay();
        Log.ConsoleWriter = null;
        using var engine = new GameEngine(new EngineOptions { Headless = false, Seed = 1, LogToFile = false });
        SceneCatalog.RegisterAll(engine);
        using var window = RaylibWindow.Open(engine, new WindowSettings { Width = 640, Height = 360 });
        engine.Scenes.LoadSceneNow(GameScene.Name);
        void Frames(int n)
        {
            for (var frame = 0; frame < n && !window.ShouldClose; frame++)
            {
                var dt = window.BeginFrame();
                engine.Frame(dt);
                window.EndFrame(frame);
            }
        }
        Frames(2);
        // Two frames on the menu must already have produced the selected vehicle's portrait; the
        // others are demanded only after the garage page opens.
        Assert.True(RenderedPortraits.IsRendered(GlobalVariables.SelectedVehicle), "the menu's garage button shows the chosen vehicle");
        GameScene.Ui!.Switcher.ShowPopup(GameScene.Ui.Switcher.CurrentActivePage, AllPages.VehicleSelection);
        Frames(2);

        var pictures = new List<byte[]>();
        for (var i = 0; i < VehicleCatalog.Count; i++)
        {
            Assert.True(RenderedPortraits.IsRendered(i), $"vehicle {i} has no portrait");
            var t = RenderedPortraits.Sprite(i).Texture;
            // In a 256 by 256 picture the middle box is 64 by 64, or 4096 pixels, and more than
            // 65536 / 64 * 3 / 4 = 768 of them must be opaque.
            int w = t.Width, h = t.Height;
            // Framed tightly round the middle, nothing in the corners.
            Assert.True(Opaque(t, w * 3 / 8, h * 3 / 8, w * 5 / 8, h * 5 / 8) > w * h / 64 * 3 / 4, $"vehicle {i} is mostly missing from the middle");
            foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
                Assert.Equal(0f, t.GetPixel(x, y).A);
            Assert.True(Opaque(t, 0, 0, w, h) < w * h * 0.8f, $"vehicle {i} fills its whole picture");
            // A copy, so a later render into the same texture cannot change what is compared.
            pictures.Add((byte[])t.Pixels.Clone());
        }
        // Starting j at i + 1 compares each pair once and no picture with itself; four vehicles
        // would make six comparisons.
        for (var i = 0; i < pictures.Count; i++)
        {
            for (var j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[j]), $"vehicles {i} and {j} look the same");
        }

        // The rider seated in the chosen vehicle is left out, and the same tree gives the same picture.
        var chosen = GlobalVariables.SelectedVehicle;
        var vehicle = GameScene.World!.Vehicles[chosen];
        Assert.True(RenderedPortraits.Render(chosen, vehicle));
        var portrait = (byte[])RenderedPortraits.Sprite(chosen).Texture.Pixels.Clone();
        var withRider = new Texture("rider", RenderedPortraits.Width, RenderedPortraits.Height);
        // Draws the vehicle's tree with the rider still active. The picture must differ from the
        // portrait, otherwise the equality below would also hold for a rider that never shows up
        // at all.
        Assert.True(PortraitRenderer.TryRender(engine.Renderer, PortraitRenderer.Collect(vehicle.Transform), withRider, RenderedPortraits.ViewOf(chosen)));
        Assert.NotEqual(portrait, withRider.Pixels);
        // With the rider inactive, the same tree and view must match the portrait byte for byte.
        vehicle.GetComponentInChildren<CharacterController>()!.GameObject.SetActive(false);
        var empty = new Texture("empty", RenderedPortraits.Width, RenderedPortraits.Height);
        Assert.True(PortraitRenderer.TryRender(engine.Renderer, PortraitRenderer.Collect(vehicle.Transform), empty, RenderedPortraits.ViewOf(chosen)));
        Assert.Equal(portrait, empty.Pixels);
    }
}
