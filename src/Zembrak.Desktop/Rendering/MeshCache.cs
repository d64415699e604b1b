using Zembrak.Platform.Diagnostics;
using Zembrak.Platform.Rendering;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// The game's own meshes in the graphics library: uploaded the first time they are drawn and again when their version
/// changes; a mesh nobody has drawn for a while is let go.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int sweep_every_frames = 300;
    private const int idle_frames = 600;

    private sealed class Entry
    {
        public required GpuMesh Mesh;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<MeshData, Entry> entries = new();
    private readonly List<MeshData> stale = new();
    private readonly ILog log;

    public MeshCache(ILog log)
    {
        this.log = log;
    }

    public int Count => entries.Count;

    public GpuMesh Get(MeshData data, long frame)
    {
        if (!entries.TryGetValue(data, out Entry? e))
        {
            e = new Entry { Mesh = Upload(data), Version = data.Version };
            entries[data] = e;
        }
        else if (e.Version != data.Version)
        {
            e.Mesh.Unload();
            e.Mesh = Upload(data);
            e.Version = data.Version;
        }
        e.LastUsed = frame;
        return e.Mesh;
    }

    /// <summary>Once per frame; now and then frees meshes that have not been drawn for a while.</summary>
    public void EndFrame(long frame)
    {
        if (frame % sweep_every_frames != 0)
            return;
        stale.Clear();
        foreach (KeyValuePair<MeshData, Entry> kv in entries)
        {
            if (frame - kv.Value.LastUsed > idle_frames)
                stale.Add(kv.Key);
        }
        foreach (MeshData d in stale)
        {
            entries[d].Mesh.Unload();
            entries.Remove(d);
        }
        stale.Clear();
    }

    private GpuMesh Upload(MeshData d)
    {
        List<MeshTiles.Tile> tiles = MeshTiles.Split(d.Vertices, d.Normals, d.Indices, d.Colors);
        if (tiles.Count > 0)
            return GpuMesh.UploadTiled(d.Vertices, d.Normals, d.Indices, tiles);
        GpuMesh m = GpuMesh.Upload(d.Vertices, d.Normals, d.Indices, d.Colors is null ? default : d.Colors.AsSpan());
        if (m.DroppedTriangles > 0)
            log.Warn($"a mesh of {d.Vertices.Length} vertices has {m.DroppedTriangles} triangles pointing past them; drawing the rest");
        return m;
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
            e.Mesh.Unload();
        entries.Clear();
    }
}
