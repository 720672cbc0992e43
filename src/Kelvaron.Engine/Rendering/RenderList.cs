using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Rendering;

public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;

    /// <summary>World matrix in row-vector form.</summary>
    public Matrix4x4 World;

    /// <summary>Multiplies the material's tint for this item only.</summary>
    public Color Color;
}

/// <summary>A blob shadow on the ground under a caster.</summary>
public readonly record struct ShadowCaster(Vector3 Position, float Radius, float GroundHeight);

/// <summary>A run of visible items sharing mesh and material, drawn in one instanced call.</summary>
public readonly record struct DrawBatch(Mesh Mesh, Material Material, int Start, int Count);

/// <summary>
/// What one frame draws. The frame clears it, fills it, and the backend draws it; after warm-up the
/// list reuses its storage and allocates nothing.
/// </summary>
public sealed class RenderList
{
    private DrawItem[] _items = new DrawItem[256];
    private int _itemCount;
    private ShadowCaster[] _shadows = new ShadowCaster[64];
    private int _shadowCount;
    private readonly List<ParticleSystem> _particles = new();
    private int[] _order = new int[256];
    private long[] _keys = new long[256];
    private Mesh[] _drawnMesh = new Mesh[256];
    private DrawBatch[] _batches = new DrawBatch[64];
    private int _batchCount;
    private int _visibleCount;
    private bool _reportedBadMatrix;

    public Camera Camera { get; set; } = new();

    public DirectionalLight Light { get; set; } = new();

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, _itemCount);

    public ReadOnlySpan<ShadowCaster> Shadows => _shadows.AsSpan(0, _shadowCount);

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    /// <summary>The visible items' indices in batch order, valid after <see cref="BuildBatches"/>.</summary>
    public ReadOnlySpan<int> BatchOrder => _order.AsSpan(0, _visibleCount);

    public ReadOnlySpan<DrawBatch> Batches => _batches.AsSpan(0, _batchCount);

    public void Clear()
    {
        Array.Clear(_items, 0, _itemCount);
        _itemCount = 0;
        _shadowCount = 0;
        _particles.Clear();
        _batchCount = 0;
        _visibleCount = 0;
    }

    public void Draw(Mesh mesh, Material material, in Matrix4x4 world) => Draw(mesh, material, world, Color.White);

    /// <summary>Adds an item; one whose matrix is not finite is dropped (and reported once).</summary>
    public void Draw(Mesh mesh, Material material, in Matrix4x4 world, Color color)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (!IsFinite(world))
        {
            if (!_reportedBadMatrix) Log.Warning($"render list: dropped '{mesh.Name}' with a non-finite world matrix");
            _reportedBadMatrix = true;
            return;
        }
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = new DrawItem { Mesh = mesh, Material = material, World = world, Color = color };
    }

    public void AddShadow(Vector3 position, float radius, float groundHeight)
    {
        if (!(radius > 0f) || !float.IsFinite(position.X + position.Y + position.Z + groundHeight)) return;
        if (_shadowCount == _shadows.Length) Array.Resize(ref _shadows, _shadows.Length * 2);
        _shadows[_shadowCount++] = new ShadowCaster(position, radius, groundHeight);
    }

    public void AddParticles(ParticleSystem system)
    {
        if (system.IsAlive) _particles.Add(system);
    }

    /// <summary>
    /// Drops items outside the camera's view, swaps in far meshes by distance, and groups the rest by
    /// material then mesh, keeping submission order inside a group.
    /// </summary>
    public ReadOnlySpan<DrawBatch> BuildBatches(float aspect)
    {
        if (_order.Length < _itemCount)
        {
            _order = new int[_items.Length];
            _keys = new long[_items.Length];
            _drawnMesh = new Mesh[_items.Length];
        }
        Span<Vector4> planes = stackalloc Vector4[6];
        Camera.GetFrustumPlanes(aspect, planes);
        Vector3 eye = Camera.Position;

        int visible = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            ref var item = ref _items[i];
            var bounds = item.Mesh.Bounds;
            Vector3 centre = Vector3.Transform(bounds.Center, item.World);
            float scale = MaxScale(item.World);
            float radius = bounds.Radius * scale;
            if (!InFrustum(planes, centre, radius)) continue;
            var mesh = item.Mesh;
            float distSq = Vector3.DistanceSquared(centre, eye) / MathF.Max(scale * scale, 1e-12f);
            while (mesh.FarMesh != null && distSq > mesh.FarDistance * mesh.FarDistance) mesh = mesh.FarMesh;
            _drawnMesh[i] = mesh;
            _keys[visible] = ((long)item.Material.Id << 32) | (uint)mesh.Id;
            _order[visible++] = i;
        }

        // Sorting primitive keys allocates nothing; runs of equal keys are then put back in submission order.
        MemoryExtensions.Sort(_keys.AsSpan(0, visible), _order.AsSpan(0, visible));
        for (int start = 0; start < visible;)
        {
            int end = start + 1;
            while (end < visible && _keys[end] == _keys[start]) end++;
            if (end - start > 1) _order.AsSpan(start, end - start).Sort();
            start = end;
        }

        _visibleCount = visible;
        _batchCount = 0;
        for (int start = 0; start < visible;)
        {
            int first = _order[start];
            var mesh = _drawnMesh[first];
            var material = _items[first].Material;
            int end = start + 1;
            while (end < visible && _drawnMesh[_order[end]] == mesh && _items[_order[end]].Material == material) end++;
            if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batches.Length * 2);
            _batches[_batchCount++] = new DrawBatch(mesh, material, start, end - start);
            start = end;
        }
        return Batches;
    }

    private static bool InFrustum(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        foreach (var p in planes)
        {
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        }
        return true;
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24 +
                       m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);
}
