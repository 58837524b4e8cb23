/*
 * Paints the pictures of the user interface: icons, round toggle buttons, a panel, a wide button,
 * a progress bar and the obstacles. Each Draw method works alone on the canvas it is given and
 * builds its shapes from fixed coordinates, with y growing downwards. Painting runs back to front,
 * so a later fill covers an earlier one and the order of the calls is part of the picture. The
 * usual path is a shadow of the joined silhouette, a slightly larger dark copy as the outline, the
 * coloured parts, then gloss. Icons centre on x 64, while the wide button and the bars reach x 184
 * and x 252. The methods keep no state between calls.
 */
using System.Numerics;
using C = ContentCanvas;
using S = ContentShape;

public static partial class UiSprites
{
    /// <summary>
    /// The outline colour. A silhouette grown with Offset is filled with it before the coloured
    /// parts, so only the grown margin stays visible as a rim; filling it later would cover the
    /// parts.
    /// </summary>
    private const uint Ink = 0x2A2233;

    private static void DrawCoin(C c)
    {
        var rim = S.Circle(64, 64, 52);
        c.Shadow(rim);
        c.Outlined(rim, C.Radial(0xFFE98A, 0xE39A12, 52, 44, 70));
        c.Fill(S.Circle(64, 64, 41).Onion(2.5f), 0xC9800F);
        c.Fill(S.Circle(64, 64, 38.5f), C.Vertical(0xFFD64D, 0xF0A21A, 26, 102));
        var emblem = S.Star(64, 66, 25, 11, 5, 2);
        // The same star 2.5 units lower in a darker colour must come before the bright one, which
        // then leaves only a thin lower edge showing, as if the emblem were raised.
        c.Fill(emblem.Translate(0, 2.5f), 0xB8700C);
        c.Fill(emblem, C.Vertical(0xFFF6C4, 0xFFD75A, 40, 90));
        c.Gloss(rim, 0.5f);
        Sparkle(c, 96, 30, 10);
    }

    private static void DrawBoost(C c)
    {
        // Drawn upright, then turned to fly up and to the right.
        const float tilt = 40;
        // Every part goes through this same turn about (64, 64), so the pieces keep their places
        // relative to each other. A part added without it would stay upright beside the tilted
        // rocket. The gradients are not turned: their ranges are plain canvas heights.
        S Turn(S s) => s.Rotate(tilt, 64, 64);
        var flame = Turn(S.Ellipse(64, 98, 13, 22).Union(S.Polygon(51, 96, 77, 96, 64, 126)));
        var core = Turn(S.Ellipse(64, 98, 7, 14));
        // Body and nose are cut from one ellipse so their sides line up. The body box keeps y 18
        // to 92 and the nose box y 14 to 38, so the two overlap and the nose has to be painted
        // after the body.
        var body = Turn(S.Ellipse(64, 58, 19, 42).Intersect(S.Box(64, 55, 30, 37)));
        var nose = Turn(S.Ellipse(64, 58, 19, 42).Intersect(S.Box(64, 26, 30, 12)));
        var finL = Turn(S.Polygon(46, 66, 30, 92, 48, 88));
        var finR = Turn(S.Polygon(82, 66, 98, 92, 80, 88));
        var nozzle = Turn(S.Box(64, 92, 11, 5, 2));
        var window = Turn(S.Circle(64, 52, 9));
        // The flame core and the window are left out because they lie inside the flame and the
        // body and cannot change the silhouette.
        var all = body.Union(nose).Union(finL).Union(finR).Union(nozzle).Union(flame);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        c.Fill(flame, C.Vertical(0xFFE45C, 0xFF5A1F, 70, 126));
        c.Fill(core, 0xFFF7C2, 0.9f, 3);
        c.Fill(finL, C.Vertical(0xFF5A5A, 0xC62828, 60, 100));
        c.Fill(finR, C.Vertical(0xFF5A5A, 0xC62828, 60, 100));
        c.Fill(nozzle, 0x55606E);
        c.Fill(body, C.Vertical(0xFFFFFF, 0xC9D2DE, 20, 100));
        c.Fill(nose, C.Vertical(0xFF6B6B, 0xD32F2F, 10, 40));
        c.Fill(window.Offset(3), Ink);
        c.Fill(window, C.Radial(0xB3F0FF, 0x1E88E5, 60, 46, 14));
        c.Fill(Turn(S.Circle(61, 49, 3)), 0xFFFFFF, 0.8f);
        c.Gloss(body, 0.3f);
    }

    private static void DrawBonus(C c)
    {
        // The facets below repeat these corner points, with the widest line at y 44 and the tip at
        // (64, 108). Moving a corner here means moving it in the facets too, or they will stick
        // out of the gem or leave gaps.
        var gem = S.Polygon(34, 44, 50, 24, 78, 24, 94, 44, 64, 108);
        c.Shadow(gem);
        c.Fill(gem.Offset(3.5f), Ink);
        // A base coat under the facets, so a hairline between two neighbouring polygons shows
        // purple and not the dark outline.
        c.Fill(gem, 0x7B3FE4);
        c.Fill(S.Polygon(34, 44, 94, 44, 64, 108), C.Vertical(0xA56BFF, 0x5A1FC2, 44, 108));
        c.Fill(S.Polygon(34, 44, 52, 44, 64, 108), 0xC39BFF);
        c.Fill(S.Polygon(76, 44, 94, 44, 64, 108), 0x4C17A8);
        c.Fill(S.Polygon(50, 24, 78, 24, 70, 44, 58, 44), 0xE2CCFF);
        c.Fill(S.Polygon(34, 44, 50, 24, 58, 44), 0xB98CFF);
        c.Fill(S.Polygon(78, 24, 94, 44, 70, 44), 0x8A52F0);
        c.Fill(gem.Onion(0.6f), 0x3A1780, 0.5f);
        Sparkle(c, 92, 22, 11);
        Sparkle(c, 30, 84, 7);
    }

