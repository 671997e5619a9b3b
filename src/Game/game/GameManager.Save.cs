#nullable enable

using System.Globalization;
using Engine.Diagnostics;
using Engine.Host;
using Engine.Platform;
using Engine.Timing;
using Game.Framework;
using Game.Framework.Data;
using Game.Progression;
using Game.Vocabulary;
using Game.World;

namespace Game.Logic;

// Saving and loading. A change marks the save dirty; the frame serialises it once at its end and
// hands the text to the save writer, whose thread does the disk work. Coin income and the street's
// counts alone wait up to INCOME_SAVE_SECONDS, so a busy street writes a few times a minute, not
// every frame. Quitting waits for the last write. Nothing is written before the save has been read,
// nor while it loads.
public partial class GameManager
{
    // The save runs after every other end-of-frame hook, so whatever they credit is in it.
    public const int SAVE_FRAME_ORDER = 1000;

    private SaveStore _store = null!;
    private SaveWriter _writer = null!;
    // The text last handed to the writer: written, or on its way.
    private string? _submitted;
    private string _saveDataStr = "";
    private bool _dirty;
    // Income waiting for the file, and when it is due (real seconds since start).
    private bool _incomeDirty;
    private double _incomeDueAt;
    private bool _loading;
    private bool _loaded;
    private bool _readOnly;
    private bool _writeFailed;
    private int _failedWrites;
    private double _retryAt;
    private ESaveProblem _problem;
    private (string? source, string? text, string why) _rejected;
    private EngineHost _host = null!;

    // After a failed write the next try waits this long (quitting and SaveNow try at once).
    public const double WRITE_RETRY_SECONDS = 5;

    // The longest coin income (with a payment's experience point and the street's customer counts)
    // waits for the file; every other change is written at the end of its frame.
    public const double INCOME_SAVE_SECONDS = 5;

    // The longest quitting (or SaveNow) waits for the writer; a disk that hangs longer loses the last change.
    public const double WRITE_WAIT_SECONDS = 10;

    // Each frame waits for its own write (the write still runs on the writer's thread), so that
    // the file and SaveProblem are up to date when the frame returns. Tests set it.
    public static bool WaitForEachWrite { get; set; }

    // The save file: the data folder joined with SaveFile.json.
    public string Path => System.IO.Path.Combine(Device.Current.DataFolder, Define.FILE_NAME);

    // The JSON text of the save as it stands: what was last written, or the pending change.
    public string SaveDataStr
    {
        get
        {
            if ((_dirty || _incomeDirty) && _loaded) _saveDataStr = Serialize();
            return _saveDataStr;
        }
        set => _saveDataStr = value ?? "";
    }

    // The record holds a change the file does not have yet.
    public bool IsSaveDirty => _dirty || _incomeDirty;

    // Only changes that may wait are pending (written at the latest INCOME_SAVE_SECONDS after the first).
    public bool IsSaveWaiting => _incomeDirty && !_dirty;

    // Another copy of the game holds the save (or its lock cannot be taken): this one does not write it.
    public bool IsSaveReadOnly => _readOnly;

    // Why progress is not being saved right now; None while saving works.
    public ESaveProblem SaveProblem => _problem;

    // Files written in this run (a text equal to the last one is not written again). A write still
    // under way counts once it is done.
    public int SaveWriteCount => _store?.WriteCount ?? 0;

    private void AttachToHost()
    {
        EngineHost host = EngineHost.Current;
        if (host == null || host == _host) return;
        _host = host;
        Frame.Remove(FramePhase.EndOfFrame, OnEndOfFrame);
        Frame.Add(FramePhase.EndOfFrame, OnEndOfFrame, SAVE_FRAME_ORDER);
        EngineHost.Resetting -= OnHostResetting;
        EngineHost.Resetting += OnHostResetting;
    }

    // A new host is a new run: this one's hold on the save ends.
    private void OnHostResetting()
    {
        EngineHost.Resetting -= OnHostResetting;
        _writer?.WaitIdle(TimeSpan.FromSeconds(WRITE_WAIT_SECONDS));
        _store?.ReleaseLock();
    }

