using System.Numerics;
using RampFling.Engine.Rendering;

namespace RampFling.Engine.UI;

public enum UIDrawKind
{
    /// <summary>Four corners A, B, C, D in order with their texture coordinates.</summary>
    Quad,

    /// <summary>Three corners A, B, C with their texture coordinates.</summary>
    Triangle,

    /// <summary>One glyph: <see cref="UIDrawCommand.Codepoint"/> with its cell's top-left at A, <see cref="UIDrawCommand.Size"/> pixels high.</summary>
    Glyph,

    /// <summary>Clip what follows to the rectangle from A (min) to B (max) until the matching <see cref="PopClip"/>.</summary>
    PushClip,

    PopClip,
}

/// <summary>One thing to draw, in window pixels (Y down). Texture coordinates are 0 to 1 across the texture, top-left origin.</summary>
public struct UIDrawCommand
{
    public UIDrawKind Kind;
    public Texture? Texture;
    public Vector2 A;
    public Vector2 B;
    public Vector2 C;
    public Vector2 D;
    public Vector2 UvA;
    public Vector2 UvB;
    public Vector2 UvC;
    public Vector2 UvD;
    public Color Color;
    public int Codepoint;
    public float Size;
}

/// <summary>The UI of one frame as quads, triangles and glyphs in draw order; reused from frame to frame.</summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] items = new UIDrawCommand[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UIDrawCommand> Commands => items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void AddQuad(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Vector2 uvA, Vector2 uvB, Vector2 uvC, Vector2 uvD, Color color)
    {
        ref var cmd = ref Next();
        cmd.Kind = UIDrawKind.Quad;
        cmd.Texture = texture;
        cmd.A = a;
        cmd.B = b;
        cmd.C = c;
        cmd.D = d;
        cmd.UvA = uvA;
        cmd.UvB = uvB;
        cmd.UvC = uvC;
        cmd.UvD = uvD;
        cmd.Color = color;
    }

    public void AddTriangle(Texture? texture, Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color)
    {
        ref var cmd = ref Next();
        cmd.Kind = UIDrawKind.Triangle;
        cmd.Texture = texture;
        cmd.A = a;
        cmd.B = b;
        cmd.C = c;
        cmd.UvA = uvA;
        cmd.UvB = uvB;
        cmd.UvC = uvC;
        cmd.Color = color;
    }

    public void AddGlyph(int codepoint, Vector2 topLeft, float size, Color color)
    {
        ref var cmd = ref Next();
        cmd.Kind = UIDrawKind.Glyph;
        cmd.Texture = null;
        cmd.Codepoint = codepoint;
        cmd.A = topLeft;
        cmd.Size = size;
        cmd.Color = color;
    }

    public void PushClip(Rect screenRect)
    {
        ref var cmd = ref Next();
        cmd.Kind = UIDrawKind.PushClip;
        cmd.Texture = null;
        cmd.A = screenRect.Min;
        cmd.B = screenRect.Max;
    }

    public void PopClip()
    {
        ref var cmd = ref Next();
        cmd.Kind = UIDrawKind.PopClip;
        cmd.Texture = null;
    }

    private ref UIDrawCommand Next()
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }
}
