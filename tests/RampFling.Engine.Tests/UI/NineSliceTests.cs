using System.Numerics;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;

namespace RampFling.Engine.Tests.UI;

/// <summary>A sliced image is nine quads: corners at the border's size, edges stretched one way, the centre both.</summary>
public class NineSliceTests : UITest
{
    private static readonly Texture Atlas = new("Atlas", 128, 64);

    /// <summary>The 64 × 48 piece at (32, 8) of the atlas; borders left 10, bottom 12, right 14, top 16.</summary>
    private static readonly Sprite Piece = new("Piece", Atlas, 32, 8, 64, 48) { Border = (10, 12, 14, 16) };

    private List<UIDrawCommand> Draw(Vector2 size, bool fillCenter = true)
    {
        var image = Element("Panel", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, size).GameObject.AddComponent<Image>();
        image.Sprite = Piece;
        image.Type = ImageType.Sliced;
        image.FillCenter = fillCenter;
        Frames(1);
        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        var quads = Events.DrawList.Commands.ToArray().ToList();
        Assert.All(quads, q => Assert.Equal(UIDrawKind.Quad, q.Kind));
        Assert.All(quads, q => Assert.Same(Atlas, q.Texture));
        return quads;
    }

    /// <summary>The distinct left-to-right edges of the quads' columns and top-to-bottom edges of their rows, in window pixels and in texture coordinates.</summary>
    private static (float[] Xs, float[] Ys, float[] Us, float[] Vs) Grid(List<UIDrawCommand> quads) =>
    (
        [.. quads.SelectMany(q => new[] { q.A.X, q.C.X }).Distinct().Order()],
        [.. quads.SelectMany(q => new[] { q.A.Y, q.C.Y }).Distinct().Order()],
        [.. quads.SelectMany(q => new[] { q.UvA.X, q.UvC.X }).Distinct().Order()],
        [.. quads.SelectMany(q => new[] { q.UvA.Y, q.UvC.Y }).Distinct().Order()]
    );

    private static void Near(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], actual[i], 3);
    }

    // The texture coordinates of the piece's edges and borders: u 32, 42, 82, 96 of 128; v (top down) 8, 24, 44, 56 of 64.
    private static readonly float[] Us = [32 / 128f, 42 / 128f, 82 / 128f, 96 / 128f];
    private static readonly float[] Vs = [8 / 64f, 24 / 64f, 44 / 64f, 56 / 64f];

    [Fact]
    public void A_large_panel_keeps_its_corners_at_the_borders_size_and_stretches_the_rest()
    {
        // 400 × 200 centred on the 1280 × 720 window: x 440..840, y 260..460 (top down).
        var quads = Draw(new Vector2(400, 200));
        Assert.Equal(9, quads.Count);
        var (xs, ys, us, vs) = Grid(quads);
        Near([440, 450, 826, 840], xs);
        Near([260, 276, 448, 460], ys);
        Near(Us, us);
        Near(Vs, vs);
        // Every quad maps its own piece of the sprite: the top-left corner is the sprite's top-left 10 × 16.
        var corner = quads.Single(q => q.A == new Vector2(440, 260));
        Assert.Equal(new Vector2(450, 276), corner.C);
        Assert.Equal(new Vector2(Us[0], Vs[0]), corner.UvA);
        Assert.Equal(new Vector2(Us[1], Vs[1]), corner.UvC);
    }

    [Fact]
    public void At_the_sprites_own_size_the_slices_are_the_sprites_own_pieces()
    {
        var (xs, ys, us, vs) = Grid(Draw(new Vector2(64, 48)));
        Near([608, 618, 658, 672], xs);
        Near([336, 352, 372, 384], ys);
        Near(Us, us);
        Near(Vs, vs);
    }

    [Fact]
    public void A_panel_narrower_than_its_borders_shrinks_them_together()
    {
        // 12 wide against borders of 10 + 14: every border shrinks by half, so the corners keep their shape, and
        // the middle column, zero wide, draws nothing.
        var quads = Draw(new Vector2(12, 56));
        Assert.Equal(6, quads.Count);
        var (xs, ys, us, vs) = Grid(quads);
        Near([634, 639, 646], xs);
        Near([332, 340, 382, 388], ys);
        Near(Us, us);
        Near(Vs, vs);
    }

    [Fact]
    public void A_hollow_panel_draws_its_rim_and_no_centre()
    {
        var quads = Draw(new Vector2(400, 200), fillCenter: false);
        Assert.Equal(8, quads.Count);
        Assert.DoesNotContain(quads, q => q.A == new Vector2(450, 276));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.5f, 440, 260, 640, 460)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 740, 260, 840, 460)]
    [InlineData(FillMethod.Vertical, 0, 0.1f, 440, 440, 840, 460)]
    public void A_filled_bar_with_a_border_shows_that_part_of_its_slices(FillMethod method, int origin, float amount,
        float left, float top, float right, float bottom)
    {
        var image = Element("Bar", Canvas.Transform, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 200)).GameObject.AddComponent<Image>();
        image.Sprite = Piece;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Frames(1);
        Events.BuildDrawList(ApproximateFontMetrics.Instance);
        var quads = Events.DrawList.Commands.ToArray();
        var (xs, ys, us, vs) = Grid([.. quads]);
        Assert.Equal(left, xs[0], 3);
        Assert.Equal(right, xs[^1], 3);
        Assert.Equal(top, ys[0], 3);
        Assert.Equal(bottom, ys[^1], 3);
        // The kept end is the sprite's own corner; the cut end samples the stretched middle where it falls.
        var keptCorner = quads.Single(q => q.A.X == (origin == 1 ? 826 : 440) && q.C.Y == 460);
        Assert.Equal(origin == 1 ? Us[2] : Us[0], keptCorner.UvA.X, 4);
        if (method == FillMethod.Horizontal && origin == 0)
        {
            // x 640 lies 190 of the middle's 376 along: u from 42 to 82 of 128.
            Assert.Equal((42 + (40 * 190 / 376f)) / 128f, us[^1], 4);
            Assert.Equal(Vs, vs);
        }
    }
}
