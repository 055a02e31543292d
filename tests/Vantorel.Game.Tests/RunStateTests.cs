/*
 * Checks that state reached through a runtime, namely texts, the escape gate and upload claims, is
 * kept per game. One test holds two games open at once and changes the first while reading the
 * second; the other runs two games one after the other.
 */
using Vantorel.Game.Scripts;
using Vantorel.Game.Scripts.Localization;
using Vantorel.Game.Tests.Support;
using Xunit;

namespace Vantorel.Game.Tests;

/// <summary>State the game keeps across screens belongs to its run: two games on one thread never share it.</summary>
public class RunStateTests
{
    [Fact]
    public void Two_games_on_one_thread_keep_their_own_texts_escape_gate_and_uploads()
    {
        using var a = TestGame.Create(null, null, "PreLoad");
        using var b = TestGame.Create(null, null, "PreLoad");
        a.Step(2);
        b.Step(2);

        var textsA = LocalizationManager.Of(a.Runtime);
        var textsB = LocalizationManager.Of(b.Runtime);
        Assert.NotNull(textsA);
        Assert.NotNull(textsB);
        Assert.NotSame(textsA, textsB);

        // The second game is read right after the change, then the first again, to show that the
        // change held where it was made.
        Exit.Gate(a.Runtime).ExitAllowed = false;
        Assert.True(Exit.Gate(b.Runtime).ExitAllowed);
        Assert.False(Exit.Gate(a.Runtime).ExitAllowed);

        // One owner serves all three claims, so the runtime is the sole difference between the
        // last two.
        var owner = a.Runtime.ActiveScene!.CreateRoot("Uploader").AddComponent(new Engine.Image());
        Assert.Equal(SavedUploads.Claim.Claimed, SavedUploads.Of(a.Runtime).TryClaim("store.db", 1, owner));
        // A claim still held is busy even for the owner that holds it.
        Assert.Equal(SavedUploads.Claim.Busy, SavedUploads.Of(a.Runtime).TryClaim("store.db", 1, owner));
        Assert.Equal(SavedUploads.Claim.Claimed, SavedUploads.Of(b.Runtime).TryClaim("store.db", 1, owner));
    }

    [Fact]
    public void A_new_game_starts_with_escape_allowed_whatever_the_last_one_left()
    {
        // The braceless using disposes the first game before the next one is created.
        using (var first = TestGame.Create(null, null, "PreLoad")) Exit.Gate(first.Runtime).ExitAllowed = false;
        using var next = TestGame.Create(null, null, "PreLoad");
        Assert.True(Exit.Gate(next.Runtime).ExitAllowed);
    }
}
