/*
 * Records lifecycle calls as "Label.Call" strings in one static list, so the order of calls across
 * several components can be compared as plain text.
 */
using Batik.Engine.Core;

namespace Batik.Engine.Tests;

/// <summary>A component that writes every lifecycle call it receives to a shared journal.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes and not emptied here, so entries stay until the code that reads them
    /// clears the list.
    /// </summary>
    public static readonly List<string> Journal = new();
    public Probe? Peer;
    public string Label = "";
    public string SeenPeerLabelInAwake = "";

    private void Note(string what) => Journal.Add($"{Label}.{what}");

    /// <summary>
    /// The peer's label is copied before the note is written; it is empty when Peer is still null
    /// or has no label yet.
    /// </summary>
    protected override void Awake() { SeenPeerLabelInAwake = Peer?.Label ?? ""; Note("Awake"); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}
