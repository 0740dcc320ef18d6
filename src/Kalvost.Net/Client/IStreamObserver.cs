namespace Kalvost.Net.Client;

/// <summary>
/// A component whose state travels in its view's observed-state stream. The owner's observers write
/// in registration order; every copy reads the same values in the same order.
/// </summary>
public interface IStreamObserver
{
    void OnSerialize(StreamBuffer stream, in StreamInfo info);
}
