/*
 * Serves the lifecycle tests as a probe: each callback adds one line to whatever list Log holds at
 * that moment.
 */
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Tests.Scenes;

/// <summary>Writes every lifecycle call into a shared log as "name:Call".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Begins as a list of its own, so calls made before a test assigns the shared one do not fail.
    /// </summary>
    public List<string> Log { get; set; } = [];
    public string Tag { get; set; } = "";
    string Who => Tag.Length > 0 ? Tag : name;

    protected override void Awake() => Log.Add($"{Who}:Awake");
    protected override void OnEnable() => Log.Add($"{Who}:OnEnable");
    protected override void Start() => Log.Add($"{Who}:Start");
    protected override void Update() => Log.Add($"{Who}:Update");
    protected override void LateUpdate() => Log.Add($"{Who}:LateUpdate");
    protected override void FixedUpdate() => Log.Add($"{Who}:FixedUpdate");
    protected override void OnDisable() => Log.Add($"{Who}:OnDisable");
    protected override void OnDestroy() => Log.Add($"{Who}:OnDestroy");
}
