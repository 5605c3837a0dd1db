/*
 * Tests the event's rules one by one, without playing its scenes through. Each test builds a
 * stage's loop with the fixture, bends the state the row names, then calls a rule directly:
 * CanOpen, CalcBias, ShouldClose, Close, or an action's SelectUser through Select. Conditions are
 * mostly chosen by the row's text, so that text is both label and switch. Select takes the event's
 * record from sceOn itself, so a test that changes the record must store it back first, while the
 * other rules are handed the local record by reference.
 */
using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Iko;

/// <summary>The rules of Iko's third event on its stages' loops: its opening, the lie she sees through, its bias, its
/// close, and the gates of her later lines and of her words after the vote.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Iko3ScenarioRulesTests
{
    /// <summary>
    /// Serves both as the id of the record in sceOn and as the index into sce_ind_flg, and is also
    /// the sid expected in the log entry.
    /// </summary>
    private const int Slot = Iko3Scenario.Id;

    /// <summary>
    /// Position of the record in sceOn, not its id. It is -1 when the event has no record, and
    /// indexing with that throws, so the stage must hold one.
    /// </summary>
    private static int Index(GameData gd) => gd.sceOn.FindIndex(r => r.id == Slot);

    /// <summary>
    /// Her seat in this loop, looked up from her fixed id. Seats index chara and the bias tables
    /// and give the bit position in peopleFlg rows.
    /// </summary>
    private static int Iko(GameData gd) => gd.personFromId[Iko3Scenario.IkoId];

    /// <summary>
    /// Runs only the selection step of one action and returns what it filled in. Callers judge the
    /// result by power: at least 10000 for seeing through the lie and for the words after the vote,
    /// at least 100 for the late lines.
    /// </summary>
    private static GameData.actionData Select(SceneFixture f, int action)
    {
        var gd = f.Gd;
        var sd = gd.sceOn[Index(gd)];
        var ad = new GameData.actionData();
        ad.Initialize();
        f.Scenario.actions[action].SelectUser(ref sd, ref ad);
        return ad;
    }

    /// <summary>
    /// Takes a seat out of play. The state is written first because the two calls after it rebuild
    /// the flags and counts that go with it; without them the rules would read figures from before
    /// the change.
    /// </summary>
    private static void Asleep(GameData gd, int seat)
    {
        gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
        gd.RemakePeopleFlg();
        Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
    }

    // what differs from the stage's loop on its first morning -> whether the event can open
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("day 2", false)]
    [InlineData("eight aboard", false)]
    [InlineData("one Kelmir", false)]
    [InlineData("the player on the crew", false)]
    [InlineData("Iko a Kelmir", false)]
    [InlineData("Iko's third note unknown", false)]
    [InlineData("Quorl's fourth note unknown", false)]
    [InlineData("Dovan's last event not played", false)]
    [InlineData("another event running", false)]
    [InlineData("completed before", false)]
    public void It_opens_on_the_first_morning_of_a_large_loop_with_the_player_a_Kelmir_and_Iko_on_the_crew(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Iko3Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int iko = Iko(gd), quorl = gd.personFromId[Iko3Scenario.QuorlId];
        // Day and state are set before the switch, so "as staged" is an opening that must succeed
        // and every other row breaks one condition of it. A text matching no case changes nothing.
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        switch (change)
        {
            case "day 2": img.day = 2; break;
            case "eight aboard": img.totalNum = 8; break;
            // Only the dealt count changes here; no seat loses its role, so the row tests the
            // count by itself.
            case "one Kelmir": img.yakuNum[(int)Y.y_Ravud] = 1; break;
            case "the player on the crew": gd.chara[0].i_yaku = (int)Y.y_Murabito; break;
            case "Iko a Kelmir": gd.chara[iko].i_yaku = (int)Y.y_Ravud; break;
            // Note n is bit n-1 of allFlg: the third is 1 << 2 = 0x4, and Quorl's fourth below is
            // 1 << 3 = 0x8.
            case "Iko's third note unknown": gd.chara[iko].allFlg &= ~0x4UL; break;
            case "Quorl's fourth note unknown": gd.chara[quorl].allFlg &= ~0x8UL; break;
            case "Dovan's last event not played": img.sce_all_flg &= ~GameData.saf_Dovan7Done; break;
            case "another event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "completed before": img.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // the lie, who spoke it, what else stands -> whether Iko sees through it
    [Theory]
    [InlineData(0.1f, "player", "", true)]
    [InlineData(0f, "player", "", false)]
    [InlineData(0.1f, "Vesa", "", false)]
    [InlineData(0.1f, "player", "the bug's tutorial loop", false)]
    [InlineData(0.1f, "player", "another event running", false)]
    [InlineData(0.1f, "player", "Iko asleep", false)]
    [InlineData(0.1f, "player", "already seen through", false)]
    public void Iko_sees_through_the_players_own_lie_in_the_discussion(float lie, string speaker, string change, bool caught)
    {
        using var f = new SceneFixture(nameof(Iko3Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int iko = Iko(gd);
        // This stage is built with the mark already set, and a standing mark is one of the rows
        // that must fail, so it is cleared before the row is applied.
        gd.chara[iko].buf[Iko3Scenario.SeenThrough] = 0;
        gd.SetState(GameData.gs_Discussion);
        var spoke = new GameData.actionData();
        spoke.Initialize();
        // The speaker of the last action decides whose lie it is. Seat 0 is the player; id 1 is
        // the other speaker, whose equal lie of 0.1 must not be caught.
        spoke.mainP = speaker == "player" ? 0 : gd.personFromId[1];
        gd.actionsDid.Add(spoke);
        gd.isLie = lie;
        switch (change)
        {
            case "the bug's tutorial loop": img.sce_flg |= GameData.sf_BugIntro; break;
            case "another event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "Iko asleep": Asleep(gd, iko); break;
            case "already seen through": gd.chara[iko].buf[Iko3Scenario.SeenThrough] = 1; break;
        }
        var ad = Select(f, 0);
        Assert.Equal(caught, ad.power >= 10000f);
        // Rows that are not caught end here, since the rest carries out the action that was
        // selected.
        if (!caught) return;
        var sd = gd.sceOn[Index(gd)];
        var action = f.Scenario.actions[0];
        int logged = gd.nissiList.Count;
        var table = gd.chara[iko].i_knowTable;
        // An emptied table rules nothing out, which the check just below confirms for the plain
        // crew role. Whatever is ruled out afterwards therefore comes from running the action.
        for (int i = 0; i < table.Count; i++) table[i] = 0;
        Assert.False(Loopship.Game.Rules.Ravud.CheckNotY((int)Y.y_Murabito, 0, table));
        // Both steps get the same record and action data that the selection filled in, and the
        // mark, the log entry and the table are checked only once both have run.
        action.DoIt(ref sd, ref ad);
        action.DoAfter(ref sd, ref ad);
        Assert.True(Iko3Scenario.HasSeenThrough(gd, iko));
        Assert.Equal(logged + 1, gd.nissiList.Count);
        var e = gd.nissiList[^1];
        // The entry must name this event, action 0 and the player's seat as target; one entry
        // exactly is added, so the last one is it.
        Assert.Equal((Slot, 0, 0x81, 0), (e.sid, e.aid, e.kakushi, e.tgtP));
        // her own table no longer lets the player hold a crew role
        Assert.True(Loopship.Game.Rules.Ravud.CheckNotY((int)Y.y_Murabito, 0, table));
        // The engineer's role is ruled out as well, so the finding reaches beyond the plain crew
        // role.
        Assert.True(Loopship.Game.Rules.Ravud.CheckNotY((int)Y.y_Uranai, 0, table));
    }

    // the record's marks, awake count -> Iko's floors (true) or caps toward the player, and whether she stands with the player
    [Theory]
    [InlineData(0, 4, true, false)]
    [InlineData(Iko3Scenario.FirstDone, 5, true, true)]
    [InlineData(Iko3Scenario.FirstDone, 4, false, false)]
    [InlineData(Iko3Scenario.FirstDone | Iko3Scenario.SecondDone | Iko3Scenario.WarmParting, 4, true, true)]
    public void Her_trust_and_friendship_toward_the_player_are_held_high_or_low_as_the_crew_thins(int marks, int awake,
        bool floors, bool stands)
    {
        using var f = new SceneFixture(nameof(Iko3Scenario));
        var gd = f.Build();
        int iko = Iko(gd), k = Index(gd);
        var sd = gd.sceOn[k];
        // The three marks are cleared before the row's are put in, so what the stage holds cannot
        // leak into the case. The sum is done in int, hence the cast back to ushort.
        sd.flg = (ushort)(sd.flg & ~(Iko3Scenario.FirstDone | Iko3Scenario.SecondDone | Iko3Scenario.WarmParting) | marks);
        // Only the count is changed and no one is put to sleep, so the rule is tested against the
        // number alone.
        gd.aliveNum = awake;
        // The limits start at their widest, trust 0 to 1 and love -1 to 1, so any narrower value
        // afterwards was set by CalcBias. The first index is the player's seat, the second Iko's.
        gd.b_trust_min[0][iko] = 0f;
        gd.b_love_min[0][iko] = -1f;
        gd.b_trust_max[0][iko] = 1f;
        gd.b_love_max[0][iko] = 1f;
        // Starts as the opposite of the expected value, so the later check passes only if CalcBias
        // really wrote the bit.
        gd.chara[iko].buf[Iko3Scenario.StandsWith] = (ushort)(stands ? 0 : 1);
        f.Scenario.CalcBias(gd, ref sd);
        // With the first meeting over, five awake raises both minimums to 0.55 and leaves the
        // maximums at 1. Four awake leaves the minimums and pulls the maximums down to 0.01 and
        // -0.99, unless the warm parting is marked, which brings the floors back.
        Assert.Equal(floors ? (0.55f, 0.55f, 1f, 1f) : (0f, -1f, 0.01f, -0.99f),
            (gd.b_trust_min[0][iko], gd.b_love_min[0][iko], gd.b_trust_max[0][iko], gd.b_love_max[0][iko]));
        // Before the first meeting is over the bit is not compared: the first row has the floors
        // without her standing with the player.
        if ((marks & Iko3Scenario.FirstDone) != 0) Assert.Equal(stands, (gd.chara[iko].buf[Iko3Scenario.StandsWith] & 1) != 0);
    }

    // the state, Iko seen through, the first meeting over -> her trust in the player drops to nothing, the running mark let go
    [Theory]
    [InlineData(GameData.gs_SelectEngineer, true, true, true)]
    [InlineData(GameData.gs_Discussion, true, false, true)]
    [InlineData(GameData.gs_EndAtNight, true, true, false)]
    [InlineData(GameData.gs_SelectEngineer, false, false, false)]
    public void Its_close_costs_her_trust_only_while_the_loop_is_played_after_she_saw_through_the_player(int state, bool seen,
        bool firstDone, bool penalty)
    {
        using var f = new SceneFixture(nameof(Iko3Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int iko = Iko(gd), k = Index(gd);
        var sd = gd.sceOn[k];
        if (firstDone) sd.flg |= Iko3Scenario.FirstDone;
        if (!seen) gd.chara[iko].buf[Iko3Scenario.SeenThrough] = 0;
        img.sce_flg |= GameData.sf_EventRunning;
        // A trust well above zero, and a standing bit set on the next line, so that both the loss
        // and the clearing can be seen.
        gd.chara[iko].i_trust[0] = 0.8f;
        gd.chara[iko].buf[Iko3Scenario.StandsWith] = 1;
        gd.SetState(state);
        f.Scenario.Close(gd, ref sd);
        // The penalty is a drop to exactly 0. It needs the seen-through mark and a state in which
        // the loop is still played: the same marks at gs_EndAtNight cost nothing.
        Assert.Equal(penalty, gd.chara[iko].i_trust[0] == 0f);
        // The running mark is let go only if the first meeting is over. In the discussion row it
        // is not, and the mark must survive the close.
        Assert.Equal(firstDone ? 0UL : GameData.sf_EventRunning, img.sce_flg & GameData.sf_EventRunning);
        // This bit is cleared in all four rows, with or without the penalty.
        Assert.Equal(0, gd.chara[iko].buf[Iko3Scenario.StandsWith] & 1);
    }

    // what stands at a selection -> whether the event closes
    [Theory]
    [InlineData("as staged", false)]
    [InlineData("day 4, not seen through", true)]
    [InlineData("day 4, seen through", false)]
    [InlineData("another event running, not seen through", true)]
    [InlineData("Iko asleep", true)]
    [InlineData("loop decided before the first meeting", false)]
    [InlineData("loop decided after the first meeting alone", true)]
    [InlineData("loop decided after both, no Kelmir win", true)]
    public void It_closes_when_Iko_is_gone_when_she_never_saw_through_the_player_or_when_the_loop_ends_elsewhere(string change,
        bool closes)
    {
        using var f = new SceneFixture(nameof(Iko3Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int iko = Iko(gd), k = Index(gd);
        var sd = gd.sceOn[k];
        switch (change)
        {
            // Day 4 closes the event only together with a cleared mark; the next case moves the
            // day alone and must stay open.
            case "day 4, not seen through": img.day = 4; gd.chara[iko].buf[Iko3Scenario.SeenThrough] = 0; break;
            case "day 4, seen through": img.day = 4; break;
            case "another event running, not seen through":
                // Here the day stays as staged, so the other event's mark together with her not
                // having seen through the player is enough to close.
                img.sce_flg |= GameData.sf_EventRunning;
                gd.chara[iko].buf[Iko3Scenario.SeenThrough] = 0;
                break;
            case "Iko asleep": Asleep(gd, iko); break;
            // The stage stands before the first meeting, so a decided loop alone does not close
            // the event. The next case adds FirstDone to the same state and does.
            case "loop decided before the first meeting": gd.SetState(GameData.gs_EndAtNight); break;
            case "loop decided after the first meeting alone":
                gd.SetState(GameData.gs_EndAtNight);
                sd.flg |= Iko3Scenario.FirstDone;
                break;
            case "loop decided after both, no Kelmir win":
                gd.SetState(GameData.gs_EndAtMorning);
                sd.flg |= Iko3Scenario.FirstDone | Iko3Scenario.SecondDone;
                break;
        }
        Assert.Equal(closes, f.Scenario.ShouldClose(gd, ref sd));
    }

    // what stands when the player has talked with someone at a place -> the late line Iko gives (-1: none)
    [Theory]
    [InlineData("four awake", 22)]
    [InlineData("five awake", -1)]
    [InlineData("four awake, standing with the player", 23)]
    [InlineData("five awake, standing with the player", 23)]
    [InlineData("four awake, after the warm parting", -1)]
    [InlineData("four awake, talked with someone else", -1)]
    [InlineData("four awake, placed tonight", -1)]
    [InlineData("four awake, before the first meeting", -1)]
    public void Her_late_line_at_a_place_follows_whether_she_still_stands_with_the_player(string change, int line)
    {
        using var f = new SceneFixture("Iko3Scenario:second");
        var gd = f.Build();
        int iko = Iko(gd), k = Index(gd);
        var sd = gd.sceOn[k];
        gd.SetState(GameData.gs_AtPlace);
        var talk = new GameData.actionData();
        talk.Initialize();
        // The setup is read out of the row's wording by StartsWith, Contains and EndsWith, so
        // rewording a row can change what it stages.
        talk.mainP = change.EndsWith("someone else", StringComparison.Ordinal) ? gd.personFromId[1] : iko;
        gd.actionsDid.Add(talk);
        // Points at the talk just added, the last entry of actionsDid.
        gd.doFinishNum = gd.actionsDid.Count - 1;
        // One bit per seat: a talk with seat 3 would set 1 << 3 = 8 in this row.
        gd.peopleFlg[ScenarioContents.TalkedToRow] |= (ushort)(1 << talk.mainP);
        gd.aliveNum = change.StartsWith("four", StringComparison.Ordinal) ? 4 : 5;
        gd.chara[iko].buf[Iko3Scenario.StandsWith] = (ushort)(change.Contains("standing", StringComparison.Ordinal) ? 1 : 0);
        if (change.Contains("warm", StringComparison.Ordinal)) sd.flg |= Iko3Scenario.WarmParting;
        if (change.Contains("placed", StringComparison.Ordinal)) sd.flg |= Iko3Scenario.Placed;
        if (change.Contains("before", StringComparison.Ordinal)) sd.flg = (ushort)(sd.flg & ~Iko3Scenario.FirstDone);
        // Select reads the record from the list again, so the marks changed above must be stored
        // first.
        gd.sceOn[k] = sd;
        // Each line is selected on its own fresh action data, so neither result influences the
        // other.
        bool a = Select(f, 22).power >= 100f, b = Select(f, 23).power >= 100f;
        Assert.Equal(line, a ? 22 : b ? 23 : -1);
        // The line above picks 22 first and would hide 23 if both qualified, so their exclusion is
        // checked separately.
        Assert.False(a && b);
    }

    // what the vote chose, Iko's first vote of the day -> whether she speaks her last words
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("her first vote for someone else", false)]
    [InlineData("no vote of hers today", false)]
    [InlineData("the vote chose someone else", false)]
    [InlineData("she has spoken in this phase", false)]
    [InlineData("before the first meeting is over", false)]
    [InlineData("no pending vote", false)]
    public void After_the_vote_she_speaks_only_when_it_chose_the_player_with_her_first_vote(string change, bool speaks)
    {
        using var f = new SceneFixture("Iko3Scenario:second");
        var gd = f.Build();
        var img = gd.baseData;
        int iko = Iko(gd), k = Index(gd), vesa = gd.personFromId[1];
        gd.SetState(GameData.gs_VoteDecided);
        var chosen = new GameData.actionData();
        chosen.Initialize();
        // For this state mainP is the one the vote chose, seat 0 being the player.
        chosen.mainP = change == "the vote chose someone else" ? vesa : 0;
        // Without a pending vote both the list and doFinishNum stay as the stage left them.
        if (change != "no pending vote")
        {
            gd.actionsDid.Add(chosen);
            gd.doFinishNum = gd.actionsDid.Count - 1;
        }
        // Votes are kept as one list per day, at index day - 1. On day 3 three lists must exist
        // and index 2 is today's, so missing days are filled with empty lists.
        var votes = gd.chara[iko].tohyo_rireki;
        while (votes.Count < img.day) votes.Add(new List<byte>());
        // Emptied so that the vote added next is her first of the day, or so that she has none.
        votes[img.day - 1].Clear();
        if (change != "no vote of hers today") votes[img.day - 1].Add((byte)(change == "her first vote for someone else" ? vesa : 0));
        // Her bit in this row marks that she has already spoken in the phase, which must keep her
        // silent.
        if (change == "she has spoken in this phase") gd.peopleFlg[6] |= (ushort)(1 << iko);
        if (change == "before the first meeting is over")
        {
            var sd = gd.sceOn[k];
            sd.flg = (ushort)(sd.flg & ~Iko3Scenario.FirstDone);
            gd.sceOn[k] = sd;
        }
        var ad = Select(f, 24);
        Assert.Equal(speaks, ad.power >= 10000f);
        // The selection itself must fill in speaker and target: Iko speaking to the player.
        if (speaks) Assert.Equal((iko, 0), (ad.mainP, ad.targetP));
    }
}
