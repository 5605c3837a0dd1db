using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Miro's eighth event in real play: its stages saved into a slot, loaded back and played on through the real frames,
/// the player's go-aheads and answers given as taps and keys, the stall watch on.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MiroEighthPlayTests
{
    private const int Slot = Miro8Scenario.SlotId;

    // stage -> whether the first morning's last line waits for the player's go-ahead (the note already known) or the
    // note's banner lets the day go on by itself
    [Theory]
    [InlineData("Miro8Scenario:known", true)]
    [InlineData("Miro8Scenario", false)]
    public void The_first_morning_waits_for_the_go_ahead_only_when_the_note_is_known(string stage, bool waits)
    {
        using var s = new GameSession(SceneFixture.Seed);
        var sp = s.App.m_scriptParser!;
        s.LoadStage(SceneStage.For(stage)!);
        s.Play.AutoForward = false;
        var gd = s.Gd;
        const int Patience = 240;
        int held = 0, longestHeld = 0;
        bool ran = false;
        // the crew's scene at the console has run and the engine has not yet finished its phase
        bool Played() => gd.actionsDid.Exists(a => a.id == 1 && (uint)a.scenarioNum < (uint)gd.sceOn.Count
                                                   && gd.sceOn[a.scenarioNum].id == Slot);
        s.Play.Player = _ =>
        {
            bool holding = gd.baseData.state == GameData.gs_MorningScene && Played()
                           && gd.seState == GameData.ScenarioState.ss_wait && !gd.forward && sp.scriptQueue.Count == 0;
            ran |= gd.baseData.state == GameData.gs_MorningScene && Played();
            held = holding ? held + 1 : 0;
            longestHeld = Math.Max(longestHeld, held);
            // the player taps through the lines, and holds back at the wait until patience runs out
            s.Play.TapEvery = holding && held < Patience ? 0 : 6;
        };
        bool done = s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Discussion, 20000);
        Assert.True(done, s.Play.Watch.Dump());
        Assert.True(ran, "the crew's scene ran in the morning");
        if (waits) Assert.True(longestHeld >= Patience, "the phase held " + longestHeld + " frames");
        else Assert.Equal(0, longestHeld);
    }

    // whom the player walks to on two nights -> the event's rows shown at the first and at the second talk, and the
    // rows never shown at the second: Dovan's one line every time, Miro's long talk once and her short word after it
    public static TheoryData<int, int[], int[], int[]> TalksOnTwoNights() => new()
    {
        { Miro8Scenario.DovanId, new[] { 72 }, new[] { 72 }, Array.Empty<int>() },
        { Miro8Scenario.MiroId, new[] { 74, 75, 76, 77 }, new[] { 78 }, new[] { 74, 75, 76, 77 } },
    };

    [Theory]
    [MemberData(nameof(TalksOnTwoNights))]
    public void A_talk_walked_to_on_two_nights_plays_the_events_own_lines(int id, int[] first, int[] second, int[] notAgain)
    {
        var (_, talks) = SeedSearch.Find(SceneFixture.Seed, seed => TwoTalks(seed, id),
            static t => t.Walks.Count == 2 && t.End.StartsWith("day 3", StringComparison.Ordinal),
            "two nights' talks with character " + id);
        bool Shown(List<string> lines, int row)
        {
            string text = talks.Rows[row];
            string head = text[..Math.Min(text.Length, 20)];
            return lines.Exists(l => l.StartsWith(head, StringComparison.Ordinal));
        }
        foreach (int row in first) Assert.True(Shown(talks.Walks[0], row), "row " + row + " at the first talk");
        foreach (int row in second) Assert.True(Shown(talks.Walks[1], row), "row " + row + " at the second talk");
        foreach (int row in notAgain) Assert.False(Shown(talks.Walks[1], row), "row " + row + " again at the second talk");
        Assert.DoesNotContain(talks.Walks.SelectMany(w => w), l => l.Contains('{') || l.Contains('}'));
    }

    /// <summary>What a whole loop from the first morning left: the event's actions that ran, the loop's end, Miro's state
    /// at the result, whether the next loop's set-up stood with the event shut for good.</summary>
    internal sealed record WholeLoop(List<int> Ran, int Outcome, int MiroAtResult, bool NextLoop, bool ShutAfter,
        List<string> Faults, string Audit)
    {
        public override string ToString() => "ran " + string.Join(",", Ran) + " end " + Outcome;
    }

    /// <summary>
    /// The fifteen of the event's loop from its first morning through the real frames by keys alone (the screens' own
    /// go-aheads, the move map's walks as the loop player makes them), with seed <paramref name="seed"/>: Dovan's
    /// question and the end's two prompts answered from the message window's command list, to the next loop's set-up.
    /// </summary>
    internal static WholeLoop PlayWholeLoop(int seed)
    {
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For("Miro8Scenario")!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var loop = new LoopRun(s);
        var ran = new List<int>();
        var actions = Data.Scenario[Slot].actions;
        for (int i = 0; i < actions.Count; i++)
        {
            int index = i;
            var inner = actions[i].DoIt;
            actions[i].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                ran.Add(index);
                inner(ref sd, ref ad);
            };
        }
        int[] answers = [5, 15, 17];
        CommandKeys.Attach(s, g => Array.Find(answers, a => CommandPick.Find(g, Slot, a) >= 0) is var a && a > 0 ? (Slot, a) : null);
        var audit = new DrawnTextAudit();
        int miroAtResult = -1;
        int start = gd.baseData.loop;
        var inner2 = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner2?.Invoke(frame);
            if (gd.baseData.loop != start) return;
            audit.Look(s.Host.LastFrame, () => $"day {gd.baseData.day} state {gd.baseData.state} frame {frame}");
            if (gd.baseData.state == GameData.gs_Result && miroAtResult < 0)
                miroAtResult = gd.chara[gd.personFromId[Miro8Scenario.MiroId]].doa;
        };
        bool done = loop.Play(200_000);
        if (!done) loop.Faults.Add("the frames ran out:\n" + s.Play.Watch.Dump());
        var img = gd.baseData;
        bool shut = (img.sce_ind_flg[Slot] & 0x2) != 0 && !Data.Scenario[Slot].CanOpen(gd);
        return new WholeLoop(ran, loop.Outcome, miroAtResult, loop.NextLoopReady, shut, loop.Faults,
            audit.Count == 0 ? "" : audit.Report());
    }

    /// <summary>
    /// A whole loop of the event by keys: the first morning, Dovan's night, the second night's overheard talk, the
    /// alarm's end with both answers, the special ending at the result with Miro missing, and the next loop's set-up
    /// with the event shut; no placeholder drawn on the way.
    /// </summary>
    [Fact]
    public void A_whole_loop_by_keys_runs_both_days_and_ends_with_miro_gone()
    {
        var (_, run) = SeedSearch.Find(SceneFixture.Seed, PlayWholeLoop,
            static r => r.Ran.Contains(8) && r.NextLoop,
            "a loop of the event that overhears Vesa and Fenna on its second night");
        Assert.Empty(run.Faults);
        Assert.Equal(new[] { 0, 1, 2, 3, 5, 6, 7, 8 }, run.Ran.Take(8));
        int end = run.Ran.FindIndex(a => a is 11 or 12);
        Assert.True(end > 0, run.ToString());
        Assert.Equal(new[] { 13, 15, 17 }, run.Ran.Skip(end + 1));
        Assert.Equal(Loopship.Game.Rules.Ravud.end_Special10, run.Outcome);
        Assert.Equal((int)Setting.Doa.doa_Fumei, run.MiroAtResult);
        Assert.True(run.ShutAfter, "the event shut in the next loop");
        Assert.True(run.Audit.Length == 0, run.Audit);
    }

    /// <summary>What a walk to a talk showed: the lines of the window from the walk to the engineer's choice.</summary>
    internal sealed record Talks(List<List<string>> Walks, string End, Dictionary<int, string> Rows)
    {
        public override string ToString() => Walks.Count + " walks, " + End;
    }

    /// <summary>
    /// From the second nightfall (Dovan's night played, Fenna asleep), played on by the real frames with seed
    /// <paramref name="seed"/>: each free time in which character <paramref name="id"/> waits somewhere, the player
    /// walks there from the move map, up to two nights; the lines shown after each walk.
    /// </summary>
    internal static Talks TwoTalks(int seed, int id)
    {
        using var s = new GameSession(seed);
        var sp = s.App.m_scriptParser!;
        s.LoadStage(SceneStage.For("Miro8Scenario:night2-asleep")!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        int seat = gd.personFromId[id];
        var walks = new List<List<string>>();
        int walkedOn = -1;
        s.Play.Player = _ =>
        {
            bool free = gd.baseData.state == GameData.gs_FreeTime;
            // no taps on the move map (its hint dialogs aside): the walk is the player's choice there
            s.Play.TapEvery = free && !sp.m_sb.ContainsKey(50400) ? 0 : 6;
            if (free && walkedOn != gd.baseData.day && gd.seState == GameData.ScenarioState.ss_wait && sp.scriptQueue.Count == 0
                && SceneStage.MapWaits(gd) && gd.chara[seat].doa == (int)Setting.Doa.doa_Seizon && gd.chara[seat].place != 255)
            {
                walkedOn = gd.baseData.day;
                walks.Add(new List<string>());
                NightVisitPlayTests.TakeMapDecision(gd, gd.chara[seat].place);
            }
            if (walks.Count > 0 && walkedOn == gd.baseData.day && sp.m_sb.TryGetValue(SceneKit.WindowLayer, out var w)
                && w.m_textAreaMap.TryGetValue(SceneKit.WindowText, out var t) && string.Concat(t.strList) is { Length: > 0 } line
                && (walks[^1].Count == 0 || walks[^1][^1] != line))
                walks[^1].Add(line);
        };
        bool done = s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Result || gd.baseData.day > 4
                                          || (walks.Count == 2 && gd.baseData.state == GameData.gs_SelectEngineer), 60000);
        var rs = sp.m_rs!;
        var rows = Enumerable.Range(72, 7).ToDictionary(r => r,
            r => Util.FillPlaceholders(rs.GetText(rs.scenarioMiroText, 7, r, -1), new string?[] { Data.Chara[0].name }));
        return new Talks(walks, done ? "day " + gd.baseData.day + " state " + gd.baseData.state : "ran out", rows);
    }
}

