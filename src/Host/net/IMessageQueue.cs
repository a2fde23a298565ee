/*
 * Contract for queuing byte arrays and draining them in bulk.
 */
namespace Networks;

public interface IMessageQueue : IDisposable
{
    void Add(byte[] msg);

    void MoveTo(List<byte[]> list);

    bool Empty();

    List<byte[]> GetMsgList();
}
