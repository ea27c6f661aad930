using System.Globalization;
using Relicfall.Engine.Storage;

namespace Relicfall.Game.State;

/// <summary>
/// Everything the game keeps between runs: settings, progress and statistics. Holds no state of its
/// own; every getter reads the settings store and every setter writes it at once, so what one scene
/// writes the next scene and the next run see. A key never written reads 0, and every default is
/// built on that, so a first start writes nothing.
/// Flags are stored as 1 (true) and -1 (false); a "default on" flag is true unless it holds -1,
/// a "default off" flag is true only when it holds 1.
/// </summary>
public static class GameManager
{
    private static readonly string LEVEL_PREFS;
    private static readonly string MAX_LEVEL_UNLOCK_PREFS;
    private static readonly string CHECK_POINT_PREFS;
    private static readonly string MUSIC_PREFS;
    private static readonly string SOUNDS_PREFS;
    private static readonly string CONTROL_VISIBLE_PREFS;
    private static readonly string VIBRATIONS_PREFS;
    private static readonly string HAS_GUN_0_PREFS;
    private static readonly string HAS_ARTEFACT_PREFS;
    private static readonly string CONTINUE_BUTTON_VISIBLE_PREFS;
    private static readonly string STARS_PAGE_SHOWED_LVL_9_PREFS;
    private static readonly string STARS_PAGE_SHOWED_LVL_END_PREFS;
    private static readonly string FIRST_RUN_GAME_PREFS;
    private static readonly string END_GAME_PREFS;
    private static readonly string STATISTIC_GAME_TIME_PREFS;
    private static readonly string STATISTIC_ALL_GAME_TIME_PREFS;
    private static readonly string STATISTIC_BEST_GAME_TIME_PREFS;
    private static readonly string STATISTIC_DIE_COUNT_PREFS;
    private static readonly string STATISTIC_ALL_DIE_COUNT_PREFS;
    private static readonly string STATISTIC_BEST_DIE_COUNT_PREFS;
    private static readonly string STATISTIC_LEVEL_TIME_PREFS;
    private static readonly string STATISTIC_LEVEL_DIES_PREFS;
    private static readonly string STATISTIC_LEVEL_PLAY_PREFS;
    private static readonly string STATISTIC_LEVEL_FINISH_PREFS;

    static GameManager()
    {
        LEVEL_PREFS = "LEVEL_PREFS";
        MAX_LEVEL_UNLOCK_PREFS = "MAX_LEVEL_UNLOCK_PREFS";
        CHECK_POINT_PREFS = "CHECK_POINT_PREFS";
        MUSIC_PREFS = "MUSIC_PREFS";
        SOUNDS_PREFS = "SOUNDS_PREFS";
        CONTROL_VISIBLE_PREFS = "CONTROL_VISIBLE_PREFS";
        VIBRATIONS_PREFS = "VIBRATIONS_PREFS";
        HAS_GUN_0_PREFS = "HAS_GUN_0_PREFS";
        HAS_ARTEFACT_PREFS = "HAS_ARTEFACT_0_PREFS"; // the artefact index is appended to this
        CONTINUE_BUTTON_VISIBLE_PREFS = "CONTINUE_BUTTON_VISIBLE_PREFS";
        STARS_PAGE_SHOWED_LVL_9_PREFS = "STARS_PAGE_SHOWED_LVL_9_PREFS";
        STARS_PAGE_SHOWED_LVL_END_PREFS = "STARS_PAGE_SHOWED_LVL_END_PREFS";
        FIRST_RUN_GAME_PREFS = "FIRST_RUN_GAME_PREFS";
        END_GAME_PREFS = "END_GAME_PREFS";
        STATISTIC_GAME_TIME_PREFS = "STATISTIC_GAME_TIME_PREFS";
        STATISTIC_ALL_GAME_TIME_PREFS = "STATISTIC_ALL_GAME_TIME_PREFS";
        STATISTIC_BEST_GAME_TIME_PREFS = "STATISTIC_BEST_GAME_TIME_PREFS";
        STATISTIC_DIE_COUNT_PREFS = "STATISTIC_DIE_COUNT_PREFS";
        STATISTIC_ALL_DIE_COUNT_PREFS = "STATISTIC_ALL_DIE_COUNT_PREFS";
        STATISTIC_BEST_DIE_COUNT_PREFS = "STATISTIC_BEST_DIE_COUNT_PREFS";
        STATISTIC_LEVEL_TIME_PREFS = "STATISTIC_LEVEL_TIME_PREFS";
        STATISTIC_LEVEL_DIES_PREFS = "STATISTIC_LEVEL_DIES_PREFS";
        STATISTIC_LEVEL_PLAY_PREFS = "STATISTIC_LEVEL_PLAY_PREFS";
        STATISTIC_LEVEL_FINISH_PREFS = "STATISTIC_LEVEL_FINISH_PREFS";
    }

