/*
 * Plays the generic loop-end scenes to their end through SceneFixture and checks what they leave
 * behind: the actions run, the speakers, the pictures unlocked and the final game state. The tests
 * observe a scene by wrapping its actions' DoIt delegates before play, then read the fixture once
 * play has ended. Run serves the comparison of straight and reloaded play, while Speakers records
 * who talks from which list. Both call Play themselves, so a fixture goes through just one of
 * them. Wrappers and checks also read the global Data, and the class sits in the global-state
 * collection.
 */
using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Tests.Content.LoopEnd;

/// <summary>The five generic loop-end scenes played through the scene fixture, straight and reloaded at nightfall or morning.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class GenericSceneTests
{
    /// <summary>Plays a scene straight and returns, per action run, "action:type:speaker's character id".</summary>
    private static List<string> Speakers(SceneFixture f, bool reload)
    {
        var said = new List<string>();
        var actions = f.Scenario.actions;
        for (int i = 0; i < actions.Count; i++)
        {
            // The closure needs its own copy: a for loop shares one i among its lambdas, so at
            // play time they would all log actions.Count.
            int index = i;
            var inner = actions[i].DoIt;
            actions[i].DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                // Logged before the real body runs, so type and mainP are the values the action
                // started with. A negative mainP means nobody was chosen and is written as -1.
                said.Add(index + ":" + ad.type + ":" + (ad.mainP >= 0 ? Data.gd.chara[ad.mainP].id : -1));
                inner(ref sd, ref ad);
            };
        }
        f.Play([], reload);
        return said;
    }

    /// <summary>
    /// The fixture comes back undisposed and belongs to the caller. The outcome is already a
    /// string, so it can still be compared after the fixture is gone.
    /// </summary>
    private static (string Outcome, List<int> Ran, GameData Gd, SceneFixture F) Run(string cls, bool reload, Action<Loopship.Game.Scenario.SceneStage>? adjust = null)
    {
        var f = new SceneFixture(cls, adjust);
        f.Play([], reload);
        return (f.Outcome(), f.Ran, f.Gd, f);
    }

    /// <summary>
    /// The second value lists action indices in the order they ran; index 2 appears for the two
    /// scenes that have a second speaker.
    /// </summary>
    [Theory]
    [InlineData("REHumanScenario", "0,1,2")]
    [InlineData("REHumanMakeScenario", "0,1")]
    [InlineData("REAcScenario", "0,1")]
    [InlineData("REBugScenario", "0,1")]
    [InlineData("REKelmScenario", "0,1,2")]
    public void Each_scene_plays_to_the_result_alike_straight_and_reloaded(string cls, string ran)
    {
        var (straight, r1, gd1, f1) = Run(cls, false);
        // The first fixture is disposed before the second Run builds its own, so the two never
        // overlap.
        using (f1)
        {
            Assert.Equal(ran, string.Join(",", r1));
            Assert.Equal(GameData.gs_Result, gd1.baseData.state);
            Assert.NotEqual(0UL, gd1.baseData.sce_flg & GameData.sf_EndSceneRan);
        }
        var (reloaded, r2, _, f2) = Run(cls, true);
        using (f2)
        {
            Assert.Equal(ran, string.Join(",", r2));
            Assert.Equal(straight, reloaded);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crew_win_has_the_partner_speak_first_and_a_second_crewmate_close(bool reload)
    {
        // If the wrapped action never ran, NaN would remain and the love check at the end would
        // fail.
        float loveBefore = float.NaN;
        using var f = new SceneFixture("REHumanScenario");
        var play = f.Scenario.actions[1];
        var inner = play.DoIt;
        // Installed before Speakers adds its own wrapper, so the order at play is: log entry, this
        // reading, then the real action that may change love.
        play.DoIt = (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
        {
            loveBefore = Data.gd.chara[ad.mainP].love[0];
            inner(ref sd, ref ad);
        };
        var said = Speakers(f, reload);
        var gd = f.Gd;
        // chara is indexed by seat, so a character id has to go through personFromId first.
        int miro = gd.personFromId[11];
        Assert.Equal("0:-1:-1", said[0]);
        Assert.Equal("1:8:11", said[1]);                       // the partner, with the partner's list
        Assert.Matches("^2:1[12]:(1|3|4)$", said[2]);          // a second crewmate, not Miro again
        Assert.Equal(50u, gd.baseData.gainExp);
        // The last number is a bit mask: 64 + 128 = 192 stands for pictures 6 and 7.
        Assert.Contains("gallery 12 0,0,192,", f.Outcome());    // Miro's pictures 6 and 7 of the partner's words
        // Both sides are rounded to two decimals, which absorbs float noise but still shows a
        // missing gain of 0.02.
        Assert.Equal(loveBefore + 0.02f, gd.chara[miro].love[0], 2);
    }

    [Fact]
    public void The_kelmir_unmasking_tells_the_player_at_the_marked_line()
    {
        using var f = new SceneFixture("REHumanMakeScenario");
        var said = Speakers(f, reload: false);
        var gd = f.Gd;
        int dovan = gd.personFromId[3];
        Assert.Equal("1:-1:3", said[1]);
        Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[dovan]);
        Assert.Equal(9, gd.baseData.place);                    // a night end: the cold-sleep room
        // The lost loop earns nothing, against 50 for the crew win above.
        Assert.Equal(0u, gd.baseData.gainExp);
    }

    [Fact]
    public void The_adherent_scene_with_fenna_reveals_her_and_unlocks_her_pictures()
    {
        using var f = new SceneFixture("REAcScenario");
        Speakers(f, reload: true);
        var gd = f.Gd;
        Assert.Equal(Y.y_Ravud, gd.chara[0].knowledge[gd.personFromId[4]]);
        Assert.Equal(5, gd.baseData.place);                    // a morning end: the main console
        // 1 + 8 + 16 = 25, the bits of variants 0, 3 and 4.
        Assert.Contains("gallery 5 0,0,25,", f.Outcome());     // variants 0, 3 and 4 of scene 2
    }

    /// <summary>
    /// A stage is a class name with an optional variant after the colon. A null gallery demands
    /// that the outcome has no gallery line at all.
    /// </summary>
    [Theory]
    [InlineData("REBugScenario", 11, false, null)]
    [InlineData("REBugScenario:fenna", 4, false, "gallery 5 0,0,25,")]  // Fenna's variants 0, 3 and 4 of scene 2
    [InlineData("REBugScenario:fenna", 4, true, "gallery 5 0,0,25,")]
    public void The_bug_scene_plays_at_a_night_end_and_learns_nothing(string stage, int bug, bool reload, string? gallery)
    {
        using var f = new SceneFixture(stage);
        var said = Speakers(f, reload);
        var gd = f.Gd;
        Assert.Equal("1:-1:" + bug, said[1]);
        Assert.Equal(9, gd.baseData.place);
        Assert.NotEqual(Y.y_Fox, gd.chara[0].knowledge[gd.personFromId[bug]]);
        if (gallery is null) Assert.DoesNotContain("gallery", f.Outcome());
        else Assert.Contains(gallery, f.Outcome());
    }

    /// <summary>
    /// 16 + 32 + 128 = 176, the bits of pictures 4, 5 and 7.
    /// </summary>
    [Theory]
    [InlineData("REHumanScenario:miro-friend", false, 11, "gallery 12 0,0,176,")]  // pictures 4, 5 and 7
    [InlineData("REHumanScenario:miro-friend", true, 11, "gallery 12 0,0,176,")]
    [InlineData("REHumanScenario:miro-cold", false, 12, "gallery 12 0,0,192,")]    // pictures 6 and 7
    [InlineData("REHumanScenario:miro-cold", true, 12, "gallery 12 0,0,192,")]
    public void Miro_speaking_second_unlocks_the_pictures_of_her_list(string stage, bool reload, int list, string gallery)
    {
        using var f = new SceneFixture(stage);
        var said = Speakers(f, reload);
        Assert.Equal("1:8:3", said[1]);                        // Dovan, the partner, first
        Assert.Equal($"2:{list}:11", said[2]);                 // Miro, by her friendship to the player
        Assert.Contains(gallery, f.Outcome());
        // Dovan speaks in this scene too, so a single gallery line shows that his words unlock
        // nothing.
        Assert.Single(f.Outcome().Split('\n'), l => l.StartsWith("gallery", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_kelmir_win_takes_the_lost_lists_and_hands_part_two_to_the_other_kelmir(bool reload)
    {
        using var f = new SceneFixture("REKelmScenario");
        var said = Speakers(f, reload);
        Assert.Equal(3, said.Count);
        // Each entry splits into action index, type and character id.
        var first = said[1].Split(':');
        var second = said[2].Split(':');
        Assert.Equal("13", first[1]);                          // Wylo, a Kelmir of the loop, is asleep
        Assert.Equal("15", second[1]);
        Assert.Contains(first[2], new[] { "3", "9" });
        Assert.Contains(second[2], new[] { "3", "9" });
        // Either of the two may speak first, so the test fixes the pair and that they differ, not
        // their order.
        Assert.NotEqual(first[2], second[2]);
    }

    [Theory]
    [InlineData("REAcScenario")]     // a morning end over the day's screens
    [InlineData("REKelmScenario")]
    [InlineData("REHumanScenario")]  // a night end
    public void The_takeover_clears_the_day_screens_so_no_scene_screen_is_refused(string cls)
    {
        // Declared before the fixture, so it also captures what setup logs and is disposed after
        // it.
        using var devLog = new DevLogCapture();
        var log = devLog.Lines;
        using var f = new SceneFixture(cls);
        f.Play([], reload: false);
        Assert.DoesNotContain(log, l => l.Contains("is taken", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("REHumanScenario", "We did it")]                 // Miro's partner words, then a second crewmate's
    [InlineData("REHumanScenario:alone", "We did it")]           // Miro alone: the partner is not heard twice
    public void A_lone_partner_closes_the_crew_win_without_speaking_again(string stage, string first)
    {
        var typed = new List<string>();
        using var f = new SceneFixture(stage);
        // Must be set before Speakers plays the scene. The 11 is the length of "line typed ",
        // which leaves just the typed text.
        f.Session.Host.Platform.TraceSink = l => { if (l.Contains("line typed ", StringComparison.Ordinal)) typed.Add(l[(l.IndexOf("line typed ", StringComparison.Ordinal) + 11)..]); };
        var said = Speakers(f, reload: false);
        var lines = typed.Where(t => t.Contains(' ')).ToList(); // sentences, not the name plates
        int start = lines.FindIndex(t => t.StartsWith(first, StringComparison.Ordinal));
        int end = lines.FindIndex(t => t.StartsWith("The ship sails on", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing sentence; the message then prints all the sentences
        // heard.
        Assert.True(start >= 0 && end > start, string.Join(" / ", lines));
        var miroLines = Data.Chara[11].t_personal[8].Count;
        bool alone = stage.EndsWith(":alone", StringComparison.Ordinal);
        if (alone) Assert.EndsWith(":11", said[2]);                 // the second speaker is Miro again
        // The count includes the first sentence and excludes the closing one: a list at indices 5
        // to 7 with the closing at 8 gives 8 - 5 = 3.
        if (alone) Assert.Equal(miroLines, end - start);           // only list 8, then the closing
        else Assert.True(end - start > miroLines);                  // list 8 and the second speaker's lines
    }
}
