/*
 * Stores a contact's points inline, Manifold.MaxPoints of them, without a separate array.
 */
using System.Runtime.CompilerServices;

namespace GearRun.Engine;

[InlineArray(Manifold.MaxPoints)]
internal struct ContactPointBuffer
{
    private ContactPoint _element0;
}
