using Kalvost.Engine.Objects;

namespace Kalvost.Toolkit.Squad;

/// <summary>
/// A squad's captain: keeps the squad's members and passes an alert to every member still standing
/// (the <see cref="alertMessage"/> method on each, by name), so one member's fight becomes the squad's.
/// Members that are gone are forgotten at the next alert.
/// </summary>
public sealed class SquadLeader : Behaviour
{
    public const string DefaultAlertMessage = "OnSquadAlert";

    public string alertMessage = DefaultAlertMessage;

    private readonly List<GameObject> _members = new();

    public IReadOnlyList<GameObject> Members => _members;

    /// <summary>Replaces the member list; empty and repeated entries are left out.</summary>
    public void SetMembers(IEnumerable<GameObject?>? members)
    {
        _members.Clear();
        if (members is null) return;
        foreach (var m in members)
            if (m.IsAlive() && !_members.Contains(m)) _members.Add(m);
    }

    /// <summary>Alerts every active member; returns how many were told.</summary>
    public int Alert()
    {
        _members.RemoveAll(m => !m.IsAlive());
        int told = 0;
        foreach (var m in _members)
        {
            if (!m.ActiveInHierarchy) continue;
            m.SendMessage(alertMessage);
            told++;
        }
        return told;
    }
}
