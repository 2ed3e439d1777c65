using System.Runtime.InteropServices;
using Clearway.Engine.Logging;
using Raylib_cs;

namespace Clearway.Desktop.Window;

/// <summary>When the picture is drawn with multisampling.</summary>
internal enum Multisampling
{
    /// <summary>On with a real GPU, off under a software OpenGL, where it costs more than it gives.</summary>
    Auto,

    /// <summary>Always on.</summary>
    On,

    /// <summary>Always off.</summary>
    Off,
}

/// <summary>The program's one window: opening it, its icon, its size and where the picture sits in it.</summary>
internal sealed partial class GameWindow : IDisposable
{
    /// <summary>The title bar text.</summary>
    public const string Title = "Clearway";

    private const uint GlRenderer = 0x1F01;

    private static readonly string[] SoftwareRenderers = ["llvmpipe", "softpipe", "swrast", "software", "swiftshader"];

    private bool shown;

    private GameWindow(string renderer, bool software, bool multisampled)
    {
        Renderer = renderer;
        IsSoftwareRenderer = software;
        IsMultisampled = multisampled;
    }

    /// <summary>The OpenGL renderer's name, as the driver gives it.</summary>
    public string Renderer { get; }

    /// <summary>Whether OpenGL runs on the CPU (Mesa's llvmpipe under Xvfb, for example).</summary>
    public bool IsSoftwareRenderer { get; }

    /// <summary>Whether the framebuffer is multisampled.</summary>
    public bool IsMultisampled { get; }

    /// <summary>
    /// Opens the window hidden (it is shown once the first frame is drawn). Multisampling can only be chosen before a
    /// window exists, so with <see cref="Multisampling.Auto"/> a first window asks the driver what it is and, on a
    /// real GPU, is replaced by a multisampled one.
    /// </summary>
    public static GameWindow Open(int width, int height, Multisampling multisampling, Log log)
    {
        var flags = ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        var wantMsaa = multisampling == Multisampling.On;
        if (wantMsaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        if (!WindowStart.Open(width, height, Title, log))
        {
            throw new InvalidOperationException("the window could not be opened (no display, or no OpenGL 3.3)");
        }

        var renderer = QueryRenderer();
        var software = IsSoftware(renderer);
        if (multisampling == Multisampling.Auto && !software)
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            wantMsaa = WindowStart.Open(width, height, Title, log);
            if (!wantMsaa)
            {
                // A driver without multisampled windows: take the plain one after all.
                Raylib.SetConfigFlags(flags);
                if (!WindowStart.Open(width, height, Title, log))
                {
                    throw new InvalidOperationException("the window could not be opened again after probing the driver");
                }
            }
        }

        Raylib.SetWindowMinSize(90, 160);
        SetIcon();
        log.Info($"Window {width}x{height} on {renderer}{(software ? " (software)" : string.Empty)}, multisampling {(wantMsaa ? "on" : "off")}");
        return new GameWindow(renderer, software, wantMsaa);
    }

    /// <summary>
    /// Whether the last input poll saw a close request (close button, window manager, Esc); raylib clears it at the
    /// next poll, so <see cref="FramePacer.CloseRequested"/> keeps it.
    /// </summary>
    public static bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Whether the window is minimized.</summary>
    public static bool IsMinimized => Raylib.IsWindowMinimized();

    /// <summary>Where the picture sits in the framebuffer now.</summary>
    public static Letterbox CurrentLetterbox()
    {
        var fw = Raylib.GetRenderWidth();
        var fh = Raylib.GetRenderHeight();
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        return Letterbox.Fit(fw, fh, (float)fw / sw);
    }

    /// <summary>Whether a renderer name belongs to a CPU implementation of OpenGL.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareRenderers)
        {
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Shows the window; called once the first frame is in its back buffer, so no blank window flashes.</summary>
    public void Show()
    {
        if (!shown)
        {
            shown = true;
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }
    }

    /// <inheritdoc />
    public void Dispose() => Raylib.CloseWindow();

    private static string QueryRenderer()
    {
        try
        {
            var text = Marshal.PtrToStringAnsi(NativeGl.glGetString(GlRenderer));
            return string.IsNullOrWhiteSpace(text) ? "an unknown renderer" : text;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Unknown: treat it as software, so a slow machine is not made slower.
            return "an unknown (software) renderer";
        }
    }

    private static void SetIcon()
    {
        var icon = WindowIcon.Create();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    private static partial class NativeGl
    {
        [LibraryImport("libGL.so.1")]
        public static partial nint glGetString(uint name);
    }
}
