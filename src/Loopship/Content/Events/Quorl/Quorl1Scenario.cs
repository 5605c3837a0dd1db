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

namespace Loopship.Content.Events.Quorl;

/// <summary>
/// Quorl's first event, over the days of a loop in which Iko is one of at least two Kelmir and Quorl is human (once
/// Quorl's special note 2 and Calder's note 3 are known). Iko is pushed to ask Quorl for cooperation; he turns her down
/// in the discussion. The first time, Quorl and Dovan meet that night in the synthesis plant, where the player answers one of
/// three ways. When a vote later chooses Iko, her farewell to Quorl replaces the ordinary cold sleep; that night Quorl
/// waits in a private room. If the player comes, Quorl shows his letters and leaves: he is missing, the notes of both
/// are known, 100 experience, and the event is done for the save. If not, he is missing the next morning and the arc
/// may play again in a later loop.
/// </summary>
public partial class Quorl1Scenario : ScenarioContents
{
    public const int IkoId = 2, DovanId = 3, QuorlId = 7, CalderId = 9;
    public const byte SynthesisPlant = 13, PrivateRoom = 27, Corridor = 31, MainConsole = 0;
    public const int GalleryEvent = 33;

    /// <summary>The record's marks: the reply given this loop, a meeting arranged tonight (the engine's placed mark), the
    /// arranged meeting is the private room's, the synthesis plant's meeting played, Iko frozen by the event, the private
    /// room's scene played.</summary>
    public const ushort Replied = 0x1000, Arranged = sof_PlacedTonight, InPrivateRoom = 0x400, MeetingPlayed = 0x2000,
        IkoFrozen = 0x800, FarewellPlayed = 0x4000;

    /// <summary>The event's mark kept across loops: the synthesis plant's meeting has been seen.</summary>
    public const ushort SeenMeeting = 0x200;

    /// <summary>The cooperation request on the phase's chain.</summary>
    public const ulong af_Request = 1UL << 17;

    /// <summary>Quorl's note the event needs, Calder's saved note it needs, and the notes it gives Quorl and Iko.</summary>
    public const int NeedsQuorlNote = 2, NeedsCalderNote = 3, QuorlNote = 3, IkoNote = 2;

