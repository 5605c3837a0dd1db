/*
 * Pins the static set-up of the registered loop-end scenes: the gates that open and close them,
 * whom they select, and the flags of their actions. Members walks the registry and yields each
 * LoopEndScenario with its id applied. One test compares the values that differ between scenes
 * with a text table, the other asserts the values they share and the extra actions of three of
 * them. Nothing is played here; only fields of fresh instances are read.
 */
using System.Globalization;
using Loopship.Content.LoopEnd;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;
using Loopship.Tests.Game.Rules;
using static Loopship.Game.State.GameData;

namespace Loopship.Tests.Content.LoopEnd;

/// <summary>
/// A scene added to the registry needs a row in the table at its place in id order, and a scene
/// with more than two actions also needs a case in the shared test.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LoopEndFamilyTests
{
    // id class: priority absolute allFlg selMain selTgt eatMain eatTgt sheet rate(after a begun loop) actionPriority
    private const string Expected = """
        32 REDovan0Scenario: -4000 False 100000 8 0 0.1 0 12 2 9000
        33 REDovan1Scenario: -9000 False 100000 8 0 0.2 0 13 1 9000
        34 REDreth0Scenario: -9000 False 100000 20 0 0.1 0 19 2 9000
        35 REDreth1Scenario: -4000 False 100000 20 0 0.12 0 20 2 9000
        36 REWylo0Scenario: -9050 False 100000 40 0 0.2 0 0 2 9000
        37 REWylo1Scenario: -4000 False 100000 40 0 0.15 0 1 2 9000
        38 REQuorl0Scenario: -4000 False 100000 80 0 0.1 0 14 2 9000
        39 REQuorl1Scenario: -4000 False 100000 80 8 0.15 0 15 1 9000
        40 REPyrel0Scenario: -4000 False 100000 100 0 0.2 0 2 2 9000
        41 REPyrel1Scenario: -9050 False 100000 100 0 0.15 0 3 2 9000
        42 RECalder0Scenario: -4000 False 100000 200 0 0.15 0 25 2 9000
        43 RECalder1Scenario: -9000 False 100000 200 0 0.15 0 26 2 9000
        44 REArdo0Scenario: -4000 False 100000 400 4 0.15 0.1 6 2 9000
        45 REArdo1Scenario: -9050 False 100000 400 80 0.15 0 7 1 9000
        46 REMiro0Scenario: -9000 False 100000 800 0 0.2 0 16 1 9000
        47 REMiro1Scenario: -9000 False 100000 800 0 0.2 0 17 1 9000
        48 RENirel0Scenario: -4000 False 100000 1000 0 0.15 0 10 2.5 9000
        49 RENirel1Scenario: -9000 False 100000 1000 0 0.15 0 11 1 9000
        50 RELunet0Scenario: -9000 False 100000 2000 0 0 0 18 1 9000
        51 RELunet1Scenario: -9000 False 100000 2000 0 0 0 18 1 9000
        52 REVesa0Scenario: -9000 False 100000 2 0 0.15 0 4 1 9000
        53 REVesa1Scenario: -9060 False 100000 2 0 0.25 0 5 1 9000
        54 REIko0Scenario: -9060 True 100000 4 80 0.1 0.1 21 1 9000
        55 REFenna1Scenario: -4000 False 100000 10 0 0.1 0 24 2 9000
        57 REIko1Scenario: -9000 False 800000 4 0 0.2 0 22 1 9000
        58 RETelv0Scenario: -9000 False 100000 4000 400 0.1 0.1 8 1 9000
        59 RETelv1Scenario: -9000 False 100000 4000 2 0.15 0.15 9 1 9000
        123 REFenna0Scenario: -9000 False 100000 10 0 0.15 0 23 1 9000
        142 REHumanMakeScenario: -100 True 0 7FFE 0 0 0 4 1 500
        143 REAcScenario: -100 True 0 7FFE 0 0 0 0 1 500
        144 REBugScenario: -100 True 0 7FFE 0 0 0 1 1 500
        145 REKelmScenario: -100 True 0 7FFE 0 0 0 2 1 500
        146 REHumanScenario: -100 True 0 7FFE 0 0 0 3 1 500
        """;

    /// <summary>
    /// Runs lazily and builds new instances on each enumeration. SetParam comes before the yield,
    /// so callers see a scene that already knows its id; other scenario classes are skipped, which
    /// leaves gaps in the ids.
    /// </summary>
    private static IEnumerable<(int Id, LoopEndScenario Scene)> Members()
    {
        for (int id = 0; id < ScenarioRegistry.Classes.Length; id++)
        {
            var sc = ScenarioRegistry.Classes[id]();
            if (sc is not LoopEndScenario le) continue;
            le.SetParam(id);
            yield return (id, le);
        }
    }

    [Fact]
    public void Every_member_has_its_header_at_its_id()
    {
        var rows = Members().Select(m =>
        {
            var s = m.Scene;
            // The invariant culture keeps 0.15 from turning into "0,15" on some machines. The flag
            // columns are hexadecimal with one bit per character: Dovan, character 3, is 8, Ardo,
            // character 10, is 400, and 7FFE covers 1 to 14, everyone but 0.
            return string.Create(CultureInfo.InvariantCulture,
                $"{m.Id} {s.GetType().Name}: {s.priority} {s.absolute} {s.canOpenByAllFlg:X} {s.selMainFlg:X} {s.selTgtFlg:X} {s.eatMain} {s.eatTgt} {s.TextSheet} {s.RateWhenBegun} {s.actions[0].priority}");
        });
        // Compares in order, so a missing, extra or moved scene fails as well as a changed value.
        // Trim drops the carriage return that a source file with Windows line ends would leave.
        Assert.Equal(Expected.Split('\n').Select(l => l.Trim()), rows);
        Assert.All(Members(), m => Assert.Equal(m.Id, m.Scene.id));
    }

    [Fact]
    public void Every_member_shares_the_family_gates_and_the_standard_pair()
    {
        foreach (var (id, s) in Members())
        {
            string who = s.GetType().Name;
            // Bits 32 and 33, the two loop-end states; a scene may open in no other.
            Assert.True(s.canOpenByState == 0x300000000UL, who);
            // Individual flag 2 marks a completed scene, so a scene that has been completed does
            // not open again.
            Assert.True(s.canNotOpenBySceFlg == 0x7000UL && s.canNotOpenByIndFlg == 2 && s.canNotOpenByAllFlg == 0, who);
            Assert.True(s.canOpenBySceFlg == 0 && s.canOpenByIndFlg == 0, who);
            // The mask covers bits 35 to 63, so any state from 35 up closes the scene.
            Assert.True(s.shouldCloseByState == 0xFFFFFFF800000000UL && s.shouldCloseBySceOnFlg == 8, who);
            Assert.True(s.shouldCloseByAllFlg == 0 && s.shouldCloseBySceFlg == 0 && s.shouldCloseByIndFlg == 0, who);
            Assert.True(s.openSceOnFlg == 3 && s.reduceHarapeko == 0f, who);
            Assert.Equal([0], s.peopleMainFlg);
            Assert.Equal([0], s.peopleTgtFlg);
            Assert.Equal(s.Generic, s.canSelMainWithSenyu);
            Assert.False(s.canSelTgtWithSenyu, who);
            // Two scenes add a second speaker and one adds four replies, giving 3 and 6 actions;
            // the rest have just the pair.
            int extra = id is 145 or 146 ? 1 : id == 52 ? 4 : 0;
            Assert.Equal(2 + extra, s.actions.Count);
            var enter = s.actions[0];
            var play = s.actions[1];
            // The barring mask is the complement of the required bit, so only a flag word of
            // exactly 1 passes. Both actions of the pair share these flags and are told apart by
            // state: bits 32 and 33 here, bit 26 for the next.
            Assert.Equal((0x300000000UL, 1UL, 0xFFFFFFFFFFFFFFFEUL, 2UL, 1UL), (enter.canPlayByState, enter.canPlayByActionFlg, enter.canNotPlayByActionFlg, enter.changedActionFlg, enter.reduceActionFlg));
            Assert.Equal((0x4000000UL, 1UL, 0xFFFFFFFFFFFFFFFEUL, 2UL, 1UL), (play.canPlayByState, play.canPlayByActionFlg, play.canNotPlayByActionFlg, play.changedActionFlg, play.reduceActionFlg));
            foreach (var a in new[] { enter, play })
            {
                Assert.Equal(-1, a.needSelect);
                Assert.True(a.forceForward, who);
                Assert.False(a.shoudShowCommandName, who);
                // The table pins the first action's priority, so this equality pins the second
                // one's too.
                Assert.Equal(enter.priority, a.priority);
            }
            if (extra == 0) continue;
            if (id == 52)
            {
                // Vesa's replies: after the visit (af_Done), barred by every other bit; three offered, the silent one drawn.
                for (int a = 2; a <= 5; a++)
                {
                    var r = s.actions[a];
                    // The required bit 2 is the one the pair names in changedActionFlg. Only the
                    // last reply, index 5, differs, in its changed flags and needSelect.
                    Assert.Equal((0x4000000UL, 2UL, 0xFFFFFFFFFFFFFFFDUL, a == 5 ? ulong.MaxValue : 4UL, 0UL, 9000, a == 5 ? -1 : 0, false),
                        (r.canPlayByState, r.canPlayByActionFlg, r.canNotPlayByActionFlg, r.changedActionFlg,
                         r.reduceActionFlg, r.priority, r.needSelect, r.forceForward));
                    Assert.False(r.shoudShowCommandName, who);
                }
                // Skips the second-speaker check, whose priority of 500 would not fit these
                // replies at 9000.
                continue;
            }
            // Needs bit 2, so it follows the main action, and its own changed flag 4 is among the
            // bits that bar it. Unlike the pair it is not forced forward.
            var second = s.actions[2];
            Assert.Equal((0x4000000UL, 2UL, 0xFFFFFFFFFFFFFFFDUL, 4UL, 0UL, 500, -1, false),
                (second.canPlayByState, second.canPlayByActionFlg, second.canNotPlayByActionFlg, second.changedActionFlg,
                 second.reduceActionFlg, second.priority, second.needSelect, second.forceForward));
        }
    }
}
