/*
 * Keeps the state of one level from its start to its win. Setting GameStart lets the ninja move
 * and runs the clock, while CoinPicked and EnemyDeathIncrement raise the counters. A death has
 * separate steps: PLayerDeathMessageEventInvoke tells the listeners, PlayerDie rolls back to the
 * checkpoint and starts the trip there, and RespawnObjectsAtCheckpoint follows when the camera
 * reports that it has settled. GameWin stops the clock, records the run and leads through
 * SectionEnd to the missions, whose results are merged into the stored progress.
 */
using System.Globalization;

namespace KunaiRun.Game;

/// <summary>
/// One running level: its counters, the four listener lists, the half of the death flow that sends the
/// ninja and the camera back to the checkpoint, and the end of the level with its missions.
/// </summary>
public class GamePlayManager : Behaviour
{
    public delegate void VoidEventHandler();
    public delegate void BoolEventHandler(bool state);

    public VoidEventHandler? PlayerAliveMessageToEnemies;
    public VoidEventHandler? PlayerDeathMessageToEnemies;
    public VoidEventHandler? StandartRespawnEvent;

    /// <summary>Every sound source of the level listens here, joining and leaving as its object wakes and sleeps.</summary>
    public readonly Listeners<BoolEventHandler> ChangeSoundVolume = new(64);

    /// <summary>The running game's one GamePlayManager (kept by the runtime, so it ends with its game).</summary>
    public static GamePlayManager? instance
    {
        get => SingleInstance<GamePlayManager>.Current;
        set => SingleInstance<GamePlayManager>.Current = value;
    }

    public int levelIndex = 1;
    /// <summary>
    /// Only the first three entries are evaluated, in the order in which the panel shows them.
    /// </summary>
    public StarRequirement[] starRequirements = Array.Empty<StarRequirement>();
    public string dontDieTextENG = "Don't die";
    public string levelCompleteTextENG = "Finish the level";
    public string dontDieTextTR = "Ölme";
    public string levelCompleteTextTR = "Bölümü bitir";
    /// <summary>
    /// Not cleared within a level, so one respawn fails the dontDie mission for the rest of it.
    /// </summary>
    private bool diedOnce;
    private int deathEnemyCount;
    private int collectedDiamond;
    private float totalTime;
    private bool gameStart;
    private bool timeOn;
    private PlatformTrigger[] platformtriggers = Array.Empty<PlatformTrigger>();
    private AudioSource? asource;
    /// <summary>
    /// The source's own volume, read before muting, so that switching music on restores that level
    /// and not full volume.
    /// </summary>
    private float baseVolume;
    private CameraManager.CameraEventDelegation? settledListener;

    public int CollectedDiamond => collectedDiamond;
    public int DiedEnemyCount => deathEnemyCount;
    public bool DiedOnce => diedOnce;
    public float TotalTime => totalTime;
    public bool TimeOn => timeOn;

    /// <summary>Which records the last win beat (the win panel says so).</summary>
    public (bool BestTime, bool MostDiamonds) LastRecords { get; private set; }

    /// <summary>The level runs slowed by the game speed assist (its records are kept apart).</summary>
    public bool Assisted { get; private set; }
    public bool IsGameStarted => gameStart;

    /// <summary>The results of the last mission evaluation, in display order.</summary>
    public bool[] LastResults { get; private set; } = new bool[3];

    /// <summary>
    /// Setting true also starts the clock and the ninja. Setting false leaves timeOn alone, but
    /// Update still stops counting because it needs both flags.
    /// </summary>
    public bool GameStart
    {
        set
        {
            gameStart = value;
            if (!value) return;
            PlayerController.instance?.PlayerMoveStart();
            gameStart = true;
            timeOn = true;
        }
    }