    /// <summary>
    /// The shared disc of the music, sound and ghost buttons, blue when on and grey when off. It
    /// covers a circle of radius 54, so it must be called before the symbol is drawn.
    /// </summary>
    private static void RoundButtonBase(C c, bool on)
    {
        var disc = S.Circle(64, 64, 54);
        c.Shadow(disc);
        c.Outlined(disc, on ? C.Vertical(0x6FD6FF, 0x1E78D8, 12, 118) : C.Vertical(0xC3CAD4, 0x6F7886, 12, 118));
        // The u suffix is needed: a conditional over two plain int literals has type int, which
        // does not convert implicitly to uint, although a single literal would.
        c.Fill(S.Circle(64, 64, 54).Onion(1.5f).Translate(0, 0), on ? 0x0F4C91u : 0x4A5260u, 0.5f);
        c.Gloss(disc, 0.4f);
    }

    /// <summary>
    /// The diagonal "off" bar. Its white copy, 4 units larger, goes first and separates the red bar
    /// from the symbol beneath, so the call belongs after the symbol.
    /// </summary>
    private static void Slash(C c)
    {
        var bar = S.Capsule(30, 30, 98, 98, 6);
        c.Fill(bar.Offset(4), 0xFFFFFF);
        c.Fill(bar, C.Vertical(0xFF5A5A, 0xC62828, 30, 98));
    }

    private static void DrawMusic(C c, bool on)
    {
        RoundButtonBase(c, on);
        // The head is tilted while it still sits at the origin and only then moved. Swapping the
        // two steps would swing it round (0, 0) and away from its stem.
        var headA = S.Ellipse(0, 0, 11, 8).Rotate(-25, 0, 0).Translate(47, 86);
        var headB = S.Ellipse(0, 0, 11, 8).Rotate(-25, 0, 0).Translate(83, 78);
        // The stem spans x 53 to 59 and y 36 to 86: it starts at the left end of the beam and
        // stops at the height of the head's centre. The second stem does the same 8 units higher,
        // from 28 to 78.
        var stemA = S.Box(56, 61, 3, 25);
        var stemB = S.Box(92, 53, 3, 25);
        var beam = S.Polygon(53, 36, 95, 26, 95, 38, 53, 48);
        var note = headA.Union(headB).Union(stemA).Union(stemB).Union(beam);
        c.Fill(note.Translate(0, 3), 0x000000, 0.25f, 3);
        c.Fill(note, on ? 0xFFFFFFu : 0xEEF1F5u);
        if (!on)
            Slash(c);
    }

    /// <summary>
    /// The off state differs from the other round buttons: a small red cross takes the place of the
    /// sound waves, and Slash is not used.
    /// </summary>
    private static void DrawSound(C c, bool on)
    {
        RoundButtonBase(c, on);
        var speaker = S.Box(40, 64, 9, 12, 2).Union(S.Polygon(42, 52, 64, 34, 64, 94, 42, 76));
        c.Fill(speaker.Translate(0, 3), 0x000000, 0.25f, 3);
        c.Fill(speaker, on ? 0xFFFFFFu : 0xEEF1F5u);
        if (on)
        {
            var right = S.Box(100, 64, 30, 40);
            for (var i = 0; i < 2; i++)
            {
                // Gives radii 16 and 29. Each ring is then cut by the wedge that opens to the
                // right from (66, 64), which leaves an arc in front of the speaker.
                var r = 16 + (i * 13);
                var wave = S.Circle(66, 64, r).Onion(3.5f).Intersect(right).Intersect(S.Polygon(66, 64, 120, 20, 120, 108));
                c.Fill(wave.Translate(0, 3), 0x000000, 0.25f, 3);
                c.Fill(wave, 0xFFFFFF);
            }
        }
        else
        {
            var x = S.Capsule(76, 52, 98, 76, 5).Union(S.Capsule(98, 52, 76, 76, 5));
            c.Fill(x.Offset(3), 0xFFFFFF);
            c.Fill(x, 0xE53935);
        }
    }

    /// <summary>A little sheet ghost: round head, wavy hem, two eyes.</summary>
    private static void DrawGhost(C c, bool on)
    {
        RoundButtonBase(c, on);
        // The head circle and a box reaching down to y 92 share the same half width of 24, so the
        // sides run on without a step.
        var body = S.Circle(64, 52, 24).Union(S.Box(64, 72, 24, 20));
        for (var i = 0; i < 3; i++)
            body = body.Subtract(S.Circle(48 + (i * 16), 96, 8));
        // The bites just taken out are centred at x 48, 64 and 80 on y 96 with radius 8. They
        // reach up to y 88, 4 units into the hem, and body has to hold the cut shape before its
        // shadow and fill are drawn.
        c.Fill(body.Translate(0, 3), 0x000000, 0.25f, 3);
        c.Fill(body, on ? 0xFFFFFFu : 0xEEF1F5u);
        var eyes = S.Ellipse(55, 52, 4.5f, 6.5f).Union(S.Ellipse(73, 52, 4.5f, 6.5f));
        c.Fill(eyes, on ? 0x1D3B66u : 0x6F7886u);
        if (!on)
            Slash(c);
    }

