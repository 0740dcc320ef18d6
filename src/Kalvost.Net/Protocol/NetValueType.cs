namespace Kalvost.Net.Protocol;

/// <summary>Type tag written before every typed value on the wire (RPC arguments, properties, stream values).</summary>
public enum NetValueType : byte
{
    Null = 0,
    Bool = 1,
    Byte = 2,
    Int = 3,
    Float = 4,
    String = 5,
    Vector2 = 6,
    Vector3 = 7,
    Quaternion = 8,
    ByteArray = 9,
    IntArray = 10,
    FloatArray = 11,
    StringArray = 12,
    Vector3Array = 13,
    QuaternionArray = 14,
    BoolArray = 15,
    Long = 16,
    Double = 17,
    Vector2Array = 18,
    ObjectArray = 19,
}
