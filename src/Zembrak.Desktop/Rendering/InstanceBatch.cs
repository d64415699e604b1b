using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// The opaque draws of a frame, gathered while the world is walked and then drawn grouped by state and mesh: a mesh
/// seen many times (the parts of the aircraft, trees, rocks, buildings, wheels) goes to the library as one instanced
/// draw with each copy's matrix and colour in one buffer, the rest one draw each. On a software renderer every draw
/// costs its uniforms, its state and a pass of the vertex stage of its own, so fewer draws are most of the win.
/// </summary>
internal sealed unsafe class InstanceBatch : IDisposable
{
    /// <summary>Copies of one mesh in one state from which one instanced draw pays over single draws.</summary>
    public const int InstanceFrom = 3;

    private const int gl_float = 0x1406;
    private const int gl_unsigned_byte = 0x1401;

    public struct Draw
    {
        public GpuMesh Mesh;
        public Matrix4x4 World;
        public Color Color;
        public int Mode;
        public CullFace Cull;
        public long Key;
    }

    /// <summary>What one copy brings to the instanced program: its game matrix as stored (the rows of the game's
    /// matrix are the columns of the library's) and its colour.</summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private struct Instance
    {
        public Matrix4x4 World;
        public Color Color;
    }

    // a delegate made once: sorting with an IComparer makes a new one from it every call
    private static readonly Comparison<Draw> by_key = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly LitShader program = new(instanced: true);
    private Draw[] draws = new Draw[512];
    private Instance[] instances = new Instance[512];
    private uint buffer;
    private int bufferCapacity;

    public int Count { get; private set; }

    public LitShader Program => program;

    public ReadOnlySpan<Draw> Sorted => draws.AsSpan(0, Count);

    public void Add(GpuMesh mesh, in Matrix4x4 world, Color color, int mode, CullFace cull)
    {
        if (Count == draws.Length)
            Array.Resize(ref draws, Count * 2);
        // state first, so the draws that share it are neighbours, then the mesh
        long key = ((long)((int)cull * 4 + mode) << 32) | (uint)mesh.Id;
        draws[Count++] = new Draw { Mesh = mesh, World = world, Color = color, Mode = mode, Cull = cull, Key = key };
    }

    public void Clear() => Count = 0;

    /// <summary>Puts the draws in order of state and mesh; <see cref="Sorted"/> then holds them in that order.</summary>
    public void Sort() => draws.AsSpan(0, Count).Sort(by_key);

    /// <summary>Sends the copies of every run of at least <see cref="InstanceFrom"/> to the buffer in one upload;
    /// after this, <see cref="DrawRun"/> draws such a run.</summary>
    public void Upload()
    {
        if (instances.Length < Count)
            instances = new Instance[draws.Length];
        for (int i = 0; i < Count; i++)
            instances[i] = new Instance { World = draws[i].World, Color = draws[i].Color };
        int bytes = Count * sizeof(Instance);
        if (bytes == 0)
            return;
        if (bytes > bufferCapacity)
        {
            if (buffer != 0)
                Rlgl.UnloadVertexBuffer(buffer);
            bufferCapacity = Math.Max(bytes, instances.Length * sizeof(Instance));
            buffer = Rlgl.LoadVertexBuffer(null, bufferCapacity, true);
        }
        fixed (Instance* p = instances)
            Rlgl.UpdateVertexBuffer(buffer, p, bytes, 0);
    }

    /// <summary>The view and projection for the instanced program, once a frame after the view is set up.</summary>
    public void SetView()
    {
        Matrix4x4 viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(program.Shader.Id);
        Rlgl.SetUniformMatrix(program.Mvp, viewProjection);
    }

    /// <summary>Draws the copies <paramref name="start"/> to <paramref name="start"/> + <paramref name="count"/> of
    /// the sorted draws, all of one mesh and state, in one instanced draw.</summary>
    public void DrawRun(int start, int count)
    {
        Mesh mesh = draws[start].Mesh.Mesh;
        Rlgl.EnableShader(program.Shader.Id);
        program.SetMode(draws[start].Mode);
        if (!Rlgl.EnableVertexArray(mesh.VaoId))
            return;
        Rlgl.EnableVertexBuffer(buffer);
        int stride = sizeof(Instance);
        int offset = start * stride;
        uint matrix = (uint)program.InstanceTransform;
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttribute(matrix + c, 4, gl_float, false, stride, offset + (int)c * 16);
            Rlgl.EnableVertexAttribute(matrix + c);
            Rlgl.SetVertexAttributeDivisor(matrix + c, 1);
        }
        uint colour = (uint)program.InstanceColor;
        Rlgl.SetVertexAttribute(colour, 4, gl_unsigned_byte, true, stride, offset + 64);
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.SetVertexAttributeDivisor(colour, 1);

        if (mesh.Indices != null)
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);

        // the mesh's own vertex array goes back to what single draws expect
        for (uint c = 0; c < 4; c++)
        {
            Rlgl.SetVertexAttributeDivisor(matrix + c, 0);
            Rlgl.DisableVertexAttribute(matrix + c);
        }
        Rlgl.SetVertexAttributeDivisor(colour, 0);
        Rlgl.DisableVertexAttribute(colour);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        if (buffer != 0)
            Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        program.Dispose();
    }
}
