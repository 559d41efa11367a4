/*
 * Holds Manifold.MaxPoints floats inline, indexed like an array without allocating.
 */
using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

[InlineArray(Manifold.MaxPoints)]
internal struct SeparationBuffer
{
    private float _element;
}