    /// <summary>One level's scores, read fresh by <see cref="GetLevelScore"/>.</summary>
    public class LevelScoreItem
    {
        public int lvl;
        public float time;
        public int dies;
        public int playCount;
        public int finishCount;
    }

    private static SettingsStore Store => SettingsStore.Current;

    // Numbers in keys use the invariant culture: a player's locale must never move their saves.
    // A level's statistic keys are made once: a death or a level's exit reads and writes them in
    // play, where making them again each time (a formatted string, boxed numbers) is garbage.
    // (Shared with the start-up worker's throwaway runtime, hence the concurrent map.)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Prefix, int Level), string> levelKeys = new();

    private static string LevelKey(string prefix, int lvl) =>
        levelKeys.GetOrAdd((prefix, lvl), static k => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", k.Prefix, k.Level));

    // The eight relics' keys made once: the level's HUD reads them every frame.
    private static string[]? artefactKeys;

    private static string ArtefactKey(int ix)
    {
        if ((uint)ix >= 8) return HAS_ARTEFACT_PREFS + ix.ToString(CultureInfo.InvariantCulture);
        artefactKeys ??= Enumerable.Range(0, 8).Select(i => HAS_ARTEFACT_PREFS + i.ToString(CultureInfo.InvariantCulture)).ToArray();
        return artefactKeys[ix];
    }

    private static int Floored(string key)
    {
        int value = Store.GetInt(key);
        return value <= 1 ? 1 : value;
    }

    private static bool ReadDefaultOn(string key) => Store.GetInt(key) != -1;

    private static bool ReadDefaultOff(string key) => Store.GetInt(key) == 1;

    private static void WriteFlag(string key, bool value) => Store.SetInt(key, value ? 1 : -1);

    // ---- progress ----

    public static int GetLevel() => Floored(LEVEL_PREFS);

    public static void SetLevel(int lvl) => Store.SetInt(LEVEL_PREFS, lvl);

    public static int GetMaxLevelUnlock() => Floored(MAX_LEVEL_UNLOCK_PREFS);

    /// <summary>Only ever raises the bound.</summary>
    public static void SetMaxLevelUnlock(int lvl)
    {
        if (lvl > GetMaxLevelUnlock()) Store.SetInt(MAX_LEVEL_UNLOCK_PREFS, lvl);
    }

    public static int GetCheckPoint() => Store.GetInt(CHECK_POINT_PREFS);

    public static void SetCheckPoint(int cp) => Store.SetInt(CHECK_POINT_PREFS, cp);

    // ---- flags ----

    public static bool CanPlayMusic() => ReadDefaultOn(MUSIC_PREFS);

    public static void SetCanPlayMusic(bool value) => WriteFlag(MUSIC_PREFS, value);

    public static bool CanPlaySounds() => ReadDefaultOn(SOUNDS_PREFS);

    public static void SetCanPlaySounds(bool value) => WriteFlag(SOUNDS_PREFS, value);

    public static bool IsControlVisible() => ReadDefaultOn(CONTROL_VISIBLE_PREFS);

    public static void SetControlVisible(bool value) => WriteFlag(CONTROL_VISIBLE_PREFS, value);

    /// <summary>On a desktop's first run (the key never written) stores the on-screen controls as
    /// hidden; the reading rule stays as it is. True when it wrote.</summary>
    public static bool HideControlsOnFirstRun()
    {
        if (Store.HasKey(CONTROL_VISIBLE_PREFS)) return false;
        SetControlVisible(false);
        return true;
    }

    public static bool CanRunVibrations() => ReadDefaultOn(VIBRATIONS_PREFS);

    public static void SetCanRunVibrations(bool value) => WriteFlag(VIBRATIONS_PREFS, value);

    public static bool IsContinueButtonVisible() => ReadDefaultOff(CONTINUE_BUTTON_VISIBLE_PREFS);

    public static void SetContinueButtonVisible(bool value) => WriteFlag(CONTINUE_BUTTON_VISIBLE_PREFS, value);

    /// <summary>The level HUD's corner timer and relic count ("Show timer" in Settings); off
    /// until turned on. A key of this game's own, beside the phone game's.</summary>
    public static bool IsTimerShown() => ReadDefaultOff(SHOW_TIMER_PREFS);

    public static void SetTimerShown(bool value) => WriteFlag(SHOW_TIMER_PREFS, value);

    private const string SHOW_TIMER_PREFS = "SHOW_TIMER_PREFS";

    public static bool IsFirstRunGame() => ReadDefaultOn(FIRST_RUN_GAME_PREFS);

    public static void SetIsFirstRunGame(bool value) => WriteFlag(FIRST_RUN_GAME_PREFS, value);

    public static bool StarsPageShowedLvL9() => ReadDefaultOff(STARS_PAGE_SHOWED_LVL_9_PREFS);

    public static void SetStarsPageShowedLvL9(bool value) => WriteFlag(STARS_PAGE_SHOWED_LVL_9_PREFS, value);

    public static bool StarsPageShowedLvLEnd() => ReadDefaultOff(STARS_PAGE_SHOWED_LVL_END_PREFS);

    public static void SetStarsPageShowedLvLEnd(bool value) => WriteFlag(STARS_PAGE_SHOWED_LVL_END_PREFS, value);

    public static bool HasGan0() => ReadDefaultOff(HAS_GUN_0_PREFS);

    public static void SetHasGun0(bool value) => WriteFlag(HAS_GUN_0_PREFS, value);

    public static bool HasArtefact(int ix) => ReadDefaultOff(ArtefactKey(ix));

    public static void SetHasArtefact(int ix, bool has) => WriteFlag(ArtefactKey(ix), has);

    public static bool IsEndGame() => ReadDefaultOff(END_GAME_PREFS);

    public static void SetIsEndGame(bool value) => WriteFlag(END_GAME_PREFS, value);

    // ---- whole-game statistics ----

    public static float Statistic_GetGameTime() => Store.GetFloat(STATISTIC_GAME_TIME_PREFS);

    public static void Statistic_ResetGameTime() => Store.SetFloat(STATISTIC_GAME_TIME_PREFS, 0);

    public static void Statistic_AddGameTime(float t)
    {
        Store.SetFloat(STATISTIC_GAME_TIME_PREFS, Statistic_GetGameTime() + t);
        Statistic_AddAllGameTime(t);
    }

    public static float Statistic_GetAllGameTime() => Store.GetFloat(STATISTIC_ALL_GAME_TIME_PREFS);

    public static void Statistic_ResetAllGameTime() => Store.SetFloat(STATISTIC_ALL_GAME_TIME_PREFS, 0);

    public static void Statistic_AddAllGameTime(float t) => Store.SetFloat(STATISTIC_ALL_GAME_TIME_PREFS, Statistic_GetAllGameTime() + t);

    public static float Statistic_GetBestGameTime() => Store.GetFloat(STATISTIC_BEST_GAME_TIME_PREFS);

    public static void Statistic_SetBestGameTime(float t) => Store.SetFloat(STATISTIC_BEST_GAME_TIME_PREFS, t);

    public static int Statistic_GetDieCount() => Store.GetInt(STATISTIC_DIE_COUNT_PREFS);

    public static void Statistic_ResetDieCount() => Store.SetInt(STATISTIC_DIE_COUNT_PREFS, 0);

    public static void Statistic_AddDieCount()
    {
        Store.SetInt(STATISTIC_DIE_COUNT_PREFS, Statistic_GetDieCount() + 1);
        Statistic_AddAllDieCount();
    }

    public static int Statistic_GetAllDieCount() => Store.GetInt(STATISTIC_ALL_DIE_COUNT_PREFS);

    public static void Statistic_ResetAllDieCount() => Store.SetInt(STATISTIC_ALL_DIE_COUNT_PREFS, 0);

    public static void Statistic_AddAllDieCount() => Store.SetInt(STATISTIC_ALL_DIE_COUNT_PREFS, Statistic_GetAllDieCount() + 1);

    public static int Statistic_GetBestDieCount() => Store.GetInt(STATISTIC_BEST_DIE_COUNT_PREFS);

    public static void Statistic_SetBestDieCount(int d) => Store.SetInt(STATISTIC_BEST_DIE_COUNT_PREFS, d);

    // ---- per-level scores ----

    /// <summary>Records a completion of <paramref name="lvl"/>: keeps the shorter time (0 means none yet) and counts it.</summary>
    public static void AddLevelScoreTime(int lvl, float time)
    {
        var score = GetLevelScore(lvl);
        if (score.time == 0 || time < score.time) Store.SetFloat(LevelKey(STATISTIC_LEVEL_TIME_PREFS, lvl), time);
        Store.SetInt(LevelKey(STATISTIC_LEVEL_FINISH_PREFS, lvl), score.finishCount + 1);
    }

    public static void AddLevelScoreDies(int lvl) => AddOne(LevelKey(STATISTIC_LEVEL_DIES_PREFS, lvl));

    public static void AddLevelScorePlay(int lvl) => AddOne(LevelKey(STATISTIC_LEVEL_PLAY_PREFS, lvl));

    public static LevelScoreItem GetLevelScore(int lvl)
    {
        var store = Store;
        var item = new LevelScoreItem();
        item.lvl = lvl;
        item.time = store.GetFloat(LevelKey(STATISTIC_LEVEL_TIME_PREFS, lvl));
        item.dies = store.GetInt(LevelKey(STATISTIC_LEVEL_DIES_PREFS, lvl));
        item.playCount = store.GetInt(LevelKey(STATISTIC_LEVEL_PLAY_PREFS, lvl));
        item.finishCount = store.GetInt(LevelKey(STATISTIC_LEVEL_FINISH_PREFS, lvl));
        return item;
    }

    private static void AddOne(string key) => Store.SetInt(key, Store.GetInt(key) + 1);
}
