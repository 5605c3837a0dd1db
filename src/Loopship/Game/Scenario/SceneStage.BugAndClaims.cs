using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the late tutorials: Miro's night talk on the role claim, the tips of the ordinary discussion and the
// loop in which the player first plays the bug.
public sealed partial class SceneStage
{
    private static readonly Dictionary<string, Func<SceneStage>> s_late = new(StringComparer.Ordinal)
    {
        ["TutorialNanoriScenario"] = () => ClaimTalkNight(6, Y.y_Murabito, Y.y_Murabito),
        ["TutorialNanoriScenario:loop5"] = () => ClaimTalkNight(5, Y.y_Murabito, Y.y_Murabito),
        ["TutorialNanoriScenario:miro-kelmir"] = () => ClaimTalkNight(6, Y.y_Ravud, Y.y_Murabito),
        ["TutorialNanoriScenario:engineer"] = () => ClaimTalkNight(8, Y.y_Murabito, Y.y_Uranai),
        ["TutorialNanoriScenario:adherent"] = () => ClaimTalkNight(8, Y.y_Murabito, Y.y_Kyojin),
        ["TutorialLoop19Scenario"] = () => BugLoopSetUp(16, GameData.gs_Discussion),
        ["TutorialLoop19Scenario:morning"] = () => BugLoop(0, Y.y_Murabito, 1, GameData.gs_Morning, GameData.gs_Discussion),
        ["TutorialLoop19Scenario:morning-second"] = () => BugLoop(1, Y.y_Murabito, 1, GameData.gs_Morning, GameData.gs_Discussion),
        ["TutorialLoop19Scenario:morning-third"] = () => BugLoop(2, Y.y_Murabito, 1, GameData.gs_Morning, GameData.gs_Discussion),
        ["TutorialLoop19Scenario:night1"] = () => BugLoop(0, Y.y_Ravud, 1, GameData.gs_Night, GameData.gs_SelectEngineer),
        ["TutorialLoop19Scenario:day2"] = () => BugLoop(0, Y.y_Ravud, 2, GameData.gs_Morning, GameData.gs_SelectEngineer),
        ["TutorialLoop19Scenario:bug-win"] = () => BugLoop(0, Y.y_Murabito, 2, GameData.gs_EndAtNight, -1, kelmirAsleep: true),
        ["TutorialSysScenario"] = () => TipsDay(2, GameData.gs_FreeTime),
        ["TutorialSysScenario:day1"] = () => TipsDay(1, GameData.gs_FreeTime),
        ["TutorialSysScenario:contradiction"] = () => ContradictionDay(true),
        ["TutorialSysScenario:contradiction-no-dovan"] = () => ContradictionDay(false),
    };

    /// <summary>The story marks of a save that reached the sixteenth loop: every role but the bug introduced, the events open.</summary>
    public const ulong StoryByLoop16 = StoryByLoop5 | 0x7E | GameData.saf_EventsOpen | GameData.saf_MyRoomOpen;

