namespace Vantorel.Game.Scripts.Packs;

/// <summary>What an import did: the groups it added and what it left out, line by line.</summary>
public sealed record ImportResult(string Format, List<(int id, string name, int count)> Groups, List<PackSkip> Skipped)
{
    public int Imported => Groups.Sum(g => g.count);
    public int SkippedQuestions => Skipped.Count(s => !s.PictureOnly);
}
