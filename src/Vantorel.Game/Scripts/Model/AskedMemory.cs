using System.Text.Json;
using System.Text.Json.Nodes;
using Vantorel.Engine;

namespace Vantorel.Game.Scripts.Model;

/// <summary>
/// The questions asked in earlier games of one language, oldest first, kept in the data directory so the
/// next game feels new: a draw leaves them out until every question of a level in the selection has been
/// asked, then that level starts over with its oldest ones, so the most recent stay out longest.
/// </summary>
public sealed class AskedMemory
{
    /// <summary>Ids kept at most; the oldest go first. Far above a level of a group, small enough to write at every question.</summary>
    public const int Capacity = 5000;

    private readonly string _path;
    private readonly IDebugLog _log;
    private readonly List<int> _ids = new();
    private bool _failing;

    private AskedMemory(string path, IDebugLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>The ids remembered, oldest first.</summary>
    public IReadOnlyList<int> Ids => _ids;

    /// <summary>The memory of the language the preferences hold.</summary>
    public static AskedMemory Open(Services services)
    {
        var code = services.Prefs.GetString(PrefKeys.Language, PrefKeys.LanguageDefault);
        // The code names a file: only a plain code from the language list may do so.
        if (!Localization.LanguageList.IsShipped(code)) code = PrefKeys.LanguageDefault;
        return new AskedMemory(Path.Combine(services.Files.PersistentDataPath, FileName(code)), services.Log);
    }

    public static string FileName(string languageCode) => "asked-" + languageCode + ".json";

    /// <summary>
    /// The remembered ids a draw from <paramref name="pool"/> (one level's playable questions in the
    /// selection) leaves out, beside <paramref name="thisGame"/>. When they would leave nothing to draw,
    /// the older half of the pool's remembered ids is forgotten first: the level starts over, oldest first.
    /// </summary>
    public HashSet<int> LeftOut(IReadOnlyCollection<int> pool, ICollection<int> thisGame)
    {
        var open = pool.Where(id => !thisGame.Contains(id)).ToHashSet();
        var known = _ids.Where(open.Contains).ToList();
        if (open.Count > 0 && known.Count >= open.Count)
        {
            var forget = known.Take(Math.Max(1, known.Count / 2)).ToHashSet();
            _ids.RemoveAll(forget.Contains);
            Save();
            known = known.Skip(forget.Count).ToList();
        }
        return known.ToHashSet();
    }

    /// <summary>A question was asked: it goes to the newest end, and the memory is written at once.</summary>
    public void Add(int id)
    {
        _ids.Remove(id);
        _ids.Add(id);
        if (_ids.Count > Capacity) _ids.RemoveRange(0, _ids.Count - Capacity);
        Save();
    }

    private void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                ?? throw new JsonException("not a JSON object");
            var list = root["asked"] as JsonArray ?? throw new JsonException("no \"asked\" list");
            foreach (var n in list) _ids.Add(n!.GetValue<int>());
            if (_ids.Count > Capacity) _ids.RemoveRange(0, _ids.Count - Capacity);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException)
        {
            // A damaged memory only costs some repeats: start afresh and keep the bad file aside.
            _ids.Clear();
            _log.LogError($"Asked-questions file {Path.GetFileName(_path)} is unreadable ({e.Message}); starting afresh.");
            try { File.Copy(_path, _path + ".bad", overwrite: true); } catch (IOException) { }
        }
    }

    private void Save()
    {
        var dir = Path.GetDirectoryName(_path)!;
        // Written beside and swapped in, so a kill during the write leaves the old file whole.
        var tmp = Path.Combine(dir, "." + Path.GetFileName(_path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            Directory.CreateDirectory(dir);
            var root = new JsonObject { ["asked"] = new JsonArray(_ids.Select(i => (JsonNode)JsonValue.Create(i)).ToArray()) };
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(f, root);
                f.Flush(flushToDisk: true);
            }
            AtomicFile.Replace(tmp, _path);
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) _log.LogError($"Asked-questions file {Path.GetFileName(_path)} cannot be written ({e.Message}); this run remembers on its own.");
            _failing = true;
            try { File.Delete(tmp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
        }
    }
}
