/*
 * Runs the second night's visit as select, do, scene and finish methods that SetParam registers as
 * actions 20 to 23. Action 20 puts Fenna in the room and sets FennaPlaced; once the player's place
 * equals hers, action 21 plays and turns VisitPlaying on. That mark divides the rest: the opening
 * needs it clear, the two answers need it set, and both leaving methods clear it. The scenes
 * darken the room through layer 40, and the hand scene leaves that black up for its own exit to
 * take away.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The second night: Fenna waits in private room 4 as a night visit; when the player walks in, she speaks of what she
// told everyone, and the player may stay with her or (a male player character) take her hand. Every way out goes on
// to the night's engineer choice.
public partial class TutorialLoop4Scenario
{
    /// <summary>
    /// The lit exit fades RoomLayers; DarkRoomLayers adds the black at 40, so leaving a darkened
    /// room takes the black away with it. Dark is that black alone.
    /// </summary>
    private static readonly uint[] RoomLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        DarkRoomLayers = { 0, SceneKit.Portraits, 40, SceneKit.WindowLayer }, Dark = { 40 };

    /// <summary>A step: black at layer 40, its alpha moving from <paramref name="from"/> to <paramref name="to"/>.</summary>
    private static SceneKit Darken(SceneKit s, float seconds, float from, float to)
        => s.Do(() =>
        {
            // A black already at layer 40 is reused, so a second call in one scene carries on from
            // it. FadeNow takes the end alpha before the start, the reverse of this method's
            // order.
            if (!Sp.m_sb.ContainsKey(40)) Sp.SetColorScreen(Black, 40);
            SceneKit.FadeNow(40, seconds, to, 0, from);
        }, endFrame: false);

    // ---- 20: Fenna goes to private room 4 ---------------------------------------------------------------------------

    private static void ToHerRoomSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int fenna = sd.mainP;
        if ((sd.flg & FennaPlaced) != 0 || Day != 2 || !Awake(fenna)) return;
        // 255 means no place for a person and no occupant for a room; both must hold, so Fenna is
        // neither pulled out of another place nor put over someone.
        if (gd.chara[fenna].place != 255 || gd.placeUsed[FennasRoom] != 255) return;
        ad.mainP = fenna;
        ad.power = 100f;
    }

    private static void ToHerRoom(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int fenna = sd.mainP;
        // Marked before the seat check, so ToHerRoomSelect declines while the mark stands even if
        // nobody could be placed.
        sd.flg |= FennaPlaced;
        if (!gd.IsSeat(fenna)) return;
        gd.peopleFlg[5] |= BitOf(fenna);
        gd.chara[fenna].place = FennasRoom;
        // The occupant is stored as seat plus 0x80: seat 5 gives 133, which stays apart from the
        // empty value 255.
        gd.placeUsed[FennasRoom] = (byte)(fenna + 0x80);
        gd.forwardNext = true;
    }

    // ---- 21: the visit -------------------------------------------------------------------------------------------------

    /// <summary>Fenna placed tonight stands in the player's place.</summary>
    private static bool WithHer(in scenarioData sd)
        => (sd.flg & FennaPlaced) != 0 && Day == 2 && G.IsSeat(sd.mainP) && G.chara[sd.mainP].place == G.baseData.place;

    private static void VisitSelect(ref scenarioData sd, ref actionData ad)
    {
        // WithHer checks IsSeat before it indexes chara, so a mainP that is no seat simply
        // declines here.
        if (!WithHer(sd) || (sd.flg & VisitPlaying) != 0) return;
        ad.mainP = sd.mainP;
        ad.targetP = Me;
        ad.power = 100f;
    }

    private static void Visit(SceneKit s)
    {
        s.Load(FennaFigure).Wait(0.45f).WaitLoad()
            .Se("se_jidoudoa")
            .RoomFigure(s.P, FennaFigure, endFrame: true, fadeSeconds: 0.3f)
            .Show(s.P, 0, 1)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Wait(0.4f)
            .At(1).Say(101, 0, s.P, Me, N | C, Me)
            .WaitText(false).Music("bgm06", 0f, 0.65f).TextWait()
            .Say(102, 4, s.P, Me, W | N);
        // WaitFade holds row 103 back until the screen is black; the cross-fade then lifts the
        // black, so row 104 is spoken with Fenna in view again.
        Darken(s, 0.8f, 0f, 1f).WaitFade(false, true, 40)
            .Say(103, 6, s.P, Me, W)
            .CrossFade(Dark, 41, 0.4f, wait: true).Wait(0.2f)
            .Say(104, 6, s.P, Me, W | N | C)
            .Say(105, 4, s.P, Me, N, Me);
    }

    private void LeaveTheRoom(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        sd.flg = (ushort)(sd.flg & ~VisitPlaying);
        gd.forwardNext = true;
        var s = Scene(sd);
        gd.SetState(gs_SelectEngineer, ref sd);
        s.FadeMusic(-1f, 0f, 1.5f, stop: true)
            .CrossFade(RoomLayers, 50002, 1f)
            .UnloadPlace().Unload(FennaFigure)
            .WaitFade(true, true, 50002);
    }

    // ---- 22, 23: the player stays, or takes her hand ---------------------------------------------------------------------

    private static void StaySelect(ref scenarioData sd, ref actionData ad)
    {
        if (!WithHer(sd) || (sd.flg & VisitPlaying) == 0) return;
        ad.canPlayUser = 1;
        ad.targetP = sd.mainP;
        ad.power = 0f;
    }

    /// <summary>
    /// Borrows the whole test of StaySelect, so both answers appear under the same conditions; for
    /// another sex the action data stays untouched and only staying is left.
    /// </summary>
    private static void HandSelect(ref scenarioData sd, ref actionData ad)
    {
        if (Sex0) StaySelect(ref sd, ref ad);
    }

    private static void StayWithHer(SceneKit s)
        => s.At(1).Say(107, 4, Me, s.P, W)
            .FadeMusic(-1f, 0.8f, 0.1f)
            .Say(108, 3, s.P, Me, W)
            .Say(109, 4, s.P, Me, Line.None, Me);

    private static void TakeHerHand(SceneKit s)
    {
        s.Se("se_okiagari");
        Darken(s, 0.4f, 0f, 1f)
            .Clip(BackAndPortraits, new Vector4(318f, 130f, 301f, 171f), 0.6f, 2f)
            .WaitFade(false, true, 40).FadeMusic(-1f, 1f, 0.2f)
            .Hide()
            .Show(s.P, 1, 1).Wait(0.6f);
        Darken(s, 0.2f, -1f, 0f).WaitFade(false, true, 40)
            .At(1).Say(111, 4, s.P, Me, W | N | C)
            .Clip(BackAndPortraits, new Vector4(318f, 200f, 301f, 171f), 2f, 1f, wait: false);
        // No WaitFade follows: the slow darkening runs on under row 112, and LeaveInTheDark waits
        // for it.
        Darken(s, 1.75f, -1f, 1f)
            .Wait(0.3f).Se("se_fukuwonugu")
            .Say(112, 4, s.P, Me, N | C, Me);
    }

    private void LeaveInTheDark(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        sd.flg = (ushort)(sd.flg & ~VisitPlaying);
        gd.forwardNext = true;
        var s = Scene(sd);
        gd.SetState(gs_SelectEngineer, ref sd);
        // Waits out the fade that TakeHerHand left running on layer 40, then fades the room with
        // that layer included; with RoomLayers the black would stay behind.
        s.WaitFade(false, true, 40)
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .CrossFade(DarkRoomLayers, 50002, 1.5f)
            .UnloadPlace().Unload(FennaFigure)
            .WaitFade(true, true, 50002)
            .Wait(0.4f);
    }
}