    private static void DrawLock(C c)
    {
        // The intersection keeps the ring only above y 74. The body starts at y 52 and is painted
        // later, so it hides the cut ends of the shackle.
        var shackle = S.Box(64, 52, 23, 30, 23).Onion(6).Intersect(S.Box(64, 40, 40, 34));
        var body = S.Box(64, 82, 38, 30, 9);
        c.Shadow(shackle.Union(body));
        c.Outlined(shackle, C.Vertical(0xE8EDF2, 0x8E99A6, 14, 70));
        c.Outlined(body, C.Vertical(0xFFD766, 0xE08E12, 52, 112));
        // The ring follows the body's edge, but the box keeps only y 52 to 64, so the highlight
        // stays near the top edge.
        c.Fill(S.Box(64, 82, 38, 30, 9).Onion(1.2f).Translate(0, 0).Intersect(S.Box(64, 58, 40, 6)), 0xFFF1B8, 0.7f);
        var hole = S.Circle(64, 76, 8).Union(S.Polygon(59, 78, 69, 78, 72, 98, 56, 98));
        c.Fill(hole, 0x4A2C05);
        c.Gloss(body, 0.35f);
    }

    private static void DrawGiftBox(C c)
    {
        var box = S.Box(64, 86, 38, 28, 4);
        var lid = S.Box(64, 54, 44, 11, 4);
        var loopL = S.Ellipse(0, 0, 17, 10).Rotate(-28, 0, 0).Translate(48, 33);
        var loopR = S.Ellipse(0, 0, 17, 10).Rotate(28, 0, 0).Translate(80, 33);
        var knot = S.Circle(64, 40, 8);
        // The knot is missing here on purpose of layering: it lies over the lid and loops and gets
        // its own ink rim further down, which this silhouette, painted first, could not show.
        var all = box.Union(lid).Union(loopL).Union(loopR);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        c.Fill(loopL, C.Vertical(0xFFE066, 0xF2A91E, 20, 46));
        c.Fill(loopR, C.Vertical(0xFFE066, 0xF2A91E, 20, 46));
        c.Fill(S.Ellipse(0, 0, 8, 4).Rotate(-28, 0, 0).Translate(49, 33), 0xC77D0E);
        c.Fill(S.Ellipse(0, 0, 8, 4).Rotate(28, 0, 0).Translate(79, 33), 0xC77D0E);
        c.Fill(box, C.Vertical(0xFF6B6B, 0xC62828, 58, 114));
        // The strip covers y 63 to 69. The lid is painted next and ends at y 65, which leaves 4
        // units of shade below it on the box.
        c.Fill(S.Box(64, 66, 38, 3), 0x8E1B1B, 0.5f);
        c.Fill(lid, C.Vertical(0xFF8A80, 0xE53935, 43, 65));
        var ribbon = S.Box(64, 84, 8, 30).Union(S.Box(64, 54, 8, 11));
        c.Fill(ribbon, C.Vertical(0xFFE98A, 0xF0A21A, 43, 114));
        c.Fill(knot.Offset(3), Ink);
        c.Fill(knot, C.Radial(0xFFF3B0, 0xF2A91E, 62, 37, 10));
        c.Gloss(lid, 0.35f);
    }

    /// <summary>
    /// Both states use the same outline, so a filled and an empty star line up exactly; only the
    /// colours change.
    /// </summary>
    private static void DrawStar(C c, bool filled)
    {
        var s = S.Star(64, 68, 54, 24, 5, 5);
        c.Shadow(s);
        c.Outlined(s, filled ? C.Vertical(0xFFF08A, 0xF5A00F, 18, 118) : C.Vertical(0xD6DBE3, 0x8A94A3, 18, 118));
        c.Fill(S.Star(64, 70, 30, 13, 5, 3), filled ? 0xFFF7CCu : 0xE9EDF2u, 0.55f, 4);
        c.Gloss(s, 0.35f);
    }

    private static void DrawCheck(C c)
    {
        var disc = S.Circle(64, 64, 52);
        c.Shadow(disc);
        c.Outlined(disc, C.Vertical(0x8BE36B, 0x2E9E3A, 12, 116));
        // Two capsules share the end point (56, 86), so their round ends form the bend of the tick
        // without a notch.
        var tick = S.Capsule(36, 66, 56, 86, 8).Union(S.Capsule(56, 86, 94, 44, 8));
        c.Fill(tick.Translate(0, 3), 0x000000, 0.25f, 3);
        c.Fill(tick, 0xFFFFFF);
        c.Gloss(disc, 0.35f);
    }

    private static void DrawClose(C c)
    {
        var disc = S.Circle(64, 64, 50);
        c.Shadow(disc);
        c.Outlined(disc, C.Vertical(0xFF7A6E, 0xD32F2F, 14, 114));
        var x = S.Capsule(44, 44, 84, 84, 8).Union(S.Capsule(84, 44, 44, 84, 8));
        c.Fill(x.Translate(0, 3), 0x000000, 0.25f, 3);
        c.Fill(x, 0xFFFFFF);
        c.Gloss(disc, 0.35f);
    }

