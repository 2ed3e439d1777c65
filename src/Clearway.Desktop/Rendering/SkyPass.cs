using Raylib_cs;
using Color = Clearway.Engine.Core.Color;
using Matrix = System.Numerics.Matrix4x4;
using Vector4 = System.Numerics.Vector4;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// The sky: a gradient from the top of the picture down to the horizon, plain below it, as one quad in clip
/// space. With a camera it goes in after the opaque scene at the back of the depth range, so it colours only the
/// pixels nothing else took: under software OpenGL a full-screen fill is the dearest thing in the frame.
/// </summary>
internal static class SkyPass
{
    // Depth of the sky quad: just short of the far plane, so it fills only what nothing else covered.
    private const float SkyDepth = 0.99998f;

    /// <summary>
    /// Where the horizon of any level plane crosses the picture, from -1 (bottom) to 1 (top), for a camera
    /// turned by <paramref name="cameraRotation"/>: the gradient runs down to it, so the visible sky shows both colours.
    /// </summary>
    public static float HorizonHeight(Quat cameraRotation, in Matrix viewProjection)
    {
        var forward = Vec3.Transform(Vec3.UnitZ, cameraRotation);
        var level = new Vec3(forward.X, 0f, forward.Z);
        if (level.LengthSquared() < 1e-6f)
        {
            return forward.Y < 0 ? 1f : -1f;
        }

        var clip = Vector4.Transform(new Vector4(Vec3.Normalize(level), 0f), viewProjection);
        return clip.W <= 1e-6f ? -1f : Math.Clamp(clip.Y / clip.W, -1f, 1f);
    }

    /// <summary>Fills what the 3D scene left empty with <paramref name="flat"/> (a vertex-colour shader), then restores its matrices.</summary>
    public static void DrawBehind(Shader flat, Color top, Color bottom, float horizon, in Matrix view, in Matrix projection)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix.Identity);
        Rlgl.SetMatrixModelView(Matrix.Identity);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Quad(flat, top, bottom, SkyDepth, horizon);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(RaylibMatrix.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibMatrix.ToRaylib(view));
    }

    /// <summary>Fills the whole picture (a scene with no camera) with <paramref name="flat"/> (a vertex-colour shader).</summary>
    public static void DrawAlone(Shader flat, Color top, Color bottom)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix.Identity);
        Rlgl.SetMatrixModelView(Matrix.Identity);
        Rlgl.DisableBackfaceCulling();
        Quad(flat, top, bottom, 0f, -1f);
        Rlgl.EnableBackfaceCulling();
    }

    private static void Quad(Shader flat, Color top, Color bottom, float depth, float horizon)
    {
        var t = RaylibColors.From(top);
        var b = RaylibColors.From(bottom);
        Raylib.BeginShaderMode(flat);
        Rlgl.Begin(DrawMode.Quads);
        if (horizon < 1f)
        {
            Rlgl.Color4ub(t.R, t.G, t.B, 255);
            Rlgl.Vertex3f(-1f, 1f, depth);
            Rlgl.Color4ub(b.R, b.G, b.B, 255);
            Rlgl.Vertex3f(-1f, horizon, depth);
            Rlgl.Vertex3f(1f, horizon, depth);
            Rlgl.Color4ub(t.R, t.G, t.B, 255);
            Rlgl.Vertex3f(1f, 1f, depth);
        }

        if (horizon > -1f)
        {
            Rlgl.Color4ub(b.R, b.G, b.B, 255);
            Rlgl.Vertex3f(-1f, horizon, depth);
            Rlgl.Vertex3f(-1f, -1f, depth);
            Rlgl.Vertex3f(1f, -1f, depth);
            Rlgl.Vertex3f(1f, horizon, depth);
        }

        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
    }
}
