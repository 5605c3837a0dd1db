using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Pyrel's later events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Pyrel's second event: eight seats with Pyrel (8) on the crew, the bug's story played; Pyrel likes and trusts
    /// the player. Nightfall of day 2; the player walks into the shower room.
    /// </summary>
    private static SceneStage PyrelSecond() => new()
    {
        ScenarioClass = "Pyrel2Scenario",
        Cast = [0, 11, 8, 3, 9, 1, 6, 4],
        Roles = [(8, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Prepare = static gd =>
        {
            var pyrel = gd.chara[gd.personFromId[8]];
            pyrel.friendship[0] = 0.6f;
            pyrel.i_trust[0] = 0.6f;
            pyrel.scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(18),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Pyrel's fourth event: eight seats with Pyrel (8) and Iko (2) on the crew and the player in
    /// <paramref name="player"/>'s role; Pyrel is unsure of both the player and Iko. Nightfall of day 2; the player walks
    /// into the dining room.
    /// </summary>
    private static SceneStage PyrelFourth(Y player) => new()
    {
        ScenarioClass = "Pyrel4Scenario",
        Cast = [0, 11, 8, 2, 3, 9, 1, 4],
        Roles = [(8, Y.y_Murabito), (2, Y.y_Murabito), (0, player)],
        RoleCounts = player switch
        {
            Y.y_Kyojin => [(Y.y_Uranai, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 1)],
            Y.y_Fox => [(Y.y_Uranai, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)],
            _ => [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        },
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int p = gd.personFromId[8], iko = gd.personFromId[2];
            var pyrel = gd.chara[p];
            pyrel.scenarioRes = 1f;
            gd.chara[iko].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(7),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Pyrel's third event: nine seats with LuNet (13) the one Kelmir, Pyrel (8), Fenna (4), Drethmoor (5), Quorl (7),
    /// Ardo (10), Miro (11) and Iko (2) on the crew, the bug's story played and the three special notes held. The event
    /// opened on the first morning as it does in play; Pyrel went into cold sleep on day 1 and Iko was taken in the night.
    /// The morning of day 2, with the player of sex <paramref name="sex"/>; with <paramref name="bug"/> the loop has the
    /// bug role (Iko's). The scene ends the loop at nightfall.
    /// </summary>
    private static SceneStage PyrelThird(byte sex, bool bug) => new()
    {
        ScenarioClass = "Pyrel3Scenario",
        Cast = [0, 13, 8, 4, 5, 7, 10, 11, 2],
        Roles = bug
            ? [(13, Y.y_Ravud), (8, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Murabito), (10, Y.y_Murabito), (2, Y.y_Fox)]
            : [(13, Y.y_Ravud), (8, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Murabito), (10, Y.y_Murabito)],
        RoleCounts = bug ? [(Y.y_Uranai, 1), (Y.y_Ravud, 1), (Y.y_Fox, 1)] : [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 2,
        State = GameData.gs_Morning,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int pyrel = gd.personFromId[8], iko = gd.personFromId[2];
            OpenPyrelThird(gd, sex);
            // Day 1's vote put Pyrel into cold sleep; the night took Iko.
            gd.chara[pyrel].doa = (int)Setting.Doa.doa_Shokei;
            img.shokeiList[pyrel] = 0;
            gd.chara[iko].doa = (int)Setting.Doa.doa_Kamare;
            img.deadList[iko] = 0;
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            img.day = 2;
            gd.setBias = true;
        },
        EndState = GameData.gs_EndAtNight,
    };

    /// <summary>
    /// Pyrel's third event at nightfall of day 1: the loop of <see cref="PyrelThird"/> with everyone else awake, the
    /// event opened that morning, and the day's vote having put Pyrel into cold sleep (every vote cast for Pyrel), in a
    /// loop whose next one is the player's own. It plays on.
    /// </summary>
    private static SceneStage PyrelThirdNight() => new()
    {
        ScenarioClass = "Pyrel3Scenario",
        Loop = Loopship.Game.Loop.LoopDemo.SetUpLoop, // the next loop opens on the set-up, no tutorial's
        Cast = [0, 13, 8, 4, 5, 7, 10, 11, 2],
        Roles = [(13, Y.y_Ravud), (8, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Murabito), (10, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 1,
        State = GameData.gs_Night,
        Prepare = static gd =>
        {
            OpenPyrelThird(gd, 1);
            int pyrel = gd.personFromId[8];
            for (int s = 0; s < gd.chara.Count; s++)
                if (s != pyrel) gd.chara[s].tohyo_rireki[0].Add((byte)pyrel);
            gd.chara[pyrel].doa = (int)Setting.Doa.doa_Shokei;
            gd.baseData.shokeiList[pyrel] = 0;
            gd.RemakePeopleFlg();
            gd.setBias = true;
        },
    };

    /// <summary>
    /// Pyrel's third event from the first morning of its loop (<see cref="PyrelThird"/>'s nine, everyone awake, the notes
    /// held), the crew already wary of Pyrel (no trust, cold friendship), in a loop whose next one is the player's own.
    /// The engine opens the event that morning; the day plays on.
    /// </summary>
    private static SceneStage PyrelThirdMorning() => new()
    {
        ScenarioClass = "Pyrel3Scenario",
        Loop = Loopship.Game.Loop.LoopDemo.SetUpLoop,
        Cast = [0, 13, 8, 4, 5, 7, 10, 11, 2],
        Roles = [(13, Y.y_Ravud), (8, Y.y_Murabito), (0, Y.y_Murabito), (4, Y.y_Murabito), (10, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = static gd =>
        {
            int pyrel = gd.personFromId[8], lunet = gd.personFromId[13];
            gd.chara[pyrel].allFlg |= 1UL << 4;
            gd.chara[lunet].allFlg |= 1UL << 2;
            gd.chara[gd.personFromId[11]].allFlg |= 1UL << 1;
            gd.baseData.pellSex = 1;
            if (Data.Chara.Length > 0) Data.Chara[0].sex = 1;
            for (int s = 0; s < gd.chara.Count; s++)
            {
                var c = gd.chara[s];
                c.scenarioRes = 1f;
                if (s == pyrel) continue;
                c.i_trust[pyrel] = 0f;
                c.friendship[pyrel] = -0.8f;
            }
        },
    };

    /// <summary>
    /// The notes Pyrel's third event needs, whole appetites, the player's sex, and the event opened on the first
    /// morning as the engine's selection opens it (the loop is aimed at it, so no rarity roll); the day is left at 1.
    /// </summary>
    private static void OpenPyrelThird(GameData gd, byte sex)
    {
        var img = gd.baseData;
        int pyrel = gd.personFromId[8], lunet = gd.personFromId[13];
        gd.chara[pyrel].allFlg |= 1UL << 4;
        gd.chara[lunet].allFlg |= 1UL << 2;
        gd.chara[gd.personFromId[11]].allFlg |= 1UL << 1;
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        img.pellSex = sex;
        if (Data.Chara.Length > 0) Data.Chara[0].sex = sex;
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        var sc = Data.Scenario[For("Pyrel3Scenario")!.ScenarioId];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Pyrel's third event did not open on day 1");
        var sd = gd.sceOn[^1];
        sd.mainP = lunet;
        sd.targetP = pyrel;
        gd.sceOn[^1] = sd;
    }

    /// <summary>
    /// Pyrel's fifth event: eight seats in loop 60 or later with Pyrel (8) and the player the two Kelmir, the bug's story
    /// played, Pyrel holding her first two special notes. <paramref name="day"/> and <paramref name="state"/> are where
    /// the stage starts; with <paramref name="arcSeen"/> the first arc played in an earlier loop, and the event is opened
    /// as the first morning opened it (the night's third answer already taken with <paramref name="thirdAnswer"/>);
    /// <paramref name="asleep"/> are put into cold sleep (a loop the Kelmir have won).
    /// </summary>
    private static SceneStage PyrelFifth(int day, int state, bool arcSeen, bool thirdAnswer = false, int[]? asleep = null,
        int loop = 60) => new()
    {
        ScenarioClass = "Pyrel5Scenario",
        Loop = loop,
        Cast = [0, 8, 11, 1, 2, 3, 4, 9],
        Roles = [(0, Y.y_Ravud), (8, Y.y_Ravud), (9, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        Day = day,
        State = state,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int pyrel = gd.personFromId[8];
            gd.chara[pyrel].allFlg |= 0x18;
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            int sid = For("Pyrel5Scenario")!.ScenarioId;
            if (arcSeen) img.sce_ind_flg[sid] |= 0x100;
            if (state != GameData.gs_Morning)
            {
                // The first morning: the event opens as the engine's selection opens it.
                img.day = 1;
                gd.SetState(GameData.gs_Morning);
                var sc = Data.Scenario[sid];
                if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Pyrel's fifth event did not open on day 1");
                var sd = gd.sceOn[^1];
                sd.mainP = pyrel;
                if (thirdAnswer)
                {
                    sd.flg |= 0x400 | 0x800 | 0x2000; // the second night talk ran and the player took its third answer
                    img.sce_flg |= GameData.sf_EventRunning;
                    gd.chara[pyrel].scenarioFlg |= 1;
                }
                gd.sceOn[^1] = sd;
                img.day = (byte)day;
                gd.chara[pyrel].friendship[0] = 0.2f; // the loop so far has cooled her a little, so the scenes' changes show
            }
            foreach (int id in asleep ?? [])
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[s] = 0;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
            gd.setBias = true;
        },
        Moves = { [GameData.gs_FreeTime] = MapTo(7) },
        EndState = asleep is null ? -1 : GameData.gs_Result,
    };
}
