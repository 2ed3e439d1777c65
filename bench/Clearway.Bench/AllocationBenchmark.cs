using Clearway.Engine.Headless;
using Clearway.Engine.Services;
using Clearway.Engine.Storage;
using Clearway.Game.Autoplay;
using Clearway.Game.Content;

namespace Clearway.Bench;

/// <summary>
/// Managed bytes and collections of real play: the game from its loading scene on, the autoplayer at the
/// pointer, level after level through the end pages and the reloads, at 60 frames a second. Frames that load a
/// scene are counted apart; every other frame should allocate nothing.
/// </summary>
internal static class AllocationBenchmark
{
    private const int WarmUpFrames = 120;

    public static int Run(string[] options)
    {
        var frames = Measure.Option(options, "--frames", 6000);
        var level = Measure.Option(options, "--level", 17);
        Console.WriteLine($"alloc: autoplayed play from level {level}, {frames} frames of 1/60 s after {WarmUpFrames} warm-up frames, main thread only");

        // As the program does at start-up, on a helper thread while its window opens.
        Task.Run(GameContent.Prepare).Wait();
        var store = new MemoryKeyValueStore();
        store.SetInt("tut", 7);
        store.SetInt("currentLevel", level - 1);
        // The window's log writes each line from a buffer; only the harness would make strings of them.
        using var h = new HeadlessHarness(seed: 1, store: store, keepInformation: false);
        var w = h.world;
        DiscardingChannels.Install(w);
        GameContent.AddScenes(w);
        var bot = new Autoplayer(w);
        w.LoadScene(GameContent.LoadingSceneIndex);
        for (var i = 0; i < WarmUpFrames; i++)
        {
            bot.Update();
            h.Step();
        }

        long steadyBytes = 0, loadBytes = 0;
        int steadyFrames = 0, allocatingFrames = 0, loadFrames = 0, steadyGen0 = 0, loadGen0 = 0;
        long largest = 0, laterBytes = 0;
        int laterFrames = 0;
        for (var i = 0; i < frames; i++)
        {
            var loads = w.sceneLoadCount;
            var gen0 = GC.CollectionCount(0);
            var before = GC.GetAllocatedBytesForCurrentThread();
            bot.Update();
            h.Step();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var collections = GC.CollectionCount(0) - gen0;
            if (w.sceneLoadCount != loads)
            {
                loadFrames++;
                loadBytes += bytes;
                loadGen0 += collections;
                continue;
            }

            steadyFrames++;
            steadyBytes += bytes;

            // From the second level on, what the process does for the first time (binding a method called by
            // name, a type's first reflection) is behind it: what is left there comes back every level.
            if (loadFrames > 0)
            {
                laterFrames++;
                laterBytes += bytes;
            }

            steadyGen0 += collections;
            largest = Math.Max(largest, bytes);
            if (bytes > 0)
            {
                allocatingFrames++;
            }
        }

        Console.WriteLine($"  steady frames : {steadyBytes} B over {steadyFrames} frames ({Measure.F(steadyBytes / (double)Math.Max(1, steadyFrames), 1)} B a frame, {allocatingFrames} frames allocating, largest {largest} B), gen0 collections: {steadyGen0}  (target 0 B)");
        Console.WriteLine($"  after 1st load: {laterBytes} B over {laterFrames} frames (steady frames from the next level on)");
        Console.WriteLine($"  scene loads   : {loadBytes} B over {loadFrames} loads ({(loadFrames == 0 ? 0 : loadBytes / loadFrames)} B a load), gen0 collections: {loadGen0}");
        Console.WriteLine($"  levels started: {bot.levelsStarted}, balls thrown: {bot.throwsMade}");
        return 0;
    }
}
