/*
 * Says whether an AnimatorCallback reports a state exit, enter, update or animation event.
 */
namespace Kalvost.Engine.Animation;

internal enum AnimatorCallbackKind : byte
{
    Exit,
    Enter,
    Update,
    Event,
}
