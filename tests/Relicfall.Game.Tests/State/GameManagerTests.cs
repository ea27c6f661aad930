/*
 * Checks how GameManager maps settings and progress onto keys of a SettingsStore. Each test puts
 * an empty in-memory store in place through Fresh, then compares two views of it: the raw key in
 * the store and the value GameManager returns. The on/off settings share one table, Flags, which
 * feeds a theory by key and is walked again by the test of an unwritten store. GameManager is
 * static, so the store has to be scoped before its first call, and the scope has to be disposed
 * when the test ends.
 */
using System.Globalization;
using Relicfall.Engine.Storage;
using Relicfall.Game.State;

namespace Relicfall.Game.Tests.State;

/// <summary>Settings and progress: the keys, the floors and the two ways of reading a flag.</summary>
public class GameManagerTests
{
    /// <summary>
    /// Returns the scope that makes the new store the current one, which the caller must hold in a
    /// using. The store itself comes out separately, so that raw keys can be read and written
    /// behind GameManager's back.
    /// </summary>
    private static IDisposable Fresh(out SettingsStore store)
    {
        store = SettingsStore.InMemory();
        return SettingsStore.UseScoped(store);
    }

    private sealed record Flag(Func<bool> Get, Action<bool> Set, bool DefaultOn);

    /// <summary>
    /// Each entry's key is the exact storage key, so renaming one here or in GameManager breaks the
    /// match with existing saves. DefaultOn also selects the reading rule. The two artefact entries
    /// show the index being appended to a fixed prefix: index 7 gives HAS_ARTEFACT_0_PREFS7.
    /// </summary>
    private static readonly Dictionary<string, Flag> Flags = new()
    {
        ["MUSIC_PREFS"] = new(GameManager.CanPlayMusic, GameManager.SetCanPlayMusic, true),
        ["SOUNDS_PREFS"] = new(GameManager.CanPlaySounds, GameManager.SetCanPlaySounds, true),
        ["CONTROL_VISIBLE_PREFS"] = new(GameManager.IsControlVisible, GameManager.SetControlVisible, true),
        ["VIBRATIONS_PREFS"] = new(GameManager.CanRunVibrations, GameManager.SetCanRunVibrations, true),
        ["FIRST_RUN_GAME_PREFS"] = new(GameManager.IsFirstRunGame, GameManager.SetIsFirstRunGame, true),
        ["HAS_GUN_0_PREFS"] = new(GameManager.HasGan0, GameManager.SetHasGun0, false),
        ["HAS_ARTEFACT_0_PREFS0"] = new(() => GameManager.HasArtefact(0), v => GameManager.SetHasArtefact(0, v), false),
        ["HAS_ARTEFACT_0_PREFS7"] = new(() => GameManager.HasArtefact(7), v => GameManager.SetHasArtefact(7, v), false),
        ["CONTINUE_BUTTON_VISIBLE_PREFS"] = new(GameManager.IsContinueButtonVisible, GameManager.SetContinueButtonVisible, false),
        ["STARS_PAGE_SHOWED_LVL_9_PREFS"] = new(GameManager.StarsPageShowedLvL9, GameManager.SetStarsPageShowedLvL9, false),
        ["STARS_PAGE_SHOWED_LVL_END_PREFS"] = new(GameManager.StarsPageShowedLvLEnd, GameManager.SetStarsPageShowedLvLEnd, false),
        ["END_GAME_PREFS"] = new(GameManager.IsEndGame, GameManager.SetIsEndGame, false),
    };

    /// <summary>
    /// Only the strings go to the theory, which gives each case a readable name; the delegates are
    /// looked up in Flags inside the test.
    /// </summary>
    public static TheoryData<string> FlagKeys => new(Flags.Keys);

    [Theory]
    [MemberData(nameof(FlagKeys))]
    public void AFlagIsStoredAsOneOrMinusOneAndReadByItsRule(string key)
    {
        var flag = Flags[key];
        using var _ = Fresh(out var store);

        Assert.Equal(flag.DefaultOn, flag.Get());

        flag.Set(true);
        Assert.Equal(1, store.GetInt(key));
        Assert.True(flag.Get());
        // Off is stored as -1 and not 0, because a default-on flag reads 0 as on. Only -1 can tell
        // a deliberate off from a key that holds nothing.
        flag.Set(false);
        Assert.Equal(-1, store.GetInt(key));
        Assert.False(flag.Get());

        // Values the game never writes: default on is true unless -1, default off true only for 1.
        foreach (int raw in new[] { 0, 2, 7, -2, int.MinValue })
        {
            // With 0 stored, MUSIC_PREFS reads true because 0 is not -1, while END_GAME_PREFS
            // reads false because 0 is not 1.
            store.SetInt(key, raw);
            Assert.Equal(flag.DefaultOn, flag.Get());
        }
    }

