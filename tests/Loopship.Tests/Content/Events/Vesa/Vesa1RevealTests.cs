using Loopship.Content.Events.Vesa;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>Vesa's reveal in the discussion, the vote that chooses her and her farewell, through the scene fixture; the
/// morning stage straight and reloaded from the day's autosave.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa1RevealTests
{
    private const int Slot = 80;

    /// <summary>Picks the event's commands in turn when one of them is offered; goes on at every other offer.</summary>
    internal static Func<GameData, int> PickFromTheEvent(int[] picks)
    {
        int next = 0;
        return gd =>
        {
            bool ours = Enumerable.Range(0, CommandPick.Count(gd))
                .Any(c => CommandPick.TryCandidate(gd, c, out var cand) && gd.sceOn[cand.scenarioNum].id == Slot);
            if (!ours || next >= picks.Length) return -1;
            return picks[next++];
        };
    }

    // stage, the player's picks in the farewell (-1 going on), reload -> the actions that ran
    public static TheoryData<string, int[], bool, int[]> Runs => new()
    {
        { "Vesa1Scenario:reveal", new[] { 11 }, false, new[] { 8, 9, 10, 11, 12, 15 } },
        { "Vesa1Scenario:reveal", new[] { -1 }, false, new[] { 8, 9, 10, 12, 15 } },
        { "Vesa1Scenario:reveal-fourth", new[] { 11, 13 }, false, new[] { 8, 9, 10, 11, 12, 13, 15 } },
        { "Vesa1Scenario:reveal-fourth", new[] { -1, 14 }, false, new[] { 8, 9, 10, 12, 14, 15 } },
        { "Vesa1Scenario:reveal-alone", new[] { -1 }, false, new[] { 8, 9, 10, 12, 15 } },
        { "Vesa1Scenario:morning3", new[] { 11, 13 }, false, new[] { 8, 9, 10, 11, 12, 13, 15 } },
        { "Vesa1Scenario:morning3", new[] { 11, 13 }, true, new[] { 8, 9, 10, 11, 12, 13, 15 } },
        { "Vesa1Scenario:morning3", new[] { -1 }, true, new[] { 8, 9, 10, 12, 15 } },
    };

    private sealed record Result(List<int> Ran, string Outcome, float[] All, GameData Gd, List<string> Lines, bool Public);

    private static Result Run(string stage, int[] picks, bool reload)
    {
        using var f = new SceneFixture(stage);
        f.Choose = PickFromTheEvent(picks);
        var lines = new List<string>();
        f.Session.Play.Player = _ =>
        {
            string? t = f.WindowText();
            if (!string.IsNullOrEmpty(t) && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        };
        f.Play([], reload);
        var gd = f.Gd;
        int v = gd.personFromId[Vesa1Scenario.VesaId];
        // the crew's public table rules her out of every slot but the Kelmir's
        bool inPublic = true;
        for (int slot = 0; slot < gd.chara.Count; slot++)
            if (gd.chara[slot].i_yaku != (int)Y.y_Ravud && (gd.knowTable[slot] & (1 << v)) == 0) inPublic = false;
        return new Result(f.Ran, f.Outcome(), f.Relations(), gd, lines, inPublic);
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_reveal_draws_the_vote_and_the_farewell_completes_the_event(string stage, int[] picks, bool reload, int[] ran)
    {
        using var f = new SceneFixture(stage);
        f.Choose = PickFromTheEvent(picks);
        f.Play([], reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int v = gd.personFromId[Vesa1Scenario.VesaId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_Night, img.state);
        // known to the player and exposed; everyone else had resolved to vote for her
        Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[v]);
        Assert.NotEqual(0, gd.peopleFlg[9] & (1 << v));
        for (int s = 0; s < gd.chara.Count; s++)
            if (s != v) Assert.NotEqual(0, gd.chara[s].buf[1] & (1 << v));
        // her cold sleep, her note, the experience, the event complete
        Assert.Equal((int)Setting.Doa.doa_Shokei, gd.chara[v].doa);
        Assert.NotEqual(0UL, gd.chara[v].allFlg & (1UL << 2));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        // the log: the reveal under the action with her claim, her cold sleep once
        Assert.Single(gd.nissiList, n => n.sid == Slot && n.aid == 8 && n.talkerP == (v | 16 * (int)Y.y_Murabito));
        Assert.Single(gd.nissiList, n => n.sid == Slot && n.aid == 9 && n.tgtP == v);
    }

    [Theory]
    [InlineData("Vesa1Scenario:reveal")]
    [InlineData("Vesa1Scenario:morning3")]
    public void Once_she_has_spoken_nothing_of_the_discussion_plays_on_behind_the_vote_screen(string stage)
    {
        using var f = new SceneFixture(stage);
        var after = new List<string>();
        bool revealed = false;
        f.Until = gd =>
        {
            if (gd.baseData.state != GameData.gs_Discussion) return gd.baseData.state == GameData.gs_VoteDecided;
            foreach (var a in gd.actionsDid)
            {
                if ((uint)a.scenarioNum >= (uint)gd.sceOn.Count) continue;
                int sid = gd.sceOn[a.scenarioNum].id;
                if (sid == Slot && a.id == 8) revealed = true;
                else if (revealed) after.Add(sid + ":" + a.id + " in phase " + gd.baseData.phase);
            }
            return false;
        };
        f.Play([], false);
        Assert.True(revealed);
        Assert.Equal(GameData.gs_VoteDecided, f.Gd.baseData.state);
        Assert.Empty(after);
    }

    [Fact]
    public void A_run_reloaded_at_the_mornings_save_ends_as_the_straight_run()
    {
        var straight = Run("Vesa1Scenario:morning3", new[] { 11, 13 }, reload: false);
        var reloaded = Run("Vesa1Scenario:morning3", new[] { 11, 13 }, reload: true);
        Assert.Equal(straight.Ran, reloaded.Ran);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.001f);
    }

    [Theory]
    [InlineData(new[] { 11, 13 }, 0.5f, 0.2f)]
    [InlineData(new[] { 11, 14 }, 0.2f, 0.05f)]
    [InlineData(new[] { -1, -1 }, 0f, 0f)]
    public void The_second_answer_after_the_fourth_reply_warms_Vesa_by_its_measure(int[] picks, float friend, float love)
    {
        var plain = Run("Vesa1Scenario:reveal-fourth", new[] { -1, -1 }, reload: false);
        var r = Run("Vesa1Scenario:reveal-fourth", picks, reload: false);
        var gd = r.Gd;
        // Vesa's row toward the player in Relations(): friendship, love, trust by seat
        int v = gd.personFromId[Vesa1Scenario.VesaId];
        Assert.Equal(friend > 0f, r.All[3 * v] > plain.All[3 * v] + 0.001f);
        Assert.Equal(love > 0f, r.All[3 * v + 1] > plain.All[3 * v + 1] + 0.001f);
    }

    [Fact]
    public void With_speakers_each_stage_reacts_and_the_crew_records_her_without_them_she_speaks_alone()
    {
        var full = Run("Vesa1Scenario:reveal", new[] { -1 }, reload: false);
        var alone = Run("Vesa1Scenario:reveal-alone", new[] { -1 }, reload: false);
        var rs = new ResourceManager();
        Assert.True(rs.LoadTextTables());
        string Row(int row) => rs.GetText(rs.scenarioVesaText, 0, row, -1);
        bool Spoke(Result r, int row) => r.Lines.Any(l => l.Contains(Row(row), StringComparison.Ordinal));
        // Drethmoor answers first, Dovan second, Iko third and Miro in the last exchange
        foreach (int row in new[] { 40, 48, 51, 57, 58, 71, 75, 76 }) Assert.True(Spoke(full, row), "full: row " + row);
        foreach (int row in new[] { 47, 56, 74 }) Assert.False(Spoke(full, row), "full: row " + row);
        foreach (int row in new[] { 47, 56, 58, 74 }) Assert.True(Spoke(alone, row), "alone: row " + row);
        foreach (int row in new[] { 48, 57, 75 }) Assert.False(Spoke(alone, row), "alone: row " + row);
        // the public table holds her as a Kelmir only when someone of the second stage spoke
        Assert.True(full.Public);
        Assert.False(alone.Public);
    }
}
