using System.Runtime.InteropServices;

namespace Clearway.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to the OpenGL driver to get on with. Software OpenGL (Mesa's llvmpipe) only
/// sorts triangles into screen tiles as they are sent and fills no pixel before a flush, so the end of a frame
/// would wait for every pixel of it: flushed once the opaque shapes are sent, their pixels are filled on the
/// rasterizer's threads while this thread sends the water, the sky, the see-through shapes, the texts and the UI.
/// The picture is the same, drawn in the same order; on a graphics card a flush only starts work a little sooner.
/// </summary>
internal static partial class DriverFlush
{
    private static bool unavailable;

    /// <summary>Sends raylib's pending batch and flushes; a no-op where the OpenGL library cannot be found by name.</summary>
    public static void Now()
    {
        if (unavailable)
        {
            return;
        }

        Raylib_cs.Rlgl.DrawRenderBatchActive();
        try
        {
            NativeGl.glFlush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another platform's library name: drawing goes on unflushed, as it did before.
            unavailable = true;
        }
    }

    private static partial class NativeGl
    {
        [LibraryImport("libGL.so.1")]
        public static partial void glFlush();
    }
}
