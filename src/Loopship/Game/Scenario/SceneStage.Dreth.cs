using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Drethmoor's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Drethmoor's first event: eight seats with Iko (2), Dovan (3), Drethmoor (5) and Quorl (7) on the crew, the
    /// Kelmir Ardo; Drethmoor has grown enough to seek agreement, and the player and the four publicly believe in and
    /// trust one another. Nightfall of day 2; the player walks into the lobby.
    /// </summary>
    private static SceneStage DrethFirst() => new()
    {
        ScenarioClass = "Dreth1Scenario",
        Cast = [0, 11, 2, 3, 5, 7, 10, 1],
        Roles = [(2, Y.y_Murabito), (3, Y.y_Murabito), (5, Y.y_Murabito), (7, Y.y_Murabito), (0, Y.y_Murabito),
            (10, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int iko = gd.personFromId[2], dovan = gd.personFromId[3], dreth = gd.personFromId[5], quorl = gd.personFromId[7];
            TrustAmong(gd, [0, iko, dovan, dreth, quorl], withSelf: false);
            var d = gd.chara[dreth];
            d.kelm = 1f;
            gd.CalKelm(dreth);
            d.friendship[0] = 0.5f;
            d.scenarioRes = 1f;
            gd.chara[dovan].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Drethmoor's third event: eight seats with Drethmoor (5) on the crew, the Kelmir Ardo; the player knows his special
    /// note 1, and he likes (0.5) and trusts (0.8) the player. Nightfall of day 2; the player walks into the shower room.
    /// </summary>
    private static SceneStage DrethThird() => new()
    {
        ScenarioClass = "Dreth3Scenario",
        Cast = [0, 11, 5, 2, 3, 7, 10, 1],
        Roles = [(5, Y.y_Murabito), (0, Y.y_Murabito), (10, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            var d = gd.chara[gd.personFromId[5]];
            d.allFlg |= 1UL << 1;
            d.friendship[0] = 0.5f;
            d.i_trust[0] = 0.8f;
            d.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(18),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Drethmoor's fourth event: loop 30, nine seats with Dovan (3), Drethmoor (5) and LuNet (13) on the crew, the
    /// Kelmir Ardo, Vesa attacked in the night before; the player and the three publicly believe in and trust one
    /// another and themselves; Miro's talk on the role claim (a loop-six lesson) long given. Nightfall of day 2; the
    /// player walks into the dining room.
    /// </summary>
    private static SceneStage DrethFourth() => new()
    {
        ScenarioClass = "Dreth4Scenario",
        Loop = 30,
        CompletedBefore = [56],
        Cast = [0, 11, 5, 3, 13, 2, 7, 10, 1],
        Roles = [(5, Y.y_Murabito), (3, Y.y_Murabito), (13, Y.y_Murabito), (0, Y.y_Murabito), (10, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int dovan = gd.personFromId[3], dreth = gd.personFromId[5], lunet = gd.personFromId[13];
            int vesa = gd.personFromId[1];
            gd.chara[vesa].doa = (int)Loopship.Core.Setting.Doa.doa_Kamare;
            gd.baseData.deadList[vesa] = (byte)(gd.baseData.day - 1);
            gd.RemakePeopleFlg();
            Loopship.Game.Rules.Ravud.MakeYakuAliveNum(gd);
            TrustAmong(gd, [0, dovan, dreth, lunet], withSelf: true);
            gd.chara[dreth].friendship[0] = 0.4f;
            gd.chara[dreth].scenarioRes = 1f;
            gd.chara[dovan].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Drethmoor's fifth event: eight seats with Fenna (4) and Drethmoor (5) on the crew, the Kelmir Ardo; the player
    /// knows Fenna's special note 2; Drethmoor likes (0.3) and publicly trusts (0.6) the player, likes (0.3) and trusts
    /// (0.6) Fenna, and she likes (0.2) and trusts (0.6) him. Nightfall of day 2; the player walks into the dining room.
    /// </summary>
    private static SceneStage DrethFifth() => new()
    {
        ScenarioClass = "Dreth5Scenario",
        // Fenna's own night in the lab, which opens on any night of these flags and would take her to the lab before
        // Drethmoor's event can seat her in the dining room
        CompletedBefore = [122],
        Cast = [0, 11, 5, 4, 2, 3, 10, 1],
        Roles = [(5, Y.y_Murabito), (4, Y.y_Murabito), (0, Y.y_Murabito), (10, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int dreth = gd.personFromId[5], fenna = gd.personFromId[4];
            var d = gd.chara[dreth];
            var f = gd.chara[fenna];
            f.allFlg |= 1UL << 2;
            d.friendship[0] = 0.3f;
            d.p_trust[0] = 0.6f;
            d.friendship[fenna] = 0.3f;
            d.i_trust[fenna] = 0.6f;
            f.friendship[dreth] = 0.2f;
            f.i_trust[dreth] = 0.6f;
            d.scenarioRes = 1f;
            f.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>Where Drethmoor's second event's stage starts: the discussion before the clash, the vote after it that
    /// chose Drethmoor or Ardo, or the night after it.</summary>
    public enum DrethSecondAt { Discussion, VoteDreth, VoteArdo, Night }

    /// <summary>
    /// Drethmoor's second event: nine seats with Fenna (4), Drethmoor (5), Quorl (7), Pyrel (8), Ardo (10) and Miro (11);
    /// Drethmoor and Ardo both claim the engineer, its only two claimers. With <paramref name="ardoKelmir"/> Ardo is the
    /// Kelmir and Drethmoor the true engineer, else Quorl is the Kelmir and Ardo the true engineer. The event opened that
    /// morning. In the discussion of day 2 the stage stands at phase 3 and plays on (the tests stop it once the clash is
    /// done); at the vote or at nightfall the clash has been, its marks and holds set: the vote chose Drethmoor or Ardo
    /// and night falls into free time; at nightfall the event takes the free time for its scene. With
    /// <paramref name="fennaNote"/> the player knows Fenna's special note 3.
    /// </summary>
    private static SceneStage DrethSecond(DrethSecondAt at, bool ardoKelmir, bool fennaNote = false) => new()
    {
        ScenarioClass = "Dreth2Scenario",
        Cast = [0, 11, 5, 7, 10, 8, 4, 2, 3],
        Roles = ardoKelmir
            ? [(10, Y.y_Ravud), (5, Y.y_Uranai), (7, Y.y_Murabito), (11, Y.y_Murabito), (8, Y.y_Murabito), (4, Y.y_Murabito),
                (0, Y.y_Murabito)]
            : [(7, Y.y_Ravud), (10, Y.y_Uranai), (5, Y.y_Murabito), (11, Y.y_Murabito), (8, Y.y_Murabito), (4, Y.y_Murabito),
                (0, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        State = at switch
        {
            DrethSecondAt.Discussion => GameData.gs_Discussion,
            DrethSecondAt.Night => GameData.gs_Night,
            _ => GameData.gs_VoteDecided,
        },
        Phase = at == DrethSecondAt.Discussion ? 3 : 0,
        Prepare = gd =>
        {
            int dreth = gd.personFromId[5], ardo = gd.personFromId[10], quorl = gd.personFromId[7];
            gd.chara[dreth].p_yaku = gd.chara[ardo].p_yaku = (int)Y.y_Uranai;
            if (fennaNote) gd.chara[gd.personFromId[4]].allFlg |= 1UL << 3;
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            Ravud.MakeYakuAliveNum(gd);
            gd.makeRate = true;
            if (at == DrethSecondAt.Discussion)
            {
                OpenAtMorning(gd, "RavudNormalScenario", "RavudSkillScenario", "RavudTohyogoScenario", "Dreth2Scenario");
                PlaceBehind(5);
                return;
            }
            if (at is DrethSecondAt.VoteDreth or DrethSecondAt.VoteArdo)
                VoteChose(gd, gd.baseData.day, at == DrethSecondAt.VoteDreth ? dreth : ardo);
            OpenAtMorning(gd, "Dreth2Scenario");
            int k = gd.sceOn.FindIndex(o => o.id == IdOf("Dreth2Scenario"));
            if (k < 0) throw new InvalidOperationException("Dreth2Scenario did not open");
            var sd = gd.sceOn[k];
            sd.flg |= 0x800;
            ScenarioContents.ChangeSceOnFlg(gd, ref sd, ScenarioContents.sof_Begun);
            gd.sceOn[k] = sd;
            gd.baseData.sce_flg |= GameData.sf_EventRunning;
            foreach (int s in new[] { dreth, ardo, quorl }) gd.chara[s].scenarioFlg |= 1;
            gd.setBias = true;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
        },
        EndState = at switch
        {
            DrethSecondAt.Discussion => -1,
            DrethSecondAt.Night => GameData.gs_SelectEngineer,
            _ => GameData.gs_FreeTime,
        },
    };
}
