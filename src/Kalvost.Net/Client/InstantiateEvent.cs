using System.Numerics;

namespace Kalvost.Net.Client;

/// <summary>A networked object to create: its prefab, pose, view ids (first is the root), owner and creation data.</summary>
public sealed class InstantiateEvent
{
    internal InstantiateEvent(string prefabName, Vector3 position, Quaternion rotation, byte group, int[] viewIds, int ownerActor, object?[] data, double timestamp, bool isLocal)
    {
        PrefabName = prefabName;
        Position = position;
        Rotation = rotation;
        Group = group;
        ViewIds = viewIds;
        OwnerActor = ownerActor;
        Data = data;
        Timestamp = timestamp;
        IsLocal = isLocal;
    }

    public string PrefabName { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public byte Group { get; }
    public int[] ViewIds { get; }
    public int RootViewId => ViewIds[0];
    public int OwnerActor { get; }
    public object?[] Data { get; }
    /// <summary>Server time of the creation, seconds.</summary>
    public double Timestamp { get; }
    /// <summary>True when this client created it.</summary>
    public bool IsLocal { get; }
}
