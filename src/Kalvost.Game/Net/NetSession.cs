using Kalvost.Engine;
using Kalvost.Net.Client;
using Kalvost.Networking;

namespace Kalvost.Game.Net;

/// <summary>
/// The world's one networking client and its connection settings. The client is serviced at the
/// start of every frame, so its notifications and remote calls arrive on the frame thread; scene
/// loads the room asks for are applied through the world's scene manager.
/// </summary>
public sealed class NetSession : WorldSystem, IDisposable
{
    public override int Order => SystemOrder.Network;

    private NetClient? _client;

    /// <summary>The stored connection settings (server address, application id, nickname).</summary>
    public NetClientSettings Settings { get; set; } = new();

    public NetClient Client => _client ??= Create();

    /// <summary>
    /// Called once, just before the client is made (the first time the game goes online): a host may
    /// fill in the server address then. The desktop starts its own room server here, so a player who
    /// never goes online never runs one.
    /// </summary>
    public Action<NetClientSettings>? PrepareSettings { get; set; }

    public bool HasClient => _client is not null;

    private NetClient Create()
    {
        PrepareSettings?.Invoke(Settings);
        PrepareSettings = null;
        var s = Settings.Clone();
        s.Log ??= line => World.Log.Write(line);
        // the room may only ask for scenes this build has
        s.BuildScenes = new BuildSceneNames(World.Scenes);
        var c = new NetClient(s);
        c.LoadSceneRequested += OnLoadSceneRequested;
        World.GetOrAddSystem<NetworkObjects>().Attach(c);
        return c;
    }

    private bool _holdingForLoad;

    private void OnLoadSceneRequested(SceneRequest request)
    {
        // the load happens at the end of this frame: creations and calls that follow it are for the
        // new scene, so they wait until it is there
        if (_client is not null)
        {
            _client.DeliverMessages = false;
            _holdingForLoad = true;
        }
        if (request.ByName) World.Scenes.LoadScene(request.Name!);
        else World.Scenes.LoadScene(request.Index);
    }

    protected override void BeginFrame()
    {
        if (_client is null) return;
        if (_holdingForLoad)
        {
            _holdingForLoad = false;
            _client.DeliverMessages = true;
        }
        _client.Service();
    }

    public void Dispose()
    {
        _client?.Dispose();
        _client = null;
    }

    /// <summary>The scene manager's build list by name, read when a scene load arrives (scenes may be added after the client is made).</summary>
    private sealed class BuildSceneNames(Kalvost.Engine.Scenes.SceneManager scenes) : IReadOnlyList<string>
    {
        public int Count => scenes.SceneCountInBuildList;
        public string this[int index] => scenes.GetDefinition(index)?.Name ?? throw new ArgumentOutOfRangeException(nameof(index));

        public IEnumerator<string> GetEnumerator()
        {
            for (int i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
