/*
 * Checks that the scenario table puts each class at the index equal to its id, and that the
 * character records follow the same rule. Both tests replace the static Data.Scenario with a new
 * array, run the initializers under test on it and put the previous array back in a finally block,
 * so a failed assertion does not leave the test table behind. The first test compares the result
 * with the Names list, slot by slot; the second reads Data.Chara after the engine's own
 * initializers have run.
 */
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Tests.Fixtures;

namespace Loopship.Tests.Game.Scenario;

/// <summary>
/// Both tests swap a static field that other tests may read. xunit runs the classes of one
/// collection one after another, so the swap does not overlap with another class of this
/// collection.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class ScenarioRegistryTests
{
    // The scenario ids key the save image: this table is the save format and must never change.
    private static readonly string[] Names =
    {
        "RavudNormalScenario", "RavudTohyogoScenario", "AfterRavudScenario", "BeforeRavudScenario",
        "SelectEngineerScenario", "SelectHunterScenario", "SelectRavudScenario", "SelectGisoScenario",
        "MakeLoopScenario", "ResultScenario", "RavudHoukokuScenario", "MoveScenario", "TalkScenario",
        "TalkMyroomScenario", "PreStartScenario", "TutorialSysScenario", "TutorialLoop1Scenario",
        "TutorialLoop2Scenario", "TutorialLoop3Scenario", "TutorialLoop4Scenario", "TutorialLoop5Scenario",
        "TutorialLoop6Scenario", "TutorialLoop7Scenario", "TutorialLoop8Scenario", "TutorialLoop9Scenario",
        "TutorialLoop10Scenario", "TutorialLoop11Scenario", "TutorialLoop14Scenario", "TutorialLoop17Scenario",
        "TutorialLoop19Scenario", "TutorialAfterBugScenario", "RavudSkillScenario", "REDovan0Scenario",
        "REDovan1Scenario", "REDreth0Scenario", "REDreth1Scenario", "REWylo0Scenario", "REWylo1Scenario",
        "REQuorl0Scenario", "REQuorl1Scenario", "REPyrel0Scenario", "REPyrel1Scenario", "RECalder0Scenario",
        "RECalder1Scenario", "REArdo0Scenario", "REArdo1Scenario", "REMiro0Scenario", "REMiro1Scenario",
        "RENirel0Scenario", "RENirel1Scenario", "RELunet0Scenario", "RELunet1Scenario", "REVesa0Scenario",
        "REVesa1Scenario", "REIko0Scenario", "REFenna1Scenario", "TutorialNanoriScenario", "REIko1Scenario",
        "RETelv0Scenario", "RETelv1Scenario", "Wylo1Scenario", "Wylo2Scenario", "Wylo3Scenario", "Wylo4Scenario",
        "Dovan1Scenario", "Dovan2Scenario", "Dovan3Scenario", "Dovan4Scenario", "Dovan5Scenario", "Dovan6Scenario",
        "Lunet1Scenario", "Lunet2Scenario", "Lunet3Scenario", "Lunet5Scenario", "Lunet4Scenario", "Pyrel1Scenario",
        "Pyrel2Scenario", "Pyrel4Scenario", "Pyrel3Scenario", "Pyrel5Scenario", "Vesa1Scenario", "Vesa2Scenario",
        "Vesa4Scenario", "Vesa3Scenario", "Vesa5Scenario", "Calder1Scenario", "Calder2Scenario", "Calder3Scenario",
        "Calder4Scenario", "Calder5Scenario", "Quorl1Scenario", "Quorl2Scenario", "Quorl3Scenario", "Dreth1Scenario",
        "Dreth3Scenario", "Dreth4Scenario", "Dreth2Scenario", "Dreth5Scenario", "Nirel1Scenario", "Nirel2Scenario",
        "Miro1Scenario", "Iko2Scenario", "Miro2Scenario", "Miro3Scenario", "Miro5Scenario", "Miro7Scenario",
        "Miro7bScenario", "Telv1Scenario", "Telv2Scenario", "Telv3Scenario", "Ardo1Scenario", "Ardo2Scenario",
        "Ardo3Scenario", "Ardo4Scenario", "Telv4Scenario", "Telv5Scenario", "Fenna1Scenario", "Fenna3Scenario",
        "Dovan7Scenario", "Dovan8Scenario", "MainWithoutKScenario", "Iko1Scenario", "Fenna2Scenario",
        "REFenna0Scenario", "Fenna4Scenario", "Iko3Scenario", "Miro6Scenario", "Miro8Scenario",
        "MainWithoutKfirstScenario", "MainWithoutKafterScenario", "MainKelmMaxScenario", "Miro9Scenario",
        "RateModScenario", "Iko4Scenario", "Telv6Scenario", "OPScenario", "Calder6Scenario", "Vesa6Scenario",
        "MainWithoutKlastScenario", "RSUsoScenario", "RSKyoryokuScenario", "RSOsouScenario",
        "REHumanMakeScenario", "REAcScenario", "REBugScenario", "REKelmScenario", "REHumanScenario",
        "Miro10Scenario",
    };

    [Fact]
    public void EveryIdHoldsItsClassAndTheRestAreEmpty()
    {
        var previous = Data.Scenario;
        try
        {
            // A new array starts with null in each slot, so whatever the loop finds was put there
            // by FillScenarios. A slot left null would fail at sc.GetType().
            Data.Scenario = new ScenarioContents[Data.ScenarioNum];
            ScenarioRegistry.FillScenarios();
            Assert.Equal(148, Names.Length);
            for (int k = 0; k < Data.ScenarioNum; k++)
            {
                var sc = Data.Scenario[k];
                // Slots 0 to 147 pair with Names, so slot 147 must hold Miro10Scenario with id
                // 147. From slot 148 on, the plain base class with id -1 marks an empty slot.
                if (k < 148)
                {
                    Assert.Equal(Names[k], sc.GetType().Name);
                    Assert.Equal(k, sc.id);
                }
                else
                {
                    // The exact type is compared, so a subclass that kept the id -1 would fail
                    // here too.
                    Assert.Equal(typeof(ScenarioContents), sc.GetType());
                    Assert.Equal(-1, sc.id);
                }
            }
            // Counts the way a reader does that takes the first id of -1 as the end of the table.
            // A gap among the used slots would cut this walk short.
            int walked = 0;
            foreach (var sc in Data.Scenario)
            {
                if (sc.id == -1) break;
                walked++;
            }
            Assert.Equal(148, walked);
        }
        finally { Data.Scenario = previous; }
    }

    [Fact]
    public void CharacterRecordsAreFilledInIdOrder()
    {
        var previous = Data.Scenario;
        // The parser gets its resource manager and text tables before the engine initializers run.
        // The load is asserted outside the try block because Data.Scenario has not been replaced
        // yet and needs no restoring.
        var sp = new Loopship.Core.ScriptParser();
        sp.Initialize();
        sp.m_rs = new Loopship.Core.ResourceManager();
        Assert.True(sp.m_rs.LoadTextTables());
        try
        {
            Data.Scenario = new ScenarioContents[Data.ScenarioNum];
            ScenarioEngine.CharaLoveInitialize();
            ScenarioEngine.Initialize();
            for (int k = 0; k < Data.CharaNum; k++)
            {
                // A record's index must equal its id, so code can go from id to record by plain
                // indexing; each record also carries 24 love entries.
                Assert.Equal(k, (int)Data.Chara[k].id);
                Assert.Equal(24, Data.Chara[k].love.Count);
            }
        }
        finally { Data.Scenario = previous; }
    }
}
