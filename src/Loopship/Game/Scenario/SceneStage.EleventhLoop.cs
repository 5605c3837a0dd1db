using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the eleventh tutorial loop.
public sealed partial class SceneStage
{
    /// <summary>
    /// The eleventh loop as its cast leaves it on <paramref name="day"/> in <paramref name="state"/>: the player the
    /// guardian angel, Miro and Iko the Kelmir (Miro reserved), Vesa the engineer, Ardo the doctor, Dovan the AC adherent.
    /// The scenario is open with Miro its main person, the loop cast. The characters <paramref name="frozen"/> are in cold
    /// sleep; in <c>gs_VoteDecided</c> the vote chose character <paramref name="chosen"/>. Nightfall goes into free time,
    /// where the player walks to a talk (Miro's when she waits on the map).
    /// </summary>
    private static SceneStage EleventhLoop(int day, int state, int[] frozen, int chosen, int endState) => ElevenAboardLoop(
        "TutorialLoop11Scenario", 11,
        [(0, Y.y_Kari), (11, Y.y_Ravud), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Kyojin), (4, Y.y_Murabito),
         (5, Y.y_Murabito), (6, Y.y_Murabito), (8, Y.y_Murabito), (10, Y.y_Reibai), (14, Y.y_Murabito)],
        day, state, endState, MapToSeatOf(11), gd =>
        {
            var img = gd.baseData;
            int miro = gd.personFromId[11];
            gd.chara[miro].scenarioFlg |= 1;
            foreach (int id in frozen)
            {
                int f = gd.personFromId[id];
                gd.chara[f].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[f] = 0;
            }
            gd.RemakePeopleFlg();
            OpenTutorial(gd, "TutorialLoop11Scenario", miro, -1, ScenarioContents.sof_Setup);
            if (state == GameData.gs_VoteDecided) VoteChose(gd, day, gd.personFromId[chosen]);
            gd.setBias = true;
        });

    /// <summary>
    /// The eleventh loop decided at nightfall of day 2 with everyone but the characters <paramref name="awake"/> in cold
    /// sleep (the player and Miro: the ending of the last two).
    /// </summary>
    private static SceneStage EleventhLoopEnd(params int[] awake)
        => EleventhLoop(2, GameData.gs_Night, [.. ElevenAboard.Where(id => !awake.Contains(id))], -1, GameData.gs_Result);

    /// <summary>
    /// The player's choice on the free time's move map: the place where character <paramref name="charaId"/> waits for a
    /// talk when the map shows one, else the first place a person holds.
    /// </summary>
    public static Func<GameData, bool> MapToSeatOf(int charaId) => gd =>
    {
        if (Data.sp?.m_sb.TryGetValue(100, out var scr) != true || scr is not Screens.LoopRoom.Move2Screen map || map.state != 0)
            return false;
        int seat = (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
        int pick = seat < 0 ? -1 : map.selectList.FindIndex(p => gd.placeUsed[p] == seat);
        if (pick < 0) return MapToATalk(gd);
        map.selectX = pick;
        map.selectTgt = map.selectList[pick];
        map.isDicision = true;
        return true;
    };
}
