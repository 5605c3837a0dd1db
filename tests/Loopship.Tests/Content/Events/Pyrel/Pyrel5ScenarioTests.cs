using Loopship.Content.Events.Pyrel;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Pyrel;

/// <summary>
/// Pyrel's fifth event through the scene fixture: the first arc over day 1, a later loop's night talk with its three
/// answers, and the endings after the Kelmir's win with the player; straight and reloaded at the saves they cross.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Pyrel5ScenarioTests
{
    private const int Slot = 79;

    // ---- the first arc ---------------------------------------------------------------------------------------------

    /// <summary>The first arc's run: the actions, whether the event claimed the loop, and what the night left.</summary>
    private sealed record Arc(List<int> Ran, List<int> States, ulong SceFlg, ushort Ind, ulong PyrelAll, uint Exp,
        uint Gallery0, bool Awake)
    {
        public override string ToString() => $"ran {string.Join(",", Ran)} states {string.Join(",", States.Take(30))}";
    }

    private static Arc FirstArc(int seed, bool reload)
    {
        using var f = new SceneFixture(nameof(Pyrel5Scenario), seed: seed);
        var states = new List<int>();
        f.Until = g =>
        {
            if (states.Count == 0 || states[^1] != g.baseData.state) states.Add(g.baseData.state);
            int pyrel = g.personFromId[Pyrel5Scenario.PyrelId];
            // the arc is spoilt by a vote that puts Pyrel or the player to sleep on day 1
            if (g.chara[pyrel].doa != 0 || g.chara[0].doa != 0) return true;
            return f.Ran.Contains(3) && g.baseData.state == GameData.gs_SelectEngineer;
        };
        f.Play(Array.Empty<int>(), reload, maxFrames: 40000);
        var gd = f.Gd;
        int p = gd.personFromId[Pyrel5Scenario.PyrelId];
        return new Arc(f.Ran.ToList(), states, gd.baseData.sce_flg, gd.baseData.sce_ind_flg[Slot], gd.chara[p].allFlg,
            gd.baseData.gainExp, gd.baseData.memEventList[Pyrel5Scenario.GalleryEvent].childImg[0],
            gd.chara[p].doa == 0 && gd.chara[0].doa == 0);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_arc_takes_day_one_from_the_morning_to_the_night_talk(bool reload)
    {
        // The day's vote must leave Pyrel and the player awake: a seed whose vote does, found in a bounded range.
        var (_, arc) = SeedSearch.Find(SceneFixture.Seed, seed => FirstArc(seed, reload), a => a.Awake && a.Ran.Contains(3),
            "a first day that leaves Pyrel and the player awake");
        Assert.Equal(new[] { 0, 1, 2, 3 }, arc.Ran);
        // the morning scene, the discussion, the night's choices cut in, the night talk, back to the engineer's choice
        int Index(int state) => arc.States.IndexOf(state);
        Assert.True(Index(GameData.gs_MorningScene) < Index(GameData.gs_Discussion), arc.ToString());
        Assert.True(Index(GameData.gs_Discussion) < Index(GameData.gs_SelectAttack), arc.ToString());
        Assert.True(Index(GameData.gs_SelectAttack) < Index(GameData.gs_NightScene), arc.ToString());
        Assert.Equal(GameData.gs_SelectEngineer, arc.States[^1]);
        Assert.Equal(0x100, arc.Ind & 0x100);
        Assert.Equal(1UL << Pyrel5Scenario.PyrelNote, arc.PyrelAll & (1UL << Pyrel5Scenario.PyrelNote));
        Assert.Equal(50u, arc.Exp);
        Assert.Equal(0xF1u, arc.Gallery0); // scene 0 with its variants 4 to 7
        Assert.Equal(GameData.sf_LoopOwned | GameData.sf_EventRunning, arc.SceFlg & (GameData.sf_LoopOwned | GameData.sf_EventRunning));
    }

    // ---- a later loop's night talk ---------------------------------------------------------------------------------

    // the player's answer (-1 going on), reloaded -> the answer that ran, whether Pyrel took it (the engine's own draw)
    [Theory]
    [InlineData(-1, false, 7, true)]
    [InlineData(-1, true, 7, true)]
    [InlineData(6, false, 6, false)]
    [InlineData(7, false, 7, false)]
    [InlineData(8, false, 8, false)]
    [InlineData(8, true, 8, false)]
    public void A_later_night_talk_ends_on_three_answers(int pick, bool reload, int answered, bool byPyrel)
    {
        var start = Start(":later");
        using var f = new SceneFixture(nameof(Pyrel5Scenario) + ":later");
        f.Until = g => f.Ran.Any(a => a >= 6) && g.baseData.state == GameData.gs_SelectEngineer;
        f.Play(new[] { pick }, reload);
        var gd = f.Gd;
        int p = gd.personFromId[Pyrel5Scenario.PyrelId];
        Assert.Equal(new[] { 4, 5, answered }, f.Ran);
        Assert.Equal(byPyrel ? p : 0, f.RanBy[^1].Seat);
        Assert.Equal("Let's both win / I don't know / I want you free", f.Offers[0]);
        var sd = gd.sceOn.Single(o => o.id == Slot);
        Assert.Equal(answered == 8, (sd.flg & Pyrel5Scenario.sof_ThirdAnswer) != 0);
        Assert.NotEqual(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        Assert.Equal(1, gd.chara[p].scenarioFlg & 1);
        float friend = gd.chara[p].friendship[0];
        if (answered == 7) Assert.True(friend < start, $"friendship {friend} not below {start}");
        else Assert.True(friend > start, $"friendship {friend} not above {start}");
        Assert.Equal(answered == 8 ? 0xEu : 0xAu, gd.baseData.memEventList[Pyrel5Scenario.GalleryEvent].childImg[0] & 0xE);
    }

    [Fact]
    public void Closing_after_a_night_talk_clears_the_running_mark_and_never_sets_it_again()
    {
        using var f = new SceneFixture(nameof(Pyrel5Scenario) + ":later");
        var gd = f.Build();
        var sd = gd.sceOn.Single(o => o.id == Slot);
        sd.flg |= Pyrel5Scenario.sof_SecondNight;
        gd.baseData.sce_flg |= GameData.sf_EventRunning;
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        f.Scenario.Close(gd, ref sd); // someone else cleared it already: it stays cleared
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
    }

    // ---- the endings ---------------------------------------------------------------------------------------------------

    // stage, the player's pick (-1 going on) -> the actions, the closing dialog's row, gallery 10's scene 1
    [Theory]
    [InlineData(":ending", -1, new[] { 9, 10, 13 }, 61, false)]
    [InlineData(":ending", 11, new[] { 9, 10, 11 }, 52, false)]
    [InlineData(":ending-third", 12, new[] { 9, 10, 12 }, 57, false)]
    [InlineData(":ending-third", 14, new[] { 9, 10, 14 }, 71, true)]
    [InlineData(":ending-third", -1, new[] { 9, 10, 13 }, 61, false)]
    public void The_kelmirs_win_with_the_player_ends_with_pyrel_and_completes_the_event(string stage, int pick, int[] ran,
        int closing, bool scene1)
    {
        var start = Start(stage);
        using var f = new SceneFixture(nameof(Pyrel5Scenario) + stage);
        var shown = f.RecordDialogs();
        f.Play(new[] { pick }, reload: true);
        var gd = f.Gd;
        int p = gd.personFromId[Pyrel5Scenario.PyrelId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Result, gd.baseData.state);
        Assert.Equal(0x6, gd.baseData.sce_ind_flg[Slot] & 0x6);
        Assert.Equal(200u, gd.baseData.gainExp);
        Assert.Equal(stage == ":ending" ? "Stay with Pyrel" : "Stay with Pyrel / Vow to find her / Open your heart",
            f.Offers[0]);
        var rs = Data.sp!.m_rs!;
        string Row(int r) => rs.GetText(rs.scenarioPyrelText, 4, r, -1).Replace("\\n", "").Replace("\n", "");
        Assert.Contains((Row(42), 2), shown);
        Assert.Contains((Row(closing), 1), shown);
        Assert.Equal(scene1, (gd.baseData.memEventList[Pyrel5Scenario.GalleryEvent].sceneList & 2) != 0);
        var pyrel = gd.chara[p];
        Assert.True(pyrel.friendship[0] > start || pyrel.friendship[0] >= 1f, "friendship");
        if (pick == 14) Assert.Equal(1f, pyrel.love[0], 3);
        // a completed event never opens again
        gd.SetState(GameData.gs_Morning);
        gd.baseData.day = 1;
        Assert.False(f.Scenario.CanOpen(gd));
    }

    // what the stage changes -> the loop's end code (the Kelmir's win with the player is 3)
    [Theory]
    [InlineData("Pyrel asleep", 3)]
    [InlineData("the bug's win", 6)]
    public void No_ending_plays_when_pyrel_sleeps_or_the_kelmir_did_not_win_with_the_player(string change, int end)
    {
        using var f = new SceneFixture(nameof(Pyrel5Scenario) + ":ending", s =>
        {
            var inner = s.Prepare;
            s.Prepare = gd =>
            {
                inner?.Invoke(gd);
                int p = gd.personFromId[Pyrel5Scenario.PyrelId], calder = gd.personFromId[9];
                if (change == "Pyrel asleep") gd.chara[p].doa = (int)Setting.Doa.doa_Shokei;
                else
                {
                    gd.chara[calder].i_yaku = (int)Y.y_Fox;
                    gd.baseData.yakuNum[(int)Y.y_Fox] = 1;
                }
                gd.RemakePeopleFlg();
                Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
            };
        });
        int seen = -1;
        f.Until = g =>
        {
            if (g.baseData.state == GameData.gs_EndAtNight) seen = Loopship.Game.Rules.Ravud.CheckEnd();
            return g.baseData.state == GameData.gs_Result;
        };
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(end, seen);
        Assert.DoesNotContain(9, f.Ran);
        Assert.Equal(0, f.Gd.baseData.sce_ind_flg[Slot] & 0x6); // neither finished nor completed: it opens in a later loop
    }

    // ---- opening -------------------------------------------------------------------------------------------------------

    // what the first morning changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("loop 59", false)]
    [InlineData("four Kelmir", false)]
    [InlineData("three Kelmir of eleven", false)]
    [InlineData("three Kelmir of twelve", true)]
    [InlineData("only the first note", false)]
    [InlineData("only the second note", false)]
    [InlineData("Pyrel on the crew", false)]
    [InlineData("the player on the crew", false)]
    [InlineData("day 2", false)]
    [InlineData("completed", false)]
    [InlineData("another event running", false)]
    public void The_event_opens_on_the_first_morning_of_a_late_loop_of_two_kelmir(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Pyrel5Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int p = gd.personFromId[Pyrel5Scenario.PyrelId];
        switch (change)
        {
            case "loop 59": img.loop = 59; break;
            case "four Kelmir": img.yakuNum[(int)Y.y_Ravud] = 4; img.totalNum = 16; break;
            case "three Kelmir of eleven": img.yakuNum[(int)Y.y_Ravud] = 3; img.totalNum = 11; break;
            case "three Kelmir of twelve": img.yakuNum[(int)Y.y_Ravud] = 3; img.totalNum = 12; break;
            case "only the first note": gd.chara[p].allFlg &= ~(1UL << 4); break;
            case "only the second note": gd.chara[p].allFlg &= ~(1UL << 3); break;
            case "Pyrel on the crew": gd.chara[p].i_yaku = (int)Y.y_Murabito; break;
            case "the player on the crew": gd.chara[0].i_yaku = (int)Y.y_Murabito; break;
            case "day 2": img.day = 2; break;
            case "completed": img.sce_ind_flg[Slot] |= 2; break;
            case "another event running": img.sce_flg |= GameData.sf_EventRunning; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>Pyrel's friendship toward the player as the stage leaves it.</summary>
    private static float Start(string stage)
    {
        using var f = new SceneFixture(nameof(Pyrel5Scenario) + stage);
        f.Build();
        return f.Gd.chara[f.Gd.personFromId[Pyrel5Scenario.PyrelId]].friendship[0];
    }
}
