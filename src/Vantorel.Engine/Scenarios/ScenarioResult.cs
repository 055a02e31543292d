/*
 * Pairs a scenario's verdict with its report and exit code.
 */
namespace Vantorel.Engine.Scenarios;

public sealed record ScenarioResult(bool Passed, string Message)
{
    public int ExitCode => Passed ? 0 : 1;
}
