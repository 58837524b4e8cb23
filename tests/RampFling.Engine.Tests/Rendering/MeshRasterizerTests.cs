/*
 * Checks a software renderer that draws meshes into a grid of colour samples, whose W tells
 * whether anything covers them. Picture sets up the camera and the light, each test clears the
 * result and draws into it, and the samples are then compared with where the camera should put the
 * same shapes. The last test also resolves a picture of twice the size into a texture.
 */
using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.Tests.Rendering;

public class MeshRasterizerTests
{
    private const int W = 64;
    private const int H = 48;

    /// <summary>The camera at the origin looking along +Z, lit from behind it, 60 degrees high.</summary>
    private static MeshRasterizer Picture(int factor = 1)
    {
        // Half of the 60 degrees is PI / 6, so f is 1.732 and the focal length 1.732 * 24 = 41.6
        // pixels at factor 1. Size, focal length and centre all grow with the factor, so the view
        // stays the same with more samples in it.
        var f = 1f / MathF.Tan(MathF.PI / 6);
        return new MeshRasterizer(W * factor, H * factor)
        {
            Camera = new RasterCamera(Matrix4x4.Identity, f * H * factor * 0.5f, new Vector2(W, H) * factor * 0.5f, 0.1f),
            Lighting = new RasterLighting { Direction = Vector3.UnitZ },
        };
    }

    /// <summary>
    /// Measures the covered samples at their centres, hence the half pixel. With none covered, Min
    /// and Max keep their extreme start values, so they mean something only when Count is above
    /// zero.
    /// </summary>
    private static (Vector2 Centroid, Vector2 Min, Vector2 Max, int Count) Coverage(MeshRasterizer r)
    {
        var sum = Vector2.Zero;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var count = 0;
        for (var y = 0; y < r.Height; y++)
        {
            for (var x = 0; x < r.Width; x++)
            {
                if (r.Sample(x, y).W <= 0)
                    continue;
                var p = new Vector2(x + 0.5f, y + 0.5f);
                sum += p;
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
                count++;
            }
        }
        return (count == 0 ? Vector2.Zero : sum / count, min, max, count);
    }

    [Fact]
    public void A_box_lands_where_the_camera_projects_it_upright_and_unmirrored()
    {
        var r = Picture();
        var at = new Vector3(1.2f, 0.6f, 5);
        r.Clear();
        r.Draw(Primitives.Box(new Vector3(0.8f, 0.8f, 0.01f)), Matrix4x4.CreateTranslation(at), new Material { Color = Color.Red });

        // About (42, 19): 32 + 41.6 * 1.2 / 5 across and 24 - 41.6 * 0.6 / 5 down, as rows count
        // downwards.
        var expected = r.Camera.Project(at);
        var (centroid, min, max, count) = Coverage(r);
        Assert.True(count > 0);
        // Right of and above the middle: +X to the right, +Y up.
        Assert.True(expected.X > W / 2 + 5 && expected.Y < H / 2 - 2, $"expected at {expected}");
        Assert.InRange(Vector2.Distance(centroid, expected), 0, 0.6f);
        // The face is 0.8 wide at depth 5, about 6.7 pixels. The + 1 below turns the distance
        // between the outermost pixel centres into a width.
        var side = r.Camera.Focal * 0.8f / 5;
        Assert.InRange(max.X - min.X + 1, side - 1.5f, side + 1.5f);
        Assert.InRange(max.Y - min.Y + 1, side - 1.5f, side + 1.5f);
        Assert.Equal(0, r.Sample(2, H - 3).W);
    }

    [Fact]
    public void The_nearer_box_hides_the_farther_and_shows_its_lit_front_face()
    {
        var r = Picture();
        r.Clear();
        var red = new Material { Color = Color.Red, Glossiness = 0 };
        var blue = new Material { Color = Color.Blue, Glossiness = 0 };
        // Drawn near first and far second, then the other way round: the depth test, not the order, decides.
        foreach (var order in new[] { true, false })
        {
            r.Clear();
            var near = (Primitives.Box(new Vector3(1, 1, 1)), Matrix4x4.CreateTranslation(-0.3f, 0, 4), red);
            var far = (Primitives.Box(new Vector3(2, 2, 1)), Matrix4x4.CreateTranslation(0.3f, 0, 7), blue);
            foreach (var (mesh, at, mat) in order ? [near, far] : new[] { far, near })
                r.Draw(mesh, at, mat);

            // Both boxes cover this sample, the near one with its front face at z = 3.5 and the
            // far one with its face at 6.5.
            var middle = r.Sample(W / 2 - 2, H / 2);
            // Facing the light square on: full red. A culled-wrong box would show its unlit inside.
            Assert.InRange(middle.X, 0.95f, 1f);
            Assert.InRange(middle.Z, 0f, 0.05f);
            // A point on the far box's front face, near column 39, clear of the near box, whose
            // front face ends near column 34.
            var pBlue = r.Camera.Project(new Vector3(1.1f, 0.8f, 6.5f));
            var farSample = r.Sample((int)pBlue.X, (int)pBlue.Y);
            Assert.True(farSample.Z > 0.9f && farSample.X < 0.05f, $"far box reads {farSample}");
        }
    }

    [Fact]
    public void Ground_reaching_behind_the_camera_is_clipped_at_the_near_plane_not_smeared()
    {
        var r = Picture();
        r.Clear();
        r.Draw(Primitives.Plane(40, 40), Matrix4x4.CreateTranslation(0, -1, 0), new Material { Color = Color.Green });

        // Below the horizon every sample is ground; above it nothing.
        for (var x = 0; x < W; x += 7)
        {
            Assert.Equal(1, r.Sample(x, H - 1).W);
            // The ground lies 1 below the camera and ends 20 ahead, which projects about 2 rows
            // under the horizon at H / 2, so 3 rows down is still ground.
            Assert.Equal(1, r.Sample(x, H / 2 + 3).W);
            Assert.Equal(0, r.Sample(x, H / 2 - 3).W);
        }
    }

    [Fact]
    public void Resolving_supersamples_softens_edges_without_a_dark_fringe()
    {
        var r = Picture(2);
        r.Clear();
        // Half a pixel off the grid, so the edges cut through output pixels.
        r.Draw(Primitives.Box(new Vector3(0.93f, 0.93f, 0.01f)), Matrix4x4.CreateTranslation(0.07f, 0.03f, 4), new Material { Color = Color.Yellow, Glossiness = 0 });
        var texture = new Texture("out", W, H);
        r.Resolve(texture, 2);

        var partial = 0;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var c = texture.GetPixel(x, y);
                if (c.A is > 0 and < 1)
                    partial++;
                // Every pixel, covered or not, carries the box's yellow so filtering blends no black in.
                Assert.True(c.R > 0.8f && c.G > 0.7f, $"pixel {x},{y} is {c}");
            }
        }
        // The box is about 9.7 output pixels a side, so its outline runs through far more than 8
        // pixels.
        Assert.True(partial > 8, $"{partial} soft edge pixels");
        Assert.Equal(1f, texture.GetPixel(W / 2, H / 2).A);
        Assert.Equal(0f, texture.GetPixel(0, 0).A);
        // The picture resolves to 64 by 48 at factor 2, so a texture of 64 by 64 must be refused.
        Assert.Throws<ArgumentException>(() => r.Resolve(new Texture("wrong", W, W), 2));
    }
}
