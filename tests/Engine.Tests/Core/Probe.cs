using RainbowRooms.Engine.Core;

namespace RainbowRooms.Engine.Tests.Core;

/// <summary>
/// A component that writes each entry point it receives into a shared journal, so tests can read the order. The
/// journal is a plain class (not a list), so copies made from a template write into the same one.
/// </summary>
public sealed class Probe : Component
{
    public Journal Journal { get; set; } = new();
    public string Label { get; set; } = "";
    public Action<Probe>? OnTickAction { get; set; }
    public Action<Probe>? OnFirstTickAction { get; set; }
    public Action<Probe>? OnLateTickAction { get; set; }

    private void Note(string what) => Journal.Lines.Add($"{Label}:{what}");

    protected override void OnCreated() => Note("created");
    protected override void OnEnabled() => Note("enabled");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnFirstTick() { Note("first"); OnFirstTickAction?.Invoke(this); }
    protected override void OnTick() { Note("tick"); OnTickAction?.Invoke(this); }
    protected override void OnLateTick() { Note("late"); OnLateTickAction?.Invoke(this); }
    protected override void OnPointerPress() => Note("press");
    protected override void OnPointerRelease() => Note("release");
    protected override void OnImmediateGui() => Note("gui");
    protected override void OnPaused(bool paused) => Note(paused ? "paused" : "resumed");
    protected override void OnDestroyed() => Note("destroyed");
}

/// <summary>The lines probes write, in the order they wrote them.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public List<string> Drain()
    {
        var lines = Lines.ToList();
        Lines.Clear();
        return lines;
    }
}
