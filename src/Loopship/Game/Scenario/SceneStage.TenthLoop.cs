using Loopship.Core;
using Loopship.Game.State;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Game.Scenario;

// The stages of the tenth tutorial loop.
public sealed partial class SceneStage
{
    /// <summary>The eleven of the tenth loop by character id: the player, Miro, Vesa, Iko, Dovan, Fenna, Drethmoor, Wylo,
    /// Pyrel, Ardo and Telvari.</summary>
    private static readonly int[] ElevenAboard = [0, 11, 1, 2, 3, 4, 5, 6, 8, 10, 14];

    /// <summary>
    /// The tenth loop as its cast leaves it on <paramref name="day"/> in <paramref name="state"/>: Vesa the engineer,
    /// Ardo the doctor, Fenna the guardian angel, Dovan the AC adherent, Iko and Telvari the Kelmir. The scenario is open
    /// with Ardo its main person and Telvari its target, the loop cast. The character <paramref name="frozen"/> (-1 none)
    /// went into cold sleep after day 1's vote, and from day 2 Ardo's examination of that night found what that person
    /// was. In <c>gs_VoteDecided</c> the vote of day 1 chose character <paramref name="chosen"/>, and the after-vote
    /// scenario is open beside it. Nightfall goes into free time, where the player walks to the cold-sleep room.
    /// </summary>
    private static SceneStage TenthLoop(int day, int state, int frozen, int chosen, int endState) => ElevenAboardLoop(
        "TutorialLoop10Scenario", 10,
        [(0, Y.y_Murabito), (11, Y.y_Murabito), (1, Y.y_Uranai), (2, Y.y_Ravud), (3, Y.y_Kyojin), (4, Y.y_Kari),
         (5, Y.y_Murabito), (6, Y.y_Murabito), (8, Y.y_Murabito), (10, Y.y_Reibai), (14, Y.y_Ravud)],
        day, state, endState, MapTo(9), gd =>
        {
            var img = gd.baseData;
            int ardo = gd.personFromId[10];
            if (frozen >= 0)
            {
                int f = gd.personFromId[frozen];
                for (int s = 0; s < gd.chara.Count; s++)
                    if (s != f) gd.chara[s].tohyo_rireki[0].Add((byte)f);
                gd.chara[f].doa = (int)Setting.Doa.doa_Shokei;
                img.shokeiList[f] = 0;
                if (day >= 2)
                    gd.chara[ardo].yaku_rireki[0].Add((byte)(f | (gd.chara[f].i_yaku == (int)Y.y_Ravud ? 0x10 : 0)));
            }
            gd.RemakePeopleFlg();
            gd.peopleFlg[1] = gd.peopleFlg[0];
            OpenTutorial(gd, "TutorialLoop10Scenario", ardo, gd.personFromId[14], ScenarioContents.sof_Setup);
            if (state == GameData.gs_VoteDecided) VoteChose(gd, day, gd.personFromId[chosen]);
            gd.setBias = true;
        });

    /// <summary>
    /// A loop of the eleven aboard with the roles of <paramref name="roles"/> (the counts of the tenth and eleventh
    /// loops), the story as it stands from the fifth loop, prepared by <paramref name="prepare"/>. Nightfall goes into
    /// free time, where <paramref name="freeTimeMove"/> makes the player's choice on the map.
    /// </summary>
    private static SceneStage ElevenAboardLoop(string scenarioClass, int loop, (int Chara, Y Role)[] roles, int day, int state,
        int endState, Func<GameData, bool> freeTimeMove, Action<GameData> prepare) => new()
    {
        ScenarioClass = scenarioClass,
        Loop = loop,
        Cast = ElevenAboard,
        Roles = roles,
        RoleCounts = [(Y.y_Uranai, 1), (Y.y_Reibai, 1), (Y.y_Kari, 1), (Y.y_Kyojin, 1), (Y.y_Ravud, 2)],
        Day = day,
        State = state,
        SceAllFlg = StoryByLoop5,
        Aim = false,
        Prepare = prepare,
        Moves = { [GameData.gs_Night] = NightIntoFreeTime, [GameData.gs_FreeTime] = freeTimeMove },
        EndState = endState,
    };

    /// <summary>
    /// The player's choice on the free time's move map: the cursor put on <paramref name="place"/> when the map offers it
    /// (else on the first place a person holds) and the map's own decision pressed.
    /// </summary>
    public static Func<GameData, bool> MapTo(byte place) => gd =>
    {
        if (Data.sp?.m_sb.TryGetValue(100, out var scr) != true || scr is not Screens.LoopRoom.Move2Screen map || map.state != 0)
            return false;
        int pick = map.selectList.IndexOf(place);
        if (pick < 0) return MapToATalk(gd);
        map.selectX = pick;
        map.selectTgt = place;
        map.isDicision = true;
        return true;
    };
}
