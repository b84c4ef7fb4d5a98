using System.Collections;
using GearRun.Engine;
using GearRun.Game.Wardrobe;

namespace GearRun.Game.Levels;

/// <summary>
/// Owns level progression for the whole run: the shown and real level numbers, their preferences, the scene loads
/// between levels and the frame pacing. Lives in the boot scene and survives every load.
/// </summary>
public sealed class LevelManagerV2 : Behaviour
{
    public const string BootSceneName = "InitialScene";
    public const string NotInitialisedMessage = "Can not use level manager features because it has not been initialized!";

    [Setting] private int levelStartNumAfterAllDone = 2;
    [Setting] private bool loadRandomlyAfterDone = false;
    [Setting] private float fps = 60f;

    private bool hasBootScene;
    private string? firstScene;
    private int curLevelNum = -1;
    private int nextLevelNum = -1;
    private int curRealLevelNum = -1;
    private int nextRealLevelNum = -1;
    private double currentFrameTime;

    public EditorEvent<int>? OnStartLevel;
    public EditorEvent<int>? OnReloadLevel;
    public EditorEvent<int>? OnCompleteLevel;

    /// <summary>The level manager of the world being stepped; the world keeps it, so two worlds keep their own.</summary>
    public static LevelManagerV2 Instance => Live() ?? throw new InvalidOperationException(NotInitialisedMessage);

    /// <summary>The shown number of the current level, without the initialisation check.</summary>
    public int CurrentLevelNum => curLevelNum;

    public static bool HasBootScene => Instance.hasBootScene;
    public static int CurLevelNum => Instance.curLevelNum;
    public static int NextLevelNum => Instance.nextLevelNum;
    public static int CurRealLevelNum => Instance.curRealLevelNum;
    public static int NextRealLevelNum => Instance.nextRealLevelNum;

    /// <summary>The name of the scene at build index 0, as read at start-up.</summary>
    public string? FirstScene => firstScene;

    protected override void OnCreate()
    {
        WorldInstance<LevelManagerV2> slot = World.GetSystem<WorldInstance<LevelManagerV2>>();
        if (slot.Live != null)
        {
            // A level scene may carry its own manager for testing; the boot scene's one is already running.
            SceneObject.DestroyNow(SceneObject);
            return;
        }
        slot.Set(this);
        SceneObject.KeepAcrossLoads();
        InitSys();
        AdjustFPS();
    }

    public static void LoadNextLevel()
    {
        Instance.NextLevel();
    }

    public static void ReloadThisLevel()
    {
        LevelManagerV2 m = Instance;
        m.OnReloadLevel?.Invoke(m.curLevelNum);
        m.World.Scenes.LoadScene(m.World.Scenes.ActiveScene.BuildIndex);
    }

    /// <summary>What a player's progress is in the preferences: the level counters, the coins and the looks bought with them, not their settings.</summary>
    public static readonly string[] ProgressKeys =
        ["curLevelNum", "curRealLevelNum", "nextLevelNum", "nextRealLevelNum", FXUIController.CoinCountKey, .. OwnedLooks.Keys];

    public static void ForgetProgress(Preferences prefs)
    {
        foreach (string key in ProgressKeys) prefs.DeleteKey(key);
    }

    /// <summary>Forgets the progress and plays the first level, with the counters a first run would have.</summary>
    public static void ResetProgress()
    {
        LevelManagerV2 m = Instance;
        ForgetProgress(m.World.Preferences);
        int first = m.KeepInBuild(m.hasBootScene ? 1 : 0);
        m.curLevelNum = 1;
        m.nextLevelNum = 2;
        m.curRealLevelNum = first + 1;
        m.nextRealLevelNum = first + 2;
        m.CheckLevelOverFlow(first);
        m.OnStartLevel?.Invoke(m.curLevelNum);
        m.World.Scenes.LoadScene(first);
    }

    private static LevelManagerV2? Live() => WorldInstance<LevelManagerV2>.In(World.Current);

