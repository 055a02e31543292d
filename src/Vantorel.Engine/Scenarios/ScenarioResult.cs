namespace Vantorel.Engine.Scenarios;

public sealed record ScenarioResult(bool passed, string message)
{
    public int exitCode => passed ? 0 : 1;
}