    private static void DrawBack(C c)
    {
        var disc = S.Circle(64, 64, 50);
        c.Shadow(disc);
        c.Outlined(disc, C.Vertical(0xFFC857, 0xF28A1E, 14, 114));
        var arrow = S.Polygon(30, 64, 62, 36, 62, 52, 96, 52, 96, 76, 62, 76, 62, 92).Offset(2);
        c.Fill(arrow.Translate(0, 3), 0x000000, 0.25f, 3);
        c.Fill(arrow, 0xFFFFFF);
        c.Gloss(disc, 0.35f);
    }

    /// <summary>
    /// Layers of shrinking half size, 58 by 56, 52 by 50 and 50 by 46, leave a frame with a white
    /// line inside it around the face.
    /// </summary>
    private static void DrawPanel(C c)
    {
        var p = S.Box(64, 62, 58, 56, 24);
        c.Shadow(p, 4, 5, 0.3f);
        c.Outlined(p, C.Vertical(0xFFFFFF, 0xE3E9F2, 6, 118), 4);
        c.Fill(S.Box(64, 62, 52, 50, 19).Onion(1), 0xFFFFFF, 0.9f);
        c.Fill(S.Box(64, 66, 50, 46, 18), C.Vertical(0xF4F7FB, 0xDCE4EE, 20, 112));
    }

    /// <summary>
    /// The caller supplies the colours: light to mid runs down the face, and dark fills the bevel
    /// below. The face spans x 8 to 184 and y 6 to 66, and the bevel is the same shape 6 units
    /// lower.
    /// </summary>
    private static void DrawButton(C c, uint light, uint mid, uint dark)
    {
        var face = S.Box(96, 36, 88, 30, 26);
        var bevel = face.Translate(0, 6);
        c.Shadow(bevel, 3, 4, 0.3f);
        c.Fill(bevel.Offset(3.5f), Ink);
        c.Fill(bevel, dark);
        // Only the part of the rim above y 46 is inked. Without the cut, a dark line would also
        // run between the lower edge of the face and the bevel.
        c.Fill(face.Offset(3.5f).Intersect(S.Box(96, 20, 96, 26)), Ink);
        c.Fill(face, C.Vertical(light, mid, 6, 66));
        c.Gloss(face, 0.45f);
    }

    private static void DrawBarBackground(C c)
    {
        var bar = S.Box(128, 20, 124, 16, 16);
        c.Fill(bar.Offset(2), Ink);
        c.Fill(bar, C.Vertical(0x1B1A26, 0x3B3A4F, 4, 36));
        c.Fill(S.Box(128, 33, 116, 1.5f, 1.5f), 0xFFFFFF, 0.15f);
    }

    private static void DrawBarFill(C c)
    {
        // The half size is 2 units smaller each way than the 124 by 16 of the background, so the
        // background shows as a border when both are drawn at the same place.
        var bar = S.Box(128, 20, 122, 14, 14);
        c.Fill(bar, C.Vertical(0xFFE36A, 0xF5901C, 6, 34));
        // Stripes start at x -44 and end at 286, beyond the bar's 6 to 250, because each one leans
        // 20 units to the right on its way up. The intersection with the bar trims the overhang.
        for (var i = -2; i < 14; i++)
        {
            var x = i * 22f;
            c.Fill(S.Polygon(x, 40, x + 10, 40, x + 30, 0, x + 20, 0).Intersect(bar), 0xFFFFFF, 0.18f);
        }
        c.Fill(S.Box(128, 12, 112, 3, 3), 0xFFFFFF, 0.5f, 2);
    }

    private static void DrawTrash(C c)
    {
        var body = S.Polygon(36, 46, 92, 46, 86, 112, 42, 112).Offset(2);
        var lid = S.Box(64, 38, 34, 7, 4);
        // The ring is kept only down to y 31, where the lid begins, so it reads as an arch
        // standing on the lid.
        var handle = S.Box(64, 27, 11, 7, 5).Onion(3).Intersect(S.Box(64, 24, 20, 7));
        var all = body.Union(lid).Union(handle);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        c.Fill(handle, 0x4E5B65);
        c.Fill(body, C.Vertical(0x7FCB6A, 0x2E7D32, 46, 112));
        for (var i = 0; i < 4; i++)
        {
            var x = 47 + (i * 11.5f);
            c.Fill(S.Capsule(x, 56, x + ((x - 64) * 0.08f), 102, 2.2f), 0x1F5E24, 0.55f);
        }
        c.Fill(lid, C.Vertical(0x9BE07F, 0x3E8E41, 31, 45));
        c.Gloss(body, 0.25f);
    }

    private static void DrawTrafficCone(C c)
    {
        var cone = S.Polygon(56, 18, 72, 18, 92, 98, 36, 98).Offset(2);
        var foot = S.Box(64, 104, 44, 8, 4);
        var all = cone.Union(foot);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        c.Fill(foot, C.Vertical(0xFF8A3D, 0xC4480C, 96, 112));
        c.Fill(cone, C.Vertical(0xFFA04D, 0xF0600F, 18, 98));
        // Cutting the band out of the cone makes its ends follow the sloping sides, so it needs no
        // corner points of its own.
        c.Fill(cone.Intersect(S.Box(64, 46, 40, 7)), 0xF7F7F7);
        c.Fill(cone.Intersect(S.Box(64, 74, 40, 8)), 0xF7F7F7);
        c.Fill(cone.Intersect(S.Box(52, 60, 6, 40)), 0xFFFFFF, 0.25f);
    }

