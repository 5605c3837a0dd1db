/*
 * Maps each scenario id to a factory through its position in a table, and builds a live object for
 * every id into the shared Data.Scenario table. FillScenarios does this in two passes: it calls
 * the factories in Classes for the low ids, then puts plain ScenarioContents objects in the
 * remaining slots, so that no index below SlotCount is left without an object. The two Action
 * tables work by position too, with the character id as index, but FillScenarios does not run
 * them; a caller has to invoke their entries itself. Loading the tables creates no scenario,
 * because they hold only delegates.
 */
using Loopship.Game.State;

namespace Loopship.Game.Scenario;

/// <summary>
/// Creates, once at start-up, the character records and the 200 scenario slots. The scenario id of each class is
/// the key under which a save keeps its progress, its open instances and its public-log lines, so the order of
/// this table is part of the save format and never changes.
/// </summary>
public static class ScenarioRegistry
{
    /// <summary>
    /// Must equal the number of entries in Classes, since nothing derives it from the array. If it
    /// is larger, Classes[i] throws IndexOutOfRangeException partway through the fill; if it is
    /// smaller, the last classes are never created and their ids get plain ScenarioContents objects
    /// instead. To add a scenario, append it at the end as id 148 and raise this to 149. Inserting
    /// it in the middle, say at 56, would shift the old ids 56..147 up by one. Being a const, the
    /// value is also compiled into any other assembly that uses it, which then needs a rebuild.
    /// </summary>
    public const int ScenarioCount = 148;
    /// <summary>
    /// Upper bound, exclusive, of the ids that get an object: valid indexes run from 0 to 199. With
    /// 148 real classes, 200 - 148 = 52 slots stay blank, ids 148..199, and each appended class
    /// uses up one of them without changing the total. It has to stay at or above ScenarioCount,
    /// because the first loop does not check against it. Data.Scenario must accept every index
    /// below this number before FillScenarios runs.
    /// </summary>
    public const int SlotCount = 200;

