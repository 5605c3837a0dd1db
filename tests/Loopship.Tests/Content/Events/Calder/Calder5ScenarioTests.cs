/*
 * Checks Calder's lounge scene at the end of a loop won by the crew, from its gate to its replay
 * in a later loop. The first test plays the scene to the result and compares the actions, dialogs,
 * lines and flags with what the stage started from. The gate test builds the stage without playing
 * it, changes one fact and calls CanOpen and then Open, the order the scene relies on. The last
 * test plays the scene once and asks the gate again with the loop's own mark cleared.
 */
using Loopship.Content.Events.Calder;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Calder;

/// <summary>
/// Calder's scene in the sky lounge after the crew's win, played through the scene fixture from a decided loop's
/// nightfall or morning end, straight and reloaded at the save before the decision, into the loop's result.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Calder5ScenarioTests
{
    /// <summary>
    /// Reads group 4 of the Calder text table; the partnership event's tests read group 3 of the
    /// same table.
    /// </summary>
    private static string Row(int row) => Data.sp!.m_rs!.GetText(Data.sp.m_rs.scenarioCalderText, 4, row, -1);

    [Theory]
    [InlineData("Calder5Scenario", false)]
    [InlineData("Calder5Scenario", true)]
    [InlineData("Calder5Scenario:morning", false)]
    [InlineData("Calder5Scenario:morning", true)]
    public void The_crews_win_ends_in_the_lounge_with_the_story_marked(string stage, bool reload)
    {
        float[]? before = null;
        using var f = new SceneFixture(stage, s =>
        {
            var prepare = s.Prepare;
            s.Prepare = g =>
            {
                // The stage prepares Calder first, and the three regard values are read
                // afterwards, so they are the ones the play really starts from.
                prepare?.Invoke(g);
                int c = g.personFromId[Calder5Scenario.CalderId];
                before = new[] { g.chara[c].love[0], g.chara[c].friendship[0], g.chara[c].i_trust[0] };
            };
        });
        var dialogs = f.RecordDialogs();
        var seen = new List<string>();
        f.Until = gd =>
        {
            // Keeps a line once for as long as it stays in the window, and returns false below so
            // that the play runs on to its own end.
            if (f.WindowText() is { Length: > 0 } t && (seen.Count == 0 || seen[^1] != t)) seen.Add(t);
            return false;
        };
        f.Play(Array.Empty<int>(), reload);
        var g = f.Gd;
        var img = g.baseData;
        int calder = g.personFromId[Calder5Scenario.CalderId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.NotEqual(0UL, img.sce_all_flg & GameData.saf_Calder5Done);
        Assert.Equal(GameData.sf_EndSceneRan, img.sce_flg & GameData.sf_EndSceneRan);
        // closed in the result, finished, never completed: it comes back at the next such loop
        Assert.True(Calder1ScenarioTests.Frames(f, () => !g.sceOn.Exists(s => s.id == f.Stage.ScenarioId)), "closed");
        // The mask covers bits 0x2 and 0x4 and expects 0x4 alone: finished, but without the
        // completed bit that would keep an event shut for good.
        Assert.Equal(0x4, img.sce_ind_flg[f.Stage.ScenarioId] & 0x6);
        Assert.Equal(0u, img.gainExp);
        // no raise of its own (the day's small drift aside)
        var after = new[] { g.chara[calder].love[0], g.chara[calder].friendship[0], g.chara[calder].i_trust[0] };
        // The tolerance of 0.005 lets the small drift through while a deliberate raise, such as
        // the 0.05 of love in the partnership finale, would fail.
        for (int k = 0; k < 3; k++) Assert.Equal(before![k], after[k], 0.005f);
        // the ordinary scene of the crew's win never opened
        Assert.DoesNotContain(g.sceOn, s => s.id == SceneStage.IdOf("REHumanScenario"));
        // The whole list is compared, so an extra dialog, a missing one or a swapped order fails.
        Assert.Equal(new[] { (Row(2), 1), (Row(9), 1) }, dialogs.ToArray());
        string Flat(string t) => t.Replace("\n", "", StringComparison.Ordinal);
        // Row 7 holds a placeholder, so it is filled with the player's name before the comparison.
        // The lines are matched whole here, with line breaks removed from both sides, and not by a
        // part of their text.
        string thanks = Util.FillPlaceholders(Row(7), new string?[] { Data.Chara[0].name });
        foreach (string line in new[] { Row(3), Row(4), Row(5), Row(6), thanks, Row(8) })
            Assert.Contains(seen, t => Flat(t) == Flat(line));
        Assert.DoesNotContain(seen, t => t.Contains("{0}", StringComparison.Ordinal));
    }

    // what changes -> whether the lounge scene may open
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("run before", true)]
    [InlineData("the player an adherent", false)]
    [InlineData("Calder an adherent", false)]
    [InlineData("the player the bug", false)]
    [InlineData("the player a Kelmir", false)]
    [InlineData("Calder a Kelmir", false)]
    [InlineData("Calder the bug", false)]
    [InlineData("Calder asleep", false)]
    [InlineData("Calder taken by an event", false)]
    [InlineData("no Calder", false)]
    [InlineData("undecided", false)]
    [InlineData("loops without Kelmir not open", false)]
    [InlineData("the main story begun", false)]
    [InlineData("a loop-end scene ran", false)]
    [InlineData("an event running", false)]
    [InlineData("events shut", false)]
    [InlineData("in the result", false)]
    public void The_gate_holds(string change, bool opens)
    {
        // Each change but "run before" breaks one condition of the staged win. Having been played
        // already is no obstacle, as this scene may return.
        using var f = new SceneFixture(nameof(Calder5Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        gd.SetState(GameData.gs_EndAtNight);
        // Read before the switch, because the "no Calder" case overwrites the lookup with -1 and
        // the seat is needed to index chara.
        int calder = gd.personFromId[Calder5Scenario.CalderId];
        switch (change)
        {
            case "run before": img.sce_all_flg |= GameData.saf_Calder5Done; break;
            case "the player an adherent": gd.chara[0].i_yaku = (int)Y.y_Kyojin; break;
            case "Calder an adherent": gd.chara[calder].i_yaku = (int)Y.y_Kyojin; break;
            case "the player the bug": gd.chara[0].i_yaku = (int)Y.y_Fox; break;
            case "the player a Kelmir": gd.chara[0].i_yaku = (int)Y.y_Ravud; break;
            case "Calder a Kelmir": gd.chara[calder].i_yaku = (int)Y.y_Ravud; break;
            case "Calder the bug": gd.chara[calder].i_yaku = (int)Y.y_Fox; break;
            case "Calder asleep": gd.chara[calder].doa = (int)Setting.Doa.doa_Shokei; break;
            case "Calder taken by an event": gd.chara[calder].scenarioFlg |= 1; break;
            case "no Calder": gd.personFromId[Calder5Scenario.CalderId] = -1; break;
            // Brings one person back among the living, which is enough to leave the staged loop
            // without a decision.
            case "undecided": gd.chara[gd.personFromId[2]].doa = (int)Setting.Doa.doa_Seizon; break;
            case "loops without Kelmir not open": img.sce_all_flg &= ~GameData.saf_NoKelmirOpen; break;
            case "the main story begun": img.sce_all_flg |= GameData.saf_MainFirstDone; break;
            case "a loop-end scene ran": img.sce_flg |= GameData.sf_EndSceneRan; break;
            case "an event running": img.sce_flg |= GameData.sf_EventRunning; break;
            case "events shut": img.sce_all_flg &= ~GameData.saf_EventsOpen; break;
            // Replaces the nightfall state set above, since the gate is closed once the result has
            // been reached.
            case "in the result": gd.SetState(GameData.gs_Result); break;
        }
        // The changes write roles and sleep directly, so the people flags and role counts are
        // rebuilt before the gate reads them.
        gd.RemakePeopleFlg();
        Ravud.MakeYakuAliveNum(gd);
        // the gate and the choice of Calder as the main person, as the engine's opening makes them
        bool opened = f.Scenario.CanOpen(gd) && f.Scenario.Open(gd);
        Assert.Equal(opens, opened);
        // Opening alone sets this mark, before any action has run. The gate refuses a loop that
        // already carries it, as the case "a loop-end scene ran" shows.
        if (opened) Assert.Equal(GameData.sf_EndSceneRan, img.sce_flg & GameData.sf_EndSceneRan);
    }

    /// <summary>Played once, the scene opens again at the end of the next loop the crew wins the same way.</summary>
    [Fact]
    public void It_plays_again_at_the_next_such_loop()
    {
        using var f = new SceneFixture(nameof(Calder5Scenario));
        f.Play(Array.Empty<int>(), reload: false);
        var gd = f.Gd;
        Assert.NotEqual(0UL, gd.baseData.sce_all_flg & GameData.saf_Calder5Done);
        // The closing is awaited first, so that the gate is asked about a fresh opening and not
        // about a scene still in the list.
        Assert.True(Calder1ScenarioTests.Frames(f, () => !gd.sceOn.Exists(s => s.id == f.Stage.ScenarioId)), "closed");
        // Stands in for the start of a new loop: the mark belongs to the loop just played and
        // would keep the gate shut. The lasting saf_Calder5Done stays set, which is the point of
        // the test.
        gd.baseData.sce_flg &= ~GameData.sf_EndSceneRan;
        // Uses the morning end, where the gate test uses nightfall, so both moments of decision
        // are covered.
        gd.SetState(GameData.gs_EndAtMorning);
        Assert.True(f.Scenario.CanOpen(gd));
    }
}
