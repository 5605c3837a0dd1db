using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Telvari's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Telvari's first event: eight seats with Telvari (14) and Nirel (12) on the crew, fond of each other (each
    /// friendship <paramref name="friend"/>, the other way <paramref name="back"/>). Nightfall of day 2; the player walks
    /// into the lobby.
    /// </summary>
    private static SceneStage TelvFirst(float friend = 0.5f, float back = 0.5f) => new()
    {
        ScenarioClass = "Telv1Scenario",
        Cast = [0, 11, 14, 12, 3, 9, 1, 4],
        Roles = [(14, Y.y_Murabito), (12, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = gd =>
        {
            int telv = gd.personFromId[14], nirel = gd.personFromId[12];
            gd.chara[telv].friendship[nirel] = friend;
            gd.chara[nirel].friendship[telv] = back;
            gd.chara[telv].scenarioRes = 1f;
            gd.chara[nirel].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Telvari's second event: nine seats with Telvari (14), Ardo (10), Iko (2) and Quorl (7) on the crew and Calder
    /// (9) the Kelmir, in a loop after the bug's story; Calder's first special note is known and the player and the
    /// four trust one another in public. Nightfall of day 2; the player walks to the main console.
    /// </summary>
    private static SceneStage TelvSecond() => new()
    {
        ScenarioClass = "Telv2Scenario",
        Cast = [0, 11, 14, 10, 9, 2, 7, 1, 4],
        Roles = [(14, Y.y_Murabito), (10, Y.y_Murabito), (2, Y.y_Murabito), (7, Y.y_Murabito), (0, Y.y_Murabito), (9, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = static gd =>
        {
            int calder = gd.personFromId[9];
            gd.chara[calder].allFlg |= 1UL << 1;
            gd.baseData.s_chara_all_flg[9] |= 1UL << 1;
            int[] group = [0, gd.personFromId[14], gd.personFromId[10], gd.personFromId[2], gd.personFromId[7]];
            foreach (int a in group)
                foreach (int b in group)
                {
                    gd.chara[a].p_trust[b] = 0.6f;
                }
            foreach (var c in gd.chara) c.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(5),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Telvari's sixth event: eight seats with Telvari (14) and Pyrel (8) on the crew, the player charming enough (0.6)
    /// and knowing Telvari's first special note, Telvari grown enough to appeal for sympathy; the three trust one
    /// another in public. Nightfall of day 2; the player walks
    /// into the observation lounge.
    /// </summary>
    private static SceneStage TelvSixth() => new()
    {
        ScenarioClass = "Telv6Scenario",
        Cast = [0, 11, 14, 8, 3, 9, 1, 4],
        Roles = [(14, Y.y_Murabito), (8, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int telv = gd.personFromId[14];
            gd.chara[telv].allFlg |= 1UL << 1;
            // Telvari grown into her charm, and a charming player (kept in the save's ability points too).
            gd.chara[telv].kelm = 0.5f;
            gd.CalKelm(telv);
            Data.Chara[0].abil[(int)Setting.E_abil.ab_Charm] = 0.6f;
            gd.baseData.pellAbil[3] = 30;
            int[] group = [0, telv, gd.personFromId[8]];
            foreach (int a in group)
                foreach (int b in group)
                {
                    gd.chara[a].p_trust[b] = 0.6f;
                }
            foreach (var c in gd.chara) c.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(12),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Telvari's third event at the loop start: a set-up of nine with one engineer, a stay-behind pair of two and one
    /// Kelmir, after the bug's story, Telvari's second note and Miro's first known; nobody cast yet. With
    /// <paramref name="forcedPair"/> the set-up forced Dovan and Nirel into the pair and Miro to be the engineer. The
    /// event casts the loop; the stage plays into day 1's discussion.
    /// </summary>
    private static SceneStage TelvThirdStart(bool forcedPair = false) => new()
    {
        ScenarioClass = "Telv3Scenario",
        State = GameData.gs_PreStart,
        Day = 1,
        SetUpSeats = 9,
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Lover, 2), (Y.y_Ravud, 1)],
        Roles = forcedPair ? [(3, Y.y_Lover), (12, Y.y_Lover), (11, Y.y_Uranai)] : [],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = static gd =>
        {
            gd.baseData.s_chara_all_flg[14] |= 1UL << 2;
            gd.baseData.s_chara_all_flg[11] |= 1UL << 1;
        },
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// Telvari's third event on day 1: the nine its loop start casts (the player, Miro, Dovan, Quorl, Nirel and Telvari,
    /// with Vesa, Iko and Fenna), Telvari and Quorl the stay-behind pair, Fenna the Kelmir; the event open as the loop
    /// start left it, and both of the pair out in public. The discussion's scene leads into the end scene, which ends
    /// the loop at nightfall.
    /// </summary>
    private static SceneStage TelvThirdDay1() => new()
    {
        ScenarioClass = "Telv3Scenario",
        Cast = [0, 11, 3, 7, 12, 14, 1, 2, 4],
        Roles = [(14, Y.y_Lover), (7, Y.y_Lover), (0, Y.y_Murabito), (11, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Lover, 2), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 1,
        State = GameData.gs_Discussion,
        Prepare = static gd =>
        {
            int telv = gd.personFromId[14], quorl = gd.personFromId[7];
            OpenAtMorning(gd);
            var sd = new GameData.scenarioData();
            sd.Initialize();
            sd.id = For("Telv3Scenario")!.ScenarioId;
            sd.mainP = telv;
            sd.targetP = quorl;
            ScenarioContents.ChangeSceOnFlg(gd, ref sd, ScenarioContents.sof_Open | ScenarioContents.sof_Begun);
            gd.sceOn.Add(sd);
            gd.baseData.sce_flg |= GameData.sf_EventRunning;
            gd.chara[telv].p_yaku = (int)Y.y_Lover;
            gd.chara[quorl].p_yaku = (int)Y.y_Lover;
            gd.baseData.day = 1;
        },
        EndState = GameData.gs_Result,
    };
    /// <summary>
    /// Telvari's fourth event: eight seats with Telvari (14) the one Kelmir, Miro (11), Ardo (10) and the player on the
    /// crew, after the bug's story, Telvari's third note and Ardo's second and fourth known. With
    /// <paramref name="atTheVote"/> the event is open since the morning of day 2 and that day's vote has chosen Telvari
    /// (the stage plays through Ardo's word and the crew's win into the end scene and the result); otherwise the stage
    /// starts at the morning of day 2, where the event opens.
    /// </summary>
    private static SceneStage TelvFourth(bool atTheVote) => new()
    {
        ScenarioClass = "Telv4Scenario",
        Cast = [0, 11, 14, 10, 1, 2, 3, 4],
        Roles = [(14, Y.y_Ravud), (11, Y.y_Murabito), (10, Y.y_Murabito), (0, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 2,
        State = atTheVote ? GameData.gs_VoteDecided : GameData.gs_Morning,
        Prepare = gd =>
        {
            int telv = gd.personFromId[14], ardo = gd.personFromId[10];
            gd.baseData.s_chara_all_flg[10] |= (1UL << 2) | (1UL << 4);
            gd.baseData.s_chara_all_flg[14] |= 1UL << 3;
            if (ardo >= 0) gd.chara[ardo].allFlg |= (1UL << 2) | (1UL << 4);
            if (telv >= 0) gd.chara[telv].allFlg |= 1UL << 3;
            if (!atTheVote || telv < 0) return;
            OpenAtMorning(gd, "Telv4Scenario");
            VoteChose(gd, 2, telv);
            gd.setBias = true;
        },
        EndState = atTheVote ? GameData.gs_Result : GameData.gs_Discussion,
    };

    /// <summary>The courses of Telvari's fifth event a stage starts into.</summary>
    public enum TelvFifthShape
    {
        /// <summary>Day 1's morning, where the event opens and its morning scene plays into the discussion.</summary>
        Morning,
        /// <summary>Nightfall of day 1 with Ardo and Miro awake: the player walks into the hangar.</summary>
        Hangar,
        /// <summary>Nightfall of day 1 with Ardo in cold sleep: Miro alone in the hangar.</summary>
        Alone,
        /// <summary>
        /// Nightfall of day 1 after the hangar's confrontation (seen in an earlier loop), Ardo and Miro awake: nobody is
        /// placed in the hangar and the player walks to Miro for a free-time talk.
        /// </summary>
        Talk,
        /// <summary>Nightfall of day 1 with Ardo and Miro both in cold sleep: the hangar reserved with nobody in it.</summary>
        Empty,
        /// <summary>Day 2's vote has chosen the one Kelmir, Ardo in cold sleep, Miro's last hangar talk seen: the ending.</summary>
        Ending,
    }

    /// <summary>
    /// Telvari's fifth event: eight seats with Miro (11), Ardo (10) and Telvari (14) aboard, the player and Miro on the
    /// crew and Fenna (4) the one Kelmir, after Telvari's fourth event. Past the morning the event is open as day 1's
    /// morning left it (its morning seen) and the stage starts at that night or at day 2's vote.
    /// </summary>
    private static SceneStage TelvFifth(TelvFifthShape shape) => new()
    {
        ScenarioClass = "Telv5Scenario",
        Cast = [0, 11, 10, 14, 1, 2, 3, 4],
        Roles = [(11, Y.y_Murabito), (0, Y.y_Murabito), (10, Y.y_Murabito), (14, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_Telv4Done,
        Day = shape == TelvFifthShape.Ending ? 2 : 1,
        State = shape switch
        {
            TelvFifthShape.Morning => GameData.gs_Morning,
            TelvFifthShape.Ending => GameData.gs_VoteDecided,
            _ => GameData.gs_Night,
        },
        Prepare = gd =>
        {
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            if (shape == TelvFifthShape.Morning) return;
            var img = gd.baseData;
            int sid = For("Telv5Scenario")!.ScenarioId;
            byte day = img.day;
            img.day = 1;
            gd.SetState(GameData.gs_Morning);
            var sc = Data.Scenario[sid];
            if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Telvari's fifth event did not open on day 1");
            img.sce_ind_flg[sid] |= 0x100;
            img.day = day;
            int ardo = gd.personFromId[10], miro = gd.personFromId[11];
            if (shape == TelvFifthShape.Talk)
            {
                img.sce_ind_flg[sid] |= 0x200;
                gd.chara[miro].scenarioRes = 0.5f;
                // The player walks to talk with Miro, one of the night's few talkers: Dovan's first event, which
                // would take a talker's place, has been seen in a save this far on.
                if (IdOf("Dovan1Scenario") is var dovanFirst and >= 0) img.sce_ind_flg[dovanFirst] |= 0x2;
            }
            else if (shape != TelvFifthShape.Hangar) Asleep(gd, ardo);
            if (shape == TelvFifthShape.Empty) Asleep(gd, miro);
            if (shape == TelvFifthShape.Ending)
            {
                img.sce_ind_flg[sid] |= 0x200 | 0x800 | 0x1000;
                OpenAtMorning(gd, "Telv5Scenario");
                VoteChose(gd, 2, gd.personFromId[4]);
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            if (shape == TelvFifthShape.Ending)
            {
                gd.peopleFlg[1] = (ushort)(1 << gd.personFromId[4]);
                gd.clearKouho = false;
            }
            gd.setBias = true;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = shape == TelvFifthShape.Talk ? WalkToTalkWith(11) : WalkInto(25),
        },
        EndState = shape switch
        {
            TelvFifthShape.Morning => GameData.gs_Discussion,
            TelvFifthShape.Ending => GameData.gs_Result,
            _ => GameData.gs_SelectEngineer,
        },
    };

    /// <summary>The player walks to the place where the free-time talk put a character, once the talk has placed them.</summary>
    private static Func<GameData, bool> WalkToTalkWith(int charaId) => gd =>
    {
        int seat = gd.personFromId[charaId];
        int place = seat < 0 ? -1 : Array.IndexOf(gd.placeUsed, (byte)seat);
        if (place < 0 || !MapWaits(gd)) return false;
        Data.sp!.RemoveScreen(100);
        gd.forward = gd.forwardNext = true;
        gd.baseData.place = (byte)place;
        Data.sp.LoadPlace((byte)place, true);
        Data.sp.WaitLoad();
        gd.SetState(GameData.gs_AtPlace);
        return true;
    };

    private static void Asleep(GameData gd, int seat)
    {
        if (seat < 0) return;
        gd.chara[seat].doa = (int)Setting.Doa.doa_Shokei;
        gd.baseData.shokeiList[seat] = 0;
    }
}
