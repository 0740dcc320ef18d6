using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Menu;

/// <summary>Makes every pixel of its button's image accept presses.</summary>
public class UIbuttonThreshold : Behaviour
{
    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button?.TargetGraphic is Image image) image.AlphaHitTestMinimumThreshold = 0f;
        else if (GetComponent<Image>() is { } own) own.AlphaHitTestMinimumThreshold = 0f;
    }
}
