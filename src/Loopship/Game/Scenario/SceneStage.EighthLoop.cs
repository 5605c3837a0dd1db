using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the eighth and ninth tutorial loops.
public sealed partial class SceneStage
{
    /// <summary>The nine of the seventh to ninth loops by character id: the player, Miro, Vesa, Iko, Dovan, Fenna, Drethmoor, Wylo, Pyrel.</summary>
    private static readonly int[] NineAboard = [0, 11, 1, 2, 3, 4, 5, 6, 8];

    /// <summary>Who claims engineer in the eighth loop's later stages: Dovan, the true engineer, the player.</summary>
    [Flags]
    public enum EighthClaims { Dovan = 1, Engineer = 2, Player = 4 }

    /// <summary>
    /// The eighth loop as its cast leaves it on <paramref name="day"/> in <paramref name="state"/>: the player and Dovan
    /// the Kelmir (Dovan reserved), Vesa the engineer, Fenna the guardian angel; the engineer claims of
    /// <paramref name="claims"/> made on day 1; the characters <paramref name="frozen"/> in cold sleep and
    /// <paramref name="attacked"/> taken by the Kelmir; the engineer is Vesa unless <paramref name="engineerId"/> names another. The scenario is open with Dovan its main person and the marks
    /// of the loop cast, the claim made and, from day 2, the first night taken.
    /// </summary>
    private static SceneStage EighthLoop(int day, int state, int endState, EighthClaims claims, int[]? frozen = null,
        int[]? attacked = null, int engineerId = 1) => new()
    {
        ScenarioClass = "TutorialLoop8Scenario",
        Loop = 8,
        Cast = NineAboard,
        Roles = [.. NineAboard.Where(id => id is not (0 or 3 or 4)).Select(id => (id, id == engineerId ? Y.y_Uranai : Y.y_Murabito)),
                 (0, Y.y_Ravud), (3, Y.y_Ravud), (4, Y.y_Kari)],
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Kari, 1), (Y.y_Ravud, 2)],
        Day = day,
        State = state,
        SceAllFlg = StoryByLoop5,
        Aim = false,
        Prepare = gd =>
        {
            var img = gd.baseData;
            int dovan = gd.personFromId[3];
            gd.chara[dovan].scenarioFlg |= 1;
            foreach (int id in frozen ?? [])
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[s] = 0;
            }
            foreach (int id in attacked ?? [])
            {
                int s = gd.personFromId[id];
                gd.chara[s].doa = (int)Setting.Doa.doa_Kamare;
                img.deadList[s] = (byte)Math.Max(day - 2, 0);
                gd.deadNum++;
            }
            gd.RemakePeopleFlg();
            // The claims as day 1's discussion made and settled them: Dovan's first, the others countering it.
            int engineer = gd.personFromId[engineerId];
            ushort counter = 0;
            if ((claims & EighthClaims.Engineer) != 0) counter |= (ushort)(1 << engineer);
            if ((claims & EighthClaims.Player) != 0) counter |= 1;
            if ((claims & EighthClaims.Dovan) != 0) Loopship.Game.Discussion.RavudNormalScenario.DeclareClaim(dovan, (int)Y.y_Uranai);
            for (int s = 0; s < gd.chara.Count; s++)
                if ((counter & (1 << s)) != 0) Loopship.Game.Discussion.RavudNormalScenario.DeclareClaim(s, (int)Y.y_Uranai);
            Ravud.MakeYakuAliveNum(gd);
            if ((claims & EighthClaims.Dovan) != 0) Loopship.Game.Discussion.RavudNormalScenario.SettleClaim(dovan, (int)Y.y_Uranai, counter, 0);
            ushort marks = (ushort)(ScenarioContents.sof_Setup | 0x2000);
            if (day >= 2) marks |= 0x4000;
            OpenTutorial(gd, "TutorialLoop8Scenario", dovan, -1, marks);
            gd.setBias = true;
        },
        Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = FreeTimeToNightChoices },
        EndState = endState,
    };

    /// <summary>
    /// The eighth loop decided at nightfall of day 2: every human but the engineer in cold sleep, and the character
    /// <paramref name="alsoAsleep"/> too (the engineer: the Kelmir have won; the player or Dovan: the loop ends another way).
    /// </summary>
    private static SceneStage EighthLoopEnd(int alsoAsleep)
        => EighthLoop(2, GameData.gs_Night, GameData.gs_Result, EighthClaims.Dovan, frozen: [11, 2, 4, 5, 6, 8, alsoAsleep]);

    /// <summary>
    /// Free time over: the move map (if open) closes and the night's choices begin, as the player's walk and the room's
    /// scenes would lead there.
    /// </summary>
    public static bool FreeTimeToNightChoices(GameData gd)
    {
        if (MapWaits(gd)) Data.sp!.RemoveScreen(100);
        gd.SetState(GameData.gs_SelectEngineer);
        gd.forward = gd.forwardNext = true;
        return true;
    }
}