    private void OnEndOfFrame()
    {
        bool quitting = EngineHost.Current?.IsQuitting == true;
        // At quit a write still under way must end (and a failed one be tried again) before the lock goes.
        if (quitting) WaitForWrites();
        else CollectWrites();
        bool due = !_writeFailed || quitting || Time.RealtimeSinceStartup >= _retryAt;
        bool incomeDue = _incomeDirty && (quitting || Time.RealtimeSinceStartup >= _incomeDueAt);
        if (incomeDue && !_dirty) RefreshRecordFromManagers();
        if (((_dirty || incomeDue) && due) || (quitting && _writeFailed)) Flush(wait: quitting || WaitForEachWrite);
        if (quitting) _store?.ReleaseLock();
    }

    #region Saving

    // Refreshes the record from the managers; the file follows at the end of the frame.
    public void SaveGame()
    {
        if (_loading)
        {
            _dirty = true;
            return;
        }
        RefreshRecordFromManagers();
        _dirty = true;
    }

    // Coin income, the street's own counts and notices that change nothing: written with the next
    // save, and at the latest INCOME_SAVE_SECONDS after the first such change not yet written.
    // Anything a kill must not lose calls SaveGame.
    public void SaveLater()
    {
        if (_incomeDirty) return;
        _incomeDirty = true;
        _incomeDueAt = Time.RealtimeSinceStartup + INCOME_SAVE_SECONDS;
    }

    // Writes the pending save and waits for it (quitting, before a cloud upload). False when it
    // could not be written.
    public bool SaveNow()
    {
        if (_loading) return false;
        RefreshRecordFromManagers();
        return Flush(wait: true);
    }

    // Serialises the record as it stands, keeps the text in SaveDataStr and hands it to the writer.
    public void SaveGameToFile() => Flush(wait: false);

    // Waits until the writer has nothing left and takes in what its writes did. False when the
    // last write failed or the writer did not finish in time.
    public bool WaitForWrites()
    {
        if (_writer == null) return !_writeFailed;
        bool idle = _writer.WaitIdle(TimeSpan.FromSeconds(WRITE_WAIT_SECONDS));
        if (!idle)
            Log.Error($"The save file {_store?.FilePath} is still being written after {WRITE_WAIT_SECONDS:0} s; " +
                      "the game goes on without waiting for it.");
        CollectWrites();
        return idle && !_writeFailed;
    }

    // What the writer's finished writes did, in the order they were written: errors, the notice
    // and the retry are all handled here on the main thread.
    private void CollectWrites()
    {
        if (_writer == null) return;
        var outcomes = _writer.TakeOutcomes();
        for (int i = 0; i < outcomes.Count; i++)
        {
            var outcome = outcomes[i];
            if (outcome.Error != null) Log.Exception(outcome.Error, "Saving the game");
            if (outcome.Result == SaveStore.WriteResult.Failed) NoteWriteFailed(outcome.Problem, outcome.Message);
            // An unchanged text after a failure means the file already holds it.
            else if (outcome.Result == SaveStore.WriteResult.Written ||
                     (outcome.Result == SaveStore.WriteResult.Unchanged && _writeFailed))
                NoteWriteWorked();
        }
    }

    private bool Flush(bool wait)
    {
        if (!_loaded)
        {
            // The save on disk has not been read yet: writing now could overwrite it.
            _dirty = true;
            return false;
        }
        ReadClock(Managers.Time?.Now ?? DateTime.Now);
        _dirty = false;
        _incomeDirty = false;
        try
        {
            string? text = Serialize();
            _saveDataStr = text;
            if (_readOnly || _store == null) return false;
            // The text handed over last is written or on its way; after a failure it is tried again.
            if (text != _submitted || _writeFailed)
            {
                _submitted = text;
                _writer.Submit(text);
            }
            return !wait || WaitForWrites();
        }
        catch (Exception e)
        {
            // Never thrown into the operation that asked for the save; tried again at the next one.
            Log.Exception(e, "Saving the game");
            NoteWriteFailed(ESaveProblem.WriteFailed, e.Message);
            return false;
        }
    }

