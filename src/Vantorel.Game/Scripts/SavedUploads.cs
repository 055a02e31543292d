using Vantorel.Engine;

namespace Vantorel.Game.Scripts;

/// <summary>
/// The saved results being uploaded, by send-store file and row id. A saved row stays in the send store
/// until the service has taken it, so a screen left half-way loses nothing; this table keeps the next
/// fetches (of this screen or of the next one, whose routines know nothing of the old ones) from sending
/// the same row again while its post is still on the way, or once it has gone through.
/// </summary>
public sealed class SavedUploads
{
    public enum Claim
    {
        /// <summary>The caller uploads the row now.</summary>
        Claimed,
        /// <summary>Another upload of the row is running: leave it alone.</summary>
        Busy,
        /// <summary>An upload of a screen since left reached the service: the row only has to leave the store.</summary>
        AlreadyPosted,
    }

    private sealed class Entry(Component owner)
    {
        public readonly Component Owner = owner;
        public HttpRequest? Post;
    }

    private readonly Dictionary<(string store, int id), Entry> entries = new();

    /// <summary>The run's table: it outlives the screens whose routines upload, and no other run sees it.</summary>
    public static SavedUploads Of(Runtime runtime) => runtime.Shared<SavedUploads>();

    public Claim TryClaim(string store, int id, Component owner)
    {
        var key = (store, id);
        if (entries.TryGetValue(key, out var e))
        {
            // A live owner's routine still holds the row; a dead owner's post may still be in flight.
            if (!e.Owner.GameObject.Destroyed) return Claim.Busy;
            if (e.Post is { IsDone: false }) return Claim.Busy;
            entries.Remove(key);
            if (e.Post is { IsError: false }) return Claim.AlreadyPosted;
        }
        entries[key] = new Entry(owner);
        return Claim.Claimed;
    }

    /// <summary>Records the post of a claimed row, so its outcome is known even if its routine goes.</summary>
    public void Posting(string store, int id, HttpRequest post)
    {
        if (entries.TryGetValue((store, id), out var e)) e.Post = post;
    }

    public void Release(string store, int id) => entries.Remove((store, id));
}
