/*
 * Replays a RecordedFrame's draws in their recorded order, using two materials that borrow the lit
 * and sky programs. Draw sets the frame's uniforms and view, then touches culling, depth writes
 * and lit mode only when a draw differs from the one before. It must run inside an open drawing,
 * and Dispose comes last.
 */
using Raylib_cs;

namespace Zembrak.Desktop.Rendering;

/// <summary>
/// The yardstick for the renderer: recorded frames of the world drawn straight through Raylib-cs, with the same
/// programs, meshes, matrices, colours and states and nothing else (no scene walk, no culling, no mesh choice).
/// </summary>
internal sealed unsafe class BareLoop : IDisposable
{
    private readonly LitShader lit = new();
    private readonly SkyShader sky = new();
    private Material litMaterial;
    private Material skyMaterial;

    public BareLoop()
    {
        litMaterial = Raylib.LoadMaterialDefault();
        litMaterial.Shader = lit.Shader;
        skyMaterial = Raylib.LoadMaterialDefault();
        skyMaterial.Shader = sky.Shader;
    }

    /// <summary>Between the begin and end of a drawing: one recorded frame.</summary>
    public void Draw(RecordedFrame f)
    {
        Raylib.ClearBackground(f.Look.Clear);
        lit.SetFrame(f.Look, f.Eye);
        sky.SetFrame(f.Look);
        // Set before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(f.Near, f.Far);
        Raylib.BeginMode3D(f.Camera);
        // Mirrors x for the whole view, matching a camera placed in the flipped world.
        Rlgl.Scalef(-1f, 1f, 1f);
        // Starts at -1 so that a first lit draw with mode 0 still sends its uniform.
        int mode = -1;
        CullFace cull = CullFace.Back;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        // No call backs this up: it relies on depth writes being on when the frame starts, which
        // the reset after the loop keeps true.
        bool depth = true;
        List<RecordedDraw> draws = f.Draws;
        for (int i = 0; i < draws.Count; i++)
        {
            RecordedDraw d = draws[i];
            if (d.Cull != cull)
            {
                cull = d.Cull;
                if (cull == CullFace.None)
                {
                    Rlgl.DisableBackfaceCulling();
                }
                else
                {
                    Rlgl.EnableBackfaceCulling();
                    Rlgl.SetCullFace(cull == CullFace.Front ? 0 : 1);
                }
            }
            if (d.DepthWrite != depth)
            {
                depth = d.DepthWrite;
                if (depth)
                    Rlgl.EnableDepthMask();
                else
                    Rlgl.DisableDepthMask();
            }
            if (d.Sky)
            {
                Raylib.DrawMesh(d.Mesh, skyMaterial, d.Transform);
                // Skips the mode check, because that uniform belongs to the lit program and keeps
                // its value across sky draws.
                continue;
            }
            if (d.Mode != mode)
            {
                mode = d.Mode;
                Raylib.SetShaderValue(lit.Shader, lit.ModeLocation, mode, ShaderUniformDataType.Int);
            }
            litMaterial.Maps[(int)MaterialMapIndex.Diffuse].Color = d.Color;
            Raylib.DrawMesh(d.Mesh, litMaterial, d.Transform);
        }
        // The last draw may have left depth writes off, which would also stop the next clear from
        // resetting the depth buffer.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        // UnloadMaterial also unloads any shader but the default, so the materials let go of the
        // ones lit and sky own.
        var defaultShader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        litMaterial.Shader = defaultShader;
        skyMaterial.Shader = defaultShader;
        Raylib.UnloadMaterial(litMaterial);
        Raylib.UnloadMaterial(skyMaterial);
        lit.Dispose();
        sky.Dispose();
    }
}
