using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>An asynchronous check that can be awaited (<see cref="ValidateAsync"/>) or just started.</summary>
public interface IConditionAsyncV2
{
    IEnumerator ValidateAsync(Behaviour executioner, OnCheckAnythingDelegate? OnCheck);

    void Validate(Behaviour executioner, OnCheckAnythingDelegate? OnCheck);
}
