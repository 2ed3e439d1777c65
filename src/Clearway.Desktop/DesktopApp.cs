using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Clearway.Desktop.Audio;
using Clearway.Desktop.Diagnostics;
using Clearway.Desktop.Input;
using Clearway.Desktop.Rendering;
using Clearway.Desktop.Services;
using Clearway.Desktop.Window;
using Clearway.Engine.Audio;
using Clearway.Engine.Scenes;
using Clearway.Engine.Services;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;
using Clearway.Game.Content.Levels;
using Raylib_cs;

namespace Clearway.Desktop;

/// <summary>
/// The program's frame loop: wait for the frame (polling input all the while), lay out the picture, run one
/// world frame, play sound, draw, present. Input is read last thing before the world samples it.
/// </summary>
internal sealed class DesktopApp
{
    /// <summary>The frame time automated runs (<c>--frames</c>) simulate with, so they repeat exactly.</summary>
    public const float FixedFrameTime = 1f / 60f;

    /// <summary>The exit code when another copy of the game already runs on the same data folder.</summary>
    public const int DataFolderBusyExitCode = 3;

    private readonly DesktopOptions options;
    private volatile bool interrupted;

    // Until the frame loop runs there is nothing unsaved to write out, so a signal then ends the program at once
    // instead of setting a flag that no one is looking at yet.
    private volatile bool playing;

    /// <summary>Creates the program for a set of options.</summary>
    public DesktopApp(DesktopOptions options) => this.options = options;

    /// <summary>Runs until the window closes or the frame count is reached; returns the process exit code.</summary>
    public int Run()
    {
        var stats = options.Stats ? new FrameStats() : null;
        using var host = GameHost.Open();
        var log = host.Log;

        // Ctrl+C, a terminal closing or a polite kill end the run like closing the window does, so the store is
        // still written out.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        if (!host.TryClaimDataFolder(out var refusal))
        {
            log.Error(refusal);
            return DataFolderBusyExitCode;
        }

        // The slow CPU parts of start-up (the world with its physics warm-up, the font's glyphs, the wave
        // pattern and their mipmaps) run on helper threads while this thread opens the window and compiles the shaders.
        var seed = options.Frames is null ? (int?)null : 1;
        var world = Task.Run(() => host.BuildWorld(seed));
        var font = Task.Run(FontAtlas.Rasterize);
        var waves = Task.Run(() => GeneratedTextures.WavePixels());

        // Nobody waits for this one: it compiles and paints what the first load of the game scene needs while
        // the loading scene shows, so that load takes a frame or so instead of a noticeable pause.
        _ = Task.Run(GameContent.Prepare);

        GameWindow window;
        try
        {
            window = GameWindow.Open(options.Width, options.Height, Multisampling.Auto, log);
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
            return 1;
        }

        try
        {
            using (window)
            {
                using var renderer = new SceneRenderer(font.GetAwaiter().GetResult(), waves.GetAwaiter().GetResult());
                using var gameWorld = world.GetAwaiter().GetResult();
                return Play(host, gameWorld, window, renderer, stats);
            }
        }
        catch (LevelDataException e)
        {
            // The message names the bad entry; a stack trace would only hide it.
            log.Error($"The game cannot start: {e.Message}");
            return 1;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A missing font file, a shader the driver refuses: say what, in the log, and stop.
            log.Error($"The game stopped: {e}");
            return 1;
        }
        finally
        {
            GCSettings.LatencyMode = GCLatencyMode.Interactive;
        }
    }

    private static double Seconds(long from, long to) => (double)(to - from) / Stopwatch.Frequency;

    private void OnSignal(PosixSignalContext context)
    {
        if (!playing)
        {
            return;
        }

        context.Cancel = true;
        interrupted = true;
    }

