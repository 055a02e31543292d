namespace Vantorel.Game.Scripts.Packs;

/// <summary>How a file is imported: into which language, under which group name, at which level when the file gives none.</summary>
public sealed record ImportOptions(string Language, string? Group = null, int? Level = null);
