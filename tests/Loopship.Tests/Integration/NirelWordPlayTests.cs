using Loopship.Content.Events.Nirel;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Integration;

/// <summary>
/// Nirel's word in a real discussion: the stage's discussion saved into a slot, loaded back and played on through the
/// real frames by keys alone, the stall watch on, until her call not to vote is said late in the talk and the talk
/// closes into the day's decided vote.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class NirelWordPlayTests
{
    private const int Slot = 98;

    [Fact]
    public void Her_word_comes_late_in_the_keyed_discussion_and_the_talk_closes_into_the_decided_vote()
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        MessageLog.ClearLog();
        using var s = new GameSession(SceneFixture.Seed);
        // a discussion is no save point: the stage is built into the running game as its morning left it
        Assert.True(s.Sdm.CreateNewSlot(0));
        s.App.m_scriptParser!.RemoveAllScreen();
        s.App.m_resourceManager.LoadGameSceneData();
        SceneStage.For("Nirel1Scenario:word")!.Build(s.Gd);
        s.Gd.baseData.sce_all_flg |= GameData.saf_MoveRoomHintShown;
        s.Gd.loadFlg = true;
        ScenarioEngine.MyStart();
        var gd = s.Gd;
        var img = gd.baseData;
        Assert.Equal(GameData.gs_Discussion, img.state);
        var loop = new LoopRun(s);
        var audit = new DrawnTextAudit();
        int phaseSaid = -1, phaseMax = img.phaseMax;
        int nirel = gd.personFromId[Nirel1Scenario.NirelId], dovan = gd.personFromId[Nirel1Scenario.DovanId];
        float trustThen = float.NaN;
        var inner = s.Play.Player;
        s.Play.Player = frame =>
        {
            inner?.Invoke(frame);
            audit.Look(s.Host.LastFrame, () => $"day {img.day} state {img.state} frame {frame}");
            if (phaseSaid < 0 && gd.sceOn.Exists(sd => sd.id == Slot && (sd.flg & Nirel1Scenario.sof_WordSaid) != 0))
            {
                phaseSaid = img.phase;
                trustThen = gd.chara[dovan].i_trust[nirel];
            }
        };
        int day = img.day;
        bool done = s.Play.RunUntil(() => phaseSaid >= 0 && img.state == GameData.gs_VoteDecided, 30000);
        Assert.True(done, $"said at {phaseSaid} state {img.state}\n" + s.Play.Watch.Dump());
        Assert.InRange(phaseSaid, phaseMax - 3, phaseMax);
        Assert.Equal(day, img.day);
        Assert.NotEqual(0UL, img.sce_flg & GameData.sf_DontVoteClosed);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_DontVoteOpen);
        var entry = Assert.Single(gd.nissiList, n => n.sid == Slot);
        Assert.Equal((0, 1, nirel), (entry.aid, entry.kakushi, entry.talkerP & 0xF));
        Assert.Equal(0.4f, trustThen, 0.001f); // Dovan's trust in her as her word ended

        // the reaction of the one in the cast beside Nirel, Dovan, the bug and the Kelmir (Fenna here), and none of the others'
        var rm = new ResourceManager();
        Assert.True(rm.LoadTextTables());
        string said = Squeeze(string.Concat(MessageLog.mesLogText.Concat(MessageLog.mesLogText_now)));
        foreach (int row in new[] { 2, 3, 4, 5 })
            Assert.True(row == 4 == said.Contains(Squeeze(rm.scenarioNirelText.sheets[0].list[row].text[1]!), StringComparison.Ordinal),
                $"row {row}: {said}");
        Assert.Empty(loop.Faults);
        Assert.True(audit.Count == 0, audit.Report());
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }

    private static string Squeeze(string text) => string.Concat(text.Where(c => !char.IsWhiteSpace(c)));
}
