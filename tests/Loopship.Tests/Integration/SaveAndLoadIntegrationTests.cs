/*
 * Plays seeded games through real day and night steps, saves them with the autosave step, and
 * checks that what is loaded back matches the store that was saved. A test builds a GameSession,
 * calls NewLoop before any play, usually advances through PlayNights, then loads through the
 * session's own manager or a fresh one. AssertSameStore compares two live stores within the
 * rounding of the save codes, while StoreText, SlotFiles and SavePipeline serve exact comparisons.
 * A load repoints the static Data.gd and Ravud.mydata, so the tests share a global-state
 * collection, and one that goes on with an older store must point them back.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Tests.Fixtures;
using Xunit.Abstractions;

namespace Loopship.Tests.Integration;

/// <summary>
/// The real start-up, the save manager, the store, the rules and the autosave step working together on one game:
/// a fifteen-person loop played a few days, autosaved by real frames and loaded back.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SaveAndLoadIntegrationTests
{
    /// <summary>
    /// PlayNights asserts that no night ends the loop, so a changed seed must still give a game
    /// that lasts three nights, and so must Seed + 1, which one test also plays.
    /// </summary>
    private const int Seed = 20260314;

    private readonly ITestOutputHelper _out;

    public SaveAndLoadIntegrationTests(ITestOutputHelper output) => _out = output;

    // The codes keep the whole part of the scaled value: P16 codes are 1/65535 apart, S16 2/65535, B8 1/255, and a
    // loaded value lies below the saved one by less than one step.
    private const float P16 = 1f / 65535f + 1e-6f;
    /// <summary>
    /// About 0.0000305, twice the step of P16, so friendship and love held to P16 could fail on a
    /// sound save. The added 1e-6 leaves room for float rounding.
    /// </summary>
    private const float S16 = 2f / 65535f + 1e-6f;
    private const float B8 = 1f / 255f + 1e-6f;

    /// <summary>Plays the loop from its first morning through <paramref name="nights"/> nights, autosaving every morning.</summary>
    private static void PlayNights(GameSession s, int nights)
    {
        // There is one save more than there are nights: with nights = 3 the mornings of days 1, 2,
        // 3 and 4 are saved, which is what the expected snapshot names in the tests count on.
        var gd = s.Gd;
        s.AutoSave(); // day 1 morning
        for (int i = 0; i < nights; i++)
        {
            int end = GameSession.PlayDayAndNight(gd);
            // If the loop ended here, the days and file names the callers expect would no longer
            // hold, so the set-up stops at once.
            Assert.Equal(Ravud.end_None, end);
            s.AutoSave();
        }
    }

    /// <summary>
    /// Checks the round trip in three stages: the loaded store against the saved one, the image
    /// written again against the first bytes, and then the values the engine rebuilds, which need
    /// RemakePeopleFlg and Rebuild before they can be compared.
    /// </summary>
    [Fact]
    public void A_loop_saved_by_the_autosave_step_loads_back_into_a_fresh_store_as_it_was()
    {
        using var s = new GameSession(Seed);
        s.NewLoop();
        Assert.True(s.Sdm.IsSlotExist(0));
        PlayNights(s, 3);
        var saved = s.Gd;
        Assert.Equal(4, saved.baseData.day);
        Assert.Equal(GameData.gs_Morning, saved.baseData.state);
        Assert.Equal(0, saved.baseData.phase);
        // Somebody must be out of the game by now, or the comparison below could pass without
        // testing that removals are saved.
        Assert.Contains(saved.chara, c => c.doa != 0);
        byte[] first = s.Read(s.SlotPath(0, "auto.data"));

        // The fresh manager holds a store of its own, so values can reach it through the file but
        // not through shared memory.
        var fresh = s.FreshManager();
        Assert.NotSame(saved, fresh.m_gameData);
        Assert.True(fresh.LoadSlot(0, SaveDataManager.AutoFileName), fresh.m_gameData.lastLoadError);
        var loaded = fresh.m_gameData;
        AssertSameStore(saved, loaded);
        Assert.Same(loaded, Data.gd);
        Assert.Same(loaded, Ravud.mydata);
        // These frames come before the second save, so the byte comparison below also fails if a
        // few frames alter anything that is saved.
        s.Play.Run(5); // frames go on over the loaded store

        // The loaded store, saved again untouched, writes the same image.
        Assert.True(fresh.SaveData(0));
        byte[] second = s.Read(s.SlotPath(0, "auto.data"));
        // The decoded text is compared before the bytes because a difference in it can be printed
        // in a readable way; the byte check then covers the encoding as well.
        string a = SavePipeline.DecodeText(first), b = SavePipeline.DecodeText(second);
        if (a != b) _out.WriteLine(FirstDifference(a, b));
        Assert.Equal(a, b);
        Assert.Equal(first, second);

        // What the engine derives at its next cycle comes out as it was before the save.
        loaded.RemakePeopleFlg();
        GameSession.Rebuild(loaded);
        // AssertSameStore leaves rows 0 to 4 out, so they are checked here, after the rebuild has
        // filled them.
        for (int row = 0; row <= 4; row++) Assert.Equal(saved.peopleFlg[row], loaded.peopleFlg[row]);
        Assert.Equal(saved.yakuAliveNum, loaded.yakuAliveNum);
        Assert.Equal(saved.yakuAlivableNum, loaded.yakuAlivableNum);
        // The tolerance is far wider than one code step because the rates are worked out from many
        // values, each of which may have lost up to a step in the file.
        for (int k = 0; k < saved.rate.Count; k++) Assert.InRange(loaded.rate[k] - saved.rate[k], -1e-3f, 1e-3f);
        // CheckEnd takes no store and judges the one given to SetData, so the rules are pointed at
        // each store in turn before the call.
        Ravud.SetData(saved);
        int endSaved = Ravud.CheckEnd();
        Ravud.SetData(loaded);
        Assert.Equal(endSaved, Ravud.CheckEnd());
        // SetData has left the rules on the loaded store, and Data.gd is set to agree with them.
        Data.gd = loaded;
    }

    [Fact]
    public void A_save_in_the_middle_of_a_night_loads_at_the_start_of_that_night_and_differs_only_in_the_phase()
    {
        using var s = new GameSession(Seed);
        s.NewLoop();
        PlayNights(s, 2);
        var saved = s.Gd;
        saved.SetState(GameData.gs_Night);
        // A phase other than 0 goes into the file, so that a load that restored it would be
        // caught.
        saved.baseData.phase = 2;
        s.AutoSave();
        // The snapshot name is the day followed by 20 for a night or 04 for a morning: two nights
        // played make it day 3, hence 0320.
        Assert.True(s.Sdm.IsDataExist(0, "past/0320.data"));
        // Read now, because the fresh manager's save further down overwrites the same auto file.
        byte[] first = s.Read(s.SlotPath(0, "auto.data"));

        var fresh = s.FreshManager();
        Assert.True(fresh.LoadSlot(0, "past/0320.data"), fresh.m_gameData.lastLoadError);
        var loaded = fresh.m_gameData;
        // The saved state is entered again from its first phase: places emptied, phase 0.
        Assert.Equal(GameData.gs_Night, loaded.baseData.state);
        Assert.Equal(0, loaded.baseData.phase);
        Assert.All(loaded.chara, c => Assert.Equal(255, c.place));
        // AssertSameStore compares the phase exactly, so the one expected difference is levelled
        // first. The bytes in first were read earlier and still hold phase 2.
        saved.baseData.phase = 0;
        AssertSameStore(saved, loaded);

        Assert.True(fresh.SaveData(0));
        var a = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(first);
        var b = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(s.Read(s.SlotPath(0, "auto.data")));
        Assert.Equal(2, a.phase);
        Assert.Equal(0, b.phase);
        // With the phase levelled, equal text shows that no other member of the image differs.
        a.phase = 0;
        Assert.Equal(SaveJson.Serialize(a), SaveJson.Serialize(b));
    }

    /// <summary>
    /// Plays until the rules report an end instead of a fixed number of nights, so the last save
    /// compared is one made after the loop was decided.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_morning_of_a_loop_played_to_its_end_loads_back_as_it_was(int seed)
    {
        using var s = new GameSession(seed);
        s.NewLoop();
        var gd = s.Gd;
        int end = Ravud.end_None;
        // Sixteen nights are a guard: a loop that does not end by then leaves the loop here and
        // fails the NotEqual check instead of running on.
        for (int night = 0; night < 16 && end == Ravud.end_None; night++)
        {
            end = GameSession.PlayDayAndNight(gd);
            s.AutoSave();
            var fresh = s.FreshManager();
            Assert.True(fresh.LoadSlot(0, SaveDataManager.AutoFileName), fresh.m_gameData.lastLoadError);
            AssertSameStore(gd, fresh.m_gameData);
            // The load moved both statics to the fresh store. Without these two lines the next
            // night would be played on gd while the rules looked at the other store.
            Data.gd = gd;
            Ravud.SetData(gd);
        }
        Assert.NotEqual(Ravud.end_None, end);
        _out.WriteLine($"seed {seed}: end {end} on day {gd.baseData.day}");
    }

    /// <summary>
    /// Guards against codes that creep downward. As codes keep the whole part, a resource code of
    /// 200 decoded a little too low would be saved as 199, and as 198 one loop later. Two loops
    /// show whether an error builds up.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_codes_kept_across_loops_do_not_drift_when_a_new_loop_is_saved(int loops)
    {
        using var s = new GameSession(Seed);
        s.NewLoop();
        var gd = s.Gd;
        var img = gd.baseData;
        for (int l = 0; l < loops; l++)
        {
            // What the new loop read from the image: growth, resource and affinity by character id.
            var kelm = img.s_kelmList.ToArray();
            var res = (byte[])img.s_chara_resource.Clone();
            // AutoSave writes into this same image, so each row is copied with its data; holding
            // on to the rows alone would compare the new codes with themselves.
            var love = img.s_loveList.Select(r => r.data.ToArray()).ToArray();
            s.AutoSave();
            // The before and after values are only comparable if the manager saved from this very
            // image object.
            Assert.Same(img, s.Sdm.m_saveDataImage);
            for (int c = 0; c < Data.CharaNum; c++)
            {
                // Compared one by one with Assert.True so that a failure names the character and
                // both codes.
                Assert.True(kelm[c] == img.s_kelmList[c], $"growth of character {c}: {kelm[c]} became {img.s_kelmList[c]}");
                Assert.True(res[c] == img.s_chara_resource[c], $"resource of character {c}: {res[c]} became {img.s_chara_resource[c]}");
                for (int u = 0; u < Data.CharaNum; u++)
                    Assert.True(love[u][c] == img.s_loveList[u].data[c],
                        $"affinity of {c} toward {u}: {love[u][c]} became {img.s_loveList[u].data[c]}");
            }
            // The next loop of the same game: the store builds it from the image just saved.
            img.loop++;
            // MakeLoop deals the new loop from the image just checked, so the next pass tests
            // codes that have been through one more decode and encode.
            gd.ClearLoop();
            gd.MakeLoop();
            gd.RemakePeopleFlg();
            gd.SetState(GameData.gs_Morning);
        }
    }

    [Fact]
    public void Two_slots_stay_apart_and_a_deleted_slot_starts_again_without_the_old_snapshots()
    {
        using var s = new GameSession(Seed);
        var sdm = s.Sdm;
        s.NewLoop(0);
        PlayNights(s, 2);
        // The bytes and the store's text are taken before slot 1 is started, as the reference for
        // what must stay unchanged.
        var slot0 = SlotFiles(s, 0);
        var store0 = StoreText(s.Gd);

        s.NewLoop(1);
        Assert.Equal(1, sdm.GetCurrentSlotId());
        PlayNights(s, 1);
        // The file names are compared first, which catches added files and makes the lookups by
        // key below possible.
        Assert.Equal(slot0.Keys, SlotFiles(s, 0).Keys);
        Assert.All(slot0, kv => Assert.Equal(kv.Value, SlotFiles(s, 0)[kv.Key])); // slot 0 untouched by slot 1's game
        Assert.Equal(new[] { "0104.data", "0204.data" }, PastFiles(s, 1));

        // A later run sees both slots in use; slot 0 loads as it was left and saves into slot 0 only.
        var fresh = s.FreshManager();
        Assert.True(fresh.IsSlotExist(0));
        Assert.True(fresh.IsSlotExist(1));
        // Loaded through the session's own manager, so the current slot moves back to 0 and the
        // autosave below has to follow it.
        Assert.True(sdm.LoadSlot(0, SaveDataManager.AutoFileName));
        Assert.Equal(0, sdm.GetCurrentSlotId());
        Assert.Equal(store0, StoreText(s.Gd));
        var slot1 = SlotFiles(s, 1);
        s.AutoSave();
        Assert.All(slot1, kv => Assert.Equal(kv.Value, SlotFiles(s, 1)[kv.Key]));

        // Deleting slot 1 and starting a new game there leaves none of the old game's snapshots to load.
        Assert.True(sdm.DeleteSlot(1));
        Assert.False(sdm.IsSlotExist(1));
        s.NewLoop(1);
        // PastFiles throws when the directory is absent, so this also shows that the new game has
        // made it again.
        Assert.Empty(PastFiles(s, 1));
        // The old game's snapshot must be reported as missing, not as damaged, since its file is
        // gone.
        Assert.False(sdm.LoadSlot(1, "past/0204.data"));
        Assert.Equal(SaveLoadFailure.Missing, sdm.lastLoadFailure);
        Assert.True(s.FreshManager().IsSlotExist(0));
    }

    [Fact]
    public void The_engine_cycling_over_a_built_loop_leaves_a_store_that_saves_and_loads_as_it_was()
    {
        using var s = new GameSession(Seed);
        s.NewLoop();
        var gd = s.Gd;
        // Both flags are set by hand before the engine starts; makeRate found false after the
        // frames is the evidence that the engine acted on it.
        gd.selScenario = true;
        gd.makeRate = true;
        ScenarioEngine.MyStart();
        s.Play.Run(240);
        // Without this check and the next one the test could pass on a store the engine had not
        // touched.
        Assert.NotEqual(GameData.ScenarioState.ss_none, gd.seState);
        Assert.False(gd.makeRate); // the engine's refresh ran over the loop
        // A game is saved at a morning, a night or a loop's set-up only: the cycled store goes back to its morning.
        gd.SetState(GameData.gs_Morning);
        s.AutoSave();
        var fresh = s.FreshManager();
        Assert.True(fresh.LoadSlot(0, SaveDataManager.AutoFileName), fresh.m_gameData.lastLoadError);
        AssertSameStore(gd, fresh.m_gameData);
    }

    /// <summary>Plays two nights, autosaves, optionally loads that save back, plays a night more.</summary>
    private static GameData PlayOn(GameSession s, bool loadBack)
    {
        // Both variants play and save alike up to the load, so any difference at the end comes
        // from the load itself.
        s.NewLoop();
        PlayNights(s, 2);
        if (loadBack) Assert.True(s.Sdm.LoadSlot(0, SaveDataManager.AutoFileName));
        // Read after the optional load, so the last night is played on whichever store the session
        // then holds.
        var gd = s.Gd;
        Assert.Equal(Ravud.end_None, GameSession.PlayDayAndNight(gd));
        return gd;
    }

    [Fact]
    public void A_game_loaded_from_its_autosave_plays_on_as_the_game_that_was_never_saved_and_loaded()
    {
        using var a = new GameSession(Seed);
        var straight = PlayOn(a, loadBack: false);
        using var b = new GameSession(Seed);
        var reloaded = PlayOn(b, loadBack: true);
        Assert.Equal(4, reloaded.baseData.day);
        // The same draws, the same removals and knowledge; values off by no more than the codes' steps carried on.
        AssertSameStore(straight, reloaded, steps: 4f);
    }

    /// <summary>
    /// Every game file of the slot directory by its path below it, with its bytes (the slot's index of its files'
    /// games, which holds each file's stamp on the disk, left out).
    /// </summary>
    private static SortedDictionary<string, byte[]> SlotFiles(GameSession s, int slot)
    {
        // Ordinal order and forward slashes make the keys the same on any system, so they can be
        // compared with a written list: 0100.data, then auto.data, then past/0104.data.
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        string root = Path.Combine(s.Dir, "save", "slot" + slot);
        foreach (var f in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
            if (Path.GetFileName(f) != SaveDataManager.HeadIndexFileName)
                files[Path.GetRelativePath(root, f).Replace('\\', '/')] = File.ReadAllBytes(f);
        return files;
    }

    private static (SortedDictionary<string, byte[]> slot, byte[] options) PlayedRun(int seed)
    {
        using var s = new GameSession(seed);
        s.NewLoop();
        PlayNights(s, 3);
        // The files are read before the session is disposed at the end of the method, and the
        // caller keeps plain byte arrays.
        return (SlotFiles(s, 0), s.Read(SaveDataManager.SettingPath));
    }

    [Fact]
    public void The_same_seed_gives_the_same_saved_bytes()
    {
        var (slotA, optionsA) = PlayedRun(Seed);
        var (slotB, optionsB) = PlayedRun(Seed);
        Assert.Equal(slotA.Keys, slotB.Keys);
        // Three nights leave the loop start, the auto file and one snapshot for each morning of
        // days 1 to 4.
        Assert.Equal(new[] { "0100.data", "auto.data", "past/0104.data", "past/0204.data", "past/0304.data", "past/0404.data" },
            slotA.Keys);
        foreach (var name in slotA.Keys)
        {
            string a = SavePipeline.DecodeText(slotA[name]), b = SavePipeline.DecodeText(slotB[name]);
            Assert.True(a == b, name + ": " + FirstDifference(a, b));
            Assert.Equal(slotA[name], slotB[name]);
        }
        Assert.Equal(optionsA, optionsB);

        // Another seed deals another loop: the bytes above are not the same for want of any randomness.
        var (slotC, _) = PlayedRun(Seed + 1);
        Assert.NotEqual(slotA["auto.data"], slotC["auto.data"]);
    }

    /// <summary>
    /// Each text must match a case in Damage, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Damages => new() { "truncated to half", "truncated to whole blocks", "one byte short", "last block changed", "empty" };

    private static byte[] Damage(byte[] file, string how)
    {
        switch (how)
        {
            case "truncated to half": return file[..(file.Length / 2)];
            // A block is taken as 16 bytes, so dropping 32 removes two whole blocks and leaves the
            // remainder of the length by 16 unchanged. The file must hold at least 32 bytes.
            case "truncated to whole blocks": return file[..(file.Length - 32)];
            case "one byte short": return file[..^1];
            case "last block changed":
                // Works on a copy, because the caller later compares a new autosave with the good
                // bytes.
                var b = (byte[])file.Clone();
                // The mask changes with the position. It can be zero for at most one of 16
                // neighbouring bytes, so the block is sure to change.
                for (int i = b.Length - 16; i < b.Length; i++) b[i] ^= (byte)(0x5A + i);
                return b;
            case "empty": return [];
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_auto_file_is_refused_with_the_store_unchanged_and_the_game_running(string how)
    {
        using var s = new GameSession(Seed);
        s.NewLoop();
        PlayNights(s, 1);
        var sdm = s.Sdm;
        // The store and image references are kept to show that a refused load swaps neither of
        // them, beyond leaving their contents equal.
        var gd = s.Gd;
        var image = sdm.m_saveDataImage;
        string path = Path.Combine(s.Dir, "save", "slot0", SaveDataManager.AutoFileName);
        byte[] good = File.ReadAllBytes(path);
        byte[] damaged = Damage(good, how);
        File.WriteAllBytes(path, damaged);
        string before = StoreText(gd);
        // Copied, since gd.rate is the live list and would otherwise be compared with itself.
        var rates = gd.rate.ToArray();

        Assert.False(sdm.LoadSlot(0, SaveDataManager.AutoFileName));
        Assert.Equal(SaveLoadFailure.Damaged, sdm.lastLoadFailure);
        Assert.Same(gd, sdm.m_gameData);
        Assert.Same(image, sdm.m_saveDataImage);
        Assert.Same(gd, Data.gd);
        Assert.Same(gd, Ravud.mydata);
        Assert.Equal(0, sdm.GetCurrentSlotId());
        Assert.Equal(before, StoreText(gd));
        Assert.Equal(rates, gd.rate);
        Assert.Equal(damaged, File.ReadAllBytes(path)); // left as it was found

        // The game runs on: frames, then an autosave that writes a sound file again, which loads.
        long frames = s.Host.Host.FrameCount;
        s.Play.Run(30);
        Assert.Equal(frames + 30, s.Host.Host.FrameCount);
        s.AutoSave();
        // Equal bytes are a strict check: neither the refused load nor the 30 frames may have
        // changed anything that goes into the file.
        Assert.Equal(good, File.ReadAllBytes(path));
        Assert.True(s.FreshManager().LoadSlot(0, SaveDataManager.AutoFileName));
    }

    /// <summary>
    /// Sound files whose image has one member pushed to an extreme (a scalar at its least or greatest value, every
    /// entry of an array at its greatest, an array cut to half, a missing member).
    /// </summary>
    private static IEnumerable<(string what, byte[] file)> ExtremeImages(byte[] good)
    {
        // The members are found by reflection, so a public field added to the image is covered
        // without a change here.
        foreach (var f in typeof(SaveDataManager.SaveDataFileImage).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance))
        {
            // The array cases differ: "entries greatest" keeps the length and fills it, while
            // "half" puts in a new array of default entries, so 15 entries become 7 zeros for a
            // numeric type.
            foreach (string how in new[] { "greatest", "least", "entries greatest", "half", "missing" })
            {
                // Decoded anew for each case because the changes are made in place; otherwise one
                // case would carry over into the next.
                var img = SavePipeline.Decode<SaveDataManager.SaveDataFileImage>(good);
                var t = f.FieldType;
                object? v = f.GetValue(img);
                if (how == "greatest" && t.IsPrimitive) f.SetValue(img, t.GetField("MaxValue")!.GetValue(null));
                else if (how == "least" && t.IsPrimitive) f.SetValue(img, t.GetField("MinValue")!.GetValue(null));
                else if (how == "entries greatest" && v is Array a && a.Length > 0 && a.GetType().GetElementType()!.IsPrimitive)
                {
                    var max = a.GetType().GetElementType()!.GetField("MaxValue")!.GetValue(null);
                    for (int i = 0; i < a.Length; i++) a.SetValue(max, i);
                }
                else if (how == "half" && v is Array b && b.Length > 0)
                    f.SetValue(img, Array.CreateInstance(b.GetType().GetElementType()!, b.Length / 2));
                else if (how == "missing" && !t.IsValueType) f.SetValue(img, null);
                else continue;
                // Pairs that do not fit the field's type, such as "half" on a number, were skipped
                // above. The file is encoded as the caller asks for it, so one image is held at a
                // time.
                yield return (f.Name + " " + how, SavePipeline.Encode(img));
            }
        }
    }

    [Fact]
    public void A_sound_file_with_any_member_at_an_extreme_loads_or_is_refused_whole_and_never_breaks_the_game()
    {
        using var s = new GameSession(Seed);
        s.NewLoop();
        PlayNights(s, 1);
        var sdm = s.Sdm;
        byte[] good = s.Read(s.SlotPath(0, "auto.data"));
        string path = Path.Combine(s.Dir, "save", "slot0", SaveDataManager.AutoFileName);
        int refused = 0, loaded = 0;
        foreach (var (what, file) in ExtremeImages(good))
        {
            File.WriteAllBytes(path, file);
            // Read again for each case, since an accepted load leaves its own store behind and the
            // next case starts from that one.
            var gd = sdm.m_gameData;
            string before = StoreText(gd);
            // Failed assertions inside are caught along with exceptions from the game, so the
            // check after it can name the member and the extreme that caused them.
            var ex = Record.Exception(() =>
            {
                if (sdm.LoadSlot(0, SaveDataManager.AutoFileName))
                {
                    loaded++;
                    // What the game does next with a loaded store: the engine's rebuild and a save.
                    sdm.m_gameData.RemakePeopleFlg();
                    GameSession.Rebuild(sdm.m_gameData);
                    // This save replaces the test file on disk, which does no harm because each
                    // case writes its own file first and good was read before the loop.
                    Assert.True(sdm.SaveData(0), what + ": the save after the load failed");
                }
                else
                {
                    refused++;
                    Assert.True(sdm.lastLoadFailure == SaveLoadFailure.Damaged, what + ": " + sdm.lastLoadFailure);
                    Assert.True(before == StoreText(gd), what + ": a refused load changed the store");
                }
            });
            Assert.True(ex is null, what + ": " + ex);
        }
        // Both outcomes must occur, or the run would have tested just one of the two branches.
        Assert.True(refused > 0 && loaded > 0, $"refused {refused}, loaded {loaded}");
        s.Play.Run(10);
    }

    // The store as the save image would hold it, as text.
    private static string StoreText(GameData gd)
    {
        // Writes the live store into gd.baseData before serializing it, so calling this also
        // refreshes the image that belongs to the store.
        gd.SetToBaseData();
        return SaveJson.Serialize(gd.baseData);
    }

    private static string[] PastFiles(GameSession s, int slot)
        => Directory.EnumerateFiles(Path.Combine(s.Dir, "save", "slot" + slot, SaveDataManager.PastDirectoryName))
            .Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Snapshots_keep_the_days_up_to_the_last_save_and_an_earlier_one_restores_its_day()
    {
        using var s = new GameSession(Seed);
        s.NewLoop();
        var sdm = s.Sdm;
        Assert.Empty(PastFiles(s, 0)); // the new game's save is the loop start, not a snapshot
        Assert.True(sdm.IsDataExist(0, SaveDataManager.LoopStartFileName));
        PlayNights(s, 2);
        Assert.Equal(new[] { "0104.data", "0204.data", "0304.data" }, PastFiles(s, 0));
        // Kept in memory so the image restored from this snapshot can be checked byte for byte.
        var day2 = File.ReadAllBytes(Path.Combine(s.Dir, "save", "slot0", "past", "0204.data"));

        // Back to day 2: the load restores that day; its next save keeps the days before and drops the later ones.
        Assert.True(sdm.LoadSlot(0, "past/0204.data"), sdm.m_gameData.lastLoadError);
        var gd = s.Gd;
        Assert.Same(gd, Data.gd);
        Assert.Equal(2, gd.baseData.day);
        Assert.Equal(GameData.gs_Morning, gd.baseData.state);
        // Only the first day's vote and night have removed anybody.
        var removed = Enumerable.Range(0, gd.chara.Count).Where(k => gd.chara[k].doa != 0).ToArray();
        Assert.InRange(removed.Length, 2, 3);
        // The two lists record different ways of being removed, so a removed seat may have an
        // entry in one of them but not in both.
        Assert.All(removed, k => Assert.True(gd.baseData.deadList[k] == 0 || gd.baseData.shokeiList[k] == 0));
        // The image is filled again from the restored store before it is encoded; otherwise the
        // comparison would not test what the load put into the store.
        gd.SetToBaseData();
        Assert.Equal(day2, SavePipeline.Encode(sdm.m_saveDataImage));
        Assert.Equal(new[] { "0104.data", "0204.data", "0304.data" }, PastFiles(s, 0)); // a load deletes nothing

        gd.SetState(GameData.gs_Night);
        s.AutoSave();
        // The save at the night of day 2 adds 0220 and drops 0304, which lies later, while the
        // morning of day 2 is kept.
        Assert.Equal(new[] { "0104.data", "0204.data", "0220.data" }, PastFiles(s, 0));

        // The loop start and the first morning load too.
        Assert.True(sdm.LoadSlot(0, "past/0104.data"));
        Assert.Equal(1, s.Gd.baseData.day);
        Assert.Equal(GameData.gs_Morning, s.Gd.baseData.state);
        Assert.All(s.Gd.chara, c => Assert.Equal(0, c.doa));
        Assert.True(sdm.LoadSlot(0, SaveDataManager.LoopStartFileName));
        Assert.Equal(1, s.Gd.baseData.day);
        // The loop start is saved before the characters are dealt, hence the set-up state and the
        // empty list below.
        Assert.Equal(GameData.gs_MakeLoop, s.Gd.baseData.state);
        Assert.Empty(s.Gd.chara);
        // The night save dropped this snapshot, so the load is refused and the frames that follow
        // run over the loop start.
        Assert.False(sdm.LoadSlot(0, "past/0304.data"));
        Assert.Equal(SaveLoadFailure.Missing, sdm.lastLoadFailure);
        s.Play.Run(10);
    }

    internal static string FirstDifference(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i]) i++;
        // Shows up to 120 characters before the difference and 120 from it on: for i = 500 the cut
        // is 380 to 619. As from is at most i, and i at most the shorter length, both Substring
        // calls stay in range.
        int from = Math.Max(0, i - 120);
        return $"first difference at {i}:\n{a.Substring(from, Math.Min(240, a.Length - from))}\n---\n{b.Substring(from, Math.Min(240, b.Length - from))}";
    }

    /// <summary>
    /// Takes the saved store as x and the loaded one as y. Day, state and the other image members
    /// are read from baseData as it stands, without SetToBaseData, and the rest from the live
    /// store. Whole numbers and flags must match exactly; scaled floats may differ by steps times
    /// their code step.
    /// </summary>
    internal static void AssertSameStore(GameData x, GameData y, float steps = 1f)
    {
        float P16 = SaveAndLoadIntegrationTests.P16 * steps, S16 = SaveAndLoadIntegrationTests.S16 * steps, B8 = SaveAndLoadIntegrationTests.B8 * steps;
        var ix = x.baseData;
        var iy = y.baseData;
        Assert.Equal(ix.day, iy.day);
        Assert.Equal(ix.state, iy.state);
        Assert.Equal(ix.phase, iy.phase);
        Assert.Equal(ix.loop, iy.loop);
        Assert.Equal(ix.totalNum, iy.totalNum);
        Assert.Equal(ix.yakuNum, iy.yakuNum);
        Assert.Equal(ix.yakuStart, iy.yakuStart);
        Assert.Equal(ix.sce_flg, iy.sce_flg);
        Assert.Equal(ix.sce_all_flg, iy.sce_all_flg);
        Assert.Equal(ix.deadList, iy.deadList);
        Assert.Equal(ix.shokeiList, iy.shokeiList);
        Assert.Equal(ix.gainExp, iy.gainExp);
        Assert.Equal(x.stateFlg, y.stateFlg);
        Assert.Equal(x.knowTable, y.knowTable);
        Assert.Equal(x.personFromId, y.personFromId);
        Assert.Equal(x.shujinkoYaku, y.shujinkoYaku);
        Assert.Equal(x.kt_allNo, y.kt_allNo);
        // Rows 0 to 4 are left to the caller, because the engine makes them again at its next
        // rebuild.
        foreach (int row in new[] { 5, 7, 8, 9 }) Assert.Equal(x.peopleFlg[row], y.peopleFlg[row]);
        Assert.Equal(x.sceOn.Count, y.sceOn.Count);
        Assert.Equal(x.nissiList.Count, y.nissiList.Count);
        for (int j = 0; j < x.sce_harapeko.Length; j++) Assert.InRange(y.sce_harapeko[j] - x.sce_harapeko[j], -P16, P16);

        // Checked before the loops, which index both stores by the count of x.
        Assert.Equal(x.chara.Count, y.chara.Count);
        int n = x.chara.Count;
        for (int s = 0; s < n; s++)
        {
            var a = x.chara[s];
            var b = y.chara[s];
            string at = $"seat {s}";
            Assert.True(a.id == b.id, at + " id");
            Assert.True(a.doa == b.doa, at + " doa");
            Assert.True(a.place == b.place, at + " place");
            Assert.True(a.i_yaku == b.i_yaku, at + " role");
            Assert.True(a.p_yaku == b.p_yaku, at + " claimed role");
            Assert.True(a.scenarioFlg == b.scenarioFlg, at + " scenario flag");
            Assert.True(a.allFlg == b.allFlg, at + " special notes");
            Assert.True(a.nerau == b.nerau, at + " aim");
            Near(a.hate, b.hate, P16, at + " hate");
            Near(a.kelm, b.kelm, P16, at + " growth");
            Near(a.scenarioRes, b.scenarioRes, B8, at + " resource");
            Assert.Equal(a.tkelm, b.tkelm);
            Assert.Equal(a.knowledge, b.knowledge);
            Assert.Equal(a.i_knowTable, b.i_knowTable);
            Assert.Equal(a.p_knowTable, b.p_knowTable);
            Assert.Equal(a.buf, b.buf);
            // Both histories are cut at the saved day, so lists for days not yet reached do not
            // count as a difference.
            Assert.Equal(Days(a.yaku_rireki, ix.day), Days(b.yaku_rireki, ix.day));
            Assert.Equal(Days(a.tohyo_rireki, ix.day), Days(b.tohyo_rireki, ix.day));
            for (int k = 0; k < n; k++)
            {
                string pair = $"{at} toward {k}";
                Near(a.i_trust[k], b.i_trust[k], P16, pair + " inside trust");
                Near(a.p_trust[k], b.p_trust[k], P16, pair + " public trust");
                Near(a.i_rate[k], b.i_rate[k], P16, pair + " inside rate");
                Near(a.p_rate[k], b.p_rate[k], P16, pair + " public rate");
                Near(a.yakuBias[k], b.yakuBias[k], P16, pair + " role bias");
                Near(a.friendship[k], b.friendship[k], S16, pair + " friendship");
                Near(a.love[k], b.love[k], S16, pair + " love");
            }
        }
    }

    /// <summary>
    /// Take copes with fewer lists than days. For day = 2, the lists 1,2 then 0 then 3 give
    /// "1,2|0".
    /// </summary>
    private static string Days(List<List<byte>> days, int day)
        => string.Join("|", days.Take(day).Select(d => string.Join(",", d)));

    private static void Near(float expected, float actual, float tolerance, string what)
    {
        // The sign is ignored, though a loaded value is expected slightly below the saved one. NaN
        // on either side fails, since a comparison with it is false.
        Assert.True(Math.Abs(expected - actual) <= tolerance, $"{what}: saved {expected}, loaded {actual}");
    }
}
