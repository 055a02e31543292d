namespace Vantorel.Game.Scripts.Packs;

/// <summary>One of the player's packs: a group of its own, with the file it came from.</summary>
public sealed record PackInfo(int Id, string Name, string Source, string Format, int Questions);
