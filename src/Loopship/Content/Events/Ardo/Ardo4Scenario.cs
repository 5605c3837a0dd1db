using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Ardo;

/// <summary>
/// Ardo's fourth event, three meetings with Ardo and Miro in the observation lounge over up to three nights of one
/// loop, once the bug's story is over and the player knows Telvari's special note 4. The first meeting (the corridor
/// with Miro, then Ardo's story of the shuttle run) ends in the player's answer or none; the second goes on with Miro
/// beside Ardo, or ends the event badly without Miro; the third ends badly when Miro is gone, and well when Miro is
/// still awake: Ardo's special note 6, Telvari's special note 5, 100 experience, a gallery picture and the event completed
/// for good. While it runs it floors Miro's regard for Ardo and the player, keeps Miro from choosing either as the
/// night's target and, when Miro is an awake Kelmir among five or more, spares both from the attack.
/// </summary>
public partial class Ardo4Scenario : ScenarioContents
{
    public const int ArdoId = 10, MiroId = 11, TelvariId = 14;
    public const byte Lounge = 12, Corridor = 31;
    public const int GalleryEvent = 12;
    public const string MiroPortrait = "p11a";

    /// <summary>The open record's marks: tonight's placing is for the second or the third meeting; the first or the
    /// second meeting is over in this loop; placed tonight (cleared by every selection pass).</summary>
    public const ushort SecondNight = 0x800, ThirdNight = 0x1000, FirstDone = 0x2000, SecondDone = 0x4000,
        Placed = sof_PassMark;

    /// <summary>The event's own marks of the save: each meeting seen before (the replays' rows, no second love change).</summary>
    public const ushort ind_FirstSeen = 0x200, ind_SecondSeen = 0x400, ind_ThirdSeen = 0x800;

