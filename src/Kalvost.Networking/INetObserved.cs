using Kalvost.Net.Client;

namespace Kalvost.Networking;

/// <summary>
/// A component whose state travels in its view's observed-state stream. The owner writes, copies
/// read the same values in the same order; the view calls its observed components in list order.
/// </summary>
public interface INetObserved
{
    void OnNetSerialize(StreamBuffer stream, in StreamInfo info);

    /// <summary>Values this component reads from one update (so a malformed update is refused before anything reads it); -1 when it varies.</summary>
    int NetValueCount => -1;
}
