using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Calder's events.
public sealed partial class SceneStage
{
    /// <summary>
    /// Calder's first event: eight seats in the save's fiftieth loop (<paramref name="loop"/>), after the bug's story,
    /// with Calder (9) and Iko (2) on the crew and the Kelmir Drethmoor; Calder likes and trusts the player and is fond
    /// of Iko, grown enough to block objections. Nightfall of day 2; the player walks into Calder's private room.
    /// </summary>
    private static SceneStage CalderFirst(int loop = 50) => new()
    {
        ScenarioClass = "Calder1Scenario",
        Loop = loop,
        Cast = [0, 11, 9, 2, 3, 5, 7, 1],
        Roles = [(9, Y.y_Murabito), (2, Y.y_Murabito), (0, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        // Miro's once-per-save talk on the role claim has been given: in a late loop it would take this free time.
        CompletedBefore = [56],
        Prepare = static gd =>
        {
            int calder = gd.personFromId[9], iko = gd.personFromId[2];
            var c = gd.chara[calder];
            c.friendship[0] = 0.6f;
            c.i_trust[0] = 0.7f;
            c.friendship[iko] = 0.5f;
            c.scenarioRes = 1f;
            // grown enough to block objections
            c.kelm = 1f;
            gd.CalKelm(calder);
            gd.chara[iko].scenarioRes = 1f;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(28),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Calder's second event: nine seats after the bug's story and Drethmoor's fifth event, with Quorl (7) the Kelmir and
    /// Vesa (1), Calder (9) and the player on the crew; Vesa knows the player well enough and her special notes 1 and 2
    /// are known. With <paramref name="second"/> it is the night after the first night's scene (the record open as that
    /// scene left it, the three taken, the loop's running-event mark set), day 3, and the player walks into the sky
    /// lounge; otherwise nightfall of day 2, and the player walks into the EVA Room. With
    /// <paramref name="across"/> the loop plays on from that nightfall through the morning and the day, and at each
    /// nightfall the player walks into whichever of the two rooms the event took.
    /// </summary>
    private static SceneStage CalderSecond(bool second, bool across = false) => new()
    {
        ScenarioClass = "Calder2Scenario",
        Cast = [0, 11, 1, 9, 7, 2, 3, 5, 4],
        Roles = [(7, Y.y_Ravud), (1, Y.y_Murabito), (9, Y.y_Murabito), (0, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_Dreth5Done,
        CompletedBefore = [56],
        Day = second ? 3 : 2,
        Prepare = gd =>
        {
            int vesa = gd.personFromId[1], calder = gd.personFromId[9], quorl = gd.personFromId[7];
            var v = gd.chara[vesa];
            v.allFlg |= 0x6UL;
            v.friendship[0] = 0.3f;
            v.i_trust[0] = 0.6f;
            foreach (var c in gd.chara) c.scenarioRes = 1f;
            if (!second) return;
            OpenCast(gd, "Calder2Scenario", vesa, calder,
                (ushort)(ScenarioContents.sof_Begun | ScenarioContents.sof_FirstPartDone));
            gd.baseData.sce_flg |= GameData.sf_EventRunning;
            gd.baseData.sce_ind_flg[86] |= 0x101;
            foreach (int seat in new[] { vesa, calder, quorl }) gd.chara[seat].scenarioFlg |= 1;
            gd.setBias = true;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = across ? static gd => WalkInto(24)(gd) || WalkInto(12)(gd) : WalkInto(second ? (byte)12 : (byte)24),
        },
        EndState = across ? -1 : GameData.gs_SelectEngineer,
    };

    private static readonly int[] CalderThirdCast = [0, 9, 11, 1, 2, 3, 4, 5];

    /// <summary>What the third event needs of the save: Calder's first note, LuNet's Kelmir morning, the bug's story.</summary>
    private const ulong CalderThirdStory = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_LuNetKelmirMorning;

    private static void CalderThirdNotes(GameData gd, ushort seen)
    {
        int calder = gd.personFromId[9];
        gd.chara[calder].allFlg |= 0x2UL;
        gd.CalKelm(calder);
        gd.baseData.sce_ind_flg[87] |= seen;
        foreach (var x in gd.chara) x.scenarioRes = 1f;
    }

    /// <summary>
    /// Calder's third event from the first morning of loop 40: eight seats with Calder (9) and Dovan (3) the two Kelmir,
    /// Miro (11) and the player on the crew, Calder's first note known and LuNet's Kelmir morning seen. The engine
    /// opens the event that morning and its scene takes the morning over. <paramref name="seen"/> holds the save's
    /// marks of the event (the long opening seen, Miro once voted out). With <paramref name="across"/> the loop plays
    /// on through the days' votes, the crew doubting Calder (at night the player walks to the sky lounge).
    /// </summary>
    private static SceneStage CalderThirdMorning(ushort seen, bool across = false) => new()
    {
        ScenarioClass = "Calder3Scenario",
        Loop = 40,
        Cast = CalderThirdCast,
        Roles = [(0, Y.y_Murabito), (9, Y.y_Ravud), (11, Y.y_Murabito), (3, Y.y_Ravud), (1, Y.y_Uranai)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = CalderThirdStory,
        CompletedBefore = [56],
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = gd =>
        {
            CalderThirdNotes(gd, seen);
            if (!across) return;
            // the crew already doubt Calder: the day's votes lean her way
            int calder = gd.personFromId[9];
            for (int s = 1; s < gd.chara.Count; s++)
            {
                if (s == calder) continue;
                gd.chara[s].friendship[calder] = -0.9f;
                gd.chara[s].i_trust[calder] = 0f;
            }
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = WalkInto(12) },
        EndState = across ? -1 : GameData.gs_Discussion,
    };

    /// <summary>
    /// The third event open since the first morning, at the vote of day 2 that chose Calder (or, with
    /// <paramref name="miro"/>, Miro; with both, a tie frozen on the two; with <paramref name="player"/>, a tie frozen
    /// on Calder and the player). The after-vote plays on into the night.
    /// </summary>
    private static SceneStage CalderThirdVote(bool calder, bool miro, bool player = false) => new()
    {
        ScenarioClass = "Calder3Scenario",
        Loop = 40,
        Cast = CalderThirdCast,
        Roles = [(0, Y.y_Murabito), (9, Y.y_Ravud), (11, Y.y_Murabito), (3, Y.y_Ravud), (1, Y.y_Uranai)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 2)],
        SceAllFlg = CalderThirdStory,
        CompletedBefore = [56],
        Day = 2,
        State = GameData.gs_VoteDecided,
        Prepare = gd =>
        {
            CalderThirdNotes(gd, 0x100);
            OpenOnFirstMorning(gd, "Calder3Scenario", 0);
            int c = gd.personFromId[9], m = gd.personFromId[11];
            VoteChose(gd, 2, calder ? c : m);
            gd.peopleFlg[1] = (ushort)((calder ? 1 << c : 0) | (miro ? 1 << m : 0) | (player ? 1 : 0));
            gd.setBias = true;
        },
        EndState = GameData.gs_Night,
    };

    private static readonly int[] CalderFourthCast = [0, 9, 11, 1, 2, 3, 4, 5];

    private static (int, Y)[] CalderFourthRoles(bool kelmir) => kelmir
        ? [(0, Y.y_Ravud), (9, Y.y_Ravud), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Murabito), (3, Y.y_Murabito),
            (4, Y.y_Murabito), (5, Y.y_Murabito)]
        : [(0, Y.y_Murabito), (9, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Murabito), (3, Y.y_Ravud),
            (4, Y.y_Murabito), (5, Y.y_Murabito)];

    /// <summary>What the fourth event needs of the save: Calder's special note 3, the bug's story played.</summary>
    private static void CalderFourthNotes(GameData gd)
    {
        var c = gd.chara[gd.personFromId[9]];
        c.allFlg |= 0x8UL;
        gd.CalKelm(gd.personFromId[9]);
        foreach (var x in gd.chara) x.scenarioRes = 1f;
    }

    /// <summary>
    /// Calder's fourth event from the first morning of loop 40: eight seats with Calder (9), Miro (11) and the player on
    /// the crew and Dovan the Kelmir; Calder's third note known. The engine opens the event that morning; the day plays
    /// on into the discussion (with <paramref name="discussion"/>, through it).
    /// </summary>
    private static SceneStage CalderFourthMorning(bool discussion = false) => new()
    {
        ScenarioClass = "Calder4Scenario",
        Loop = 40,
        Cast = CalderFourthCast,
        Roles = CalderFourthRoles(kelmir: false),
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        CompletedBefore = [56],
        Day = 1,
        State = GameData.gs_Morning,
        Prepare = CalderFourthNotes,
        EndState = discussion ? -1 : GameData.gs_Discussion,
    };

    /// <summary>
    /// The fourth event open since the first morning with Calder the player's cooperation partner, at nightfall of day
    /// 2: Miro's visit takes the free time, then Calder waits in her private room and the player walks in. With
    /// <paramref name="visitSeen"/> the visit was played in an earlier loop, so Calder waits at once.
    /// </summary>
    private static SceneStage CalderFourthNight(bool visitSeen) => new()
    {
        ScenarioClass = "Calder4Scenario",
        Loop = 40,
        Cast = CalderFourthCast,
        Roles = CalderFourthRoles(kelmir: false),
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone,
        CompletedBefore = [56],
        Day = 2,
        State = GameData.gs_Night,
        Prepare = gd =>
        {
            CalderFourthNotes(gd);
            if (visitSeen) gd.baseData.sce_ind_flg[88] |= 0x100;
            OpenOnFirstMorning(gd, "Calder4Scenario", 0);
            Partners(gd, 0, gd.personFromId[9]);
            gd.setBias = true;
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(28),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// The fourth event's loop decided at nightfall of day 3 with the room meeting played and Calder the player's
    /// partner: the crew's win with Dovan, the Kelmir, asleep; or (<paramref name="kelmir"/>) the Kelmir's win of the
    /// player and Calder, the two Kelmir, with everyone else but Miro asleep.
    /// </summary>
    private static SceneStage CalderFourthEnd(bool kelmir) => LoopEnd("Calder4Scenario", CalderFourthCast,
        CalderFourthRoles(kelmir), [(Y.y_Uranai, 1), (Y.y_Ravud, kelmir ? 2 : 1)], kelmir ? [1, 2, 3, 4, 5] : [3],
        morning: false, also: gd =>
        {
            Completed(gd, 56);
            gd.baseData.sce_all_flg |= GameData.saf_EventsOpen | GameData.saf_AfterBugDone;
            CalderFourthNotes(gd);
            gd.baseData.sce_ind_flg[88] |= 0x101;
            OpenOnFirstMorning(gd, "Calder4Scenario", (ushort)(ScenarioContents.sof_Begun | 0x2000));
            int calder = gd.personFromId[9], miro = gd.personFromId[11];
            gd.chara[calder].scenarioFlg |= 1;
            gd.chara[miro].scenarioFlg |= 1;
            gd.baseData.sce_flg |= GameData.sf_EventRunning;
            Partners(gd, 0, calder);
            gd.setBias = true;
        }, loop: 40, aim: true);

    /// <summary>
    /// Calder's fifth event: the crew's win at nightfall of day 3 (or, with <paramref name="morning"/>, at the morning's
    /// end) with the player, Calder (9) and Miro (11) on the crew and Iko, the one Kelmir, in cold sleep; loops without
    /// Kelmir can be set up and the main story has not begun.
    /// </summary>
    private static SceneStage CalderFifth(bool morning) => LoopEnd("Calder5Scenario", [0, 9, 11, 1, 2, 3],
        [(0, Y.y_Murabito), (9, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito)],
        [(Y.y_Uranai, 1), (Y.y_Ravud, 1)], [2], morning,
        static gd =>
        {
            EventsOpen(gd);
            gd.baseData.sce_all_flg |= GameData.saf_NoKelmirOpen;
        }, aim: true);

    /// <summary>
    /// Calder's sixth event: eight seats after the bug's story with the player the bug, Calder (9) on the crew and the
    /// Kelmir Drethmoor. With <paramref name="later"/> the save has seen the first visit; with
    /// <paramref name="cleared"/> the normal ending has been reached. Nightfall of day 2; the player walks into the sky
    /// lounge.
    /// </summary>
    private static SceneStage CalderSixth(bool later, bool cleared) => new()
    {
        ScenarioClass = "Calder6Scenario",
        Cast = [0, 11, 9, 1, 2, 3, 5, 7],
        Roles = [(0, Y.y_Fox), (9, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Fox, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen | GameData.saf_AfterBugDone | GameData.saf_ParamChangeHintShown,
        CompletedBefore = [56],
        Prepare = gd =>
        {
            gd.pf_clearNormal = cleared;
            if (later) gd.baseData.sce_ind_flg[136] |= 0x80;
            // a player of level 9 with ability points to move
            gd.baseData.pellLv = 9;
            Loopship.Screens.LoopRoom.RaisePanel.WriteAbilities(gd.baseData);
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(12),
        },
        EndState = GameData.gs_SelectEngineer,
    };
}
