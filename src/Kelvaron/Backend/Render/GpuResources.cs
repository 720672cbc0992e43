/*
 * Caches raylib copies of engine meshes and textures, keyed by engine id. BeginFrame advances a
 * frame counter, GetMesh and GetTexture upload on a miss and stamp the entry with that counter,
 * and a periodic sweep in BeginFrame unloads entries whose stamp is too old. The white fallback
 * texture sits outside both caches, so the sweep does not touch it. Everything is owned here and
 * released by Dispose, so callers must not unload what they receive.
 */
using Kelvaron.Engine.Platform;
using Raylib_cs;
using EngineMesh = Kelvaron.Engine.Rendering.Mesh;
using EngineTexture = Kelvaron.Engine.Rendering.Texture;

namespace Kelvaron.Backend.Render;

/// <summary>
/// Uploads meshes and textures on first use and keeps them by id; textures re-upload when their version moves.
/// Uploads not used for <see cref="EvictAfterFrames"/> frames are released, so content the game drops does not pile up.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    public const int EvictAfterFrames = 600;

    private readonly Dictionary<int, (Mesh Mesh, long LastUsed)> _meshes = new();
    private readonly Dictionary<int, (Texture2D Texture, int Version, long LastUsed)> _textures = new();
    /// <summary>
    /// Ids to evict, shared by both sweeps in BeginFrame, which is why it is cleared before each.
    /// </summary>
    private readonly List<int> _stale = new();
    private long _frame;
    private readonly HashSet<int> _reportedTextures = new();
    private Texture2D _white;

    public Texture2D White
    {
        get
        {
            // Created on first use; id 0 means that no texture has been loaded yet.
            if (_white.Id == 0)
            {
                var image = Raylib.GenImageColor(4, 4, Color.White);
                _white = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            return _white;
        }
    }

    public int MeshCount => _meshes.Count;

    public int TextureCount => _textures.Count;

    /// <summary>Starts a frame; now and then releases what has not been used for a while.</summary>
    public void BeginFrame()
    {
        _frame++;
        // The sweep runs only on multiples of 600, so an entry can outlive the limit. One last
        // used in frame 600 goes at frame 1200, but one last used in frame 601 is 599 frames old
        // then and stays until 1800.
        if (_frame % EvictAfterFrames != 0) return;
        _stale.Clear();
        foreach (var (id, entry) in _meshes)
        {
            if (_frame - entry.LastUsed >= EvictAfterFrames) _stale.Add(id);
        }
        foreach (int id in _stale)
        {
            Raylib.UnloadMesh(_meshes[id].Mesh);
            _meshes.Remove(id);
        }
        _stale.Clear();
        foreach (var (id, entry) in _textures)
        {
            if (_frame - entry.LastUsed >= EvictAfterFrames) _stale.Add(id);
        }
        foreach (int id in _stale)
        {
            Raylib.UnloadTexture(_textures[id].Texture);
            _textures.Remove(id);
        }
    }

    public Mesh GetMesh(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh.Id, out var entry))
        {
            // Written at most once per frame, however many draws share the mesh. Unlike textures,
            // meshes have no version check here, so a cached mesh is returned as first uploaded.
            if (entry.LastUsed != _frame) _meshes[mesh.Id] = (entry.Mesh, _frame);
            return entry.Mesh;
        }
        var gpu = Upload(mesh);
        _meshes[mesh.Id] = (gpu, _frame);
        return gpu;
    }

    /// <summary>The texture on the GPU, or the white texture (reported once) when there is none or it cannot be uploaded.</summary>
    public Texture2D GetTexture(EngineTexture? texture, string user)
    {
        if (texture == null) return White;
        if (_textures.TryGetValue(texture.Id, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                // Overwrites the existing GPU texture in place, so the new pixels must have the
                // size and format of the first upload.
                fixed (byte* p = texture.Pixels) Raylib.UpdateTexture(entry.Texture, p);
                // The update writes only the base level; the smaller levels would keep showing the
                // old picture when seen from afar.
                if (entry.Texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref entry.Texture);
            }
            if (entry.Version != texture.Version || entry.LastUsed != _frame) _textures[texture.Id] = (entry.Texture, texture.Version, _frame);
            return entry.Texture;
        }
        Texture2D gpu;
        fixed (byte* p = texture.Pixels)
        {
            // The image only borrows the pinned managed pixels during the upload. It must not go
            // to UnloadImage, which would free memory raylib did not allocate.
            var image = new Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = Raylib.LoadTextureFromImage(image);
        }
        if (gpu.Id == 0)
        {
            // A failed upload is not cached, so the next request tries again; the set limits the
            // message to one per texture id.
            if (_reportedTextures.Add(texture.Id)) Log.Error($"renderer: texture '{texture.Name}' of '{user}' could not be uploaded; drawing white");
            return White;
        }
        Raylib.GenTextureMipmaps(ref gpu);
        // Trilinear filtering blends between mipmap levels, so the levels are generated first.
        Raylib.SetTextureFilter(gpu, texture.Bilinear ? TextureFilter.Trilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        _textures[texture.Id] = (gpu, texture.Version, _frame);
        return gpu;
    }

    /// <summary>
    /// Copies the engine's vertex data into flat arrays and sends them to the GPU. Normals, Uvs and
    /// Colors are read for each vertex, so they need at least VertexCount entries.
    /// </summary>
    private static Mesh Upload(EngineMesh source)
    {
        int n = source.VertexCount;
        // The arrays come from raylib's allocator because UnloadMesh later frees them together
        // with the GPU buffers.
        var mesh = new Mesh(n, source.TriangleCount)
        {
            Vertices = Raylib.New<float>((uint)(n * 3)),
            Normals = Raylib.New<float>((uint)(n * 3)),
            TexCoords = Raylib.New<float>((uint)(n * 2)),
            Colors = Raylib.New<byte>((uint)(n * 4)),
            Indices = Raylib.New<ushort>((uint)source.Indices.Length),
        };
        for (int i = 0; i < n; i++)
        {
            var p = source.Positions[i];
            var nn = source.Normals[i];
            var uv = source.Uvs[i];
            var c = source.Colors[i];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = nn.X;
            mesh.Normals[i * 3 + 1] = nn.Y;
            mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.TexCoords[i * 2] = uv.X;
            mesh.TexCoords[i * 2 + 1] = uv.Y;
            mesh.Colors[i * 4] = ToByte(c.R);
            mesh.Colors[i * 4 + 1] = ToByte(c.G);
            mesh.Colors[i * 4 + 2] = ToByte(c.B);
            mesh.Colors[i * 4 + 3] = ToByte(c.A);
        }
        // raylib meshes use 16-bit indices, so source indices must lie between 0 and 65535.
        for (int i = 0; i < source.Indices.Length; i++) mesh.Indices[i] = (ushort)source.Indices[i];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 becomes 128, and 1.2 gives 306, which is held at
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var (mesh, _) in _meshes.Values) Raylib.UnloadMesh(mesh);
        foreach (var (texture, _, _) in _textures.Values) Raylib.UnloadTexture(texture);
        if (_white.Id != 0) Raylib.UnloadTexture(_white);
        _meshes.Clear();
        _textures.Clear();
        // Resetting the handle returns the white texture to its not-yet-loaded state, so its id is
        // not unloaded twice.
        _white = default;
    }
}