/// <summary>
/// Miro's tenth event after a real discussion: Iko asks the player for cooperation there, the player turns her down by
/// keys, the day's vote and nightfall play, and the night opens the event in the lobby or, with Miro or Iko put into
/// cold sleep by the vote, leaves it shut.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MiroLobbyAfterTheDiscussionTests
{
    private const int Slot = 147, Discussion = 31, Refuse = 26, LeaveItToMiro = 3;

    /// <summary>The keys that take command (scenario <paramref name="sid"/>, action <paramref name="action"/>) from the
    /// message window's list when it is offered, an empty answer while the window is not ready, null when not offered.</summary>
    internal static Loopship.Core.Platform.Key[]? KeysFor(GameData gd, int sid, int action)
    {
        int command = CommandPick.Find(gd, sid, action);
        if (command < 0) return null;
        if (Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var s) != true || s is not InterfaceScreen window) return [];
        if (window.select == InterfaceScreen.Idle) return [Loopship.Core.Platform.Key.W];
        if (window.select != InterfaceScreen.CommandList) return [];
        return [.. Enumerable.Repeat(Loopship.Core.Platform.Key.DownArrow, command), Loopship.Core.Platform.Key.Enter];
    }

    /// <summary>What the day and its night left.</summary>
    internal sealed record Lobby(bool RefusedInTheDay, bool OpenBeforeNight, bool MiroAwake, bool IkoAwake, bool Decided,
        bool Marked, List<int> Ran, int Ind, bool RefusalLine, float LikingMoved)
    {
        public override string ToString() => $"miro {MiroAwake} iko {IkoAwake} decided {Decided} marked {Marked} ran {string.Join(",", Ran)}";
    }

    private static Lobby Play(int seed)
    {
        using var f = new SceneFixture("Miro10Scenario:discussion", seed: seed);
        bool refused = false, openEarly = false, marked = false, decided = false, refusalLine = false;
        bool miroAwake = false, ikoAwake = false;
        float before = float.NaN;
        string refusal = "";
        f.Press = gd => KeysFor(gd, Discussion, Refuse) ?? KeysFor(gd, Slot, LeaveItToMiro);
        f.Session.Play.Player = _ =>
        {
            var gd = f.Gd;
            var img = gd.baseData;
            int miro = gd.personFromId[11], iko = gd.personFromId[2];
            if (float.IsNaN(before))
            {
                before = gd.chara[miro].friendship[0];
                var rs = Data.sp!.m_rs!;
                refusal = Util.FillPlaceholders(rs.GetText(rs.scenarioMiroText, 9, 3, -1), new string?[] { Data.Chara[0].name });
            }
            if (img.state is GameData.gs_Discussion or GameData.gs_VoteScene or GameData.gs_VoteDecided)
            {
                refused |= (img.sce_flg & GameData.sf_IkoOfferTurnedDown) != 0;
                openEarly |= gd.sceOn.Exists(o => o.id == Slot);
            }
            if (img.state == GameData.gs_FreeTime)
            {
                miroAwake = gd.chara[miro].doa == (int)Setting.Doa.doa_Seizon;
                ikoAwake = gd.chara[iko].doa == (int)Setting.Doa.doa_Seizon;
                marked |= gd.placeUsed[Miro10Scenario.Lobby] == (byte)(0x80 | miro);
            }
            decided |= img.state == GameData.gs_EndAtNight;
            if (f.WindowText() is { Length: > 20 } t && t.StartsWith(refusal[..20], StringComparison.Ordinal)) refusalLine = true;
        };
        // an unmarked lobby on the map, or a decided loop, ends the run: there is nothing to walk to
        f.Until = gd => gd.baseData.state == GameData.gs_EndAtNight || gd.baseData.day > 2
                        || (SceneStage.MapWaits(gd) && gd.placeUsed[Miro10Scenario.Lobby] == 255);
        f.Play([], reload: false, maxFrames: 60000);
        var g = f.Gd;
        return new Lobby(refused, openEarly, miroAwake, ikoAwake, decided, marked, f.Ran.ToList(), g.baseData.sce_ind_flg[Slot],
            refusalLine, g.chara[g.personFromId[11]].friendship[0] - before);
    }

    // whether the day's vote leaves Miro and Iko awake -> whether the night opens the event in the lobby
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Iko_turned_down_in_the_discussion_brings_miro_to_the_lobby_that_night(bool bothAwake)
    {
        var (_, run) = SeedSearch.Find(SceneFixture.Seed, Play,
            r => r.RefusedInTheDay && !r.Decided && (r.MiroAwake && r.IkoAwake) == bothAwake,
            bothAwake ? "a night after the refusal with Miro and Iko awake" : "a night after the refusal with Miro or Iko asleep");
        Assert.False(run.OpenBeforeNight, "the event waited for the night");
        if (!bothAwake)
        {
            Assert.False(run.Marked);
            Assert.Empty(run.Ran);
            return;
        }
        Assert.True(run.Marked, "the move map marked the lobby");
        Assert.Equal(new[] { 0, 1, LeaveItToMiro, 4 }, run.Ran);
        Assert.Equal(0x7, run.Ind & 0x7);
        Assert.True(run.RefusalLine, "Miro's second line tells of the day's refusal");
        Assert.True(run.LikingMoved > 0f, "leaving it to Miro raised her liking");
    }
}

