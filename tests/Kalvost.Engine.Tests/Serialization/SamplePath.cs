using System.Numerics;

namespace Kalvost.Engine.Tests.Serialization;

/// <summary>A positional record with nested engine values.</summary>
public sealed record SamplePath(string Name, Vector3 Start, Vector4[] Points, SampleLeg? Next);
