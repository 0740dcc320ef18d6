using System.Numerics;

namespace Kalvost.Desktop.Rendering;

/// <summary>The 3D pass's camera matrices (raylib layout, column vectors) and clip planes, for the screen effects.</summary>
internal readonly record struct FrameCamera(Matrix4x4 View, Matrix4x4 Projection, Matrix4x4 ViewProj, float Near, float Far);
