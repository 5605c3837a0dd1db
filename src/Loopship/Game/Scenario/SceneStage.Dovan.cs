using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Dovan's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Dovan's first event: eight seats with Dovan (3), Iko (2) and Miro (11) on the crew, Fenna (4) the Kelmir; Iko
    /// likes Dovan and the player. Nightfall of day 2; the player walks to the shower room.
    /// </summary>
    private static SceneStage DovanFirst() => new()
    {
        ScenarioClass = "Dovan1Scenario",
        Cast = [0, 11, 3, 2, 1, 4, 5, 9],
        Roles = [(0, Y.y_Murabito), (3, Y.y_Murabito), (2, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int dovan = gd.personFromId[3], iko = gd.personFromId[2];
            gd.chara[iko].friendship[dovan] = 0.4f;
            gd.chara[iko].friendship[0] = 0.3f;
            gd.chara[dovan].friendship[iko] = 0.2f;
            gd.chara[dovan].friendship[0] = 0.3f;
            foreach (var c in gd.chara) c.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(18),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// One of Dovan's talks in private room 4 (his second to fourth events): <paramref name="cast"/> with Dovan (3) on
    /// the crew and Fenna (4) the Kelmir, the loop dealing <paramref name="counts"/>; Dovan likes (0.4) and trusts (0.7)
    /// the player and holds his marks of bits 32 to <paramref name="marks"/> - 1 (none when 32). Nightfall of day 2; the
    /// player walks to private room 4. The talks his marks stand for are completed in the save.
    /// </summary>
    private static SceneStage DovanRoom(string scenarioClass, int[] cast, (Y, int)[] counts, int marks) => new()
    {
        ScenarioClass = scenarioClass,
        Cast = cast,
        Roles = [(0, Y.y_Murabito), (3, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = counts,
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = gd =>
        {
            int dovan = gd.personFromId[3];
            var d = gd.chara[dovan];
            d.friendship[0] = 0.4f;
            d.i_trust[0] = 0.7f;
            d.i_rate[0] = 0.5f;
            for (int b = 32; b < marks; b++)
            {
                d.allFlg |= 1UL << b;
                gd.baseData.s_chara_all_flg[3] |= 1UL << b;
                // the talk that set the mark is done in the save (looked up now: the engine's slots are filled by then)
                gd.baseData.sce_ind_flg[IdOf(s_dovanTalks[b - 32])] |= 0x2;
            }
            foreach (var c in gd.chara) c.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(29),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    private static readonly string[] s_dovanTalks = ["Dovan2Scenario", "Dovan3Scenario", "Dovan4Scenario", "Dovan5Scenario"];

    private static SceneStage DovanSecond()
        => DovanRoom("Dovan2Scenario", [0, 11, 3, 1, 2, 4, 5, 9], [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], 32);

    private static SceneStage DovanThird()
        => DovanRoom("Dovan3Scenario", [0, 11, 3, 1, 2, 4, 5, 9, 6],
            [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)], 33);

    private static SceneStage DovanFourth()
        => DovanRoom("Dovan4Scenario", [0, 11, 3, 1, 2, 4, 5, 9, 6],
            [(Y.y_Uranai, 1), (Y.y_Kyojin, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)], 34);

    /// <summary>
    /// Dovan's sixth event: the nine of his third with a bug, an engineer and the Kelmir dealt, his second and third
    /// talks done and grown enough to call for freezing them all; Vesa (1), Iko (2) and Drethmoor (5) all claim to be the engineer, none of them beyond doubt.
    /// </summary>
    private static SceneStage DovanSixth()
    {
        var stage = DovanRoom("Dovan6Scenario", [0, 11, 3, 1, 2, 4, 5, 9, 6], [(Y.y_Uranai, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)], 34);
        var marks = stage.Prepare!;
        stage.Prepare = gd =>
        {
            marks(gd);
            // Grown enough to call for freezing them all himself (kept in the save as his growth).
            int dovan = gd.personFromId[3];
            gd.chara[dovan].kelm = 0.7f;
            gd.CalKelm(dovan);
            foreach (int id in new[] { 1, 2, 5 })
            {
                int seat = gd.personFromId[id];
                var c = gd.chara[seat];
                c.p_yaku = (int)Y.y_Uranai;
                Ravud.ClearTable(c.p_knowTable);
                Ravud.IsY((int)Y.y_Uranai, seat, c.p_knowTable);
            }
            gd.makeRate = true;
            Ravud.MakeYakuAliveNum(gd);
        };
        return stage;
    }

    /// <summary>
    /// Dovan's fifth event: all fifteen aboard with a doctor dealt, Dovan holding his first three marks and his special
    /// note 2 (his second to fourth talks done).
    /// </summary>
    private static SceneStage DovanFifth()
    {
        var stage = DovanRoom("Dovan5Scenario", [0, 11, 3, 1, 2, 4, 5, 6, 7, 8, 9, 10, 12, 13, 14],
            [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Ravud, 2)], 35);
        var marks = stage.Prepare!;
        stage.Prepare = gd =>
        {
            marks(gd);
            gd.chara[gd.personFromId[3]].allFlg |= 1UL << 2;
            gd.baseData.s_chara_all_flg[3] |= 1UL << 2;
            gd.CalKelm(gd.personFromId[3]);
        };
        return stage;
    }
}
