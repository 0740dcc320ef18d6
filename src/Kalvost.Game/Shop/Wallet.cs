using Kalvost.Engine.Prefs;

namespace Kalvost.Game.Shop;

/// <summary>
/// The two currencies in the preference store. A balance saved as text or below 0 reads as no money;
/// additions stop at the largest balance instead of wrapping negative.
/// </summary>
public static class Wallet
{
    public static int Balance(IPreferenceStore prefs, string key) => Math.Max(0, prefs.GetInt(key));

    /// <summary>Adds a non-negative amount (a negative one adds nothing) and returns the new balance.</summary>
    public static int Add(IPreferenceStore prefs, string key, int amount)
    {
        long next = Math.Min((long)Balance(prefs, key) + Math.Max(0, amount), int.MaxValue);
        prefs.SetInt(key, (int)next);
        return (int)next;
    }

    /// <summary>Takes the price when the balance covers it; a negative price is refused.</summary>
    public static bool TrySpend(IPreferenceStore prefs, string key, int price)
    {
        if (price < 0) return false;
        int balance = Balance(prefs, key);
        if (balance < price) return false;
        prefs.SetInt(key, balance - price);
        return true;
    }
}
