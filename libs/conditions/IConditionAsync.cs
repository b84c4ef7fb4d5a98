using System.Collections;
using GearRun.Engine;

namespace GearRun.Libs.Conditions;

/// <summary>
/// A condition that reports through <paramref name="OnCheck"/>, at once or from the routine it hands back; the
/// caller runs that routine on <paramref name="executioner"/>.
/// </summary>
public interface IConditionAsync
{
    IEnumerator? Validate(Behaviour executioner, OnCheckAnythingDelegate OnCheck);
}
