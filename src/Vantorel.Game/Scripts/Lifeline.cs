namespace Vantorel.Game.Scripts;

/// <summary>
/// One lifeline of the quiz: the name of its button (the name designs and scenarios use), the key of its
/// label, its shortcut letter, and what a press does. The quiz holds the list of them
/// (<see cref="Cards.Lifelines"/>), and its screen lays out one button each in the lifeline row.
/// </summary>
public sealed record Lifeline(string Button, string LabelKey, string Hotkey, Action<Cards> Use);
