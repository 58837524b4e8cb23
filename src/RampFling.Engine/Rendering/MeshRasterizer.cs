using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace RampFling.Engine.Rendering;

/// <summary>
/// A pinhole camera for <see cref="MeshRasterizer"/>: <see cref="View"/> takes world points to camera space
/// (X right, Y up, Z forward, like <see cref="Camera.ViewMatrix"/>), and a camera point lands on pixel
/// <c>Center + Focal * (x / z, -y / z)</c>, pixels counted from the top-left corner, Y down.
/// </summary>
public readonly record struct RasterCamera(Matrix4x4 View, float Focal, Vector2 Center, float Near = 0.05f)
{
    /// <summary>What <paramref name="camera"/> sees on a picture of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static RasterCamera Of(Camera camera, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new RasterCamera(camera.ViewMatrix, f * height * 0.5f, new Vector2(width * 0.5f, height * 0.5f), camera.NearClip);
    }

    /// <summary>The pixel a world point lands on; meaningless behind the camera.</summary>
    public Vector2 Project(Vector3 world)
    {
        var p = Vector3.Transform(world, View);
        return Center + (Focal * new Vector2(p.X / p.Z, -p.Y / p.Z));
    }
}

/// <summary>The light of a <see cref="MeshRasterizer"/> picture, in world space, shaded like the lit shader of the window.</summary>
public sealed record RasterLighting
{
    /// <summary>The way the key light travels. Default value: down, to the right and away from a camera looking along +Z.</summary>
    public Vector3 Direction { get; init; } = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));

    public Color KeyColor { get; init; } = new(1f, 0.97f, 0.92f);

    public Color AmbientSky { get; init; } = new(0.48f, 0.52f, 0.6f);

    public Color AmbientGround { get; init; } = new(0.3f, 0.28f, 0.26f);

    /// <summary>Light along the silhouette, so dark surfaces keep their outline. Default value: soft blue-white.</summary>
    public Color Rim { get; init; } = new(0.32f, 0.36f, 0.42f);
}

/// <summary>
/// Draws meshes into a picture in memory, without a window: depth buffer, back faces culled, clipped at the
/// near plane, hemisphere ambient, wrapped sun, highlight and rim light. Colours are kept premultiplied by
/// their coverage; <see cref="Resolve"/> averages square blocks of samples into a <see cref="Texture"/>,
/// which smooths the edges when the picture is drawn larger than the texture.
/// </summary>
public sealed class MeshRasterizer
{
    private readonly Vector4[] color;
    private readonly float[] depth;

    // Opaque samples are shaded once, after every draw has had its say over depth: each sample keeps which
    // triangle won it (1 + its index in `drawn`, 0 for none) until the picture is read.
    private readonly int[] winner;
    private readonly List<Triangle> drawn = [];
    private readonly List<Shading> shadings = [];

    // Per-vertex work of the mesh being drawn, reused between meshes.
    private Vector3[] viewPos = [];
    private Vector3[] normal = [];
    private Vector4[] tint = [];
    private float[] orderDepth = [];
    private int[] order = [];

