/*
 * Covers Wylo2Scenario's gym scene on both of the player's paths, its opening condition, the
 * weight it gives the pair, and its silence once completed. Friendships replays the scene without
 * a reload and hands back four values, which lets one test separate what the dare adds from what
 * the close adds. The condition and weight tests build the stage without playing it and clear the
 * love tables first, so that friendship alone decides.
 */
using Loopship.Content.Events.Wylo;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Wylo;

/// <summary>Wylo's second event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Wylo2ScenarioTests
{
    /// <summary>
    /// Index of the event's saved marks in sce_ind_flg, and the id its record carries in sceOn.
    /// </summary>
    private const int Slot = 61;

    // the player's pick (action index, -1 going on), reloaded -> the actions that ran
    public static TheoryData<int[], bool, int[]> Paths => new()
    {
        { new[] { 2 }, false, new[] { 0, 1, 2, 4 } },
        { new[] { 2 }, true, new[] { 0, 1, 2, 4 } },
        { new[] { -1 }, false, new[] { 0, 1, 3, 4 } },
        { new[] { -1 }, true, new[] { 0, 1, 3, 4 } },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_gym_scene_plays_the_dare_or_Pyrels_and_trades_both_notes(int[] picks, bool reload, int[] ran)
    {
        using var f = new SceneFixture(nameof(Wylo2Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int w = gd.personFromId[Wylo2Scenario.WyloId], p = gd.personFromId[Wylo2Scenario.PyrelId];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // The mask takes in notes 0 to 7, so Wylo must end with note 3 alone among them; the next
        // check holds Pyrel to note 2 in the same way.
        Assert.Equal(1UL << 3, gd.chara[w].allFlg & 0xFFUL);
        Assert.Equal(1UL << 2, gd.chara[p].allFlg & 0xFFUL);
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(1 << Wylo2Scenario.WyloId, img.sce_ind_charaFlg[Slot]);
        Assert.Equal(100u, img.gainExp);
        // gallery 32, scene 2: variants 0, 2, 3, 4 and 7 on either path, the scene itself not marked seen
        var ev = img.memEventList[Wylo2Scenario.GalleryEvent];
        // 1 + 4 + 8 + 16 + 128 = 157, which is 0x9D. Bits 1, 5 and 6 have to stay clear.
        Assert.Equal(0x9Du, ev.childImg[Wylo2Scenario.GalleryScene]);
        Assert.Equal(0u, ev.sceneList);
        Assert.Equal(255, img.memEventRedistedList[Wylo2Scenario.GalleryEvent]);
        foreach (int s in new[] { w, p })
        {
            Assert.Equal(Wylo2Scenario.Gym, gd.chara[s].place);
            Assert.NotEqual(0, gd.peopleFlg[5] & (1 << s));
        }
        Assert.Equal((byte)(0x80 | w), gd.placeUsed[Wylo2Scenario.Gym]);
        Assert.Equal("Ask for proof", f.Offers[0]);
    }

    [Fact]
    public void The_dare_warms_Wylo_more_than_going_on_and_the_close_warms_all_four_ways()
    {
        var dare = Friendships(new[] { 2 });
        var on = Friendships(new[] { -1 });
        Assert.True(dare[0] > on[0] + 0.05f, "Wylo toward the player");
        // Pyrel's feeling toward the player must match on both paths, so the choice affects Wylo
        // and the rest comes from the shared close.
        Assert.Equal(on[1], dare[1], 0.001f);
        // the close alone, from the staged 0.2 (toward the player) and 0.3 (toward each other); a rise of 0.2 is at least
        // 0.06 after the charm's scaling
        Assert.True(on[0] > 0.2f && on[1] > 0.2f, "both toward the player");
        // The lower bound is 0.3 + 0.06 and the upper is 0.3 + 0.2, each widened by 0.001 for
        // rounding.
        Assert.InRange(on[2], 0.359f, 0.501f);
        Assert.InRange(on[3], 0.359f, 0.501f);
    }

    // what the stage changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Wylo toward Pyrel 0.1", false)]
    [InlineData("Pyrel toward Wylo 0.1", false)]
    [InlineData("Pyrel toward Wylo 0.11", true)]
    [InlineData("Wylo toward the player 0", false)]
    [InlineData("Pyrel toward the player 0", false)]
    [InlineData("Pyrel toward the player 0.01", true)]
    [InlineData("Wylo of the pair", false)]
    [InlineData("Pyrel of the pair", false)]
    [InlineData("no Pyrel", false)]
    [InlineData("completed", false)]
    [InlineData("events closed", false)]
    public void The_event_opens_at_nightfall_when_the_two_like_each_other_and_the_player(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Wylo2Scenario));
        var gd = f.Build();
        int w = gd.personFromId[Wylo2Scenario.WyloId], p = gd.personFromId[Wylo2Scenario.PyrelId];
        // Love between the two and toward the player is zeroed so it cannot lift a pair over a
        // limit that the row means to miss. These tables take the target first: b_love[0][w] goes
        // with chara[w].friendship[0].
        foreach (var (a, b) in new[] { (w, p), (p, w), (w, 0), (p, 0) }) gd.b_love[b][a] = gd.ba_love[b][a] = 0f;
        switch (change)
        {
            case "Wylo toward Pyrel 0.1": gd.chara[w].friendship[p] = 0.1f; break;
            // Exactly 0.1 is refused and 0.11 accepted, so the limit between the two is strict.
            // Toward the player it is strict as well, at zero: 0 is refused and 0.01 is enough.
            case "Pyrel toward Wylo 0.1": gd.chara[p].friendship[w] = 0.1f; break;
            case "Pyrel toward Wylo 0.11": gd.chara[p].friendship[w] = 0.11f; break;
            case "Wylo toward the player 0": gd.chara[w].friendship[0] = 0f; break;
            case "Pyrel toward the player 0": gd.chara[p].friendship[0] = 0f; break;
            case "Pyrel toward the player 0.01": gd.chara[p].friendship[0] = 0.01f; break;
            case "Wylo of the pair": gd.chara[w].i_yaku = (int)Y.y_Lover; break;
            case "Pyrel of the pair": gd.chara[p].i_yaku = (int)Y.y_Lover; break;
            case "no Pyrel": gd.personFromId[Wylo2Scenario.PyrelId] = -1; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
            case "events closed": gd.baseData.sce_all_flg &= ~GameData.saf_EventsOpen; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // day, friendship both ways -> the pair's weight
    [Theory]
    [InlineData(1, 0.2f, 0.84f)]
    [InlineData(3, 0.2f, 1.64f)]
    [InlineData(1, -0.9f, 0.01f)]
    public void The_pair_weighs_more_the_longer_the_loop_runs(int day, float friendship, float taste)
    {
        using var f = new SceneFixture(nameof(Wylo2Scenario));
        var gd = f.Build();
        int w = gd.personFromId[Wylo2Scenario.WyloId], p = gd.personFromId[Wylo2Scenario.PyrelId];
        gd.b_love[p][w] = gd.ba_love[p][w] = gd.b_love[w][p] = gd.ba_love[w][p] = 0f;
        // Both directions get the same value, so the expected weight does not depend on which of
        // them is read. At friendship 0.2, going from day 1 to day 3 adds 0.8, and a strong
        // dislike of -0.9 still leaves a small positive 0.01.
        gd.chara[w].friendship[p] = gd.chara[p].friendship[w] = friendship;
        gd.baseData.day = (byte)day;
        Assert.Equal(taste, f.Scenario.CalTaste(gd, w, p), 0.001f);
    }

    [Fact]
    public void Once_completed_the_gym_stays_empty_at_the_next_nightfall()
    {
        using var f = new SceneFixture(nameof(Wylo2Scenario));
        f.Play(new[] { -1 }, reload: false);
        var gd = f.Gd;
        Assert.False(f.Scenario.CanOpen(gd));
        gd.SetState(GameData.gs_Night);
        // CanOpen is already false above; these steps let a real nightfall go by, to show that the
        // running game does not add the record either.
        for (int i = 0; i < 300; i++) f.Session.Play.Step();
        Assert.DoesNotContain(gd.sceOn, s => s.id == Slot);
    }

    private static float[] Friendships(int[] picks)
    {
        using var f = new SceneFixture(nameof(Wylo2Scenario));
        f.Play(picks, reload: false);
        var gd = f.Gd;
        int w = gd.personFromId[Wylo2Scenario.WyloId], p = gd.personFromId[Wylo2Scenario.PyrelId];
        // The order is a contract with the caller, which reads by index: Wylo then Pyrel toward
        // the player, then Wylo toward Pyrel and Pyrel toward Wylo.
        return new[] { gd.chara[w].friendship[0], gd.chara[p].friendship[0], gd.chara[w].friendship[p], gd.chara[p].friendship[w] };
    }
}
