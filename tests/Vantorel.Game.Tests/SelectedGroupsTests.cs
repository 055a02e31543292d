/*
 * Checks how the chosen group ids are kept as a small JSON document in the preferences. Flip,
 * Ensure and IsEmpty work on the stored text in a MemoryPreferences, while Parse takes a document
 * directly and reports damage to a log.
 */
using Vantorel.Engine;
using Vantorel.Game.Scripts.Model;
using Xunit;

namespace Vantorel.Game.Tests;

public class SelectedGroupsTests
{
    /// <summary>
    /// A flip removes an id that is present and appends one that is not, keeping the order of the
    /// rest. From [2,2] a single 2 is removed, so one stays. A repeated property name counts as
    /// damage, like text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"Grupos\":[4]}", 4, "{\"Grupos\":[]}", "[]")]
    [InlineData("{\"Grupos\":[4,1]}", 7, "{\"Grupos\":[4,1,7]}", "[4,1,7]")]
    [InlineData("{\"Grupos\":[4,1,7]}", 1, "{\"Grupos\":[4,7]}", "[4,7]")]
    [InlineData("{\"Grupos\":[]}", 3, "{\"Grupos\":[3]}", "[3]")]
    [InlineData("{\"Grupos\":[2,2]}", 2, "{\"Grupos\":[2]}", "[2]")]
    // A damaged document is started afresh rather than stopping the group screen.
    [InlineData("not json", 5, "{\"Grupos\":[5]}", "[5]")]
    [InlineData("{\"Grupos\":[1],\"Grupos\":[2]}", 5, "{\"Grupos\":[5]}", "[5]")]
    public void Flipping_a_group_edits_the_stored_document(string before, int id, string after, string array)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString(PrefKeys.Grupos, before);
        // Flip both stores the document and returns it, so the two are compared with the same
        // expected text.
        var (_, arrayText, document, _) = SelectedGroups.Flip(prefs, id);
        Assert.Equal(after, prefs.GetString(PrefKeys.Grupos));
        Assert.Equal(after, document);
        Assert.Equal(array, arrayText);
    }

    [Fact]
    public void Empty_means_exactly_the_empty_document()
    {
        var prefs = new MemoryPreferences();
        Assert.False(SelectedGroups.IsEmpty(prefs)); // absent counts as a selection
        SelectedGroups.Ensure(prefs);
        Assert.True(SelectedGroups.IsEmpty(prefs));
        // The same empty list with spaces is not equal to the text Ensure writes, so it does not
        // count as empty.
        prefs.SetString(PrefKeys.Grupos, "{ \"Grupos\": [] }");
        Assert.False(SelectedGroups.IsEmpty(prefs));
    }

    /// <summary>
    /// 1.9 is cut to 1, not rounded to 2. A valid document of another shape gives no ids and no
    /// error, while a damaged one gives no ids and logs an error.
    /// </summary>
    [Theory]
    [InlineData("{\"Grupos\":[4,1.9,7]}", new[] { 4, 1, 7 }, false)]
    [InlineData("not json", new int[0], true)]
    [InlineData("{\"Grupos\":[1],\"Grupos\":[2]}", new int[0], true)]
    [InlineData("{\"Other\":[1]}", new int[0], false)]
    [InlineData("[1,2]", new int[0], false)]
    public void Reading_ids_truncates_numbers_and_survives_a_damaged_document(string doc, int[] ids, bool damaged)
    {
        var log = new DebugLog();
        Assert.Equal(ids, SelectedGroups.Parse(doc, log));
        Assert.Equal(damaged, log.Lines.Any(l => l.IsError));
    }
}
