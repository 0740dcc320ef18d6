using Kalvost.Engine.Objects;
using Kalvost.Engine.UI;

namespace Kalvost.Game.Player;

/// <summary>The HUD images that player components look up by this type (the weapon icon, the power meters).</summary>
public class ImagesPlaceHolder : Behaviour
{
    public Image? FireMeterImage;
    public Image? RageMeterImage;
    public Image? SwordChangeImage;
    public Image? PoisonMeterImage;
    public Image? DragonMeterImage;
}