    protected override void Awake()
    {
        instance = this;
        // The comfort option's game speed holds for the whole level; the menu and loading run at full speed.
        Time.Speed = ComfortOptions.GameSpeed;
        // Decided once, after the speed is set: a speed of 0.8 marks the run as assisted, 1 does
        // not.
        Assisted = Time.Speed < 1f;
        asource = GetComponent<AudioSource>();
        if (asource is null) return;
        baseVolume = asource.Volume;
        asource.Volume = PlayerPrefsManager.IsMusicOn ? baseVolume : 0f;
    }

    protected override void Start()
    {
        // Collected once for the whole level, which is why PlayerDie must skip triggers destroyed
        // since then.
        platformtriggers = FindObjectsOfType<PlatformTrigger>();
        if (CameraManager.instance is { } camera)
        {
            settledListener = RespawnObjectsAtCheckpoint;
            camera.CameraSettled += settledListener;
        }
    }

    protected override void OnDestroy()
    {
        // If another manager has already registered, its instance and its game speed must survive
        // this object's end, so both are left alone.
        if (instance != this) return;
        instance = null;
        Time.Speed = 1f;
    }

    protected override void Update()
    {
        if (!gameStart || !timeOn) return;
        // Adds scaled time, so the clock stands still while the time scale is 0, as in a pause or
        // the hit-stop.
        totalTime += Time.DeltaTime;
        GamePlayUI.instance?.UpdateTime(totalTime);
    }

    /// <summary>
    /// PlayerDie does not raise this event, so listeners such as DeathHit can react before the
    /// respawn begins.
    /// </summary>
    public void PLayerDeathMessageEventInvoke() => PlayerDeathMessageToEnemies?.Invoke();

    /// <summary>The respawn, after the ninja's death delay.</summary>
    public void PlayerDie()
    {
        // totalTime is not rolled back by a respawn: time spent before a death still counts
        // towards the record and the time mission.
        SkillsButtonManager.instance?.ResetCooldownPanels();
        StandartRespawnEvent?.Invoke();
        if (SkillsButtonManager.instance is { } buttons) buttons.ButtonsActive = true;
        var camera = CameraManager.instance;
        if (camera is not null) camera.DeathCam = true;
        var checkpoints = CheckpointManager.instance;
        if (PlayerController.instance is { } player)
            StartCoroutine(player.SpawnAtCheckpoint(checkpoints?.LastCheckpoint ?? Vector2.Zero));
        if (camera is not null) StartCoroutine(camera.GoCheckpoint());
        // Drops what was gained since the checkpoint: with 5 diamonds saved and 8 collected, the
        // count returns to 5. This must precede the UI update below, which shows the field's
        // current value.
        collectedDiamond = checkpoints?.CheckpointDiamondCount ?? 0;
        deathEnemyCount = checkpoints?.CheckpointEnemyCount ?? 0;
        UpdateOnlyDiamondUI();
        PlayerAliveMessageToEnemies?.Invoke();
        foreach (var trigger in platformtriggers)
            if (!trigger.IsDestroyed && !trigger.GameObject.IsDestroying && trigger.Type == PlatformTrigger.TriggerType.Reset)
                trigger.ResetTrigger();
        diedOnce = true;
    }

    public void RespawnObjectsAtCheckpoint()
    {
        // Called through CameraSettled, not from PlayerDie, so pickups and objects come back only
        // after the camera's trip.
        if (PickupsRespawn.instance is { } pickups) StartCoroutine(pickups.RespawnObjects());
        RespawnManager.instance?.RespawnObjects();
    }

    public void GameWin()
    {
        // Winning level 1 unlocks "level2".
        PlayerPrefsManager.instance?.UnlockLevel("level" + (levelIndex + 1).ToString(CultureInfo.InvariantCulture));
        // The clock stops first, so the recorded time is also the one the missions are judged by.
        timeOn = false;
        LastRecords = LevelRecords.RecordWin(levelIndex, totalTime, collectedDiamond, Assisted);
        if (CameraManager.instance is { } camera) camera.CamMoving = false;
        // The course ends a little past the finish: the ninja comes to a stand there.
        PlayerController.instance?.StopAfterFinish();
        SectionEnd();
    }

