/*
 * Checks that a seeded physics scenario ends in the same 64-bit hash when it runs twice in one
 * process and when it runs in a second one, and that another seed or ball count changes the hash.
 * For the second process the dotnet host is started on this same assembly, the seed goes in
 * through an environment variable, and the hash comes back as text on standard output.
 */
using System.Diagnostics;
using System.Globalization;

namespace Clearway.Tests.Engine.Physics;

public sealed class DeterminismTests
{
    /// <summary>Set in a child process to make the test assembly compute one scenario hash and exit.</summary>
    internal const string HashRequest = "CLEARWAY_PHYSICS_HASH_SEED";

    [Fact]
    public void Two_separate_worlds_built_from_the_same_scene_and_inputs_end_bit_for_bit_equal()
    {
        var first = DeterminismScenario.Run(seed: 7);
        var second = DeterminismScenario.Run(seed: 7);

        Assert.Equal(first, second);
    }

    [Fact]
    public void The_hash_sees_a_different_input()
    {
        Assert.NotEqual(DeterminismScenario.Run(seed: 7), DeterminismScenario.Run(seed: 8));
        Assert.NotEqual(DeterminismScenario.Run(seed: 7), DeterminismScenario.Run(seed: 7, ballCount: 5));
    }

    [Fact]
    public void A_fresh_process_computes_the_same_result_as_this_one()
    {
        var here = DeterminismScenario.Run(seed: 11);

        var there = RunInChildProcess(seed: 11);

        Assert.Equal(here, there);
    }

    private static ulong RunInChildProcess(int seed)
    {
        var assembly = typeof(DeterminismTests).Assembly.Location;
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(assembly)!,
        };
        start.ArgumentList.Add(assembly);
        // The runtime runs a startup hook before the assembly's own entry point, which lets the
        // child see the seed, print its hash and exit first.
        start.Environment["DOTNET_STARTUP_HOOKS"] = assembly;
        start.Environment[HashRequest] = seed.ToString(CultureInfo.InvariantCulture);

        using var child = Process.Start(start)!;
        // Both pipes are drained while the child runs: a child that filled an unread pipe would
        // block on its write and run into the timeout.
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromSeconds(60)), "the child process did not finish");
        Assert.True(child.ExitCode == 0, $"the child process failed: {errors.Result}");
        return ulong.Parse(output.Result.Trim(), CultureInfo.InvariantCulture);
    }

    private static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli))
        {
            return fromCli;
        }

        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            return self;
        }

        return "dotnet";
    }
}