    private int Play(GameHost host, GameWorld world, GameWindow window, SceneRenderer renderer, FrameStats? stats)
    {
        var log = world.log;
        using var audio = RaylibAudio.Open(log);
        world.SetService<IAudioBackend>(audio);
        var pointer = new RaylibPointer();
        world.input.backend = pointer;
        var pacer = new FramePacer(pointer);

        // The bot's taps mix into the real pointer, so a player can still click during the demo; it also shops.
        var bot = options.Autoplay ? new Autoplayer(world) { visitShop = true } : null;
        world.LoadScene(0);

        // Xlib ends the process when the X server goes away; the progress and the notification schedule, which
        // writes behind, are written out first, and the events files are closed.
        DisplayLoss.Install(() =>
        {
            world.store.Save();
            (world.GetService<INotificationSchedule>() as FileNotificationSchedule)?.Flush();
            host.CloseRecords();
            log.Error("Lost the connection to the X display; progress was saved and the game stops");
        });

        var fixedStep = options.Frames is not null;
        var screenshotTaken = false;
        var screenshotWritten = false;
        var paused = false;
        long frame = 0;
        long previousStart = 0;
        var box = GameWindow.CurrentLetterbox();
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        playing = true;
        try
        {
            while (!interrupted && !pacer.CloseRequested && (options.Frames is not int limit || frame < limit))
            {
                if (GameWindow.IsMinimized)
                {
                    // A minimized game is a phone app in the background: paused, not ticking.
                    if (!paused)
                    {
                        paused = true;
                        world.SetAppPaused(true);
                    }

                    Thread.Sleep(16);
                    world.store.Tick();
                    pacer.Poll();
                    previousStart = 0;
                    continue;
                }

                if (paused)
                {
                    paused = false;
                    world.SetAppPaused(false);
                }

                var start = pacer.WaitForNextFrame(world.time.targetFrameRate);
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                box = GameWindow.CurrentLetterbox();
                pointer.Letterbox = box;
                world.screenSize = box.Size;
                var dt = fixedStep || previousStart == 0 ? FixedFrameTime : (float)Seconds(previousStart, start);
                var loadsBefore = world.sceneLoadCount;

                bot?.Update();
                world.Frame(dt);
                audio.Update(world);

                // Extra looks at the input between the long parts of a frame keep the stretches without a poll
                // short, so even a click of a few milliseconds is seen; what they catch goes to the next frame.
                pacer.Poll();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(world, box);
                pacer.Poll();
                if (frame == 0)
                {
                    // Shown once there is a picture to show; before any read-back, which a hidden window may refuse.
                    window.Show();
                }

                var last = options.Frames is int n && frame == n - 1;
                var shotThisFrame = last && options.ScreenshotPath is not null;
                if (shotThisFrame)
                {
                    screenshotTaken = true;
                    screenshotWritten = Screenshot.Write(options.ScreenshotPath!, box, log);
                }

                Raylib.EndDrawing();
                pacer.Latch();
                if (frame == 0)
                {
                    stats?.FirstFrameShown();
                }

                var end = Stopwatch.GetTimestamp();
                if (!shotThisFrame)
                {
                    // Writing the PNG takes far longer than a frame and is not play, so it is left out.
                    var loaded = world.sceneLoadCount != loadsBefore ? world.activeSceneIndex : -1;
                    stats?.Record(frame, previousStart == 0 ? 0 : Seconds(previousStart, start), Seconds(start, end), GC.GetAllocatedBytesForCurrentThread() - allocatedBefore, loaded);
                }

                previousStart = start;
                frame++;
            }

            if (options.ScreenshotPath is string shot && !screenshotTaken && frame > 0)
            {
                // The run ended by the window closing: draw the final state once more and keep that.
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                renderer.Draw(world, box);
                screenshotWritten = Screenshot.Write(shot, box, log);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            world.store.Save();
        }

        log.Info($"Closed after {frame} frames");
        if (stats is not null)
        {
            stats.LastFrame = $"{renderer.DrawnObjects} shapes in {renderer.ShapeDrawCalls} draw calls, {renderer.TextsDrawn} 3D texts, {world.objectCount} objects in the scene";
            Console.WriteLine(stats.Summary());
        }

        if (options.ScreenshotPath is string asked && !screenshotWritten)
        {
            // A script asking for a picture must be able to tell a missing one from a good one.
            if (frame == 0)
            {
                log.Error($"Screenshot could not be written to {asked}: the run ended before the first frame");
            }

            return 1;
        }

        return 0;
    }
}
