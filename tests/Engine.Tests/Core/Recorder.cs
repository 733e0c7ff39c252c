/*
 * Appends the label and the callback's name to the journal for the lifecycle calls it overrides,
 * so tests can compare plain strings such as r.Awake.
 */
using System.Collections;
using OstrelVolley.Engine.Core;

namespace OstrelVolley.Engine.Tests.Core;

/// <summary>A component that writes every lifecycle call it gets into a shared journal.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a list of its own; to catch Awake in a shared one, set it before the component is
    /// added to an active object.
    /// </summary>
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    /// <summary>
    /// A factory, because an iterator runs through just once and a started routine needs a fresh
    /// one.
    /// </summary>
    public Func<IEnumerator>? RoutineOnStart { get; set; }

    protected internal override void Awake() => Journal.Add(Label + ".Awake");

    protected internal override void OnEnable() => Journal.Add(Label + ".OnEnable");

    protected internal override void Start()
    {
        Journal.Add(Label + ".Start");
        if (RoutineOnStart is not null)
        {
            StartCoroutine(RoutineOnStart());
        }
    }

    protected internal override void FixedUpdate() => Journal.Add(Label + ".FixedUpdate");

    protected internal override void Update() => Journal.Add(Label + ".Update");

    protected internal override void LateUpdate() => Journal.Add(Label + ".LateUpdate");

    protected internal override void OnDisable() => Journal.Add(Label + ".OnDisable");

    protected internal override void OnDestroy() => Journal.Add(Label + ".OnDestroy");
}
