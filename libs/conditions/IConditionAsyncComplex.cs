using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>Like <see cref="IConditionAsync"/>, reporting a predicate instead of a bool.</summary>
public interface IConditionAsyncComplex
{
    IEnumerator? Validate(Behaviour executioner, OnCheckAnythingComplexDelegate OnCheck);
}
