/*
 * Measures the menu's settings strip in window pixels before and after it slides out, then presses
 * the ghost toggle twice and follows the change through the stored value and the image.
 */
using RampFling.Engine;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests.Progression;

public sealed class GhostToggleTests : ProgressionTest
{
    [Fact]
    public void The_strip_slides_out_three_whole_toggles_and_the_ghost_one_flips_its_saved_switch()
    {
        BuildUi();
        var strip = Ui.Menu.SettingsStrip!;
        // The strip's parent is the window it slides in; the toggles are measured against that,
        // not against the screen.
        var window = LayoutWalk.Box(strip.Transform.Parent!.GameObject.GetComponent<RectTransform>()!)!.Value;
        var toggles = new[] { "Music", "Sound", "Ghost" }.Select(n => strip.Transform.Find(n)!.GameObject.GetComponent<RectTransform>()!).ToList();

        // Closed, the strip hides every toggle; out, each lies whole in its window.
        Assert.All(toggles, t => Assert.Equal(0, LayoutWalk.Overlap(window, LayoutWalk.Box(t)!.Value)));
        Ui.Menu.Settings();
        Seconds(1.2f);
        foreach (var t in toggles)
        {
            var box = LayoutWalk.Box(t)!.Value;
            // The overlap equals the toggle's whole area only when no part of it is cut off.
            Assert.Equal(box.Width * box.Height, LayoutWalk.Overlap(window, box), 1);
        }

        Assert.True(GlobalVariables.GhostState);
        Assert.Same(UiSprites.GhostOn, Ui.Menu.GhostImage!.Sprite);
        var ghost = toggles[2].GameObject.GetComponent<Button>()!;
        Press(ghost);
        // Reads the store rather than GlobalVariables, so the press is shown to be saved and not
        // just held in memory.
        Assert.Equal(0, Store.Int("GhostState"));
        Assert.Same(UiSprites.GhostOff, Ui.Menu.GhostImage.Sprite);
        // The other switches are left as they were.
        Assert.True(GlobalVariables.MusicState && GlobalVariables.SoundState);
        Press(ghost);
        Assert.Equal(1, Store.Int("GhostState"));
        Assert.Same(UiSprites.GhostOn, Ui.Menu.GhostImage.Sprite);
    }
}
