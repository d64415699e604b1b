using System.Numerics;
using Raylib_cs;

namespace Zembrak.Desktop.Rendering;

/// <summary>One mesh draw as the renderer handed it to the library, with the state it was drawn in.</summary>
internal struct RecordedDraw
{
    public Mesh Mesh;
    public Matrix4x4 Transform;
    public Color Color;
    public int Mode;
    public CullFace Cull;
    public bool DepthWrite;
    public bool Sky;
}

/// <summary>The view and the draws of one frame of the world.</summary>
internal sealed class RecordedFrame
{
    public Camera3D Camera;
    public WorldLook Look;
    public Vector3 Eye;
    public float Near;
    public float Far;

    public readonly List<RecordedDraw> Draws = new(1024);
}

/// <summary>
/// The world's last frames exactly as they reached the library, so a bare loop can draw the same meshes with the same
/// matrices and compare. A ring of frames whose lists are reused: recording allocates only while they grow.
/// </summary>
internal sealed class DrawRecording
{
    private readonly RecordedFrame[] frames;
    private int next;

    public DrawRecording(int capacity)
    {
        frames = new RecordedFrame[Math.Max(capacity, 1)];
        for (int i = 0; i < frames.Length; i++)
            frames[i] = new RecordedFrame();
    }

    /// <summary>Frames recorded, up to the capacity.</summary>
    public int Count { get; private set; }

    /// <summary>The recorded frames, oldest first.</summary>
    public RecordedFrame this[int index] => frames[(next - Count + index + frames.Length * 2) % frames.Length];

    /// <summary>The frame recorded last, or null before the first.</summary>
    public RecordedFrame? Latest => Count == 0 ? null : this[Count - 1];

    public RecordedFrame Begin(Camera3D camera, in WorldLook look, Vector3 eye, float near, float far)
    {
        RecordedFrame f = frames[next];
        next = (next + 1) % frames.Length;
        Count = Math.Min(Count + 1, frames.Length);
        f.Camera = camera;
        f.Look = look;
        f.Eye = eye;
        f.Near = near;
        f.Far = far;
        f.Draws.Clear();
        return f;
    }
}