    public MeshRasterizer(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        color = new Vector4[width * height];
        depth = new float[width * height];
        winner = new int[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public RasterCamera Camera { get; set; }

    public RasterLighting Lighting { get; set; } = new();

    /// <summary>Makes every sample transparent and infinitely far.</summary>
    public void Clear()
    {
        Array.Clear(color);
        Array.Clear(depth);
        Array.Clear(winner);
        drawn.Clear();
        shadings.Clear();
    }

    /// <summary>The sample at (<paramref name="x"/>, <paramref name="y"/>): colour premultiplied by coverage in XYZ, coverage in W.</summary>
    public Vector4 Sample(int x, int y)
    {
        ShadePending();
        return color[(y * Width) + x];
    }

    /// <summary>
    /// Draws <paramref name="mesh"/> placed by <paramref name="model"/> (row-vector, like
    /// <see cref="Transform.LocalToWorldMatrix"/>). Opaque surfaces write depth; transparent ones blend over what
    /// is there and write none, so draw them last, far to near.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Draw(Mesh mesh, Matrix4x4 model, Material material)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        var n = mesh.VertexCount;
        if (viewPos.Length < n)
        {
            viewPos = new Vector3[n];
            normal = new Vector3[n];
            tint = new Vector4[n];
        }
        var toView = model * Camera.View;
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var mat = ToVector(material.Color);
        for (var i = 0; i < n; i++)
        {
            viewPos[i] = Vector3.Transform(mesh.Vertices[i], toView);
            var nw = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
            var len = nw.Length();
            normal[i] = len > 1e-12f ? nw / len : Vector3.UnitY;
            tint[i] = ToVector(mesh.Colors[i]) * mat;
        }
        var shade = new Shading(this, material);
        if (material.Transparent)
        {
            // Blending reads the colour behind, so what lies there must be shaded first.
            ShadePending();
        }
        else
        {
            shade = shade with { Id = shadings.Count + 1 };
            shadings.Add(shade);
        }
        // A mirroring placement turns the winding over.
        var mirrored = model.GetDeterminant() < 0;
        var tris = mesh.Triangles;
        var uvs = mesh.UVs;
        var count = SortByDepth(tris, nearFirst: !material.Transparent);
        Span<Corner> clipped = stackalloc Corner[4];
        for (var o = 0; o < count; o++)
        {
            var t = order[o];
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            Vector3 pa = viewPos[a], pb = viewPos[b], pc = viewPos[c];
            // Front faces wind so that their cross product points away from the eye.
            var facing = Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), pa);
            if (mirrored ? facing >= 0 : facing <= 0)
                continue;
            var near = Camera.Near;
            if (pa.Z < near && pb.Z < near && pc.Z < near)
                continue;
            var ca = new Corner(pa, normal[a], tint[a], uvs[a]);
            var cb = new Corner(pb, normal[b], tint[b], uvs[b]);
            var cc = new Corner(pc, normal[c], tint[c], uvs[c]);
            if (pa.Z >= near && pb.Z >= near && pc.Z >= near)
            {
                Fill(ca, cb, cc, shade);
                continue;
            }
            var corners = ClipNear(ca, cb, cc, near, clipped);
            for (var k = 1; k + 1 < corners; k++)
                Fill(clipped[0], clipped[k], clipped[k + 1], shade);
        }
    }

    /// <summary>
    /// Puts the triangles' first indices in <see cref="order"/>, nearest first (so the depth test turns away
    /// most of what lies behind before any work is spent on it) or farthest first (so blending stacks right).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int SortByDepth(int[] tris, bool nearFirst)
    {
        var count = tris.Length / 3;
        if (order.Length < count)
        {
            order = new int[count];
            orderDepth = new float[count];
        }
        for (var k = 0; k < count; k++)
        {
            var t = k * 3;
            var z = viewPos[tris[t]].Z + viewPos[tris[t + 1]].Z + viewPos[tris[t + 2]].Z;
            orderDepth[k] = nearFirst ? z : -z;
            order[k] = t;
        }
        Array.Sort(orderDepth, order, 0, count);
        return count;
    }

    /// <summary>
    /// Averages blocks of <paramref name="factor"/> × <paramref name="factor"/> samples into
    /// <paramref name="target"/>, whose size must be this picture's divided by the factor. Colours come out
    /// unpremultiplied; fully transparent pixels take the colour of their covered neighbours, so a filtered,
    /// scaled-down draw shows no dark fringe.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Resolve(Texture target, int factor)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentOutOfRangeException.ThrowIfLessThan(factor, 1);
        if (target.Width * factor != Width || target.Height * factor != Height)
            throw new ArgumentException($"A {target.Width}x{target.Height} texture takes a {target.Width * factor}x{target.Height * factor} picture at {factor}x, not {Width}x{Height}.", nameof(target));
        ShadePending();
        var w = target.Width;
        var h = target.Height;
        var px = target.Pixels;
        var scale = 1f / (factor * factor);
        var sum = Vector4.Zero;
        var covered = 0f;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var acc = Vector4.Zero;
                for (var sy = 0; sy < factor; sy++)
                {
                    var row = (((y * factor) + sy) * Width) + (x * factor);
                    for (var sx = 0; sx < factor; sx++)
                        acc += color[row + sx];
                }
                acc *= scale;
                Store(px, (y * w) + x, acc);
                sum += acc;
                covered += acc.W;
            }
        }
        var mean = covered > 0 ? sum / covered : Vector4.Zero;
        BleedIntoTransparent(px, w, h, mean);
        target.MarkChanged();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShadePending()
    {
        if (drawn.Count == 0)
            return;
        var triangles = CollectionsMarshal.AsSpan(drawn);
        var shades = CollectionsMarshal.AsSpan(shadings);
        for (var y = 0; y < Height; y++)
        {
            var row = y * Width;
            for (var x = 0; x < Width; x++)
            {
                var id = winner[row + x];
                if (id == 0)
                    continue;
                ref readonly var t = ref triangles[id - 1];
                ref readonly var shade = ref shades[t.Shading];
                var (n, baseColor) = t.Surface(new Vector2(x + 0.5f, y + 0.5f), shade);
                color[row + x] = shade.Shade(n, baseColor);
                winner[row + x] = 0;
            }
        }
        drawn.Clear();
        shadings.Clear();
    }

    private static void Store(byte[] px, int index, Vector4 premultiplied)
    {
        var a = premultiplied.W;
        var rgb = a > 1e-6f ? new Vector3(premultiplied.X, premultiplied.Y, premultiplied.Z) / a : Vector3.Zero;
        var i = index * 4;
        px[i] = ToByte(rgb.X);
        px[i + 1] = ToByte(rgb.Y);
        px[i + 2] = ToByte(rgb.Z);
        px[i + 3] = ToByte(a);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BleedIntoTransparent(byte[] px, int w, int h, Vector4 mean)
    {
        var (mr, mg, mb) = (ToByte(mean.X), ToByte(mean.Y), ToByte(mean.Z));
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = ((y * w) + x) * 4;
                if (px[i + 3] != 0)
                    continue;
                int r = 0, g = 0, b = 0, count = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx >= (uint)w || (uint)ny >= (uint)h)
                            continue;
                        var j = ((ny * w) + nx) * 4;
                        if (px[j + 3] == 0)
                            continue;
                        r += px[j];
                        g += px[j + 1];
                        b += px[j + 2];
                        count++;
                    }
                }
                if (count > 0)
                    (px[i], px[i + 1], px[i + 2]) = ((byte)(r / count), (byte)(g / count), (byte)(b / count));
                else
                    (px[i], px[i + 1], px[i + 2]) = (mr, mg, mb);
            }
        }
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector4 Tint, Vector2 UV)
    {
        public static Corner Lerp(Corner a, Corner b, float t) => new(
            Vector3.Lerp(a.Position, b.Position, t), Vector3.Lerp(a.Normal, b.Normal, t),
            Vector4.Lerp(a.Tint, b.Tint, t), Vector2.Lerp(a.UV, b.UV, t));
    }

    /// <summary>Cuts the part of a triangle in front of the near plane: a triangle or a quad, in order.</summary>
    private static int ClipNear(Corner a, Corner b, Corner c, float near, Span<Corner> output)
    {
        Span<Corner> input = [a, b, c];
        var count = 0;
        for (var i = 0; i < 3; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % 3];
            var pIn = p.Position.Z >= near;
            var qIn = q.Position.Z >= near;
            if (pIn)
                output[count++] = p;
            if (pIn != qIn)
                output[count++] = Corner.Lerp(p, q, (near - p.Position.Z) / (q.Position.Z - p.Position.Z));
        }
        return count;
    }

    /// <summary>What a material and the light give every pixel of a mesh.</summary>
    private readonly record struct Shading
    {
        /// <summary>1 + the index among the opaque draws waiting to be shaded; 0 for a transparent draw, shaded at once.</summary>
        public int Id { get; init; }

        public readonly bool Unlit;
        public readonly bool Transparent;
        public readonly Vector3 Emission;
        public readonly float Gloss;
        public readonly Texture? Texture;
        public readonly Vector2 UVScale;
        public readonly Vector2 UVOffset;
        public readonly Vector3 ToLight;
        public readonly Vector3 Half;
        public readonly Vector3 ToEye;
        public readonly Vector3 Key;
        public readonly Vector3 Sky;
        public readonly Vector3 Ground;
        public readonly Vector3 Rim;

        public Shading(MeshRasterizer r, Material m)
        {
            Unlit = m.Unlit;
            Transparent = m.Transparent;
            Emission = ToRgb(m.Emission);
            Gloss = m.Glossiness;
            Texture = m.MainTexture;
            UVScale = m.MainTextureScale;
            UVOffset = m.MainTextureOffset;
            var l = r.Lighting;
            ToLight = -Vector3.Normalize(l.Direction);
            // A narrow portrait lens: one view direction serves every pixel.
            Matrix4x4.Invert(r.Camera.View, out var camToWorld);
            ToEye = -Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, camToWorld));
            Half = Vector3.Normalize(ToLight + ToEye);
            Key = ToRgb(l.KeyColor);
            Sky = ToRgb(l.AmbientSky);
            Ground = ToRgb(l.AmbientGround);
            Rim = ToRgb(l.Rim);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Vector4 Shade(Vector3 n, Vector4 baseColor)
        {
            var rgb = new Vector3(baseColor.X, baseColor.Y, baseColor.Z);
            if (!Unlit)
            {
                n = Vector3.Normalize(n);
                var ndl = Vector3.Dot(n, ToLight);
                var wrapped = MathF.Max((ndl + 0.25f) / 1.25f, 0);
                var ambient = Vector3.Lerp(Ground, Sky, (n.Y * 0.5f) + 0.5f);
                var specular = Pow32(MathF.Max(Vector3.Dot(n, Half), 0)) * Gloss * MathF.Max(ndl, 0);
                var edge = 1 - MathF.Max(Vector3.Dot(n, ToEye), 0);
                rgb = (rgb * (ambient + (Key * wrapped))) + (Key * specular) + (Rim * (edge * edge * edge));
            }
            rgb += Emission;
            return new Vector4(Vector3.Clamp(rgb, Vector3.Zero, Vector3.One), Transparent ? Math.Clamp(baseColor.W, 0, 1) : 1);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Vector4 Texel(Vector2 uv)
        {
            var tex = Texture!;
            uv = (uv * UVScale) + UVOffset;
            float u = uv.X, v = uv.Y;
            if (tex.Repeat)
            {
                u -= MathF.Floor(u);
                v -= MathF.Floor(v);
            }
            var x = Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1);
            var y = Math.Clamp((int)(v * tex.Height), 0, tex.Height - 1);
            var i = ((y * tex.Width) + x) * 4;
            var p = tex.Pixels;
            return new Vector4(p[i], p[i + 1], p[i + 2], p[i + 3]) * (1f / 255f);
        }

        private static float Pow32(float x)
        {
            x *= x;
            x *= x;
            x *= x;
            x *= x;
            return x * x;
        }
    }

    /// <summary>A triangle on screen, with what it takes to light any sample it covers.</summary>
    private readonly struct Triangle(in Corner a, in Corner b, in Corner c, Vector2 sa, Vector2 sb, Vector2 sc, float invArea, int shading)
    {
        private readonly Corner a = a, b = b, c = c;
        private readonly Vector2 sa = sa, sb = sb, sc = sc;
        private readonly float invArea = invArea;

        public int Shading { get; } = shading;

        public float Wa => 1 / a.Position.Z;

        public float Wb => 1 / b.Position.Z;

        public float Wc => 1 / c.Position.Z;

        /// <summary>The normal and the colour before light at screen point <paramref name="p"/>.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public (Vector3 Normal, Vector4 Color) Surface(Vector2 p, in Shading shade)
        {
            float wa = Wa, wb = Wb, wc = Wc;
            var e0 = Edge(sb, sc, p) * invArea * wa;
            var e1 = Edge(sc, sa, p) * invArea * wb;
            var e2 = Edge(sa, sb, p) * invArea * wc;
            var inv = 1 / (e0 + e1 + e2);
            float ka = e0 * inv, kb = e1 * inv, kc = e2 * inv;
            var baseColor = (a.Tint * ka) + (b.Tint * kb) + (c.Tint * kc);
            if (shade.Texture is not null)
                baseColor *= shade.Texel((a.UV * ka) + (b.UV * kb) + (c.UV * kc));
            return ((a.Normal * ka) + (b.Normal * kb) + (c.Normal * kc), baseColor);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill(in Corner a, in Corner b, in Corner c, in Shading shade)
    {
        var cam = Camera;
        var sa = ToScreen(cam, a.Position);
        var sb = ToScreen(cam, b.Position);
        var sc = ToScreen(cam, c.Position);
        var area = Edge(sa, sb, sc);
        if (MathF.Abs(area) < 1e-9f)
            return;
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.X, MathF.Min(sb.X, sc.X))));
        var maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(sa.X, MathF.Max(sb.X, sc.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(sa.Y, MathF.Min(sb.Y, sc.Y))));
        var maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(sa.Y, MathF.Max(sb.Y, sc.Y))));
        if (minX > maxX || minY > maxY)
            return;
        var invArea = 1 / area;
        var tri = new Triangle(a, b, c, sa, sb, sc, invArea, shade.Id - 1);
        // Reciprocal depths interpolate linearly on screen; dividing by them makes the attributes perspective-correct.
        float wa = tri.Wa, wb = tri.Wb, wc = tri.Wc;
        var opaque = shade.Id != 0;
        var id = drawn.Count + 1;
        var won = false;
        var d0 = (sc.Y - sb.Y) * -invArea;
        var d1 = (sa.Y - sc.Y) * -invArea;
        var d2 = (sb.Y - sa.Y) * -invArea;
        var dw = (d0 * wa) + (d1 * wb) + (d2 * wc);
        for (var y = minY; y <= maxY; y++)
        {
            var p = new Vector2(minX + 0.5f, y + 0.5f);
            var e0 = Edge(sb, sc, p) * invArea;
            var e1 = Edge(sc, sa, p) * invArea;
            var e2 = Edge(sa, sb, p) * invArea;
            // The run of this row inside all three edges, so thin slanted triangles cost their pixels, not their box.
            int from = 0, to = maxX - minX;
            if (!Span(e0, d0, ref from, ref to) || !Span(e1, d1, ref from, ref to) || !Span(e2, d2, ref from, ref to))
                continue;
            e0 += d0 * from;
            e1 += d1 * from;
            e2 += d2 * from;
            var w = (e0 * wa) + (e1 * wb) + (e2 * wc);
            var row = (y * Width) + minX;
            if (opaque)
            {
                // The hot loop: only depth and the winner's number; lighting waits for the samples that stay won.
                var depthRow = depth.AsSpan(row + from, to - from + 1);
                var winnerRow = winner.AsSpan(row + from, depthRow.Length);
                for (var k = 0; k < depthRow.Length; k++, e0 += d0, e1 += d1, e2 += d2, w += dw)
                {
                    if (e0 >= 0 && e1 >= 0 && e2 >= 0 && w > depthRow[k])
                    {
                        depthRow[k] = w;
                        winnerRow[k] = id;
                        won = true;
                    }
                }
                continue;
            }
            for (var k = from; k <= to; k++, e0 += d0, e1 += d1, e2 += d2, w += dw)
            {
                if (e0 < 0 || e1 < 0 || e2 < 0)
                    continue;
                var i = row + k;
                if (w <= depth[i])
                    continue;
                var (n, baseColor) = tri.Surface(new Vector2(minX + k + 0.5f, y + 0.5f), shade);
                var lit = shade.Shade(n, baseColor);
                var alpha = lit.W;
                color[i] = new Vector4(lit.X * alpha, lit.Y * alpha, lit.Z * alpha, alpha) + (color[i] * (1 - alpha));
            }
        }
        if (won)
            drawn.Add(tri);
    }

    /// <summary>Narrows [from, to] to the steps k where e + d·k may be non-negative, with a step to spare each side; false when none.</summary>
    private static bool Span(float e, float d, ref int from, ref int to)
    {
        if (d > 0)
        {
            var k = -e / d;
            if (k > to + 1)
                return false;
            if (k > from)
                from = Math.Max(from, (int)MathF.Floor(k) - 1);
        }
        else if (d < 0)
        {
            var k = e / -d;
            if (k < from - 1)
                return false;
            if (k < to)
                to = Math.Min(to, (int)MathF.Ceiling(k) + 1);
        }
        else if (e < 0)
        {
            return false;
        }
        return from <= to;
    }

    private static Vector2 ToScreen(in RasterCamera cam, Vector3 p) =>
        cam.Center + (cam.Focal * new Vector2(p.X / p.Z, -p.Y / p.Z));

    /// <summary>Twice the signed area of (a, b, p); on the same side for every point inside a triangle.</summary>
    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToRgb(Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
