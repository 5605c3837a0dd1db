using Loopship.Content.Tutorials;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Integration;

namespace Loopship.Tests.Content.Tutorials;

/// <summary>
/// The eleventh loop played headless by keys alone through the real frames, from its set-up to its own result and on
/// into the next loop.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TutorialLoop11PlayTests
{
    private const int Loop = 11, Sid = 26;

    private sealed record Run(List<int> Ran, List<int> States, long ExpGained, float LoveGained, bool ResultAfterEnding, int EndState,
        bool MiroAwakeAtEnd, int NextLoop, int NextState, bool RecordLeft, bool OpensAgain, DrawnTextAudit Audit, string Dump)
    {
        public override string ToString() => $"ran {string.Join(",", Ran)}; end state {EndState}";
    }

    /// <summary>
    /// Loop 11 on <paramref name="seed"/> from its set-up screen, the player going on at every offer, until the next
    /// loop has been built (or the run gives out).
    /// </summary>
    private static Run PlayByKeys(int seed)
    {
        using var s = new GameSession(seed);
        s.BeginLoop(new int[0], loop: Loop, storyFlags: SceneStage.StoryByLoop5);
        var gd = s.Gd;
        long expBefore = -1, expAtResult = -1;
        float loveBefore = 0f, loveAtResult = 0f;
        int endState = -1;
        bool miroAwake = false, resultAfterEnding = false;
        List<int>? ran = null;
        using var run = new TutorialKeysRun(s, Sid, Loop, _ =>
        {
            var img = gd.baseData;
            if (ran is null || img.loop != Loop || gd.chara.Count < 2) return;
            int miro = TutorialFrame.SeatOf(gd, TutorialLoop11Scenario.MiroId);
            if (miro <= 0) return;
            if (!ran.Contains(11))
            {
                // the experience as the loop's own end comes, before the ending of the last two adds to it
                expBefore = img.gainExp;
                loveBefore = gd.chara[miro].love[0];
                if (img.state is GameData.gs_EndAtMorning or GameData.gs_EndAtNight)
                {
                    endState = img.state;
                    miroAwake = miro > 0 && gd.chara[miro].doa == (int)Setting.Doa.doa_Seizon;
                }
            }
            else if (img.state == GameData.gs_Result && expAtResult < 0)
            {
                expAtResult = img.gainExp;
                loveAtResult = gd.chara[miro].love[0];
                resultAfterEnding = ran.Contains(17);
            }
        });
        ran = run.Ran;
        TargetKeys.Attach(s);
        s.Play.RunUntil(() => gd.baseData.loop == Loop + 1 && gd.baseData.state != GameData.gs_MakeLoop, 80000);
        return new Run([.. run.Ran], [.. run.States], expAtResult < 0 ? -1 : expAtResult - expBefore,
            loveAtResult - loveBefore, resultAfterEnding,
            endState, miroAwake, gd.baseData.loop, gd.baseData.state, gd.sceOn.Any(r => r.id == Sid),
            Data.Scenario[Sid].CanOpen(gd), run.Audit, s.Play.Watch.Dump());
    }

    [Fact]
    public void Played_by_keys_from_its_set_up_the_loop_can_end_with_the_player_and_miro_the_last_two_and_go_on_closed()
    {
        var (_, r) = SeedSearch.Find(7, PlayByKeys, x => x.Ran.Contains(11), "the player and Miro the last two", count: 160);
        // The loop's own road: the cast, the opening and the first morning, whose actions run once in the whole loop
        // whatever the days after...
        Assert.Equal(new[] { 0, 1, 2 }, r.Ran.Take(3));
        Assert.All(new[] { 0, 2, 3, 4, 5, 6, 7, 8 }, a => Assert.True(r.Ran.Count(x => x == a) <= 1, r.ToString()));
        // ...then the ending of the last two played straight through by keys (no first choice taken, Miro's last
        // words, no second choice).
        Assert.Equal(new[] { 11, 12, 16, 17 }, r.Ran.Where(a => a >= 11));
        Assert.True(r.EndState is GameData.gs_EndAtMorning or GameData.gs_EndAtNight, r.ToString());
        Assert.True(r.MiroAwakeAtEnd, "Miro asleep as the last two's ending began");
        Assert.DoesNotContain(10, r.Ran);
        // Its experience counted into the loop's result, which comes after the ending.
        Assert.True(r.ResultAfterEnding, "the result came before the ending closed: " + string.Join(",", r.States));
        Assert.True(r.ExpGained >= TutorialLoop11Scenario.LastTwoExp, "experience gained " + r.ExpGained);
        // Miro's love for the player along that road: a little lost with no choice taken, more won by his last words.
        Assert.Equal(-0.05f + 0.1f, r.LoveGained, 3);
        Assert.Contains(GameData.gs_EndScene, r.States);
        Assert.True(r.States.IndexOf(GameData.gs_EndScene) < r.States.IndexOf(GameData.gs_Result), string.Join(",", r.States));
        Assert.DoesNotContain(GameData.gs_PreStart, r.States);
        // On into the next loop with the tutorial closed: its record gone and it does not open again.
        Assert.True(r.NextLoop == Loop + 1 && r.NextState != GameData.gs_MakeLoop,
            $"loop {r.NextLoop} state {r.NextState}\n{r.Dump}");
        Assert.False(r.RecordLeft, "the tutorial's record is still open");
        Assert.False(r.OpensAgain, "the tutorial opens again");
        Assert.True(r.Audit.Count == 0, r.Audit.Report());
    }
}
