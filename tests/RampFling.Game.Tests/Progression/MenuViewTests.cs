/*
 * Loads the real game scene at several window sizes and checks that the selected vehicle, with its
 * rider, is visible on the menu. VehicleOnScreen projects the vehicle's mesh bounds through the
 * main camera into one window rectangle, and LayoutWalk then lists the menu widgets covering it.
 * Window size is shared state, so Dispose restores it.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Game.Tests.Progression;

/// <summary>The menu over the game scene: the vehicle the player chose, with its rider, shows between the menu's widgets.</summary>
public sealed class MenuViewTests : GameTest, IDisposable
{
    /// <summary>Where the chosen vehicle and its rider fall on the window, from the camera the menu looks through.</summary>
    private static Rect VehicleOnScreen(int vehicle)
    {
        var camera = Camera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var r in GameScene.World!.Vehicles[vehicle].GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh)
                continue;
            var (lo, hi) = mesh.Bounds;
            // The three low bits of c pick lo or hi per axis: c = 5 (binary 101) gives hi.X, lo.Y,
            // hi.Z. After rotation and perspective any corner may be the outermost, so all eight
            // are projected.
            for (var c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? lo.X : hi.X, (c & 2) == 0 ? lo.Y : hi.Y, (c & 4) == 0 ? lo.Z : hi.Z);
                var p = camera.WorldToScreenPoint(r.Transform.TransformPoint(corner));
                Assert.True(p.Z > 0, "the vehicle is in front of the camera");
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }
        return Rect.FromMinMax(min, max);
    }

    [Theory]
    [InlineData(1280, 720, 0)]
    [InlineData(960, 720, 5)]
    [InlineData(1680, 720, 7)]
    [InlineData(720, 720, 11)]
    [InlineData(1280, 720, 8)]
    public void TheChosenVehicleAndItsRiderShowOnTheMenuWithNothingOverThem(int width, int height, int vehicle)
    {
        Screen.SetSize(width, height);
        for (var v = 1; v < VehicleCatalog.Count; v++)
            GlobalVariables.UnlockVehicle(v);
        GlobalVariables.SelectedVehicle = vehicle;
        SceneCatalog.RegisterAll(Engine);
        Engine.Scenes.LoadSceneNow(GameScene.Name);
        // Past the menu's fly-in, with the vehicle settled on its spawn.
        Frames(180);
        var ui = GameScene.Ui!;
        Assert.True(ui.Menu.IsActive);

        var box = VehicleOnScreen(vehicle);
        Assert.True(box.Width > 20 && box.Height > 20, $"the vehicle shows at a readable size ({box})");
        Assert.True(box.Min.X >= 0 && box.Min.Y >= 0 && box.Max.X <= width && box.Max.Y <= height, $"the vehicle lies inside the window ({box})");
        // Joining the entries into the message makes a failure name what covers the vehicle.
        var over = new LayoutWalk(ui.Menu.GameObject).Covering(box).ToList();
        Assert.True(over.Count == 0, string.Join("\n", over));
    }

    /// <summary>
    /// Hides the base method; because the class lists IDisposable again, the runner's interface
    /// call lands here, so base.Dispose must be called by hand.
    /// </summary>
    public new void Dispose()
    {
        Screen.SetSize(1280, 720);
        base.Dispose();
    }
}