    [Fact]
    public void ANeverWrittenStoreGivesTheStartingProgressAndStaysUntouched()
    {
        using var _ = Fresh(out var store);

        Assert.Equal(1, GameManager.GetLevel());
        Assert.Equal(1, GameManager.GetMaxLevelUnlock());
        Assert.Equal(0, GameManager.GetCheckPoint());
        for (int ix = 0; ix < 8; ix++) Assert.False(GameManager.HasArtefact(ix));
        foreach (var flag in Flags.Values) Assert.Equal(flag.DefaultOn, flag.Get());
        Assert.Equal(0f, GameManager.Statistic_GetGameTime());
        Assert.Equal(0f, GameManager.Statistic_GetBestGameTime());
        Assert.Equal(0, GameManager.Statistic_GetDieCount());

        // Reading must not write the defaults back: after all the getters above, the store still
        // has nothing to save.
        Assert.False(store.IsDirty);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 9)]
    [InlineData(-3, 1)]
    [InlineData(int.MinValue, 1)]
    public void LevelAndUnlockBoundReadNoLowerThanOne(int stored, int read)
    {
        // The floor belongs to the getter. A stored -3 stays -3 in the store, and GetLevel turns
        // it into 1.
        using var _ = Fresh(out var store);
        GameManager.SetLevel(stored);
        Assert.Equal(stored, store.GetInt("LEVEL_PREFS")); // written unchanged
        Assert.Equal(read, GameManager.GetLevel());

        // Written straight to the store, because SetMaxLevelUnlock ignores values that do not
        // raise the bound, so 0 or -3 would never get there.
        store.SetInt("MAX_LEVEL_UNLOCK_PREFS", stored);
        Assert.Equal(read, GameManager.GetMaxLevelUnlock());
    }

    [Fact]
    public void TheUnlockBoundOnlyRises()
    {
        using var _ = Fresh(out var store);
        // An unwritten bound already reads as 1, so 1 is no rise and the key is not even created.
        GameManager.SetMaxLevelUnlock(1);
        Assert.False(store.HasKey("MAX_LEVEL_UNLOCK_PREFS"));

        GameManager.SetMaxLevelUnlock(5);
        GameManager.SetMaxLevelUnlock(3);
        GameManager.SetMaxLevelUnlock(5);
        Assert.Equal(5, GameManager.GetMaxLevelUnlock());
        GameManager.SetMaxLevelUnlock(6);
        Assert.Equal(6, store.GetInt("MAX_LEVEL_UNLOCK_PREFS"));

        store.SetInt("MAX_LEVEL_UNLOCK_PREFS", -4); // floored to 1 before comparing
        GameManager.SetMaxLevelUnlock(1);
        Assert.Equal(-4, store.GetInt("MAX_LEVEL_UNLOCK_PREFS"));
        // 2 is above the floored 1, so it replaces -4. Had the raw -4 been compared, the call with
        // 1 above would already have overwritten it.
        GameManager.SetMaxLevelUnlock(2);
        Assert.Equal(2, store.GetInt("MAX_LEVEL_UNLOCK_PREFS"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(12)]
    public void TheCheckPointIsStoredAndReadAsGiven(int cp)
    {
        // Unlike the level, the checkpoint has no floor. -1 must survive the round trip, since
        // LevelChoice.Begin leaves that value behind.
        using var _ = Fresh(out var store);
        GameManager.SetCheckPoint(cp);
        Assert.Equal(cp, store.GetInt("CHECK_POINT_PREFS"));
        Assert.Equal(cp, GameManager.GetCheckPoint());
    }

    [Fact]
    public void EachArtefactHasItsOwnKey()
    {
        using var _ = Fresh(out var store);
        GameManager.SetHasArtefact(3, true);
        Assert.Equal(1, store.GetInt("HAS_ARTEFACT_0_PREFS3"));
        Assert.True(GameManager.HasArtefact(3));
        // 30 begins with the same digit as 3, so this fails if keys are matched by prefix instead
        // of as a whole.
        Assert.False(GameManager.HasArtefact(30));
        Assert.False(GameManager.HasArtefact(0));

        GameManager.SetHasArtefact(30, true);
        GameManager.SetHasArtefact(3, false);
        Assert.True(GameManager.HasArtefact(30));
        Assert.False(GameManager.HasArtefact(3));
    }

    [Fact]
    public void KeysDoNotDependOnThePlayersLocale()
    {
        var before = CultureInfo.CurrentCulture;
        // Formatting -1 under this culture gives U+2212 in place of the ASCII hyphen, and so a
        // different key. InvariantCulture is read-only, hence the clone.
        var minusSign = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        minusSign.NumberFormat.NegativeSign = "\u2212";
        CultureInfo.CurrentCulture = minusSign;
        try
        {
            using var _ = Fresh(out var store);
            GameManager.SetHasArtefact(-1, true);
            GameManager.AddLevelScorePlay(-2);
            Assert.Equal(1, store.GetInt("HAS_ARTEFACT_0_PREFS-1"));
            Assert.Equal(1, store.GetInt("STATISTIC_LEVEL_PLAY_PREFS_-2"));
        }
        finally
        {
            // Restored even when an assertion throws, so that later work on this thread does not
            // inherit the odd minus sign.
            CultureInfo.CurrentCulture = before;
        }
    }
}
