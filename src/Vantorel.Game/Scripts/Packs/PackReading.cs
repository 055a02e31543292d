namespace Vantorel.Game.Scripts.Packs;

/// <summary>What a pack file holds: its questions, the ones left out and the file's format.</summary>
public sealed record PackReading(string Format, List<PackQuestion> Questions, List<PackSkip> Skipped);
