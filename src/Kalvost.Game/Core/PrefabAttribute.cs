namespace Kalvost.Game.Core;

/// <summary>Names the resource template a <see cref="Singleton{T}"/> copies when it has to create its instance.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PrefabAttribute : Attribute
{
    public PrefabAttribute(string name) => Name = name;

    public string Name { get; }
}
