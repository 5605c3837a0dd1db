using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Telv;

/// <summary>
/// Telvari's fifth event, the loop after Miro's walk (once Telvari's fourth event is done). On the first morning Miro
/// and the player learn each other's roles in a white flash over the player's room and Miro's morning scene plays
/// there, into the main console; the event owns the loop, Miro shields the player and holds the player high. A loop
/// without Ardo or without Telvari plays the short form: the morning alone, once per save. At night the hangar holds
/// Ardo and Miro (their confrontation), later Miro alone (her talk, with the player's word, or its early end when one
/// of the two is a Kelmir) or nobody (the empty hangar and the guide's word); after a talk with Miro she adds a line.
/// Once her last hangar talk is seen, a crew win (or the bug's win with Miro or the player the bug) with both awake and
/// Ardo out of play ends in the hangar with the shuttle Telvari readied: Telvari's note 4, the gallery, completed.
/// </summary>
public partial class Telv5Scenario : ScenarioContents
{
    public const int ArdoId = 10, MiroId = 11, TelvariId = 14;
    public const byte MainConsole = 5, OwnRoom = 6, Hangar = 25, Corridor = 31;
    public const string MiroPortrait = "p11a";

    /// <summary>The open record's marks: the night's arrangement (with the placed mark), the hangar meetings over in
    /// this loop, the confrontation seen in this loop.</summary>
    public const ushort MiroAloneMark = 0x400, EmptyMark = 0x800, MeetingsOver = 0x2000, Confronted = 0x4000,
        Placed = sof_PassMark, Arrangement = Placed | MiroAloneMark | EmptyMark;

    /// <summary>The event's own marks of the save: the morning seen, the confrontation seen, the Kelmir branch seen,
    /// the empty hangar or the last talk seen, the last talk seen, the short form played.</summary>
    public const ushort ind_MorningSeen = 0x100, ind_Confronted = 0x200, ind_KelmirBranch = 0x400, ind_HangarSeen = 0x800,
        ind_LastTalk = 0x1000, ind_ShortForm = 0x2000;

    /// <summary>The hangar reserved by the event with nobody in it.</summary>
    public const byte EmptyHangarMark = 0x80;

    private static int s_slot = 115;

