/*
 * Opens the garage in the full game scene and checks that each card holds its own vehicle's
 * portrait sprite, which a headless run leaves undrawn.
 */
using RampFling.Engine.UI;

namespace RampFling.Game.Tests.Progression;

public sealed class PortraitTests : GameTest
{
    [Fact]
    public void TheGarageCardsShowThePortraitSpritesWhichHeadlessStayBlank()
    {
        SceneCatalog.RegisterAll(Engine);
        Engine.Scenes.LoadSceneNow(GameScene.Name);
        Frames(2);
        var ui = GameScene.Ui!;
        ui.Switcher.ShowPopup(ui.Switcher.CurrentActivePage, AllPages.VehicleSelection);
        Frames(1);

        // Passing true includes cards that are inactive; their order must follow the vehicle
        // index, as the loop pairs card i with portrait i.
        var cards = ui.Vehicles.GameObject.GetComponentsInChildren<Image>(true).Where(i => i.GameObject.Name == "Portrait").ToList();
        Assert.Equal(VehicleCatalog.Count, cards.Count);
        for (var i = 0; i < cards.Count; i++)
        {
            Assert.Same(RenderedPortraits.Sprite(i), cards[i].Sprite);
            // Nothing shows a headless run's pictures, so none is drawn.
            Assert.False(RenderedPortraits.IsRendered(i));
            Assert.All(RenderedPortraits.Sprite(i).Texture.Pixels, b => Assert.Equal(0, b));
        }
    }
}
