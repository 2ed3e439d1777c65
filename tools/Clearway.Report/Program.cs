/*
 * Hands the arguments to ReportCommandLine and returns its exit code.
 */
namespace Clearway.Report;

/// <summary>The report's program.</summary>
internal static class Program
{
    private static int Main(string[] args) => ReportCommandLine.Run(args);
}
