using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of Fenna's events.
public sealed partial class SceneStage
{
    private static readonly int[] FennaCast = [0, 4, 3, 11, 1, 2, 5, 9];

    /// <summary>
    /// Fenna's second event: eight seats with Fenna (4) on the crew and Drethmoor (5) the Kelmir; Fenna likes (0.3) and
    /// trusts (0.7) the player, who is of sex <paramref name="sex"/>. Nightfall of day 2; the player walks into the lab.
    /// </summary>
    private static SceneStage FennaSecond(byte sex) => new()
    {
        ScenarioClass = "Fenna2Scenario",
        Cast = FennaCast,
        Roles = [(0, Y.y_Murabito), (4, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Prepare = gd =>
        {
            PlayerOfSex(gd, sex);
            FennaWarm(gd);
        },
        Moves =
        {
            [GameData.gs_Night] = NightIntoFreeTime,
            [GameData.gs_FreeTime] = WalkInto(19),
        },
        EndState = GameData.gs_SelectEngineer,
    };

    /// <summary>
    /// Fenna's second event after its lab night: the loop of <see cref="FennaSecond"/> on day 3, the event open since the
    /// night of day 2 with the night played, and every vote of the day on Fenna. The after-vote plays into the night.
    /// </summary>
    private static SceneStage FennaSecondVote() => new()
    {
        ScenarioClass = "Fenna2Scenario",
        Cast = FennaCast,
        Roles = [(0, Y.y_Murabito), (4, Y.y_Murabito), (5, Y.y_Ravud)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Ravud, 1)],
        SceAllFlg = GameData.saf_EventsOpen,
        Day = 3,
        State = GameData.gs_VoteDecided,
        Prepare = static gd =>
        {
            FennaWarm(gd);
            int fenna = gd.personFromId[4];
            gd.SetState(GameData.gs_Night);
            var sc = Data.Scenario[For("Fenna2Scenario")!.ScenarioId];
            if (!sc.CanOpen(gd) || !sc.Open(gd)) throw new InvalidOperationException("Fenna's second event did not open at night");
            int at = gd.sceOn.FindIndex(s => s.id == sc.id);
            var sd = gd.sceOn[at];
            sd.flg |= ScenarioContents.sof_FirstPartDone;
            gd.sceOn[at] = sd;
            VoteChose(gd, 3, fenna);
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime },
        EndState = GameData.gs_FreeTime,
    };

    private static void PlayerOfSex(GameData gd, byte sex)
    {
        gd.baseData.pellSex = sex;
        if (Data.Chara.Length > 0) Data.Chara[0].sex = sex;
    }

    /// <summary>Fenna likes (0.3) and trusts (0.7) the player, and every seat has its appetite for events.</summary>
    private static void FennaWarm(GameData gd)
    {
        foreach (var c in gd.chara) c.scenarioRes = 1f;
        int fenna = gd.personFromId[4];
        if (fenna < 0) return;
        var f = gd.chara[fenna];
        f.friendship[0] = 0.3f;
        f.i_trust[0] = 0.7f;
        f.i_rate[0] = 0.5f;
    }
}