    private void InitSys()
    {
        SceneDirector scenes = World.Scenes;
        Preferences prefs = World.Preferences;
        firstScene = scenes.GetSceneNameByBuildIndex(0);
        hasBootScene = firstScene == BootSceneName;

        curLevelNum = prefs.GetInt("curLevelNum", 1);
        curRealLevelNum = prefs.GetInt("curRealLevelNum", hasBootScene ? 2 : 1);
        nextLevelNum = prefs.GetInt("nextLevelNum", 2);
        nextRealLevelNum = prefs.GetInt("nextRealLevelNum", hasBootScene ? 3 : 2);

        Scene active = scenes.ActiveScene;
        if (active.Name != BootSceneName)
        {
            // A level opened directly: it is the level, and the counters follow from its place in the build.
            int i = active.BuildIndex;
            curLevelNum = hasBootScene ? i : i + 1;
            nextLevelNum = curLevelNum + 1;
            curRealLevelNum = i + 1;
            nextRealLevelNum = i + 2;
            CheckLevelOverFlow(i);
            prefs.SetInt("curLevelNum", curLevelNum);
            prefs.SetInt("curRealLevelNum", curRealLevelNum);
            prefs.SetInt("nextLevelNum", nextLevelNum);
            prefs.SetInt("nextRealLevelNum", nextRealLevelNum);
            prefs.Save();
        }
        else
        {
            int idx = Math.Max(curRealLevelNum - 1, hasBootScene ? 1 : 0);
            idx = KeepInBuild(idx);
            curRealLevelNum = idx + 1;
            nextRealLevelNum = idx + 2;
            CheckLevelOverFlow(active.BuildIndex);
            prefs.SetInt("curRealLevelNum", curRealLevelNum);
            prefs.Save();
            scenes.LoadScene(idx);
        }

        OnStartLevel?.Invoke(curLevelNum);
    }

    private void NextLevel()
    {
        int completed = curLevelNum;
        int target = nextRealLevelNum;
        int leaving = World.Scenes.ActiveScene.BuildIndex;
        curRealLevelNum = target;
        curLevelNum += 1;
        nextLevelNum = curLevelNum + 1;
        nextRealLevelNum = curRealLevelNum + 1;
        CheckLevelOverFlow(leaving);

        Preferences prefs = World.Preferences;
        prefs.SetInt("curLevelNum", curLevelNum);
        prefs.SetInt("curRealLevelNum", curRealLevelNum);
        prefs.SetInt("nextLevelNum", nextLevelNum);
        prefs.SetInt("nextRealLevelNum", nextRealLevelNum);

        int index = KeepInBuild(target - 1);
        if (index != target - 1)
        {
            // The stored or designed number points past the build; play the level we land on under its own number.
            curRealLevelNum = index + 1;
            prefs.SetInt("curRealLevelNum", curRealLevelNum);
        }
        // The four counters only make sense together: they reach the disk in one write. And they reach it before the
        // level's result is reported, so a game killed in between has lost a report, never a level the report calls won.
        prefs.Save();
        OnCompleteLevel?.Invoke(completed);
        OnStartLevel?.Invoke(curLevelNum);
        World.Scenes.LoadScene(index);
    }

    /// <summary>
    /// After the last scene of the build, the next real level is the designer's restart level or a random one.
    /// </summary>
    private void CheckLevelOverFlow(int currentLevelIndex)
    {
        int count = World.Scenes.SceneCountInBuild;
        if (nextRealLevelNum <= count) return;

        var candidates = new List<int>(count);
        for (int index = 1; index < count; index++)
            if (index != currentLevelIndex) candidates.Add(index);
        int draw = World.Random.Range(0, candidates.Count);
        int candidate = candidates.Count == 0 ? 2 : candidates[draw] + 1;
        nextRealLevelNum = loadRandomlyAfterDone ? candidate : levelStartNumAfterAllDone;
    }

    /// <summary>
    /// A build index that exists. Stored numbers can outlive the build they were written for (scenes removed in a new
    /// version), and a designer's restart level can point past it; either would otherwise fail the load.
    /// </summary>
    private int KeepInBuild(int index)
    {
        int count = World.Scenes.SceneCountInBuild;
        if (index >= 0 && index < count) return index;
        int first = hasBootScene && count > 1 ? 1 : 0;
        int restart = levelStartNumAfterAllDone - 1;
        return restart >= first && restart < count ? restart : first;
    }

    private void AdjustFPS()
    {
        World.Time.VSyncCount = 0;
        World.Time.TargetFrameRate = 60;
        currentFrameTime = World.Time.RealTimeSinceStartupPrecise;
        StartRoutine(WaitForNextFrame());
        World.Log.Enabled = false;
    }

    /// <summary>Holds the frame rate: the due time moves on by exactly one frame each frame; late frames are not made up.</summary>
    private IEnumerator WaitForNextFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            currentFrameTime += 1.0 / fps;
            double now = World.Time.RealTimeSinceStartupPrecise;
            double slack = currentFrameTime - now - 0.01;
            if (slack > 0) World.Time.Sleep((int)(slack * 1000));
            World.Time.SpinUntilRealTime(currentFrameTime);
        }
    }
}