    /// <summary>The scenario classes in scenario-id order.</summary>
    public static readonly Func<ScenarioContents>[] Classes =
    {
            () => new global::Loopship.Game.Discussion.RavudNormalScenario(), // 0
            () => new global::Loopship.Game.Rules.RavudTohyogoScenario(), // 1
            () => new global::Loopship.Game.Loop.AfterRavudScenario(), // 2
            () => new global::Loopship.Game.Loop.BeforeRavudScenario(), // 3
            () => new global::Loopship.Game.Loop.SelectEngineerScenario(), // 4
            () => new global::Loopship.Game.Loop.SelectHunterScenario(), // 5
            () => new global::Loopship.Game.Loop.SelectRavudScenario(), // 6
            () => new global::Loopship.Game.Loop.SelectGisoScenario(), // 7
            () => new global::Loopship.Game.Loop.MakeLoopScenario(), // 8
            () => new global::Loopship.Game.Loop.ResultScenario(), // 9
            () => new global::Loopship.Game.Rules.RavudHoukokuScenario(), // 10
            () => new global::Loopship.Game.Loop.MoveScenario(), // 11
            () => new global::Loopship.Game.Loop.TalkScenario(), // 12
            () => new global::Loopship.Game.Loop.TalkMyroomScenario(), // 13
            () => new global::Loopship.Game.Loop.PreStartScenario(), // 14
            () => new global::Loopship.Content.Tutorials.TutorialSysScenario(), // 15
            () => new global::Loopship.Content.Tutorials.TutorialLoop1Scenario(), // 16
            () => new global::Loopship.Content.Tutorials.TutorialLoop2Scenario(), // 17
            () => new global::Loopship.Content.Tutorials.TutorialLoop3Scenario(), // 18
            () => new global::Loopship.Content.Tutorials.TutorialLoop4Scenario(), // 19
            () => new global::Loopship.Content.Tutorials.TutorialLoop5Scenario(), // 20
            () => new global::Loopship.Content.Tutorials.TutorialLoop6Scenario(), // 21
            () => new global::Loopship.Content.Tutorials.TutorialLoop7Scenario(), // 22
            () => new global::Loopship.Content.Tutorials.TutorialLoop8Scenario(), // 23
            () => new global::Loopship.Content.Tutorials.TutorialLoop9Scenario(), // 24
            () => new global::Loopship.Content.Tutorials.TutorialLoop10Scenario(), // 25
            () => new global::Loopship.Content.Tutorials.TutorialLoop11Scenario(), // 26
            () => new global::Loopship.Content.Tutorials.TutorialLoop14Scenario(), // 27
            () => new global::Loopship.Content.Tutorials.TutorialLoop17Scenario(), // 28
            () => new global::Loopship.Content.Tutorials.TutorialLoop19Scenario(), // 29
            () => new global::Loopship.Content.Tutorials.TutorialAfterBugScenario(), // 30
            () => new global::Loopship.Game.Discussion.RavudSkillScenario(), // 31
            () => new global::Loopship.Content.LoopEnd.REDovan0Scenario(), // 32
            () => new global::Loopship.Content.LoopEnd.REDovan1Scenario(), // 33
            () => new global::Loopship.Content.LoopEnd.REDreth0Scenario(), // 34
            () => new global::Loopship.Content.LoopEnd.REDreth1Scenario(), // 35
            () => new global::Loopship.Content.LoopEnd.REWylo0Scenario(), // 36
            () => new global::Loopship.Content.LoopEnd.REWylo1Scenario(), // 37
            () => new global::Loopship.Content.LoopEnd.REQuorl0Scenario(), // 38
            () => new global::Loopship.Content.LoopEnd.REQuorl1Scenario(), // 39
            () => new global::Loopship.Content.LoopEnd.REPyrel0Scenario(), // 40
            () => new global::Loopship.Content.LoopEnd.REPyrel1Scenario(), // 41
            () => new global::Loopship.Content.LoopEnd.RECalder0Scenario(), // 42
            () => new global::Loopship.Content.LoopEnd.RECalder1Scenario(), // 43
            () => new global::Loopship.Content.LoopEnd.REArdo0Scenario(), // 44
            () => new global::Loopship.Content.LoopEnd.REArdo1Scenario(), // 45
            () => new global::Loopship.Content.LoopEnd.REMiro0Scenario(), // 46
            () => new global::Loopship.Content.LoopEnd.REMiro1Scenario(), // 47
            () => new global::Loopship.Content.LoopEnd.RENirel0Scenario(), // 48
            () => new global::Loopship.Content.LoopEnd.RENirel1Scenario(), // 49
            () => new global::Loopship.Content.LoopEnd.RELunet0Scenario(), // 50
            () => new global::Loopship.Content.LoopEnd.RELunet1Scenario(), // 51
            () => new global::Loopship.Content.LoopEnd.REVesa0Scenario(), // 52
            () => new global::Loopship.Content.LoopEnd.REVesa1Scenario(), // 53
            () => new global::Loopship.Content.LoopEnd.REIko0Scenario(), // 54
            () => new global::Loopship.Content.LoopEnd.REFenna1Scenario(), // 55
            () => new global::Loopship.Content.Tutorials.TutorialNanoriScenario(), // 56
            () => new global::Loopship.Content.LoopEnd.REIko1Scenario(), // 57
            () => new global::Loopship.Content.LoopEnd.RETelv0Scenario(), // 58
            () => new global::Loopship.Content.LoopEnd.RETelv1Scenario(), // 59
            () => new global::Loopship.Content.Events.Wylo.Wylo1Scenario(), // 60
            () => new global::Loopship.Content.Events.Wylo.Wylo2Scenario(), // 61
            () => new global::Loopship.Content.Events.Wylo.Wylo3Scenario(), // 62
            () => new global::Loopship.Content.Events.Wylo.Wylo4Scenario(), // 63
            () => new global::Loopship.Content.Events.Dovan.Dovan1Scenario(), // 64
            () => new global::Loopship.Content.Events.Dovan.Dovan2Scenario(), // 65
            () => new global::Loopship.Content.Events.Dovan.Dovan3Scenario(), // 66
            () => new global::Loopship.Content.Events.Dovan.Dovan4Scenario(), // 67
            () => new global::Loopship.Content.Events.Dovan.Dovan5Scenario(), // 68
            () => new global::Loopship.Content.Events.Dovan.Dovan6Scenario(), // 69
            () => new global::Loopship.Content.Events.Lunet.Lunet1Scenario(), // 70
            () => new global::Loopship.Content.Events.Lunet.Lunet2Scenario(), // 71
            () => new global::Loopship.Content.Events.Lunet.Lunet3Scenario(), // 72
            () => new global::Loopship.Content.Events.Lunet.Lunet5Scenario(), // 73
            () => new global::Loopship.Content.Events.Lunet.Lunet4Scenario(), // 74
            () => new global::Loopship.Content.Events.Pyrel.Pyrel1Scenario(), // 75
            () => new global::Loopship.Content.Events.Pyrel.Pyrel2Scenario(), // 76
            () => new global::Loopship.Content.Events.Pyrel.Pyrel4Scenario(), // 77
            () => new global::Loopship.Content.Events.Pyrel.Pyrel3Scenario(), // 78
            () => new global::Loopship.Content.Events.Pyrel.Pyrel5Scenario(), // 79
            () => new global::Loopship.Content.Events.Vesa.Vesa1Scenario(), // 80
            () => new global::Loopship.Content.Events.Vesa.Vesa2Scenario(), // 81
            () => new global::Loopship.Content.Events.Vesa.Vesa4Scenario(), // 82
            () => new global::Loopship.Content.Events.Vesa.Vesa3Scenario(), // 83
            () => new global::Loopship.Content.Events.Vesa.Vesa5Scenario(), // 84
            () => new global::Loopship.Content.Events.Calder.Calder1Scenario(), // 85
            () => new global::Loopship.Content.Events.Calder.Calder2Scenario(), // 86
            () => new global::Loopship.Content.Events.Calder.Calder3Scenario(), // 87
            () => new global::Loopship.Content.Events.Calder.Calder4Scenario(), // 88
            () => new global::Loopship.Content.Events.Calder.Calder5Scenario(), // 89
            () => new global::Loopship.Content.Events.Quorl.Quorl1Scenario(), // 90
            () => new global::Loopship.Content.Events.Quorl.Quorl2Scenario(), // 91
            () => new global::Loopship.Content.Events.Quorl.Quorl3Scenario(), // 92
            () => new global::Loopship.Content.Events.Dreth.Dreth1Scenario(), // 93
            () => new global::Loopship.Content.Events.Dreth.Dreth3Scenario(), // 94
            () => new global::Loopship.Content.Events.Dreth.Dreth4Scenario(), // 95
            () => new global::Loopship.Content.Events.Dreth.Dreth2Scenario(), // 96
            () => new global::Loopship.Content.Events.Dreth.Dreth5Scenario(), // 97
            () => new global::Loopship.Content.Events.Nirel.Nirel1Scenario(), // 98
            () => new global::Loopship.Content.Events.Nirel.Nirel2Scenario(), // 99
            () => new global::Loopship.Content.Events.Miro.Miro1Scenario(), // 100
            () => new global::Loopship.Content.Events.Iko.Iko2Scenario(), // 101
            () => new global::Loopship.Content.Events.Miro.Miro2Scenario(), // 102
            () => new global::Loopship.Content.Events.Miro.Miro3Scenario(), // 103
            () => new global::Loopship.Content.Events.Miro.Miro5Scenario(), // 104
            () => new global::Loopship.Content.Events.Miro.Miro7Scenario(), // 105
            () => new global::Loopship.Content.Events.Miro.Miro7bScenario(), // 106
            () => new global::Loopship.Content.Events.Telv.Telv1Scenario(), // 107
            () => new global::Loopship.Content.Events.Telv.Telv2Scenario(), // 108
            () => new global::Loopship.Content.Events.Telv.Telv3Scenario(), // 109
            () => new global::Loopship.Content.Events.Ardo.Ardo1Scenario(), // 110
            () => new global::Loopship.Content.Events.Ardo.Ardo2Scenario(), // 111
            () => new global::Loopship.Content.Events.Ardo.Ardo3Scenario(), // 112
            () => new global::Loopship.Content.Events.Ardo.Ardo4Scenario(), // 113
            () => new global::Loopship.Content.Events.Telv.Telv4Scenario(), // 114
            () => new global::Loopship.Content.Events.Telv.Telv5Scenario(), // 115
            () => new global::Loopship.Content.Events.Fenna.Fenna1Scenario(), // 116
            () => new global::Loopship.Content.Events.Fenna.Fenna3Scenario(), // 117
            () => new global::Loopship.Content.Events.Dovan.Dovan7Scenario(), // 118
            () => new global::Loopship.Content.Events.Dovan.Dovan8Scenario(), // 119
            () => new global::Loopship.Content.Story.MainWithoutKScenario(), // 120
            () => new global::Loopship.Content.Events.Iko.Iko1Scenario(), // 121
            () => new global::Loopship.Content.Events.Fenna.Fenna2Scenario(), // 122
            () => new global::Loopship.Content.LoopEnd.REFenna0Scenario(), // 123
            () => new global::Loopship.Content.Events.Fenna.Fenna4Scenario(), // 124
            () => new global::Loopship.Content.Events.Iko.Iko3Scenario(), // 125
            () => new global::Loopship.Content.Events.Miro.Miro6Scenario(), // 126
            () => new global::Loopship.Content.Events.Miro.Miro8Scenario(), // 127
            () => new global::Loopship.Content.Story.MainWithoutKfirstScenario(), // 128
            () => new global::Loopship.Content.Story.MainWithoutKafterScenario(), // 129
            () => new global::Loopship.Content.Story.MainKelmMaxScenario(), // 130
            () => new global::Loopship.Content.Events.Miro.Miro9Scenario(), // 131
            () => new global::Loopship.Game.Loop.RateModScenario(), // 132
            () => new global::Loopship.Content.Events.Iko.Iko4Scenario(), // 133
            () => new global::Loopship.Content.Events.Telv.Telv6Scenario(), // 134
            () => new global::Loopship.Game.Loop.OPScenario(), // 135
            () => new global::Loopship.Content.Events.Calder.Calder6Scenario(), // 136
            () => new global::Loopship.Content.Events.Vesa.Vesa6Scenario(), // 137
            () => new global::Loopship.Content.Story.MainWithoutKlastScenario(), // 138
            () => new global::Loopship.Game.Loop.RSUsoScenario(), // 139
            () => new global::Loopship.Game.Loop.RSKyoryokuScenario(), // 140
            () => new global::Loopship.Game.Loop.RSOsouScenario(), // 141
            () => new global::Loopship.Content.LoopEnd.REHumanMakeScenario(), // 142
            () => new global::Loopship.Content.LoopEnd.REAcScenario(), // 143
            () => new global::Loopship.Content.LoopEnd.REBugScenario(), // 144
            () => new global::Loopship.Content.LoopEnd.REKelmScenario(), // 145
            () => new global::Loopship.Content.LoopEnd.REHumanScenario(), // 146
            () => new global::Loopship.Content.Events.Miro.Miro10Scenario(), // 147
    };

