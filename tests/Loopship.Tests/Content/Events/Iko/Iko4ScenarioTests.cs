/*
 * Plays the event from prepared stages and checks what it leaves behind: the actions that ran,
 * notes, experience, marks and gallery. Playing tests go through the fixture's Play with no
 * answers to give, several both straight and reloaded at a save, and reloading must not change the
 * outcome. The opening and closing rules are also tested on a loop that is only built, by calling
 * CanOpen, Open and Close directly.
 */
using Loopship.Content.Events.Iko;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Iko;

/// <summary>Iko's fourth event played through the scene fixture from its stages, straight and reloaded at the saves
/// it crosses.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Iko4ScenarioTests
{
    /// <summary>
    /// Used both to find the event's record in sceOn and as the index of its lasting marks in
    /// sce_ind_flg.
    /// </summary>
    private const int Slot = 133;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_first_morning_is_taken_from_the_players_room_to_the_console_and_into_the_discussion(bool reload)
    {
        using var f = new SceneFixture(nameof(Iko4Scenario));
        var banners = new List<string>();
        f.Session.Play.Player = _ =>
        {
            // Runs through the play and notes a banner only when its text differs from the last
            // one noted, so a banner that stays up gives one entry.
            if (f.BannerText() is { Length: > 0 } b && (banners.Count == 0 || banners[^1] != b)) banners.Add(b);
        };
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int iko = gd.personFromId[Iko4Scenario.IkoId], quorl = gd.personFromId[Iko4Scenario.QuorlId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_Discussion, img.state);
        // The mask keeps the six lowest note bits, so the check also proves that no other of them
        // was revealed: Iko's second note is 1 << 1 = 0x2, Quorl's third 1 << 2 = 0x4.
        Assert.Equal(0x2UL, gd.chara[iko].allFlg & 0x3FUL);
        Assert.Equal(0x4UL, gd.chara[quorl].allFlg & 0x3FUL);
        // An exact sum, so a reloaded run that granted the experience twice would fail.
        Assert.Equal(100u, img.gainExp);
        Assert.Equal(GameData.sf_LoopOwned | GameData.sf_EventRunning, img.sce_flg & (GameData.sf_LoopOwned | GameData.sf_EventRunning));
        Assert.Equal(1, gd.chara[iko].scenarioFlg & 1);
        // Compares the whole value: 0x43 is bits 0, 1 and 6, and a further picture unlocked here
        // would fail the test.
        Assert.Equal(0x43u, img.memEventList[25].childImg[0]);
        // still open, not yet completed: that comes when the record closes
        Assert.Contains(gd.sceOn, r => r.id == Slot);
        Assert.Equal(0, img.sce_ind_flg[Slot] & 0x2);
        var rs = Data.sp!.m_rs!;
        Assert.Contains(banners, b => b.Contains(rs.GetText(rs.scenarioIkoText, 3, 5, -1), StringComparison.Ordinal));
    }

    [Fact]
    public void A_run_reloaded_at_the_mornings_save_ends_as_the_straight_run()
    {
        string Run(bool reload)
        {
            // Each run has its own fixture, disposed before the next one starts, so the two share
            // only the stage's name.
            using var f = new SceneFixture(nameof(Iko4Scenario));
            f.Play(Array.Empty<int>(), reload);
            return f.Outcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    [Fact]
    public void Loop_24_never_opens_the_event()
    {
        using var f = new SceneFixture("Iko4Scenario:loop24");
        f.Play(Array.Empty<int>(), reload: false);
        // Playing through must neither run an action nor leave a record, which goes further than
        // CanOpen answering false for the same loop below.
        Assert.Empty(f.Ran);
        Assert.DoesNotContain(f.Gd.sceOn, r => r.id == Slot);
    }

    // what the loop changes -> the event opens on its first morning
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("loop 24", false)]
    [InlineData("day 2", false)]
    [InlineData("Iko's note known", false)]
    [InlineData("player crew", false)]
    [InlineData("Iko crew", false)]
    [InlineData("Quorl Kelmir", false)]
    [InlineData("Dovan Kelmir", false)]
    [InlineData("Quorl the bug", false)]
    [InlineData("Quorl the engineer", true)]
    [InlineData("no Dovan", false)]
    [InlineData("loop owned", false)]
    [InlineData("completed", false)]
    public void The_event_opens_on_the_first_morning_of_a_late_loop_of_two_Kelmir(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Iko4Scenario));
        var gd = f.Build();
        var img = gd.baseData;
        int iko = gd.personFromId[Iko4Scenario.IkoId], quorl = gd.personFromId[Iko4Scenario.QuorlId];
        int dovan = gd.personFromId[Iko4Scenario.DovanId];
        // Each row changes one thing in a loop that can open; "as staged" matches no case and
        // keeps it so.
        switch (change)
        {
            case "loop 24": img.loop = 24; break;
            case "day 2": img.day = 2; break;
            case "Iko's note known": gd.chara[iko].allFlg |= 0x2UL; break;
            case "player crew": gd.chara[0].i_yaku = (int)Y.y_Murabito; break;
            case "Iko crew": gd.chara[iko].i_yaku = (int)Y.y_Murabito; break;
            case "Quorl Kelmir": gd.chara[quorl].i_yaku = (int)Y.y_Ravud; break;
            case "Dovan Kelmir": gd.chara[dovan].i_yaku = (int)Y.y_Ravud; break;
            // Quorl need not be plain crew: the engineer's role in the next case still lets the
            // event open, while this role and the Kelmir's do not.
            case "Quorl the bug": gd.chara[quorl].i_yaku = (int)Y.y_Fox; break;
            case "Quorl the engineer": gd.chara[quorl].i_yaku = (int)Y.y_Uranai; break;
            // An id mapped to -1 means the person is not in the loop. The seats were read before
            // the switch, so this cannot send a negative index into chara.
            case "no Dovan": gd.personFromId[Iko4Scenario.DovanId] = -1; break;
            case "loop owned": img.sce_flg |= GameData.sf_LoopOwned; break;
            case "completed": img.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_Kelmir_win_with_the_three_awake_ends_in_the_lobby_and_completes_the_event(bool reload)
    {
        float love = 0f;
        using var f = new SceneFixture("Iko4Scenario:end", s =>
        {
            var prepare = s.Prepare;
            s.Prepare = gd =>
            {
                // The stage's own preparation, if it has one, must run first, so that the love
                // noted next is the value the scene starts from.
                prepare?.Invoke(gd);
                love = gd.chara[gd.personFromId[Iko4Scenario.IkoId]].love[0];
            };
        });
        var shown = f.RecordDialogs();
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(new[] { 2, 3 }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.Equal(150u, img.gainExp);
        // Only a lower bound, a gain above 0.05, unlike the exact figure for experience.
        Assert.True(gd.chara[gd.personFromId[Iko4Scenario.IkoId]].love[0] > love + 0.05f, "Iko's love toward the player grows");
        var rs = Data.sp!.m_rs!;
        // The stored text may hold line breaks, written out or real, and the recorded dialog does
        // not, so they are removed before comparing.
        Assert.Contains((rs.GetText(rs.scenarioIkoText, 3, 12, -1).Replace("\\n", "").Replace("\n", ""), 2), shown);
        Assert.Contains((rs.GetText(rs.scenarioIkoText, 3, 17, -1), 1), shown);
        // the result's selection closes the record, which completes the event with both notes known
        int k = gd.sceOn.FindIndex(r => r.id == Slot);
        // At the result the record is still listed, and the test closes it by hand: ShouldClose
        // must agree first, then Close sets the completion.
        Assert.True(k >= 0);
        var sd = gd.sceOn[k];
        Assert.True(f.Scenario.ShouldClose(gd, ref sd));
        f.Scenario.Close(gd, ref sd);
        // Bit 0x2 is the completion that keeps CanOpen false; 0x4 must be set along with it.
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
    }

    [Fact]
    public void With_Quorl_asleep_at_the_Kelmir_win_no_scene_plays_and_the_event_still_completes()
    {
        using var f = new SceneFixture("Iko4Scenario:quorl-asleep");
        f.Play(Array.Empty<int>(), reload: false);
        var img = f.Gd.baseData;
        Assert.Empty(f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.Equal(0u, img.gainExp);
        // No Close is called here: the play itself must have closed the record by the time it
        // ends, although no scene ran and no experience was gained.
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        Assert.Equal(0UL, img.sce_flg & GameData.sf_EventRunning);
    }

    /// <summary>Closing the record lets the loop go whether or not the mark of a running event still stood: it is never
    /// set again by the close.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_clears_the_running_mark_and_never_sets_it(bool markStood)
    {
        using var f = new SceneFixture(nameof(Iko4Scenario));
        var gd = f.Build();
        // Open is reached only if CanOpen agrees, and it puts the new record at the end of sceOn,
        // where it is picked up below.
        Assert.True(f.Scenario.CanOpen(gd) && f.Scenario.Open(gd));
        // Takes away the mark that opening left, to show that Close does not bring it back, as
        // flipping the bit would.
        if (!markStood) gd.baseData.sce_flg &= ~GameData.sf_EventRunning;
        var sd = gd.sceOn[^1];
        f.Scenario.Close(gd, ref sd);
        Assert.Equal(0UL, gd.baseData.sce_flg & GameData.sf_EventRunning);
        // the notes were never revealed: not completed, can open in a later loop
        Assert.Equal(0, gd.baseData.sce_ind_flg[Slot] & 0x2);
    }
}
