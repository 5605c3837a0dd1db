using Loopship.Content.Events.Lunet;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Lunet;

/// <summary>
/// LuNet's fourth event through the scene fixture: the dormitory and the night's own attack choice made by keys on the
/// target screen, the second meeting in the recreation room, and the ending after the Kelmir side's win with the
/// player; straight and reloaded at the saves they cross.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Lunet4ScenarioTests
{
    /// <summary>The event's slot in the engine (its id in the save).</summary>
    private const int Slot = 74;

    private sealed record Night(List<int> Ran, string Outcome, float Friend, float Love, int Victim, int NirelDoa,
        ushort Ind, ulong Sce, ushort? Flags, List<int> Picked);

    private static Night PlayTheNight(int answer, int victimId, bool reload, Action<SceneStage>? adjust = null)
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario), adjust);
        var picked = new List<int>();
        TargetPicks.ByKeys(f, new Queue<int>(new[] { victimId }), picked);
        f.Play(new[] { -1, answer }, reload);
        var gd = f.Gd;
        int lunet = gd.personFromId[Lunet4Scenario.LunetId], nirel = gd.personFromId[Lunet4Scenario.NirelId];
        int at = gd.sceOn.FindIndex(o => o.id == Slot);
        return new Night(f.Ran, f.Outcome(), gd.chara[lunet].friendship[0], gd.chara[lunet].love[0], gd.baseData.kami_rireki[1],
            gd.chara[nirel].doa, gd.baseData.sce_ind_flg[Slot], gd.baseData.sce_flg, at < 0 ? null : gd.sceOn[at].flg, picked);
    }

    // the player's answer in the dormitory (4 first, 5 second, -1 none), the person chosen on the target screen -> the
    // outcome that plays, whether the first night ended well (bit 8), whether the event is finished, LuNet's friendship
    // and love toward the player moved by, and the gallery's scenes of event 9
    [Theory]
    [InlineData(4, Lunet4Scenario.NirelId, 11, true, false, 0.5f, 0.2f, 0x1E)]
    [InlineData(4, 11, 9, false, true, -0.5f, -0.05f, 0x1)]
    [InlineData(5, Lunet4Scenario.NirelId, 10, false, true, -0.8f, -0.1f, 0x1)]
    [InlineData(5, 11, 12, true, false, 0f, 0f, 0)]
    [InlineData(-1, Lunet4Scenario.NirelId, 11, true, false, 0.5f, 0.2f, 0x1E)]
    [InlineData(-1, 11, 12, false, true, 0f, 0f, 0)]
    public void The_answer_and_the_victim_choose_the_outcome_straight_and_reloaded(int answer, int victimId, int outcome,
        bool kept, bool finished, float friend, float love, int scenes)
    {
        float friend0, love0;
        using (var built = new SceneFixture(nameof(Lunet4Scenario)))
        {
            var g = built.Build();
            int l = g.personFromId[Lunet4Scenario.LunetId];
            friend0 = g.chara[l].friendship[0];
            love0 = g.chara[l].love[0];
        }
        var straight = PlayTheNight(answer, victimId, reload: false);
        var reloaded = PlayTheNight(answer, victimId, reload: true);
        int said = answer < 0 ? 6 : answer;
        Assert.Equal(new[] { 0, 1, 3, said, 7, 8, outcome }, straight.Ran);
        Assert.Equal(straight.Ran, reloaded.Ran);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(kept, (straight.Ind & Lunet4Scenario.ind_FirstNightKept) != 0);
        Assert.Equal(finished, (straight.Ind & 0x4) != 0);
        Assert.Equal(0, straight.Ind & 0x2); // never completed by a night
        // the friendship moves by the charm-scaled step, the love by its own
        if (friend == 0f) Assert.Equal(friend0, straight.Friend, 3);
        else Assert.Equal(Math.Sign(friend), Math.Sign(straight.Friend - friend0));
        Assert.Equal(love0 + love, straight.Love, 3);
        Assert.Equal(straight.Friend, reloaded.Friend, 0.01f);
        // the victim is the seat picked: the night's history and the hidden log entry of the outcome hold it
        Assert.Equal(straight.Picked[0], straight.Victim);
        Assert.Contains("log " + Slot + ":" + outcome + ":132:" , straight.Outcome);
        Assert.EndsWith(":" + (int)Y.y_Ravud + ":" + straight.Victim,
            straight.Outcome.Split('\n').Single(l => l.StartsWith("log " + Slot + ":", StringComparison.Ordinal)));
        // the guardian is turned away from Nirel after the first answer or none
        if (victimId == Lunet4Scenario.NirelId && answer != 5) Assert.Equal((int)Setting.Doa.doa_Kamare, straight.NirelDoa);
        Assert.Contains(scenes == 0 ? "" : "gallery " + Lunet4Scenario.GalleryEvent + " ", straight.Outcome);
        if (kept)
        {
            // the event stays open for the second meeting, the answer gone in the day state
            Assert.NotNull(straight.Flags);
            Assert.Equal(0, straight.Flags!.Value & Lunet4Scenario.sof_Answers);
            Assert.NotEqual(0UL, straight.Sce & GameData.sf_EventRunning);
        }
        else
        {
            // closed the next morning: the running mark is cleared
            Assert.Null(straight.Flags);
            Assert.Equal(0UL, straight.Sce & GameData.sf_EventRunning);
        }
    }

    [Fact]
    public void A_player_who_stays_away_leaves_no_answer_and_the_ordinary_attack_choice_plays()
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario), s => s.Moves[GameData.gs_FreeTime] = SceneStage.MapTo(7));
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        Assert.Equal(new[] { 0 }, f.Ran);
        // closed the next morning, not completed, and LuNet stays taken for the rest of the loop
        Assert.DoesNotContain(gd.sceOn, o => o.id == Slot);
        Assert.Equal(0, gd.baseData.sce_ind_flg[Slot] & 0x106);
        Assert.Equal(1, gd.chara[gd.personFromId[Lunet4Scenario.LunetId]].scenarioFlg & 1);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.False(f.Scenario.Open(gd));
    }

    // the stage, the player's answer (15, or -1 going on) -> the actions, whether the ending is armed and the event stays
    // open, whether this meeting charged the event (a later loop's does, the first meeting's loop does not)
    [Theory]
    [InlineData(":second", 15, true, true)]
    [InlineData(":second", -1, false, true)]
    [InlineData(":same", 15, true, false)]
    public void The_second_meeting_arms_the_ending_only_on_the_players_answer(string stage, int answer, bool armed, bool charges)
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(nameof(Lunet4Scenario) + stage);
            float res0;
            {
                var g = f.Build();
                res0 = g.chara[g.personFromId[Lunet4Scenario.LunetId]].scenarioRes;
            }
            f.Play(new[] { answer }, reload);
            var gd = f.Gd;
            int lunet = gd.personFromId[Lunet4Scenario.LunetId];
            Assert.Equal(new[] { 13, 14, answer < 0 ? 16 : 15 }, f.Ran);
            Assert.Equal("I'll remember", f.Offers[0]);
            var sd = gd.sceOn.Single(o => o.id == Slot);
            Assert.Equal(armed, (sd.flg & Lunet4Scenario.sof_EndingArmed) != 0);
            Assert.NotEqual(0, sd.flg & Lunet4Scenario.sof_Spares);
            Assert.Equal(!armed, (gd.baseData.sce_ind_flg[Slot] & 0x4) != 0);
            Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
            Assert.Equal(charges, gd.chara[lunet].scenarioRes < res0 - 0.2f);
            // while open after the meeting, every bias rebuild has LuNet spare the player
            gd.chara[lunet].buf[13] = 0;
            f.Scenario.CalcBias(gd, ref sd);
            Assert.Equal(1, gd.chara[lunet].buf[13] & 1);
        }
    }

    [Fact]
    public void The_kelmir_win_with_the_player_ends_in_the_players_room_and_completes_the_event()
    {
        string? straight = null;
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(nameof(Lunet4Scenario) + ":ending");
            var shown = f.RecordDialogs();
            uint? expBefore = null;
            var dialogs = f.Session.Play.Player;
            f.Session.Play.Player = frame =>
            {
                dialogs?.Invoke(frame);
                if (f.Gd.baseData.state == GameData.gs_EndScene) expBefore ??= f.Gd.baseData.gainExp;
            };
            f.Play(Array.Empty<int>(), reload);
            var gd = f.Gd;
            int lunet = gd.personFromId[Lunet4Scenario.LunetId];
            Assert.Equal(new[] { 17, 18 }, f.Ran);
            Assert.Equal(GameData.gs_Result, gd.baseData.state);
            Assert.Equal(0x6, gd.baseData.sce_ind_flg[Slot] & 0x6);
            Assert.Equal(expBefore!.Value + 150u, gd.baseData.gainExp);
            Assert.NotEqual(0UL, gd.chara[lunet].allFlg & (1UL << Lunet4Scenario.LunetNote));
            var rs = Data.sp!.m_rs!;
            string Row(int r) => rs.GetText(rs.scenarioLunetText, 3, r, -1).Replace("\\n", "").Replace("\n", "");
            Assert.Contains((Row(56), 2), shown);
            Assert.Contains((Row(77), 1), shown);
            Assert.Contains("gallery " + Lunet4Scenario.GalleryEvent + " ", f.Outcome());
            if (straight is null) straight = f.Outcome();
            else Assert.Equal(straight, f.Outcome());
            // a completed event never opens again
            gd.SetState(GameData.gs_Night);
            Assert.False(f.Scenario.CanOpen(gd));
        }
    }

    // the record's marks -> whether closing clears the running mark this opening set (another event's mark is left)
    [Theory]
    [InlineData(0, false)]
    [InlineData(Lunet4Scenario.sof_FirstPlayed, true)]
    [InlineData(Lunet4Scenario.sof_Spares, true)]
    public void Closing_clears_the_running_mark_only_when_a_meeting_of_this_opening_set_it(ushort marks, bool clears)
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario) + ":second");
        var gd = f.Build();
        Assert.True(f.Scenario.CanOpen(gd) && f.Scenario.Open(gd));
        var sd = gd.sceOn.Single(o => o.id == Slot);
        sd.flg |= marks;
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(clears, (gd.baseData.sce_flg & GameData.sf_EventRunning) == 0);
        f.Scenario.Close(gd, ref sd); // closed twice: a cleared mark is never set again
        Assert.Equal(clears, (gd.baseData.sce_flg & GameData.sf_EventRunning) == 0);
        Assert.Equal(1, gd.chara[gd.personFromId[Lunet4Scenario.LunetId]].scenarioFlg & 1);
    }

    // what the stage changes -> the event does not open
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("note 1 hidden", false)]
    [InlineData("LuNet on the crew", false)]
    [InlineData("the player on the crew", false)]
    [InlineData("Nirel a Kelmir", false)]
    [InlineData("Nirel the bug", false)]
    [InlineData("Nirel the adherent", true)]
    [InlineData("no Nirel", false)]
    [InlineData("another event running", false)]
    [InlineData("completed", false)]
    public void The_event_opens_for_the_kelmir_pair_with_nirel_on_the_human_side(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario));
        var gd = f.Build();
        int l = gd.personFromId[Lunet4Scenario.LunetId], n = gd.personFromId[Lunet4Scenario.NirelId];
        switch (change)
        {
            case "note 1 hidden": gd.chara[l].allFlg &= ~0x2UL; break;
            case "LuNet on the crew": gd.chara[l].i_yaku = (int)Y.y_Murabito; break;
            case "the player on the crew": gd.chara[0].i_yaku = (int)Y.y_Murabito; break;
            case "Nirel a Kelmir": gd.chara[n].i_yaku = (int)Y.y_Ravud; break;
            case "Nirel the bug": gd.chara[n].i_yaku = (int)Y.y_Fox; break;
            case "Nirel the adherent": gd.chara[n].i_yaku = (int)Y.y_Kyojin; break;
            case "no Nirel": gd.personFromId[Lunet4Scenario.NirelId] = -1; break;
            case "another event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void The_dormitory_answer_and_the_victim_are_given_by_keys_alone()
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario));
        var picked = new List<int>();
        TargetPicks.ByKeys(f, new Queue<int>(new[] { Lunet4Scenario.NirelId }), picked);
        // the first answer, once LuNet asks: the speak key opens the command list, the arrows and Enter take it
        (int, int)? Want(GameData gd) => CommandPick.Find(gd, Slot, 4) >= 0 ? (Slot, 4) : null;
        Loopship.Tests.Integration.CommandKeys.Attach(f.Session, Want);
        f.Press = gd => Want(gd) is null ? null : Array.Empty<Loopship.Core.Platform.Key>();
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(new[] { 0, 1, 3, 4, 7, 8, 11 }, f.Ran);
        Assert.Equal(f.Gd.personFromId[Lunet4Scenario.NirelId], Assert.Single(picked));
        Assert.NotEqual(0, f.Gd.baseData.sce_ind_flg[Slot] & Lunet4Scenario.ind_FirstNightKept);
    }

    // what the ending's stage changes -> the loop's end code (the Kelmir side's win with the player is 3); the ending
    // does not play and the event is neither finished nor completed
    [Theory]
    [InlineData("LuNet asleep", 3)]
    [InlineData("the player attacked", 0)]
    [InlineData("not armed", 3)]
    [InlineData("the bug's win", 6)]
    public void No_ending_plays_unless_both_are_awake_the_ending_is_armed_and_the_kelmir_won_with_the_player(string change,
        int end)
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario) + ":ending", s =>
        {
            var inner = s.Prepare;
            s.Prepare = gd =>
            {
                inner?.Invoke(gd);
                int l = gd.personFromId[Lunet4Scenario.LunetId], dovan = gd.personFromId[3];
                switch (change)
                {
                    case "LuNet asleep":
                        // and Dovan too, so the player alone still gives the Kelmir side the loop
                        gd.chara[l].doa = gd.chara[dovan].doa = (int)Setting.Doa.doa_Shokei;
                        break;
                    case "the player attacked": gd.chara[0].doa = (int)Setting.Doa.doa_Kamare; break;
                    case "not armed":
                        var sd = gd.sceOn.Single(o => o.id == Slot);
                        sd.flg = (ushort)(sd.flg & ~Lunet4Scenario.sof_EndingArmed);
                        gd.sceOn[gd.sceOn.FindIndex(o => o.id == Slot)] = sd;
                        break;
                    case "the bug's win":
                        gd.chara[dovan].i_yaku = (int)Y.y_Fox;
                        gd.baseData.yakuNum[(int)Y.y_Fox] = 1;
                        break;
                }
                gd.RemakePeopleFlg();
                Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
            };
        });
        int seen = -1;
        f.Until = g =>
        {
            if (g.baseData.state == GameData.gs_EndAtMorning && seen < 0) seen = Loopship.Game.Rules.Ravud.CheckEnd();
            return g.baseData.state == GameData.gs_Result;
        };
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(end, seen);
        Assert.DoesNotContain(18, f.Ran);
        Assert.Equal(0, f.Gd.baseData.sce_ind_flg[Slot] & 0x6);
    }

    [Fact]
    public void LuNet_waits_for_the_second_meeting_only_while_no_other_event_runs_in_a_loop_without_her_first()
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario) + ":same", s =>
        {
            var inner = s.Prepare;
            s.Prepare = gd =>
            {
                inner?.Invoke(gd);
                // the record opened in this loop without the first meeting, another event's mark on the loop
                int at = gd.sceOn.FindIndex(o => o.id == Slot);
                var sd = gd.sceOn[at];
                sd.flg = (ushort)(sd.flg & ~Lunet4Scenario.sof_FirstPlayed);
                gd.sceOn[at] = sd;
            };
            s.Moves[GameData.gs_FreeTime] = SceneStage.MapTo(7);
        });
        f.Until = g => g.baseData.state == GameData.gs_AtPlace;
        f.Play(Array.Empty<int>(), reload: false);
        Assert.DoesNotContain(13, f.Ran);
        int lunet = f.Gd.personFromId[Lunet4Scenario.LunetId];
        Assert.NotEqual(lunet | 0x80, f.Gd.placeUsed[Lunet4Scenario.RecreationRoom]);
    }

    [Fact]
    public void A_target_screen_closed_without_a_seat_records_no_attack()
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario));
        var picked = new List<int>();
        TargetPicks.ByKeys(f, new Queue<int>(new[] { TargetPicks.NoAnswer }), picked);
        f.Play(new[] { -1, 4 }, reload: false);
        var gd = f.Gd;
        // the first answer and nobody chosen: not Nirel, so LuNet's rebuke; but no victim, no history entry, no log entry
        Assert.Equal(new[] { 0, 1, 3, 4, 7, 8, 9 }, f.Ran);
        Assert.Equal(255, gd.baseData.kami_rireki[1]);
        Assert.DoesNotContain(gd.nissiList, n => n.sid == Slot);
        Assert.Equal(gd.chara.Count, gd.gTable.Count); // one entry a seat, however many nights
    }

    [Fact]
    public void A_go_ahead_given_while_the_target_screen_stands_still_waits_for_its_answer()
    {
        using var f = new SceneFixture(nameof(Lunet4Scenario));
        var picked = new List<int>();
        TargetPicks.ByKeys(f, new Queue<int>(new[] { Lunet4Scenario.NirelId }), picked, goAhead: true);
        f.Play(new[] { -1, 4 }, reload: false);
        Assert.Equal(new[] { 0, 1, 3, 4, 7, 8, 11 }, f.Ran);
        Assert.Equal(f.Gd.personFromId[Lunet4Scenario.NirelId], f.Gd.baseData.kami_rireki[1]);
    }
}
