/*
 * Plays the Dovan7Scenario event from its named stages and checks the actions that ran, the
 * changes in feeling between characters, and the marks left in records and save data. A typical
 * test sets f.Until to take starting values when a certain state is first reached, calls f.Play
 * with the picks, and compares f.Gd with those values. Many tests run once straight and once with
 * a reload, and both runs must meet the same assertions. The rest call f.Build and then question
 * ShouldClose, Close, Open or GetRate directly. Characters are found by id through Seat, while
 * seat 0 is the player.
 */
using Loopship.Content.Events.Dovan;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Dovan;

/// <summary>Dovan's seventh event played through the scene fixture from its stages, straight and reloaded at the night's
/// save: the infirmary's reveal and both answers, the second meeting in the loop of the first and in a later loop, his
/// word after a talk with him, and the end scene of a crew win by every command path.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Dovan7Tests
{
    /// <summary>
    /// These are person ids, not indexes into chara; pass them through Seat first. The portrait
    /// test also multiplies Dovan's id by 100 to get his sprite key, 300.
    /// </summary>
    private const int Dovan = 3, Miro = 11;

    private static int Seat(GameData gd, int id) => gd.personFromId[id];

    private static GameData.scenarioData? Record(SceneFixture f)
    {
        // FindIndex tells a missing record from a real one, which Find could not do for a struct,
        // as it would return a zeroed record. The value returned is a copy, so writing to it does
        // not change sceOn.
        int i = f.Gd.sceOn.FindIndex(sd => sd.id == f.Stage.ScenarioId);
        return i < 0 ? null : f.Gd.sceOn[i];
    }

    // the pick (-1 none) -> the actions that ran, whether Dovan warms to the player
    [Theory]
    [InlineData(2, new[] { 0, 1, 2 }, true)]
    [InlineData(3, new[] { 0, 1, 3 }, false)]
    [InlineData(-1, new[] { 0, 1, 3 }, false)]
    public void The_infirmary_shows_Miros_role_and_each_answer_leaves_its_marks(int pick, int[] ran, bool warms)
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(nameof(Dovan7Scenario));
            var dialogs = f.RecordDialogs();
            float friend0 = float.NaN, love0 = 0f, miroTrust0 = 0f, miroFriend0 = 0f, toMiro0 = 0f;
            f.Until = gd =>
            {
                // NaN means nothing has been taken yet. The values are read on the first free-time
                // frame only, because a later frame could already include the effect of the
                // answer.
                if (gd.baseData.state == GameData.gs_FreeTime && float.IsNaN(friend0))
                {
                    var d = gd.chara[Seat(gd, Dovan)];
                    var m = gd.chara[Seat(gd, Miro)];
                    friend0 = d.friendship[0];
                    love0 = d.love[0];
                    toMiro0 = d.friendship[Seat(gd, Miro)];
                    miroTrust0 = m.i_trust[0];
                    miroFriend0 = m.friendship[0];
                }
                return false;
            };
            // With no pick the scene still moves on and ends in action 3, the same as choosing 3,
            // so both cases expect the colder result.
            f.Play(pick >= 0 ? new[] { pick } : Array.Empty<int>(), reload);
            var g = f.Gd;
            int dovan = Seat(g, Dovan), miro = Seat(g, Miro);
            var dc = g.chara[dovan];
            var mc = g.chara[miro];
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
            // the dialog names Miro's true role; both now know each other's
            Assert.Contains(dialogs, d => d.Lines == 2 && d.Text.Contains(Setting.YakushokuName[(int)Y.y_Uranai]));
            Assert.Equal(Y.y_Uranai, g.chara[0].knowledge[miro]);
            Assert.Equal((Y)g.chara[0].i_yaku, mc.knowledge[0]);
            // and each own table of who can hold which role rules out the loop's other roles for the other
            foreach (Y role in new[] { Y.y_Murabito, Y.y_Ravud })
                Assert.True(Loopship.Game.Rules.Ravud.CheckNotY((int)role, miro, g.chara[0].i_knowTable), "the player rules out " + role);
            Assert.False(Loopship.Game.Rules.Ravud.CheckNotY((int)Y.y_Uranai, miro, g.chara[0].i_knowTable));
            // The second argument is the seat being judged: here it is the player's seat 0 in
            // Miro's table, where the checks above judged Miro's seat in the player's table.
            foreach (Y role in new[] { Y.y_Uranai, Y.y_Ravud })
                Assert.True(Loopship.Game.Rules.Ravud.CheckNotY((int)role, 0, mc.i_knowTable), "Miro rules out " + role);
            Assert.True(mc.i_trust[0] > miroTrust0 && mc.friendship[0] > miroFriend0, "Miro warms to the player");
            // the hidden log entry: talker Miro with her claim, her true role, target 15
            Assert.Contains(g.nissiList, n => n.sid == f.Stage.ScenarioId && n.aid == 1 && n.kakushi == 5
                && n.talkerP == miro + 16 * mc.p_yaku && n.mainP == (int)Y.y_Uranai && n.tgtP == 15);
            ushort ind = g.baseData.sce_ind_flg[f.Stage.ScenarioId];
            // The mask 0x207 limits the check to the three lowest bits and 0x200. Bit 0x1 is
            // expected after either answer, and 0x4 is added only by the colder one.
            Assert.Equal(Dovan7Scenario.ind_Answered | 0x1 | (warms ? 0 : 0x4), ind & 0x207);
            Assert.NotEqual(0UL, g.baseData.sce_flg & GameData.sf_EventRunning);
            Assert.Equal(1, dc.scenarioFlg & 1);
            var rec = Record(f)!.Value;
            Assert.NotEqual(0, rec.flg & Dovan7Scenario.FirstAnswered);
            if (warms)
            {
                Assert.True(dc.friendship[0] > friend0);
                Assert.Equal(0.05f, dc.love[0] - love0, 0.002f);
            }
            else
            {
                Assert.True(dc.friendship[0] < friend0 && dc.friendship[miro] < toMiro0);
                Assert.Equal(-0.1f, dc.love[0] - love0, 0.002f);
                // The colder answer marks the record as finished, yet Record still finds it, so
                // the mark alone does not take it out of sceOn.
                Assert.NotEqual(0, rec.flg & ScenarioContents.sof_Finish);
            }
        }
    }

    [Fact]
    public void A_second_answer_in_a_later_loop_leaves_love_alone()
    {
        // The extra Prepare handler sets the answered bit, as an answer in an earlier loop would
        // have left it. Pick 2, which otherwise adds 0.05 to Dovan's love, must then leave it
        // unchanged.
        using var f = new SceneFixture(nameof(Dovan7Scenario),
            adjust: st => st.Prepare += gd => gd.baseData.sce_ind_flg[st.ScenarioId] |= Dovan7Scenario.ind_Answered);
        float love0 = float.NaN;
        f.Until = gd =>
        {
            if (gd.baseData.state == GameData.gs_FreeTime && float.IsNaN(love0)) love0 = gd.chara[Seat(gd, Dovan)].love[0];
            return false;
        };
        f.Play(new[] { 2 }, reload: false);
        Assert.Equal(new[] { 0, 1, 2 }, f.Ran);
        Assert.Equal(love0, f.Gd.chara[Seat(f.Gd, Dovan)].love[0], 0.0001f);
    }

    // stage -> the actions that ran, gallery event 50's variants
    [Theory]
    [InlineData("Dovan7Scenario:second", new[] { 5, 6 }, 0x5Bu)]
    [InlineData("Dovan7Scenario:later", new[] { 5, 7 }, 0u)]
    public void The_second_meeting_plays_in_private_room_4(string stage, int[] ran, uint gallery)
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(stage);
            f.Play(Array.Empty<int>(), reload);
            var g = f.Gd;
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
            var mem = g.baseData.memEventList[Dovan7Scenario.GalleryEvent];
            // The expected number is a set of bits, one for each variant: 0x5B is binary 1011011,
            // so bits 0, 1, 3, 4 and 6 are on. The later-loop stage leaves the word at 0.
            Assert.Equal(gallery, mem.childImg[0]);
            var rec = Record(f)!.Value;
            Assert.NotEqual(0, rec.flg & Dovan7Scenario.SecondPlayed);
            Assert.NotEqual(0, rec.flg & ScenarioContents.sof_Begun);
            Assert.NotEqual(0, g.baseData.sce_ind_flg[f.Stage.ScenarioId] & Dovan7Scenario.ind_SecondSeen);
            Assert.NotEqual(0UL, g.baseData.sce_flg & GameData.sf_EventRunning);
            Assert.Equal(1, g.chara[Seat(g, Dovan)].scenarioFlg & 1);
        }
    }

    // While Dovan speaks in the second meeting, his portrait is his own figure, cut from its atlas (not the day's
    // portrait, and not an empty sprite left by a missing atlas).
    [Fact]
    public void In_the_second_meeting_Dovan_speaks_in_his_own_figure()
    {
        // Declared ahead of the fixture so that lines logged while the fixture is set up are
        // caught too; being declared first, it is also disposed last.
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var f = new SceneFixture("Dovan7Scenario:second");
        var sp = Data.sp!;
        int lines = 0;
        var wrong = new List<string>();
        f.Until = _ =>
        {
            // Only frames where action 6 is the latest and the window shows text are judged.
            // Frames without a portrait layer are passed over as well.
            if (f.Ran.Count == 0 || f.Ran[^1] != 6 || f.WindowText() is not { Length: > 0 } text) return false;
            if (!sp.m_sb.TryGetValue(SceneKit.Portraits, out var portraits)) return false;
            // Counts judged frames, not separate sentences, since a line that stays up is counted
            // again on each call.
            lines++;
            var figure = portraits.m_resourceManager?.GetTexture(Dovan7Scenario.Figure);
            // The texture is compared by reference, so a different picture fails even if it looks
            // alike. Faults are collected in a list, so one run reports each bad frame along with
            // its text.
            if (!portraits.m_spriteMap.TryGetValue(Dovan * 100u, out var body)) wrong.Add("no portrait: " + text);
            else if (figure is null || !ReferenceEquals(figure, body.m_texture) || !body.GetVisible())
                wrong.Add($"figure {(figure is null ? "not loaded" : "loaded")}, portrait {(ReferenceEquals(figure, body.m_texture) ? "from it" : "from another picture")}, visible {body.GetVisible()}: {text}");
            return false;
        };
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(new[] { 5, 6 }, f.Ran);
        // Without this check the test would pass with an empty fault list even if no frame had
        // been judged.
        Assert.True(lines > 0, "no line of the meeting was seen");
        Assert.Empty(wrong);
        Assert.DoesNotContain(log, l => l.Contains("no atlas", StringComparison.Ordinal));
    }

    [Fact]
    public void After_the_second_meeting_Dovan_has_a_word_after_a_talk_with_him()
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture("Dovan7Scenario:talk");
            float friend0 = float.NaN, res0 = 0f;
            f.Until = gd =>
            {
                if (gd.baseData.state == GameData.gs_FreeTime && float.IsNaN(friend0))
                {
                    friend0 = gd.chara[Seat(gd, Dovan)].friendship[0];
                    res0 = gd.chara[Seat(gd, Dovan)].scenarioRes;
                }
                return false;
            };
            f.Play(Array.Empty<int>(), reload);
            var g = f.Gd;
            var d = g.chara[Seat(g, Dovan)];
            Assert.Equal(new[] { 4 }, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, g.baseData.state);
            Assert.True(d.friendship[0] > friend0);
            // The gain of 0.03 is capped at 1, so a start of 0.99 must end at 1 and not at 1.02.
            Assert.Equal(Math.Min(res0 + 0.03f, 1f), d.scenarioRes, 0.0001f);
        }
    }

    [Fact]
    public void A_talk_with_someone_else_brings_no_word_from_Dovan()
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture("Dovan7Scenario:talk-other");
            f.Play(Array.Empty<int>(), reload);
            // No action of the event may run, but the night must still reach the engineer choice,
            // which shows that the unused record does not hold up the game.
            Assert.Empty(f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, f.Gd.baseData.state);
        }
    }

    [Fact]
    public void A_player_who_can_bow_to_the_floor_is_offered_it_and_Dovan_is_moved()
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture("Dovan7Scenario:ending-kowtow");
            // the stage raises the player's ability for the skill: the next tests see it as it was
            int ab = Setting.SkillNeedAbil1[(int)Setting.SkillList.sk_Stealth_Dogeza];
            // Data.Chara is static, so the value is taken before Play and written back in the
            // finally block even when an assertion fails.
            float kept = Data.Chara[0].abil[ab];
            try
            {
                float love0 = float.NaN;
                f.Until = gd =>
                {
                    // Love is read when the end scene begins, so the difference checked later
                    // covers only what the end scene itself adds.
                    if (float.IsNaN(love0) && gd.baseData.state == GameData.gs_EndScene) love0 = gd.chara[Seat(gd, Dovan)].love[0];
                    return false;
                };
                f.Play(new[] { 10, 11, 14, 12 }, reload);
                var g = f.Gd;
                Assert.Equal(new[] { 8, 9, 10, 11, 14, 12, 16 }, f.Ran);
                // The kowtow is offered at two choices: the one answered with the deflection 14,
                // and the next one, where 12 is picked. Deflecting once therefore does not use it
                // up.
                Assert.Equal(2, f.Offers.Count(o => o.Contains(f.Scenario.actions[12].name!)));
                Assert.Equal(0.2f, g.chara[Seat(g, Dovan)].love[0] - love0, 0.002f);
                Assert.Equal(GameData.gs_Result, g.baseData.state);
            }
            finally { Data.Chara[0].abil[ab] = kept; }
        }
    }

    // the picks (-1 none) -> the actions that ran, Dovan's love gained, the offers of the deflection
    public static TheoryData<int[], int[], float, int> EndPaths => new()
    {
        { new[] { 10, 11, 13 }, new[] { 8, 9, 10, 11, 13, 16 }, 0.05f, 1 },
        { new[] { 10, 11, 14, 14, 14, 14, 14, 14, 15 }, new[] { 8, 9, 10, 11, 14, 14, 14, 14, 14, 14, 15, 16 }, -0.1f, 6 },
        { Array.Empty<int>(), new[] { 8, 9, 10, 11, 14, 14, 14, 14, 14, 14, 15, 16 }, -0.1f, 6 },
    };

    [Theory]
    [MemberData(nameof(EndPaths))]
    public void The_crew_win_ends_with_Dovans_note_on_every_path(int[] picks, int[] ran, float love, int deflections)
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture("Dovan7Scenario:ending");
            float love0 = float.NaN;
            f.Until = gd =>
            {
                if (float.IsNaN(love0) && gd.baseData.state == GameData.gs_EndScene) love0 = gd.chara[Seat(gd, Dovan)].love[0];
                return false;
            };
            f.Play(picks, reload);
            var g = f.Gd;
            var d = g.chara[Seat(g, Dovan)];
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_Result, g.baseData.state);
            // Note is a bit position in the 64-bit allFlg, so the 1 being shifted has to be an
            // unsigned long.
            Assert.NotEqual(0UL, d.allFlg & (1UL << Dovan7Scenario.Note));
            Assert.Equal(250u, g.baseData.gainExp);
            Assert.NotEqual(0UL, g.baseData.sce_all_flg & GameData.saf_Dovan7Done);
            Assert.Equal(0x7, g.baseData.sce_ind_flg[f.Stage.ScenarioId] & 0x7);
            // Answer 13 gives 0.05, while running through the deflections to action 15 costs 0.1.
            // Making no pick takes that same losing path.
            Assert.Equal(love, d.love[0] - love0, 0.002f);
            // without the kowtow skill the choice never offers it; the deflection gives way to the last answer
            Assert.DoesNotContain(f.Offers, o => o.Contains(f.Scenario.actions[12].name!));
            // The deflection is offered six times at most. Picking 13 at the first choice leaves
            // the count at 1; after six deflections the next choice no longer has it, and 15
            // follows.
            Assert.Equal(deflections, f.Offers.Count(o => o.Contains(f.Scenario.actions[14].name!)));
        }
    }

    [Fact]
    public void After_the_second_meeting_the_floors_hold_through_a_reload()
    {
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture("Dovan7Scenario:second");
            f.Play(Array.Empty<int>(), reload);
            var g = f.Gd;
            int dovan = Seat(g, Dovan), miro = Seat(g, Miro);
            // the floor of an answer given in the save stands from nightfall, after the reload too
            g.chara[miro].friendship[0] = -1f;
            // The stored friendship was just set to -1, below the floor, so the value GetFriend
            // returns is the floor itself.
            Assert.Equal(0.35f, g.GetFriend(miro, 0), 0.0001f);
            Assert.Equal(0.65f, g.b_trust_min[0][miro], 0.0001f);
            // the second meeting's floors come with the next pass over the open records
            var rec = g.sceOn.Find(sd => sd.id == f.Stage.ScenarioId);
            // CalcBias is called by hand so that the test need not play on until the game's own
            // pass over the open records.
            f.Scenario.CalcBias(g, ref rec);
            g.chara[dovan].friendship[0] = -1f;
            g.chara[miro].friendship[dovan] = -1f;
            Assert.Equal(0.25f, g.GetFriend(dovan, 0), 0.0001f);
            Assert.Equal(0.25f, g.GetFriend(miro, dovan), 0.0001f);
            // Miro's floor towards the player is checked again because CalcBias must add the new
            // floors without disturbing the 0.35 already standing.
            Assert.Equal(0.35f, g.GetFriend(miro, 0), 0.0001f);
            Assert.Equal(0.55f, g.b_trust_min[0][dovan], 0.0001f);
            Assert.Equal(0.65f, g.b_trust_min[dovan][miro], 0.0001f);
            Assert.Equal(0.65f, g.b_trust_min[0][miro], 0.0001f);
            // The word holds one bit per seat. With Dovan in seat 3, for example, the bits wanted
            // are 1 and 8, so 9; the mask leaves the other seats out of the check.
            Assert.Equal(1 | (1 << dovan), g.chara[miro].buf[13] & (1 | (1 << dovan)));
        }
    }

    // the loop's end, the record's marks, who is awake -> whether the record closes
    [Theory]
    [InlineData(GameData.gs_EndAtNight, 0x6000, "", false)]
    [InlineData(GameData.gs_EndAtNight, 0x6000, "player", true)]
    [InlineData(GameData.gs_EndAtNight, 0x6000, "Dovan", true)]
    [InlineData(GameData.gs_EndAtNight, 0x6000, "Kelmir", true)]
    [InlineData(GameData.gs_EndAtNight, 0x2000, "", true)]
    [InlineData(GameData.gs_EndAtMorning, 0x0, "", false)]
    [InlineData(GameData.gs_AtPlace, 0x2000, "", false)]
    [InlineData(GameData.gs_AtPlace, 0x6000, "Dovan", true)]
    [InlineData(GameData.gs_Result, 0x6000, "", true)]
    public void The_record_survives_into_the_loops_end_only_for_the_crew_win_after_the_second_meeting(int state, int marks,
        string away, bool closes)
    {
        using var f = new SceneFixture("Dovan7Scenario:ending");
        var gd = f.Build();
        int i = gd.sceOn.FindIndex(sd => sd.id == f.Stage.ScenarioId);
        var rec = gd.sceOn[i];
        // Only the two mark bits are replaced, so the record keeps whatever else the stage put in
        // its flags.
        rec.flg = (ushort)((rec.flg & ~0x6000) | marks);
        int seat = away switch { "player" => 0, "Dovan" => Seat(gd, Dovan), "Kelmir" => Seat(gd, 4), _ => -1 };
        // The named character's status is changed in one of two ways: Kelmir is set to doa_Seizon,
        // while the player or Dovan is set to doa_Shokei. With an empty name the seat is -1 and
        // the crew stays as the stage built it.
        if (seat >= 0) gd.chara[seat].doa = away == "Kelmir" ? (int)Setting.Doa.doa_Seizon : (int)Setting.Doa.doa_Shokei;
        // The people flags and role counts are rebuilt after the status change and before
        // ShouldClose is asked, so that it judges the altered crew and not the stage's.
        gd.RemakePeopleFlg();
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
        gd.SetState(state);
        // At the night ending with nobody changed, both marks (0x6000) keep the record open, while
        // 0x2000 alone lets it close.
        Assert.Equal(closes, f.Scenario.ShouldClose(gd, ref rec));
    }

    [Fact]
    public void Closing_gives_the_loops_exclusive_mark_back_once_and_for_all()
    {
        using var f = new SceneFixture("Dovan7Scenario:second");
        var gd = f.Build();
        var rec = gd.sceOn.Find(sd => sd.id == f.Stage.ScenarioId);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        f.Scenario.Close(gd, ref rec);
        // The second call repeats the first on the same record: closing twice must neither fail
        // nor bring the running mark back.
        f.Scenario.Close(gd, ref rec);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    [Fact]
    public void Opening_warms_the_others_to_Dovan_and_is_rarer_until_begun_once()
    {
        using var f = new SceneFixture(nameof(Dovan7Scenario));
        var gd = f.Build();
        gd.SetState(GameData.gs_Night);
        int dovan = Seat(gd, Dovan);
        // ToArray takes the numbers now. A bare Select would be evaluated later and would read the
        // values Open has already changed.
        var trust0 = gd.chara.Select(c => c.i_trust[dovan]).ToArray();
        var friend0 = gd.chara.Select(c => c.friendship[dovan]).ToArray();
        var sd = new GameData.scenarioData();
        Assert.Equal(2f, f.Scenario.GetRate(gd, ref sd));
        // Open runs only if CanOpen agrees, because the && stops at the first false.
        Assert.True(f.Scenario.CanOpen(gd) && f.Scenario.Open(gd));
        for (int s = 0; s < gd.chara.Count; s++)
        {
            var c = gd.chara[s];
            if (s == 0 || s == dovan)
            {
                Assert.Equal(trust0[s], c.i_trust[dovan]);
                Assert.Equal(friend0[s], c.friendship[dovan]);
                continue;
            }
            // The bounds allow a rise of up to 0.2 in trust and 0.4 in friendship, with 0.0001
            // spare for float rounding. A rise of zero also passes for a single character.
            Assert.InRange(c.i_trust[dovan] - trust0[s], 0f, 0.2001f);
            Assert.InRange(c.friendship[dovan] - friend0[s], 0f, 0.4001f);
        }
        // Since zero is accepted above, this requires at least one character other than the player
        // and Dovan to have truly warmed to him.
        Assert.Contains(Enumerable.Range(1, gd.chara.Count - 1), s => s != dovan && gd.chara[s].friendship[dovan] > friend0[s]);
        // Bit 0x1 is what GetRate looks at here: the rate is 2 while it is clear and 1 once it is
        // set.
        gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x1;
        Assert.Equal(1f, f.Scenario.GetRate(gd, ref sd));
    }
}
