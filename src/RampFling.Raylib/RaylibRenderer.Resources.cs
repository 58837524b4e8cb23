using System.Numerics;
using System.Runtime.InteropServices;
using RampFling.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = RampFling.Engine.Rendering.Mesh;
using EngineTexture = RampFling.Engine.Rendering.Texture;
using RlMesh = Raylib_cs.Mesh;

namespace RampFling.Raylib;

/// <summary>GPU copies of engine meshes and textures, uploaded on first use and again when their version changes.</summary>
internal sealed unsafe partial class RaylibRenderer
{
    private readonly Dictionary<EngineMesh, GpuMesh> meshes = [];
    private readonly Dictionary<EngineTexture, GpuTexture> textures = [];
    private readonly List<EngineMesh> staleMeshes = [];
    private readonly List<EngineTexture> staleTextures = [];
    private readonly List<MeshRenderer> preloadRenderers = [];
    private readonly List<RampFling.Engine.UI.Image> preloadImages = [];
    private readonly Queue<EngineMesh> pendingMeshes = [];
    private readonly Queue<EngineTexture> pendingTextures = [];

    /// <summary>The most a frame spends uploading what a scene holds but has not shown yet.</summary>
    private const double UploadBudgetMs = 4;

    /// <summary>Large meshes are cut into pieces of about this many metres so their far parts can be culled.</summary>
    private const float ChunkSize = 96f;

    private sealed class GpuMesh
    {
        public GpuPart[] Parts = [];
        public int Version;
        public int LastUsed;
    }

    /// <summary>One uploaded piece of a mesh with its local bounding sphere; drawn indexed unless it was too large.</summary>
    private struct GpuPart
    {
        public RlMesh Mesh;
        public Vector3 Center;
        public float Radius;
        public int Count;
        public bool Indexed;
        public int Triangles;

        /// <summary>Every vertex colour has full alpha.</summary>
        public bool Opaque;
    }

    private sealed class GpuTexture
    {
        public Texture2D Texture;

        /// <summary>Every pixel has full alpha.</summary>
        public bool Opaque;
        public int Version;
        public int LastUsed;
    }

