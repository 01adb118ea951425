/*
 * Lets a test check callback order across objects: each override reports through Note, and probes
 * given the same Journal list interleave there in call order.
 */
using Qrn.Engine.Objects;

namespace Qrn.Engine.Tests.Support;

/// <summary>Records its lifecycle calls into a shared journal, prefixed with its object's name.</summary>
internal sealed class LifecycleProbe : Component
{
    public List<string> Journal { get; set; } = new();
    /// <summary>
    /// Turn off to keep per-frame entries out; the other callbacks are still recorded.
    /// </summary>
    public bool RecordUpdates { get; set; } = true;

    private void Note(string what) => Journal.Add($"{GameObject.Name}.{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { if (RecordUpdates) Note("Update"); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
