/*
 * Plays the scene to its end through a SceneFixture and then reads the resulting game state, or
 * compares the outcome text of a straight run with that of a reloaded one. The gate test does not
 * play: it creates save slot 0, builds the stage by hand, changes one thing and asks the scenario
 * whether it can open. People are addressed by seat, looked up from their id in personFromId once
 * the stage is built. The class belongs to the global state collection, so xUnit does not run it
 * in parallel with the other classes there.
 */
using Loopship.Content.Events.Ardo;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Ardo;

/// <summary>Ardo's third event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Ardo3ScenarioTests
{
    /// <summary>
    /// Index of this event in sce_ind_flg and sce_ind_charaFlg.
    /// </summary>
    private const int Slot = 112;

    /// <summary>
    /// The last row starts with the skill bit already set, so the same end state, experience
    /// included, has to come out when there is nothing new to learn.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_lobby_scene_teaches_the_skill_with_its_dialog(bool reload, bool alreadyKnown)
    {
        using var f = new SceneFixture(nameof(Ardo3Scenario), alreadyKnown ? Knowing : null);
        var shown = f.RecordDialogs();
        // No picks are passed because the scene offers no choice, which the empty Offers below
        // confirms.
        f.Play(Array.Empty<int>(), reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int ardo = gd.personFromId[Ardo3Scenario.ArdoId], quorl = gd.personFromId[Ardo3Scenario.QuorlId];
        int miro = gd.personFromId[Ardo3Scenario.MiroId];
        Assert.Equal(new[] { 0, 1 }, f.Ran);
        Assert.Empty(f.Offers);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.Equal(1UL << Ardo3Scenario.Skill, gd.chara[0].allFlg & (1UL << Ardo3Scenario.Skill));
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // This mask is keyed by person id, whereas placeUsed below holds the seat: seat 3 would
        // read 0x83 there, the high bit joined to the number.
        Assert.Equal(1 << Ardo3Scenario.ArdoId, img.sce_ind_charaFlg[Slot] & (1 << Ardo3Scenario.ArdoId));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(1u, img.memEventList[Ardo3Scenario.GalleryEvent].childImg[2]);
        Assert.Equal((byte)(0x80 | ardo), gd.placeUsed[Ardo3Scenario.Lobby]);
        foreach (int s in new[] { ardo, quorl, miro }) Assert.Equal(Ardo3Scenario.Lobby, gd.chara[s].place);
        var rs = Data.sp!.m_rs!;
        // The dialog breaks the lesson at its window's width, measured as this run measures text, and keeps every line.
        string lesson = rs.GetText(rs.scenarioArdoText, 2, 16, -1).Replace("\\n", "\n");
        // A recorded dialog pairs its text without line breaks with its line count, so one half
        // shows that no words were lost and the other that the wrapping came out as expected.
        Assert.Contains((lesson.Replace("\n", ""), YesNoDialogScreen.Lines(lesson, Setting.language).Count), shown);
    }

    private static void Knowing(SceneStage stage)
    {
        // The delegate is copied before it is replaced; reading stage.Prepare inside the lambda
        // would make it call itself without end.
        var prepare = stage.Prepare;
        stage.Prepare = gd =>
        {
            prepare?.Invoke(gd);
            gd.chara[0].allFlg |= 1UL << Ardo3Scenario.Skill;
        };
    }

    [Fact]
    public void A_run_reloaded_at_the_nights_save_ends_as_the_straight_run()
    {
        // Each run has its own fixture, disposed before the next one starts, and only the outcome
        // string leaves it.
        string Run(bool reload)
        {
            using var f = new SceneFixture(nameof(Ardo3Scenario));
            f.Play(Array.Empty<int>(), reload);
            return f.Outcome();
        }
        Assert.Equal(Run(false), Run(true));
    }

    // what changes -> whether the event may open (the boundaries of each condition)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("friendship 0.25", true)]
    [InlineData("friendship below 0.25", false)]
    [InlineData("public trust 0.4", true)]
    [InlineData("public trust below 0.4", false)]
    [InlineData("p_rate 0", false)]
    [InlineData("trust in themselves 0", true)]
    [InlineData("no note 3", false)]
    [InlineData("Ardo short of the skill", false)]
    [InlineData("an event running", true)]
    [InlineData("Miro exposed", false)]
    [InlineData("Quorl asleep", false)]
    [InlineData("no Quorl", false)]
    [InlineData("no Miro", false)]
    [InlineData("completed", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Ardo3Scenario));
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int ardo = gd.personFromId[Ardo3Scenario.ArdoId], quorl = gd.personFromId[Ardo3Scenario.QuorlId];
        int miro = gd.personFromId[Ardo3Scenario.MiroId];
        // A string without a case, such as "as staged", leaves the stage untouched, so a new row's
        // text must match its case exactly.
        switch (change)
        {
            case "friendship 0.25": Friendship(gd, ardo, 0.25f); break;
            case "friendship below 0.25": Friendship(gd, ardo, 0.249f); break;
            case "public trust 0.4": gd.chara[miro].p_trust[quorl] = 0.4f; break;
            case "public trust below 0.4": gd.chara[miro].p_trust[quorl] = 0.399f; break;
            case "p_rate 0": gd.chara[quorl].p_rate[0] = 0f; break;
            case "trust in themselves 0":
                // Only what these four hold about themselves is zeroed; the event still opens, so
                // the gate must not count a person's own entry among the regards it tests.
                foreach (int s in new[] { 0, quorl, ardo, miro }) gd.chara[s].p_trust[s] = gd.chara[s].p_rate[s] = 0f;
                break;
            case "no note 3": gd.chara[ardo].allFlg &= ~(1UL << 3); break;
            case "Ardo short of the skill": gd.chara[ardo].kelm = 0f; gd.chara[ardo].tkelm = 0f; break;
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "Miro exposed": gd.peopleFlg[9] |= (ushort)(1 << miro); break;
            case "Quorl asleep": gd.peopleFlg[0] &= (ushort)~(1 << quorl); break;
            // A seat of -1 stands for a person who is not in this game; the seats read above stay
            // valid because they were taken earlier.
            case "no Quorl": gd.personFromId[Ardo3Scenario.QuorlId] = -1; break;
            case "no Miro": gd.personFromId[Ardo3Scenario.MiroId] = -1; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }

    /// <summary>
    /// Both love tables are zeroed along with it, so v alone sets the figure and 0.25 against 0.249
    /// decides the result. The index order differs: friendship is held by the seat and indexed by
    /// the player, the tables take the player first.
    /// </summary>
    private static void Friendship(GameData gd, int seat, float v)
    {
        gd.chara[seat].friendship[0] = v;
        gd.b_love[0][seat] = gd.ba_love[0][seat] = 0f;
    }
}
