using Vantorel.Leaderboard.Wire;

namespace Vantorel.Leaderboard.Storage;

/// <summary>A checked result on its way to the table, with the key that makes a repeat harmless.</summary>
public sealed record PendingPost(NewResult Result, string? IdempotencyKey);

public enum PostState
{
    /// <summary>Stored now, under <see cref="PostOutcome.Id"/>.</summary>
    Stored,
    /// <summary>The key was seen before with the same result: nothing new stored, the first id answered.</summary>
    Repeated,
    /// <summary>The key was seen before with another result: refused.</summary>
    KeyReused,
}

/// <summary>What became of one post; <see cref="Id"/> is the stored row's id, or 0 for a refusal.</summary>
public sealed record PostOutcome(PostState State, long Id);
