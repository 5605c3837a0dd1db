/*
 * Plays one story event from several prepared stages and checks what it leaves in the game data:
 * the actions that ran, record flags, relation bounds, experience and gallery bits. A play test
 * builds a SceneFixture, sets its hooks and dialog recorder, calls Play, and then reads Gd, Ran
 * and RanBy, so hooks must be in place before Play. Several tests repeat the run with a reload to
 * hold both routes to the same asserts. The opening test builds its stage without playing it and
 * asks CanOpen directly. Persons are named by id but stored by seat, so lookups go through Seat.
 */
using Loopship.Content.Events.Dovan;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Dovan;

/// <summary>Dovan's eighth event played through the scene fixture from its stages, straight and reloaded at the night's
/// save: the lobby of the first path picked and drawn, the turn against the player and the loop's bounds with and without
/// Miro, the later loops' lobby and cold exchange, and the farewell at the loop's end with and without a Kelmir awake.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Dovan8Tests
{
    /// <summary>
    /// Person ids, not seats: the chara list and the relation tables are indexed by seat, so an id
    /// has to be turned into one before it is used there.
    /// </summary>
    private const int Dovan = 3, Calder = 9, Miro = 11;

    /// <summary>
    /// Gives -1 once a test has taken the person out by clearing the lookup, so a seat needed later
    /// must be read before that.
    /// </summary>
    private static int Seat(GameData gd, int id) => gd.personFromId[id];

    /// <summary>
    /// Finds the event's live record by scenario id. With no match Find returns the type's default,
    /// so the asserts on set flags also show that the record is still there.
    /// </summary>
    private static GameData.scenarioData Record(SceneFixture f) => f.Gd.sceOn.Find(sd => sd.id == f.Stage.ScenarioId);

    // the picks (-1 none) -> the actions that ran, with the player as the night scene's main person
    [Theory]
    [InlineData(new[] { 2, 3 }, true)]
    [InlineData(new int[0], false)]
    public void The_lobby_turns_Dovan_against_the_player_and_unlocks_Calders_note(int[] picks, bool picked)
    {
        // The first pass plays straight through and the second reloads on the way. A fresh fixture
        // per pass keeps the first from feeding the second.
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(nameof(Dovan8Scenario));
            f.Play(picks, reload);
            var g = f.Gd;
            int dovan = Seat(g, Dovan), calder = Seat(g, Calder);
            Assert.Equal(new[] { 0, 1, 2, 3 }, f.Ran);
            // RanBy runs parallel to Ran, so index 2 is action 2 here. The player in seat 0
            // performs it when picks are given; with no picks Dovan performs it himself.
            Assert.Equal(picked ? 0 : dovan, f.RanBy[2].Seat);
            Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
            Assert.NotEqual(0UL, g.chara[calder].allFlg & (1UL << Dovan8Scenario.CalderNote));
            Assert.Equal(50u, g.baseData.gainExp);
            for (int scene = 0; scene <= 2; scene++)
                Assert.NotEqual(0u, g.baseData.memEventList[Dovan8Scenario.GalleryEvent].childImg[scene] & 1u);
            var rec = Record(f);
            Assert.NotEqual(0, rec.flg & Dovan8Scenario.Turned);
            Assert.NotEqual(0, g.baseData.sce_ind_flg[f.Stage.ScenarioId] & Dovan8Scenario.ind_FirstPathSeen);
            // Trust must be exactly zero, while friendship on the next line need only be negative.
            Assert.Equal(0f, g.chara[dovan].i_trust[0]);
            Assert.True(g.chara[dovan].friendship[0] < 0f);
            Assert.NotEqual(0UL, g.baseData.sce_flg & GameData.sf_EventRunning);
        }
    }

    // whether Miro is aboard for the bias pass -> whether she is held warm toward Dovan and the player
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_Dovan_is_turned_the_bounds_hold_and_the_engineers_pass_him_over(bool miroAboard)
    {
        using var f = new SceneFixture(nameof(Dovan8Scenario));
        f.Play(new[] { 2, 3 }, reload: false);
        var g = f.Gd;
        // Seats are taken while all three are still in the lookup; Miro's entry may be cleared
        // below, and her seat is needed afterwards.
        int dovan = Seat(g, Dovan), calder = Seat(g, Calder), miro = Seat(g, Miro);
        // the pass again from the engine's defaults, Miro's seat left out of the loop when she is not aboard
        foreach (var row in g.b_love_min) for (int k = 0; k < row.Count; k++) row[k] = -1f;
        // With love floors back at -1 and trust floors at 0, a raised floor found below must come
        // from the CalcBias call that follows, not from the night just played.
        foreach (var row in g.b_trust_min) for (int k = 0; k < row.Count; k++) row[k] = 0f;
        g.chara[miro].buf[13] = 0;
        if (!miroAboard) g.personFromId[Miro] = -1;
        var rec = Record(f);
        // Runs one bias pass by hand on the record. The asserts read the bounds in the game data,
        // so the record is not written back to the list.
        f.Scenario.CalcBias(g, ref rec);
        g.personFromId[Miro] = miro;
        // The raw values are pushed past the expected bounds so that GetFriend has to show the
        // bound itself: Dovan's stored 1 must read as -0.75, and Calder's stored -1 as 0.15.
        g.chara[dovan].friendship[0] = 1f;
        g.chara[calder].friendship[0] = -1f;
        g.chara[calder].friendship[dovan] = -1f;
        g.chara[miro].friendship[0] = -1f;
        Assert.Equal(-0.75f, g.GetFriend(dovan, 0), 0.0001f);
        // Bound tables are indexed by target first and holder second, so this is the ceiling on
        // Dovan's trust in the player.
        Assert.Equal(0.15f, g.b_trust_max[0][dovan], 0.0001f);
        Assert.Equal(0.15f, g.GetFriend(calder, 0), 0.0001f);
        Assert.Equal(0.15f, g.GetFriend(calder, dovan), 0.0001f);
        Assert.Equal(0.55f, g.b_trust_min[0][calder], 0.0001f);
        // Without Miro in the lookup no floor is raised for her, so the stored -1 comes through
        // unchanged. With her aboard the floor lifts it to 0.35.
        Assert.Equal(miroAboard ? 0.35f : -1f, g.GetFriend(miro, 0), 0.0001f);
        Assert.Equal(miroAboard ? 0.65f : 0f, g.b_trust_min[dovan][miro], 0.0001f);
        // Bits in this buffer stand for seats: bit 0 is the player and bit dovan is Dovan. Masking
        // with both ignores other seats; the slot was zeroed above, so set bits come from the
        // pass.
        Assert.Equal(miroAboard ? 1 | (1 << dovan) : 0, g.chara[miro].buf[13] & (1 | (1 << dovan)));
        for (int s = 1; s < g.baseData.totalNum; s++)
            if (g.chara[s].i_yaku == (int)Setting.Yakuwari.y_Uranai) Assert.Equal(Dovan8Scenario.ScanWeight, g.chara[s].yakuBias[dovan]);
        // Keeps the loop above from passing on nothing: at least one seat other than the player's
        // must hold the engineer role for the weight check to mean anything.
        Assert.Contains(Enumerable.Range(1, g.baseData.totalNum - 1), s => g.chara[s].i_yaku == (int)Setting.Yakuwari.y_Uranai);
    }

    // which of the turn's holds are lifted before the next night (the record's turn and placement marks, Dovan taken for
    // the loop, the loop's exclusive mark) -> whether Dovan waits in the lobby again
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    public void After_the_turn_Dovan_is_placed_in_the_lobby_no_more(bool liftTurn, bool liftTaken, bool liftRunning, bool placed)
    {
        using var f = new SceneFixture(nameof(Dovan8Scenario));
        f.Play(new[] { 2, 3 }, reload: false);
        var g = f.Gd;
        int dovan = Seat(g, Dovan);
        int day = g.baseData.day;
        bool lifted = false;
        // A copy taken before more frames run. Its count marks where the first night ended, so
        // Skip(ran.Count) below leaves just the actions of the following night.
        var ran = new List<int>(f.Ran);
        Assert.True(Loopship.Tests.Content.Events.Calder.Calder1ScenarioTests.Frames(f, () =>
        {
            // Edits the state once, on the first callback that sees the next day's morning, so the
            // holds are gone before the night is set up. The latch stops later morning frames from
            // editing it again.
            if (!lifted && g.baseData.day == day + 1 && g.baseData.state == GameData.gs_Morning)
            {
                lifted = true;
                int i = g.sceOn.FindIndex(sd => sd.id == f.Stage.ScenarioId);
                var rec = g.sceOn[i];
                // The complement is a negative int, which does not fit the unsigned flag type,
                // hence the unchecked cast. The changed record has to be stored back by index to
                // take effect.
                if (liftTurn) rec.flg &= unchecked((ushort)~(Dovan8Scenario.Turned | ScenarioContents.sof_PlacedTonight));
                g.sceOn[i] = rec;
                // Clears bit 0 alone: ~1 is -2, which the unchecked cast turns into the byte 254.
                if (liftTaken) g.chara[dovan].scenarioFlg &= unchecked((byte)~1);
                if (liftRunning) g.baseData.sce_flg &= ~GameData.sf_EventRunning;
            }
            return g.baseData.day == day + 1 && SceneStage.MapWaits(g);
        }, 30000), $"the next night's map: day {g.baseData.day} state {g.baseData.state}");
        Assert.True(lifted, "the next morning came");
        // An occupied place holds 0x80 combined with the seat, so seat 3 would give 0x83. The rows
        // expect Dovan back when both the turn and his taken mark are lifted, even with the
        // exclusive mark still set; lifting the turn alone, or the other two without it, is not
        // enough.
        Assert.Equal(placed, g.placeUsed[Dovan8Scenario.Lobby] == (byte)(0x80 | dovan));
        Assert.Equal(placed, f.Ran.Skip(ran.Count).Contains(4));
        // Action 0 opens the first path. A second night in the same loop must not start that path
        // over, whether or not Dovan is placed.
        Assert.DoesNotContain(0, f.Ran.Skip(ran.Count));
    }

    /// <summary>
    /// The stage named with ":later" starts on the shorter path, where actions 4 and 5 replace 0 to
    /// 3 but leave the same turned mark and zero trust. It pays no experience, against 50 on the
    /// first path.
    /// </summary>
    [Fact]
    public void A_later_loop_plays_the_shorter_lobby_to_the_same_turn()
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture("Dovan8Scenario:later");
            f.Play(Array.Empty<int>(), reload);
            var g = f.Gd;
            Assert.Equal(new[] { 4, 5 }, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
            var rec = Record(f);
            // Masking with both flags and comparing with both demands that the two are set
            // together while ignoring the record's other bits.
            Assert.Equal(Dovan8Scenario.Turned | Dovan8Scenario.LaterPlacement, rec.flg & (Dovan8Scenario.Turned | Dovan8Scenario.LaterPlacement));
            Assert.Equal(0u, g.baseData.gainExp);
            Assert.Equal(0f, g.chara[Seat(g, Dovan)].i_trust[0]);
        }
    }

    // whether the exchange has played before in this loop -> the rows Dovan and the player say
    [Theory]
    [InlineData(false, "I told you to keep away", "The door slides shut")]
    [InlineData(true, "Again? You never learn", "Dovan is gone before you can answer")]
    public void On_a_later_night_a_talk_with_Dovan_is_his_cold_exchange(bool before, string dovansRow, string playersRow)
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture("Dovan8Scenario:talk", adjust: before
                ? st =>
                {
                    // The stage's own preparation is held in a local before the property is
                    // replaced. Calling st.Prepare inside the new delegate would make it call
                    // itself without end.
                    var prepare = st.Prepare!;
                    st.Prepare = gd =>
                    {
                        prepare(gd);
                        int i = gd.sceOn.FindIndex(sd => sd.id == st.ScenarioId);
                        var rec = gd.sceOn[i];
                        // Marks the exchange as already played, which selects the repeat lines.
                        // This runs after the original preparation, because the record must be in
                        // the list before it can be found and stored back.
                        rec.flg |= Dovan8Scenario.Exchanged;
                        gd.sceOn[i] = rec;
                    };
                }
                : null);
            // NaN stands for "not read yet", since zero could be a real reading. The first
            // free-time callback fills it, giving the value from before the talk.
            float res0 = float.NaN;
            var shown = new HashSet<string>();
            f.Until = gd =>
            {
                if (float.IsNaN(res0) && gd.baseData.state == GameData.gs_FreeTime) res0 = gd.chara[Seat(gd, Dovan)].scenarioRes;
                // Window text is gathered as the scene runs because it is gone by the end. The set
                // folds together repeated sightings of the same text.
                if (f.WindowText() is { Length: > 0 } t) shown.Add(t);
                // Returning false lets the play run on; the hook is used here to watch, not to
                // stop.
                return false;
            };
            f.Play(Array.Empty<int>(), reload);
            var g = f.Gd;
            Assert.Equal(new[] { 6 }, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
            Assert.NotEqual(0, Record(f).flg & Dovan8Scenario.Exchanged);
            // The gain is 0.03 with a ceiling of 1, so a start of 0.5 gives 0.53 and a start of
            // 0.99 gives 1.
            Assert.Equal(Math.Min(res0 + 0.03f, 1f), g.chara[Seat(g, Dovan)].scenarioRes, 0.0001f);
            Assert.Contains(shown, t => t.Contains(dovansRow));
            Assert.Contains(shown, t => t.Contains(playersRow));
            Assert.DoesNotContain(shown, t => t.Contains(before ? "I told you to keep away" : "Again? You never learn"));
        }
    }

    // stage, the picks -> the actions that ran, the opening dialog's lines, friendship's sign
    [Theory]
    [InlineData("Dovan8Scenario:ending", new[] { 10, 13 }, new[] { 7, 8, 10, 12, 13 }, 1, -1)]
    [InlineData("Dovan8Scenario:ending-kelmir", new[] { 11 }, new[] { 7, 8, 11, 12, 13 }, 2, 1)]
    [InlineData("Dovan8Scenario:ending", new[] { -1, -1, -1, -1, 11 }, new[] { 7, 8, 9, 9, 9, 9, 11, 12, 13 }, 1, 1)]
    public void The_decided_loop_ends_with_Dovans_farewell(string stage, int[] picks, int[] ran, int lines, int warms)
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(stage);
            // Recording has to begin before Play, as the first dialog of the scene is one of those
            // checked.
            var dialogs = f.RecordDialogs();
            float friend0 = float.NaN;
            int most = 0;
            f.Until = gd =>
            {
                if (float.IsNaN(friend0) && gd.baseData.state == GameData.gs_EndScene) friend0 = gd.chara[Seat(gd, Dovan)].friendship[0];
                // Tracks the longest done list while the wait, action 9, is the latest action. The
                // count test protects the index from an empty list. Rows that never wait leave
                // this at 0, which is why the accepted range starts there.
                if (f.Ran.Count > 0 && f.Ran[^1] == 9) most = Math.Max(most, gd.actionsDid.Count);
                return false;
            };
            f.Play(picks, reload);
            var g = f.Gd;
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_Result, g.baseData.state);
            // The opening dialog has one line on the plain ending stage and two on the stage with
            // a Kelmir; the closing dialog has one on both.
            Assert.Equal(lines, dialogs[0].Lines);
            Assert.Equal(1, dialogs[^1].Lines);
            Assert.InRange(most, 0, Dovan8Scenario.WaitBound);
            // Compares with the friendship read at the start of the end scene, so what the stage
            // set up beforehand does not count toward the sign.
            Assert.Equal(warms, Math.Sign(g.chara[Seat(g, Dovan)].friendship[0] - friend0));
            Assert.Equal(250u, g.baseData.gainExp);
            Assert.NotEqual(0UL, g.baseData.sce_all_flg & GameData.saf_Dovan8Done);
            Assert.Equal(0x7, g.baseData.sce_ind_flg[f.Stage.ScenarioId] & 0x7);
            var mem = g.baseData.memEventList[Dovan8Scenario.GalleryEvent].childImg;
            Assert.Equal(0x7u, mem[3] & 0x7u);
            Assert.Equal(1u, mem[4] & 1u);
            Assert.Equal(1u, mem[5] & 1u);
            // completed: never opens again
            g.SetState(GameData.gs_Morning);
            // The morning, the first day and the removal of the live record rule those out as
            // grounds for refusal, leaving the completion marks to keep the event shut.
            g.baseData.day = 1;
            g.sceOn.RemoveAll(sd => sd.id == f.Stage.ScenarioId);
            Assert.False(f.Scenario.CanOpen(g));
        }
    }

    // the change -> whether the event opens on the first morning
    [Theory]
    [InlineData("as built", true)]
    [InlineData("day 2", false)]
    [InlineData("eight aboard", false)]
    [InlineData("the player the adherent", false)]
    [InlineData("the player the engineer", true)]
    [InlineData("Dovan a Kelmir", false)]
    [InlineData("without story bit 33", false)]
    [InlineData("a tutorial loop", false)]
    [InlineData("a loop owned by a story", false)]
    [InlineData("an exclusive event runs", false)]
    [InlineData("completed", false)]
    [InlineData("no Calder", false)]
    public void It_opens_only_on_the_first_morning_of_a_loop_with_Dovan_the_bug(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Dovan8Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        // The exclusive mark is cleared for the baseline, because the row that sets it expects the
        // event to stay shut. That row turns it on again in the switch.
        img.sce_flg &= ~GameData.sf_EventRunning;
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        // A label without a case, such as "as built", leaves the stage untouched, so a new row
        // that is meant to change something needs its own case here.
        switch (change)
        {
            case "day 2": img.day = 2; break;
            case "eight aboard": img.totalNum = 8; break;
            case "the player the adherent": gd.chara[0].i_yaku = (int)Setting.Yakuwari.y_Kyojin; break;
            case "the player the engineer": gd.chara[0].i_yaku = (int)Setting.Yakuwari.y_Uranai; break;
            case "Dovan a Kelmir": gd.chara[Seat(gd, Dovan)].i_yaku = (int)Setting.Yakuwari.y_Ravud; break;
            case "without story bit 33": img.sce_all_flg &= ~GameData.saf_Dovan7Done; break;
            case "a tutorial loop": img.sce_flg |= GameData.sf_TutorialLoop; break;
            case "a loop owned by a story": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "an exclusive event runs": img.sce_flg |= GameData.sf_EventRunning; break;
            // Bit 0x2 of the event's index flags means completed.
            case "completed": img.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
            case "no Calder": gd.personFromId[Calder] = -1; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the answer -> Dovan's friendship's sign; each answer is picked by keys in the command list
    [Theory]
    [InlineData(10, -1)]
    [InlineData(11, 1)]
    public void The_answer_is_taken_by_keys_after_Dovan_has_waited(int answer, int warms)
    {
        using var f = new SceneFixture("Dovan8Scenario:ending");
        float friend0 = float.NaN;
        int waits = 0, prompts = 0;
        bool asked = false;
        f.Until = gd =>
        {
            if (float.IsNaN(friend0) && gd.baseData.state == GameData.gs_EndScene) friend0 = gd.chara[Seat(gd, Dovan)].friendship[0];
            return false;
        };
        // Feeds keys instead of picks. Null lets the current prompt pass, an empty array presses
        // nothing for now, and a filled array is typed. Two nulls after the command appears give
        // the two 9s expected in Ran.
        f.Press = gd =>
        {
            // The result is negative until the wanted answer is offered; otherwise it is the
            // answer's position in the command list.
            int command = CommandPick.Find(gd, f.Stage.ScenarioId, answer);
            if (asked || command < 0) return null;
            // the player lets Dovan wait twice, then opens the command list and takes the answer
            if (prompts < 2) { prompts++; return null; }
            // The message layer may be missing or hold another kind of screen. Both give null, and
            // the hook then tries again on a later call.
            var window = Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var sc) == true ? sc as InterfaceScreen : null;
            if (window is null) return Array.Empty<Key>();
            // Until the command list is selected, W goes out on every 15th call, so on calls 15,
            // 30 and so on, which leaves the window time to react between presses.
            if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? new[] { Key.W } : Array.Empty<Key>();
            asked = true;
            // Moves down once per position and confirms: position 2 sends Down, Down, Enter. This
            // relies on the cursor starting at the top of the list.
            return Enumerable.Repeat(Key.DownArrow, command).Append(Key.Enter).ToArray();
        };
        f.Play(Array.Empty<int>(), reload: false);
        var g = f.Gd;
        Assert.Equal(new[] { 7, 8, 9, 9, answer, 12, 13 }, f.Ran);
        // Entry 4 follows 7, 8, 9 and 9, so it is the answer, and it must have been performed by
        // the player in seat 0.
        Assert.Equal((answer, 0), f.RanBy[4]);
        Assert.Equal(warms, Math.Sign(g.chara[Seat(g, Dovan)].friendship[0] - friend0));
        Assert.Equal(GameData.gs_Result, g.baseData.state);
    }
}
