/*
 * Tests an event with two player choices in a row, each with two answers or none, and the gate
 * that decides whether it may open. Run plays one path in a fresh fixture and copies the results
 * out; the comparing tests call it several times and judge one path by another. The marks test
 * needs more of the game data and drives its fixture directly. The gate test never plays: it
 * stages a game that can open, applies the change named by the row and asks CanOpen. Seat turns
 * character ids into indexes of chara, where 0 is the player.
 */
using Loopship.Content.Events.Telv;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Telv;

/// <summary>Telvari's second event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Telv2ScenarioTests
{
    private const int Slot = 108;

    // the player's picks (action index, -1 going on), reloaded -> the actions that ran, in order
    public static TheoryData<int[], bool, int[]> Paths => new()
    {
        { new[] { 2, 5 }, false, new[] { 0, 1, 2, 4, 5, 7 } },
        { new[] { 2, 5 }, true, new[] { 0, 1, 2, 4, 5, 7 } },
        { new[] { 3, 6 }, false, new[] { 0, 1, 3, 4, 6, 7 } },
        { new[] { 3, 6 }, true, new[] { 0, 1, 3, 4, 6, 7 } },
        { new[] { -1, -1 }, false, new[] { 0, 1, 4, 7 } },
        { new[] { -1, -1 }, true, new[] { 0, 1, 4, 7 } },
    };

    /// <summary>
    /// Ardo holds, by index, his friendship and love toward the player (0, 1), his friendship
    /// toward Iko (2), Calder (3) and Telvari (4), and his trust in Telvari (5). Iko holds her
    /// friendship and love toward the player. The tests read these by number, so the order has to
    /// match the arrays built in Run.
    /// </summary>
    private sealed record Result(string Outcome, List<int> Ran, List<string> Offers, float[] All, float[] Ardo, float[] Iko);

    /// <summary>
    /// Everything in the result is read before the fixture is disposed, the two lists as copies, so
    /// several results can be compared after their games are gone.
    /// </summary>
    private static Result Run(int[] picks, bool reload, string stage = nameof(Telv2Scenario))
    {
        using var f = new SceneFixture(stage);
        f.Play(picks, reload);
        var gd = f.Gd;
        int ardo = Seat(gd, Telv2Scenario.ArdoId), iko = Seat(gd, Telv2Scenario.IkoId), calder = Seat(gd, Telv2Scenario.CalderId),
            telv = Seat(gd, Telv2Scenario.TelvariId);
        var a = gd.chara[ardo];
        var i = gd.chara[iko];
        return new Result(f.Outcome(), f.Ran.ToList(), f.Offers.ToList(), f.Relations(),
            new[] { a.friendship[0], a.love[0], a.friendship[iko], a.friendship[calder], a.friendship[telv], a.i_trust[telv] },
            new[] { i.friendship[0], i.love[0] });
    }

    /// <summary>
    /// The result is an index into chara and a bit number in peopleFlg, not to be mixed with the
    /// character id.
    /// </summary>
    private static int Seat(GameData gd, int id) => Telv1Scenario.Seat(gd, id);

    /// <summary>
    /// Only the actions that ran differ between rows. Picks 2 or 3 answer the first choice and 5 or
    /// 6 the second, so { 3, 6 } runs 0, 1, 3, 4, 6, 7 and going on twice leaves 0, 1, 4, 7.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void The_gathering_plays_the_chosen_answers_and_leaves_its_marks(int[] picks, bool reload, int[] ran)
    {
        using var f = new SceneFixture(nameof(Telv2Scenario));
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        int telv = Seat(gd, Telv2Scenario.TelvariId), ardo = Seat(gd, Telv2Scenario.ArdoId);
        Assert.Equal(1UL << 2, gd.chara[telv].allFlg & (1UL << 2));
        Assert.Equal(1UL << 4, gd.chara[ardo].allFlg & (1UL << 4));
        // All three low bits have to be set; higher bits are masked off and may hold anything.
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(100u, img.gainExp);
        // gallery event 35: scenes 0 and 1 seen, each with its first picture
        Assert.Equal(1u, img.memEventList[Telv2Scenario.GalleryEvent].childImg[0] & 1u);
        Assert.Equal(1u, img.memEventList[Telv2Scenario.GalleryEvent].childImg[1] & 1u);
        // all five at the main console tonight, the map showing Telvari; only Telvari, Ardo and Calder taken for the loop
        Assert.Equal((byte)(0x80 | telv), gd.placeUsed[Telv2Scenario.MainConsole]);
        foreach (int id in Telv2Scenario.Gathered)
        {
            int s = Seat(gd, id);
            Assert.Equal(Telv2Scenario.MainConsole, gd.chara[s].place);
            Assert.NotEqual(0, gd.peopleFlg[5] & (1 << s));
            bool taken = id is Telv2Scenario.TelvariId or Telv2Scenario.ArdoId or Telv2Scenario.CalderId;
            // The others at the console must have the bit clear, not merely go unchecked.
            Assert.Equal(taken ? 1 : 0, gd.chara[s].scenarioFlg & 1);
        }
        // One entry per choice with both answers joined by a slash, listed even when the player
        // picks neither.
        Assert.Equal(new[] { "Say you're glad / What's he hiding", "Agree with Iko / No blaming, Iko" }, f.Offers);
    }

    [Theory]
    [InlineData(new[] { 2, 5 })]
    [InlineData(new[] { -1, -1 })]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run(int[] picks)
    {
        var straight = Run(picks, false);
        var reloaded = Run(picks, true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.Equal(straight.Ran, reloaded.Ran);
        // Relations are floats and may differ by up to 0.001; the outcome and the order of actions
        // may not differ.
        for (int i = 0; i < straight.All.Length; i++) Assert.Equal(straight.All[i], reloaded.All[i], 0.001f);
    }

    [Fact]
    public void Each_answer_moves_ardos_and_ikos_regard_its_own_way()
    {
        // The baseline for the comparisons here: an answer's effect is the difference from a run
        // where the player goes on both times.
        var none = Run(new[] { -1, -1 }, false);
        // The warm and cold runs answer both choices, so they can't show one answer's effect on
        // Ardo's friendship: in { 2, 5 } the first answer raises it and the second lowers it. The
        // checks on his regard for the player therefore use one pick at a time.
        var warm = Run(new[] { 2, 5 }, false);
        var cold = Run(new[] { 3, 6 }, false);
        // Ardo: the warm answer raises his friendship and love, the cold one lowers them; agreeing with Iko costs him
        Assert.True(Run(new[] { 2, -1 }, false).Ardo[0] > none.Ardo[0], "Ardo's friendship after the warm answer");
        Assert.True(Run(new[] { 2, -1 }, false).Ardo[1] > none.Ardo[1], "Ardo's love after the warm answer");
        Assert.True(Run(new[] { 3, -1 }, false).Ardo[0] < none.Ardo[0], "Ardo's friendship after the cold answer");
        Assert.True(Run(new[] { -1, 5 }, false).Ardo[0] < none.Ardo[0], "Ardo's friendship when the player agrees with Iko");
        Assert.True(Run(new[] { -1, 6 }, false).Ardo[0] > none.Ardo[0], "Ardo's friendship when the player calms Iko");
        // Iko: agreeing raises her friendship and love, calming her lowers them
        Assert.True(warm.Iko[0] > none.Iko[0] && warm.Iko[1] > none.Iko[1], "Iko after agreeing");
        Assert.True(cold.Iko[0] < none.Iko[0] && cold.Iko[1] < none.Iko[1], "Iko after being calmed");
        // either answer to Iko cools Ardo toward her; none leaves it
        Assert.True(warm.Ardo[2] < none.Ardo[2] && cold.Ardo[2] < none.Ardo[2], "Ardo toward Iko");
        // The cooling is the same size for either answer, within 0.001.
        Assert.Equal(warm.Ardo[2], cold.Ardo[2], 0.001f);
    }

    [Fact]
    public void The_clash_turns_ardo_against_calder_and_toward_telvari()
    {
        // This fixture only supplies the values before the scene; they are copied into locals and
        // outlive it.
        using var f = new SceneFixture(nameof(Telv2Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd0 = f.Gd;
        int ardo = Seat(gd0, Telv2Scenario.ArdoId), calder = Seat(gd0, Telv2Scenario.CalderId), telv = Seat(gd0, Telv2Scenario.TelvariId);
        float toCalder = gd0.chara[ardo].friendship[calder], toTelv = gd0.chara[ardo].friendship[telv];
        float trustTelv = gd0.chara[ardo].i_trust[telv], calderToArdo = gd0.chara[calder].friendship[ardo];
        // Ended early so that Run doesn't open a second fixture beside this one. The using
        // declaration disposes it again when the method returns, so Dispose has to accept a second
        // call.
        f.Dispose();
        // No answers are picked, so the changes come from the scene itself.
        var r = Run(new[] { -1, -1 }, false);
        Assert.True(r.Ardo[3] < toCalder - 0.3f, "Ardo toward Calder");
        Assert.True(r.Ardo[4] > toTelv + 0.3f, "Ardo toward Telvari");
        Assert.True(r.Ardo[5] > trustTelv, "Ardo's trust in Telvari");
    }

    // what the stage changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Ardo the hostile one instead", true)]
    [InlineData("both hostile", false)]
    [InlineData("neither hostile", false)]
    [InlineData("Telvari a Kelmir", false)]
    [InlineData("Telvari an adherent", true)]
    [InlineData("Telvari the bug", true)]
    [InlineData("Calder's note unknown", false)]
    [InlineData("no Quorl", false)]
    [InlineData("Iko exposed", false)]
    [InlineData("Iko asleep", false)]
    [InlineData("trust 0.35", true)]
    [InlineData("trust 0.3499", false)]
    [InlineData("the player's trust in Quorl 0.3", false)]
    [InlineData("Iko holds the player not human", false)]
    [InlineData("nobody trusts Calder", true)]
    [InlineData("Calder trusts nobody", true)]
    [InlineData("an event running", false)]
    public void The_event_opens_with_exactly_one_of_ardo_and_calder_hostile_and_the_group_trusting(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Telv2Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int telv = Seat(gd, Telv2Scenario.TelvariId), ardo = Seat(gd, Telv2Scenario.ArdoId), calder = Seat(gd, Telv2Scenario.CalderId),
            iko = Seat(gd, Telv2Scenario.IkoId), quorl = Seat(gd, Telv2Scenario.QuorlId);
        // The members whose mutual trust the rows set, with the player at seat 0. Calder is left
        // out: the rows where he trusts none of them, or none of them trusts him, still open the
        // event.
        int[] group = { 0, telv, ardo, iko, quorl };
        // The row "as staged" matches no case and checks the untouched stage, so the other rows
        // start from a game known to open.
        switch (change)
        {
            // The stage has Calder hostile and Ardo not, so the swap takes both writes; changing
            // Ardo alone would make two hostile, as in the next case.
            case "Ardo the hostile one instead":
                gd.chara[ardo].i_yaku = (int)Y.y_Kyojin;
                gd.chara[calder].i_yaku = (int)Y.y_Murabito;
                break;
            case "both hostile": gd.chara[ardo].i_yaku = (int)Y.y_Fox; break;
            case "neither hostile": gd.chara[calder].i_yaku = (int)Y.y_Murabito; break;
            // Of the three roles tried on Telvari only y_Ravud closes the event; y_Kyojin and
            // y_Fox leave it open.
            case "Telvari a Kelmir": gd.chara[telv].i_yaku = (int)Y.y_Ravud; break;
            case "Telvari an adherent": gd.chara[telv].i_yaku = (int)Y.y_Kyojin; break;
            case "Telvari the bug": gd.chara[telv].i_yaku = (int)Y.y_Fox; break;
            // s_chara_all_flg is indexed by character id, not by seat.
            case "Calder's note unknown": gd.baseData.s_chara_all_flg[Telv2Scenario.CalderId] &= ~(1UL << 1); break;
            case "no Quorl": gd.personFromId[Telv2Scenario.QuorlId] = -1; break;
            // Each peopleFlg entry used here is a mask with one bit per seat, so seat 4 is 0x10. A
            // set bit closes the event here, a cleared one in the next case.
            case "Iko exposed": gd.peopleFlg[9] |= (ushort)(1 << iko); break;
            case "Iko asleep": gd.peopleFlg[0] &= (ushort)~(1 << iko); break;
            case "trust 0.35":
            case "trust 0.3499":
                // The limit is inclusive: 0.35 opens, 0.3499 doesn't. All 25 ordered pairs, each
                // member with itself included, get the same value, so no higher trust elsewhere
                // can hide the result.
                float t = change == "trust 0.35" ? 0.35f : 0.3499f;
                foreach (int a in group) foreach (int b in group) gd.chara[a].p_trust[b] = t;
                break;
            // One pair in one direction below 0.35 is enough to close the event.
            case "the player's trust in Quorl 0.3": gd.chara[0].p_trust[quorl] = 0.3f; break;
            // A role estimate of 0 toward the player closes it even though the trust values stay
            // as staged.
            case "Iko holds the player not human": gd.chara[iko].p_rate[0] = 0f; break;
            case "nobody trusts Calder": foreach (int a in group) gd.chara[a].p_trust[calder] = 0f; break;
            case "Calder trusts nobody": foreach (int b in group) gd.chara[calder].p_trust[b] = 0f; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }
}
