using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Calder;

/// <summary>
/// Calder's fourth event, a whole loop as Calder's partner. It opens on the first morning of a loop with Calder (her
/// special note 3 known) and Miro aboard, and Calder then prefers the player when she asks for cooperation. When she
/// asks the player, Miro cuts in once; in the first free time with Calder the player's partner, Miro visits the player's
/// room (once in the save) and the player may answer her; from then on Calder waits in her private room each night of
/// free time until the player comes. When the loop is decided with the room meeting played, the two still partners and
/// awake and Calder's side the winner, the loop ends in the sky lounge: Calder's last words of the loop, the player's
/// answer, her special note 4, 200 experience and the story's mark; the event is then complete. Otherwise it closes
/// and may open again in a later loop.
/// </summary>
public partial class Calder4Scenario : ScenarioContents
{
    public const int CalderId = 9, MiroId = 11;
    public const byte PrivateRoom = 28, Corridor = 31, PlayersRoom = 6, SkyLounge = 12;
    public const int GalleryEvent = 39;

    /// <summary>The record's marks: Miro's cut-in played, Miro's visit begun in this loop, the room meeting played, the
    /// meeting under way (the room event's own mark), Calder placed tonight (cleared by the engine at each selection).</summary>
    public const ushort sof_MiroCutIn = 0x400, sof_MiroVisit = 0x800, sof_RoomTalkDone = 0x2000, sof_Playing = sof_InRoom,
        sof_Placed = sof_PlacedTonight;

    /// <summary>The save's mark of Miro's visit (bit 8 of the scenario's word): it plays once in the save.</summary>
    public const ushort sif_MiroVisitSeen = 0x100;

    /// <summary>The cooperation request on the discussion phase's chain.</summary>
    public const ulong af_Request = 1UL << 17;

    public const string Figure = "p11a", RoomPicture = "ivep09_01_2";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.4f, eatTgt: 0.2f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(CalderId), selTgtFlg: Chara(MiroId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioCalderText, sheet: 3, pos: 1);

