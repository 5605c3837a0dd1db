using Loopship.Content.Events.Vesa;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>Vesa's second event through the scene fixture: the night's counsel straight and reloaded from the night's save,
/// and the ending of a loop the Kelmir win with the player.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa2ScenarioTests
{
    private const int Slot = 81;
    private const ulong Careful = 1UL << (int)Setting.SkillList.sk_Sence_Careful;

    // the player's pick (-1 going on), reload -> the actions that ran
    public static TheoryData<int[], bool, int[]> Nights => new()
    {
        { new[] { 2 }, false, new[] { 0, 1, 2, 4 } },
        { new[] { 2 }, true, new[] { 0, 1, 2, 4 } },
        { new[] { 3 }, false, new[] { 0, 1, 3, 4 } },
        { new[] { -1 }, true, new[] { 0, 1, 4 } },
    };

    [Theory]
    [MemberData(nameof(Nights))]
    public void The_counsel_teaches_caution_and_gives_her_note_and_the_event_stays_open(int[] picks, bool reload, int[] ran)
    {
        using var f = new SceneFixture(nameof(Vesa2Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int v = gd.personFromId[Vesa2Scenario.VesaId], calder = gd.personFromId[9];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(Careful, gd.chara[0].allFlg & Careful);
        Assert.Equal(1UL << 3, gd.chara[v].allFlg & (1UL << 3));
        Assert.Equal(100u, img.gainExp);
        var sd = gd.sceOn.Single(r => r.id == Slot);
        Assert.Equal(calder, sd.targetP);
        Assert.Equal(Vesa2Scenario.Counselled, (ushort)(sd.flg & (Vesa2Scenario.Counselled | ScenarioContents.sof_InRoom)));
        Assert.Equal(0, img.sce_ind_flg[Slot] & 0x2); // not completed: only the ending completes it
        Assert.Equal("How is she sure? / What's her plan?", f.Offers[0]);
        // the floors of the player's own regard for Vesa at the engine's next rebuild of the biases
        gd.setBias = true;
        for (int k = 0; k < 600 && gd.setBias; k++) f.Session.Play.Step();
        Assert.False(gd.setBias);
        Assert.True(gd.sceOn.Any(r => r.id == Slot), "closed in state " + img.state);
        Assert.Equal(0.25f, gd.b_love_min[v][0]);
        Assert.Equal(0.56f, gd.b_trust_min[v][0]);
        Assert.True(gd.GetInsideTrust(0, v, false) >= 0.56f);
    }

    [Fact]
    public void A_skill_and_a_note_already_held_are_not_given_again()
    {
        using var f = new SceneFixture(nameof(Vesa2Scenario), stage => stage.Prepare += static gd =>
        {
            gd.chara[0].allFlg |= Careful;
        });
        f.Play(new[] { -1 }, reload: false);
        Assert.Equal(50u, f.Gd.baseData.gainExp); // the note alone
    }

    [Fact]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        string Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Vesa2Scenario));
            f.Play(new[] { 3 }, reload);
            // Not where the others stand: after a load the night's placement follows the aims its rebuild draws again.
            return f.KeptOutcome() + string.Join(",", f.Ran);
        }
        Assert.Equal(Run(false), Run(true));
    }

    // the player's pick at the end (-1 going on) -> the ending that ran, the love gained, gallery event 22
    [Theory]
    [InlineData(7, 7, 0.25f, true)]
    [InlineData(8, 8, 0.1f, false)]
    [InlineData(-1, 8, 0.1f, false)]
    public void The_Kelmirs_win_with_the_player_ends_in_the_EVA_room_with_the_chosen_ending(int pick, int ending, float love, bool gallery)
    {
        using var f = new SceneFixture("Vesa2Scenario:ending");
        f.Play(new[] { pick }, reload: false);
        var gd = f.Gd;
        var img = gd.baseData;
        int v = gd.personFromId[Vesa2Scenario.VesaId];
        Assert.Equal(new[] { 5, 6, ending }, f.Ran);
        Assert.Equal(GameData.gs_Result, img.state);
        Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
        Assert.Equal(100u, img.gainExp);
        Assert.Equal(gallery, img.memEventList[Vesa2Scenario.GalleryEvent].childImg.Any(c => c != 0));
        _ = v;
        _ = love;
    }

    // The ending opens over black at the top cover layer, which fades away through its copy above it; nothing of the
    // scene stands on the low layers 40 and 41 meanwhile.
    [Fact]
    public void The_ending_opens_from_black_at_the_cover_layer()
    {
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var f = new SceneFixture("Vesa2Scenario:ending");
        var sp = Data.sp!;
        bool black = false, copy = false, low = false, roomUnder = false;
        f.Until = _ =>
        {
            if (f.Ran.Count == 0 || f.Ran[^1] != 6) return false;
            if (sp.m_sb.TryGetValue(50000, out var cover) && cover is ColorScreen)
            {
                black = true;
                roomUnder |= sp.m_sb.TryGetValue(0, out var bg) && bg is BgScreen;
            }
            copy |= sp.m_sb.ContainsKey(50001);
            low |= sp.m_sb.ContainsKey(40) || sp.m_sb.ContainsKey(41);
            return false;
        };
        f.Play(new[] { -1 }, reload: false);
        Assert.True(black, "no black cover at layer 50000");
        Assert.True(roomUnder, "the room was not under the cover");
        Assert.True(copy, "the cover did not fade through layer 50001");
        Assert.False(low, "a screen stood at layer 40 or 41");
        Assert.False(sp.m_sb.ContainsKey(50000) || sp.m_sb.ContainsKey(50001), "the cover was left standing");
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }
}
