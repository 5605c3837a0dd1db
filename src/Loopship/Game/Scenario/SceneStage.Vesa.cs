using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Vesa's events.
public sealed partial class SceneStage
{
    /// <summary>Vesa's first event's eight: Vesa (1) and Calder (9) the Kelmir, Miro, Iko, Dovan, Drethmoor and Fenna,
    /// so every stage of the reveal has someone to speak.</summary>
    private static int[] VesaCast => [0, 1, 11, 2, 3, 5, 9, 4];

    /// <summary>Eight with Iko (2) the second Kelmir and Pyrel (8) beside her: once Drethmoor, Miro, Dovan and Fenna
    /// sleep, nobody of the reveal's first, second and last stages is left to speak.</summary>
    private static int[] VesaQuietCast => [0, 1, 2, 8, 5, 11, 3, 4];

    /// <summary>
    /// Vesa's first event: the event opened on the morning of day 2 as the engine's selection opens it (the loop aimed
    /// at it); Vesa a Kelmir who has claimed nothing, a second Kelmir beside her, the player crew. Nightfall of day 2;
    /// the player walks into the lobby.
    /// </summary>
    private static SceneStage VesaFirstLobby(int[] cast) => new()
    {
        ScenarioClass = "Vesa1Scenario",
        Cast = cast,
        Roles = VesaFirstRoles(cast),
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 2,
        State = GameData.gs_Night,
        Prepare = static gd => OpenVesaFirst(gd, 2),
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Vesa's first event after the lobby meeting (with the fourth reply or not): the discussion of day 3 at its third
    /// phase, where the reveal may come, everyone of the crew distrusting the hidden Kelmir; <paramref name="asleep"/>
    /// went into cold sleep on earlier days. With <paramref name="morning"/> the stage starts on that morning (its
    /// autosave) and the day's discussion plays from its start. The stage plays through the vote to the night.
    /// </summary>
    private static SceneStage VesaFirstReveal(int[] cast, int[] asleep, bool fourthReply, bool morning = false) => new()
    {
        ScenarioClass = "Vesa1Scenario",
        Cast = cast,
        Roles = VesaFirstRoles(cast),
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 3,
        State = morning ? GameData.gs_Morning : GameData.gs_Discussion,
        Phase = morning ? 0 : 2,
        Prepare = gd =>
        {
            var img = gd.baseData;
            var sd = OpenVesaFirst(gd, 3);
            sd.flg |= (ushort)(0x2000 | (fourthReply ? 0x1000 : 0));
            gd.sceOn[^1] = sd;
            img.sce_flg |= GameData.sf_EventRunning;
            foreach (int id in asleep)
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[s] = 0;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            // The crew have turned against the Kelmir: no trust left in either.
            for (int s = 0; s < gd.chara.Count; s++)
            {
                var c = gd.chara[s];
                for (int t = 1; t < gd.chara.Count; t++)
                    if (t != s && gd.chara[t].i_yaku == (int)Y.y_Ravud) c.p_trust[t] = c.i_trust[t] = 0f;
            }
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.setBias = true;
            gd.makeRate = true;
            if (morning) return;
            OpenAtMorning(gd, "RavudNormalScenario");
            PlaceBehind(5); // the main console, where the crew gathers to talk
        },
        EndState = GameData.gs_Night,
    };

    private static (int, Y)[] VesaFirstRoles(int[] cast)
        => cast.Contains(9) ? [(1, Y.y_Ravud), (9, Y.y_Ravud), (0, Y.y_Murabito)] : [(1, Y.y_Ravud), (2, Y.y_Ravud), (0, Y.y_Murabito)];

    /// <summary>Opens Vesa's first event on the morning of <paramref name="day"/> as the engine's selection opens it.</summary>
    private static GameData.scenarioData OpenVesaFirst(GameData gd, int day)
    {
        var img = gd.baseData;
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        img.day = (byte)day;
        gd.SetState(GameData.gs_Morning);
        Ravud.MakeYakuAliveNum(gd);
        var sc = Data.Scenario[For("Vesa1Scenario")!.ScenarioId];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Vesa's first event did not open");
        return gd.sceOn[^1];
    }

    /// <summary>Vesa's second event's eight: Vesa (1), Pyrel (8) and Miro (11) aboard, Calder (9) a Kelmir.</summary>
    private static int[] VesaSecondCast => [0, 1, 8, 11, 9, 2, 3, 4];

    /// <summary>
    /// Vesa's second event: Vesa on the crew with four of her notes (not the third), trusting and fond of the player,
    /// having caught Calder (a Kelmir) lying; the player in <paramref name="player"/>'s role. Nightfall of day 2; the
    /// player walks into the EVA Room.
    /// </summary>
    private static SceneStage VesaSecond(Y player) => new()
    {
        ScenarioClass = "Vesa2Scenario",
        Cast = VesaSecondCast,
        Roles = player == Y.y_Ravud
            ? [(1, Y.y_Murabito), (9, Y.y_Ravud), (0, Y.y_Ravud)]
            : [(1, Y.y_Murabito), (9, Y.y_Ravud), (0, player)],
        RoleCounts = player == Y.y_Ravud ? [(Y.y_Uranai, 1), (Y.y_Ravud, 2)] : [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 2,
        State = GameData.gs_Night,
        Prepare = static gd => VesaCaughtCalder(gd, notes: 0x17),
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(24),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Vesa's second event at the end of a loop the Kelmir win: the player and Calder the Kelmir, Vesa's note 3 known
    /// and her night scene played this loop; everyone else in cold sleep, so the night's end decides the loop. The
    /// stage plays through the ending to the result.
    /// </summary>
    private static SceneStage VesaSecondEnding() => new()
    {
        ScenarioClass = "Vesa2Scenario",
        Loop = 60,
        Cast = VesaSecondCast,
        Roles = [(1, Y.y_Murabito), (9, Y.y_Ravud), (0, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 3,
        State = GameData.gs_Night,
        Prepare = static gd =>
        {
            var img = gd.baseData;
            img.day = 2;
            VesaCaughtCalder(gd, notes: 0x1F);
            int sid = For("Vesa2Scenario")!.ScenarioId;
            int k = gd.sceOn.FindIndex(r => r.id == sid);
            var sd = gd.sceOn[k];
            sd.flg |= 0x2000 | ScenarioContents.sof_Begun;
            gd.sceOn[k] = sd;
            img.day = 3;
            foreach (int id in new[] { 8, 11, 2, 3, 4 })
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[s] = 0;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            gd.setBias = true;
        },
        EndState = GameData.gs_Result,
    };

    /// <summary>Vesa's notes, whole appetites, her regard for the player, Calder caught lying, and the event opened at
    /// nightfall as the engine's selection opens it.</summary>
    private static void VesaCaughtCalder(GameData gd, ulong notes)
    {
        int v = gd.personFromId[1], calder = gd.personFromId[9];
        var vesa = gd.chara[v];
        vesa.allFlg |= notes;
        vesa.friendship[0] = 0.5f;
        vesa.i_trust[0] = 0.7f;
        vesa.buf[11] = (ushort)(1 << calder);
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        gd.SetState(GameData.gs_Night);
        Ravud.MakeYakuAliveNum(gd);
        var sc = Data.Scenario[For("Vesa2Scenario")!.ScenarioId];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Vesa's second event did not open");
    }

    /// <summary>
    /// Vesa's sixth event: the first morning of a loop with Vesa, Miro, Dovan, Drethmoor, LuNet and Fenna aboard and
    /// Miro's note 1 known. The morning plays into the day's discussion.
    /// </summary>
    private static SceneStage VesaSixth() => new()
    {
        ScenarioClass = "Vesa6Scenario",
        Cast = [0, 1, 11, 3, 5, 13, 4, 2],
        Roles = [(1, Y.y_Murabito), (0, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = static gd =>
        {
            gd.chara[gd.personFromId[11]].allFlg |= 1UL << 1;
            foreach (var c in gd.chara) c.scenarioRes = 1f;
        },
        EndState = GameData.gs_Discussion,
    };

    /// <summary>Vesa's third event's eight: Vesa (1) and Calder (9) the Kelmir, Fenna (4) its target, Iko, Dovan, Miro
    /// and Drethmoor.</summary>
    private static int[] VesaThirdCast => [0, 1, 4, 9, 2, 3, 11, 5];

    /// <summary>
    /// Vesa's third event at nightfall of day 2, opened as the engine's selection opens it: Vesa (a Kelmir beside Calder,
    /// her special note 2 known) and Fenna aboard, the player crew. With <paramref name="lobbySeen"/> the lobby scene was
    /// seen in an earlier loop (and with <paramref name="lobbyThisLoop"/> in this one, the night before), so the night
    /// is the private room's: the player walks into private room 1; otherwise into the lobby.
    /// </summary>
    private static SceneStage VesaThird(bool lobbySeen, bool lobbyThisLoop = false) => new()
    {
        ScenarioClass = "Vesa3Scenario",
        Cast = VesaThirdCast,
        Roles = [(1, Y.y_Ravud), (9, Y.y_Ravud), (0, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 2,
        State = GameData.gs_Night,
        Prepare = gd => OpenVesaThird(gd, lobbySeen, lobbyThisLoop ? (ushort)0x2000 : (ushort)0),
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(lobbySeen ? (byte)26 : (byte)15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Vesa's third event on the morning of day 3 after the private room of the night before: Calder went into cold sleep,
    /// so Vesa is the one Kelmir awake. The morning is hers; the stage plays to the loop's end at nightfall.
    /// </summary>
    private static SceneStage VesaThirdLastMorning() => new()
    {
        ScenarioClass = "Vesa3Scenario",
        Cast = VesaThirdCast,
        Roles = [(1, Y.y_Ravud), (9, Y.y_Ravud), (0, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 3,
        State = GameData.gs_Morning,
        Prepare = static gd =>
        {
            var img = gd.baseData;
            OpenVesaThird(gd, lobbySeen: true, marks: 0x1000 | ScenarioContents.sof_Begun);
            int v = gd.personFromId[1], calder = gd.personFromId[9];
            gd.chara[v].scenarioFlg |= 1;
            img.sce_flg |= GameData.sf_EventRunning;
            gd.chara[calder].doa = (int)Setting.Doa.doa_Shokei;
            img.shokeiList[calder] = 1;
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            gd.peopleFlg[1] = gd.peopleFlg[0];
            img.day = 3;
            gd.setBias = true;
        },
        EndState = GameData.gs_EndAtNight,
    };

    /// <summary>Vesa's note 2 and her regard for the player, whole appetites, the lobby seen before when asked, and the
    /// event opened at nightfall of day 2 as the engine's selection opens it, its record given <paramref name="marks"/>.</summary>
    private static void OpenVesaThird(GameData gd, bool lobbySeen, ushort marks)
    {
        var img = gd.baseData;
        int v = gd.personFromId[1];
        gd.chara[v].allFlg |= 1UL << 2;
        gd.chara[v].friendship[0] = 0.3f;
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        int sid = For("Vesa3Scenario")!.ScenarioId;
        if (lobbySeen) img.sce_ind_flg[sid] |= 0x100;
        img.day = 2;
        gd.SetState(GameData.gs_Night);
        Ravud.MakeYakuAliveNum(gd);
        var sc = Data.Scenario[sid];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Vesa's third event did not open");
        int k = gd.sceOn.FindIndex(r => r.id == sid);
        var sd = gd.sceOn[k];
        sd.flg |= marks;
        gd.sceOn[k] = sd;
        // The lobby scene of the night before left its running mark.
        if ((marks & 0x2000) != 0) img.sce_flg |= GameData.sf_EventRunning;
    }

    /// <summary>
    /// Vesa's fourth event at nightfall of day 2, opened as the engine's selection opens it: a male player whom Vesa
    /// (crew) likes and trusts. The player walks into the shower room.
    /// </summary>
    private static SceneStage VesaFourth() => new()
    {
        ScenarioClass = "Vesa4Scenario",
        Cast = [0, 1, 4, 9, 2, 3, 11, 5],
        Roles = [(1, Y.y_Murabito), (9, Y.y_Ravud), (0, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 2,
        State = GameData.gs_Night,
        Prepare = static gd =>
        {
            var img = gd.baseData;
            int v = gd.personFromId[1];
            gd.chara[v].friendship[0] = 0.6f;
            gd.chara[v].i_trust[0] = 0.7f;
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            img.pellSex = 0;
            if (Data.Chara.Length > 0) Data.Chara[0].sex = 0;
            gd.SetState(GameData.gs_Night);
            var sc = Data.Scenario[For("Vesa4Scenario")!.ScenarioId];
            if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Vesa's fourth event did not open");
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(18),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>Vesa's fifth event's eight: Vesa (1), Iko (2), Miro (11), Fenna (4), Calder (9) a Kelmir, Dovan and
    /// Drethmoor.</summary>
    private static int[] VesaFifthCast => [0, 1, 2, 11, 4, 9, 3, 5];

    /// <summary>
    /// Vesa's fifth event at nightfall of day 2 after she accepted the player's request to cooperate (the two partners,
    /// the event begun): the meeting the record's <paramref name="marks"/> leave next. Vesa on the crew, or with
    /// <paramref name="kelmir"/> a Kelmir beside Calder. The player walks into her room; with <paramref name="kelmir"/>
    /// the stage plays on to the next day's discussion.
    /// </summary>
    private static SceneStage VesaFifth(ushort marks, bool kelmir = false) => new()
    {
        ScenarioClass = "Vesa5Scenario",
        Cast = VesaFifthCast,
        Roles = kelmir ? [(1, Y.y_Ravud), (9, Y.y_Ravud), (0, Y.y_Murabito)] : [(1, Y.y_Murabito), (9, Y.y_Ravud), (0, Y.y_Murabito)],
        RoleCounts = kelmir ? [(Y.y_Uranai, 1), (Y.y_Ravud, 2)] : [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 2,
        State = GameData.gs_Night,
        Prepare = gd => OpenVesaFifth(gd, (ushort)(0x100 | marks)),
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto((marks & 0x800) != 0 ? (byte)26 : (byte)24),
        },
        EndState = kelmir ? GameData.gs_Discussion : GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Vesa's fifth event at the end of a loop the crew wins: the vow made, the two partners and awake, Calder (the one
    /// Kelmir) and everyone else but Iko in cold sleep, so the night's end decides the loop. The stage plays through the
    /// ending to the result.
    /// </summary>
    private static SceneStage VesaFifthEnding() => new()
    {
        ScenarioClass = "Vesa5Scenario",
        Cast = VesaFifthCast,
        Roles = [(1, Y.y_Murabito), (9, Y.y_Ravud), (0, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 4,
        State = GameData.gs_Night,
        Prepare = static gd =>
        {
            var img = gd.baseData;
            OpenVesaFifth(gd, 0x100 | 0x800 | 0x400 | 0x200 | 0x40);
            foreach (int id in new[] { 9, 11, 4, 3, 5 })
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[s] = 1;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            img.day = 4;
            gd.setBias = true;
        },
        EndState = GameData.gs_Result,
    };

    /// <summary>What Vesa's fifth event asks (her notes and marks, a male player with the cooperation request, her
    /// regard for the player), whole appetites, the event opened on the morning of day 2 as the engine's selection opens
    /// it, then the acceptance's effects (partners, Vesa taken, the running mark) with the record's
    /// <paramref name="marks"/>.</summary>
    private static void OpenVesaFifth(GameData gd, ushort marks)
    {
        var img = gd.baseData;
        int v = gd.personFromId[1];
        var vesa = gd.chara[v];
        vesa.allFlg |= 0x1FUL | (1UL << 32) | (1UL << 33) | (1UL << 34);
        vesa.friendship[0] = 0.5f;
        vesa.i_trust[0] = 0.7f;
        vesa.love[0] = 0.5f;
        gd.chara[0].allFlg |= 1UL << (int)Setting.SkillList.sk_Perform_Kyoryoku;
        // The player's abilities reach the request's lines.
        if (Data.Chara.Length > 0 && Data.Chara[0].abil is { } abil)
        {
            int need = (int)Setting.SkillList.sk_Perform_Kyoryoku;
            abil[Setting.SkillNeedAbil1[need]] = Math.Max(abil[Setting.SkillNeedAbil1[need]], 0.02f * Setting.SkillNeedLine1[need]);
            if (Setting.SkillNeedLine2[need] > 0)
                abil[Setting.SkillNeedAbil2[need]] = Math.Max(abil[Setting.SkillNeedAbil2[need]], 0.02f * Setting.SkillNeedLine2[need]);
        }
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        img.pellSex = 0;
        if (Data.Chara.Length > 0) Data.Chara[0].sex = 0;
        img.day = 2;
        gd.SetState(GameData.gs_Morning);
        Ravud.MakeYakuAliveNum(gd);
        int sid = For("Vesa5Scenario")!.ScenarioId;
        var sc = Data.Scenario[sid];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Vesa's fifth event did not open");
        int k = gd.sceOn.FindIndex(r => r.id == sid);
        var sd = gd.sceOn[k];
        sd.flg |= (ushort)(marks | ScenarioContents.sof_Begun);
        gd.sceOn[k] = sd;
        img.sce_ind_flg[sid] |= 0x1;
        vesa.scenarioFlg |= 1;
        vesa.buf[7] = 1;
        vesa.buf[8] = 0;
        gd.chara[0].buf[7] = (ushort)(1 << v);
        gd.chara[0].buf[8] = 0;
        img.sce_flg |= GameData.sf_EventRunning;
        gd.setBias = true;
    }
}
