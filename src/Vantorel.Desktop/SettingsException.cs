namespace Vantorel.Desktop;

/// <summary>A setting that stops the start: its message is one line that names the setting.</summary>
public sealed class SettingsException(string message) : Exception(message);
