namespace Vantorel.Game.Scripts.Packs;

/// <summary>One of the player's packs: a group of its own, with the file it came from.</summary>
public sealed record PackInfo(int id, string name, string source, string format, int questions);