    // The first failure (and each change of reason) is an error line; repeats are only counted, so a
    // full disk does not flood the log. Writes are tried again after a pause and at quit.
    private void NoteWriteFailed(ESaveProblem problem, string message)
    {
        _dirty = true;
        _failedWrites++;
        _retryAt = Time.RealtimeSinceStartup + WRITE_RETRY_SECONDS;
        bool quitting = EngineHost.Current?.IsQuitting == true;
        if (!_writeFailed || problem != _problem)
            Log.Error($"Could not write the save file {_store?.FilePath}: {message} ({SaveProblems.Describe(problem)}). " +
                      $"Progress is not being saved; it is tried again every {WRITE_RETRY_SECONDS:0} s and at quit.");
        else if (quitting)
            Log.Error($"Could not write the save file at quit either ({_failedWrites} failed tries in this run); " +
                      "progress since the last good save is lost.");
        _writeFailed = true;
        _problem = problem;
    }

    private void NoteWriteWorked()
    {
        if (_writeFailed) Log.Info($"The save file is written again after {_failedWrites} failed tries.");
        _writeFailed = false;
        _failedWrites = 0;
        if (!_readOnly) _problem = ESaveProblem.None;
    }

    // Takes a clock reading (at start, at each save and wherever a stamp is read). When the clock is
    // back at the time it was set back from, every stamp written since then is moved up to that time,
    // once: a clock set back and put right again pays no daily reward, daily quest or offline time
    // twice, and a development or cool-down does not end early. The latest time seen goes into the
    // record with the next stamp written (a pause writes one), so a save with no other change stays
    // the same text and is not written again.
    public void ReadClock(DateTime now)
    {
        GameSaveData s = _saveData;
        double real = Time.RealtimeSinceStartup;
        // The clock moved no faster than real time since this run's last reading.
        bool ranOn = _lastClockReading is { } last && real >= last.real &&
                     now - last.clock <= TimeSpan.FromSeconds(real - last.real) + TimeManager.RewindTolerance;
        _lastClockReading = (now, real);
        DateTime latest = LatestClockTime, mark = s.ClockRewindMark;
        DateTime? reached = TimeManager.ReadClock(now, ranOn, ref latest, ref mark);
        _latestClockSeen = latest;
        if (mark != (DateTime)s.ClockRewindMark)
        {
            s.ClockRewindMark = mark;
            _dirty = true;
        }
        if (reached is not DateTime at) return;
        _dirty = true;
        s.LatestClockTime = latest;
        s.DailyRewarGetTime = MovedUpTo(s.DailyRewarGetTime, at);
        s.DailyQuestResetTime = MovedUpTo(s.DailyQuestResetTime, at);
        if (s.OfflineRewardState == Define.EOfflineRewardState.Processing)
            s.OfflineRewardStartTime = MovedUpTo(s.OfflineRewardStartTime, at);
        if (s.CurrentDevelopRecipeData is { DevelopState: Define.ERecipeDevelopState.Processing } develop)
            develop.DevelopStartTime = MovedUpTo(develop.DevelopStartTime, at);
        foreach (AdSaveData? ad in new[] { s.DevleopTimeReduceAdData, s.GachaNormalBoxAdData })
            if (ad is { AdState: Define.EAdState.TimeCounting })
                ad.AdWatchedStartTime = MovedUpTo(ad.AdWatchedStartTime, at);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"The clock is back at {at:yyyy-MM-dd HH:mm:ss}; the stamps written while it was set back now start there."));
    }

    private (DateTime clock, double real)? _lastClockReading;
    private DateTime _latestClockSeen;

    // A stamp is being written: the latest time seen goes with it.
    private void KeepLatestClockTime()
    {
        if (_loading) return;
        ReadClock(Managers.Time?.Now ?? DateTime.Now);
        if (_latestClockSeen > (DateTime)_saveData.LatestClockTime) _saveData.LatestClockTime = _latestClockSeen;
    }

    private static DateTime Max(DateTime a, DateTime b) => a > b ? a : b;

    // A stamp never set stays unset.
    private static DateTime MovedUpTo(DateTime stamp, DateTime mark) => stamp != default && stamp < mark ? mark : stamp;

    private string Serialize()
    {
        _saveData.GameVersionInt = AppVersion.Number;
        SaveValidator.FillMissing(_saveData);
        var damage = new List<string>();
        SaveValidator.ClearNonFinite(_saveData, damage);
        foreach (string d in damage) Log.Warning("Saving: " + d);
        return SaveJson.Serialize(_saveData);
    }

    private void RefreshRecordFromManagers()
    {
        GameSaveData s = _saveData;
        NpcManager npc = Managers.Npc;
        if (npc != null)
        {
            Refill(s.OpenedNpcDatas ??= new(), npc.OpenedNpcDataDict.Values);
            Refill(s.DevelopedRecipeDatas ??= new(), npc.RecipeDevelopDataDict.Values);
            s.ConvenienceCookZoneSlotDatas = CopySlots(s.ConvenienceCookZoneSlotDatas, npc.ConvenienceCookZoneSlotSaveDatas);
            s.BakeryCookZoneSlotDatas = CopySlots(s.BakeryCookZoneSlotDatas, npc.BakeryCookZoneSlotSaveDatas);
            s.WellbeingCookZoneSlotDatas = CopySlots(s.WellbeingCookZoneSlotDatas, npc.WellbeingCookZoneSlotSaveDatas);
            s.CandyCookZoneSlotDatas = CopySlots(s.CandyCookZoneSlotDatas, npc.CandyCookZoneSlotSaveDatas);
        }
        if (Managers.Object is { } objects) Refill(s.WorkerDatas ??= new(), objects.AllWokerSaveDatas.Values);
        if (Managers.Quest is { } quest)
        {
            Refill(s.QuestDatas ??= new(), quest.AllQuestSaveDatas.Values);
            Refill(s.DailyQuestDatas ??= new(), quest.AllDailyQuestSaveDatas.Values);
        }
        if (Managers.Costume is { } costume)
        {
            Refill(s.InventoryCostumeDatas ??= new(), costume.InventoryCostumeSaveData);
            s.EquipCostumeSaveData = CopySlots(s.EquipCostumeSaveData, costume.EquipCostumeSaveData)!;
        }
    }

    private static void Refill<T>(List<T> target, IEnumerable<T> source)
    {
        target.Clear();
        target.AddRange(source);
    }

    private static T[] CopySlots<T>(T[] target, T[] source)
    {
        if (target == null || target.Length != 3) target = new T[3];
        for (int i = 0; i < target.Length && i < source.Length; i++) target[i] = source[i];
        return target;
    }

    #endregion

    #region Loading

    // Reads the save once at start-up, or starts a new game. Ends with one write.
    public void LoadGame()
    {
        if (_loaded && (_dirty || _incomeDirty)) Flush(wait: true);
        // The old store's writes end before a new store opens the same files.
        WaitForWrites();
        _loading = true;
        bool ok = false;
        try
        {
            LoadGameCore();
            ok = true;
        }
        catch (Exception e)
        {
            // Writing a half-loaded game could overwrite the progress on disk.
            Log.Exception(e, "LoadGame");
            Log.Error("The save could not be loaded; this run will not write it.");
            _readOnly = true;
            _problem = ESaveProblem.NotLoaded;
        }
        finally
        {
            _loading = false;
            _loaded = true;
        }
        if (ok)
        {
            ReadClock(Managers.Time?.Now ?? DateTime.Now);
            RefreshRecordFromManagers();
            SetRejectedAside();
            // Waited for: the free-space check below must not hide what the write found.
            Flush(wait: true);
            if (!_readOnly && _problem == ESaveProblem.None) CheckFreeSpace();
        }
        _rejected = default;
    }

    // The load often writes nothing (the file already holds the text), so a full disk would only show
    // at the first change; the free space tells the player at once. A good write clears it.
    private void CheckFreeSpace()
    {
        try
        {
            string folder = Device.Current.DataFolder;
            var drive = new DriveInfo((OperatingSystem.IsWindows() ? System.IO.Path.GetPathRoot(folder) : folder)!);
            long needed = Math.Max(64 * 1024, 2L * _saveDataStr.Length);
            if (drive.AvailableFreeSpace >= needed) return;
            _problem = ESaveProblem.DiskFull;
            Log.Warning($"The disk holding {folder} has {drive.AvailableFreeSpace} bytes free; saving will fail until there is more.");
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { }
    }

    // A rejected save that differs from the new game replacing it is moved aside before the first write,
    // and the backup is left as it is for the rest of the run.
    private void SetRejectedAside()
    {
        var (source, text, why) = _rejected;
        if (source == null) return;
        if (_store.HasLock && source == _store.FilePath && Serialize() == text) return;
        _store.KeepBackup = false;
        string? kept = source == _store.FilePath && _store.HasLock ? _store.SetAsideRejected() : null;
        Log.Warning($"The save in {System.IO.Path.GetFileName(source)} is replaced by a new game: {why}." +
                    (kept != null ? $" The old file is kept as {System.IO.Path.GetFileName(kept)}." : ""));
    }

    private void LoadGameCore()
    {
        _store?.ReleaseLock();
        string folder = Device.Current.DataFolder;
        _store = new SaveStore(folder) { Clock = () => Managers.Time?.Now ?? DateTime.Now };
        _writer = SaveWriter.For(_store);
        _submitted = null;
        _readOnly = false;
        _problem = ESaveProblem.None;
        _writeFailed = false;
        _failedWrites = 0;
        // Whatever stops the lock, the save is still read and shown; this run then does not write it.
        bool locked = _store.TryAcquireLock(out ESaveProblem lockProblem, out string reason);
        // Held, but its file could not be written: the player is told before the first save fails.
        if (locked && lockProblem != ESaveProblem.None)
        {
            _problem = lockProblem;
            Log.Warning($"The save's lock file in {folder} could not be written ({reason}): {SaveProblems.Describe(lockProblem)}. " +
                        "Saving is tried all the same.");
        }
        if (!locked)
        {
            _readOnly = true;
            _problem = lockProblem;
            string why = lockProblem == ESaveProblem.SecondCopy
                ? $"Another copy of the game is using the save in {folder} ({reason})."
                : $"The save's lock in {folder} cannot be taken: {SaveProblems.Describe(lockProblem)} ({reason}).";
            Log.Warning(why + " This copy runs without saving; progress made here is not kept.");
        }

        // Each readable file is checked as it is read, so that a save that needed mending can give
        // way to a backup that did not; only the findings of the file used are logged.
        var checks = new Dictionary<GameSaveData, SaveValidator>();
        SaveStore.ReadResult read = _store.Read(text =>
        {
            var mends = new List<string>();
            GameSaveData? parsed = SaveJson.Deserialize(text, out string? error, mends);
            if (parsed == null) return (parsed, error, false);
            var check = new SaveValidator(Managers.Data);
            check.Validate(parsed, mends, report: false);
            checks[parsed] = check;
            return (parsed, error, check.IsDamaged);
        });

        if (read.Data == null)
        {
            if (read.AnyFileFound)
                Log.Error($"No save in {folder} could be read; a new game starts. The unreadable files are kept there.");
            _saveData = new GameSaveData();
            InitSaveGame();
            return;
        }

        GameSaveData s = read.Data;
        if (read.Source == _store.FilePath) _store.NoteFileText(read.Text!);
        SaveValidator localCheck = checks[s];

        bool fromCloud = false;
        if (!string.IsNullOrEmpty(s.LoadData))
        {
            GameSaveData? cloud = SaveJson.Deserialize(s.LoadData, out string? error);
            SaveValidator? check = null;
            if (cloud != null)
            {
                check = new SaveValidator(Managers.Data);
                check.Validate(cloud, "Downloaded cloud save");
            }
            if (cloud != null && !check!.IsDamaged)
            {
                cloud.LoadData = "";
                s = cloud;
                fromCloud = true;
            }
            else
            {
                Log.Warning("The downloaded cloud save cannot be used (" +
                            (error ?? string.Join("; ", check!.Damage)) + "); the local save is kept.");
                s.LoadData = "";
            }
        }

        if (!fromCloud && (!s.IsTutorialFirstStepFinished || s.GameVersionInt == 0))
        {
            // The first part of the tutorial starts again, signed in as before. The old file is kept
            // aside and the backup is left as it is for the rest of the run, so no progress is lost.
            string userId = s.UserId ?? "";
            bool isCloudLogin = s.IsCloudLogin;
            string why = s.GameVersionInt == 0
                ? "its version number is 0 or missing"
                : "the first part of the tutorial is not finished";
            _rejected = (read.Source, read.Text, why);
            _saveData = new GameSaveData();
            InitSaveGame();
            UserId = userId;
            IsCloudLogin = isCloudLogin;
            return;
        }

        if (!fromCloud) localCheck.Report("Save");
        ApplyLoadedRecord(s);
    }

    private void ApplyLoadedRecord(GameSaveData s)
    {
        _saveData = s;
        // Each equip step below saves, and a save refills the record's lists: walk copies.
        List<NpcSaveData> npcs = s.OpenedNpcDatas.ToList();
        List<RecipeDevelopSaveData> recipes = s.DevelopedRecipeDatas.ToList();
        NpcCookZoneSlotSaveData[][] slots =
        {
            s.ConvenienceCookZoneSlotDatas.ToArray(), s.BakeryCookZoneSlotDatas.ToArray(),
            s.WellbeingCookZoneSlotDatas.ToArray(), s.CandyCookZoneSlotDatas.ToArray(),
        };
        List<WorkerSaveData> workers = s.WorkerDatas.ToList();
        List<QuestSaveData> quests = s.QuestDatas.ToList();
        List<DailyQuestSaveData> dailies = s.DailyQuestDatas.ToList();
        List<CostumeSaveData> inventory = s.InventoryCostumeDatas.ToList();
        CostumeSaveData[] equip = s.EquipCostumeSaveData.ToArray();

        NpcManager npc = Managers.Npc;
        npc.ClearAll();
        foreach (NpcSaveData record in npcs) npc.AddOpenedNpc(record.TemplateId, record);
        foreach (RecipeDevelopSaveData record in recipes) npc.AddRecipeDeveloped(record.TemplateId, record.ItemState);
        Define.EStageType[] shops =
            { Define.EStageType.Convenience, Define.EStageType.Bakery, Define.EStageType.Wellbing, Define.EStageType.Candy };
        for (int i = 0; i < slots[0].Length; i++)
            for (int shop = 0; shop < shops.Length; shop++)
                npc.SetCookZoneSlot(shops[shop], i, slots[shop][i]);

        ObjectManager objects = Managers.Object;
        objects.WorkerSaveDataClear();
        if (workers.Count > 0)
            foreach (WorkerSaveData record in workers) objects.AddWorkerSaveData(record);
        else
            InitWorkerSaveData();

        QuestManager quest = Managers.Quest;
        quest.ClearAllQuestSaveData();
        foreach (QuestSaveData record in quests) quest.AddQuestSaveData(record);
        quest.ClearAllDailyQuestSaveData();
        foreach (DailyQuestSaveData record in dailies) quest.AddDailyQuestSaveData(record);

        CostumeManager costume = Managers.Costume;
        costume.ClearAll();
        bool parkedSeen = false;
        foreach (CostumeSaveData record in inventory)
        {
            if (record.OriginalItemState == Define.ECostumeItemState.CostumeEquipSlot)
            {
                // Parked by the combine view when the app ended: back into its slot.
                EquipLoaded(costume, record);
                parkedSeen = true;
            }
            else
            {
                costume.CreateToAddInventoryCostumeSaveData(record);
            }
        }
        if (!parkedSeen)
        {
            costume.ApplyEquipHeadSaveData(equip[0]);
            costume.ApplyEquipBodySaveData(equip[1]);
            costume.ApplyEquipHandSaveData(equip[2]);
        }
    }

    private static void EquipLoaded(CostumeManager costume, CostumeSaveData record)
    {
        switch (record.PartType)
        {
            case Define.ECostumePartType.Head: costume.ApplyEquipHeadSaveData(record); break;
            case Define.ECostumePartType.Body: costume.ApplyEquipBodySaveData(record); break;
            case Define.ECostumePartType.Hand: costume.ApplyEquipHandSaveData(record); break;
        }
    }

    #endregion

    #region New game

    // Turns the current record into a new game and saves once.
    public void InitSaveGame()
    {
        bool wasLoading = _loading;
        _loading = true;
        try
        {
            Managers.Npc.ClearAll();
            Managers.Object.WorkerSaveDataClear();
            Managers.Quest.ClearAllQuestSaveData();
            Managers.Quest.ClearAllDailyQuestSaveData();
            Managers.Costume.ClearAll();

            InitLocale();
            InitNpcCookZoneSlotSaveData();
            InitWorkerSaveData();
            InitTutorialSaveData(Define.TUTORIAL_FIRST_DATA_ID);
            InitQuestSaveData();
            InitDailyQuestSaveData();
        }
        finally
        {
            _loading = wasLoading;
        }
        SaveGame();
    }

    public void InitLocale()
    {
        CultureInfo culture;
        try
        {
            culture = CultureInfo.GetCultureInfo(Device.Current.SystemLanguage ?? "");
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        Language = LocaleManager.GetLocaleFromSystemLanguage(culture);
    }

    public void InitNpcCookZoneSlotSaveData()
    {
        Define.EStageType[] shops =
            { Define.EStageType.Convenience, Define.EStageType.Bakery, Define.EStageType.Wellbing, Define.EStageType.Candy };
        for (int slot = 0; slot < Define.PANEL_COOKZONE_SLOT_COUNT; slot++)
            foreach (Define.EStageType shop in shops)
                Managers.Npc.ChangeCookZoneSlotState(shop, slot,
                    slot == 0 ? Define.ECookZoneSlotState.NotEquip : Define.ECookZoneSlotState.Lock);
    }

    public void InitWorkerSaveData()
    {
        foreach (WorkerData row in Managers.Data.WorkerDic.Values)
        {
            Managers.Object.AddWorkerSaveData(new WorkerSaveData
            {
                TemplateId = row.DataId,
                MoveSpeed = row.MoveSpeed,
                CalculateTime = row.CalcualteTime,
                HeadAccessoryTemplateId = -1,
                BodyAccessoryTemplateId = -1,
                HandAccessoryTemplateId = -1,
            });
        }
    }

    public void InitTutorialSaveData(int tutorialTemplateId) =>
        Managers.Tutorial.SetFirstTutorialData(tutorialTemplateId - Define.TUTORIAL_FIRST_DATA_ID);

    public void InitQuestSaveData()
    {
        foreach (QuestData row in Managers.Data.QuestDic.Values)
            Managers.Quest.AddQuestSaveData(NewQuestSaveData(row));
    }

    public void InitDailyQuestSaveData()
    {
        foreach (DailyQuestData row in Managers.Data.DailyQuestDic.Values)
            Managers.Quest.AddDailyQuestSaveData(NewDailyQuestSaveData(row));
    }

    internal static QuestSaveData NewQuestSaveData(QuestData row) => new()
    {
        TemplateId = row.DataId,
        ConditionType = row.QuestConditionType,
        ProgressState = Define.EQuestProgressState.None,
        TotalValue = row.QuestTotalValue,
        ProgressValue = row.ProgressValue,
    };

    internal static DailyQuestSaveData NewDailyQuestSaveData(DailyQuestData row) => new()
    {
        TemplateId = row.DataId,
        ProgressValue = 0,
        QuestType = row.QuestType,
        ProgressState = Define.EQuestProgressState.Processing,
    };

    // The save file is set aside (never deleted), so that the progress in it can still be recovered.
    public void RemoveFileSaveData()
    {
        if (_readOnly || _store == null) return;
        WaitForWrites();
        if (_store.SetAsideRejected() != null) _submitted = null;
    }

    #endregion
}