        // 0: Miro cuts in when Calder asks the player to cooperate (the request's answers still follow).
        Act(States(gs_Discussion, gs_Revote), label: 0, needs: af_Request, forbids: 0xF0FFFFFFFFFDFFFFUL, sets: 0x0, clears: 0x0,
            priority: 100,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & sof_MiroCutIn) != 0) return;
                // The phase's opening record is the request; without one (outside the list) nothing is offered.
                if (!Opening.TryGet(out var o)) return;
                ad.mainP = sd.targetP;
                ad.targetP = o.mainP;
                if (Engaged(gd, sd) || (gd.baseData.sce_flg & sf_EventRunning) != 0 || !LoopSteps.Awake(gd, sd.targetP)) return;
                if (o.targetP == Me && o.mainP == sd.mainP && LoopSteps.IsSeat(gd, o.mainP)) ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= sof_MiroCutIn,
            scene: static s =>
            {
                int pos = Data.gd.pos;
                s.Camera(-1).WaitCamera(true, 0, SceneKit.Portraits)
                    .FadeMusic(-1f, 0.4f, 0.8f)
                    .At(-1).Say(1, -1, s.T, Me, W | N | C | V, Me)
                    .At((pos + 1) % 3).Say(2, 5, s.T, Me, W | V)
                    .FadeMusic(-1f, 1f, 0.8f)
                    .At(pos).Say(3, 0, s.P, Me, V)
                    .At(1);
            });

        MiroVisit();
        RoomMeeting();
        Finale();
    }

    /// <summary>On the first morning of a loop with Calder (her third note known) and Miro; a Kelmir player only with
    /// Calder on the hostile side; never for the bug.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd) || gd.baseData.day != 1) return false;
        int calder = Seat(gd, CalderId);
        if (calder < 0 || Seat(gd, MiroId) < 0 || (gd.chara[calder].allFlg & 0x8UL) == 0) return false;
        int me = gd.chara[Me].i_yaku;
        if (me == (int)Y.y_Ravud && gd.chara[calder].i_yaku < (int)Y.y_Kyojin) return false;
        return me != (int)Y.y_Fox;
    }

    /// <summary>Opened, Calder likes and trusts the player at least so much.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int calder = gd.sceOn[^1].mainP;
        float f = gd.GetFriend(calder, Me);
        if (f < 0.4f) gd.ChangeFriend(calder, Me, 0.4f - f, false);
        float t = gd.GetInsideTrust(calder, Me, false);
        if (t < 0.6f) gd.ChangeInsideTrust(calder, Me, 0.6f - t);
        return true;
    }

    /// <summary>It lives through the loop while Calder is awake (and no other event holds the loop while the two are not
    /// partners); at the decision it stays only for its own finale.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        bool partners = IsPartner(gd, sd.mainP);
        if (!partners && (gd.baseData.sce_flg & sf_EventRunning) != 0) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return false;
        if ((sd.flg & sof_RoomTalkDone) == 0 || !partners || !LoopSteps.Awake(gd, Me)) return true;
        return !SideWon(gd, sd.mainP);
    }

    /// <summary>
    /// Closed: the loop is no longer held by this event once its visit or meeting had taken it (cleared, not toggled: a
    /// toggle after another close would set it again and shut every event of the loop), and Miro spares the two no more.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & (sof_MiroVisit | sof_RoomTalkDone)) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        if (LoopSteps.IsSeat(gd, sd.targetP) && gd.chara[sd.targetP].buf.Count > 13)
        {
            var buf = gd.chara[sd.targetP].buf;
            int spared = buf[13];
            if (LoopSteps.IsSeat(gd, sd.mainP)) spared &= ~(1 << sd.mainP);
            buf[13] = (ushort)(spared & ~1);
        }
        base.Close(gd, ref sd);
    }

    /// <summary>While open Calder prefers the player as her partner; from the meeting on Miro spares Calder and the player.</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0 || !LoopSteps.IsSeat(gd, sd.mainP)) return;
        var c = gd.chara[sd.mainP];
        if (c.buf.Count > 12) c.buf[12] |= 1;
        c.scenarioFlg |= 2;
        if ((sd.flg & sof_Begun) == 0 || !LoopSteps.IsSeat(gd, sd.targetP)) return;
        var miro = gd.chara[sd.targetP].buf;
        if (miro.Count > 13) miro[13] = (ushort)(miro[13] | (1 << sd.mainP) | 1);
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 3f;

    /// <summary>The scenario's slot in the engine (its word of the save holds the visit's mark).</summary>
    public const int Slot = 88;

    /// <summary>Calder is the player's partner: the lowest seat of the player's partners (none: no seat).</summary>
    public static bool IsPartner(GameData gd, int calder)
    {
        if (gd.chara.Count == 0 || gd.chara[Me].buf.Count <= 7) return false;
        int low = gd.GetZeroNum(gd.chara[Me].buf[7]);
        return LoopSteps.IsSeat(gd, low) && low == calder;
    }

    /// <summary>The decided loop went to Calder's side: the Kelmir's win to a Kelmir or their adherent, the bug's win to
    /// the bug, the crew's win to the human side.</summary>
    public static bool SideWon(GameData gd, int calder)
    {
        if (!LoopSteps.IsSeat(gd, calder)) return false;
        int r = gd.chara[calder].i_yaku;
        return Ravud.CheckEnd() switch
        {
            Ravud.end_KelmirWinWithPlayer or Ravud.end_KelmirWin => r == (int)Y.y_Ravud || r == (int)Y.y_Kyojin,
            Ravud.end_BugWinPlayer or Ravud.end_BugWin => r == (int)Y.y_Fox,
            Ravud.end_CrewWin => r <= (int)Y.y_Murabito,
            _ => false,
        };
    }

    /// <summary>Calder or Miro is taken by an event.</summary>
    private static bool Engaged(GameData gd, in scenarioData sd)
        => (LoopSteps.IsSeat(gd, sd.mainP) && (gd.chara[sd.mainP].scenarioFlg & 1) != 0)
           || (LoopSteps.IsSeat(gd, sd.targetP) && (gd.chara[sd.targetP].scenarioFlg & 1) != 0);

    /// <summary>Calder and Miro taken by this event for the rest of the loop, the loop held by it.</summary>
    private static void Engage(GameData gd, in scenarioData sd)
    {
        if (LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
        if (LoopSteps.IsSeat(gd, sd.targetP)) gd.chara[sd.targetP].scenarioFlg |= 1;
        gd.baseData.sce_flg |= sf_EventRunning;
    }

    private static ushort Ind(GameData gd) => gd.baseData.sce_ind_flg[Slot];

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Layer0 = { 0 }, Layer30 = { 30 },
        Layer40 = { 40 }, SceneAll = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
    private static readonly Vector4 Near = new(120f, 40f, 720f, 405f);
}
