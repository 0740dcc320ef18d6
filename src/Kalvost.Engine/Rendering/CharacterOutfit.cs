namespace Kalvost.Engine.Rendering;

/// <summary>What a procedural humanoid wears, so a kind of character reads at a glance; colours come from its build.</summary>
public enum CharacterOutfit
{
    /// <summary>Shirt, trousers and boots, nothing more.</summary>
    Plain,
    /// <summary>Belted tunic, bracers, tall boots and a scarf.</summary>
    Player,
    /// <summary>Short vest over the shirt, satchel strap, tied-back hair.</summary>
    Companion,
    /// <summary>Helmet, breastplate, shoulder guards and greaves.</summary>
    Fighter,
    /// <summary>Bare chest, loincloth, tusks, heavy brow and pointed ears.</summary>
    Troll,
    /// <summary>Wide hat, vest, bandolier and holster.</summary>
    Gunman,
    /// <summary>Torn shirt, a bare arm, pale eyes and patchy hair.</summary>
    Zombie,
}