    private static readonly Vector4 Right = new(480f, 80f, 480f, 270f), Centre = new(240f, 80f, 480f, 270f),
        PanEnd = new(0f, 783.75f, 960f, 540f);
    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Back = { 0 }, Copy30 = { 30 },
        Covers = { SceneKit.PlaceCover, SceneKit.PlaceName }, SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        BackAndWindow = { 0, SceneKit.WindowLayer };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.1f, eatMain: 0.52f, eatTgt: 0.25f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(QuorlId), selTgtFlg: Chara(IkoId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioQuorlText, sheet: 0, pos: 1, always: V);
        Meeting();
        Farewell();
    }

    /// <summary>
    /// Quorl, Iko and Dovan aboard in a loop cast with two Kelmir or more, Iko one of them, Quorl human; Quorl's note 2
    /// and Calder's saved note 3 known; Dovan awake; Quorl and Dovan, and Quorl toward the player, publicly trusting
    /// (0.38 or more) and believing in each other.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int quorl = Seat(gd, QuorlId), iko = Seat(gd, IkoId), dovan = Seat(gd, DovanId);
        if (quorl < 0 || iko < 0 || dovan < 0 || gd.baseData.yakuNum[(int)Y.y_Ravud] < 2) return false;
        if (gd.chara[iko].i_yaku != (int)Y.y_Ravud || gd.chara[quorl].i_yaku > 5) return false;
        if ((gd.chara[quorl].allFlg & (1UL << NeedsQuorlNote)) == 0) return false;
        var saved = gd.baseData.s_chara_all_flg;
        if (CalderId >= saved.Length || (saved[CalderId] & (1UL << NeedsCalderNote)) == 0) return false;
        return LoopSteps.Awake(gd, dovan) && Trusting(gd, quorl, dovan, 0.38f);
    }

    /// <summary>Quorl and Dovan publicly trust (at least <paramref name="least"/>) and believe in each other, and Quorl the player.</summary>
    private static bool Trusting(GameData gd, int quorl, int dovan, float least)
        => Trusts(gd, quorl, dovan, least) && Trusts(gd, dovan, quorl, least) && Trusts(gd, quorl, Me, least);

    private static bool Trusts(GameData gd, int a, int b, float least)
        => gd.chara[a].p_trust[b] >= least && gd.chara[a].p_rate[b] > 0f;

    /// <summary>Closes also once Quorl is no longer awake.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP);

    /// <summary>On opening, Iko's liking for Quorl is raised to 0.4 and her trust in him to 0.6 at least.</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        var sd = gd.sceOn[^1];
        int quorl = sd.mainP, iko = sd.targetP;
        if (!gd.IsSeat(quorl) || !gd.IsSeat(iko)) return true;
        float f = gd.GetFriend(iko, quorl);
        if (f < 0.4f) gd.ChangeFriend(iko, quorl, 0.4f - f, false);
        float t = gd.GetInsideTrust(iko, quorl, false);
        if (t < 0.6f) gd.ChangeInsideTrust(iko, quorl, 0.6f - t);
        return true;
    }

    /// <summary>
    /// Lets Quorl and Iko go once the event held them (the synthesis plant's meeting played, or the reply given in a loop after
    /// the meeting was seen): the running mark it set is cleared, not flipped, so a close after another event's
    /// cannot set it again. Iko no longer spares Quorl.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & MeetingPlayed) != 0 || ((sd.flg & Replied) != 0 && (Ind(gd) & SeenMeeting) != 0))
        {
            gd.baseData.sce_flg &= ~sf_EventRunning;
            Release(gd, sd.mainP);
            Release(gd, sd.targetP);
        }
        if (gd.IsSeat(sd.targetP) && gd.chara[sd.targetP].buf.Count > 13)
            gd.chara[sd.targetP].buf[13] = (ushort)(gd.chara[sd.targetP].buf[13] & ~Tonight.SeatBit(sd.mainP));
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// While open: Quorl thinks little of Iko (regard at most -0.4, trust at most 0.35; the bounds are indexed
    /// [looked-at][holder]) and Iko spares him. Until he has replied, from day 2 Iko is eager to ask him alone for
    /// cooperation; after it she is not, and once Dovan is not awake or the meeting has been seen Dovan too thinks little
    /// of her.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0) return;
        int quorl = sd.mainP, iko = sd.targetP;
        if (!gd.IsSeat(quorl) || !gd.IsSeat(iko) || quorl >= 16) return;
        gd.b_love_max[iko][quorl] = -0.4f;
        gd.b_trust_max[iko][quorl] = 0.35f;
        var i = gd.chara[iko];
        if (i.buf.Count <= 13) return;
        i.buf[13] = (ushort)(i.buf[13] | (1 << quorl));
        if ((sd.flg & Replied) == 0)
        {
            if (gd.baseData.day < 2) return;
            i.scenarioFlg |= 2;
            i.buf[12] = (ushort)(1 << quorl);
            return;
        }
        i.scenarioFlg &= unchecked((byte)~2);
        i.buf[12] = 0;
        int dovan = Seat(gd, DovanId);
        if (!gd.IsSeat(dovan)) return;
        if (gd.chara[dovan].doa != 0 || (Ind(gd) & SeenMeeting) != 0)
        {
            gd.b_love_max[iko][dovan] = -0.6f;
            gd.b_trust_max[iko][dovan] = 0.15f;
        }
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    // ---- shared ---------------------------------------------------------------------------------------------------------

    internal static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static GameData G => Data.gd;

    /// <summary>The event's word kept across loops.</summary>
    internal static ushort Ind(GameData gd) => gd.baseData.sce_ind_flg[90];

    private static void SetInd(GameData gd, ushort bits) => gd.baseData.sce_ind_flg[90] |= bits;

    /// <summary>Held by the event (no other event may choose the seat).</summary>
    private static void Hold(GameData gd, int seat)
    {
        if (gd.IsSeat(seat)) gd.chara[seat].scenarioFlg |= 1;
    }

    private static void Release(GameData gd, int seat)
    {
        if (gd.IsSeat(seat)) gd.chara[seat].scenarioFlg &= unchecked((byte)~1);
    }

    private static bool Held(GameData gd, int seat) => gd.IsSeat(seat) && (gd.chara[seat].scenarioFlg & 1) != 0;

    /// <summary>The event takes Quorl and Iko for the loop and begins.</summary>
    private static void Begin(GameData gd, ref scenarioData sd)
    {
        gd.baseData.sce_flg |= sf_EventRunning;
        Hold(gd, sd.mainP);
        Hold(gd, sd.targetP);
        ChangeSceOnFlg(gd, ref sd, sof_Begun);
    }
}