    private static void DrawTyre(C c)
    {
        var tyre = S.Circle(64, 64, 50);
        c.Shadow(tyre);
        c.Fill(tyre.Offset(3.5f), Ink);
        c.Fill(tyre, C.Radial(0x4A4A52, 0x1E1E24, 64, 64, 52));
        for (var i = 0; i < 16; i++)
        {
            // Each block is made at the top of the tyre and turned about the centre. 16 steps of
            // 22.5 degrees make a full circle of 360, so the count and the angle must change
            // together.
            var tread = S.Box(64, 17, 4, 6, 1.5f).Rotate(i * 22.5f, 64, 64);
            c.Fill(tread, 0x121216);
        }
        c.Fill(S.Circle(64, 64, 40).Onion(1.5f), 0x5A5A66, 0.7f);
        c.Fill(S.Circle(64, 64, 27).Offset(2.5f), 0x121216);
        c.Fill(S.Circle(64, 64, 27), C.Radial(0xF2F4F7, 0x9AA3AE, 56, 54, 32));
        for (var i = 0; i < 5; i++)
        {
            // Taking off a quarter turn puts the first bolt straight above the centre: for i = 0
            // it lies at (64, 49). The other four follow at steps of a fifth of a circle.
            var a = (i * MathF.Tau / 5) - (MathF.PI / 2);
            c.Fill(S.Circle(64 + (MathF.Cos(a) * 15), 64 + (MathF.Sin(a) * 15), 3.5f), 0x5C6570);
        }
        c.Fill(S.Circle(64, 64, 7), C.Radial(0xFFFFFF, 0x7A8491, 62, 62, 8));
        c.Gloss(tyre, 0.15f);
    }

    private static void DrawRoadBlocker(C c)
    {
        var board = S.Box(64, 52, 52, 16, 4);
        var legL = S.Polygon(30, 60, 38, 60, 30, 112, 20, 112);
        var legR = S.Polygon(90, 60, 98, 60, 108, 112, 98, 112);
        var lamp = S.Circle(64, 26, 9).Union(S.Box(64, 33, 5, 4));
        var all = board.Union(legL).Union(legR).Union(lamp);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        c.Fill(legL, C.Vertical(0xB0B8C2, 0x6E7885, 60, 112));
        c.Fill(legR, C.Vertical(0xB0B8C2, 0x6E7885, 60, 112));
        c.Fill(S.Box(64, 33, 5, 4), 0x4A4F58);
        c.Fill(S.Circle(64, 26, 9), C.Radial(0xFFF3A0, 0xFF9800, 61, 23, 10));
        c.Fill(board, 0xF5F5F5);
        // Stripes are 10 wide and 20 apart, so red and white share the board equally. The range
        // begins well left of the board's edge at x 12 because each stripe leans 20 units over its
        // height.
        for (var i = -3; i < 8; i++)
        {
            var x = 12 + (i * 20f);
            c.Fill(S.Polygon(x, 68, x + 10, 68, x + 30, 36, x + 20, 36).Intersect(board), 0xE53935);
        }
        c.Gloss(board, 0.3f);
        // Drawn last so the glow tints the lamp and also the top of the board, which it overlaps
        // from y 36 to 42.
        c.Fill(S.Circle(64, 26, 16), 0xFFE082, 0.25f, 8);
    }

    private static void DrawCardboardBox(C c)
    {
        // The three faces meet at (72, 62) and share their edge points with each other. The dark
        // seams below also start at that corner, so a change to it has to be made in all of them.
        var front = S.Polygon(22, 52, 72, 62, 72, 114, 22, 102);
        var side = S.Polygon(72, 62, 106, 48, 106, 98, 72, 114);
        var top = S.Polygon(22, 52, 58, 38, 106, 48, 72, 62);
        var all = front.Union(side).Union(top);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        c.Fill(front, C.Vertical(0xD9A066, 0xB57A40, 52, 114));
        c.Fill(side, C.Vertical(0xB9824C, 0x946033, 48, 114));
        c.Fill(top, 0xE8B980);
        c.Fill(S.Polygon(37, 46, 46, 42, 91, 53, 83, 57), 0xC9A46E);
        c.Fill(S.Polygon(43, 56, 52, 58, 52, 76, 43, 74), 0xC9A46E);
        c.Fill(S.Capsule(72, 62, 72, 114, 0.8f), 0x7A4E26, 0.6f);
        c.Fill(S.Capsule(72, 62, 106, 48, 0.8f), 0x7A4E26, 0.5f);
        c.Fill(S.Capsule(72, 62, 22, 52, 0.8f), 0x7A4E26, 0.5f);
        // A "this way up" mark.
        c.Fill(S.Polygon(30, 90, 36, 80, 42, 90), 0x5A3A1C, 0.7f);
        c.Fill(S.Box(36, 95, 2, 6), 0x5A3A1C, 0.7f);
    }

