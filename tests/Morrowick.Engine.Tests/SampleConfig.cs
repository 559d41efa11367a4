/*
 * Holds sample data: plain values, a nullable self-reference, a child list and a colour.
 */
using Morrowick.Engine;

namespace Morrowick.Engine.Tests;

public sealed class SampleConfig : Asset
{
    public int Count;
    public float Speed { get; set; }
    public SampleConfig? Next;
    public List<SampleConfig> Children = new();
    public Color Tint;
}
