namespace Vantorel.Game.Scripts.Packs;

/// <summary>
/// Ids given to the player's packs start far above any the shipped banks use, so a pack never collides
/// with a shipped question or group, today or after an update of the banks.
/// </summary>
public static class PackIds
{
    public const int FirstGroup = 100_000;
    public const int FirstQuestion = 100_000_000;

    public static bool IsPackGroup(int id) => id >= FirstGroup;
}
