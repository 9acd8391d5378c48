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
    public const int AttrPosition = 0, AttrColor = 3, AttrInstance = 8, AttrTint = 12;
    const int RlFloat = 0x1406, RlUnsignedByte = 0x1401;
    public const int FloatsPerInstance = 20;

    public uint Vao { get; private set; }
    uint posVbo, colVbo, instVbo;
    public int VertexCount { get; }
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
        Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(Vao);
        fixed (float* pp = pos) posVbo = Rlgl.LoadVertexBuffer(pp, pos.Length * 4, false);
        Rlgl.SetVertexAttribute(AttrPosition, 3, RlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(AttrPosition);
        fixed (byte* cp = col) colVbo = Rlgl.LoadVertexBuffer(cp, col.Length, false);
        Rlgl.SetVertexAttribute(AttrColor, 4, RlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(AttrColor);
        capacity = Math.Max(1, initialInstances);
        instances = new float[capacity * FloatsPerInstance];
        CreateInstanceBuffer();
        Rlgl.DisableVertexArray();
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    void CreateInstanceBuffer()
    {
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
    }

    /// <summary>Queues one instance (world matrix in the row-vector convention, tint rgb, glow in alpha).</summary>
    public void Add(in Matrix4x4 world, Color tint, float glow = 0f)
    {
        if (Count == capacity)
        {
            int n = capacity * 2;
            Array.Resize(ref instances, n * FloatsPerInstance);
            capacity = n;
            Rlgl.EnableVertexArray(Vao);
            Rlgl.UnloadVertexBuffer(instVbo);
            CreateInstanceBuffer();
            Rlgl.DisableVertexArray();
        }
        int o = Count * FloatsPerInstance;
        // Numerics stores rows of a row-vector matrix, which are the columns GLSL wants for mat4 * vec4.
        MemoryMarshal.Write(MemoryMarshal.AsBytes(instances.AsSpan(o, 16)), in world);
        instances[o + 16] = tint.R; instances[o + 17] = tint.G; instances[o + 18] = tint.B; instances[o + 19] = glow;
        Count++;
    }

    /// <summary>Uploads the queued instances and draws them with the bound shader; clears the queue.</summary>
    public void Flush()
    {
        if (Count == 0 || VertexCount == 0) { Count = 0; return; }
        fixed (float* ip = instances) Rlgl.UpdateVertexBuffer(instVbo, ip, Count * FloatsPerInstance * 4, 0);
        Rlgl.EnableVertexArray(Vao);
        Rlgl.DrawVertexArrayInstanced(0, VertexCount, Count);
        Rlgl.DisableVertexArray();
        DrawCalls++;
        InstancesDrawn += Count;
        Count = 0;
    }

    /// <summary>Draw statistics since the last reset.</summary>
    public static int DrawCalls, InstancesDrawn;

    public void Dispose()
    {
        if (Vao == 0) return;
        Rlgl.UnloadVertexBuffer(posVbo);
        Rlgl.UnloadVertexBuffer(colVbo);
        Rlgl.UnloadVertexBuffer(instVbo);
        Rlgl.UnloadVertexArray(Vao);
        Vao = 0;
    }
}
