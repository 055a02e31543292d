namespace Vantorel.Engine.Scenarios;

/// <summary>One command of a scenario with its line number and arguments.</summary>
public sealed record ScenarioLine(int number, string raw, string command, IReadOnlyList<string> args);
