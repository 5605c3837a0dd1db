/*
 * Registers two actions that make the player's own room a destination in free time. The first, in
 * gs_FreeTime, reserves the room by writing three linked records: the sof_Placed flag, the place
 * of seat 0 and the room's entry in placeUsed. The second, in gs_MyRoomVisit, runs once
 * baseData.place equals that room and queues the change to the own-room screen. In both, the
 * select callback only makes an offer by filling mainP and power, and the doIt callback carries it
 * out.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The player's own room in free time: once the room is open it is marked on the move map, and walking there opens
/// the own-room screen, whose rest choice ends free time and whose go-out choice returns to the map.
/// </summary>
public class TalkMyroomScenario : LoopScenario
{
    /// <summary>The blue dimming colour with its alpha lowered to 96.</summary>
    public const uint RoomDimColor = 0x00688260u;

    public override void SetParam(int _id)
    {
        Header(_id, absolute: true, canOpenByState: States(GameData.gs_Night), canOpenByAllFlg: GameData.saf_MyRoomOpen,
            shouldCloseByState: States(GameData.gs_Morning));
        Act(States(GameData.gs_FreeTime), needs: af_First, forbids: AllButFirst, sets: 0, clears: af_First, needSelect: -1,
            forceForward: true, name: LoopSteps.BaseText(15, 0),
            select: static (ref GameData.scenarioData sd, ref GameData.actionData ad) =>
            {
                var gd = Data.gd;
                // sof_Placed is set by doIt below, so the room is offered no second time while
                // that flag stands.
                if ((sd.flg & MoveScenario.sof_Placed) != 0 || !LoopSteps.Awake(gd, 0)) return;
                // Both sides must be free, the player's own place and the room's entry, because
                // doIt overwrites the two without looking again.
                if (gd.chara[0].place != MoveScenario.Free || gd.placeUsed[MoveScenario.OwnRoom] != MoveScenario.Free) return;
                ad.mainP = 0;
                ad.power = 100f;
            },
            doIt: static (ref GameData.scenarioData sd, ref GameData.actionData _) =>
            {
                var gd = Data.gd;
                sd.flg |= MoveScenario.sof_Placed;
                gd.chara[0].place = MoveScenario.OwnRoom;
                // placeUsed holds the seat of the occupant, so 0 here means the player and not an
                // empty place, which is MoveScenario.Free.
                gd.placeUsed[MoveScenario.OwnRoom] = 0;
                gd.forwardNext = true;
            },
            finAtHere: GoOn);
        Act(States(GameData.gs_MyRoomVisit), needs: af_First, forbids: AllButFirst, sets: af_Done, clears: af_First,
            needSelect: -1, name: LoopSteps.BaseText(15, 1),
            select: static (ref GameData.scenarioData _, ref GameData.actionData ad) =>
            {
                if (Data.gd.baseData.place != MoveScenario.OwnRoom) return;
                ad.mainP = 0;
                ad.power = 100f;
            },
            doIt: static (ref GameData.scenarioData _, ref GameData.actionData _) =>
            {
                var sp = Data.sp;
                sp.LoadTexture("myroom");
                sp.WaitSec(0.45f, false);
                sp.WaitLoad();
                // The screens are exchanged in a queued script placed after WaitLoad, so that the
                // room screen is built only once its texture has been waited for.
                sp.AddScript(_ =>
                {
                    sp.RemoveScreen(LoopSteps.BgLayer);
                    sp.RemoveScreen(LoopSteps.CharaLayer);
                    sp.RemoveScreen(LoopSteps.MessageLayer);
                    sp.SetScreen(Setting.Screen.s_BG, LoopSteps.BgLayer, true, false, -1);
                    sp.SetColorScreen(RoomDimColor, LoopSteps.CharaLayer);
                    sp.SetScreen(Setting.Screen.s_MyRoom, LoopSteps.MessageLayer, true, false, -1);
                    MoveScenario.FadeLoaderCopies();
                    return true;
                }, ScriptParser.Script.EndAtOnce, false);
                sp.WaitFade(MoveScenario.LoaderCopies, true, true);
            });
    }
}
