namespace Vantorel.Engine;

/// <summary>A sound known by name; the audio backend loads it on first play.</summary>
public sealed class AudioClip(string name, string? path)
{
    public string name { get; } = name;
    public string? path { get; } = path;
    public override string ToString() => name;
}
