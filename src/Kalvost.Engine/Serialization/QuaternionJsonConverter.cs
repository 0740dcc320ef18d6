using System.Numerics;

namespace Kalvost.Engine.Serialization;

/// <summary>Writes a Quaternion as {"x":..,"y":..,"z":..,"w":..} (components as stored, not normalised) and reads it back.</summary>
internal sealed class QuaternionJsonConverter : XyzwJsonConverter<Quaternion>
{
    public QuaternionJsonConverter() : base("Quaternion") { }

    protected override Quaternion Create(float x, float y, float z, float w) => new(x, y, z, w);

    protected override (float X, float Y, float Z, float W) Split(Quaternion q) => (q.X, q.Y, q.Z, q.W);
}
