/*
 * Checks a whole run of the event by the state it leaves behind, and its opening conditions and
 * rarity numbers on a stage that is built but not played. The played tests hand the fixture an
 * empty list of choices and read the game data afterwards. The others create save slot 0, build
 * the stage, overwrite single values and then call the scenario directly, so the overwrites must
 * follow the build. Abilities are written to the static Data.Chara, which is shared across tests,
 * so the class belongs to the global-state collection, whose tests xUnit does not run in parallel.
 */
using Loopship.Content.Events.Telv;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.Events.Telv;

/// <summary>Telvari's sixth event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Telv6ScenarioTests
{
    /// <summary>
    /// Index of this event's entry in both sce_ind_flg and sce_ind_charaFlg.
    /// </summary>
    private const int Slot = 134;

    /// <summary>
    /// Both rows must satisfy the same assertions, so a reload may not lose or repeat a reward: the
    /// experience, for example, must be exactly 50 either way.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_lesson_teaches_the_player_to_appeal_for_sympathy(bool reload)
    {
        using var f = new SceneFixture(nameof(Telv6Scenario));
        // Recording starts before Play, so that the dialogs of the run are in the list when it is
        // searched below.
        var shown = f.RecordDialogs();
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        // Seats index gd.chara and can differ from character ids, so both are looked up. Below,
        // the gallery and character flags go by id, while places and friendship go by seat.
        int telv = Telv1Scenario.Seat(gd, Telv6Scenario.TelvariId), pyrel = Telv1Scenario.Seat(gd, Telv6Scenario.PyrelId);
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        // The skill is checked twice: as the raw bit in the player's flags and through the rule
        // that the game code asks.
        Assert.NotEqual(0UL, gd.chara[0].allFlg & (1UL << Telv6Scenario.Skill));
        Assert.True(Ravud.HaveSkill(0, Telv6Scenario.Skill));
        // The mask limits the check to the low three bits, all of which must be set; higher bits
        // may hold anything. The next check is exact, so no character's bit but Telvari's may be
        // set there.
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        Assert.Equal(1 << Telv6Scenario.TelvariId, img.sce_ind_charaFlg[Slot]);
        Assert.Equal(50u, img.gainExp);
        // gallery event 11, scene 4: variants 2, 3 and 5 only
        Assert.Equal(0x2Cu, img.memEventList[Telv6Scenario.GalleryEvent].childImg[4]);
        // The place holds Telvari's seat with the 0x80 bit added: seat 5 would give 0x85.
        Assert.Equal((byte)(0x80 | telv), gd.placeUsed[Telv6Scenario.Lounge]);
        Assert.Equal(Telv6Scenario.Lounge, gd.chara[pyrel].place);
        var rs = Data.sp!.m_rs!;
        // Line breaks are removed from the table's text because the recorded dialog is compared
        // without them.
        Assert.Contains((rs.GetText(rs.scenarioTelvText, 5, 12, -1).Replace("\n", ""), 3), shown);
        Assert.Empty(f.Offers);
    }

    [Fact]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run_with_the_two_friendlier()
    {
        (string Outcome, float[] Both) Run(bool reload)
        {
            // The fixture is disposed as Run returns, so the straight and the reloaded run never
            // overlap; the results are copied out first.
            using var f = new SceneFixture(nameof(Telv6Scenario));
            f.Play(Array.Empty<int>(), reload);
            var gd = f.Gd;
            int telv = Telv1Scenario.Seat(gd, Telv6Scenario.TelvariId), pyrel = Telv1Scenario.Seat(gd, Telv6Scenario.PyrelId);
            return (f.Outcome(), new[] { gd.chara[telv].friendship[pyrel], gd.chara[pyrel].friendship[telv] });
        }
        // Friendship before the event, taken from a stage that is built but not played. The block
        // disposes this fixture before the first run makes its own.
        float[] before;
        using (var f = new SceneFixture(nameof(Telv6Scenario)))
        {
            f.Session.Sdm.CreateNewSlot(0);
            f.Stage.Build(f.Gd);
            var gd = f.Gd;
            int telv = Telv1Scenario.Seat(gd, Telv6Scenario.TelvariId), pyrel = Telv1Scenario.Seat(gd, Telv6Scenario.PyrelId);
            before = new[] { gd.chara[telv].friendship[pyrel], gd.chara[pyrel].friendship[telv] };
        }
        var straight = Run(false);
        var reloaded = Run(true);
        Assert.Equal(straight.Outcome, reloaded.Outcome);
        Assert.True(straight.Both[0] > before[0], "Telvari toward Pyrel");
        // Pyrel must gain more than Telvari did: if Telvari's value rose by 0.1, Pyrel's must end
        // more than 0.1 above its own start.
        Assert.True(straight.Both[1] > before[1] + (straight.Both[0] - before[0]), "Pyrel toward Telvari, by more");
    }

    // the player's charm, the loop -> the event opens (the charm gate gives way from the sixtieth loop)
    [Theory]
    [InlineData(0.39f, 20, true)]
    [InlineData(0.38f, 20, false)]
    [InlineData(0.38f, 59, false)]
    [InlineData(0.38f, 60, true)]
    [InlineData(0.1f, 61, true)]
    public void The_charm_gate_holds_at_its_boundaries(float charm, int loop, bool opens)
    {
        using var f = new SceneFixture(nameof(Telv6Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        // Both values replace what the stage set up. The rows pin the limit between 0.38 and 0.39
        // while the gate holds, and show 0.38 refused at loop 59 but accepted at loop 60.
        Data.Chara[0].abil[(int)Setting.E_abil.ab_Charm] = charm;
        gd.baseData.loop = (ushort)loop;
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    // what the stage changes -> the event opens
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Pyrel an adherent", false)]
    [InlineData("Pyrel a Kelmir", false)]
    [InlineData("Pyrel the bug", false)]
    [InlineData("Pyrel the engineer", true)]
    [InlineData("Telvari's note unknown", false)]
    [InlineData("Telvari without the skill", false)]
    [InlineData("the player's trust in self 0.39", false)]
    [InlineData("Pyrel's trust in self 0.39", false)]
    [InlineData("Telvari's trust in the player 0.4", true)]
    [InlineData("Pyrel holds Telvari not human", false)]
    [InlineData("Telvari exposed", false)]
    [InlineData("an event running", true)]
    [InlineData("no Pyrel", false)]
    public void The_event_opens_while_the_three_trust_one_another_and_pyrel_is_human(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Telv6Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        // Seats are resolved before the switch, because the "no Pyrel" case overwrites the
        // id-to-seat entry with -1.
        int telv = Telv1Scenario.Seat(gd, Telv6Scenario.TelvariId), pyrel = Telv1Scenario.Seat(gd, Telv6Scenario.PyrelId);
        // "as staged" matches no case and serves as the control. A new row needs a case with
        // exactly the same text, or it tests the untouched stage.
        switch (change)
        {
            case "Pyrel an adherent": gd.chara[pyrel].i_yaku = (int)Y.y_Kyojin; break;
            case "Pyrel a Kelmir": gd.chara[pyrel].i_yaku = (int)Y.y_Ravud; break;
            case "Pyrel the bug": gd.chara[pyrel].i_yaku = (int)Y.y_Fox; break;
            case "Pyrel the engineer": gd.chara[pyrel].i_yaku = (int)Y.y_Uranai; break;
            case "Telvari's note unknown": gd.chara[telv].allFlg &= ~(1UL << 1); break;
            // The skill is taken away through tkelm, not by clearing a bit in allFlg.
            case "Telvari without the skill": gd.chara[telv].tkelm = -10f; break;
            case "the player's trust in self 0.39": gd.chara[0].p_trust[0] = 0.39f; break;
            case "Pyrel's trust in self 0.39": gd.chara[pyrel].p_trust[pyrel] = 0.39f; break;
            // A value of 0.4 still lets the event open, whereas the two self-trust rows at 0.39
            // close it.
            case "Telvari's trust in the player 0.4": gd.chara[telv].p_trust[0] = 0.4f; break;
            case "Pyrel holds Telvari not human": gd.chara[pyrel].p_rate[telv] = 0f; break;
            case "Telvari exposed": gd.peopleFlg[9] |= (ushort)(1 << telv); break;
            // Unlike the other changes to flags here, this one must not stop the event from
            // opening.
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "no Pyrel": gd.personFromId[Telv6Scenario.PyrelId] = -1; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    [Fact]
    public void The_rarity_roll_is_milder_for_a_player_who_can_learn_the_skill()
    {
        using var f = new SceneFixture(nameof(Telv6Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        var sd = new GameData.scenarioData();
        // Charm alone decides both halves of the test. At 1 the player can learn the skill, the
        // rate is 1 and the taste for (1, 2) is 2; at 0 the player cannot, the rate rises to 2.5
        // and the taste falls to 0.
        Data.Chara[0].abil[(int)Setting.E_abil.ab_Charm] = 1f;
        Assert.True(Ravud.CanGetSkill(0, Telv6Scenario.Skill));
        Assert.Equal(1f, f.Scenario.GetRate(gd, ref sd));
        Assert.Equal(2f, f.Scenario.CalTaste(gd, 1, 2), 0.001f);
        Data.Chara[0].abil[(int)Setting.E_abil.ab_Charm] = 0f;
        Assert.False(Ravud.CanGetSkill(0, Telv6Scenario.Skill));
        Assert.Equal(2.5f, f.Scenario.GetRate(gd, ref sd));
        Assert.Equal(0f, f.Scenario.CalTaste(gd, 1, 2), 0.001f);
    }
}
