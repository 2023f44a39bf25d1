/*
 * Lets a test observe hook order: each override appends an entry such as "A.Update@3" to a list
 * that several probes can share.
 */
using Wisp.Engine.Core;

namespace Wisp.Engine.Tests.Core;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
public class Probe : Component
{
    public List<string>? Journal;
    public string Label = "";
    public Action<Probe>? OnUpdate;

    /// <summary>
    /// With a null Journal nothing is recorded, and the entry text is not even built.
    /// </summary>
    private void Note(string what) => Journal?.Add($"{Label}.{what}@{Runtime.Current.Time.FrameCount}");

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update()
    {
        // Noted first, so entries caused by the callback come after this one.
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
