/*
 * Exercises an event of the loop through SceneFixture, either by playing whole scenes or by
 * building a stage, changing one thing and asking the scenario directly. Played tests compare a
 * straight run with one reloaded at its saves, so both must reach the same outcome. Staged tests
 * call CanOpen, SelectUser, CalcBias or Close and read the answer from a bool, from
 * actionData.power or from changed GameData. Seats come from personFromId and index chara, and the
 * same seat number is the bit used in peopleFlg. The class shares one xunit collection because the
 * game keeps global state, so its tests don't run in parallel with others there.
 */
using Loopship.Content.Events.Nirel;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Nirel;

/// <summary>Nirel's second event: the lobby at night and the cold sleep at the bug's win, through the scene fixture,
/// straight and reloaded at the save points the scenes cross.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Nirel2ScenarioTests
{
    /// <summary>
    /// The event's id: it indexes sce_ind_flg, is matched against sd.id to find the open record in
    /// gd.sceOn, and is the sid of the event's log entries.
    /// </summary>
    private const int Slot = 99;

    /// <summary>
    /// Turns a fixed person id into this game's seat. A person not aboard maps to -1, which can't
    /// index chara, so this suits only stages where she is present.
    /// </summary>
    private static int Nirel(GameData gd) => gd.personFromId[Nirel2Scenario.NirelId];
    private static int Dreth(GameData gd) => gd.personFromId[Nirel2Scenario.DrethId];

    /// <summary>
    /// Rel holds the four changes since free time began, in the order of Between; All holds the
    /// fixture's full relations, for comparing two runs value by value.
    /// </summary>
    private sealed record LobbyRun(string Outcome, List<int> Ran, float[] Rel, ulong Sce, ushort Ind, int State, float[] All);

    /// <summary>
    /// Plays the lobby stage with no picks and measures what the night changed: Between is taken at
    /// the first free-time frame and again at the end, then subtracted.
    /// </summary>
    private static LobbyRun Lobby(bool reload)
    {
        using var f = new SceneFixture(nameof(Nirel2Scenario));
        float[]? before = null;
        // The predicate serves only as a probe. It returns false so that it doesn't end the play,
        // and the null check keeps the first free-time values from being overwritten on later
        // calls.
        f.Until = gd =>
        {
            if (gd.baseData.state == GameData.gs_FreeTime && before is null) before = Between(gd);
            return false;
        };
        f.Play(Array.Empty<int>(), reload);
        var g = f.Gd;
        var after = Between(g);
        // If free time was never seen, before is still null and Zip throws, so a run that skips
        // the night fails here rather than giving false differences.
        return new LobbyRun(f.Outcome(), f.Ran, after.Zip(before!, (a, b) => a - b).ToArray(), g.baseData.sce_flg,
            g.baseData.sce_ind_flg[Slot], g.baseData.state, f.Relations());
    }

    /// <summary>Nirel's friendship and trust toward Drethmoor, then his toward her.</summary>
    private static float[] Between(GameData gd)
    {
        // Relations are stored on the one who feels them and indexed by the seat they are felt
        // toward, so [n].friendship[d] and [d].friendship[n] are separate values.
        int n = Nirel(gd), d = Dreth(gd);
        return new[] { gd.chara[n].friendship[d], gd.chara[n].i_trust[d], gd.chara[d].friendship[n], gd.chara[d].i_trust[n] };
    }

    [Fact]
    public void The_lobby_scene_plays_once_watched_and_draws_the_two_together()
    {
        foreach (bool reload in new[] { false, true })
        {
            var r = Lobby(reload);
            // Action 0 places the two and action 1 is the scene; a repeat after the reload would
            // show here as an extra entry.
            Assert.Equal(new[] { 0, 1 }, r.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, r.State);
            Assert.Equal(0x101, r.Ind & 0x107); // begun, the lobby done; not finished or completed
            Assert.NotEqual(0UL, r.Sce & GameData.sf_EventRunning);
            Assert.NotEqual(0UL, r.Sce & GameData.sf_NirelShield);
            // her friendship rises most (1.0 before Drethmoor's charm scales it), his by a quarter of that
            Assert.True(r.Rel[0] > 0.25f && r.Rel[2] > 0f && r.Rel[0] > 2f * r.Rel[2], string.Join(", ", r.Rel));
            // Indexes 1 and 3 are the trust changes, hers then his. Only their sign is checked, as
            // their size isn't part of the rule.
            Assert.True(r.Rel[1] > 0f && r.Rel[3] > 0f, string.Join(", ", r.Rel));
        }
        var straight = Lobby(false);
        var reloaded = Lobby(true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        // Relations are floats that pass through a save in one of the runs, so they are compared
        // within 0.001 instead of exactly.
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.001f);
    }

    /// <summary>
    /// Close must clear the mark, not flip it. The first call finds the bit already 0 and must
    /// leave it 0, where a toggle would set it; the second finds it 1 and must clear it with the
    /// same record.
    /// </summary>
    [Fact]
    public void Closing_after_the_lobby_gives_the_loops_exclusive_mark_back_for_good()
    {
        using var f = new SceneFixture(nameof(Nirel2Scenario));
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        // The play leaves the event open, so its record is still listed. FindIndex would give -1
        // otherwise, and the next line would throw.
        int at = gd.sceOn.FindIndex(sd => sd.id == Slot);
        var rec = gd.sceOn[at];
        // another exclusive event of the loop held the mark too and has given it back already
        gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref rec);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref rec);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    // who is left out of the lobby's cast, the state -> the event never opens
    [Theory]
    [InlineData(4, GameData.gs_Morning)]
    [InlineData(14, GameData.gs_Morning)]
    [InlineData(4, GameData.gs_EndAtNight)]
    [InlineData(14, GameData.gs_EndAtMorning)]
    public void Without_Fenna_or_Telvari_aboard_it_never_opens(int missing, int state)
    {
        using var f = new SceneFixture("Nirel2Scenario:end-later");
        var gd = f.Build();
        gd.SetState(state);
        // The untouched stage must open first; only then does the refusal below come from the
        // missing person and not from the stage or state.
        Assert.True(f.Scenario.CanOpen(gd));
        gd.personFromId[missing] = -1;
        Assert.False(f.Scenario.CanOpen(gd));
    }

    // the change -> whether the event opens at a morning before the lobby scene has played
    [Theory]
    [InlineData("as built", true)]
    [InlineData("Nirel not the bug", false)]
    [InlineData("Drethmoor a Kelmir", false)]
    [InlineData("Drethmoor asleep", false)]
    [InlineData("Drethmoor asleep, the lobby done", true)]
    [InlineData("an exclusive event running", false)]
    [InlineData("an end scene ran, at the end", false)]
    [InlineData("completed", false)]
    public void The_first_stage_opens_only_with_a_human_Drethmoor_awake(string change, bool opens)
    {
        using var f = new SceneFixture("Nirel2Scenario:end-later");
        var gd = f.Build();
        var img = gd.baseData;
        // The stage is built for the loop's end with the lobby behind it. Clearing the event's own
        // marks, going back to morning and waking Drethmoor turns it into a first-stage opening.
        img.sce_ind_flg[Slot] = 0;
        gd.SetState(GameData.gs_Morning);
        int d = Dreth(gd);
        gd.chara[d].doa = 0;
        gd.RemakePeopleFlg();
        // The people flags were remade before this switch and aren't remade after it, so the sleep
        // cases alter only doa.
        switch (change)
        {
            case "Nirel not the bug": gd.chara[Nirel(gd)].i_yaku = (int)Setting.Yakuwari.y_Murabito; break;
            case "Drethmoor a Kelmir": gd.chara[d].i_yaku = (int)Setting.Yakuwari.y_Ravud; break;
            case "Drethmoor asleep": gd.chara[d].doa = (int)Setting.Doa.doa_Shokei; break;
            case "Drethmoor asleep, the lobby done":
                gd.chara[d].doa = (int)Setting.Doa.doa_Shokei;
                // Differs from the case above by this one mark, and the answer turns from false to
                // true: his being awake matters only until the lobby has played.
                img.sce_ind_flg[Slot] |= Nirel2Scenario.ind_LobbyDone;
                break;
            case "an exclusive event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "an end scene ran, at the end":
                // The only case judged at the end of the loop instead of at morning, since the
                // end-scene mark is tested together with that state.
                gd.SetState(GameData.gs_EndAtNight);
                img.sce_flg |= GameData.sf_EndSceneRan;
                break;
            case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the change to the lobby's terms -> whether the two are placed in the lobby tonight
    [Theory]
    [InlineData("as built", true)]
    [InlineData("her friendship toward the player -0.15", true)]
    [InlineData("her friendship toward the player -0.16", false)]
    [InlineData("his friendship toward her -0.15", true)]
    [InlineData("his friendship toward her -0.16", false)]
    [InlineData("her friendship toward him -0.16", false)]
    [InlineData("his public trust 0.35", true)]
    [InlineData("his public trust 0.34", false)]
    [InlineData("she rules him out", false)]
    [InlineData("he rules out the player", false)]
    [InlineData("the player rules out his being the bug", false)]
    [InlineData("the lobby done", false)]
    [InlineData("the lobby taken", false)]
    public void The_two_wait_in_the_lobby_only_on_good_enough_terms(string change, bool placed)
    {
        // Asks the placing action directly, without playing the night. Each limit is pinned from
        // both sides: -0.15 friendship still passes and -0.16 doesn't, 0.35 public trust passes
        // and 0.34 doesn't.
        using var f = new SceneFixture(nameof(Nirel2Scenario));
        var gd = f.Build();
        gd.SetState(GameData.gs_FreeTime);
        int n = Nirel(gd), d = Dreth(gd);
        int at = gd.sceOn.FindIndex(sd => sd.id == Slot);
        var rec = gd.sceOn[at];
        // Sets a friendship and removes the biases on the same pair, so that the limit is met by v
        // alone. The bias tables are indexed the other way round: friendship is [from][to], b_love
        // and ba_love are [to][from].
        void Friend(int from, int to, float v)
        {
            gd.chara[from].friendship[to] = v;
            gd.b_love[to][from] = gd.ba_love[to][from] = 0f;
        }
        switch (change)
        {
            case "her friendship toward the player -0.15": Friend(n, 0, -0.15f); break;
            case "her friendship toward the player -0.16": Friend(n, 0, -0.16f); break;
            case "his friendship toward her -0.15": Friend(d, n, -0.15f); break;
            case "his friendship toward her -0.16": Friend(d, n, -0.16f); break;
            case "her friendship toward him -0.16": Friend(n, d, -0.16f); break;
            case "his public trust 0.35": gd.chara[d].p_trust[n] = 0.35f; break;
            case "his public trust 0.34": gd.chara[d].p_trust[n] = 0.34f; break;
            case "she rules him out": gd.chara[n].p_rate[d] = 0f; break;
            case "he rules out the player": gd.chara[d].p_rate[0] = 0f; break;
            case "the player rules out his being the bug": gd.chara[0].i_foxRate[d] = 0f; break;
            case "the lobby done": gd.baseData.sce_ind_flg[Slot] |= Nirel2Scenario.ind_LobbyDone; break;
            // 0x83 is 0x80 | 3, the form a placed person's seat takes in placeUsed, here seat 3.
            case "the lobby taken": gd.placeUsed[Nirel2Scenario.Lobby] = 0x83; break;
        }
        var ad = new GameData.actionData();
        // SelectUser answers through ad: a power above 0 means the action wants to run. A fresh
        // actionData keeps an earlier answer out of the result.
        f.Scenario.actions[0].SelectUser(ref rec, ref ad);
        Assert.Equal(placed, ad.power > 0f);
    }

    [Fact]
    public void While_open_the_engineers_pass_her_over_and_some_discussion_leaves_her_out()
    {
        using var f = new SceneFixture(nameof(Nirel2Scenario));
        var gd = f.Build();
        int n = Nirel(gd);
        int at = gd.sceOn.FindIndex(sd => sd.id == Slot);
        var rec = gd.sceOn[at];
        // A known weight for every seat but the player's lets the loop below tell a changed entry
        // from one CalcBias left alone.
        for (int s = 1; s < gd.chara.Count; s++) gd.chara[s].yakuBias[n] = 0.5f;
        f.Scenario.CalcBias(gd, ref rec);
        Assert.Equal(4, gd.chara[n].scenarioFlg & 4);
        for (int s = 1; s < gd.chara.Count; s++)
        {
            bool engineer = gd.chara[s].i_yaku == (int)Setting.Yakuwari.y_Uranai;
            // Engineers must hold the event's scan weight for her and the others the 0.5 set
            // above, which shows that CalcBias overwrites by role and doesn't scale the whole
            // crew.
            Assert.Equal(engineer ? Nirel2Scenario.ScanWeight : 0.5f, gd.chara[s].yakuBias[n], 0.00001f);
        }
        // Without an engineer aboard the loop above would pass having checked only the unchanged
        // 0.5, so the stage must have one.
        Assert.Contains(Enumerable.Range(1, gd.chara.Count - 1), s => gd.chara[s].i_yaku == (int)Setting.Yakuwari.y_Uranai);
    }

    [Fact]
    public void A_first_day_opening_warms_the_crew_toward_her_with_fresh_draws()
    {
        // Builds the stage on the given day and lists the relations toward her: for seat s, trust
        // at 2*s and friendship at 2*s+1, so seat 3 is at 6 and 7. Her friendship toward the
        // player is appended last and read as [^1].
        float[] Toward(int day, out int n, out int d)
        {
            using var f = new SceneFixture(nameof(Nirel2Scenario), st => st.Day = day);
            var gd = f.Build();
            n = Nirel(gd);
            d = Dreth(gd);
            var r = new List<float>();
            for (int s = 0; s < gd.chara.Count; s++) r.AddRange(new[] { gd.chara[s].i_trust[n], gd.chara[s].friendship[n] });
            r.Add(gd.chara[n].friendship[0]);
            return r.ToArray();
        }
        // Day 2 is the baseline without the warming. The two builds differ only in the day, so
        // subtracting them leaves what the first-day opening added.
        var later = Toward(2, out int nirel, out int dreth);
        var first = Toward(1, out _, out _);
        var gains = new List<float>();
        // The length is odd, twice the seats plus one, so the integer division drops the last
        // value and gives the seat count. Seat 0, the player, is skipped, and so is her feeling
        // toward herself.
        for (int s = 1; s < later.Length / 2; s++)
        {
            if (s == nirel) continue;
            float trust = first[2 * s] - later[2 * s], friend = first[2 * s + 1] - later[2 * s + 1];
            // The upper limits carry a small margin for float error, as 0.201 for a gain of up to
            // 0.2. Drethmoor has wider limits and, below, a lower limit too, so his gain can't be
            // zero.
            Assert.InRange(trust, 0f, s == dreth ? 0.41f : 0.201f);
            Assert.InRange(friend, 0f, s == dreth ? 0.86f : 0.401f);
            if (s == dreth) Assert.True(friend > 0.13f && trust > 0.19f, $"{friend} {trust}");
            else gains.Add(friend);
        }
        // One draw shared by the crew would give the same gain for each seat. His gain is left out
        // of the list because its range differs and would hide that.
        Assert.True(gains.Distinct().Count() > 1, "each seat draws afresh");
        Assert.True(first[^1] - later[^1] > 0.13f, "her friendship toward the player");
    }

    // ---- the loop's end ------------------------------------------------------------------------------------------------

    private sealed record EndRun(string Outcome, List<int> Ran, List<(string Text, int Lines)> Dialogs, GameData Gd);

    /// <summary>
    /// Plays the end from three stages that differ in the first dialog shown, row 19 or 20 of the
    /// text sheet, and must agree on everything else checked here.
    /// </summary>
    [Theory]
    [InlineData("Nirel2Scenario:end", 19)]
    [InlineData("Nirel2Scenario:end-later", 19)]
    [InlineData("Nirel2Scenario:end-no-kelmir", 20)]
    public void At_the_bugs_win_she_goes_to_sleep_and_the_loop_ends(string stage, int firstDialog)
    {
        // Keeps the straight run's outcome for the second pass. The first pass fills it and so
        // compares with itself; the reloaded pass makes the real comparison.
        string? straight = null;
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(stage);
            var dialogs = f.RecordDialogs();
            f.Play(Array.Empty<int>(), reload);
            var gd = f.Gd;
            var img = gd.baseData;
            int n = Nirel(gd);
            Assert.Equal(new[] { 2, 3 }, f.Ran);
            Assert.Equal(GameData.gs_Result, img.state);
            Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[n].doa);
            // Her seat's bit must be gone from peopleFlg[0] as well as doa being set, since the
            // two are stored apart and other code selects people by the flags.
            Assert.Equal(0, gd.peopleFlg[0] & (1 << n));
            Assert.Equal(1UL << Nirel2Scenario.Note, gd.chara[n].allFlg & (1UL << Nirel2Scenario.Note));
            Assert.Equal(50u, img.gainExp);
            Assert.Equal(0x7Fu, img.memEventList[Nirel2Scenario.GalleryEvent].childImg[0]);
            Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
            // Searches the log for action 3's entry under this event's id with her seat as its
            // target.
            Assert.Contains(gd.nissiList, e => (e.sid, e.aid, e.kakushi, e.talkerP, e.mainP, e.tgtP) == (Slot, 3, 3, 1, 255, n));
            var rm = new ResourceManager();
            Assert.True(rm.LoadTextTables());
            string want = rm.scenarioNirelText.sheets[1].list[firstDialog].text[1]!;
            // Spaces are stripped from both sides so that spacing in the shown text can't decide
            // the match; the line count is checked apart.
            Assert.Contains(dialogs, d => d.Text.Replace(" ", "") == want.Replace(" ", "") && d.Lines == 1);
            Assert.Contains(dialogs, d => d.Lines == 1 && d.Text.StartsWith("Nirel went into cold sleep", StringComparison.Ordinal));
            // the result is taken with her asleep: no bug left awake, so the crew's or the Kelmir's win
            Ravud.MakeYakuAliveNum(gd);
            Assert.Contains(Ravud.CheckEnd(), new[] { Ravud.end_CrewWin, Ravud.end_KelmirWin });
            // once the event is done, its record lets go of the loop's exclusive mark
            int at = gd.sceOn.FindIndex(sd => sd.id == Slot);
            // The record may already be gone when the play stops, and -1 can't index sceOn. When
            // it is still there, ShouldClose must agree before Close is called; either way the
            // mark has to be clear afterwards.
            if (at >= 0)
            {
                var rec = gd.sceOn[at];
                Assert.True(f.Scenario.ShouldClose(gd, ref rec));
                f.Scenario.Close(gd, ref rec);
            }
            Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
            straight ??= f.Outcome();
            Assert.Equal(straight, f.Outcome());
        }
    }

    // the change at the decided loop's end -> whether the event takes the end over
    [Theory]
    [InlineData("as built", true)]
    [InlineData("the player asleep", false)]
    [InlineData("Nirel not the bug", false)]
    [InlineData("not the first action", false)]
    [InlineData("the lobby not done", false)]
    [InlineData("another's exclusive event", false)]
    [InlineData("its own exclusive event", true)]
    public void The_end_is_taken_only_at_the_bugs_win_with_her_and_the_player_awake(string change, bool takes)
    {
        using var f = new SceneFixture("Nirel2Scenario:end-later");
        var gd = f.Build();
        var img = gd.baseData;
        gd.SetState(GameData.gs_EndAtNight);
        // Open puts the new record at the end of sceOn, where the next line takes it, so nothing
        // else may open in between.
        Assert.True(f.Scenario.CanOpen(gd) && f.Scenario.Open(gd));
        var rec = gd.sceOn[^1];
        switch (change)
        {
            case "the player asleep": gd.chara[0].doa = (int)Setting.Doa.doa_Shokei; break;
            case "Nirel not the bug": gd.chara[Nirel(gd)].i_yaku = (int)Setting.Yakuwari.y_Murabito; break;
            case "not the first action": gd.actionsDid.Add(new GameData.actionData()); break;
            case "the lobby not done": img.sce_ind_flg[Slot] &= unchecked((ushort)~Nirel2Scenario.ind_LobbyDone); break;
            case "another's exclusive event": img.sce_flg |= GameData.sf_EventRunning; break;
            case "its own exclusive event":
                img.sce_flg |= GameData.sf_EventRunning;
                // With the exclusive mark set exactly as in the case above, this flag on the
                // record is what makes the mark the event's own, and the answer changes from false
                // to true.
                rec.flg |= ScenarioContents.sof_InRoom;
                break;
        }
        // Sleep and role were changed directly on chara. The people flags and the counts of living
        // roles are derived from them, so both are remade before the action is asked.
        gd.RemakePeopleFlg();
        Ravud.MakeYakuAliveNum(gd);
        var ad = new GameData.actionData();
        // Action 2 is the first of the end's two actions, so its power decides whether the event
        // takes the end.
        f.Scenario.actions[2].SelectUser(ref rec, ref ad);
        Assert.Equal(takes, ad.power > 0f);
    }
}
