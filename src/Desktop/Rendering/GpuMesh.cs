using Herdlands.Engine;
using Herdlands.Engine.Rendering;
using Raylib_cs;
using System.Numerics;
using Color = Herdlands.Engine.Color;
using System.Runtime.InteropServices;

namespace Herdlands.Desktop.Rendering;

/// <summary>
/// A triangle soup on the GPU with its own instance buffer: per instance a world matrix and a tint.
/// Everything in the world is drawn through this, so repeated shapes cost one draw call per frame.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    public const int AttrPosition = 0, AttrNormal = 2, AttrColor = 3, AttrInstance = 8, AttrTint = 12;
    const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;
    public const int FloatsPerInstance = 20;

    // Instance data goes round a ring of buffers, each with its own vertex array, so a frame never rewrites a buffer
    // the rasteriser may still be reading from the frame before (that would stall the software renderer).
    const int Ring = 3;
    readonly uint[] vaos = new uint[Ring], instVbos = new uint[Ring];
    readonly int[] uploadedCount = new int[Ring];
    int ring;
    public uint Vao => vaos[0];
    uint posVbo, colVbo, normalVbo, elementVbo;
    /// <summary>Number of indices when the mesh is indexed, else 0.</summary>
    public int IndexCount { get; }
    float[] lastUpload = Array.Empty<float>();
    int lastUploadCount = -1;
    public int VertexCount { get; }
    /// <summary>Triangles of one instance.</summary>
    public int TriangleCount => (IndexCount > 0 ? IndexCount : VertexCount) / 3;
    int capacity;
    float[] instances;
    public int Count;
    /// <summary>Radius of the mesh around its origin, for culling.</summary>
    public float Radius { get; }

    public GpuMesh(MeshData m, int initialInstances = 16)
    {
        VertexCount = m.VertexCount;
        Radius = m.RadiusFromOrigin();
        var pos = new float[Math.Max(1, m.VertexCount) * 3];
        var col = new byte[Math.Max(1, m.VertexCount) * 4];
        for (int i = 0; i < m.VertexCount; i++)
        {
            var p = m.Positions[i];
            pos[i * 3] = p.X; pos[i * 3 + 1] = p.Y; pos[i * 3 + 2] = p.Z;
            var c = m.Colors[i];
            col[i * 4] = ToByte(c.R); col[i * 4 + 1] = ToByte(c.G); col[i * 4 + 2] = ToByte(c.B); col[i * 4 + 3] = ToByte(c.A);
        }
        fixed (float* pp = pos) posVbo = Rlgl.LoadVertexBuffer(pp, pos.Length * 4, false);
        fixed (byte* cp = col) colVbo = Rlgl.LoadVertexBuffer(cp, col.Length, false);
        if (m.Normals != null && m.Normals.Count == m.VertexCount)
        {
            var nor = new float[Math.Max(1, m.VertexCount) * 3];
            for (int i = 0; i < m.VertexCount; i++) { var n = m.Normals[i]; nor[i * 3] = n.X; nor[i * 3 + 1] = n.Y; nor[i * 3 + 2] = n.Z; }
            fixed (float* np = nor) normalVbo = Rlgl.LoadVertexBuffer(np, nor.Length * 4, false);
        }
        ushort[]? indices = null;
        if (m.Indices != null)
        {
            if (m.VertexCount > ushort.MaxValue + 1) throw new ArgumentException("indexed meshes hold at most 65536 vertices");
            indices = new ushort[m.Indices.Count];
            for (int i = 0; i < indices.Length; i++) indices[i] = (ushort)m.Indices[i];
            IndexCount = indices.Length;
        }
        capacity = Math.Max(1, initialInstances);
        instances = new float[capacity * FloatsPerInstance];
        for (int r = 0; r < Ring; r++)
        {
            vaos[r] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vaos[r]);
            Rlgl.EnableVertexBuffer(posVbo);
            Rlgl.SetVertexAttribute(AttrPosition, 3, RlFloat, false, 0, 0);
            Rlgl.EnableVertexAttribute(AttrPosition);
            Rlgl.EnableVertexBuffer(colVbo);
            Rlgl.SetVertexAttribute(AttrColor, 4, RlUnsignedByte, true, 0, 0);
            Rlgl.EnableVertexAttribute(AttrColor);
            if (normalVbo != 0)
            {
                Rlgl.EnableVertexBuffer(normalVbo);
                Rlgl.SetVertexAttribute(AttrNormal, 3, RlFloat, false, 0, 0);
                Rlgl.EnableVertexAttribute(AttrNormal);
            }
            instVbos[r] = CreateInstanceBuffer();
            if (indices != null)
            {
                // The element buffer binding belongs to the vertex array: load once, bind into the others.
                if (r == 0) fixed (ushort* ip = indices) elementVbo = Rlgl.LoadVertexBufferElement(ip, Math.Max(2, indices.Length * 2), false);
                else Rlgl.EnableVertexBufferElement(elementVbo);
            }
            Rlgl.DisableVertexArray();
        }
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Makes an instance buffer and points the bound vertex array's instance attributes at it.</summary>
    uint CreateInstanceBuffer()
    {
        uint instVbo;
        fixed (float* ip = instances) instVbo = Rlgl.LoadVertexBuffer(ip, capacity * FloatsPerInstance * 4, true);
        int stride = FloatsPerInstance * 4;
        for (int i = 0; i < 4; i++)
        {
            Rlgl.SetVertexAttribute((uint)(AttrInstance + i), 4, RlFloat, false, stride, i * 16);
            Rlgl.EnableVertexAttribute((uint)(AttrInstance + i));
            Rlgl.SetVertexAttributeDivisor((uint)(AttrInstance + i), 1);
        }
        Rlgl.SetVertexAttribute(AttrTint, 4, RlFloat, false, stride, 64);
        Rlgl.EnableVertexAttribute(AttrTint);
        Rlgl.SetVertexAttributeDivisor(AttrTint, 1);
        return instVbo;
    }

    /// <summary>
    /// Room for at least this many instances a frame, made now: a scene that knows its most (every prop of a kind) asks
    /// once when it loads, so walking into a denser place later never grows the buffers mid-game.
    /// </summary>
    public void EnsureCapacity(int count)
    {
        if (count > capacity) Grow(count);
    }

    void Grow(int atLeast)
    {
        int n = capacity;
        while (n < atLeast) n *= 2;
        Array.Resize(ref instances, n * FloatsPerInstance);
        capacity = n;
        for (int r = 0; r < Ring; r++)
        {
            Rlgl.EnableVertexArray(vaos[r]);
            Rlgl.UnloadVertexBuffer(instVbos[r]);
            instVbos[r] = CreateInstanceBuffer();
            Rlgl.DisableVertexArray();
            uploadedCount[r] = -1;
        }
        if (lastUpload.Length < instances.Length) lastUpload = new float[instances.Length];
        lastUploadCount = -1;
    }

    /// <summary>Queues one instance (world matrix in the row-vector convention, tint rgb, glow in alpha).</summary>
    public void Add(in Matrix4x4 world, Color tint, float glow = 0f)
    {
        if (Count == capacity) Grow(capacity + 1);
        int o = Count * FloatsPerInstance;
        // Numerics stores rows of a row-vector matrix, which are the columns GLSL wants for mat4 * vec4.
        MemoryMarshal.Write(MemoryMarshal.AsBytes(instances.AsSpan(o, 16)), in world);
        instances[o + 16] = tint.R; instances[o + 17] = tint.G; instances[o + 18] = tint.B; instances[o + 19] = glow;
        Count++;
    }

    /// <summary>Uploads the queued instances and draws them with the bound shader; clears the queue.</summary>
    public void Flush()
    {
        if (Count == 0 || VertexCount == 0 || (elementVbo != 0 && IndexCount == 0)) { Count = 0; return; }
        int floats = Count * FloatsPerInstance;
        // Unchanged instances (terrain, water, a still camera) need no upload at all.
        bool same = Count == lastUploadCount && instances.AsSpan(0, floats).SequenceEqual(lastUpload.AsSpan(0, floats));
        if (!same)
        {
            ring = (ring + 1) % Ring;
            fixed (float* ip = instances) Rlgl.UpdateVertexBuffer(instVbos[ring], ip, floats * 4, 0);
            if (lastUpload.Length < instances.Length) lastUpload = new float[instances.Length];
            instances.AsSpan(0, floats).CopyTo(lastUpload);
            lastUploadCount = Count;
        }
        Rlgl.EnableVertexArray(vaos[ring]);
        if (IndexCount > 0) Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, Count);
        else if (elementVbo == 0) Rlgl.DrawVertexArrayInstanced(0, VertexCount, Count);
        Rlgl.DisableVertexArray();
        long triangles = (long)(IndexCount > 0 ? IndexCount : VertexCount) / 3 * Count;
        DrawCalls++;
        InstancesDrawn += Count;
        TrianglesDrawn += triangles;
        Count = 0;
        TrianglesQueued += triangles;
        if (TrianglesQueued >= HandOverTriangles) GlSync.HandOver();
    }

    /// <summary>Draw statistics since the last reset.</summary>
    public static int DrawCalls, InstancesDrawn;
    public static long TrianglesDrawn;

    /// <summary>
    /// The software rasteriser keeps every triangle of a frame in memory until it is flushed, then draws them all: handed
    /// over in pieces of about this many triangles, it draws one piece while the next is being sent, and a piece's
    /// binned data is still in the cache when it is drawn. Far fewer and the fixed cost of each hand-over wins.
    /// </summary>
    public const int HandOverTriangles = 6000;
    /// <summary>Triangles drawn since the last hand-over to the rasteriser (see <see cref="GlSync.HandOver"/>).</summary>
    public static long TrianglesQueued;

    public void Dispose()
    {
        if (vaos[0] == 0) return;
        Rlgl.UnloadVertexBuffer(posVbo);
        Rlgl.UnloadVertexBuffer(colVbo);
        if (normalVbo != 0) Rlgl.UnloadVertexBuffer(normalVbo);
        if (elementVbo != 0) Rlgl.UnloadVertexBuffer(elementVbo);
        for (int r = 0; r < Ring; r++) { Rlgl.UnloadVertexBuffer(instVbos[r]); Rlgl.UnloadVertexArray(vaos[r]); vaos[r] = 0; }
    }
}
