using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Wylo's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Wylo's second event: eight seats with Wylo (6) and Pyrel (8) on the crew, the Kelmir Drethmoor; the two like each
    /// other and the player. Nightfall of day 2; the player walks into the gym.
    /// </summary>
    private static SceneStage WyloSecond() => new()
    {
        ScenarioClass = "Wylo2Scenario",
        Cast = [0, 11, 6, 8, 1, 2, 3, 5],
        Roles = [(6, Y.y_Murabito), (8, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int wylo = gd.personFromId[6], pyrel = gd.personFromId[8];
            gd.chara[wylo].friendship[pyrel] = 0.3f;
            gd.chara[pyrel].friendship[wylo] = 0.3f;
            gd.chara[wylo].friendship[0] = 0.2f;
            gd.chara[pyrel].friendship[0] = 0.2f;
            gd.chara[wylo].scenarioRes = 1f;
            gd.chara[pyrel].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(17),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>The loop of Wylo's first event: eight seats, Wylo (6) and the player the two Kelmir, Vesa (1) the engineer.</summary>
    private static readonly int[] WyloFirstCast = [0, 11, 6, 1, 2, 3, 5, 8];

    private static readonly (int, Y)[] WyloFirstRoles = [(0, Y.y_Ravud), (6, Y.y_Ravud), (1, Y.y_Uranai)];

    private static readonly (Y, int)[] WyloFirstCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)];

    /// <summary>
    /// Wylo's first event from the first morning of loop 40 (where no charm is needed): the player and Wylo the
    /// Kelmir. The engine opens the event that morning; the scene is over when the day's discussion begins.
    /// </summary>
    private static SceneStage WyloFirstMorning() => new()
    {
        ScenarioClass = "Wylo1Scenario",
        Loop = 40,
        Cast = WyloFirstCast,
        Roles = WyloFirstRoles,
        RoleCounts = WyloFirstCounts,
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 1,
        State = GameData.gs_Morning,
        Aim = false,
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// A later loop of Wylo's first event (its morning seen in an earlier one, the skill not yet taught), open since
    /// the loop's first morning, at the morning of day 2: the computer people grown into all their skills so anyone may
    /// ask for cooperation, Wylo without a partner. The discussion favours Wylo's requests.
    /// </summary>
    private static SceneStage WyloLaterDay() => new()
    {
        ScenarioClass = "Wylo1Scenario",
        Loop = 40,
        CompletedBefore = [56],
        Cast = WyloFirstCast,
        Roles = WyloFirstRoles,
        RoleCounts = WyloFirstCounts,
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 2,
        State = GameData.gs_Morning,
        Aim = false,
        Prepare = static gd =>
        {
            AllSkillsReached(gd);
            int sid = IdOf("Wylo1Scenario");
            var img = gd.baseData;
            img.sce_ind_flg[sid] |= 0x100;
            img.day = 1;
            gd.SetState(GameData.gs_Morning);
            var sc = Data.Scenario[sid];
            if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Wylo's first event did not open on day 1");
            img.day = 2;
        },
        EndState = GameData.gs_Night,
    };

    /// <summary>
    /// The first event under way since the first morning of its loop (its record open as the morning scene left it,
    /// the loop owned), at nightfall of day <paramref name="day"/>; with <paramref name="partnerId"/> (a character id)
    /// Wylo has that cooperation partner. The player walks to Wylo's room on the move map.
    /// </summary>
    private static SceneStage WyloFirstNight(int day, int partnerId) => new()
    {
        ScenarioClass = "Wylo1Scenario",
        Loop = 40,
        Cast = WyloFirstCast,
        Roles = WyloFirstRoles,
        RoleCounts = WyloFirstCounts,
        SceAllFlg = GameData.saf_EventsOpen,
        Day = day,
        State = GameData.gs_Night,
        Aim = false,
        Prepare = gd =>
        {
            OpenWyloFirst(gd);
            if (partnerId >= 0) Partners(gd, gd.personFromId[6], gd.personFromId[partnerId]);
            gd.baseData.day = (byte)day;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkToTheMarkedPlace,
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// The first event's loop decided on day 3 at nightfall: the player and Wylo, the Kelmir, awake with Dovan (3) and
    /// Drethmoor (5), everyone else in cold sleep, so the Kelmir win with the player; the record open since the first
    /// morning, and with <paramref name="taught"/> the skill taught in an earlier loop.
    /// </summary>
    private static SceneStage WyloFirstEnd(bool taught) => LoopEnd("Wylo1Scenario", WyloFirstCast, WyloFirstRoles,
        WyloFirstCounts, [11, 1, 2, 8], morning: false, also: gd =>
        {
            gd.baseData.sce_all_flg |= GameData.saf_EventsOpen;
            OpenWyloFirst(gd);
            if (taught) gd.baseData.sce_ind_flg[IdOf("Wylo1Scenario")] |= 0x400;
        }, loop: 40);

    /// <summary>Opens Wylo's first event on the first morning as the engine would and marks its morning scene played.</summary>
    private static void OpenWyloFirst(GameData gd)
    {
        int sid = IdOf("Wylo1Scenario");
        var img = gd.baseData;
        byte day = img.day;
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        var sc = Data.Scenario[sid];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Wylo's first event did not open on day 1");
        var sd = gd.sceOn[^1];
        sd.flg |= 0x200;
        gd.sceOn[^1] = sd;
        img.sce_ind_flg[sid] |= 0x100;
        img.day = day;
    }

    /// <summary>Makes two seats cooperation partners, as an accepted request does.</summary>
    private static void Partners(GameData gd, int a, int b)
    {
        gd.chara[a].buf[7] = (ushort)(gd.chara[a].buf[7] | (1 << b));
        gd.chara[b].buf[7] = (ushort)(gd.chara[b].buf[7] | (1 << a));
    }

    /// <summary>
    /// Wylo's fourth event: eight seats with Wylo (6), Drethmoor (5) and Miro (11) on the crew, the Kelmir Dovan; Miro's
    /// special note 4 known (her own event's); the three on good terms, Wylo likes the player. Nightfall of day 2; the
    /// player walks into the lobby.
    /// </summary>
    private static SceneStage WyloFourth() => new()
    {
        ScenarioClass = "Wylo4Scenario",
        Cast = [0, 11, 6, 5, 1, 2, 3, 8],
        Roles = [(6, Y.y_Murabito), (5, Y.y_Murabito), (11, Y.y_Murabito), (0, Y.y_Murabito), (3, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = static gd =>
        {
            int wylo = gd.personFromId[6], dreth = gd.personFromId[5], miro = gd.personFromId[11];
            gd.chara[miro].allFlg |= 1UL << 4;
            foreach (var (a, b) in new[] { (wylo, dreth), (dreth, wylo), (wylo, miro), (miro, wylo), (dreth, 0) })
                gd.chara[a].friendship[b] = 0.1f;
            gd.chara[wylo].friendship[0] = 0.3f;
            gd.chara[wylo].scenarioRes = 1f;
            gd.chara[dreth].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(15),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>The loop of Wylo's third event: eight seats, Wylo (6) and Miro (11) with their special note 1 and the player
    /// taught to cooperate; Vesa (1) the engineer, Dovan (3) the Kelmir unless Wylo is.</summary>
    private static readonly int[] WyloThirdCast = [0, 11, 6, 1, 2, 3, 5, 8];

    private static (int, Y)[] WyloThirdRoles(Y wylo) => wylo == Y.y_Ravud
        ? [(0, Y.y_Murabito), (6, Y.y_Ravud), (1, Y.y_Uranai), (11, Y.y_Murabito), (3, Y.y_Murabito)]
        : [(0, Y.y_Murabito), (6, wylo), (1, Y.y_Uranai), (11, Y.y_Murabito), (3, Y.y_Ravud)];

    private static readonly (Y, int)[] WyloThirdCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)];

    /// <summary>What the third event needs of the save: Wylo's and Miro's special note 1, the player's cooperation skill.</summary>
    private static void WyloThirdNotes(GameData gd)
    {
        gd.chara[gd.personFromId[6]].allFlg |= 0x2UL;
        gd.chara[gd.personFromId[11]].allFlg |= 0x2UL;
        gd.chara[0].allFlg |= 1UL << 9;
        gd.chara[gd.personFromId[6]].scenarioRes = 1f;
    }

    /// <summary>
    /// Wylo's third event from the first morning of loop 60, with Miro's lobby scene begun (the player's word on Wylo's
    /// request comes from then on). The engine opens the event that morning; the day plays on into the discussion.
    /// </summary>
    private static SceneStage WyloThirdMorning() => new()
    {
        ScenarioClass = "Wylo3Scenario",
        Loop = 60,
        Cast = WyloThirdCast,
        Roles = WyloThirdRoles(Y.y_Murabito),
        RoleCounts = WyloThirdCounts,
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_MiroLobbySeen,
        Day = 1,
        State = GameData.gs_Morning,
        // The people have reached their skills, as in a loop this late: Wylo can ask for cooperation in the discussion.
        Prepare = static gd =>
        {
            WyloThirdNotes(gd);
            AllSkillsReached(gd);
        },
        EndState = GameData.gs_Discussion,
    };

    /// <summary>
    /// The third event open since the first morning and Wylo (in role <paramref name="wylo"/>) the player's cooperation
    /// partner, at nightfall of day 2; the player walks into the gym where Wylo waits. Miro's once-per-save talk on the
    /// role claim (56) has been given: in a late loop it would take this free time.
    /// With <paramref name="keen"/> the player's sense is at its height, so a hostile Wylo's promise can always be seen
    /// through (whether it is depends on the close not being drawn first).
    /// </summary>
    private static SceneStage WyloThirdGym(Y wylo, bool keen = false) => new()
    {
        ScenarioClass = "Wylo3Scenario",
        Loop = 40,
        Cast = WyloThirdCast,
        Roles = WyloThirdRoles(wylo),
        RoleCounts = WyloThirdCounts,
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 2,
        State = GameData.gs_Night,
        Prepare = gd =>
        {
            WyloThirdNotes(gd);
            if (keen) Data.Chara[0].abil[(int)Setting.E_abil.ab_Sence] = 1f;
            Completed(gd, 56);
            OpenOnFirstMorning(gd, "Wylo3Scenario", 0);
            Partners(gd, 0, gd.personFromId[6]);
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(17),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// The gym night of a Kelmir Wylo, the player's partner and keen of sense, as the last night of the loop: everyone
    /// but the player, Wylo and Dovan (3) in cold sleep, so the night's attack on either decides the loop at the next
    /// morning. Played on past the night.
    /// </summary>
    private static SceneStage WyloThirdLastNight()
    {
        var stage = WyloThirdGym(Y.y_Ravud, keen: true);
        var gym = stage.Prepare!;
        stage.Prepare = gd =>
        {
            gym(gd);
            foreach (int id in (int[])[11, 1, 2, 5, 8])
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                gd.baseData.shokeiList[s] = 0;
            }
            gd.RemakePeopleFlg();
            Ravud.MakeYakuAliveNum(gd);
        };
        stage.EndState = -1;
        return stage;
    }

    /// <summary>
    /// The third event's loop decided on day 3 at nightfall with Wylo (in role <paramref name="wylo"/>) the player's
    /// partner: as a crew member the crew won (Dovan, the Kelmir, asleep); as a Kelmir his side won (everyone asleep but
    /// the player and Wylo). The record open since the first morning with <paramref name="marks"/>; <paramref name="seen"/>
    /// the event's progress from earlier loops; Miro's talk on the role claim given long ago.
    /// </summary>
    private static SceneStage WyloThirdEnd(Y wylo, ushort marks, ushort seen) => LoopEnd("Wylo3Scenario", WyloThirdCast,
        WyloThirdRoles(wylo), WyloThirdCounts, wylo == Y.y_Ravud ? [11, 1, 2, 3, 5, 8] : [3], morning: false, also: gd =>
        {
            Completed(gd, 56);
            gd.baseData.sce_all_flg |= GameData.saf_EventsOpen;
            WyloThirdNotes(gd);
            gd.baseData.sce_ind_flg[IdOf("Wylo3Scenario")] |= seen;
            OpenOnFirstMorning(gd, "Wylo3Scenario", marks);
            Partners(gd, 0, gd.personFromId[6]);
        }, loop: 40, aim: true);

    /// <summary>Opens a scenario on the first morning as the engine would (its gates tested) and puts marks on its record.</summary>
    private static void OpenOnFirstMorning(GameData gd, string scenarioClass, ushort marks)
    {
        int sid = IdOf(scenarioClass);
        var img = gd.baseData;
        byte day = img.day;
        img.day = 1;
        gd.SetState(GameData.gs_Morning);
        var sc = Data.Scenario[sid];
        if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException(scenarioClass + " did not open on day 1");
        var sd = gd.sceOn[^1];
        sd.flg |= marks;
        gd.sceOn[^1] = sd;
        img.day = day;
    }
}
