/*
 * Exercises GameManager's play statistics: current-game time and deaths, all-time totals, best
 * results and per-level scores. Each test first opens a scoped in-memory SettingsStore through
 * Fresh, then drives GameManager's static methods and checks the results through its getters or by
 * reading the store's keys directly. That shared store is the only link between the calls, so the
 * scope has to stay open until the last assertion. FinishGame replays the end-of-game sequence for
 * the tests that need completed games.
 */
using Relicfall.Engine.Storage;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.State;

/// <summary>Play statistics and per-level scores.</summary>
public class GameManagerStatisticsTests
{
    /// <summary>
    /// The caller must hold the returned scope in a using, since GameManager's static calls reach
    /// this store only while the scope is in force. Tests that check or seed raw keys take the
    /// store; the others discard it.
    /// </summary>
    private static IDisposable Fresh(out SettingsStore store)
    {
        store = SettingsStore.InMemory();
        return SettingsStore.UseScoped(store);
    }

    [Fact]
    public void ALevelKeepsItsShortestTimeAndCountsEveryCompletion()
    {
        using var _ = Fresh(out var store);
        // Each tuple is the time submitted, then the best and finish count expected after it. The
        // first 42.5 must replace the zero of an unplayed level, so a plain minimum would fail
        // here; 50 is slower and a repeated 42.5 ties, yet both still count as finishes.
        var steps = new (float time, float best, int finishes)[] { (42.5f, 42.5f, 1), (50f, 42.5f, 2), (42.5f, 42.5f, 3), (30f, 30f, 4) };
        foreach (var (time, best, finishes) in steps)
        {
            GameManager.AddLevelScoreTime(4, time);
            var score = GameManager.GetLevelScore(4);
            Assert.Equal(best, score.time);
            Assert.Equal(finishes, score.finishCount);
        }
        Assert.Equal(30f, store.GetFloat("STATISTIC_LEVEL_TIME_PREFS_4"));
        Assert.Equal(4, store.GetInt("STATISTIC_LEVEL_FINISH_PREFS_4"));
        Assert.Equal(0, GameManager.GetLevelScore(40).finishCount);
    }

    [Fact]
    public void ALevelNeverPlayedScoresZerosInANewRecordEachTime()
    {
        using var scope = Fresh(out _);
        var score = GameManager.GetLevelScore(7);
        Assert.Equal((7, 0f, 0, 0, 0), (score.lvl, score.time, score.dies, score.playCount, score.finishCount));
        Assert.NotSame(score, GameManager.GetLevelScore(7));
    }

    [Fact]
    public void PerLevelCountersLiveUnderKeyUnderscoreLevel()
    {
        using var _ = Fresh(out var store);
        GameManager.AddLevelScoreDies(3);
        GameManager.AddLevelScoreDies(3);
        GameManager.AddLevelScorePlay(3);
        // Level 31 begins with the digit of level 3, so this play would show up in the wrong score
        // if keys were matched by prefix.
        GameManager.AddLevelScorePlay(31);

        Assert.Equal(2, store.GetInt("STATISTIC_LEVEL_DIES_PREFS_3"));
        Assert.Equal(1, store.GetInt("STATISTIC_LEVEL_PLAY_PREFS_3"));
        var three = GameManager.GetLevelScore(3);
        Assert.Equal((2, 1), (three.dies, three.playCount));
        var thirtyOne = GameManager.GetLevelScore(31);
        Assert.Equal((0, 1), (thirtyOne.dies, thirtyOne.playCount));
    }

    [Fact]
    public void GameTimeAddsToTheCurrentGameAndTheAllTimeTotal()
    {
        using var _ = Fresh(out var store);
        // Different seeds keep the two totals apart: adding 10 gives 15 and 110, then the
        // all-time-only call moves 110 to 111.5 and leaves 15 alone.
        store.SetFloat("STATISTIC_GAME_TIME_PREFS", 5);
        store.SetFloat("STATISTIC_ALL_GAME_TIME_PREFS", 100);

        GameManager.Statistic_AddGameTime(10);

        Assert.Equal(15f, GameManager.Statistic_GetGameTime());
        Assert.Equal(110f, GameManager.Statistic_GetAllGameTime());
        GameManager.Statistic_AddAllGameTime(1.5f);
        Assert.Equal(15f, GameManager.Statistic_GetGameTime());
        Assert.Equal(111.5f, store.GetFloat("STATISTIC_ALL_GAME_TIME_PREFS"));
    }

    [Fact]
    public void DeathsCountInTheGameTheAllTimeTotalAndTheLevel()
    {
        using var _ = Fresh(out var store);
        // Seeded at 50 so that the final 53 also proves the two resets below leave the all-time
        // count untouched.
        store.SetInt("STATISTIC_ALL_DIE_COUNT_PREFS", 50);
        GameManager.Statistic_ResetGameTime();
        GameManager.Statistic_ResetDieCount();
        for (int i = 0; i < 3; i++)
        {
            GameManager.Statistic_AddDieCount();
            GameManager.AddLevelScoreDies(2);
        }

        Assert.Equal(3, GameManager.Statistic_GetDieCount());
        Assert.Equal(53, GameManager.Statistic_GetAllDieCount());
        Assert.Equal(3, GameManager.GetLevelScore(2).dies);
    }

