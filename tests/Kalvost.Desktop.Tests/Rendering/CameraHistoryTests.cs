/*
 * Tests when CameraHistory may hand the previous frame's view-projection matrix to the current
 * one. Advance is called once a frame; it returns true with the last matrix if the shot is
 * continuous, and false after a cut. A first frame, another camera, no camera, a long jump, a
 * sharp turn or a broken matrix all count as cuts. The state lives in the CameraHistory, so each
 * test makes a new one and the order of its steps matters.
 */
using System.Numerics;
using Kalvost.Desktop.Rendering;
using Raylib_cs;

namespace Kalvost.Desktop.Tests.Rendering;

public class CameraHistoryTests
{
    /// <summary>
    /// Stands for the camera by identity alone, so a bare object is enough.
    /// </summary>
    private static readonly object Cam = new();

    /// <summary>
    /// MatrixMultiply applies its left operand first, so the view has to come before the
    /// projection.
    /// </summary>
    private static Matrix4x4 ViewProj(Vector3 eye, Vector3 forward) =>
        Raymath.MatrixMultiply(Raymath.MatrixLookAt(eye, eye + forward, Vector3.UnitY), Raymath.MatrixPerspective(1.0, 16 / 9.0, 0.1, 200));

    private static bool Step(CameraHistory h, object? cam, Vector3 eye, Vector3 forward, out Matrix4x4 prev)
        => h.Advance(cam, eye, forward, ViewProj(eye, forward), out prev);

    [Fact]
    public void FirstFrame_HasNoPrevious_AndTheNextGetsIt()
    {
        var h = new CameraHistory();
        Assert.False(Step(h, Cam, Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Step(h, Cam, new Vector3(0.1f, 0, 0), Vector3.UnitZ, out var prev));
        // Exact equality works because the matrix is stored and returned unchanged, and ViewProj
        // gives the same result for the same input.
        Assert.Equal(ViewProj(Vector3.Zero, Vector3.UnitZ), prev);
    }

    [Theory]
    [InlineData(0.5f, 0f, true)]     // walking
    [InlineData(2.9f, 0f, true)]     // a fast dash is still one shot
    [InlineData(3.5f, 0f, false)]    // a teleport or a new viewpoint
    [InlineData(0f, 30f, true)]      // a quick turn
    [InlineData(0f, 60f, false)]     // a cut to another angle
    public void Jumps_AndSharpTurns_AreCuts(float move, float turnDegrees, bool continuous)
    {
        var h = new CameraHistory();
        Step(h, Cam, Vector3.Zero, Vector3.UnitZ, out _);
        // Turns about Y from the first frame's +Z: 30 degrees gives a forward of about (0.5, 0,
        // 0.87). The rows place the limits between 2.9 and 3.5 units of movement and between 30
        // and 60 degrees.
        float a = turnDegrees * MathF.PI / 180f;
        Assert.Equal(continuous, Step(h, Cam, new Vector3(move, 0, 0), new Vector3(MathF.Sin(a), 0, MathF.Cos(a)), out _));
    }

    [Fact]
    public void AnotherCamera_OrNone_IsACut_AndTheFrameAfterIsContinuousAgain()
    {
        var h = new CameraHistory();
        Step(h, Cam, Vector3.Zero, Vector3.UnitZ, out _);
        Assert.False(Step(h, new object(), Vector3.Zero, Vector3.UnitZ, out _));
        Assert.False(Step(h, null, Vector3.Zero, Vector3.UnitZ, out _));
        // The original camera is back in the same place, yet this is still a cut, because the
        // frame without a camera cleared the history.
        Assert.False(Step(h, Cam, Vector3.Zero, Vector3.UnitZ, out _));
        Assert.True(Step(h, Cam, Vector3.Zero, Vector3.UnitZ, out _));
    }

    [Fact]
    public void ABrokenMatrix_IsNeverUsedAsThePrevious()
    {
        var h = new CameraHistory();
        var bad = ViewProj(Vector3.Zero, Vector3.UnitZ);
        bad.M11 = float.NaN;
        // The next frame has the same camera and pose and would otherwise be continuous, so only
        // the NaN can make it a cut.
        h.Advance(Cam, Vector3.Zero, Vector3.UnitZ, bad, out _);
        Assert.False(Step(h, Cam, Vector3.Zero, Vector3.UnitZ, out _));
    }
}
