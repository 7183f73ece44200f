using Varnholt.Engine;

namespace Varnholt.Engine.Tests.Core;

/// <summary>Writes every lifecycle step it sees into a shared journal, as "name:Step".</summary>
public class Recorder : Behaviour
{
    /// <summary>Journal of recorders added at run time, whose Awake runs before a test can set their fields.</summary>
    [ThreadStatic]
    public static List<string>? Ambient;

    public List<string>? Journal;
    public string Label = "new";

    private void Note(string step) => (Journal ?? Ambient)?.Add($"{Label}:{step}");

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void Update() => Note("Update");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");
}

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Recorder
{
}

[ExecutionOrder(10)]
public sealed class LateRecorder : Recorder
{
}

public sealed class PlainRecorder : Recorder
{
}