    private static GameData G => Data.gd;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits }, s_white = { 50000 }, s_frozen = { 50000 },
        s_dayLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, s_back = { 0 }, s_arrival = { SceneKit.PlaceCover, SceneKit.PlaceName },
        s_layer30 = { 30 }, s_first = { 0 };
    private static readonly Vector4 s_wide = new(180f, 60f, 600f, 337.5f), s_centre = new(240f, 80f, 480f, 270f),
        s_closeUp = new(120f, 40f, 720f, 405f);

    public override void SetParam(int sid)
    {
        s_slot = sid;
        Header(sid, priority: -9500, absolute: true, reduceHarapeko: 0.1f, canOpenByState: States(gs_Morning),
            canOpenByAllFlg: saf_EventsOpen, canNotOpenBySceFlg: sf_LoopOwned | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(MiroId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTelvText, sheet: 4, pos: 1, always: V);

        // 0: day 1's morning: Miro and the player learn each other's roles; the white flash over the room.
        var reveal = TakeMorning(0, priority: 1000, finAtHere: (ref scenarioData sd, ref actionData _) =>
        {
            G.SetState(gs_MorningScene, ref sd);
            WhiteFlashOverTheRoom(Scene(sd), sd.mainP);
        });
        reveal.DoAfter = static (ref scenarioData sd, ref actionData _) => RevealRoles(G, sd.mainP);
        reveal.nissi.Add(Label(2));

        // 1, 2: the morning scene in the room, the loop screen, the main console; the first time and later.
        Act(States(gs_MorningScene), label: 3, needs: af_First, forbids: ~af_First, sets: 0xFFFF, clears: af_First,
            forceForward: true, select: MorningScene(seen: false), scene: FirstMorning,
            doAfter: static (ref scenarioData sd, ref actionData _) => AfterMorning(G, ref sd, later: false),
            finAtHere: static (ref scenarioData sd, ref actionData _) => G.SetState(gs_Discussion, ref sd));
        Act(States(gs_MorningScene), label: 13, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, select: MorningScene(seen: true), scene: LaterMorning,
            doAfter: static (ref scenarioData sd, ref actionData _) => AfterMorning(G, ref sd, later: true),
            finAtHere: static (ref scenarioData sd, ref actionData _) => G.SetState(gs_Discussion, ref sd));

        // 3: the night: Ardo and Miro in the hangar.
        Act(States(gs_FreeTime), label: 25, needs: af_First, forbids: ~af_First, sets: 0, clears: af_First, priority: 30,
            forceForward: true, select: PlaceThePair,
            doIt: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int ardo = ad.mainP, miro = ad.targetP;
                sd.flg = (ushort)((sd.flg & ~(MiroAloneMark | EmptyMark)) | Placed);
                gd.peopleFlg[5] |= (ushort)((1 << ardo) | (1 << miro));
                gd.chara[ardo].place = Hangar;
                gd.chara[miro].place = Hangar;
                gd.placeUsed[Hangar] = (byte)(ardo | 0x80);
                gd.forwardNext = true;
            },
            finish: static () => G.forwardNext = true);

        // 4: the player finds them there.
        Act(States(gs_AtPlace), label: 26, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First, priority: 30,
            select: InTheHangar(Placed, power: 100f, ardoMain: true), scene: ArdoAndMiro,
            after: static () => G.RegMemEvent(45, 0, 0, false));

        HangarActions();
        EndingActions();
    }

    // ---- opening, closing, biases ------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd) || gd.baseData.day != 1) return false;
        int miro = Seat(gd, MiroId);
        if (miro < 0 || (gd.baseData.sce_all_flg & saf_Telv4Done) == 0) return false;
        int ind = Ind(gd);
        if (!BothAboard(gd) && (ind & ind_ShortForm) != 0) return false;
        if ((ind & ind_KelmirBranch) == 0) return true;
        return !IsKelmir(gd, Me) && !IsKelmir(gd, miro);
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd)) return true;
        if (!Awake(gd, sd.mainP) && (Ind(gd) & ind_HangarSeen) != 0) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return false;
        return !EndingDue(gd, sd);
    }

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        var sd = gd.sceOn[^1];
        Occupy(gd, sd.mainP, true);
        Occupy(gd, Seat(gd, ArdoId), true);
        Occupy(gd, Seat(gd, TelvariId), true);
        gd.baseData.sce_flg |= sf_LoopOwned | sf_EventRunning;
        return true;
    }

    /// <summary>
    /// Releases the loop: the running event's mark is cleared (its opening set it; a mark another event made is never
    /// turned back on), Miro's shield over the player and the taken marks of the three go.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Begun) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        int miro = sd.mainP;
        if (gd.IsSeat(miro) && gd.chara[miro].buf.Count > 13) gd.chara[miro].buf[13] = (ushort)(gd.chara[miro].buf[13] & ~1);
        Occupy(gd, miro, false);
        Occupy(gd, Seat(gd, ArdoId), false);
        Occupy(gd, Seat(gd, TelvariId), false);
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// While open: Miro shields the player and holds the player high (regard at least 0.75, full trust); a Kelmir Miro
    /// awake keeps the player from the attack and, once the confrontation is seen, prefers Ardo as her target. Once it
    /// is seen, Miro's regard for Ardo is at the bottom and her trust in him all but gone.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        int miro = sd.mainP;
        if (!gd.IsSeat(miro) || miro >= 16) return;
        int ardo = Seat(gd, ArdoId);
        int ind = Ind(gd);
        var m = gd.chara[miro];
        if ((sd.flg & sof_Open) != 0)
        {
            if (m.buf.Count > 13) m.buf[13] = (ushort)(m.buf[13] | 1);
            gd.b_love_min[0][miro] = 0.75f;
            gd.b_trust_min[0][miro] = 1f;
            if (m.doa == 0 && m.i_yaku == (int)Y.y_Ravud)
            {
                gd.peopleFlg[10] |= 1;
                if ((ind & ind_Confronted) != 0 && Awake(gd, ardo) && m.buf.Count > 14
                    && m.i_foxRate[ardo] < 1f && m.i_ravudRate[ardo] < 1f)
                    m.buf[14] = (ushort)(m.buf[14] | (1 << ardo));
            }
        }
        if ((ind & ind_Confronted) != 0 && gd.IsSeat(ardo))
        {
            gd.b_love_max[ardo][miro] = -1f;
            gd.b_trust_max[ardo][miro] = 0.01f;
        }
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    // ---- the first morning -----------------------------------------------------------------------------------------

    /// <summary>Each learns the other's true role: the player Miro's, Miro the player's; the public log's entry.</summary>
    public static void RevealRoles(GameData gd, int miro)
    {
        if (!gd.IsSeat(miro) || miro >= 16 || gd.chara.Count == 0) return;
        var me = gd.chara[0];
        var m = gd.chara[miro];
        if (miro < me.knowledge.Count) me.knowledge[miro] = (Y)m.i_yaku;
        if (me.i_knowTable.Count > 0) Ravud.IsY(m.i_yaku, miro, me.i_knowTable);
        if (m.knowledge.Count > 0) m.knowledge[0] = (Y)me.i_yaku;
        if (m.i_knowTable.Count > 0) Ravud.IsY(me.i_yaku, 0, m.i_knowTable);
        gd.makeRate = true;
        gd.RegNissiData(s_slot, 0, 5, miro + 16 * m.p_yaku, m.i_yaku, 15);
    }

    /// <summary>The white flash over the player's room, Miro there, and the dialog naming her role.</summary>
    private static void WhiteFlashOverTheRoom(SceneKit s, int miro)
    {
        var sp = Data.sp!;
        int role = G.IsSeat(miro) ? G.chara[miro].i_yaku : 0;
        string roleName = (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[role] : "";
        s.At(1).Se("se_hikaruball")
            .Do(() =>
            {
                sp.SetColorScreen(0xFFFFFFFFu, 50000);
                SceneKit.FadeNow(50000, 0.12f, 1f, 0, 0f);
            }, endFrame: true)
            .LoadPlace(OwnRoom).WaitFade(false, true, 50000).WaitLoad()
            .Do(() =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            }, endFrame: false)
            .Show(miro, 5, 1).Clip(s_backAndPortraits, s_wide, 0f, 1f)
            .CrossFade(s_white, 50001, 0.75f, removeFrom: true)
            .DialogText(Util.FillPlaceholders(s.Row(1), roleName), 2, yesNo: false)
            .WaitAnswer()
            .WaitFade(true, true, 50001);
    }

    private static ActionContents._SelectUser MorningScene(bool seen)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            var img = G.baseData;
            if (((Ind(G) & ind_MorningSeen) != 0) != seen || (sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 0)
                return;
            ad.power = 1f;
            ad.mainP = sd.mainP;
        };

    /// <summary>Action 1: Miro's first morning scene in the room, her last words by who is aboard.</summary>
    private static void FirstMorning(SceneKit s)
    {
        var gd = G;
        int miro = s.P;
        bool ardo = Seat(gd, ArdoId) >= 0, telv = Seat(gd, TelvariId) >= 0;
        s.At(1).Music("bgm03", 0f, 1f)
            .Say(4, 5, miro, Me, W | N | C).Say(5, 0, miro, Me, W | N).Say(6, 5, miro, Me, W | N)
            .Say(7, 0, miro, Me, W).Say(8, 5, miro, Me, W | N);
        if (!ardo) s.Say(9, 3, miro, Me, W | N).Say(11, 0, miro, Me, N);
        else if (!telv) s.Say(10, 3, miro, Me, W | N).Say(11, 0, miro, Me, N);
        else s.Say(12, 0, miro, Me, N);
        IntoTheDiscussion(s);
    }

    /// <summary>Action 2: the morning scene of a later loop, its lines by who is aboard and what was seen.</summary>
    private static void LaterMorning(SceneKit s)
    {
        var gd = G;
        int miro = s.P;
        int ind = Ind(gd);
        bool ardo = Seat(gd, ArdoId) >= 0, telv = Seat(gd, TelvariId) >= 0;
        s.At(1).Music("bgm03", 0f, 1f).Say(14, 5, miro, Me, W | N | C).Say(15, 0, miro, Me, W | N);
        if (!ardo) s.Say(16, 3, miro, Me, W | N).Say(18, 0, miro, Me, N);
        else if (!telv) s.Say(17, 3, miro, Me, W | N).Say(18, 0, miro, Me, N);
        else if ((ind & ind_LastTalk) != 0)
        {
            if (IsKelmir(gd, miro)) s.Say(19, 3, miro, Me, W | N).Say(21, 0, miro, Me, N, Me);
            else if (IsKelmir(gd, Me)) s.Say(20, 3, miro, Me, W | N, Me).Say(21, 0, miro, Me, N, Me);
            else s.Say(22, 1, miro, Me, N, Me);
        }
        else s.Say((ind & ind_Confronted) != 0 ? 23 : 24, 0, miro, Me, N);
        IntoTheDiscussion(s);
    }

    /// <summary>The morning scene's close: the loop screen, then the main console under the day's screens.</summary>
    private static void IntoTheDiscussion(SceneKit s)
    {
        var sp = Data.sp!;
        s.Load("base_bg").WaitLoad().Load("loop").WaitLoad().TextWait()
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 1.2f, true)
            .Copy(s_dayLayers, 50000, true).UnloadPlace()
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_Loop, 0, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(s_frozen, 50001, 0.4f, wait: true, removeFrom: true)
            .LoadPlace(MainConsole).Wait(0.4f).WaitLoad()
            .Music("bgm01", 1.6f, 1f).Wait(1.2f)
            .CrossFade(s_back, 50001, 0.6f, removeFrom: true)
            .Do(() =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            }, endFrame: false)
            .Unload("base_bg").Unload("loop")
            .WaitFade(true, true, 50001);
        G.forwardNext = true;
    }

    /// <summary>The morning seen; the short form ends the event, and so does a Kelmir's loop after the last talk.</summary>
    private static void AfterMorning(GameData gd, ref scenarioData sd, bool later)
    {
        var ind = gd.baseData.sce_ind_flg;
        ind[sd.id] |= ind_MorningSeen;
        if (!BothAboard(gd))
        {
            ind[sd.id] |= ind_ShortForm;
            ChangeSceOnFlg(gd, ref sd, sof_Finish);
            return;
        }
        if (later && (ind[sd.id] & ind_LastTalk) != 0 && (IsKelmir(gd, Me) || IsKelmir(gd, sd.mainP)))
        {
            ind[sd.id] |= ind_KelmirBranch;
            ChangeSceOnFlg(gd, ref sd, sof_Finish);
        }
    }

    // ---- the hangar with Ardo and Miro -----------------------------------------------------------------------------

    private static void PlaceThePair(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (sd.flg >= Confronted || (Ind(gd) & (ind_Confronted | ind_LastTalk)) != 0) return;
        int ardo = Seat(gd, ArdoId), miro = sd.mainP;
        ad.mainP = ardo;
        if (!Awake(gd, miro) || !Awake(gd, ardo) || gd.chara[miro].place != 255 || gd.chara[ardo].place != 255) return;
        if (gd.placeUsed.Length <= Hangar || gd.placeUsed[Hangar] != 255) return;
        ad.power = 100f;
        ad.targetP = miro;
    }

    /// <summary>
    /// A scene of the hangar: tonight's arrangement is <paramref name="arrangement"/> and Miro stands where the player
    /// went (for the empty hangar: the player went to the hangar). Main person Ardo or Miro, target Miro.
    /// </summary>
    private static ActionContents._SelectUser InTheHangar(ushort arrangement, float power, bool ardoMain, bool offered = false)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            var gd = G;
            if ((sd.flg & Arrangement) != arrangement) return;
            int miro = sd.mainP;
            bool here = arrangement == (Placed | EmptyMark)
                ? gd.baseData.place == Hangar
                : gd.IsSeat(miro) && gd.chara[miro].place == gd.baseData.place;
            if (!here) return;
            int ardo = Seat(gd, ArdoId);
            if (offered)
            {
                ad.targetP = arrangement == Placed ? ardo : miro;
                ad.counterP = arrangement == Placed ? miro : -1;
                ad.power = 0f;
                return;
            }
            ad.mainP = ardoMain ? ardo : miro;
            ad.targetP = miro;
            ad.power = power;
        };

    /// <summary>Action 4: Ardo waits in the hangar, Miro faces him and asks the player.</summary>
    private static void ArdoAndMiro(SceneKit s)
    {
        var sp = Data.sp!;
        int miro = s.P, ardo = Seat(G, ArdoId);
        s.Load(Pictures[0]).Wait(0.45f).WaitLoad().Se("se_jidoudoa")
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetCharaSingleTexture(PictureKey, Pictures[0], 2, 0f, SceneKit.Portraits);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Sprite(SceneKit.Portraits, PictureKey, false)
            .Show(ardo, 3, 1).Clip(s_backAndPortraits, s_centre, 0f, 1f, wait: false)
            .CrossFade(s_arrival, 50003, 0.3f, wait: true, removeFrom: true)
            .At(1).Say(27, 3, ardo, Nobody, N | C).WaitText(false)
            .Music("bgm09", 0f, 0.85f).TextWait()
            .At(2).Say(28, 0, miro, ardo, W)
            .At(1).Say(29, 4, ardo, Nobody, W).Say(30, 2, ardo, Nobody, W)
            .FadeMusic(-1f, 0.45f, 1.2f)
            .At(2).Say(31, 5, miro, Me);
    }

    // ---- people --------------------------------------------------------------------------------------------------

    public static int Seat(GameData gd, int charaId) => Telv1Scenario.Seat(gd, charaId);

    private static int Ind(GameData gd) => (uint)s_slot < (uint)gd.baseData.sce_ind_flg.Length ? gd.baseData.sce_ind_flg[s_slot] : 0;

    private static bool BothAboard(GameData gd) => Seat(gd, ArdoId) >= 0 && Seat(gd, TelvariId) >= 0;

    private static bool IsKelmir(GameData gd, int seat) => gd.IsSeat(seat) && gd.chara[seat].i_yaku == (int)Y.y_Ravud;

    /// <summary>The seat is in the loop and awake (person row 0); a seat of -1 is not.</summary>
    public static bool Awake(GameData gd, int seat) => (uint)seat < 16u && gd.IsSeat(seat) && (gd.peopleFlg[0] & (1 << seat)) != 0;

    private static void Occupy(GameData gd, int seat, bool taken)
    {
        if (!gd.IsSeat(seat)) return;
        var c = gd.chara[seat];
        c.scenarioFlg = (byte)(taken ? c.scenarioFlg | 1 : c.scenarioFlg & ~1);
    }
}
