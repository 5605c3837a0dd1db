using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Screens.LoopRoom;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>The tips of the ordinary discussion and the contradiction's end of a loop, met in loops played headless by keys
/// alone through the real frames.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialSysPlayTests
{
    private const int Sid = 15, Loop = 17;

    /// <summary>Eleven aboard: the engineer, the doctor, the guardian angel, five crew and three Kelmir.</summary>
    private static readonly int[] Eleven = { 0, 1, 1, 1, 0, 5, 0, 3, 0 };

    private sealed record TipsRun(List<int> Ran, int StepIns, int Comments, bool MiroAboard, ulong Story, string Dump,
        DrawnTextAudit Audit)
    {
        public override string ToString() => $"ran [{string.Join(",", Ran)}] Miro aboard {MiroAboard}";
    }

    /// <summary>An ordinary late loop from its set-up through its second day, by keys only.</summary>
    private static TipsRun PlayTwoDays(int seed)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(Eleven, loop: Loop, storyFlags: LoopRun.RolesOpen);
        var gd = s.Gd;
        var ran = ActionsRun.Record(Data.Scenario[Sid]);
        var audit = new DrawnTextAudit();
        s.Play.Player = frame =>
        {
            var img = gd.baseData;
            audit.Look(s.Host.LastFrame, () => $"state {img.state} day {img.day} frame {frame}");
        };
        s.Play.RunUntil(() => gd.baseData.day > 2 || gd.baseData.loop > Loop || gd.baseData.state >= GameData.gs_Result, 60000);
        bool miro = TutorialFrame.SeatOf(gd, TutorialSysScenario.MiroId) > 0;
        return new TipsRun(ran.ToList(), ran.Count(a => a == 0), ran.Count(a => a == 1), miro, gd.baseData.sce_all_flg,
            s.Play.Watch.Dump(), audit);
    }

    [Fact]
    public void A_day_with_the_player_suspected_and_a_claim_brings_miros_step_in_and_one_comment_by_keys()
    {
        var (_, r) = SeedSearch.Find(7, PlayTwoDays, x => x.StepIns > 0 && x.Comments > 0,
            "Miro stepping in and a comment on a claim in one loop", count: 30);
        // Once per save and once a loop: however often the player is suspected or someone claims again.
        Assert.Equal((1, 1), (r.StepIns, r.Comments));
        Assert.True(r.MiroAboard);
        Assert.Equal(GameData.saf_MiroCoverShown | GameData.saf_DataOpen,
            r.Story & (GameData.saf_MiroCoverShown | GameData.saf_DataOpen));
        Assert.DoesNotContain(4, r.Ran);
        Assert.True(r.Audit.Count == 0, r.Audit.Report());
    }

    private sealed record ContradictionRun(List<int> Ran, List<int> States, int Outcome, bool Replayed, int LoopAfter,
        ulong LoopFlagsAfter, bool MorningAgain, int DayAfter, string Dump, DrawnTextAudit Audit)
    {
        public override string ToString() => $"ran [{string.Join(",", Ran)}] outcome {Outcome} replayed {Replayed}";
    }

    /// <summary>
    /// An ordinary late loop by keys only whose second morning finds two Kelmir taken in the night, which no record
    /// allows, so the morning's rebuild raises the contradiction; on through the result's confirmation into the replay
    /// of the loop from its set-up.
    /// </summary>
    private static ContradictionRun PlayIntoTheContradiction(int seed)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(Eleven, loop: Loop, storyFlags: LoopRun.RolesOpen);
        // The loop's start, which the replay loads: no one seated yet (the set-up screen's counts are the loop's).
        byte aboard = s.Gd.baseData.totalNum;
        s.Gd.baseData.totalNum = 0;
        s.AutoSave();
        s.Gd.baseData.totalNum = aboard;
        var gd = s.Gd;
        var ran = ActionsRun.Record(Data.Scenario[Sid]);
        var audit = new DrawnTextAudit();
        var states = new List<int>();
        bool broken = false, resultUp = false, replayed = false;
        int outcome = -1;
        s.Play.Player = frame =>
        {
            var img = gd.baseData;
            audit.Look(s.Host.LastFrame, () => $"state {img.state} day {img.day} frame {frame}");
            if (states.Count == 0 || states[^1] != img.state) states.Add(img.state);
            if (!broken && img.day == 2 && img.state == GameData.gs_Morning && gd.madeData)
            {
                broken = true;
                int taken = 0;
                for (int k = 1; k < gd.chara.Count && taken < 2; k++)
                {
                    if (gd.chara[k].i_yaku != (int)Y.y_Ravud || gd.chara[k].doa != 0) continue;
                    gd.chara[k].doa = (int)Setting.Doa.doa_Kamare;
                    img.deadList[k] = 0;
                    taken++;
                }
                gd.RemakePeopleFlg();
                gd.makeRate = true;
            }
            if (s.App.m_frontBuffer.TryGetValue(100, out var front) && front is ResultScreen result)
            {
                resultUp = true;
                outcome = result.resultType;
            }
            if (resultUp && img.state == GameData.gs_MakeLoop && s.App.m_frontBuffer.TryGetValue(100, out var setUp)
                && setUp is MakeLoopScreen) replayed = true;
        };
        s.Play.RunUntil(() => replayed || gd.baseData.loop > Loop || gd.baseData.day > 2 && !ran.Contains(4), 60000);
        // The replayed loop is set up and dealt again by keys, into its first morning.
        bool morning = replayed && s.Play.RunUntil(() => gd.baseData.state == GameData.gs_Morning && gd.madeData, 20000);
        return new ContradictionRun(ran.ToList(), states, outcome, replayed, gd.baseData.loop, gd.baseData.sce_flg, morning, gd.baseData.day,
            s.Play.Watch.Dump(), audit);
    }

    [Fact]
    public void A_rebuild_that_finds_the_records_impossible_ends_the_loop_by_keys_and_the_result_replays_it()
    {
        var (_, r) = SeedSearch.Find(7, PlayIntoTheContradiction, x => x.Ran.Contains(4),
            "a second morning reaching the discussion", count: 20);
        Assert.Equal(new[] { 4, 5 }, r.Ran.SkipWhile(a => a != 4));
        // From the discussion straight to the result, the contradiction's outcome, and the same loop set up again.
        int discussion = r.States.LastIndexOf(GameData.gs_Discussion);
        Assert.True(discussion >= 0 && r.States[discussion + 1] == GameData.gs_Result, string.Join(",", r.States));
        Assert.Equal(Loopship.Game.Rules.Ravud.end_Special8, r.Outcome);
        Assert.True(r.Replayed, r.Dump);
        Assert.Equal(Loop, r.LoopAfter);
        Assert.Equal(0UL, r.LoopFlagsAfter & GameData.sf_ContradictionEnd);
        // The engine the result stopped runs the loop again: set up and dealt anew into its first morning.
        Assert.True(r.MorningAgain, r.Dump);
        Assert.Equal(1, r.DayAfter);
        Assert.True(r.Audit.Count == 0, r.Audit.Report());
    }
}
