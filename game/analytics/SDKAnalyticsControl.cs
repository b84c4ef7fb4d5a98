using System.Collections;
using System.Globalization;
using GearRun.Engine;
using GearRun.Game.Levels;
using GearRun.Libs.Entities;

namespace GearRun.Game.Analytics;

/// <summary>
/// Turns the level manager's start, complete and reload events into analytics: a "level_start" event 0.2 s of game
/// time after a level starts, a "level_finish" event at once when one ends, each with its progression event and a
/// send. Runs before default-order components so that it listens before the level manager announces the first level.
/// </summary>
[RunOrder(-100)]
public sealed class SDKAnalyticsControl : Behaviour
{
    public const float LevelStartDelay = 0.2f;

    [Setting] private LevelManagerV2? man;

    private readonly OrderedDictionary<string, object?> _EventData = new();

    protected override void OnCreate()
    {
        SceneObject.KeepAcrossLoads();
        if (man == null)
        {
            World.Log.Error($"{this}: no level manager is set, so no level is reported.");
            return;
        }
        man.OnStartLevel ??= new EditorEvent<int>();
        man.OnCompleteLevel ??= new EditorEvent<int>();
        man.OnReloadLevel ??= new EditorEvent<int>();
        man.OnStartLevel.AddListener(n =>
        {
            StartRoutine(IEManageLevelStartValue(LevelStartDelay, n));
            World.Log.Info("<color='green'>Level started: " + n.ToString(CultureInfo.InvariantCulture) + "</color>");
        });
        man.OnCompleteLevel.AddListener(n =>
        {
            int score = CharacterEntity.Score;
            ManageLevelOverValue(n);
            World.Log.Info("<color='green'>Level " + n.ToString(CultureInfo.InvariantCulture) + " completed with score: "
                + score.ToString(CultureInfo.InvariantCulture) + "</color>");
        });
        man.OnReloadLevel.AddListener(n =>
        {
            int score = CharacterEntity.Score;
            ManageGameOverValue(n);
            World.Log.Info("<color='green'>Level " + n.ToString(CultureInfo.InvariantCulture) + " failed with score: "
                + score.ToString(CultureInfo.InvariantCulture) + "</color>");
        });
    }

    private IEnumerator IEManageLevelStartValue(float _waitTime, int _lvlNum)
    {
        yield return Wait.Seconds(_waitTime);
        _EventData.Clear();
        _EventData.Add("level_number", _lvlNum);
        Report("level_start", ProgressionStatus.Start, _lvlNum);
    }

    private void ManageLevelOverValue(int _lvlNum)
    {
        _EventData.Clear();
        _EventData.Add("level_number", _lvlNum);
        _EventData.Add("result", "win");
        Report("level_finish", ProgressionStatus.Complete, _lvlNum);
    }

    private void ManageGameOverValue(int _lvlNum)
    {
        _EventData.Clear();
        _EventData.Add("level_number", _lvlNum);
        _EventData.Add("result", "lose");
        Report("level_finish", ProgressionStatus.Fail, _lvlNum);
    }

    /// <summary>The steps every report shares: the event, its progression, the send, the parameter lines.</summary>
    private void Report(string eventName, ProgressionStatus status, int _lvlNum)
    {
        SdkServices sdk = World.GetSystem<SdkServices>();
        sdk.EventReporter.Report(eventName, _EventData);
        sdk.ProgressionReporter.AddProgressionEvent(status, "level -" + _lvlNum.ToString("D4", CultureInfo.InvariantCulture));
        sdk.EventReporter.Send();
        DebugDictionary();
    }

    private void DebugDictionary()
    {
        foreach (KeyValuePair<string, object?> entry in _EventData)
            World.Log.Info("Key: " + entry.Key + ", Value: " + Convert.ToString(entry.Value, CultureInfo.InvariantCulture));
    }
}
