namespace Kalvost.Engine.UI;

/// <summary>What an immediate-mode GUI call drew.</summary>
public enum GuiDrawKind
{
    Label,
    Box,
    Button,
    TextField,
    TextArea,
}
