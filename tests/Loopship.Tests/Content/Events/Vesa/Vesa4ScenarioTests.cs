/*
 * Checks what each course of player picks through the shower room leaves behind, and which
 * conditions at nightfall let the event open. The course test plays the stage through and measures
 * friendship and love against a baseline caught by the f.Until callback. The opening test plays
 * nothing: it builds the stage, drops the event's record, changes one condition and asks CanOpen.
 * Data.Chara lives outside the fixture, so that test puts the player's sex back to 0 when it ends.
 */
using Loopship.Content.Events.Vesa;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Vesa;

/// <summary>Vesa's fourth event through the scene fixture, straight and reloaded from the night's save: the three
/// courses of the shower room, each completing the event; and when it opens.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Vesa4ScenarioTests
{
    private const int Slot = 82;

    // the player's picks (-1 going on) -> the actions that ran, Vesa's friendship and love toward the player moved
    // (+1 up, -1 down), the closer talk's mark, gallery event 24's variants
    public static TheoryData<int[], int[], int, int, bool, uint> Courses => new()
    {
        { new[] { -1 }, new[] { 0, 1, 2 }, 1, 0, false, 0b011 },
        { new[] { 3 }, new[] { 0, 1, 3 }, -1, -1, false, 0b011 },
        { new[] { 4, -1 }, new[] { 0, 1, 4, 6 }, 1, 1, true, 0b101 },
        { new[] { 4, 5 }, new[] { 0, 1, 4, 5, 6 }, 1, 1, true, 0b111 },
    };

    /// <summary>
    /// A pick is the number of the action it leads to: { 4, 5 } runs 0, 1, 4, 5, 6, while { 4, -1 }
    /// goes on past the second choice, leaving out action 5 and gallery bit 0b010.
    /// </summary>
    [Theory]
    [MemberData(nameof(Courses))]
    public void Every_course_completes_the_event_with_its_own_measure(int[] picks, int[] ran, int friend, int love,
        bool closerTalk, uint variants)
    {
        // A new fixture for each pass keeps the marks of the straight run out of the reloaded one.
        foreach (bool reload in new[] { false, true })
        {
            using var f = new SceneFixture(nameof(Vesa4Scenario));
            float friend0 = 0f, love0 = 0f;
            int v = -1;
            f.Until = gd =>
            {
                // Takes the baseline at the first gs_AtPlace. Because v doubles as the "already
                // sampled" marker, later calls, by which time the values may have moved, leave it
                // alone.
                if (v < 0 && gd.baseData.state == GameData.gs_AtPlace)
                {
                    v = gd.personFromId[Vesa4Scenario.VesaId];
                    friend0 = gd.chara[v].friendship[0];
                    love0 = gd.chara[v].love[0];
                }
                return false;
            };
            f.Play(picks, reload);
            var gd = f.Gd;
            var img = gd.baseData;
            Assert.Equal(ran, f.Ran);
            Assert.Equal(GameData.gs_SelectEngineer, img.state);
            Assert.Equal(0x6, img.sce_ind_flg[Slot] & 0x6);
            // Rounding to three decimals before taking the sign drops float residue: a difference
            // of 0.0001 counts as 0, one of 0.05 as +1.
            Assert.Equal(friend, Math.Sign(MathF.Round(gd.chara[v].friendship[0] - friend0, 3)));
            Assert.Equal(love, Math.Sign(MathF.Round(gd.chara[v].love[0] - love0, 3)));
            Assert.Equal(closerTalk, (gd.chara[v].allFlg & (1UL << Vesa4Scenario.CloserTalkBit)) != 0);
            Assert.Equal(variants, img.memEventList[Vesa4Scenario.GalleryEvent].childImg[0] & 0b111);
            if (picks[0] == -1) Assert.Equal(new[] { "Laugh it off / I was worried" }, f.Offers);
        }
    }

    // what changes at nightfall -> the event opens
    [Theory]
    [InlineData("", true)]
    [InlineData("female player", false)]
    [InlineData("third choice", false)]
    [InlineData("friendship 0.5", false)]
    [InlineData("trust 0.5", false)]
    [InlineData("completed", false)]
    public void The_event_opens_only_for_a_male_player_she_likes_and_trusts(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Vesa4Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        // The built stage already holds the event's record; it goes, so that CanOpen is asked
        // about an event that is not yet under way.
        gd.sceOn.RemoveAll(r => r.id == f.Stage.ScenarioId);
        int v = gd.personFromId[Vesa4Scenario.VesaId];
        switch (change)
        {
            case "female player": Data.Chara[0].sex = 1; break;
            case "third choice": Data.Chara[0].sex = 2; break;
            // Writing the value is not enough, since biases could shift what she is judged by, so
            // they are zeroed as well.
            case "friendship 0.5": gd.chara[v].friendship[0] = 0.5f; Unbiased(gd, v); break;
            case "trust 0.5": gd.chara[v].i_trust[0] = 0.5f; Unbiased(gd, v); break;
            case "completed": gd.baseData.sce_ind_flg[f.Stage.ScenarioId] |= 0x2; break;
        }
        try
        {
            Assert.Equal(opens, f.Scenario.CanOpen(gd));
        }
        finally
        {
            // Restored in finally because a failed assertion throws, and a changed sex would
            // otherwise leak into later tests.
            Data.Chara[0].sex = 0;
        }
    }

    /// <summary>
    /// Zeroes the love and trust biases between p and the player in both index orders, in the b_
    /// and the ba_ tables alike, so the raw value a case wrote is the one that counts.
    /// </summary>
    private static void Unbiased(GameData gd, int p)
    {
        gd.b_love[p][0] = gd.ba_love[p][0] = gd.b_love[0][p] = gd.ba_love[0][p] = 0f;
        gd.b_trust[p][0] = gd.ba_trust[p][0] = gd.b_trust[0][p] = gd.ba_trust[0][p] = 0f;
    }
}
