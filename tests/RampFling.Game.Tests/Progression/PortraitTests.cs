using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests.Progression;

public sealed class PortraitTests : GameTest
{
    private GameUi LoadGameScene()
    {
        SceneCatalog.RegisterAll(Engine);
        Engine.Scenes.LoadSceneNow(GameScene.Name);
        Frames(2);
        return GameScene.Ui!;
    }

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

    [Fact]
    public void TheGarageShowsEveryVehicleRenderedOnATransparentGroundEachUnlikeTheOthers()
    {
        var ui = LoadGameScene();
        Assert.True(RenderedPortraits.IsRendered(GlobalVariables.SelectedVehicle), "the menu's garage button shows the chosen vehicle");
        ui.Switcher.ShowPopup(ui.Switcher.CurrentActivePage, AllPages.VehicleSelection);
        Frames(1);

        var cards = ui.Vehicles.GameObject.GetComponentsInChildren<Image>(true).Where(i => i.GameObject.Name == "Portrait").ToList();
        Assert.Equal(VehicleCatalog.Count, cards.Count);
        var pictures = new List<byte[]>();
        for (var i = 0; i < cards.Count; i++)
        {
            Assert.True(RenderedPortraits.IsRendered(i));
            var sprite = cards[i].Sprite!;
            Assert.Same(RenderedPortraits.Sprite(i), sprite);
            var t = sprite.Texture;
            int w = t.Width, h = t.Height;
            // Framed tightly round the middle, nothing in the corners.
            Assert.True(Opaque(t, w * 3 / 8, h * 3 / 8, w * 5 / 8, h * 5 / 8) > w * h / 64 * 3 / 4, $"vehicle {i} is mostly missing from the middle");
            foreach (var (x, y) in new[] { (0, 0), (w - 1, 0), (0, h - 1), (w - 1, h - 1) })
                Assert.Equal(0f, t.GetPixel(x, y).A);
            Assert.True(Opaque(t, 0, 0, w, h) < w * h * 0.8f, $"vehicle {i} fills its whole picture");
            pictures.Add((byte[])t.Pixels.Clone());
        }
        for (var i = 0; i < pictures.Count; i++)
        {
            for (var j = i + 1; j < pictures.Count; j++)
                Assert.False(pictures[i].AsSpan().SequenceEqual(pictures[j]), $"vehicles {i} and {j} look the same");
        }
    }

    [Fact]
    public void ThePortraitLeavesOutTheRiderAndComesOutTheSameEveryTime()
    {
        LoadGameScene();
        var vehicle = GameScene.World!.Vehicles[GlobalVariables.SelectedVehicle];
        var rider = vehicle.GetComponentInChildren<CharacterController>()!.GameObject;
        RenderedPortraits.Render(GlobalVariables.SelectedVehicle, vehicle);
        var portrait = RenderedPortraits.Sprite(GlobalVariables.SelectedVehicle).Texture.Pixels;

        var withRider = new Texture("rider", RenderedPortraits.Width, RenderedPortraits.Height);
        PortraitRenderer.Render(vehicle.Transform, withRider, RenderedPortraits.ViewOf(0));
        Assert.NotEqual(portrait, withRider.Pixels);

        rider.SetActive(false);
        var empty = new Texture("empty", RenderedPortraits.Width, RenderedPortraits.Height);
        PortraitRenderer.Render(vehicle.Transform, empty, RenderedPortraits.ViewOf(0));
        Assert.Equal(portrait, empty.Pixels);
    }
}
