/*
 * Gives tests a headless engine whose log is watched from construction to disposal, and a
 * behaviour that writes its lifecycle calls to a static list so their order can be compared.
 */
using Engine.Diagnostics;
using Engine.Host;
using Engine.SceneGraph;

namespace Engine.Tests;

/// <summary>A fresh headless engine per test, failing on unexpected error lines.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture LogLines;
    protected readonly List<string> Allowed = new();

    protected EngineTest()
    {
        // Capture starts before the host is built, so lines logged while it starts up count too.
        LogLines = new LogCapture();
        Host = new HeadlessHost();
    }

    public virtual void Dispose()
    {
        // The assertion can throw, so the finally block still ends the capture.
        try { LogLines.AssertNoUnexpectedErrors(Allowed.ToArray()); }
        finally { LogLines.Dispose(); }
    }
}

/// <summary>Records its lifecycle calls into a shared journal.</summary>
public class Probe : Behaviour
{
    public List<string> Journal = ProbeJournal.Lines;
    public string Tag => SceneObject.Name;
    public override void OnCreate() => Journal.Add(Tag + ":create");
    public override void OnStart() => Journal.Add(Tag + ":start");
    public override void OnEnable() => Journal.Add(Tag + ":enable");
    public override void OnDisable() => Journal.Add(Tag + ":disable");
    public override void OnDestroy() => Journal.Add(Tag + ":destroy");
    public override void OnUpdate() => Journal.Add(Tag + ":update");
}

public static class ProbeJournal
{
    public static List<string> Lines = new();
}
