using System.Numerics;
using Kalvost.Engine;
using Kalvost.Engine.Objects;
using Kalvost.Net.Client;

namespace Kalvost.Networking;

/// <summary>
/// Ties a world's objects to its room client: scene views with stable ids, networked creation by
/// prefab name through the world's prefab registry (also replayed to late joiners by the server),
/// networked destruction, and the per-type tables of remote methods.
/// </summary>
public sealed class NetworkObjects : WorldSystem, INetClientListener
{
    public override int Order => SystemOrder.Network + 1;

    private readonly Dictionary<Type, RpcMethodTable> _tables = new();
    private readonly Dictionary<int, NetView> _byId = new();
    private readonly List<NetView> _pendingScene = new();
    private readonly List<GameObject> _created = new();
    private List<NetView>? _localBuild;
    private readonly List<NetView> _scratch = new();

    public NetClient? Client { get; private set; }

    /// <summary>Starts serving a client: its creations, destroys and calls reach this world's objects.</summary>
    public void Attach(NetClient client)
    {
        if (ReferenceEquals(Client, client)) return;
        Client?.RemoveListener(this);
        Client = client;
        client.AddListener(this);
        foreach (var v in _pendingScene) BindScene(v);
        _pendingScene.Clear();
    }

    internal RpcMethodTable MethodsOf(Type t)
    {
        if (!_tables.TryGetValue(t, out var table)) _tables[t] = table = new RpcMethodTable(t, World.Log.Write);
        return table;
    }

    /// <summary>The live view with this id, if any.</summary>
    public NetView? Find(int viewId) => _byId.GetValueOrDefault(viewId);

    internal void AddSceneView(NetView v)
    {
        if (v.sceneViewId is <= 0 or >= Kalvost.Net.Protocol.ProtocolLimits.ViewIdRange)
        {
            World.Log.Write($"net: scene view id {v.sceneViewId} of '{v.GameObject.Name}' is outside 1..{Kalvost.Net.Protocol.ProtocolLimits.ViewIdRange - 1}; not registered");
            return;
        }
        if (Client is null) { _pendingScene.Add(v); return; }
        BindScene(v);
    }

    private void BindScene(NetView v)
    {
        if (v.IsDestroyed || Client is null) return;
        int id = v.sceneViewId;
        if (_byId.TryGetValue(id, out var other) && !other.IsDestroyed)
        {
            World.Log.Write($"net: scene view id {id} of '{v.GameObject.Name}' is taken by '{other.GameObject.Name}'; not registered");
            return;
        }
        // scene views outlive rooms in the client; a view left behind by a destroyed scene object is reused
        var view = Client.GetView(id) ?? Client.RegisterView(id, 0);
        _byId[id] = v;
        v.Bind(this, view);
    }

    internal void Forget(NetView v)
    {
        _pendingScene.Remove(v);
        if (v.ViewId == 0 || !_byId.TryGetValue(v.ViewId, out var known) || !ReferenceEquals(known, v)) return;
        _byId.Remove(v.ViewId);
        var bound = v.Bound;
        v.Unbind();
        if (v.IsSceneView && bound is not null) Client?.UnregisterView(v.ViewId);
    }

    /// <summary>
    /// Creates the registered prefab of this name on every peer of the room (kept for late joiners)
    /// and returns the local copy, owned by this peer; null when the prefab is unknown or there is no room.
    /// </summary>
    public GameObject? Instantiate(string prefabName, Vector3 position, Quaternion rotation, object?[]? data = null)
    {
        var prefab = World.Resources.Find(prefabName);
        if (prefab is null) { World.Log.Write($"net: no prefab named \"{prefabName}\" is registered; not created"); return null; }
        if (Client is null || !Client.InRoom) { World.Log.Write($"net: \"{prefabName}\" is not created outside a room"); return null; }
        GameObject go;
        using (World.DeferActivation())
        {
            go = prefab.Build(World);
            go.Transform.SetPositionAndRotation(position, rotation);
            var views = go.GetComponentsInChildren<NetView>(includeInactive: true);
            if (views.Length == 0) { World.Destroy(go); World.Log.Write($"net: prefab \"{prefabName}\" has no view; not created"); return null; }
            _localBuild = new List<NetView>(views);
            try
            {
                if (Client.Instantiate(prefabName, position, rotation, views.Length, data) is null)
                {
                    World.Destroy(go);
                    return null;
                }
            }
            finally { _localBuild = null; }
        }
        return go;
    }

