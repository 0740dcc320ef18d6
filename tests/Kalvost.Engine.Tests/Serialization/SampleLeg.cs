using System.Numerics;

namespace Kalvost.Engine.Tests.Serialization;

/// <summary>A nested positional record for <see cref="SamplePath"/>.</summary>
public sealed record SampleLeg(Vector2 Offset, double Weight);
