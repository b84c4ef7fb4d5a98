/*
 * Stores a manifold's points inline, Manifold.MaxPoints of them, without a separate array.
 */
using System.Runtime.CompilerServices;

namespace GearRun.Engine;

[InlineArray(Manifold.MaxPoints)]
internal struct ManifoldPoints
{
    private ManifoldPoint _element0;
}
