/*
 * Plays a two-part dinner and checks the bonds it leaves, the moment its story bit is set, its
 * independence from the seed and its commands when taken by real key presses. The played tests
 * drive SceneFixture through picks or through the Press callback, while the Until callback watches
 * the state during the run. Expected relationship values are worked out from numbers captured
 * during stage preparation, so the capture has to come after the stage's own Prepare. The gate
 * test builds the stage without playing and changes one value per case.
 */
using Loopship.Content.Events.Dreth;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Content.Events.Dreth;

/// <summary>Drethmoor's fifth event played through the scene fixture, straight and reloaded from the night's save.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class Dreth5ScenarioTests
{
    /// <summary>
    /// Index of this event in both sce_ind_flg and sce_ind_charaFlg.
    /// </summary>
    private const int Slot = 97;

    // the player's picks at the two offers (-1 none) -> the actions run; reloaded or not
    public static TheoryData<int[], int[], bool> Paths => new()
    {
        { new[] { -1, -1 }, new[] { 0, 1, 3, 5 }, false },
        { new[] { -1, -1 }, new[] { 0, 1, 3, 5 }, true },
        { new[] { 2, -1 }, new[] { 0, 1, 2, 3, 5 }, false },
        { new[] { -1, 4 }, new[] { 0, 1, 3, 4, 5 }, false },
        { new[] { -1, 4 }, new[] { 0, 1, 3, 4, 5 }, true },
        { new[] { 2, 4 }, new[] { 0, 1, 2, 3, 4, 5 }, false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void The_dinner_binds_the_two_and_marks_the_story_at_the_phase_end(int[] picks, int[] ran, bool reload)
    {
        float love0 = 0, loveFenna = 0, friend0 = 0, friendFenna = 0, fennaTrust = 0;
        ulong story = 0;
        using var f = new SceneFixture(nameof(Dreth5Scenario), stage =>
        {
            var prepare = stage.Prepare;
            // The original Prepare runs first and the values are read afterwards, so they are what
            // the scene starts from. The seats are looked up here too, since they are known once
            // the cast is staged.
            stage.Prepare = g =>
            {
                prepare?.Invoke(g);
                var d = g.chara[g.personFromId[Dreth5Scenario.DrethId]];
                int fenna = g.personFromId[Dreth5Scenario.FennaId];
                love0 = d.love[0];
                loveFenna = d.love[fenna];
                friend0 = d.friendship[0];
                friendFenna = d.friendship[fenna];
                fennaTrust = g.chara[fenna].i_trust[g.personFromId[Dreth5Scenario.DrethId]];
                story = g.baseData.sce_all_flg;
            };
        });
        // while the finale's steps still play in the room, the story bit is not yet set
        bool finalePlayed = false, markedEarly = false;
        // The callback answers false every time, so it only watches the run and does not end it.
        f.Until = g =>
        {
            // All three must hold together: still at the place, action 5 already run, and script
            // steps left in the queue. That is the stretch in which the finale is on screen but
            // its phase has not ended.
            if (g.baseData.state == GameData.gs_AtPlace && f.Ran.Contains(5) && Data.sp.scriptQueue.Count > 0)
            {
                // Recorded so that the check on markedEarly cannot pass merely because this
                // stretch was never seen.
                finalePlayed = true;
                markedEarly |= (g.baseData.sce_all_flg & GameData.saf_Dreth5Done) != 0;
            }
            return false;
        };
        f.Play(picks, reload);
        var gd = f.Gd;
        var img = gd.baseData;
        int dreth = gd.personFromId[Dreth5Scenario.DrethId], fennaSeat = gd.personFromId[Dreth5Scenario.FennaId];
        var dr = gd.chara[dreth];
        Assert.Equal(ran, f.Ran);
        Assert.Equal(new[] { "What's it about?", "Tease his age" }, f.Offers);
        Assert.Equal(GameData.gs_SelectEngineer, img.state);
        Assert.True(finalePlayed);
        Assert.False(markedEarly);
        // story bit 31 is set, and none of the bits above it with it (those gate other events)
        Assert.Equal(0UL, story & GameData.saf_Dreth5Done);
        Assert.Equal(GameData.saf_Dreth5Done, img.sce_all_flg & GameData.saf_Dreth5Done);
        // Shifting by 32 drops the story bit at 31 and compares just the bits above it, which must
        // be the same as before the event.
        Assert.Equal(story >> 32, img.sce_all_flg >> 32);
        Assert.Equal(1UL << 5, dr.allFlg & (1UL << 5));
        Assert.Equal(0x7, img.sce_ind_flg[Slot] & 0x7);
        // This mask is indexed by person id, whereas the seat-based masks elsewhere use the value
        // from personFromId.
        Assert.NotEqual(0, img.sce_ind_charaFlg[Slot] & (1 << Dreth5Scenario.DrethId));
        Assert.Equal(50u, img.gainExp);
        Assert.Equal(1, dr.scenarioFlg & 1);
        Assert.Equal((byte)(0x80 | dreth), gd.placeUsed[Dreth5Scenario.DiningRoom]);

        bool teased = picks[1] == 4;
        float charm = gd.GetAbil(0, Setting.E_abil.ab_Charm, false);
        // Gains grow with charm and losses shrink with it. At charm 0.5 the dinner adds 0.4 * 0.65
        // = 0.26 and the teasing takes 0.1 * 0.65 = 0.065, leaving +0.195.
        float towardMe = friend0 + 0.4f * (0.7f * charm + 0.3f) - (teased ? 0.1f * (0.7f * (1f - charm) + 0.3f) : 0f);
        Assert.Equal(Math.Clamp(towardMe, -1f, 1f), dr.friendship[0], 0.002f);
        Assert.Equal(love0 - (teased ? 0.05f : 0f), dr.love[0], 0.002f);
        // Capped at 1: a start of 0.5 would give 1, not 1.2.
        Assert.Equal(Math.Min(loveFenna + 0.7f, 1f), dr.love[fennaSeat], 0.002f);
        // Only the direction is checked here, as the size of the change is not computed in this
        // test.
        Assert.True(dr.friendship[fennaSeat] > friendFenna);
        // His trust in her ends at full whatever it was before, while hers in him, checked next,
        // rises by a fixed 0.15.
        Assert.Equal(1f, dr.i_trust[fennaSeat], 0.002f);
        Assert.Equal(fennaTrust + 0.15f, gd.chara[fennaSeat].i_trust[dreth], 0.002f);
        Assert.False(f.Scenario.CanOpen(gd));
    }

    // The stage keeps Fenna's own night in the lab shut, so on any seed the dinner has her (seed 1 drew her to the lab).
    [Theory]
    [InlineData(1)]
    [InlineData(27)]
    [InlineData(SceneFixture.Seed)]
    public void The_stage_plays_the_dinner_on_any_seed(int seed)
    {
        using var f = new SceneFixture(nameof(Dreth5Scenario), seed: seed);
        f.Play([-1, -1], reload: false);
        Assert.Equal(new[] { 0, 1, 3, 5 }, f.Ran);
        // Fenna's other event must not be among the running ones, since it would take her from the
        // dinner.
        Assert.DoesNotContain(f.Gd.sceOn, s => s.id == SceneStage.IdOf("Fenna2Scenario"));
        Assert.Equal(GameData.gs_SelectEngineer, f.Gd.baseData.state);
    }

    // the commands taken by keys (the command list opened by W, the command's row, Enter) -> the actions run
    [Theory]
    [InlineData(new[] { 2 }, new[] { 0, 1, 2, 3, 5 })]
    [InlineData(new[] { 4 }, new[] { 0, 1, 3, 4, 5 })]
    [InlineData(new[] { 2, 4 }, new[] { 0, 1, 2, 3, 4, 5 })]
    public void The_commands_are_taken_by_keys_in_the_command_list(int[] commands, int[] ran)
    {
        using var f = new SceneFixture(nameof(Dreth5Scenario));
        var taken = new HashSet<int>();
        int waits = 0;
        // The three kinds of answer differ: null when no wanted command is on offer, an empty
        // array while waiting for the window or the list, and keys when there is something to
        // press.
        f.Press = gd =>
        {
            foreach (int want in commands)
            {
                // Find gives the command's row in the list, or a negative number when it is not
                // offered now; such a command is skipped and looked for again at the next call.
                int command = CommandPick.Find(gd, f.Stage.ScenarioId, want);
                if (command < 0 || taken.Contains(want)) continue;
                var window = Data.sp?.m_sb.TryGetValue(ScriptParser.MessageLayer, out var sc) == true ? sc as InterfaceScreen : null;
                if (window is null) return Array.Empty<Key>();
                // W goes out on every fifteenth waiting call rather than on each, which gives the
                // list time to open before the key is sent again.
                if (window.select != InterfaceScreen.CommandList) return ++waits % 15 == 0 ? new[] { Key.W } : Array.Empty<Key>();
                // Marked before the keys are returned, so a later call cannot send the same
                // selection twice while the command is still listed.
                taken.Add(want);
                // The row number is the count of Down presses, which relies on the cursor starting
                // at row 0: row 2 gives Down, Down, Enter.
                return Enumerable.Repeat(Key.DownArrow, command).Append(Key.Enter).ToArray();
            }
            return null;
        };
        f.Play(Array.Empty<int>(), reload: false);
        Assert.Equal(ran, f.Ran);
        Assert.Equal(GameData.gs_SelectEngineer, f.Gd.baseData.state);
        // The pair is the action and the seat that ran it; seat 0 is the player, so the commands
        // were not run by someone else.
        Assert.All(commands, c => Assert.Contains((c, 0), f.RanBy));
    }

    // what changes -> whether the event may open (every threshold strict, at its value and just past it)
    [Theory]
    [InlineData("as staged", true)]
    [InlineData("Fenna's note 2 unknown", false)]
    [InlineData("Drethmoor the Kelmir", false)]
    [InlineData("Drethmoor the AC adherent", false)]
    [InlineData("Drethmoor the bug", false)]
    [InlineData("Drethmoor the engineer", true)]
    [InlineData("his public trust in the player 0.4", false)]
    [InlineData("his public trust in the player 0.401", true)]
    [InlineData("his liking for the player -0.15", false)]
    [InlineData("his liking for the player -0.149", true)]
    [InlineData("his liking for Fenna 0", false)]
    [InlineData("his liking for Fenna 0.001", true)]
    [InlineData("his trust in Fenna 0.45", false)]
    [InlineData("his trust in Fenna 0.451", true)]
    [InlineData("her liking for him -0.15", false)]
    [InlineData("her liking for him -0.149", true)]
    [InlineData("her trust in him 0.42", false)]
    [InlineData("her trust in him 0.421", true)]
    [InlineData("an event running", true)]
    [InlineData("no Fenna", false)]
    [InlineData("completed", false)]
    public void The_gate_holds_at_its_boundaries(string change, bool opens)
    {
        using var f = new SceneFixture(nameof(Dreth5Scenario));
        // The slot is created and the stage built by hand because Play, which the other tests use,
        // would go on to run the event.
        f.Session.Sdm.CreateNewSlot(0);
        f.Stage.Build(f.Gd);
        var gd = f.Gd;
        int dreth = gd.personFromId[Dreth5Scenario.DrethId], fenna = gd.personFromId[Dreth5Scenario.FennaId];
        var d = gd.chara[dreth];
        var fe = gd.chara[fenna];
        switch (change)
        {
            case "Fenna's note 2 unknown": fe.allFlg &= ~(1UL << 2); break;
            case "Drethmoor the Kelmir": d.i_yaku = (int)Setting.Yakuwari.y_Ravud; break;
            case "Drethmoor the AC adherent": d.i_yaku = (int)Setting.Yakuwari.y_Kyojin; break;
            case "Drethmoor the bug": d.i_yaku = (int)Setting.Yakuwari.y_Fox; break;
            case "Drethmoor the engineer": d.i_yaku = (int)Setting.Yakuwari.y_Uranai; break;
            // p_trust is the public trust and i_trust the inner one, used for Fenna below; the
            // gate reads a different one for each person.
            case "his public trust in the player 0.4": d.p_trust[0] = 0.4f; break;
            case "his public trust in the player 0.401": d.p_trust[0] = 0.401f; break;
            case "his liking for the player -0.15": d.friendship[0] = -0.15f; break;
            case "his liking for the player -0.149": d.friendship[0] = -0.149f; break;
            case "his liking for Fenna 0": d.friendship[fenna] = 0f; break;
            case "his liking for Fenna 0.001": d.friendship[fenna] = 0.001f; break;
            case "his trust in Fenna 0.45": d.i_trust[fenna] = 0.45f; break;
            case "his trust in Fenna 0.451": d.i_trust[fenna] = 0.451f; break;
            case "her liking for him -0.15": fe.friendship[dreth] = -0.15f; break;
            case "her liking for him -0.149": fe.friendship[dreth] = -0.149f; break;
            case "her trust in him 0.42": fe.i_trust[dreth] = 0.42f; break;
            case "her trust in him 0.421": fe.i_trust[dreth] = 0.421f; break;
            // A running event does not close this gate, while the same flag closes that of the
            // fourth event.
            case "an event running": gd.baseData.sce_flg |= GameData.sf_EventRunning; break;
            case "no Fenna": gd.personFromId[Dreth5Scenario.FennaId] = -1; break;
            case "completed": gd.baseData.sce_ind_flg[Slot] |= 0x2; break;
        }
        Assert.Equal(opens, f.Scenario.CanOpen(gd));
    }
}
