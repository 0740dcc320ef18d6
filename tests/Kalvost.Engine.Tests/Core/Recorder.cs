/*
 * Gives tests a behaviour that records its callbacks and can run extra code in the middle of them.
 * Each override notes the callback first and then invokes its hook, if it has one, so whatever the
 * hook causes appears after that entry. OnDisable and OnDestroy only record.
 */
using Kalvost.Engine.Objects;

namespace Kalvost.Engine.Tests.Core;

/// <summary>Writes every lifecycle callback it receives into a shared journal as "name.Callback".</summary>
public class Recorder : Behaviour
{
    public List<string> Journal = new();
    public string Label = "r";
    /// <summary>
    /// Set these before the callback is due; for Awake that means in the AddComponent lambda. An
    /// unset hook is skipped.
    /// </summary>
    public Action<Recorder>? OnAwake, OnStart, OnUpdate, OnLate, OnFixed, OnEnabled;

    private void Note(string what) => Journal.Add(Label + "." + what);

    protected internal override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected internal override void OnEnable() { Note("OnEnable"); OnEnabled?.Invoke(this); }
    protected internal override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected internal override void FixedUpdate() { Note("FixedUpdate"); OnFixed?.Invoke(this); }
    protected internal override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected internal override void LateUpdate() { Note("LateUpdate"); OnLate?.Invoke(this); }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
