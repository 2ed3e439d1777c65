using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Clearway.Tests.Engine.Physics;

/// <summary>
/// Lets a test run part of this assembly in a fresh process: the runtime calls <see cref="Initialize"/> before
/// the (empty) entry point when the assembly is named in DOTNET_STARTUP_HOOKS. Without a request it does nothing.
/// </summary>
[SuppressMessage("Design", "CA1050:Declare types in namespaces", Justification = "The runtime looks for this exact global type name.")]
internal static class StartupHook
{
    public static void Initialize()
    {
        var seed = Environment.GetEnvironmentVariable(DeterminismTests.HashRequest);
        if (seed is null)
        {
            return;
        }

        var hash = DeterminismScenario.Run(int.Parse(seed, CultureInfo.InvariantCulture));
        Console.Out.WriteLine(hash.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
        Environment.Exit(0);
    }
}