    public void SectionEnd()
    {
        // The panel is opened before the evaluation, which fills its rows through MissionsUI.
        GamePlayUI.instance?.OpenMissionsPanel();
        EvaluateRequirements();
    }

    public void CoinPicked()
    {
        collectedDiamond++;
        GamePlayUI.instance?.UpdateDiamond(collectedDiamond, true);
    }

    public void EnemyDeathIncrement() => deathEnemyCount++;

    public void UpdateOnlyDiamondUI() => GamePlayUI.instance?.UpdateDiamond(collectedDiamond, false);

    public void EvaluateRequirements()
    {
        var results = new bool[3];
        // Whole seconds are compared, so 60.9 s still meets a limit of 60.
        var t = MathF.Truncate(totalTime);
        var turkish = PlayerPrefsManager.CurrentLanguage == PlayerPrefsManager.Languages.Turkish;
        var dontDieText = turkish ? dontDieTextTR : dontDieTextENG;
        var finishText = turkish ? levelCompleteTextTR : levelCompleteTextENG;
        for (var k = 0; k < 3 && k < starRequirements.Length; k++)
        {
            var mission = starRequirements[k];
            bool result;
            switch (mission.requirementType)
            {
                case RequirementTypes.enemyDeathCount: result = deathEnemyCount >= mission.minDeathCount; break;
                case RequirementTypes.totalTime: result = t <= mission.minTime; break;
                case RequirementTypes.totalDiamond: result = collectedDiamond >= mission.minDiamond; break;
                case RequirementTypes.dontDie: result = !diedOnce; break;
                case RequirementTypes.levelComplete: result = true; break;
                default:
                    // An unknown type leaves its panel row untouched and its result false, as does
                    // a missing entry.
                    continue;
            }
            results[k] = result;
            var text = MissionText.Result(mission, collectedDiamond, deathEnemyCount, turkish, dontDieText, finishText);
            var panel = MissionsUI.instance;
            switch (k)
            {
                case 0: panel?.SetMission1(mission.requirementType, text, result); break;
                case 1: panel?.SetMission2(mission.requirementType, text, result); break;
                default: panel?.SetMission3(mission.requirementType, text, result); break;
            }
        }
        LastResults = results;
        UpdatePlayerPrefs(results);
    }

    /// <summary>Merges the results into the stored record: a mission once completed stays completed.</summary>
    public void UpdatePlayerPrefs(bool[] currentStates)
    {
        // Without a progress manager nothing is stored, though LastResults is already set.
        if (PlayerPrefsManager.instance is not { } prefs) return;
        var key = "mission" + levelIndex.ToString(CultureInfo.InvariantCulture);
        var stored = prefs.GetMission(key);
        var merged = new bool[3];
        for (var i = 0; i < 3; i++)
        {
            if (stored[i])
            {
                merged[i] = true;
                continue;
            }
            merged[i] = i < currentStates.Length && currentStates[i];
            // Only a newly completed mission is counted. Stored true, false, false with current
            // false, true, false merges to true, true, false and counts one; replaying the same
            // result counts none.
            if (merged[i]) prefs.CompletedMission(1);
        }
        prefs.SetMission(key, merged);
    }

    /// <summary>Minutes and seconds, each truncated and at least two digits: 75.9 gives "01 : 15".</summary>
    public static string AdjustTheTime(float time)
    {
        // Hours are not split off: 3725 s gives 62 minutes and 5 seconds, shown as "62 : 05".
        var minutes = (int)(time / 60f);
        var seconds = (int)(time - minutes * 60f);
        return $"{TwoDigits(minutes)} : {TwoDigits(seconds)}";
    }

    private static string TwoDigits(int value) =>
        value <= 9 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);

    public void ChangeMusicAudio(bool state)
    {
        if (asource is not null) asource.Volume = state ? baseVolume : 0f;
    }

    public void ChangeSoundAudio(bool state)
    {
        // Reaches only the sources registered at this moment; each listener applies the state
        // itself.
        foreach (var listener in ChangeSoundVolume) listener(state);
    }
}
