using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// A leaderboard reply as read: an object whose "Leaderboard" is an array of rows (an object or array without
/// that member is an empty list). It is read in one pass and bounded: at most <see cref="MaxRows"/> rows and
/// <see cref="MaxChars"/> characters are read, a row that cannot be read is skipped, text that cannot be read
/// is replaced, names are cut to what the service stores, and rows of another difficulty are left out.
/// </summary>
public sealed class LeaderboardReply
{
    public const int MaxRows = 500;
    public const int MaxChars = 512 * 1024;
    /// <summary>The longest name, institute or country the service stores, and the input fields take.</summary>
    public const int TextLimit = 40;

    /// <summary>False when the body is not a leaderboard at all: nothing is changed by it.</summary>
    public bool Readable { get; private init; }
    /// <summary>The rows of the difficulty asked for, best first (more Score, then less Time), in reply order among equals.</summary>
    public List<Ranking> Rows { get; private init; } = [];
    /// <summary>Each row's place among all rows of its difficulty, when the service says it ("place"), in the order of <see cref="Rows"/>.</summary>
    public List<int?> Places { get; private init; } = [];
    public int Skipped { get; private set; }
    public int OtherDifficulty { get; private set; }
    /// <summary>The reply was longer than what is read: only the rows before the cut are kept.</summary>
    public bool Cut { get; private set; }
    public string? Problem { get; private set; }

