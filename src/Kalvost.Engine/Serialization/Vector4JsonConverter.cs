using System.Numerics;

namespace Kalvost.Engine.Serialization;

/// <summary>Writes a Vector4 as {"x":..,"y":..,"z":..,"w":..} and reads it back.</summary>
internal sealed class Vector4JsonConverter : XyzwJsonConverter<Vector4>
{
    public Vector4JsonConverter() : base("Vector4") { }

    protected override Vector4 Create(float x, float y, float z, float w) => new(x, y, z, w);

    protected override (float X, float Y, float Z, float W) Split(Vector4 v) => (v.X, v.Y, v.Z, v.W);
}
