/*
 * Checks that an event opening on the first morning takes LuNet out of the loop before the
 * discussion, and that the rest of the state agrees. One test plays the stage through
 * SceneFixture, watching the screen frame by frame and then reading flags, seats, experience and
 * the public log. The others use Build and call CanOpen, Open or GetRate directly on the staged
 * data. Stage names choose between a first run, a repeat and a loop in which LuNet is a Kelmir.
 */
using Loopship.Content.Events.Miro;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Miro;

/// <summary>Miro's ninth event played through the scene fixture from the start of the first morning, straight and reloaded.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Miro9ScenarioTests
{
    /// <summary>
    /// Used as the record's id, as the index into sce_ind_flg and to find the event's entry in the
    /// public log.
    /// </summary>
    private const int Slot = 131;

    // stage -> the second line's row, whether the note, its banner and the experience come
    [Theory]
    [InlineData("Miro9Scenario", 3, true, false)]
    [InlineData("Miro9Scenario", 3, true, true)]
    [InlineData("Miro9Scenario:again", 4, false, false)]
    [InlineData("Miro9Scenario:again", 4, false, true)]
    [InlineData("Miro9Scenario:lunet-kelmir", 3, true, false)]
    public void LuNet_is_gone_and_the_discussion_begins_without_her(string stage, int second, bool note, bool reload)
    {
        using var f = new SceneFixture(stage);
        var lines = new List<string>();
        bool bannerSeen = false, lunetAwakeInScene = false;
        // Collects what is gone or changed by the end of the play: the banner, the lines shown,
        // and whether LuNet's bit in row 0 was up at some point during the morning scene.
        f.Session.Play.Player = _ =>
        {
            var g = f.Gd;
            if (f.BannerText() is { Length: > 0 }) bannerSeen = true;
            if (g.baseData.state == GameData.gs_MorningScene && (g.peopleFlg[0] & (1 << g.personFromId[Miro9Scenario.LuNetId])) != 0)
                lunetAwakeInScene = true;
            if (f.WindowText() is { Length: > 0 } t && (lines.Count == 0 || lines[^1] != t)) lines.Add(t);
        };
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int miro = gd.personFromId[Miro9Scenario.MiroId], lunet = gd.personFromId[Miro9Scenario.LuNetId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        Assert.Equal(1, img.day);
        Assert.Equal((int)Setting.Doa.doa_Fumei, gd.chara[lunet].doa);
        // LuNet's seat has to move between the rows together with her doa: out of rows 0 and 1 and
        // into row 4. A change of doa alone would leave these rows stale.
        Assert.Equal(0, gd.peopleFlg[0] & (1 << lunet));
        Assert.NotEqual(0, gd.peopleFlg[4] & (1 << lunet));
        Assert.Equal(0, gd.peopleFlg[1] & (1 << lunet)); // not among the vote's candidates
        Assert.False(lunetAwakeInScene);
        // The bit is expected in the repeat too, where it brings no banner and no experience.
        Assert.Equal(1UL << Miro9Scenario.Note, gd.chara[miro].allFlg & (1UL << Miro9Scenario.Note));
        Assert.Equal(note ? 50u : 0u, img.gainExp);
        Assert.Equal(note, bannerSeen);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // the second line by whether the event ran to its end before
        var rs = Data.sp!.m_rs!;
        // Reads the script text itself, so the checks follow changes of wording and depend just on
        // the row numbers.
        string Row(int r) => rs.GetText(rs.scenarioMiroText, 8, r, -1);
        // At most the first 16 characters of a shown line are compared, so differences further
        // along do not matter; a shorter line is compared whole.
        Assert.Contains(lines, l => Row(second).StartsWith(l[..Math.Min(16, l.Length)], StringComparison.Ordinal));
        // 7 - second swaps the two variants, 3 for 4 and 4 for 3, so the line of the other variant
        // must be absent.
        Assert.DoesNotContain(lines, l => Row(7 - second).StartsWith(l[..Math.Min(16, l.Length)], StringComparison.Ordinal));
        // the public log: Miro's seat and claimed role, her true role
        var entry = Assert.Single(gd.nissiList, n => n.sid == Slot && n.aid == 1);
        Assert.Equal(5, entry.kakushi);
        // The seat fills the low four bits and the claimed role sits above them: seat 3 with role
        // 2 is 3 | 32 = 35.
        Assert.Equal(miro | (gd.chara[miro].p_yaku << 4), entry.talkerP);
        Assert.Equal(gd.chara[miro].i_yaku, entry.mainP);
        Assert.Equal(15, entry.tgtP);
    }

    /// <summary>
    /// As the event opens LuNet is gone and the counts of roles still awake follow at once: an end test in the same
    /// cycle counts one Kelmir fewer when LuNet was one.
    /// </summary>
    [Theory]
    [InlineData("Miro9Scenario", 2)]
    [InlineData("Miro9Scenario:lunet-kelmir", 1)]
    public void The_counts_follow_lunet_at_once(string stage, int kelmirAwake)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        // CanOpen is asserted first, so a failure tells a refused stage from an Open that did not
        // work.
        Assert.True(f.Scenario.CanOpen(gd));
        Assert.True(f.Scenario.Open(gd));
        int lunet = gd.personFromId[Miro9Scenario.LuNetId];
        Assert.Equal(0, gd.peopleFlg[0] & (1 << lunet));
        // Read straight after Open with no frame played in between, so Open has to bring the
        // counts up to date itself.
        Assert.Equal(kelmirAwake, gd.yakuAliveNum[(int)Setting.Yakuwari.y_Ravud]);
        // -1 means that no ending is reached: one Kelmir fewer must not finish the loop as the
        // event opens.
        Assert.Equal(-1, Ravud.CheckEnd());
    }

    // stage, what changes -> whether the event may open
    [Theory]
    [InlineData("Miro9Scenario", "as staged", true)]
    [InlineData("Miro9Scenario:again", "as staged", true)]
    [InlineData("Miro9Scenario", "friendship -0.2", true)]
    [InlineData("Miro9Scenario", "friendship above -0.2", false)]
    [InlineData("Miro9Scenario", "one Kelmir", false)]
    [InlineData("Miro9Scenario", "no LuNet", false)]
    [InlineData("Miro9Scenario", "day 2", false)]
    [InlineData("Miro9Scenario", "the loop owned", false)]
    [InlineData("Miro9Scenario", "the bug's story not played", false)]
    public void The_gate_holds(string stage, string change, bool opens)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        var img = gd.baseData;
        int miro = gd.personFromId[Miro9Scenario.MiroId], lunet = gd.personFromId[Miro9Scenario.LuNetId];
        switch (change)
        {
            // The limit is inclusive: exactly -0.2 still opens the event and -0.19 does not.
            case "friendship -0.2": Friendship(gd, miro, lunet, -0.2f); break;
            case "friendship above -0.2": Friendship(gd, miro, lunet, -0.19f); break;
            // Lowers the loop's number of Kelmir and leaves the seats as they are; with one the
            // gate stays shut.
            case "one Kelmir": img.yakuNum[(int)Setting.Yakuwari.y_Ravud] = 1; break;
            case "no LuNet": gd.personFromId[Miro9Scenario.LuNetId] = -1; break;
            case "day 2": img.day = 2; break;
            case "the loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "the bug's story not played": img.sce_all_flg &= ~GameData.saf_AfterBugDone; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // completed before -> the rate
    [Theory]
    [InlineData("Miro9Scenario", 5f)]
    [InlineData("Miro9Scenario:again", 15f)]
    public void The_event_comes_again_three_times_rarer_once_completed(string stage, float rate)
    {
        using var f = new SceneFixture(stage);
        var gd = f.Build();
        // A larger rate is a rarer event, so 15 against 5 is the factor of three.
        var sd = new GameData.scenarioData { id = Slot };
        Assert.Equal(rate, f.Scenario.GetRate(gd, ref sd));
    }

    /// <summary>
    /// Sets what a feels for b to exactly v. The stored friendship is indexed by holder and then
    /// target, the bias tables by target and then holder.
    /// </summary>
    private static void Friendship(GameData gd, int a, int b, float v)
    {
        gd.chara[a].friendship[b] = v;
        // Both biases are zeroed, because a leftover would shift the value off the -0.2 limit that
        // the gate cases probe.
        gd.b_love[b][a] = gd.ba_love[b][a] = 0f;
    }
}
