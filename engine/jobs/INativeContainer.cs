namespace Morrowick.Engine;

/// <summary>Implemented by every container that jobs may carry, so scheduling can check them.</summary>
internal interface INativeContainer
{
    NativeBlock? Block { get; }
}