    private static void DrawHydrant(C c)
    {
        var body = S.Box(64, 72, 20, 32, 4);
        // The dome is cut flat at y 46. The collar spans y 37 to 47 and is painted after the dome
        // and body, so it hides the cut.
        var dome = S.Ellipse(64, 40, 24, 16).Intersect(S.Box(64, 34, 30, 12));
        var nub = S.Box(64, 20, 6, 5, 2);
        var collar = S.Box(64, 42, 26, 5, 2);
        var nozzleL = S.Box(38, 68, 8, 8, 2);
        var nozzleR = S.Box(90, 68, 8, 8, 2);
        var baseRing = S.Box(64, 106, 28, 6, 2);
        var all = body.Union(dome).Union(nub).Union(collar).Union(nozzleL).Union(nozzleR).Union(baseRing);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        var red = C.Vertical(0xFF6B5E, 0xC62828, 20, 112);
        c.Fill(nub, 0xB71C1C);
        c.Fill(dome, red);
        c.Fill(body, C.Vertical(0xFF5A4D, 0xC62828, 40, 106));
        c.Fill(nozzleL, C.Vertical(0xE0E4EA, 0x8E98A4, 60, 76));
        c.Fill(nozzleR, C.Vertical(0xE0E4EA, 0x8E98A4, 60, 76));
        c.Fill(S.Circle(64, 68, 7), C.Vertical(0xE0E4EA, 0x8E98A4, 60, 76));
        c.Fill(S.Circle(64, 68, 2.5f), 0x4A5260);
        c.Fill(collar, 0xB71C1C);
        c.Fill(baseRing, 0xB71C1C);
        c.Fill(S.Box(54, 74, 3, 26, 2), 0xFFFFFF, 0.3f);
        c.Gloss(dome, 0.4f);
    }

    private static void DrawDrum(C c)
    {
        var body = S.Box(64, 68, 34, 44, 8);
        c.Shadow(body);
        c.Fill(body.Offset(3.5f), Ink);
        c.Fill(body, (x, _) =>
        {
            // Turns x 30 to 98, the width of the body, into 0 to 1; the clamp keeps a sample
            // outside the body on the shade of the nearer edge.
            var t = Math.Clamp((x - 30) / 68f, 0, 1);
            // Lights the cylinder from the left. The shade is about 0.82 at the left edge, peaks
            // at 1.15 near x 58 and falls to 0.55 on the right. Blue peaks at 0.85 * 1.15 = 0.98,
            // so no channel passes 1.
            var shade = 0.55f + (0.6f * MathF.Sin(MathF.PI * (0.15f + (0.85f * t))));
            return new Vector4(0.12f * shade, 0.45f * shade, 0.85f * shade, 1);
        });
        foreach (var y in new[] { 48f, 88f })
            c.Fill(S.Box(64, y, 34, 3.5f), 0x0D2F66, 0.75f);
        c.Fill(S.Ellipse(64, 26, 33, 7).Onion(2), 0x0D2F66, 0.8f);
        c.Fill(S.Ellipse(64, 26, 31, 5), 0x5F9BEA);
        c.Fill(S.Circle(78, 25, 3), 0x0D2F66);
        c.Fill(S.Box(46, 68, 4, 38, 3), 0xFFFFFF, 0.25f);
        // A hazard diamond label.
        var label = S.Box(64, 68, 9, 9, 1).Rotate(45, 64, 68);
        // The label is turned about its own centre, (64, 68); its half side of 9 becomes a diamond
        // reaching about 12.7 units from there.
        c.Fill(label.Offset(1.5f), Ink);
        c.Fill(label, 0xFFCA28);
    }

    private static void DrawChairA(C c)
    {
        var back = S.Box(64, 36, 30, 22, 6);
        var seat = S.Polygon(28, 70, 100, 70, 108, 82, 20, 82);
        var legs = S.Box(30, 98, 5, 18).Union(S.Box(98, 98, 5, 18)).Union(S.Box(44, 92, 4, 12)).Union(S.Box(84, 92, 4, 12));
        var posts = S.Box(38, 58, 5, 14).Union(S.Box(90, 58, 5, 14));
        var all = back.Union(seat).Union(legs).Union(posts);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        var wood = C.Vertical(0xD79A5B, 0x99602C, 14, 116);
        // Legs and posts come before the seat, which spans y 70 to 82 and covers the leg tops at y
        // 80 and the post ends at y 72.
        c.Fill(legs, C.Vertical(0xB5773F, 0x7A4A20, 80, 116));
        c.Fill(posts, wood);
        c.Fill(back, wood);
        for (var i = 0; i < 3; i++)
            c.Fill(S.Box(50 + (i * 14), 38, 3.5f, 14, 2), 0x6E4420, 0.8f);
        c.Fill(seat, C.Vertical(0xE8B27A, 0xB5773F, 70, 82));
        // The grain is translucent and is laid over the finished back, slots included, with the
        // gloss on top of it.
        WoodGrain(c, back, 3);
        c.Gloss(back, 0.25f);
    }

