using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;

namespace RampFling.Window.Tests;

public class WindowTests
{
    [SkippableFact]
    public void The_showcase_renders_a_picture_with_real_content()
    {
        WindowHost.SkipWithoutDisplay();
        var (w, h, px) = WindowHost.Run(ShowcaseScene.Name, ShowcaseScene.Build, frames: 20);
        Assert.Equal((640, 360), (w, h));

        var colours = new HashSet<int>();
        for (var i = 0; i < px.Length; i += 4 * 7)
            colours.Add((px[i] >> 4) | ((px[i + 1] >> 4) << 4) | ((px[i + 2] >> 4) << 8));
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the picture is nearly flat");
    }

    [SkippableFact]
    public void Plus_x_is_drawn_on_the_right_of_a_camera_looking_along_plus_z()
    {
        WindowHost.SkipWithoutDisplay();
        var (w, h, px) = WindowHost.Run("Handedness", BuildHandedness, frames: 4);

        // The red box stands at +X, the blue one at −X, both 5 m ahead.
        var (leftRed, leftBlue) = Tally(px, w, h, 0, w / 2);
        var (rightRed, rightBlue) = Tally(px, w, h, w / 2, w);
        Assert.True(rightRed > 500 && leftBlue > 500, $"red right {rightRed}, blue left {leftBlue}");
        Assert.True(leftRed < 50 && rightBlue < 50, $"red left {leftRed}, blue right {rightBlue}: the picture is mirrored");
    }

    private static void BuildHandedness(Scene scene)
    {
        var cam = scene.CreateGameObject("Camera").AddComponent<Camera>();
        cam.Clear = CameraClear.SolidColor;
        cam.BackgroundColor = Color.Black;
        cam.FogEnabled = false;
        foreach (var (x, color) in new[] { (2f, Color.Red), (-2f, Color.Blue) })
        {
            var go = scene.CreateGameObject(color == Color.Red ? "Right" : "Left");
            go.Transform.Position = new Vector3(x, 0, 5);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Primitives.Cube(1.5f);
            r.SharedMaterial = new Material { Color = color, Unlit = true };
        }
    }

    private static (int Red, int Blue) Tally(byte[] px, int w, int h, int x0, int x1)
    {
        var (red, blue) = (0, 0);
        for (var y = 0; y < h; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = ((y * w) + x) * 4;
                if (px[i] > 200 && px[i + 2] < 60)
                    red++;
                if (px[i + 2] > 200 && px[i] < 60)
                    blue++;
            }
        }
        return (red, blue);
    }
}