    private GpuMesh Gpu(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh { Parts = UploadParts(mesh), Version = mesh.Version };
            meshes.Add(mesh, gpu);
        }
        else if (gpu.Version != mesh.Version)
        {
            Unload(gpu);
            gpu.Parts = UploadParts(mesh);
            gpu.Version = mesh.Version;
        }
        gpu.LastUsed = frame;
        return gpu;
    }

    private static GpuPart[] UploadParts(EngineMesh mesh)
    {
        var pieces = MeshChunks.Split(mesh, ChunkSize);
        var parts = new GpuPart[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            var piece = pieces[i];
            var m = Upload(piece, out var opaque);
            var (center, radius) = piece.BoundingSphere;
            var indexed = piece.VertexCount <= ushort.MaxValue;
            parts[i] = new GpuPart
            {
                Mesh = m,
                Center = center,
                Radius = radius,
                Indexed = indexed,
                Count = indexed ? piece.Triangles.Length : m.VertexCount,
                Triangles = piece.TriangleCount,
                Opaque = opaque,
            };
        }
        return parts;
    }

    private static void Unload(GpuMesh gpu)
    {
        foreach (var part in gpu.Parts)
            UnloadMesh(part.Mesh);
        gpu.Parts = [];
    }

    private Texture2D Gpu(EngineTexture texture) => GpuEntry(texture).Texture;

    private GpuTexture GpuEntry(EngineTexture texture)
    {
        if (!textures.TryGetValue(texture, out var gpu))
        {
            gpu = new GpuTexture { Texture = Upload(texture), Version = texture.Version, Opaque = IsOpaque(texture) };
            textures.Add(texture, gpu);
        }
        else if (gpu.Version != texture.Version)
        {
            UnloadTexture(gpu.Texture);
            gpu.Texture = Upload(texture);
            gpu.Version = texture.Version;
            gpu.Opaque = IsOpaque(texture);
        }
        gpu.LastUsed = frame;
        return gpu;
    }

    private static bool IsOpaque(EngineTexture texture)
    {
        // Four bytes a pixel, alpha last: the top byte of each little-endian word.
        var words = MemoryMarshal.Cast<byte, uint>(texture.Pixels);
        var alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0xFFu;
        foreach (var w in words)
        {
            if ((w & alpha) != alpha)
                return false;
        }
        return true;
    }

    private static Texture2D Upload(EngineTexture texture)
    {
        Texture2D t;
        fixed (byte* pixels = texture.Pixels)
            t = MipChain.Load(pixels, texture.Width, texture.Height, 4, PixelFormat.UncompressedR8G8B8A8);
        SetTextureFilter(t, TextureFilter.Trilinear);
        SetTextureWrap(t, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return t;
    }

    // raylib indexes with 16 bits; a larger mesh is uploaded as a plain triangle list.
    private static RlMesh Upload(EngineMesh mesh, out bool opaque)
    {
        opaque = true;
        var indexed = mesh.VertexCount <= ushort.MaxValue;
        var count = indexed ? mesh.VertexCount : mesh.Triangles.Length;
        var m = new RlMesh
        {
            VertexCount = count,
            TriangleCount = mesh.TriangleCount,
            Vertices = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)MemAlloc((uint)(count * 4)),
        };
        for (var i = 0; i < count; i++)
        {
            var src = indexed ? i : mesh.Triangles[i];
            var v = mesh.Vertices[src];
            var n = mesh.Normals[src];
            var uv = mesh.UVs[src];
            var (r, g, b, a) = mesh.Colors[src].ToBytes();
            m.Vertices[(i * 3) + 0] = v.X;
            m.Vertices[(i * 3) + 1] = v.Y;
            m.Vertices[(i * 3) + 2] = v.Z;
            m.Normals[(i * 3) + 0] = n.X;
            m.Normals[(i * 3) + 1] = n.Y;
            m.Normals[(i * 3) + 2] = n.Z;
            m.TexCoords[(i * 2) + 0] = uv.X;
            m.TexCoords[(i * 2) + 1] = uv.Y;
            m.Colors[(i * 4) + 0] = r;
            m.Colors[(i * 4) + 1] = g;
            m.Colors[(i * 4) + 2] = b;
            m.Colors[(i * 4) + 3] = a;
            opaque &= a == 255;
        }
        if (indexed)
        {
            m.Indices = (ushort*)MemAlloc((uint)(mesh.Triangles.Length * sizeof(ushort)));
            for (var i = 0; i < mesh.Triangles.Length; i++)
                m.Indices[i] = (ushort)mesh.Triangles[i];
        }
        UploadMesh(ref m, false);
        // Drawn from its buffers only: the CPU copy would hold every vertex twice for the scene's life.
        FreeCpuCopy(ref m);
        return m;
    }

    private static void FreeCpuCopy(ref RlMesh m)
    {
        MemFree(m.Vertices);
        MemFree(m.Normals);
        MemFree(m.TexCoords);
        MemFree(m.Colors);
        MemFree(m.Indices);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        m.Indices = null;
    }

    /// <summary>
    /// On a new scene's first frame, every mesh and texture its objects hold, shown or not, is listed: what is on
    /// the GPU already is kept, the rest is uploaded a few milliseconds a frame after the frame is drawn (see
    /// <see cref="UploadPending"/>), so the first frame shows as soon as what it sees is up, and a page that
    /// opens or a piece that comes into view mid-jump finds its copy there.
    /// </summary>
    private void Preload(RampFling.Engine.Scene scene)
    {
        pendingMeshes.Clear();
        pendingTextures.Clear();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(preloadRenderers, includeInactive: true);
            foreach (var r in preloadRenderers)
            {
                if (r.Mesh is { VertexCount: > 0 } mesh)
                {
                    if (meshes.TryGetValue(mesh, out var gpu))
                        gpu.LastUsed = frame;
                    else
                        pendingMeshes.Enqueue(mesh);
                }
                if (r.SharedMaterial.MainTexture is { } t)
                    Pend(t);
            }
            root.GetComponentsInChildren(preloadImages, includeInactive: true);
            foreach (var image in preloadImages)
            {
                if (image.Sprite is { } sprite)
                    Pend(sprite.Texture);
            }
        }
        preloadRenderers.Clear();
        preloadImages.Clear();
    }

    private void Pend(EngineTexture texture)
    {
        if (textures.TryGetValue(texture, out var gpu))
            gpu.LastUsed = frame;
        else
            pendingTextures.Enqueue(texture);
    }

    /// <summary>Uploads listed meshes and textures until this frame has spent <see cref="UploadBudgetMs"/> on them.</summary>
    private void UploadPending()
    {
        if (pendingMeshes.Count == 0 && pendingTextures.Count == 0)
            return;
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < UploadBudgetMs)
        {
            if (pendingTextures.TryDequeue(out var texture))
                Gpu(texture);
            else if (pendingMeshes.TryDequeue(out var mesh))
                Gpu(mesh);
            else
                break;
        }
    }

    /// <summary>After a scene change, frees what the frame just drawn did not use: the old scene's meshes and textures.</summary>
    private void UnloadUnused()
    {
        foreach (var (mesh, gpu) in meshes)
        {
            if (gpu.LastUsed < frame)
                staleMeshes.Add(mesh);
        }
        foreach (var mesh in staleMeshes)
        {
            Unload(meshes[mesh]);
            meshes.Remove(mesh);
        }
        foreach (var (tex, gpu) in textures)
        {
            if (gpu.LastUsed < frame)
                staleTextures.Add(tex);
        }
        foreach (var tex in staleTextures)
        {
            UnloadTexture(textures[tex].Texture);
            textures.Remove(tex);
        }
        staleMeshes.Clear();
        staleTextures.Clear();
    }

    private void UnloadAll()
    {
        foreach (var gpu in meshes.Values)
            Unload(gpu);
        foreach (var gpu in textures.Values)
            UnloadTexture(gpu.Texture);
        meshes.Clear();
        textures.Clear();
    }

    private static Raylib_cs.Color ToRl(RampFling.Engine.Rendering.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }
}
