namespace RampFling.Engine.Rendering;

/// <summary>
/// An RGBA8 image made by code, rows top to bottom. Backends upload it once and keep the GPU copy
/// until <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    private byte[]? pixels;
    private Action<byte[]>? paint;
    private readonly Lock? painting;

    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Name = name;
        Width = width;
        Height = height;
        pixels = new byte[width * height * 4];
    }

    /// <summary>
    /// A texture whose pixels <paramref name="paint"/> fills the first time anything reads them, once, on
    /// whichever thread asks: an image nobody draws (a headless run's skins and sprites) is never painted.
    /// </summary>
    public Texture(string name, int width, int height, Action<byte[]> paint)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Width = width;
        Height = height;
        this.paint = paint;
        painting = new Lock();
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Width × height × 4 bytes: R, G, B, A.</summary>
    public byte[] Pixels => Volatile.Read(ref pixels) ?? Paint();

    /// <summary>False while a texture painted on first use has not been painted yet.</summary>
    public bool IsPainted => Volatile.Read(ref pixels) is not null;

    /// <summary>Repeat outside 0..1 (ramp skins, scrolling water) rather than clamp. Default value: true.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Grows when the pixels change so backends upload again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    private byte[] Paint()
    {
        lock (painting!)
        {
            if (pixels is { } done)
                return done;
            var fresh = new byte[Width * Height * 4];
            paint!(fresh);
            paint = null;
            Volatile.Write(ref pixels, fresh);
            return fresh;
        }
    }

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = ((y * Width) + x) * 4;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
        Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>
/// A rectangle of a texture drawn by the UI, in pixels of the texture (top-left origin). <see cref="Border"/>
/// keeps the corners of a sliced image unstretched.
/// </summary>
public sealed class Sprite(string name, Texture texture, int x, int y, int width, int height)
{
    public Sprite(string name, Texture texture)
        : this(name, texture, 0, 0, texture.Width, texture.Height)
    {
    }

    public string Name { get; } = name;

    public Texture Texture { get; } = texture;

    public int X { get; } = x;

    public int Y { get; } = y;

    public int Width { get; } = width;

    public int Height { get; } = height;

    /// <summary>Pixels kept unstretched at each edge when the image is sliced: left, bottom, right, top.</summary>
    public (float Left, float Bottom, float Right, float Top) Border { get; init; }
}
