/*
 * Turns the engine's calls on a component into text such as "a.Update", so that a test can compare
 * the order of steps across objects. Probes given the same list write into one sequence; otherwise
 * each has its own.
 */
using CubeTug.Engine.Core;
using CubeTug.Engine.Physics;

namespace CubeTug.Engine.Tests.Core;

/// <summary>Writes every step it receives into a shared journal.</summary>
public sealed class Probe : Behaviour
{
    public List<string> journal = new();
    public string label = "p";
    /// <summary>
    /// The hooks run after their step is noted, so whatever they cause is written behind that
    /// entry.
    /// </summary>
    public Action<Probe>? onStart;
    public Action<Probe>? onUpdate;
    public Action<Probe>? onDisable;
    public Action<Probe>? onDestroy;

    /// <summary>
    /// The label is read at each call, so a change shows from the next entry on.
    /// </summary>
    void Note(string step) => journal.Add($"{label}.{step}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() { Note("Start"); onStart?.Invoke(this); }
    protected internal override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() { Note("OnDisable"); onDisable?.Invoke(this); }
    protected internal override void OnDestroy() { Note("OnDestroy"); onDestroy?.Invoke(this); }
    protected internal override void OnTriggerEnter(Collider other) => Note("Trigger:" + other.tag);
}
