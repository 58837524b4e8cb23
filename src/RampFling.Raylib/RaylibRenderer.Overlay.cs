/*
 * Draws particles, world-space text and the UI as quads through rlgl's batch. Queued vertices are
 * drawn with whatever state holds when the batch is flushed, so each pass flushes, changes depth,
 * culling or blending, draws, flushes again and restores the state. Layout for the UI can be built
 * early by PrepareUi; DrawUI builds it if that has not happened. While recording is set, the same
 * quads and UI steps are also stored there, so a change to what is drawn needs the matching change
 * to what is recorded.
 */
using System.Numerics;
using RampFling.Engine;
using RampFling.Engine.Rendering;
using RampFling.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = RampFling.Engine.Rendering.Color;
using EngineRect = RampFling.Engine.UI.Rect;

namespace RampFling.Raylib;

/// <summary>Particles, 3D labels and the UI: everything drawn as textured quads through raylib's batch.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Open clip rectangles, each already cut to the one around it, so the top entry alone gives
    /// the visible area.
    /// </summary>
    private readonly EngineRect[] clipStack = new EngineRect[16];
    private bool uiPrepared;
    /// <summary>
    /// Goes up for each particle effect drawn and once for the labels; with quadBlend it tags
    /// recorded quads by the draw they belong to.
    /// </summary>
    private int quadGroup;
    private BlendMode quadBlend;

    private void DrawParticles(Camera cam, RenderWorld world)
    {
        var effects = world.Particles;
        if (effects.Count == 0)
            return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        // Only depth writing stops, so overlapping transparent quads do not cut holes in one
        // another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            var live = fx.LiveParticles;
            if (live.Length == 0)
                continue;
            var s = fx.Settings;
            quadBlend = s.Additive ? BlendMode.Additive : BlendMode.Alpha;
            quadGroup++;
            BeginBlendMode(quadBlend);
            var flake = s.Look == ParticleLook.Flake;
            var texId = flake ? white.Id : softDot.Id;
            for (var i = 0; i < live.Length; i++)
            {
                ref readonly var p = ref live[i];
                var (size, color) = fx.Appearance(p);
                var half = size * 0.5f;
                // Rotation is in degrees. At 0 the half-axes are the camera's right and up; at 90
                // they become up and minus right, so the quad turns while still facing the camera.
                var (sin, cos) = MathF.SinCos(p.Rotation * MathF.PI / 180f);
                var ax = ((right * cos) + (up * sin)) * half;
                var ay = ((up * cos) - (right * sin)) * half;
                // Squeezes a flake's width between 100% and 35% as it rotates, so it seems to
                // tumble: full at rotation 0, narrowest near 75, where the cosine reaches 0.
                if (flake)
                    ax *= 0.35f + (0.65f * MathF.Abs(MathF.Cos(p.Rotation * 0.021f)));
                Quad3D(texId, p.Position - ax + ay, p.Position - ax - ay, p.Position + ax - ay, p.Position + ax + ay,
                    Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, ToRl(color));
            }
            Rlgl.DrawRenderBatchActive();
            EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawLabels(Camera cam, RenderWorld world)
    {
        var labels = world.Labels;
        if (labels.Count == 0)
            return;
        var f = font.Font;
        var camPos = cam.Transform.Position;
        quadBlend = BlendMode.Alpha;
        quadGroup++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var li = 0; li < labels.Count; li++)
        {
            var label = labels[li];
            var layout = label.GetLayout(font);
            if (layout.Glyphs.Count == 0)
                continue;
            var model = label.Transform.LocalToWorldMatrix;
            // Read the right way round from whichever side the camera is on.
            var facing = Vector3.Dot(camPos - model.Translation, label.Transform.Forward) >= 0 ? -1f : 1f;
            // Turns layout units into world units so that one line of text comes out CharacterSize
            // tall.
            var k = label.CharacterSize / font.LineHeight(TextLabel.LayoutFontSize);
            var outline = label.OutlineColor;
            if (outline.A > 0)
            {
                // The outline is four copies of the text, shifted 4.5% of the layout size right,
                // left, down and up, drawn before the fill so the fill covers their middle. Their
                // small z offset changes sign with facing, as the text itself is mirrored.
                var o = TextLabel.LayoutFontSize * 0.045f;
                for (var pass = 0; pass < 4; pass++)
                {
                    var off = pass switch
                    {
                        0 => new Vector2(o, 0),
                        1 => new Vector2(-o, 0),
                        2 => new Vector2(0, o),
                        _ => new Vector2(0, -o),
                    };
                    DrawLabelGlyphs(f, layout, model, facing, k, off, ToRl(outline), 0.01f * facing);
                }
            }
            // The default colour has alpha 0, which makes DrawLabelGlyphs use each glyph's own
            // colour.
            DrawLabelGlyphs(f, layout, model, facing, k, Vector2.Zero, default, 0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawLabelGlyphs(Font f, TextLayout layout, Matrix4x4 model, float facing, float k, Vector2 offset, Raylib_cs.Color overrideColor, float z)
    {
        // Glyph offsets and atlas rectangles are in base-size pixels; this brings them to the
        // layout's size.
        var scale = TextLabel.LayoutFontSize / f.BaseSize;
        var pad = f.GlyphPadding;
        float tw = f.Texture.Width;
        float th = f.Texture.Height;
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            var gi = GetGlyphIndex(f, g.Codepoint);
            var rec = f.Recs[gi];
            var info = f.Glyphs[gi];
            // The quad and its texture area grow by the same padding, so nothing is stretched.
            // With padding 4, a glyph 20 wide gets a quad 28 base pixels wide, starting 4 before
            // its offset.
            var x0 = g.X + offset.X + ((info.OffsetX - pad) * scale);
            var y0 = g.Y + offset.Y + ((info.OffsetY - pad) * scale);
            var x1 = x0 + ((rec.Width + (2 * pad)) * scale);
            var y1 = y0 + ((rec.Height + (2 * pad)) * scale);
            var u0 = (rec.X - pad) / tw;
            var v0 = (rec.Y - pad) / th;
            var u1 = (rec.X + rec.Width + pad) / tw;
            var v1 = (rec.Y + rec.Height + pad) / th;
            var color = overrideColor.A > 0 ? overrideColor : ToRl(g.Color);
            // Layout y grows downwards and the label's y upwards, hence the minus. A facing of -1
            // mirrors x and reverses the winding, which is why DrawLabels turns culling off.
            Quad3D(f.Texture.Id,
                Vector3.Transform(new Vector3(facing * x0 * k, -y0 * k, z), model),
                Vector3.Transform(new Vector3(facing * x0 * k, -y1 * k, z), model),
                Vector3.Transform(new Vector3(facing * x1 * k, -y1 * k, z), model),
                Vector3.Transform(new Vector3(facing * x1 * k, -y0 * k, z), model),
                new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), color);
        }
    }

    private void Quad3D(uint texture, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, Raylib_cs.Color color)
    {
        // Makes room for all four vertices before the quad begins, flushing the batch if it is
        // nearly full.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(ua.X, ua.Y);
        Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(ub.X, ub.Y);
        Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uc.X, uc.Y);
        Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(ud.X, ud.Y);
        Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        recording?.Quads3D.Add(new CapturedQuad(quadGroup, quadBlend, texture, a, b, c, d, ua, ub, uc, ud, color));
    }

    /// <summary>Lays the UI out once a frame; done while the driver rasterises the shadow map when there is one.</summary>
    private void PrepareUi(GameEngine e)
    {
        if (uiPrepared)
            return;
        e.UI.BuildDrawList(font);
        uiPrepared = true;
    }

    private void DrawUI(GameEngine e)
    {
        var ui = e.UI;
        PrepareUi(e);
        // Cleared before the empty-list return, so the next frame lays out afresh even when
        // nothing is drawn.
        uiPrepared = false;
        var cmds = ui.DrawList.Commands;
        if (cmds.Length == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        BeginBlendMode(BlendMode.Alpha);
        // Counts open clips and may pass the 16 that clipStack can hold.
        var depthClip = 0;
        foreach (ref readonly var c in cmds)
        {
            switch (c.Kind)
            {
                case UIDrawKind.Quad:
                    // Corners go in as A, D, C, B, the reverse of the command's order; each must
                    // keep its own UV or the image twists.
                    UiQuad(c, c.A, c.UvA, c.D, c.UvD, c.C, c.UvC, c.B, c.UvB);
                    break;
                case UIDrawKind.Triangle:
                    // As raylib does for textured triangles: a quad with its last corner repeated.
                    UiQuad(c, c.A, c.UvA, c.B, c.UvB, c.C, c.UvC, c.C, c.UvC);
                    break;
                case UIDrawKind.Glyph:
                    // raylib builds the glyph's quad itself, so the recording keeps the code point
                    // and size instead of corners.
                    DrawTextCodepoint(font.Font, c.Codepoint, c.A, c.Size, ToRl(c.Color));
                    recording?.Ui.Add(new CapturedUi(CapturedUiKind.Glyph, 0, c.A, default, default, default, default, default, default, default, ToRl(c.Color), c.Codepoint, c.Size, default));
                    break;
                case UIDrawKind.PushClip:
                    {
                        var r = EngineRect.FromMinMax(c.A, c.B);
                        // The 17th nested clip is cut to slot 15 and applied but not stored. The
                        // depth still rises to 17, so its pop is matched and goes back to slot 15.
                        if (depthClip > 0)
                            r = r.Intersect(clipStack[Math.Min(depthClip, clipStack.Length) - 1]);
                        if (depthClip < clipStack.Length)
                            clipStack[depthClip] = r;
                        depthClip++;
                        Scissor(r);
                        break;
                    }
                case UIDrawKind.PopClip:
                    // A pop with no clip open leaves the depth at 0 instead of indexing below the
                    // array.
                    depthClip = Math.Max(0, depthClip - 1);
                    if (depthClip == 0)
                    {
                        EndScissorMode();
                        recording?.Ui.Add(new CapturedUi(CapturedUiKind.EndScissor, 0, default, default, default, default, default, default, default, default, default, 0, 0, default));
                    }
                    else
                        Scissor(clipStack[Math.Min(depthClip, clipStack.Length) - 1]);
                    break;
            }
        }
        // Clips still open at the end of the list are dropped here, or the scissor would cut
        // whatever is drawn next.
        if (depthClip > 0)
        {
            EndScissorMode();
            recording?.Ui.Add(new CapturedUi(CapturedUiKind.EndScissor, 0, default, default, default, default, default, default, default, default, default, 0, 0, default));
        }
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void Scissor(EngineRect r)
    {
        // The origin rounds down and the size up to whole pixels: x 10.6 and width 20.2 give 10
        // and 21. A negative size becomes 0.
        var clip = ((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));
        BeginScissorMode(clip.Item1, clip.Item2, clip.Item3, clip.Item4);
        recording?.Ui.Add(new CapturedUi(CapturedUiKind.Scissor, 0, default, default, default, default, default, default, default, default, default, 0, 0, clip));
    }

    private void UiQuad(in UIDrawCommand c, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Vector2 p3, Vector2 uv3)
    {
        var col = ToRl(c.Color);
        // A command without a texture uses the white one, so its colour shows unchanged.
        var tex = c.Texture is { } t ? Gpu(t).Id : white.Id;
        recording?.Ui.Add(new CapturedUi(CapturedUiKind.Quad, tex, p0, p1, p2, p3, uv0, uv1, uv2, uv3, col, 0, 0, default));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Vertex2D(p0, uv0);
        Vertex2D(p1, uv1);
        Vertex2D(p2, uv2);
        Vertex2D(p3, uv3);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex2D(Vector2 p, Vector2 uv)
    {
        // The texture coordinate comes first because rlgl attaches the current one to a vertex as
        // it is added.
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

}
