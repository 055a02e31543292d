namespace Vantorel.Game.Scripts.Packs;

/// <summary>The questions an import puts into one new group, each with its level.</summary>
public sealed record PackGroupDraft(string Name, List<(PackQuestion question, int level)> Questions);