    /// <summary>The unnamed voice in the dark (a generic name plate, no portrait).</summary>
    public const int Voice = -3;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -9000, absolute: true, reduceHarapeko: 0.1f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(ArdoId), selTgtFlg: Chara(MiroId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        SlotId = sid;
        UseText(static rs => rs.scenarioArdoText, sheet: 3, pos: 1);

        ulong room = States(gs_AtPlace);

        // 0: the first night: Ardo and Miro take the lounge.
        Placing(0, first: true, mark: 0);

        // 1: the first meeting: the corridor with Miro, the lounge, Ardo's story and Miro's question.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!PlacedFor(sd, 0) || !ArdoHere(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                Take(gd, sd.mainP, true);
                Take(gd, sd.targetP, true);
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                gd.baseData.sce_flg |= sf_EventRunning;
            },
            scene: static s => FirstMeeting(s, Seen(ind_FirstSeen)));

        // 2, 3: the player's answers (commands); 4: going on without one.
        Act(room, label: 21, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0xFFFF, clears: 0x0, select: Answer,
            scene: static s =>
            {
                LeaveThemAlone(s, Seen(ind_FirstSeen));
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                MiroWarmer(sd.targetP, 0.2f, 0.05f);
                FirstOver(ref sd);
            },
            finish: BackToTheNight);
        Act(room, label: 29, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: Answer,
            doIt: (ref scenarioData sd, ref actionData ad) =>
                Scene(sd, ad).Show(ad.counterP, 0, 0)
                    .At(2).Say(30, 4, Me, sd.targetP, W | C | V)
                    .At(2).Say(31, 0, sd.targetP, Me, C | V),
            doAfter: static (ref scenarioData sd, ref actionData _) => MiroWarmer(sd.targetP, 0.5f, 0.15f));
        Act(room, label: 32, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: Meeting(1f, first: true),
            scene: static s => s.At(2).Say(33, 5, s.T, Me, N | V),
            doAfter: static (ref scenarioData sd, ref actionData _) => MiroWarmer(sd.targetP, 0.1f, 0.05f));

        // 5: Ardo's account, the dark, and Miro waking the player.
        Act(room, label: 34, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: Meeting(1f, first: true),
            scene: static s =>
            {
                ArdosAccount(s, Seen(ind_FirstSeen));
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                FirstOver(ref sd);
                Data.gd.setBias = true;
            },
            finish: BackToTheNight);

        // 6: the second night: the pair placed again.
        Placing(47, first: false, mark: SecondNight);

        // 7: the second meeting, with Miro or without (the bad end).
        Act(room, label: 48, needs: 0x1, forbids: ~0x1UL, sets: 0x10, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!PlacedFor(sd, SecondNight) || !ArdoHere(sd)) return;
                ad.mainP = sd.mainP;
                ad.power = 100f;
                ad.targetP = Awake(sd.targetP) ? sd.targetP : -1;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                SecondMeeting(Scene(sd, ad), withMiro: ad.targetP >= 0, Seen(ind_SecondSeen));
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                sd.flg |= SecondDone;
                if (ad.targetP < 0)
                {
                    gd.ChangeFriend(sd.mainP, Me, -1.05f, false);
                    if (!Seen(ind_SecondSeen)) gd.ChangeLove(sd.mainP, Me, -0.15f);
                    ChangeSceOnFlg(gd, ref sd, sof_Finish);
                }
                Mark(ind_SecondSeen);
            },
            finish: BackToTheNight);

        // 8: the third night: the pair placed again.
        Placing(67, first: false, mark: ThirdNight);

        // 9: the third meeting without Miro (the bad end).
        Act(room, label: 68, needs: 0x1, forbids: ~0x1UL, sets: 0xFFFF, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!PlacedFor(sd, ThirdNight) || Awake(sd.targetP) || !ArdoHere(sd)) return;
                ad.mainP = sd.mainP;
                ad.power = 100f;
            },
            scene: static s =>
            {
                ThirdAlone(s);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.ChangeFriend(sd.mainP, Me, -1.25f, false);
                if (!Seen(ind_ThirdSeen)) gd.ChangeLove(sd.mainP, Me, -0.15f);
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
                Mark(ind_ThirdSeen);
            },
            finish: BackToTheNight);

        // 10: the third meeting with Miro: the good end.
        Act(room, label: 81, needs: 0x1, forbids: ~0x1UL, sets: 0xFFFF, clears: 0x1,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!PlacedFor(sd, ThirdNight) || !Awake(sd.targetP) || !ArdoHere(sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.power = 100f;
            },
            scene: static s =>
            {
                GoodEnd(s);
                var gd = Data.gd;
                gd.baseData.gainExp += 100;
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 2, 3, true);
                gd.ChangeFriend(sd.targetP, Me, 1.05f, false);
                gd.ChangeLove(sd.targetP, Me, 0.1f);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
                Mark(ind_ThirdSeen);
            },
            finish: BackToTheNight);
    }

    /// <summary>Ardo, Miro and Telvari are aboard (Telvari awake or not) and the player knows Telvari's special note 4.</summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        if (Seat(gd, ArdoId) < 0 || Seat(gd, MiroId) < 0) return false;
        int telv = Seat(gd, TelvariId);
        return telv >= 0 && gd.IsSeat(telv) && (gd.chara[telv].allFlg & (1UL << 4)) != 0;
    }

    /// <summary>Closes as the base does, and once Ardo is no longer awake.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !InSet(gd.peopleFlg[0], sd.mainP);

    /// <summary>
    /// Releases the pair: their taken marks and the running event's mark once the meetings have begun (cleared, so
    /// that a mark another event made is not turned back on), and Miro's shield over Ardo and the player.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Begun) != 0)
        {
            Take(gd, sd.mainP, false);
            Take(gd, sd.targetP, false);
            gd.baseData.sce_flg &= ~sf_EventRunning;
        }
        if (gd.IsSeat(sd.targetP) && gd.chara[sd.targetP].buf.Count > 13)
        {
            var buf = gd.chara[sd.targetP].buf;
            buf[13] = (ushort)(buf[13] & ~Bit16(sd.mainP) & ~1);
        }
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// While the meetings run: the floors of the regard between Ardo, the player and Miro (the store's bounds are
    /// indexed [looked-at][holder]: these raise what Miro holds for Ardo and for the player), Miro's shield over both,
    /// and, when Miro is an awake Kelmir among five or more awake, both spared from the night's attack.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Begun) == 0) return;
        int ardo = sd.mainP, miro = sd.targetP;
        if (!gd.IsSeat(ardo) || !gd.IsSeat(miro)) return;
        gd.b_love_min[ardo][miro] = 0.35f;
        gd.b_trust_min[ardo][miro] = 0.65f;
        gd.b_love_min[0][miro] = 0.35f;
        gd.b_trust_min[0][miro] = 0.65f;
        var m = gd.chara[miro];
        if (m.buf.Count > 13) m.buf[13] = (ushort)(m.buf[13] | Bit16(ardo) | 1);
        if (m.doa == 0 && m.i_yaku == (int)Setting.Yakuwari.y_Ravud && gd.aliveNum >= 5)
            gd.peopleFlg[10] = (ushort)(gd.peopleFlg[10] | Bit16(ardo) | 1);
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    // ---- selection --------------------------------------------------------------------------------------------------

    /// <summary>
    /// A placing action: the pair into the lounge for tonight's free time, for the first meeting (the first night, while
    /// no other event runs and both are awake) or for a later one (<paramref name="mark"/>; Ardo awake, Miro placed too
    /// when no longer awake).
    /// </summary>
    private void Placing(int label, bool first, ushort mark)
        => Act(States(gs_FreeTime), label: label, needs: af_First, forbids: ~af_First, sets: 0x0, clears: af_First,
            priority: 10, forceForward: true,
            select: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                ushort f = sd.flg;
                bool mine = mark == 0 ? (f & (FirstDone | Placed)) == 0
                    : mark == SecondNight ? (f & (FirstDone | SecondDone | Placed)) == FirstDone
                    : (f & (SecondDone | Placed)) == SecondDone;
                if (!mine) return;
                if (first && (gd.baseData.sce_flg & sf_EventRunning) != 0) return;
                if (!Awake(sd.mainP) || (first && !Awake(sd.targetP))) return;
                if (!gd.IsSeat(sd.targetP) || gd.chara[sd.mainP].place != 255 || gd.chara[sd.targetP].place != 255) return;
                if (gd.placeUsed.Length <= Lounge || gd.placeUsed[Lounge] != 255) return;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.power = 100f;
            },
            doIt: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                sd.flg = (ushort)((sd.flg & ~(SecondNight | ThirdNight)) | Placed | mark);
                gd.peopleFlg[5] = (ushort)(gd.peopleFlg[5] | Bit16(sd.mainP) | Bit16(sd.targetP));
                if (gd.IsSeat(sd.mainP)) gd.chara[sd.mainP].place = Lounge;
                if (gd.IsSeat(sd.targetP)) gd.chara[sd.targetP].place = Lounge;
                gd.placeUsed[Lounge] = (byte)(sd.mainP | 0x80);
                gd.forwardNext = true;
            },
            finish: static () => Data.gd.forwardNext = true);

    /// <summary>Placed tonight for the meeting <paramref name="night"/> names (0 the first, else its mark).</summary>
    private static bool PlacedFor(in scenarioData sd, ushort night)
        => (sd.flg & (Placed | SecondNight | ThirdNight)) == (Placed | night);

    private static bool ArdoHere(in scenarioData sd)
    {
        var gd = Data.gd;
        return gd.IsSeat(sd.mainP) && gd.chara[sd.mainP].place == gd.baseData.place;
    }

    /// <summary>The first meeting's scene actions (power as given), the record's pair as main and target.</summary>
    private static ActionContents._SelectUser Meeting(float power, bool first)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!PlacedFor(sd, 0) || !ArdoHere(sd)) return;
            ad.power = power;
            ad.mainP = sd.mainP;
            ad.targetP = sd.targetP;
        };

    /// <summary>The player's answer to Miro: to Miro, with Ardo as the counter person.</summary>
    private static void Answer(ref scenarioData sd, ref actionData ad)
    {
        if (!PlacedFor(sd, 0) || !ArdoHere(sd)) return;
        ad.power = 0f;
        ad.targetP = sd.targetP;
        ad.counterP = sd.mainP;
    }

    // ---- effects ----------------------------------------------------------------------------------------------------

    private static void FirstOver(ref scenarioData sd)
    {
        sd.flg |= FirstDone;
        Mark(ind_FirstSeen);
    }

    /// <summary>Miro's friendship for the player rises (by the player's charm), and the first time Miro's love too.</summary>
    private static void MiroWarmer(int miro, float friend, float love)
    {
        var gd = Data.gd;
        gd.ChangeFriend(miro, Me, friend, false);
        if (!Seen(ind_FirstSeen)) gd.ChangeLove(miro, Me, love);
    }

    private static bool Seen(ushort bit)
    {
        var ind = Data.gd.baseData.sce_ind_flg;
        int sid = SlotId;
        return (uint)sid < (uint)ind.Length && (ind[sid] & bit) != 0;
    }

    private static void Mark(ushort bit)
    {
        var ind = Data.gd.baseData.sce_ind_flg;
        int sid = SlotId;
        if ((uint)sid < (uint)ind.Length) ind[sid] |= bit;
    }

    /// <summary>The event's slot (its id, given once by the engine).</summary>
    private static int SlotId { get; set; } = 113;

    private static void Take(GameData gd, int seat, bool taken)
    {
        if (!gd.IsSeat(seat)) return;
        var c = gd.chara[seat];
        c.scenarioFlg = (byte)(taken ? c.scenarioFlg | 1 : c.scenarioFlg & ~1);
    }

    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static bool Awake(int seat) => InSet(Data.gd.peopleFlg[0], seat);

    private static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;

    private static int Bit16(int seat) => (uint)seat < 16u ? 1 << seat : 0;
}
