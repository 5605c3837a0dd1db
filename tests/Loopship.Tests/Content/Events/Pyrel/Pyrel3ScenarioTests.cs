/*
 * Plays one scripted event through SceneFixture and checks what it leaves in the game data: the
 * actions run, flags, log, gallery, seats and relations. A stage suffix on the scenario's name
 * picks the starting variant, the Choose hook answers command prompts, and Play drives the frames
 * until the event or the Until condition ends it. The two opening tests only Build the stage,
 * alter one thing and ask the scenario directly. Game state is reached through statics as well as
 * the fixture, so the class sits in the global-state collection and the fixtures are used one
 * after another.
 */
using Loopship.Content.Events.Pyrel;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Pyrel;

/// <summary>
/// Pyrel's third event played through the scene fixture from the morning after Pyrel's cold sleep, straight and
/// reloaded at the morning's and the night's saves.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Pyrel3ScenarioTests
{
    /// <summary>
    /// The event's id, used three ways here: to find it in sceOn, to index sce_ind_flg and to pick
    /// its entries out of the log by sid.
    /// </summary>
    private const int Slot = 78;
    /// <summary>
    /// Action ids that run only when the player picks them. The order has no effect, because
    /// TakeFrom returns the first offered command that appears anywhere in this list.
    /// </summary>
    private static readonly int[] Commands = { 2, 4, 6, 8, 10, 13 };

    // stage, whether the player takes every command offered, reloaded -> the actions that ran
    public static TheoryData<string, bool, bool, int[]> Paths => new()
    {
        { "", false, false, new[] { 0, 1, 3, 5, 7, 9, 11, 12, 14 } },
        { "", false, true, new[] { 0, 1, 3, 5, 7, 9, 11, 12, 14 } },
        { "", true, false, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14 } },
        { "", true, true, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14 } },
        { ":sex0", true, false, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 14 } },
        { ":sex2", true, true, new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 11, 12, 14 } },
    };

    /// <summary>
    /// The expected lists show how the branches exclude each other: taking 10 replaces 11 and leads
    /// on to 13, so a run with commands has 10, 12, 13, 14. In the :sex0 and :sex2 stages 10 is
    /// absent even with commands taken, and 11 runs instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void LuNet_sleeps_in_the_cold_sleep_room_and_the_loop_ends_at_nightfall(string stage, bool commands, bool reload, int[] ran)
    {
        using var f = new SceneFixture(nameof(Pyrel3Scenario) + stage);
        if (commands) f.Choose = TakeAny;
        // Recording has to start before Play, since the dialog checked at the end is looked up
        // among those shown during the run.
        var shown = f.RecordDialogs();
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_EndAtNight, img.state);
        // CheckEnd takes no argument and judges the current global state, so it must be asked
        // while this fixture is alive and still at the end of the night.
        Assert.Equal(Ravud.end_Special7, Ravud.CheckEnd());
        // The mask covers bits 12, 13 and 19 (0x1000 + 0x2000 + 0x80000). They must all be set,
        // while other flags of the loop may differ freely.
        Assert.Equal(0x83000UL, img.sce_flg & 0x83000UL);
        // The low three bits must all be set. The one worth 2 is what keeps the event from opening
        // again, as the "completed in an earlier loop" case below shows.
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(250u, img.gainExp);
        Assert.NotEqual(0UL, gd.chara[Seat(gd, Pyrel3Scenario.PyrelId)].allFlg & (1UL << 5));
        int lunet = Seat(gd, Pyrel3Scenario.LuNetId);
        // The player's own table must name LuNet's role, so the entry read is the player's at
        // LuNet's seat and not the reverse.
        Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[lunet]);
        var gallery = img.memEventList[Pyrel3Scenario.GalleryEvent].childImg;
        for (int k = 0; k <= 7; k++) Assert.True(gallery[k] != 0, "gallery 37 scene " + k);
        Assert.Equal(0x1Eu, gallery[6] & 0x1E); // the cold-sleep room's four variants
        Assert.Equal(0xB9u, img.memEventList[Pyrel3Scenario.FennaGallery].childImg[2]); // Fenna's variants 0, 3, 4, 5, 7
        // The expected line is read from the text table rather than typed in. Real line breaks and
        // the two-character backslash-n form are both stripped before comparing.
        var rs = Data.sp!.m_rs!;
        Assert.Contains((rs.GetText(rs.scenarioPyrelText, 2, 117, -1).Replace("\n", "").Replace("\\n", ""), 2), shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_reloaded_at_the_saves_ends_as_the_straight_run(bool commands)
    {
        (string Outcome, float[] Rel) Run(bool reload)
        {
            // The fixture is disposed when Run returns, after the result tuple has been computed,
            // so the straight run is fully torn down before the reloaded one is staged.
            using var f = new SceneFixture(nameof(Pyrel3Scenario));
            if (commands) f.Choose = TakeAny;
            f.Play(Array.Empty<int>(), reload);
            // The liking and love for the player, not the inside trust: the load's rebuild draws every aim again and
            // cuts a crew seat's trust toward its new aim.
            return (f.Outcome(), f.KeptRelations());
        }
        var straight = Run(false);
        var reloaded = Run(true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        // Relations get a tolerance of 0.02 where the outcome string must match exactly.
        for (int i = 0; i < straight.Rel.Length; i++) Assert.Equal(straight.Rel[i], reloaded.Rel[i], 0.02f);
    }

    [Fact]
    public void The_branch_with_LuNet_is_open_to_a_player_of_sex_one_and_warms_her_most()
    {
        // An empty list turns down each prompt but still records what was offered, which makes
        // this run the baseline for the three others. Since 13 is offered only after 10 is taken,
        // it can show up in held and not here.
        var none = Relations("", Array.Empty<int>());
        var held = Relations("", new[] { 10 });
        var both = Relations("", new[] { 10, 13 });
        var other = Relations(":sex0", new[] { 10, 13 });
        Assert.Contains(10, none.Offered);
        Assert.DoesNotContain(13, none.Offered); // the last word only after holding her
        Assert.Contains(13, held.Offered);
        Assert.DoesNotContain(10, other.Offered);
        Assert.DoesNotContain(13, other.Offered);
        // love +0.1 without the branch, +0.25 holding her, +0.75 with the last word too; friendship never less
        Assert.True(held.Love > none.Love && both.Love > held.Love, $"love {none.Love} {held.Love} {both.Love}");
        Assert.True(held.Friend >= none.Friend && both.Friend >= held.Friend, $"friendship {none.Friend} {held.Friend} {both.Friend}");
        // The :sex0 run asks for 10 and 13 but is offered neither, so it must end where the
        // baseline does, compared to three decimals.
        Assert.Equal(none.Friend, other.Friend, 3);
        Assert.Equal(none.Love, other.Love, 3);
    }

    [Fact]
    public void Each_action_leaves_the_seats_as_the_scene_tells_it()
    {
        using var f = new SceneFixture(nameof(Pyrel3Scenario));
        // Keyed by action id; the value is the doa of the watched seats as one string, in the
        // order of Watched.
        var after = new Dictionary<int, string>();
        int seen = 0;
        // The callback compares the number of actions run with the number already handled. When
        // Ran grows from [0] to [0, 1], action 0 has finished, so the seats are stored under 0
        // before seen moves on to 2.
        f.Session.Play.Player = _ =>
        {
            // A new action begins once the last one's steps have played: the seats then are what it left.
            if (f.Ran.Count == seen) return;
            if (seen > 0) after[f.Ran[seen - 1]] = States(f.Gd);
            seen = f.Ran.Count;
        };
        f.Play(Array.Empty<int>(), reload: false);
        // The last action has no successor to trigger its snapshot, so it is taken once Play has
        // returned.
        after[f.Ran[^1]] = States(f.Gd);
        // LuNet, Fenna, Drethmoor, Quorl, Ardo, Miro, Pyrel, Iko (0 awake, 2 taken, 3 cold sleep, 4 missing)
        Assert.Equal("0 0 0 0 0 0 3 2", after[0]);
        // Read against the order above: Fenna, Drethmoor, Ardo and Miro go missing and Quorl is
        // taken. By action 3 Fenna is back awake and Drethmoor has moved from missing to taken.
        Assert.Equal("0 4 4 2 4 4 3 2", after[1]);
        Assert.Equal("0 0 2 2 4 4 3 2", after[3]);
        Assert.Equal("0 0 2 2 4 4 3 2", after[11]);
        Assert.Equal("0 4 2 2 4 4 3 2", after[12]);
        Assert.Equal("3 4 2 2 0 2 3 2", after[14]);
    }

    // loaded on the morning of the takeover -> the morning saves; the loop with the bug role -> the victims' code
    [Theory]
    [InlineData("", false, true, 16)]
    [InlineData("", true, false, 16)]
    [InlineData(":bug", false, true, 32)]
    public void The_takeover_saves_unless_just_loaded_and_logs_the_morning(string stage, bool loaded, bool saves, int code)
    {
        using var f = new SceneFixture(nameof(Pyrel3Scenario) + stage);
        // set makes the load flag be written once, so the final check that it is false sees what
        // the game did with it. saved latches, because the save needs to be seen on one frame
        // only.
        bool set = false, saved = false;
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (!set && g.baseData.state == GameData.gs_Morning && g.sceOn.Count > 0)
            {
                set = true;
                g.loadFlg = loaded;
            }
            // The save is recognised by key 60000 being present on a morning frame after action 0
            // has run.
            if (g.baseData.state == GameData.gs_Morning && f.Ran.Contains(0) && Data.sp!.m_sb.ContainsKey(60000)) saved = true;
        };
        // Stopping as soon as action 1 has run in the morning scene keeps the log down to what the
        // morning wrote.
        f.Until = g => g.baseData.state == GameData.gs_MorningScene && f.Ran.Contains(1);
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        Assert.Equal(saves, saved);
        Assert.False(gd.loadFlg);
        int iko = Seat(gd, 2);
        var mine = gd.nissiList.Where(n => n.sid == Slot).Select(n => ((int)n.aid, (int)n.kakushi, (int)n.talkerP, (int)n.mainP, (int)n.tgtP)).ToList();
        // Both entries must match in order and number. The last field packs Iko's seat with the
        // code by OR: with seat 5 and code 16 it would be 21, and with the bug's code 32 it would
        // be 37.
        Assert.Equal(new[] { (0, 0, 255, 2, 15), (0, 3, 2, 255, iko | code) }, mine);
        // nothing but the morning's own log: the morning frame's first action never ran
        Assert.DoesNotContain(gd.nissiList, n => n.sid != Slot && n.kakushi == 0 && n.mainP == 2);
    }

    // what the morning changes -> the takeover plays
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Pyrel frozen two days before", false)]
    [InlineData("Pyrel frozen today", false)]
    [InlineData("Pyrel never frozen", false)]
    [InlineData("Pyrel never frozen, on day 1", false)] // 255 + 2 read as a byte would be day 1
    [InlineData("LuNet cold to the player", false)]
    [InlineData("LuNet just warm enough", true)]
    [InlineData("Quorl asleep", false)]
    [InlineData("another event running", false)]
    public void The_takeover_plays_only_the_morning_after_pyrels_cold_sleep(string change, bool plays)
    {
        // The stage is built but not played. "as staged" has no case in the switch and so leaves
        // it untouched; a mistyped label would do the same.
        using var f = new SceneFixture(nameof(Pyrel3Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int pyrel = Seat(gd, Pyrel3Scenario.PyrelId), lunet = Seat(gd, Pyrel3Scenario.LuNetId);
        switch (change)
        {
            case "Pyrel frozen two days before": img.day = 3; break;
            // The list is indexed by seat and holds a day number, with 255 meaning never frozen.
            case "Pyrel frozen today": img.shokeiList[pyrel] = 1; break;
            case "Pyrel never frozen": img.shokeiList[pyrel] = 255; break;
            case "Pyrel never frozen, on day 1": img.shokeiList[pyrel] = 255; img.day = 1; break;
            // Together with the next case this pins the limit on LuNet's friendship toward the
            // player: -0.15 is refused and -0.14 is enough.
            case "LuNet cold to the player": gd.chara[lunet].friendship[0] = -0.15f; break;
            case "LuNet just warm enough": gd.chara[lunet].friendship[0] = -0.14f; break;
            // The people flags are rebuilt after the doa change so that both tell the same story
            // when the action is asked.
            case "Quorl asleep": gd.chara[Seat(gd, 7)].doa = (int)Setting.Doa.doa_Shokei; gd.RemakePeopleFlg(); break;
            case "another event running": img.sce_flg |= GameData.sf_EventRunning; break;
        }
        var sd = gd.sceOn.Single(s => s.id == Slot);
        // SelectUser answers through the action data it is handed: a power above zero means the
        // action would play. Initialize clears the data first, and the action itself is not run.
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[0].SelectUser(ref sd, ref ad);
        Assert.Equal(plays, ad.power > 0f);
    }

    // what the first morning changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("day 2", false)]
    [InlineData("no Miro", false)]
    [InlineData("Miro asleep", true)]
    [InlineData("Ardo asleep", false)]
    [InlineData("no note of Pyrel", false)]
    [InlineData("no note of LuNet", false)]
    [InlineData("no note of Miro", false)]
    [InlineData("LuNet on the crew", false)]
    [InlineData("the player an adherent", false)]
    [InlineData("the player a Kelmir", false)]
    [InlineData("Fenna a Kelmir", false)]
    [InlineData("Ardo an adherent", true)]
    [InlineData("Ardo the bug", false)]
    [InlineData("another event running", false)]
    [InlineData("completed in an earlier loop", false)]
    public void The_event_opens_on_the_first_morning_of_lunets_loop(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Pyrel3Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        // the first morning as it stood: everyone awake
        foreach (var c in gd.chara) c.doa = 0;
        // The stage is of a later morning, so it is wound back before each case: doa cleared, the
        // people flags rebuilt from it, then the day set to 1.
        gd.RemakePeopleFlg();
        img.day = 1;
        int Of(int id) => Seat(gd, id);
        switch (change)
        {
            case "day 2": img.day = 2; break;
            // A seat of -1 marks a character who is not in this loop, which blocks the event,
            // whereas Miro merely asleep in the next case does not.
            case "no Miro": gd.personFromId[11] = -1; break;
            case "Miro asleep": gd.chara[Of(11)].doa = 3; gd.RemakePeopleFlg(); break;
            case "Ardo asleep": gd.chara[Of(10)].doa = 3; gd.RemakePeopleFlg(); break;
            // Each note is one bit in the character's allFlg, at a different place for each: bit 4
            // for Pyrel, 2 for LuNet and 1 for Miro. Clearing one is enough to keep the event
            // shut.
            case "no note of Pyrel": gd.chara[Of(8)].allFlg &= ~(1UL << 4); break;
            case "no note of LuNet": gd.chara[Of(13)].allFlg &= ~(1UL << 2); break;
            case "no note of Miro": gd.chara[Of(11)].allFlg &= ~(1UL << 1); break;
            case "LuNet on the crew": gd.chara[Of(13)].i_yaku = (int)Y.y_Murabito; break;
            case "the player an adherent": gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "the player a Kelmir": gd.chara[0].i_yaku = (int)Y.y_Ravud; break;
            case "Fenna a Kelmir": gd.chara[Of(4)].i_yaku = (int)Y.y_Ravud; break;
            case "Ardo an adherent": gd.chara[Of(10)].i_yaku = (int)Y.y_Kyojin; break;
            case "Ardo the bug": gd.chara[Of(10)].i_yaku = (int)Y.y_Fox; break;
            case "another event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "completed in an earlier loop": img.sce_ind_flg[Slot] |= 2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>Takes the first of the scene's commands offered, else goes on.</summary>
    private static int TakeAny(GameData gd) => TakeFrom(gd, Commands);

    /// <summary>
    /// Candidates are filtered by scenario as well as id, because action ids are only meaningful
    /// within their own scenario. Returns -1, meaning go on, when nothing wanted is offered.
    /// </summary>
    private static int TakeFrom(GameData gd, int[] wanted)
    {
        for (int c = 0; c < CommandPick.Count(gd); c++)
            if (CommandPick.TryCandidate(gd, c, out var cand) && gd.sceOn[cand.scenarioNum].id == Slot && wanted.Contains(cand.id))
                return cand.id;
        return -1;
    }

    private static (float Friend, float Love, List<int> Offered) Relations(string stage, int[] take)
    {
        using var f = new SceneFixture(nameof(Pyrel3Scenario) + stage);
        var offered = new List<int>();
        f.Choose = gd =>
        {
            // Offers pile up over all the prompts of the run, before the choice is made, so the
            // list also holds commands that were turned down.
            for (int c = 0; c < CommandPick.Count(gd); c++)
                if (CommandPick.TryCandidate(gd, c, out var cand) && gd.sceOn[cand.scenarioNum].id == Slot) offered.Add(cand.id);
            return TakeFrom(gd, take);
        };
        f.Play(Array.Empty<int>(), reload: false);
        var lunet = f.Gd.chara[Seat(f.Gd, Pyrel3Scenario.LuNetId)];
        return (lunet.friendship[0], lunet.love[0], offered);
    }

    /// <summary>
    /// Turns a fixed character id into this loop's seat, the index used for chara and the relation
    /// lists. An absent character gives -1, which must not be used as an index.
    /// </summary>
    private static int Seat(GameData gd, int id) => gd.personFromId[id];

    /// <summary>
    /// This order matches the digits in the expected seat strings, LuNet first and Iko last, so a
    /// change here means rewriting those strings.
    /// </summary>
    private static readonly int[] Watched = { 13, 4, 5, 7, 10, 11, 8, 2 };

    private static string States(GameData gd) => string.Join(" ", Watched.Select(id => gd.chara[gd.personFromId[id]].doa));
}