    private static void DrawChairB(C c)
    {
        var back = S.Box(64, 38, 30, 24, 12);
        var seat = S.Ellipse(64, 76, 40, 10);
        // The arms end at y 74 within the seat's height, and the seat is painted after them, so
        // their lower ends are hidden.
        var arms = S.Capsule(26, 60, 30, 74, 4).Union(S.Capsule(102, 60, 98, 74, 4));
        var legs = S.Capsule(34, 80, 24, 114, 4).Union(S.Capsule(94, 80, 104, 114, 4))
            .Union(S.Capsule(48, 84, 44, 110, 3.5f)).Union(S.Capsule(80, 84, 84, 110, 3.5f));
        var posts = S.Box(40, 62, 5, 12, 2).Union(S.Box(88, 62, 5, 12, 2));
        var all = back.Union(seat).Union(legs).Union(posts).Union(arms);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        var plastic = C.Vertical(0xFF7A6E, 0xC62828, 14, 116);
        c.Fill(legs, C.Vertical(0xE0483D, 0x8E1B1B, 80, 116));
        c.Fill(posts, plastic);
        c.Fill(arms, plastic);
        c.Fill(back, plastic);
        for (var i = 0; i < 3; i++)
            c.Fill(S.Box(64, 30 + (i * 9), 20, 2.4f, 2.4f), 0x6B1010);
        c.Fill(seat, C.Vertical(0xFF9A8E, 0xD83A30, 66, 88));
        c.Gloss(back, 0.35f);
        c.Fill(S.Ellipse(56, 73, 20, 3.5f), 0xFFFFFF, 0.35f, 3);
    }

    private static void DrawBarrel(C c)
    {
        // The ellipse gives the bulging sides, and the box cuts it to y 20 to 112 and x 24 to 104
        // for a flat top and bottom.
        var body = S.Ellipse(64, 66, 46, 58).Intersect(S.Box(64, 66, 40, 46));
        c.Shadow(body);
        c.Fill(body.Offset(3.5f), Ink);
        c.Fill(body, (x, y) =>
        {
            var t = Math.Clamp((x - 24) / 80f, 0, 1);
            var shade = 0.6f + (0.5f * MathF.Sin(MathF.PI * (0.1f + (0.9f * t))));
            // The cast makes the first argument the same across 11 units of x, so each plank gets
            // a single tone.
            var plank = ContentNoise.Hash01((int)((x - 24) / 11), 0, 7) * 0.12f;
            // Fine bands along y; the inner sine shifts them from one x to the next, so they do
            // not run as straight lines.
            var grain = 0.06f * MathF.Sin((y * 0.35f) + (MathF.Sin(x * 0.5f) * 2));
            var k = shade * (0.92f + plank + grain);
            return new Vector4(0.74f * k, 0.47f * k, 0.24f * k, 1);
        });
        for (var i = 1; i < 7; i++)
        {
            var x = 24 + (i * 11.4f);
            // The seam bends outwards with the barrel. For i = 1, x is 35.4 and bow is -2.86, so
            // the seam starts at 38.3, reaches 35.4 at mid height and returns to 38.3. Near the
            // centre it is almost straight.
            var bow = (x - 64) * 0.1f;
            c.Fill(S.Capsule(x - bow, 24, x, 66, 0.9f).Union(S.Capsule(x, 66, x - bow, 108, 0.9f)).Intersect(body), 0x4A2A10, 0.6f);
        }
        foreach (var y in new[] { 36f, 96f })
        {
            var hoop = body.Intersect(S.Box(64, y, 50, 4.5f));
            c.Fill(hoop, C.Vertical(0x9AA3AE, 0x4E5661, y - 5, y + 5));
        }
        c.Fill(S.Ellipse(64, 22, 34, 5), 0x5A3516, 0.8f);
        c.Gloss(body, 0.2f);
    }

    private static void DrawBall(C c)
    {
        var ball = S.Circle(64, 64, 50);
        c.Shadow(ball);
        c.Fill(ball.Offset(3.5f), Ink);
        var colors = new[] { ContentCanvas.Rgba(0xF44336), ContentCanvas.Rgba(0xFFFFFF), ContentCanvas.Rgba(0xFFD600), ContentCanvas.Rgba(0xFFFFFF), ContentCanvas.Rgba(0x2979FF), ContentCanvas.Rgba(0xFFFFFF) };
        c.Fill(ball, (x, y) =>
        {
            var dx = x - 58;
            var dy = y - 46;
            // The angle round (58, 46), shifted from -π..π to 0..2π so that the index below is not
            // negative. The added 0.012 radians per unit of distance curves the edges of the
            // panels.
            var a = MathF.Atan2(dy, dx) + MathF.PI + (MathF.Sqrt((dx * dx) + (dy * dy)) * 0.012f);
            // The remainder is needed because the twist can push the angle past a full turn: 6.2 +
            // 0.6 gives 6.8, which is sector 6 and wraps to 0. Without it the index would run off
            // the six colours.
            var seg = (int)(a / (MathF.Tau / 6)) % 6;
            var r = MathF.Sqrt(((x - 64) * (x - 64)) + ((y - 64) * (y - 64))) / 50;
            // Darkens with the square of the distance from the ball's centre, not the panels'
            // centre: 1 in the middle and 0.65 at the rim.
            var shade = 1 - (0.35f * r * r);
            var col = colors[seg];
            return new Vector4(col.X * shade, col.Y * shade, col.Z * shade, 1);
        });
        // Covers the point where the six panels meet, so its centre has to match the one used for
        // the angle.
        c.Fill(S.Circle(58, 46, 8), 0xFFFFFF);
        c.Fill(S.Circle(58, 46, 8).Onion(0.8f), 0xB0BEC5);
        c.Gloss(ball, 0.45f);
    }

