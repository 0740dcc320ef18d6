/*
 * Logs each aim point update by method name, then runs the normal behaviour, so tests can check
 * that it was called.
 */
using System.Numerics;
using Kalvost.Toolkit.Character.Shooter;

namespace Kalvost.Toolkit.Tests.Character.Recording;

public sealed class RecordingAimCanvas : ControlAimCanvas
{
    public readonly List<string> Calls = new();

    public override void SetAimPoint(Vector3 worldPosition, bool validPoint) { Calls.Add(nameof(SetAimPoint)); base.SetAimPoint(worldPosition, validPoint); }
}
