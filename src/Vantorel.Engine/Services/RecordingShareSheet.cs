namespace Vantorel.Engine;

public sealed class RecordingShareSheet : IShareSheet
{
    public List<ShareRequest> requests { get; } = new();
    public void Share(ShareRequest request) => requests.Add(request);
}
