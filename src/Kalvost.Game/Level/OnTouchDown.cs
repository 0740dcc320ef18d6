using Kalvost.Engine.Input;
using Kalvost.Engine.Objects;
using Kalvost.Toolkit.Cameras;

namespace Kalvost.Game.Level;

/// <summary>
/// Touch presses on scene objects: every touch from the second on that just began is cast from
/// the main camera, and the object it hits receives "OnMouseDown". (The first touch drives the
/// on-screen controls.)
/// </summary>
public class OnTouchDown : Behaviour
{
    protected override void Update()
    {
        var input = World.GetOrAddSystem<InputState>();
        for (int i = 1; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began) continue;
            CameraProjection.Pick(World, touch.Position)?.SendMessage("OnMouseDown");
        }
    }
}
