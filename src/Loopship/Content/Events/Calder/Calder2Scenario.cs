using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Calder;

/// <summary>
/// Calder's second event, over two nights. On one of the first three nights of a loop in which Quorl is secretly a
/// Kelmir and Vesa (human side, on good enough terms with the player) has seen enough of him, Vesa and Quorl wait in
/// the EVA Room; if the player goes there, Vesa confronts Quorl while the player listens (and may first say
/// hello). On a later night Vesa and Calder take the sky lounge: Vesa meets the player in the corridor and asks the
/// player along. Turning her down ends the event for this loop; going with her leads to Calder, who agrees to denounce
/// Quorl on her own terms: the three know Quorl for a Kelmir, Calder's special notes 1 and 2 are revealed, the player
/// gains 100 experience, and Calder cools toward the player and Vesa. While the event is open everyone spares Calder in
/// votes and attacks. The scene of the sky lounge completes the event for good.
/// </summary>
public class Calder2Scenario : ScenarioContents
{
    public const int VesaId = 1, QuorlId = 7, CalderId = 9;
    public const byte EvaRoom = 24, SkyLounge = 12, Corridor = 31;
    /// <summary>The open record's marks of the second night: Vesa and Calder placed in the lounge, the scene begun.</summary>
    public const ushort sof_SecondPlaced = 0x0800, sof_SecondPlaying = 0x0400;
    /// <summary>The save's mark of the first night's scene seen (bit 8 of the scenario's word).</summary>
    public const ushort SeenFirstNight = 0x100;
    /// <summary>The entry of a person's <c>buf</c> list that holds the seats the person spares.</summary>
    public const int Spared = 13;

    public const string Opening = "ivep09_01_0", QuorlBack = "ivep09_01_1", Meeting = "ive001_1", LastPicture = "ivep09_01_2";
    public const string VesaPortrait = "p01a";

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.4f, eatTgt: 0.51f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(VesaId), selTgtFlg: Chara(CalderId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioCalderText, sheet: 1, pos: 1);

        ulong room = States(gs_AtPlace);

        // ---- the first night: Vesa and Quorl in the EVA Room ---------------------------------------------------------

