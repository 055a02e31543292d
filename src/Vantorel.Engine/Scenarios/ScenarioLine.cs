namespace Vantorel.Engine.Scenarios;

/// <summary>One command of a scenario with its line number and arguments.</summary>
public sealed record ScenarioLine(int Number, string Raw, string Command, IReadOnlyList<string> Args);
