/*
 * Appends label and callback name to a list at each lifecycle call, so a test can compare the
 * exact order in which callbacks ran, within one component or across several that were given the
 * same list.
 */
namespace Engine.Tests;

/// <summary>Writes every lifecycle call into a shared list.</summary>
internal sealed class Recorder : Component
{
    /// <summary>
    /// Each instance starts with its own list, so assign one list to several recorders before their
    /// first callback to interleave them.
    /// </summary>
    public List<string> Calls { get; set; } = [];

    public string Label { get; set; } = "r";

    protected internal override void Awake() => Calls.Add(Label + ":Awake");

    protected internal override void OnEnable() => Calls.Add(Label + ":OnEnable");

    protected internal override void Start() => Calls.Add(Label + ":Start");

    protected internal override void FixedUpdate() => Calls.Add(Label + ":FixedUpdate");

    protected internal override void Update() => Calls.Add(Label + ":Update");

    protected internal override void LateUpdate() => Calls.Add(Label + ":LateUpdate");

    protected internal override void OnDisable() => Calls.Add(Label + ":OnDisable");

    protected internal override void OnDestroy() => Calls.Add(Label + ":OnDestroy");
}
