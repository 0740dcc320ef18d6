namespace Kalvost.Toolkit.Character.Camera;

/// <summary>A framing of the third-person camera (default, aiming…): distance, pivot height, shoulder offset, field of view.</summary>
public sealed class CameraState
{
    public string Name = "Default";
    public float Distance = 3f;
    public float Height = 1.6f;
    public float RightOffset = 0.35f;
    public float FieldOfView = 60f;
    public float MinPitch = -40f;
    public float MaxPitch = 70f;

    public CameraState() { }

    public CameraState(string name, float distance, float height, float rightOffset, float fieldOfView = 60f)
    {
        Name = name;
        Distance = distance;
        Height = height;
        RightOffset = rightOffset;
        FieldOfView = fieldOfView;
    }
}
