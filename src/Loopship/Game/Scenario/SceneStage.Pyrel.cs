using Loopship.Core;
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
            pyrel.i_rate[0] = 0.5f;
            pyrel.i_rate[iko] = 0.5f;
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
}
