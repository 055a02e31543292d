/*
 * Carries one log text and whether it is an error, compared by value.
 */
namespace Vantorel.Engine;

public readonly record struct LogLine(bool IsError, string Text);
