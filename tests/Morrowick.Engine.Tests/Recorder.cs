/*
 * Turns a component's lifecycle callbacks into "Tag.what" strings, so recorders that are given the
 * same list show their relative order.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

/// <summary>Records lifecycle points into a shared journal.</summary>
public sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Tag = "";
    public int Updates;

    private void Note(string what) => Journal.Add($"{Tag}.{what}");
    protected override void OnCreate() => Note("create");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void OnStart() => Note("start");
    /// <summary>
    /// Later updates are counted but not noted, which keeps the journal independent of the frame
    /// count.
    /// </summary>
    protected override void OnUpdate() { Updates++; if (Updates == 1) Note("update"); }
    protected override void OnDestroy() => Note("destroy");
}
