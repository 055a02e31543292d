/*
 * Keeps share requests in memory, in call order, and shows nothing.
 */
namespace Vantorel.Engine;

public sealed class RecordingShareSheet : IShareSheet
{
    public List<ShareRequest> Requests { get; } = new();
    public void Share(ShareRequest request) => Requests.Add(request);
}