    /// <summary>Destroys a networked object on every peer. Refused (false, one log line) unless this peer owns it or is the master client.</summary>
    public bool Destroy(GameObject go)
    {
        var view = go.GetComponent<NetView>();
        if (view is null || !view.IsBound) { World.Log.Write($"net: '{go.Name}' has no registered view; not destroyed over the network"); return false; }
        if (view.IsSceneView) { World.Log.Write($"net: '{go.Name}' is a scene object; not destroyed over the network"); return false; }
        return Client!.Destroy(view.ViewId);
    }

    void INetClientListener.OnInstantiate(InstantiateEvent e)
    {
        if (e.IsLocal && _localBuild is { } local)
        {
            BindCopy(local, e);
            _created.Add(local[0].GameObject.Transform.Root.GameObject);
            return;
        }
        var prefab = World.Resources.Find(e.PrefabName);
        if (prefab is null)
        {
            World.Log.Write($"net: actor {e.OwnerActor} created \"{e.PrefabName}\", which is not a registered prefab here; dropped");
            return;
        }
        foreach (int id in e.ViewIds)
        {
            if (_byId.TryGetValue(id, out var taken) && !taken.IsDestroyed)
            {
                World.Log.Write($"net: creation of \"{e.PrefabName}\" by actor {e.OwnerActor} uses view id {id}, taken by '{taken.GameObject.Name}'; dropped");
                return;
            }
        }
        using (World.DeferActivation())
        {
            var go = prefab.Build(World);
            go.Transform.SetPositionAndRotation(e.Position, e.Rotation);
            _scratch.Clear();
            go.GetComponentsInChildren(_scratch, includeInactive: true);
            if (_scratch.Count != e.ViewIds.Length)
            {
                World.Log.Write($"net: \"{e.PrefabName}\" has {_scratch.Count} views here and {e.ViewIds.Length} at actor {e.OwnerActor}; dropped");
                World.Destroy(go);
                return;
            }
            BindCopy(_scratch, e);
            _created.Add(go);
        }
    }

    private void BindCopy(List<NetView> views, InstantiateEvent e)
    {
        for (int i = 0; i < views.Count; i++)
        {
            var nv = Client!.GetView(e.ViewIds[i]);
            if (nv is null) continue;
            views[i].InstantiationData = e.Data;
            _byId[e.ViewIds[i]] = views[i];
            views[i].Bind(this, nv);
        }
    }

    void INetClientListener.OnDestroyViews(DestroyEvent e)
    {
        foreach (int id in e.ViewIds)
        {
            if (!_byId.Remove(id, out var v)) continue;
            v.Unbind();
            var root = v.GameObject.Transform.Root.GameObject;
            if (!root.IsDestroyed)
            {
                _created.Remove(root);
                World.Destroy(root);
            }
        }
    }

    void INetClientListener.OnLeftRoom() => DropRoomObjects();

    void INetClientListener.OnDisconnected(Kalvost.Net.Protocol.DisconnectCause cause) => DropRoomObjects();

    /// <summary>Networked copies belong to the room: leaving it destroys them here.</summary>
    private void DropRoomObjects()
    {
        foreach (var go in _created)
            if (!go.IsDestroyed) World.Destroy(go);
        _created.Clear();
        var ids = new List<int>();
        foreach (var (id, v) in _byId)
            if (!v.IsSceneView) { v.Unbind(); ids.Add(id); }
        foreach (int id in ids) _byId.Remove(id);
    }
}
