/*
 * Test doubles that turn engine call-backs into text, so a test can compare one list with an
 * expected order. CallRecorder passes its overrides through Note, and SeamRecorder adds the
 * physics step and the draw call. When both are given the same list, their entries interleave in
 * true call order.
 */
namespace Zarvo.Engine.Tests.Core;

/// <summary>Writes every call-back it receives, as "name.Callback", into a shared list.</summary>
public class CallRecorder : Behaviour
{
    public List<string>? log;
    public Action<CallRecorder, string>? onCall;

    private void Note(string what)
    {
        // The entry is written before onCall runs, so it is in the log even when the hook throws
        // or destroys the object. With no log attached the entry is lost, but the hook still runs.
        log?.Add($"{Name}.{what}");
        onCall?.Invoke(this, what);
    }

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnWillRenderObject() => Note("OnWillRenderObject");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Note($"OnApplicationFocus({hasFocus})");
    protected override void OnApplicationPause(bool paused) => Note($"OnApplicationPause({paused})");
    protected override void OnApplicationQuit() => Note("OnApplicationQuit");
}

/// <summary>Records where the physics step and drawing fall inside the frame.</summary>
public sealed class SeamRecorder(List<string> log) : IPhysicsSimulation, ISceneRenderer
{
    public void Step(float fixedDeltaTime) => log.Add($"physics({fixedDeltaTime})");

    public void Render(Scene scene) => log.Add("render");
}
