namespace Vantorel.Game.Scripts.Packs;

/// <summary>What an import did: the groups it added and what it left out, line by line.</summary>
public sealed record ImportResult(string format, List<(int id, string name, int count)> groups, List<PackSkip> skipped)
{
    public int imported => groups.Sum(g => g.count);
    public int skippedQuestions => skipped.Count(s => !s.pictureOnly);
}