/// <summary>
/// Miro's two loop-end scenes after a shared win reached over a whole loop: the six from their first morning through the
/// real frames by keys alone, the crew's win drawn into Miro's scene at its end, the answer taken from the message
/// window's command list, on to the result and the next loop's set-up.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class MiroAfterAWholeLoopTests
{
    private sealed record Run(List<int> Ran, int Outcome, List<int> States, bool NextLoop, List<string> Faults, string Audit)
    {
        public override string ToString() => "ran " + string.Join(",", Ran) + " end " + Outcome;
    }

    private static Run Play(string stage, int sid, int answer, int seed)
    {
        using var s = new GameSession(seed);
        s.LoadStage(SceneStage.For(stage)!, static gd => gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown);
        var gd = s.Gd;
        var loop = new LoopRun(s);
        var ran = new List<int>();
        var actions = Data.Scenario[sid].actions;
        for (int i = 0; i < actions.Count; i++)
        {
            int index = i;
            var inner = actions[i].DoIt;
            actions[i].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                ran.Add(index);
                inner(ref sd, ref ad);
            };
        }
        if (answer >= 0) CommandKeys.Attach(s, g => CommandPick.Find(g, sid, answer) >= 0 ? (sid, answer) : null);
        var audit = new DrawnTextAudit();
        int start = gd.baseData.loop;
        var before = s.Play.Player;
        s.Play.Player = frame =>
        {
            before?.Invoke(frame);
            if (gd.baseData.loop == start) audit.Look(s.Host.LastFrame, () => $"day {gd.baseData.day} state {gd.baseData.state} frame {frame}");
        };
        if (!loop.Play(200_000)) loop.Faults.Add("the frames ran out:\n" + s.Play.Watch.Dump());
        return new Run(ran, loop.Outcome, loop.States.ToList(), loop.NextLoopReady, loop.Faults, audit.Count == 0 ? "" : audit.Report());
    }

    // the stage, the scene's slot, the answer taken (-1 none offered) -> the scene's actions in order
    [Theory]
    [InlineData("Miro2Scenario:whole", 102, 2, new[] { 0, 1, 2, 4 })]
    [InlineData("Miro7bScenario:whole", 106, -1, new[] { 0, 1 })]
    public void The_crews_win_over_a_whole_loop_ends_in_miros_scene_and_the_result(string stage, int sid, int answer, int[] ran)
    {
        var (_, run) = SeedSearch.Find(SceneFixture.Seed, seed => Play(stage, sid, answer, seed),
            static r => r.Outcome == Loopship.Game.Rules.Ravud.end_CrewWin && r.Ran.Count > 0,
            "a crew's win whose end Miro's scene takes");
        Assert.Empty(run.Faults);
        Assert.Equal(ran, run.Ran);
        int end = run.States.IndexOf(GameData.gs_EndScene);
        Assert.True(end > 0 && run.States.IndexOf(GameData.gs_Result) > end, string.Join(",", run.States));
        Assert.True(run.NextLoop, "the next loop's set-up stood");
        Assert.True(run.Audit.Length == 0, run.Audit);
    }
}