    /// <summary>
    /// The set-up of loop <paramref name="loop"/> (sixteen or later) on a save that has not met the bug: the bug's loop
    /// takes the set-up over and casts it itself. The stage plays on to <paramref name="endState"/>.
    /// </summary>
    private static SceneStage BugLoopSetUp(int loop, int endState) => new()
    {
        ScenarioClass = "TutorialLoop19Scenario",
        Loop = loop,
        Day = 1,
        State = GameData.gs_MakeLoop,
        SceAllFlg = StoryByLoop16,
        Aim = false,
        Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = MapToATalk },
        EndState = endState,
    };

    /// <summary>The seven of the bug's loop on a stage: the player (the bug), Miro, Vesa, Iko, Dovan, Fenna and Drethmoor.</summary>
    private static readonly int[] BugLoopCast = [0, 11, 1, 2, 3, 4, 5];

    /// <summary>
    /// The bug's loop as its set-up and deal leave it, on <paramref name="day"/> in <paramref name="state"/>: the player
    /// the bug, Miro holding <paramref name="miro"/>, Vesa the engineer, Iko a Kelmir (and Miro the other when she is
    /// one), Fenna the guardian angel; the scenario open with Miro its main person, having closed
    /// <paramref name="closings"/> times before. With <paramref name="kelmirAsleep"/> every Kelmir went into cold sleep,
    /// so the night's end test finds the bug's win. Nightfall goes into free time, where the player walks to a talk.
    /// </summary>
    private static SceneStage BugLoop(int closings, Y miro, int day, int state, int endState, bool kelmirAsleep = false) => new()
    {
        ScenarioClass = "TutorialLoop19Scenario",
        Loop = 16,
        Cast = BugLoopCast,
        Roles = [(0, Y.y_Fox), (11, miro), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito), (4, Y.y_Kari), (5, Y.y_Murabito)],
        RoleCounts = miro == Y.y_Ravud
            ? [(Y.y_Fox, 1), (Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 2)]
            : [(Y.y_Fox, 1), (Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 1)],
        Day = day,
        State = state,
        SceAllFlg = StoryByLoop16,
        SceFlg = GameData.sf_BugIntro,
        Aim = false,
        Prepare = gd =>
        {
            var img = gd.baseData;
            if (kelmirAsleep)
            {
                for (int s = 1; s < gd.chara.Count; s++)
                {
                    if (gd.chara[s].i_yaku != (int)Y.y_Ravud) continue;
                    gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                    img.shokeiList[s] = 0;
                }
            }
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            Ravud.MakeYakuAliveNum(gd);
            // Opened as its set-up did (the first opening takes the draw for certain), with its closings before.
            OpenTutorial(gd, "TutorialLoop19Scenario", gd.personFromId[11], -1, 0x800);
            int sid = Array.FindIndex(Data.Scenario, x => x?.GetType().Name == "TutorialLoop19Scenario");
            if (sid >= 0) img.sce_ind_flg[sid] |= (ushort)((closings >= 1 ? 0x4 : 0) | (closings >= 2 ? 0x8 : 0));
            gd.setBias = true;
            gd.setAllBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = MapToATalk },
        EndState = endState,
    };

    /// <summary>The nine of the tips' days by character id: the player, Miro, Vesa, Iko, Dovan, Fenna, Drethmoor, Wylo and Pyrel.</summary>
    private static readonly int[] TipsCast = [0, 11, 1, 2, 3, 4, 5, 6, 8];

    /// <summary>
    /// A morning of an ordinary late loop of nine (the tips open every morning): Vesa and Fenna the engineer and the
    /// doctor, Drethmoor the guardian angel, Iko and Wylo the Kelmir, the player crew and keeping so low a profile that
    /// the discussion turns on the player; the day's discussion follows to the night.
    /// </summary>
    private static SceneStage TipsDay(int day, int endState) => new()
    {
        ScenarioClass = "TutorialSysScenario",
        Loop = 8,
        Cast = TipsCast,
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito), (4, Y.y_Reibai),
                 (5, Y.y_Kari), (6, Y.y_Ravud), (8, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 2)],
        Day = day,
        State = GameData.gs_Morning,
        SceAllFlg = StoryByLoop5 | 0x16,
        Aim = false,
        Prepare = static gd =>
        {
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            // The player keeps a low profile: nobody dislikes the player, which is itself a reason for suspicion.
            for (int i = 0; i < gd.chara.Count; i++) gd.chara[i].hate = i == 0 ? 0f : 1f / (gd.chara.Count - 1);
        },
        EndState = endState,
    };

    /// <summary>
    /// The second morning of a loop whose records cannot all be true: of three Kelmir two were taken in the night (a
    /// Kelmir is never the attack's victim), so the role-probability rebuild finds the contradiction; Dovan aboard or
    /// not. The stage plays on into the result.
    /// </summary>
    private static SceneStage ContradictionDay(bool dovan) => new()
    {
        ScenarioClass = "TutorialSysScenario",
        Loop = 9,
        Cast = dovan ? TipsCast : [0, 11, 1, 2, 4, 5, 6, 8, 9],
        Roles = [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Murabito), (4, Y.y_Ravud),
                 (5, Y.y_Kari), (6, Y.y_Ravud), (8, Y.y_Murabito), (9, Y.y_Murabito)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 3)],
        Day = 2,
        State = GameData.gs_Morning,
        SceAllFlg = StoryByLoop5 | 0x16,
        Aim = false,
        Prepare = static gd =>
        {
            foreach (int id in new[] { 4, 6 })
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Kamare;
                gd.baseData.deadList[s] = 0;
            }
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            gd.makeRate = true;
        },
    };

    /// <summary>The seven of a late ordinary loop by character id: the player, Miro, Vesa, Iko, Dovan, Fenna and Drethmoor.</summary>
    private static readonly int[] ClaimTalkCast = [0, 11, 1, 2, 3, 4, 5];

    /// <summary>
    /// The first night of an ordinary loop <paramref name="loop"/> of seven: Miro holds <paramref name="miro"/> and the
    /// player <paramref name="player"/>; of the others Vesa is the engineer (or crew when the player holds that role),
    /// Fenna the guardian angel, Iko and Dovan the Kelmir (Dovan the AC adherent's place goes to the player when the
    /// player is one). The talk is not open yet: it opens, if it may, at the night's selection. Nightfall goes into free
    /// time, where the player walks to a place where someone waits once the move map stands.
    /// </summary>
    private static SceneStage ClaimTalkNight(int loop, Y miro, Y player)
    {
        var roles = new List<(int, Y)> { (0, player), (11, miro), (4, Y.y_Kari), (5, Y.y_Murabito) };
        roles.Add((1, player == Y.y_Uranai ? Y.y_Murabito : Y.y_Uranai));
        roles.Add((2, miro == Y.y_Ravud ? Y.y_Murabito : Y.y_Ravud));
        roles.Add((3, Y.y_Ravud));
        var counts = new List<(Y, int)> { (Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 2) };
        if (player == Y.y_Kyojin) counts.Add((Y.y_Kyojin, 1));
        return new SceneStage
        {
            ScenarioClass = "TutorialNanoriScenario",
            Loop = loop,
            Cast = ClaimTalkCast,
            Roles = [.. roles],
            RoleCounts = [.. counts],
            Day = 1,
            State = GameData.gs_Night,
            SceAllFlg = StoryByLoop5 | GameData.saf_MyRoomOpen,
            Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = MapToATalk },
        };
    }
}
