using System.Diagnostics.CodeAnalysis;

namespace Kalvost.Engine.Objects;

/// <summary>Base of everything the world owns and can destroy: game objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True once the world has destroyed this object; a destroyed object must not be used.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True when destruction is queued (end of frame or after a delay) but has not happened yet.</summary>
    public bool IsMarkedForDestroy { get; internal set; }

    public abstract string Name { get; set; }

    public override string ToString() => $"{Name} ({GetType().Name})";
}

/// <summary>Null-and-destroyed checks, since a destroyed object is still a live C# reference.</summary>
public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and the object has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