    private static void DrawDistance(C c)
    {
        var pole = S.Box(34, 68, 4, 48, 2);
        var flag = S.Polygon(38, 22, 104, 26, 100, 66, 38, 62);
        var ground = S.Ellipse(38, 114, 20, 5);
        var all = pole.Union(flag).Union(ground);
        c.Shadow(all);
        c.Fill(all.Offset(3.5f), Ink);
        c.Fill(ground, 0x6D7885);
        c.Fill(pole, C.Vertical(0xF2F4F7, 0x9AA3AE, 20, 116));
        c.Fill(flag, (x, y) =>
        {
            var u = (x - 38) / 66;
            var wave = MathF.Sin(u * MathF.PI * 1.6f) * 3;
            var cx = (int)MathF.Floor(u * 6);
            // Rows are 8 units high; u * 4 follows the flag's top edge, which drops from y 22 to
            // 26, and wave makes the rows ripple. The value can go below zero, where Floor gives
            // -1. A plain cast would give 0 and make the first row too tall.
            var cy = (int)MathF.Floor((y - 22 - (u * 4) + wave) / 8);
            var dark = ((cx + cy) & 1) == 0;
            var shade = 0.85f + (0.15f * MathF.Cos(u * MathF.PI * 1.6f));
            var v = (dark ? 0.12f : 0.97f) * shade;
            return new Vector4(v, v, v + 0.02f, 1);
        });
        c.Fill(S.Circle(34, 19, 6), C.Radial(0xFFF3A0, 0xF5A00F, 32, 17, 7));
        var arrow = S.Capsule(54, 90, 104, 90, 3.5f).Union(S.Polygon(112, 90, 98, 80, 98, 100));
        c.Fill(arrow.Offset(3), Ink);
        c.Fill(arrow, 0xFFD54F);
    }

    private static void DrawJump(C c)
    {
        var ramp = S.Polygon(14, 108, 70, 108, 70, 72).Offset(2);
        c.Shadow(ramp);
        c.Fill(ramp.Offset(3.5f), Ink);
        c.Fill(ramp, (x, y) =>
        {
            // Lines of equal x + y are diagonals, so the 9-unit bands run slanting across the
            // ramp.
            var stripe = ((int)MathF.Floor((x + y) / 9) & 1) == 0;
            var shade = 0.8f + (0.2f * ((y - 72) / 36));
            return stripe ? new Vector4(1f * shade, 0.78f * shade, 0.1f * shade, 1) : new Vector4(0.15f, 0.14f, 0.18f, 1);
        });
        // The flight path for t from 0 to 1. It leaves the ramp's lip at (70, 72), peaks near (90,
        // 43) at t = 0.425 and comes down at (118, 96).
        static (float X, float Y) Path(float t) => (70 + (48 * t), 72 - (160 * t * (1 - t)) + (24 * t));
        for (var i = 0; i < 7; i++)
        {
            // The dots run from t = 0.08 to 0.80, which leaves room for the arrow head at 0.99.
            var (x, y) = Path(0.08f + (i * 0.12f));
            var dash = S.Circle(x, y, 3.6f);
            c.Fill(dash.Offset(2), Ink);
            c.Fill(dash, 0xFFFFFF);
        }
        var (hx, hy) = Path(0.99f);
        var dirX = 48f;
        // The derivative of Path's y at t = 0.99, 180.8 here, as 48 is that of its x. Both are
        // written out by hand, so a change to Path needs the same change here or the arrow head
        // will point off the curve.
        var dirY = (-160 * (1 - (2 * 0.99f))) + 24;
        var len = MathF.Sqrt((dirX * dirX) + (dirY * dirY));
        dirX /= len;
        dirY /= len;
        // With the direction scaled to length 1, the tip lies 8 units ahead of the point and the
        // two back corners 8 behind and 9 to either side, along (-dirY, dirX).
        var head = S.Polygon(hx + (dirX * 8), hy + (dirY * 8), hx - (dirX * 8) - (dirY * 9), hy - (dirY * 8) + (dirX * 9), hx - (dirX * 8) + (dirY * 9), hy - (dirY * 8) - (dirX * 9));
        c.Fill(head.Offset(3), Ink);
        c.Fill(head, 0xFFFFFF);
        Sparkle(c, 60, 26, 10);
    }

    /// <summary>
    /// Lays dark, thin lines over area without hiding the paint below, so it must be called after
    /// that paint. The seed varies the noise that bends the lines.
    /// </summary>
    private static void WoodGrain(C c, S area, int seed)
    {
        c.Fill(area, (x, y) =>
        {
            var n = ContentNoise.Fbm(x / 128f, y / 512f, 4, 3, seed);
            // The value is 0 where the sine crosses zero, about every 3.5 units of y. Alpha is
            // 0.18 there and fades to 0 between the lines.
            var line = MathF.Abs(MathF.Sin(((y + (n * 14)) * 0.9f) + (x * 0.02f)));
            return new Vector4(0.3f, 0.16f, 0.05f, 0.18f * (1 - line));
        });
    }

    private static void Sparkle(C c, float x, float y, float r)
    {
        // Eight points alternate between tips at distance r and waists a quarter of r along both
        // axes. For r = 10 the top tip is 10 above the centre and the next waist is 2.5 right and
        // 2.5 up, which gives four narrow rays.
        var s = S.Polygon(x, y - r, x + (r * 0.25f), y - (r * 0.25f), x + r, y, x + (r * 0.25f), y + (r * 0.25f), x, y + r, x - (r * 0.25f), y + (r * 0.25f), x - r, y, x - (r * 0.25f), y - (r * 0.25f));
        c.Fill(S.Circle(x, y, r * 0.9f), 0xFFFFFF, 0.25f, r * 0.8f);
        c.Fill(s, 0xFFFFFF);
    }
}