    /// <summary>The character record fills in character-id order 0..14.</summary>
    public static readonly Action[] CharaFills =
    {
        Data.SetPell, Data.SetVesa, Data.SetIko, Data.SetDovan, Data.SetFenna, Data.SetDrethmoor, Data.SetWylo,
        Data.SetQuorl, Data.SetPyrel, Data.SetCalder, Data.SetArdo, Data.SetMiro, Data.SetNirel, Data.SetLuNet,
        Data.SetTelvari,
    };

    /// <summary>The starting-affinity fills in character-id order 0..14.</summary>
    public static readonly Action[] LoveFills =
    {
        Data.SetPellLove, Data.SetVesaLove, Data.SetIkoLove, Data.SetDovanLove, Data.SetFennaLove,
        Data.SetDrethmoorLove, Data.SetWyloLove, Data.SetQuorlLove, Data.SetPyrelLove, Data.SetCalderLove,
        Data.SetArdoLove, Data.SetMiroLove, Data.SetNirelLove, Data.SetLuNetLove, Data.SetTelvariLove,
    };

    /// <summary>Fills Data.Scenario: ids 0..147 with their classes (each SetParam before the next is made), then empty slots.</summary>
    public static void FillScenarios()
    {
        // The loop index serves as factory position, table slot and SetParam argument at once,
        // which is what makes the order of Classes define the ids. The numbering does not follow
        // character or story order: Lunet5Scenario is 73 and Lunet4Scenario 74, and REIko0Scenario
        // is 54 while REIko1Scenario is 57. Sorting the table for neatness would therefore give
        // saved progress to the wrong scenarios. There is no exception handling, so a throw at id
        // i leaves the lower slots filled and the slots from i + 1 on as they were.
        for (int i = 0; i < ScenarioCount; i++)
        {
            // Invoking the delegate runs the constructor now and yields a new object on each call.
            // Running FillScenarios a second time therefore replaces every entry in Data.Scenario,
            // and a reference kept from the first run no longer points to the object in the table.
            // The variable has the base type ScenarioContents, so only members declared there can
            // be used here, whatever class the factory returns.
            var sc = Classes[i]();
            // Overwrites whatever id the constructor left with -1, a value that matches no slot,
            // as those start at 0. On entry to SetParam the id field therefore does not yet tell
            // the scenario which slot it has; the number has to come from the argument. For id 60,
            // for example, Wylo1Scenario enters SetParam with id at -1 and receives 60.
            sc.id = -1;
            // Stored before SetParam is called, so code run from SetParam can already find this
            // object at Data.Scenario[i]. Lower ids are complete by then, while higher ones have
            // not been assigned in this run. During SetParam(56), for example, slots 0..55 are set
            // up and slot 57 is not yet replaced, so a SetParam must not rely on a scenario with a
            // higher id.
            Data.Scenario[i] = sc;
            // Finishes this scenario before the next factory is called, so a later constructor or
            // SetParam may read what an earlier one has set. Splitting this into one loop that
            // creates and another that sets up would break such a dependency between constructors
            // and earlier setup.
            sc.SetParam(i);
        }
        // Starts exactly where the first loop ended, so the two ranges meet without a gap or an
        // overlap: 0..147, then 148..199. If the two constants were equal, the body would not run
        // and there would be no blank slots.
        for (int i = ScenarioCount; i < SlotCount; i++)
        {
            // A separate object for each slot, not one shared blank, because SetParam is called
            // with a different number for each and a shared instance would go through it 52 times.
            // Unlike in the first loop, id is not set to -1 here, so SetParam starts with the
            // value that construction left.
            var sc = new ScenarioContents();
            // Gives code that walks all the slots a real object at 148..199, so it can read
            // members of a blank entry without a null check.
            Data.Scenario[i] = sc;
            // Blank slots get the same call as real ones, with their own index, 148 for the first
            // and 199 for the last. SetParam on the base class must therefore work for an object
            // that has no scenario class behind it.
            sc.SetParam(i);
        }
    }
}