    public static LeaderboardReply Read(string body, int dificulty)
    {
        bool cut = body.Length > MaxChars;
        var bytes = Encoding.UTF8.GetBytes(cut ? body[..MaxChars] : body);
        var found = new List<Ranking>();
        var placed = new Dictionary<Ranking, int>(ReferenceEqualityComparer.Instance);
        var reply = new LeaderboardReply { Readable = true, Rows = found, Cut = cut };
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 });
        try
        {
            if (!reader.Read()) return Unreadable("an empty reply");
            if (reader.TokenType == JsonTokenType.StartArray) return reply;
            if (reader.TokenType != JsonTokenType.StartObject) return Unreadable("not a JSON object");
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                bool list = Is(ref reader, "Leaderboard");
                reader.Read();
                if (!list) { reader.Skip(); continue; }
                if (reader.TokenType != JsonTokenType.StartArray) return Unreadable("\"Leaderboard\" is not an array");
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (found.Count + reply.Skipped + reply.OtherDifficulty >= MaxRows) { reply.Cut = true; break; }
                    var row = ReadRow(ref reader, out var place);
                    if (row is not null && place is int p) placed[row] = p;
                    if (row is null) reply.Skipped++;
                    else if (row.Dificulty != dificulty) reply.OtherDifficulty++;
                    else found.Add(row);
                }
                break;
            }
        }
        catch (Exception e) when (cut && e is JsonException or InvalidOperationException)
        {
            // The cut fell inside a row: the rows read whole before it stay.
            reply.Problem = e.Message;
        }
        // A member name that is no text (a lone surrogate in it) ends the reading like any other fault of form.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return Unreadable(e.Message);
        }
        // A reply that has rows but none that can be read says nothing about the leaderboard.
        if (found.Count == 0 && reply.Skipped > 0) return Unreadable($"none of its {reply.Skipped} rows can be read");
        var ordered = found.Select((r, i) => (r, i)).OrderByDescending(x => x.r.Score).ThenBy(x => x.r.Time).ThenBy(x => x.i).Select(x => x.r).ToList();
        found.Clear();
        found.AddRange(ordered);
        reply.Places.AddRange(ordered.Select(r => placed.TryGetValue(r, out var p) ? p : (int?)null));
        return reply;
    }

    private static bool Is(ref Utf8JsonReader reader, string name)
    {
        try { return reader.ValueTextEquals(name); }
        catch (InvalidOperationException) { return false; }
    }

    private static readonly string[] Members = ["user", "institute", "country", "Score", "Time", "Dificulty", "place"];

    private static LeaderboardReply Unreadable(string why) => new() { Readable = false, Problem = why };

    /// <summary>One element of the array; null when it is not a row that can be read (it is skipped whole).</summary>
    private static Ranking? ReadRow(ref Utf8JsonReader reader, out int? place)
    {
        place = null;
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return null;
        }
        var row = new Ranking();
        bool good = true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            // Names are compared as they stand, never decoded: a name that is no text is only another member.
            string? name = null;
            foreach (var known in Members)
                if (Is(ref reader, known)) { name = known; break; }
            reader.Read();
            switch (name)
            {
                case "user": good &= TryText(ref reader, out var u); row.user = u; break;
                case "institute": good &= TryText(ref reader, out var i); row.institute = i; break;
                case "country": good &= TryText(ref reader, out var c); row.country = c; break;
                case "Score": good &= TryWhole(ref reader, out var s); row.Score = s; break;
                case "Time": good &= TryWhole(ref reader, out var t); row.Time = t; break;
                case "Dificulty": good &= TryWhole(ref reader, out var d); row.Dificulty = d; break;
                case "place":
                    if (TryWhole(ref reader, out var at) && at > 0) place = at;
                    break;
                default: reader.Skip(); break;
            }
        }
        return good ? row : null;
    }

    private static bool TryText(ref Utf8JsonReader reader, out string? value)
    {
        value = null;
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return true;
            case JsonTokenType.String: value = Cap(StringOf(ref reader)); return true;
            case JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False:
                value = Encoding.UTF8.GetString(reader.ValueSpan);
                return true;
            default:
                reader.Skip();
                return false;
        }
    }

    private static bool TryWhole(ref Utf8JsonReader reader, out int value)
    {
        value = 0;
        double number;
        switch (reader.TokenType)
        {
            case JsonTokenType.Null: return true;
            case JsonTokenType.Number: number = reader.GetDouble(); break;
            case JsonTokenType.String:
                if (!double.TryParse(StringOf(ref reader), NumberStyles.Float, CultureInfo.InvariantCulture, out number)) return false;
                break;
            default:
                reader.Skip();
                return false;
        }
        number = Math.Truncate(number);
        if (double.IsNaN(number) || number < int.MinValue || number > int.MaxValue) return false;
        value = (int)number;
        return true;
    }

    /// <summary>A string token; one holding a lone surrogate escape (a half of a character) reads with U+FFFD in its place.</summary>
    private static string StringOf(ref Utf8JsonReader reader)
    {
        try { return reader.GetString() ?? ""; }
        catch (InvalidOperationException) { return Unescape(reader.ValueSpan); }
    }

    /// <summary>The text of a string token's raw (escaped) bytes, every escape that is not a whole character replaced.</summary>
    public static string Unescape(ReadOnlySpan<byte> raw)
    {
        var text = Encoding.UTF8.GetString(raw);
        var b = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 >= text.Length) { b.Append(c); continue; }
            char e = text[++i];
            switch (e)
            {
                case 'n': b.Append('\n'); break;
                case 't': b.Append('\t'); break;
                case 'r': b.Append('\r'); break;
                case 'b': b.Append('\b'); break;
                case 'f': b.Append('\f'); break;
                case 'u' when i + 4 < text.Length && ushort.TryParse(text.AsSpan(i + 1, 4), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var code):
                    b.Append((char)code);
                    i += 4;
                    break;
                default: b.Append(e); break;
            }
        }
        // Lone halves of surrogate pairs, whichever way they came, become the replacement character.
        var s = b.ToString();
        var clean = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { clean.Append(s, i, 2); i++; }
            else if (char.IsSurrogate(s[i])) clean.Append('\uFFFD');
            else clean.Append(s[i]);
        }
        return clean.ToString();
    }

    /// <summary>Cuts a text to <see cref="TextLimit"/> characters, never between the two halves of one.</summary>
    public static string Cap(string text)
    {
        if (text.Length <= TextLimit) return text;
        int end = TextLimit;
        if (char.IsHighSurrogate(text[end - 1])) end--;
        return text[..end];
    }
}
