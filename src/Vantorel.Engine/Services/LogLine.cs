namespace Vantorel.Engine;

public readonly record struct LogLine(bool isError, string text);
