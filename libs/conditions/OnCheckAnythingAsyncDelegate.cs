using System.Collections;

namespace GearRun.Libs.Conditions;

/// <summary>A check that reports to <paramref name="onCheck"/>, possibly from the frame routine it hands back.</summary>
public delegate IEnumerator? OnCheckAnythingAsyncDelegate(OnCheckAnythingDelegate onCheck);