    [Fact]
    public void ResetsAndBestsWriteTheirOwnKeys()
    {
        using var _ = Fresh(out var store);
        GameManager.Statistic_AddGameTime(7);
        GameManager.Statistic_AddDieCount();
        GameManager.Statistic_SetBestGameTime(123.25f);
        GameManager.Statistic_SetBestDieCount(4);

        Assert.Equal(123.25f, store.GetFloat("STATISTIC_BEST_GAME_TIME_PREFS"));
        Assert.Equal(4, store.GetInt("STATISTIC_BEST_DIE_COUNT_PREFS"));

        GameManager.Statistic_ResetAllGameTime();
        GameManager.Statistic_ResetAllDieCount();
        // The -1 fallback tells a stored zero from a missing key, so a reset has to write 0 rather
        // than delete the entry.
        Assert.Equal(0f, store.GetFloat("STATISTIC_ALL_GAME_TIME_PREFS", -1));
        Assert.Equal(0, store.GetInt("STATISTIC_ALL_DIE_COUNT_PREFS", -1));
        Assert.Equal(7f, GameManager.Statistic_GetGameTime());
        Assert.Equal(1, GameManager.Statistic_GetDieCount());
    }

    // The end-of-game settling as the camera rig performs it with these operations.
    private static void FinishGame(int deaths, float seconds)
    {
        GameManager.Statistic_ResetGameTime();
        GameManager.Statistic_ResetDieCount();
        for (int i = 0; i < deaths; i++) GameManager.Statistic_AddDieCount();
        GameManager.Statistic_AddGameTime(seconds);
        // A best time of 0 marks that no game has been finished, because 0 deaths is a valid best.
        // This check must therefore run before the best time is written: otherwise a first game
        // with 12 deaths would compare 12 < 0 and never be recorded.
        if (GameManager.Statistic_GetDieCount() < GameManager.Statistic_GetBestDieCount() || GameManager.Statistic_GetBestGameTime() == 0)
            GameManager.Statistic_SetBestDieCount(GameManager.Statistic_GetDieCount());
        if (GameManager.Statistic_GetGameTime() < GameManager.Statistic_GetBestGameTime() || GameManager.Statistic_GetBestGameTime() == 0)
            GameManager.Statistic_SetBestGameTime(GameManager.Statistic_GetGameTime());
        GameManager.SetIsEndGame(true);
        GameManager.SetContinueButtonVisible(false);
    }

    /// <summary>
    /// In the first case the second game has more deaths (20) but a better time (800), and the
    /// third has fewer deaths (5) but a worse time (1000), so the final bests, 5 and 800, come from
    /// different games. The second case checks that a deathless first game is not overwritten by 3.
    /// </summary>
    [Theory]
    [InlineData(new[] { 12, 20, 5 }, new[] { 900f, 800f, 1000f }, new[] { 12, 12, 5 }, new[] { 900f, 800f, 800f })]
    [InlineData(new[] { 0, 3 }, new[] { 600f, 500f }, new[] { 0, 0 }, new[] { 600f, 500f })]
    public void FinishedGamesKeepTheirBestsSeparately(int[] deaths, float[] seconds, int[] bestDeaths, float[] bestTimes)
    {
        using var scope = Fresh(out _);
        for (int game = 0; game < deaths.Length; game++)
        {
            FinishGame(deaths[game], seconds[game]);
            Assert.Equal(bestDeaths[game], GameManager.Statistic_GetBestDieCount());
            Assert.Equal(bestTimes[game], GameManager.Statistic_GetBestGameTime());
            Assert.True(GameManager.IsEndGame());
            Assert.False(GameManager.IsContinueButtonVisible());
        }
    }

    [Fact]
    public void ANewGameResetsOnlyTheCurrentTimeAndDeaths()
    {
        using var scope = Fresh(out _);
        GameManager.AddLevelScorePlay(1);
        GameManager.AddLevelScoreDies(1);
        GameManager.AddLevelScoreTime(1, 33f);
        FinishGame(4, 700f);

        GameManager.Statistic_ResetGameTime();
        GameManager.Statistic_ResetDieCount();

        Assert.Equal(0f, GameManager.Statistic_GetGameTime());
        Assert.Equal(0, GameManager.Statistic_GetDieCount());
        Assert.Equal(700f, GameManager.Statistic_GetBestGameTime());
        Assert.Equal(4, GameManager.Statistic_GetBestDieCount());
        Assert.Equal(700f, GameManager.Statistic_GetAllGameTime());
        Assert.Equal(4, GameManager.Statistic_GetAllDieCount());
        var level = GameManager.GetLevelScore(1);
        // Deaths stay at 1 although FinishGame added 4, because level scores change only through
        // their own AddLevelScore calls.
        Assert.Equal((33f, 1, 1, 1), (level.time, level.dies, level.playCount, level.finishCount));
    }
}
