/*
 * Takes a share request and gives the caller no outcome back.
 */
namespace Vantorel.Engine;

public interface IShareSheet
{
    void Share(ShareRequest request);
}