        // 0: Vesa and Quorl take the EVA room (the map shows Vesa; Vesa and Calder busy tonight, Quorl not).
        NightPlacement(0, EvaRoom, static sd => new Tonight(Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(Quorl()), sd.mainP,
                Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP)),
            unmark: sof_SecondPlaced,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int vesa = sd.mainP, quorl = Quorl();
                ad.targetP = quorl;
                if (!gd.IsSeat(quorl) || !(gd.chara[vesa].p_rate[quorl] > 0f) || !(gd.chara[quorl].p_rate[vesa] > 0f)
                    || (gd.chara[quorl].scenarioFlg & 1) != 0) ad.power = -1f;
            });

        // 1: the opening over the event picture.
        Act(room, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | sof_InRoom | sof_SecondPlaced)) != sof_PlacedTonight || !InRoom(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
                ad.targetP = Quorl();
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                foreach (int id in s_taken)
                {
                    int seat = Seat(gd, id);
                    if (gd.IsSeat(seat)) gd.chara[seat].scenarioFlg |= 1;
                }
                gd.baseData.sce_flg |= sf_EventRunning;
                sd.flg |= sof_InRoom;
            },
            scene: static s => s.UnloadPlace()
                .Load(Opening).WaitLoad()
                .Load(QuorlBack).Wait(0.35f).WaitLoad()
                .Se("se_jidoudoa")
                .PictureOpens(0, s_opening, s_first, endFrame: true)
                .Load(Meeting).WaitLoad()
                .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
                .Wait(0.2f)
                .Say(2, 0, s.P, Nobody, W | N | C)
                .Wait(0.2f)
                .Say(3, 0, Quorl(), Nobody, W | N | C)
                .Music("bgm14", 2f, 1f)
                .Wait(0.2f)
                .Say(4, 0, Me, Nobody, N | C | V),
            after: static () => Data.gd.RegMemEvent(3, 0, 0, false));

        // 2: the player says hello first (a command; going on plays 3 at once).
        Act(room, label: 5, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 0f;
                ad.targetP = Quorl();
                ad.counterP = sd.mainP;
            },
            scene: static s =>
            {
                int quorl = Quorl();
                s.Wait(0.2f)
                    .Say(6, 0, Me, Nobody, W | N | C | V)
                    .CrossFade(s_back, 30, 0.4f)
                    .Step(QuorlsView, ScriptParser.Script.EndAtOnce, endFrame: false)
                    .Show(quorl, 0, 1)
                    .Clip(s_portraits, s_quorlView, 0f, 1f)
                    .WaitFade(true, true, 30)
                    .Say(7, 0, quorl, Me, W | N | C | V)
                    .CrossFade(s_backAndPortraits, 30, 0.4f, 2)
                    .EventPicture(0, s_meeting, s_first, endFrame: false)
                    .WaitFade(true, true, 30)
                    .Say(8, 0, s.Counter, Me, W | N | C | V)
                    .CrossFade(s_back, 30, 0.4f)
                    .EventPicture(0, s_opening, s_first, endFrame: false)
                    .WaitFade(true, true, 30)
                    .Say(9, 0, Me, Nobody, N | C | V);
            },
            after: static () => Data.gd.RegMemEvent(1, 1, 0, true));

        // 3: Vesa confronts Quorl.
        Act(room, label: 10, needs: af_Done, forbids: ~0x6UL, sets: 0x8, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.targetP = Quorl();
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: static s =>
            {
                FirstNightTalk(s, s.P, Quorl());
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                for (int v = 1; v <= 4; v++) gd.RegMemEvent(1, 1, v, true);
                sd.flg = (ushort)((sd.flg & ~sof_InRoom) | sof_FirstPartDone);
                gd.baseData.sce_ind_flg[sd.id] |= SeenFirstNight;
            },
            finish: BackToTheNight);

        // ---- a later night: Vesa and Calder in the sky lounge --------------------------------------------------------

        // 4: Vesa and Calder take the sky lounge (the map shows Calder; Vesa alone busy tonight).
        NightPlacement(34, SkyLounge, static sd => new Tonight(Tonight.SeatBit(sd.mainP) | Tonight.SeatBit(sd.targetP), sd.targetP,
                Tonight.SeatBit(sd.mainP)),
            blockedBy: sof_PlacedTonight | sof_Ended, mark: sof_PlacedTonight | sof_SecondPlaced,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & sof_FirstPartDone) == 0 || gd.baseData.day < 2 || !(gd.GetFriend(sd.mainP, Me) >= 0f)) ad.power = -1f;
            });

        // 5: Vesa meets the player in the corridor.
        Act(room, label: 35, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | sof_SecondPlaced | sof_SecondPlaying)) != (sof_PlacedTonight | sof_SecondPlaced)
                    || !InRoom(sd)) return;
                ad.power = 100f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= sof_SecondPlaying,
            scene: static s => s.UnloadPlace().LoadPlace(Corridor, false)
                .Wait(0.45f).WaitLoad()
                .Step(static _ =>
                {
                    var sp = Data.sp!;
                    sp.SetScreen(Setting.Screen.s_BG, 0, true);
                    sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                    sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                    return true;
                }, ScriptParser.Script.EndAtOnce, endFrame: true)
                .Show(s.P, 0, 1)
                .CloseUp()
                .CrossFade(s_covers, 50003, 0.3f, wait: true)
                .Wait(0.25f)
                .Say(36, 0, s.P, Me, N | C | V, Me)
                .WaitText(false)
                .Music("bgm03", 0f, 0.85f)
                .TextWait()
                .Say(37, 5, s.P, Me, W | N | V)
                .Say(38, 0, s.P, Me, N | V, Me));

        // 6: the player goes with Vesa to Calder (a command).
        Act(room, label: 39, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0x4, clears: 0x0, select: Asked,
            scene: static s => ToTheLounge(s, s.P, s.T),
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int vesa = sd.mainP, calder = sd.targetP, quorl = Quorl();
                foreach (int v in s_loungeVariants) gd.RegMemEvent(23, 0, v, true);
                if (gd.IsSeat(calder)) gd.RegNissiData(sd.id, ad.id, 1, calder | (gd.chara[calder].p_yaku << 4), 255, 0);
                if (gd.IsSeat(vesa))
                {
                    gd.ChangeFriend(vesa, Me, 0.6f, false);
                    gd.ChangeInsideTrust(vesa, Me, 0.3f);
                }
                foreach (int knower in new[] { Me, vesa, calder }) SceneKit.LetKnow(gd, knower, quorl, Y.y_Ravud);
                if (gd.IsSeat(calder) && gd.IsSeat(quorl)) gd.ChangeInsideTrust(calder, quorl, -1f);
                gd.makeRate = true;
            },
            nissi: Label(57));

        // 7: the player turns Vesa down: the first ending (a command).
        Act(room, label: 58, offered: true, needs: af_Done, forbids: ~af_Done, sets: 0xFFFF, clears: 0x0, select: Asked,
            scene: static s =>
            {
                s.Say(59, 0, Me, s.P, W | C | V)
                    .Say(60, 0, s.P, Me, W | V)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 2f, true)
                    .Se("se_ashioto_03", 0.75f)
                    .CrossFade(s_sceneAndWindow, 30, 0.4f, 4)
                    .UnloadPlace()
                    .WaitFade(true, true, 30)
                    .Wait(1.2f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                if (gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, -0.3f, false);
                sd.flg = (ushort)((sd.flg & ~sof_SecondPlaying) | sof_Ended);
                ChangeSceOnFlg(gd, ref sd, sof_Finish);
            },
            finish: BackToTheNight);

        // 8: Vesa waits for an answer (the list of done actions kept at four at most).
        Act(room, label: 61, needs: af_Done, forbids: ~af_Done, sets: 0x0, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!SecondNight(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData _, ref actionData _) =>
            {
                var did = Data.gd.actionsDid;
                if (did.Count >= 4) did.RemoveAt(did.Count - 1);
            },
            scene: static s => s.Wait(0.2f).Say(62, 6, s.P, Me, N | V));

        // 9: the player's line to Calder (a command; going on gives 10).
        Act(room, label: 63, offered: true, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!SecondNight(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.targetP;
            },
            scene: static s => s.At(1).Say(64, 0, Me, s.T, C | V));

        // 10: Vesa's line to Calder.
        Act(room, label: 65, needs: 0x4, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: VesaAndCalder,
            scene: static s => s.At(0).Say(66, 6, s.P, s.T, V));

        // 11: Calder's terms, her two notes and the last picture: the second ending.
        Act(room, label: 67, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: VesaAndCalder,
            scene: static s =>
            {
                Ending(s, s.P, s.T);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int vesa = sd.mainP, calder = sd.targetP;
                gd.RegMemEvent(3, 1, 0, false);
                if (gd.IsSeat(calder))
                {
                    gd.ChangeFriend(calder, Me, -2f, false);
                    if (gd.IsSeat(vesa)) gd.ChangeFriend(calder, vesa, -2f, false);
                    gd.ChangeInsideTrust(calder, Me, -1f);
                    if (gd.IsSeat(vesa)) gd.ChangeInsideTrust(calder, vesa, -1f);
                }
                sd.flg = (ushort)((sd.flg & ~sof_SecondPlaying) | sof_Ended);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: BackToTheNight);
    }

    // ---- opening, closing, sparing ------------------------------------------------------------------------------------

    /// <summary>
    /// On one of the first three nights, with Quorl a Kelmir, Vesa on the human side, not cold toward the player and
    /// trusting the player, and Vesa's notes 1 and 2 known with Drethmoor's fifth event played; from loop 40 on, Vesa's
    /// note 1 or that event is enough.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        if (gd.baseData.day > 3) return false;
        int quorl = Seat(gd, QuorlId), vesa = Seat(gd, VesaId), calder = Seat(gd, CalderId);
        if (quorl < 0 || vesa < 0 || calder < 0) return false;
        if (gd.chara[quorl].i_yaku != (int)Y.y_Ravud) return false;
        if (gd.chara[vesa].i_yaku > (int)Y.y_Murabito) return false;
        if (!(gd.GetFriend(vesa, Me) > -0.15f)) return false;
        if (!(gd.GetInsideTrust(vesa, Me, false) > 0.4f)) return false;
        ulong notes = gd.chara[vesa].allFlg;
        bool dreth = (gd.baseData.sce_all_flg & saf_Dreth5Done) != 0;
        if ((notes & 0x6UL) == 0x6UL && dreth) return true;
        if (gd.baseData.loop < 40) return false;
        return (notes & 0x2UL) != 0 || dreth;
    }

    /// <summary>Closes as the base does, once Vesa or Calder is no longer awake, and at a morning before the first
    /// night's scene has been played.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        if (!InSet(gd.peopleFlg[0], sd.mainP) || !InSet(gd.peopleFlg[0], sd.targetP)) return true;
        return gd.baseData.state == gs_Morning && (sd.flg & sof_FirstPartDone) == 0;
    }

    /// <summary>
    /// Ends the sparing of Calder, and once the first night's scene (or an ending) has played releases the loop's
    /// running-event mark: cleared, so that a mark another event made is not turned back on.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & (sof_FirstPartDone | sof_Ended)) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        int calder = sd.targetP;
        if ((uint)calder < 16u)
        {
            int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
            for (int s = 1; s < n; s++)
            {
                var buf = gd.chara[s].buf;
                if (buf.Count > Spared) buf[Spared] = (ushort)(buf[Spared] & ~(1 << calder));
            }
        }
        base.Close(gd, ref sd);
    }

    /// <summary>While the event is open every computer person spares Calder in votes and attacks.</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        int calder = sd.targetP;
        if ((sd.flg & sof_Open) == 0 || (uint)calder >= 16u) return;
        int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
        for (int s = 1; s < n; s++)
        {
            var buf = gd.chara[s].buf;
            if (buf.Count > Spared) buf[Spared] = (ushort)(buf[Spared] | (1 << calder));
        }
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    // ---- people ----------------------------------------------------------------------------------------------------------

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    private static int Quorl() => Seat(Data.gd, QuorlId);

    private static bool InSet(int set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;

    /// <summary>The characters the first night's scene takes for the rest of the loop: Vesa, Calder and Quorl.</summary>
    private static readonly int[] s_taken = { VesaId, CalderId, QuorlId };

    /// <summary>The second night's scene has begun here: the record placed and playing, Vesa where the player is.</summary>
    private static bool SecondNight(in scenarioData sd)
        => (sd.flg & (sof_PlacedTonight | sof_SecondPlaying)) == (sof_PlacedTonight | sof_SecondPlaying) && InRoom(sd);

    /// <summary>The question in the corridor: a command addressed to Vesa, Calder beside.</summary>
    private static void Asked(ref scenarioData sd, ref actionData ad)
    {
        if (!SecondNight(sd)) return;
        ad.power = 0f;
        ad.targetP = sd.mainP;
        ad.counterP = sd.targetP;
    }

    /// <summary>Vesa speaks to Calder, drawn by the engine.</summary>
    private static void VesaAndCalder(ref scenarioData sd, ref actionData ad)
    {
        if (!SecondNight(sd)) return;
        ad.power = 1f;
        ad.targetP = sd.targetP;
        ad.mainP = sd.mainP;
    }

    // ---- pictures --------------------------------------------------------------------------------------------------------

    private static readonly uint[] s_back = { 0 }, s_portraits = { SceneKit.Portraits }, s_backAndPortraits = { 0, SceneKit.Portraits },
        s_sceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, s_covers = { SceneKit.PlaceCover, SceneKit.PlaceName },
        s_first = { 0 }, s_withOverlay = { 0, OverlayKey };
    private static readonly SceneKit.Overlay[] s_opening = { new(Opening, 0) }, s_meeting = { new(Meeting, 0) },
        s_quorlBack = { new(QuorlBack, 0) }, s_last = { new(LastPicture, 0) };
    private static readonly Vector4 s_quorlView = new(240f, 80f, 480f, 270f);
    private static readonly int[] s_loungeVariants = { 0, 2, 5, 6 };

    /// <summary>The sprite key and corner of an overlay laid over the meeting picture.</summary>
    private const uint OverlayKey = 10;
    private static readonly Vector2 s_overlayAt = new(195.75f, 0f);

    /// <summary>Quorl's view: the picture behind his portrait and the portrait layer over it.</summary>
    private static bool QuorlsView(float _)
    {
        SceneKit.PutPicture(0, s_quorlBack, s_first);
        Data.sp!.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
        return true;
    }

    // ---- the first night's talk --------------------------------------------------------------------------------------------

    /// <summary>Who speaks a line of the talk, and to whom.</summary>
    private enum Who { Nobody, Player, Vesa, Quorl, Calder }

    /// <summary>
    /// One block of the talk: Quorl's (his view, a fade of <paramref name="Fade"/> type, the textures unloaded and loaded
    /// before his portrait with <paramref name="Face"/> comes up) or Vesa's (the meeting picture with an overlay, or
    /// none); the row spoken, by whom to whom.
    /// </summary>
    private readonly record struct Block(bool Quorls, int Fade, string? Unload, string? Load, string? Overlay, int Face,
        bool WaitLoad, int Row, Who From, Who To);

    private const string O1 = "ive001_1_1", O2 = "ive001_1_2", O4 = "ive001_1_4", O5 = "ive001_1_5";

    /// <summary>The talk between the opening line and the player's (block 2 loads its overlay before the fade).</summary>
    private static readonly Block[] s_beforePlayer =
    {
        new(true, 4, null, null, null, 5, true, 12, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, O1, 0, false, 13, Who.Vesa, Who.Nobody),
        new(true, 4, O1, O2, null, 5, true, 14, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, O2, 0, false, 15, Who.Vesa, Who.Nobody),
        new(true, 4, O2, null, null, 0, false, 16, Who.Quorl, Who.Nobody),
    };

    /// <summary>The talk after the player's line.</summary>
    private static readonly Block[] s_afterPlayer =
    {
        new(true, 0, Opening, O1, null, 5, true, 18, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, O1, 0, false, 19, Who.Vesa, Who.Quorl),
        new(true, 4, O1, O4, null, 0, true, 20, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, O4, 0, false, 21, Who.Vesa, Who.Quorl),
        new(true, 4, null, null, null, 6, false, 22, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, O4, 0, false, 23, Who.Vesa, Who.Quorl),
        new(true, 4, O4, O5, null, 0, true, 24, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, O5, 0, false, 25, Who.Vesa, Who.Nobody),
        new(true, 4, O5, O4, null, 5, true, 26, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, O4, 0, false, 27, Who.Vesa, Who.Quorl),
        new(true, 4, O4, O1, null, 1, true, 28, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, O1, 0, false, 29, Who.Vesa, Who.Quorl),
        new(true, 4, O1, null, null, 5, false, 30, Who.Quorl, Who.Vesa),
        new(false, 2, null, null, null, 0, false, 31, Who.Vesa, Who.Nobody),
        new(true, 4, null, null, null, 0, false, 32, Who.Quorl, Who.Nobody),
    };

    private const Line TalkLine = W | N | C | V;

    /// <summary>Vesa confronts Quorl: 21 lines between them and two of the player's, then the close.</summary>
    private static void FirstNightTalk(SceneKit s, int vesa, int quorl)
    {
        int SeatOf(Who w) => w switch { Who.Player => Me, Who.Vesa => vesa, Who.Quorl => quorl, _ => Nobody };

        s.CrossFade(s_back, 30, 0.4f)
            .EventPicture(0, s_meeting, s_first, endFrame: false)
            .WaitFade(true, true, 30)
            .Say(11, 0, vesa, Nobody, TalkLine)
            .Load(O1);
        foreach (var b in s_beforePlayer) PlayBlock(s, b, quorl, SeatOf);
        s.CrossFade(s_backAndPortraits, 30, 0.4f)
            .EventPicture(0, s_opening, s_first, endFrame: false)
            .WaitFade(true, true, 30)
            .Wait(0.4f)
            .Say(17, 0, Me, Nobody, TalkLine);
        foreach (var b in s_afterPlayer) PlayBlock(s, b, quorl, SeatOf);
        s.CrossFade(s_backAndPortraits, 30, 1f)
            .Unload(QuorlBack).Unload(Meeting)
            .WaitFade(true, true, 30)
            .Wait(0.2f)
            .Say(33, 0, Me, Nobody, TalkLine)
            .Wait(0.05f, false)
            .FadeMusic(-1f, 0f, 2f, true)
            .Remove(SceneKit.WindowLayer)
            .Wait(0.6f);
    }

    private static void PlayBlock(SceneKit s, in Block b, int quorl, Func<Who, int> seatOf)
    {
        if (b.Quorls)
        {
            s.CrossFade(s_back, 30, 0.4f, b.Fade);
            if (b.Unload is not null) s.Unload(b.Unload);
            if (b.Load is not null) s.Load(b.Load);
            s.Step(QuorlsView, ScriptParser.Script.EndAtOnce, endFrame: false)
                .Show(quorl, b.Face, 1)
                .Clip(s_portraits, s_quorlView, 0f, 1f)
                .WaitFade(true, true, 30);
            if (b.WaitLoad) s.WaitLoad();
        }
        else
        {
            s.CrossFade(s_backAndPortraits, 30, 0.4f, 2);
            if (b.Overlay is null) s.EventPicture(0, s_meeting, s_first, endFrame: false);
            else s.EventPicture(0, new SceneKit.Overlay[] { new(Meeting, 0), new(b.Overlay, OverlayKey, s_overlayAt) }, s_withOverlay,
                endFrame: false);
            s.WaitFade(true, true, 30);
        }
        s.Say(b.Row, 0, seatOf(b.From), seatOf(b.To), TalkLine);
    }

    // ---- the second night --------------------------------------------------------------------------------------------------

    /// <summary>A line of a table: row, face, from, to, portrait position, flags, and what follows it.</summary>
    private readonly record struct Talk(int Row, int Face, Who From, Who To, int Pos, Line Flags, Action<SceneKit>? Then = null);

    private static readonly Talk[] s_lounge =
    {
        new(43, 5, Who.Vesa, Who.Calder, 0, W | V),
        new(44, 3, Who.Calder, Who.Nobody, 1, W | V),
        new(45, 6, Who.Calder, Who.Nobody, 1, W | N | V, static k => k.FadeMusic(-1f, 0.4f, 3.5f)),
        new(46, 0, Who.Vesa, Who.Nobody, 0, W | V, static k => k.FadeMusic(-1f, 0f, 3.5f, true)),
        new(47, 4, Who.Calder, Who.Nobody, 1, W | V),
        new(48, 6, Who.Vesa, Who.Calder, 0, V, static k => k.Music("bgm23", 3f, 0.6f).TextWait()),
        new(49, 1, Who.Calder, Who.Vesa, 1, W | V),
        new(50, 2, Who.Vesa, Who.Calder, 0, W | V),
        new(51, 0, Who.Calder, Who.Vesa, 1, W | V),
        new(52, 3, Who.Calder, Who.Vesa, 1, W | N | V),
        new(53, 0, Who.Vesa, Who.Calder, 0, W | V),
        new(54, 0, Who.Calder, Who.Vesa, 1, W | V),
        new(55, 2, Who.Vesa, Who.Nobody, 0, W | V, static k => k.FadeMusic(-1f, 0.4f, 2f)),
        new(56, 0, Who.Calder, Who.Nobody, 1, V),
    };

    private static readonly Talk[] s_terms =
    {
        new(68, 2, Who.Calder, Who.Nobody, 1, W | V, static k => k.FadeMusic(-1f, 0.6f, 2f)),
        new(69, 4, Who.Calder, Who.Vesa, 1, W | N | V),
        new(70, 2, Who.Vesa, Who.Calder, 0, W | V),
        new(71, 4, Who.Calder, Who.Vesa, 1, W | V),
        new(72, 6, Who.Vesa, Who.Calder, 0, W | V, static k => k.FadeMusic(-1f, 0f, 3f, true)),
        new(73, 2, Who.Calder, Who.Vesa, 1, W | V),
        new(74, 0, Who.Vesa, Who.Calder, 0, W | V, static k => k.Music("bgm16", 0.6f, 0.5f)),
        new(75, 3, Who.Calder, Who.Nobody, 1, W | V),
        new(76, 4, Who.Calder, Who.Nobody, 1, W | N | V),
        new(77, 0, Who.Vesa, Who.Nobody, 0, W | V),
        new(78, 3, Who.Calder, Who.Nobody, 1, W | V),
        new(79, 4, Who.Calder, Who.Nobody, 1, W | N | V, static k => k.FadeMusic(-1f, 0.2f, 0.4f)),
    };

    /// <summary>Plays a table of lines between Vesa and Calder.</summary>
    private static void PlayTalk(SceneKit s, Talk[] lines, int vesa, int calder)
    {
        int SeatOf(Who w) => w switch { Who.Player => Me, Who.Vesa => vesa, Who.Calder => calder, _ => Nobody };
        foreach (var t in lines)
        {
            s.At(t.Pos).Say(t.Row, t.Face, SeatOf(t.From), SeatOf(t.To), t.Flags);
            t.Then?.Invoke(s);
        }
    }

    /// <summary>The player goes with Vesa: the walk to the sky lounge and the talk of Vesa and Calder there.</summary>
    private static void ToTheLounge(SceneKit s, int vesa, int calder)
    {
        s.At(1).Say(40, 0, Me, vesa, W | C | V)
            .Say(41, 1, vesa, Me, W | V)
            .Wait(0.05f, false)
            .FadeMusic(-1f, 0f, 2f, true)
            .Se("se_ashioto_03")
            .CrossFade(s_backAndPortraits, 30, 0.4f, 4)
            .UnloadPlace().WaitFade(true, true, 30)
            .LoadPlace(SkyLounge, false).WaitLoad()
            .Load(VesaPortrait).Wait(1.5f).WaitLoad()
            .StopSe().Se("se_jidoudoa").Wait(0.6f)
            .Step(static _ =>
            {
                var sp = Data.sp!;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(VesaId, VesaPortrait, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(0x000000FFu, 30);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(calder, 0, 1)
            .Clip(s_backAndPortraits, s_quorlView, 0f, 1f)
            .CrossFade(s_black, 31, 0.25f, 4, wait: true)
            .Say(42, 1, calder, Nobody, N | C | V)
            .WaitText(false).Music("bgm17", 0f, 0.85f).TextWait();
        PlayTalk(s, s_lounge, vesa, calder);
    }

    private static readonly uint[] s_black = { 30 }, s_lastLayers = { 0, 40, SceneKit.WindowLayer };

    /// <summary>Calder's terms, her notes revealed, the last picture under a slow pan and the noise that closes it.</summary>
    private static void Ending(SceneKit s, int vesa, int calder)
    {
        PlayTalk(s, s_terms, vesa, calder);
        s.Wait(0.05f, false)
            .SpecialNotes(calder, 0x6UL, 80, endFrame: false, exp: 100)
            .Wait(0.4f)
            .At(1).Say(81, 0, calder, Nobody, W | N | V)
            .At(0).Say(82, 5, vesa, calder, W | V)
            .FadeMusic(-1f, 1f, 0.6f)
            .CrossFade(s_backAndPortraits, 30, 0.25f)
            .Unload(VesaPortrait).UnloadPlace().Load(LastPicture).WaitLoad()
            .WaitFade(true, true, 30)
            .Step(static _ =>
            {
                SceneKit.PutPicture(0, s_last, s_first);
                Data.sp!.SetColorScreen(0x000000FFu, 30);
                SceneKit.FadeNow(30, 0.35f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Clip(s_back, new Vector4(0f, 0f, 960f, 540f), 4f, 1f, wait: false, from: new Vector4(0f, 236f, 960f, 540f))
            .WaitFade(true, true, 30)
            .Wait(2.5f, false)
            .At(1).Say(83, 0, calder, Nobody, N | C)
            .WaitCamera(true, 0)
            .TextWait()
            .Wait(0.05f, false)
            .StopMusic()
            .Se("se_noiseB")
            .Cover(0xFFFFFF7Fu, 40, endFrame: false)
            .CrossFade(s_lastLayers, 50000, 0.2f, 7, wait: true)
            .Unload(LastPicture)
            .Wait(1.6f);
    }
}
