namespace Kalvost.Toolkit.Character.Items;

/// <summary>The hand an item is equipped to.</summary>
public enum HandSide
{
    Left = 0,
    Right = 1,
}
