using Kalvost.Engine.Events;
using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Character.Shooter;

/// <summary>
/// Reserve ammunition per weapon id. Adding ammunition and <see cref="UpdateTotalAmmo"/> (the
/// recount) make the shooter managers on the same object refresh their totals.
/// </summary>
public class AmmoManager : Behaviour
{
    public List<AmmoEntry> Ammos = new();

    /// <summary>Raised after every recount.</summary>
    public SceneEvent OnUpdateTotalAmmo { get; } = new();

    private readonly List<ShooterManager> _shooters = new();

    public AmmoEntry? Find(int weaponId)
    {
        for (int i = 0; i < Ammos.Count; i++)
            if (Ammos[i] is { } e && e.WeaponId == weaponId) return e;
        return null;
    }

    public int GetAmmo(int weaponId) => Find(weaponId)?.Count ?? 0;

    /// <summary>Adds reserve ammunition (negative or zero amounts are ignored) and recounts.</summary>
    public void AddAmmo(int weaponId, int amount)
    {
        if (amount <= 0) return;
        var e = Find(weaponId);
        if (e is null) Ammos.Add(e = new AmmoEntry(weaponId, 0));
        e.Count = (int)Math.Min(int.MaxValue, (long)e.Count + amount);
        UpdateTotalAmmo();
    }

    /// <summary>Takes up to <paramref name="amount"/> rounds from the reserve; returns how many were taken.</summary>
    public int UseAmmo(int weaponId, int amount)
    {
        if (amount <= 0) return 0;
        var e = Find(weaponId);
        if (e is null || e.Count <= 0) return 0;
        int taken = Math.Min(e.Count, amount);
        e.Count -= taken;
        return taken;
    }

    /// <summary>Recount: drops negative counts, then tells the shooter managers and listeners.</summary>
    public virtual void UpdateTotalAmmo()
    {
        for (int i = 0; i < Ammos.Count; i++)
            if (Ammos[i] is { Count: < 0 } e) e.Count = 0;
        _shooters.Clear();
        GameObject.GetComponents(_shooters);
        for (int i = 0; i < _shooters.Count; i++) _shooters[i].RefreshTotalAmmo();
        OnUpdateTotalAmmo.Invoke();
    }
}
