namespace Vantorel.Engine;

/// <summary>A sound known by name; the audio backend loads it on first play.</summary>
public sealed class AudioClip(string name, string? path)
{
    public string Name { get; } = name;
    public string? Path { get; } = path;
    public override string ToString() => Name;
}
