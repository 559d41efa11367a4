/*
 * Stores Manifold.MaxPoints vectors inline, indexed like an array without a separate heap
 * allocation.
 */
using System.Runtime.CompilerServices;

namespace Morrowick.Engine;

[InlineArray(Manifold.MaxPoints)]
internal struct ContactPointBuffer
{
    private Vec3 _element;
}
