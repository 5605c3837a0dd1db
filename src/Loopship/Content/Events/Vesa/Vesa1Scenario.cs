using System.Numerics;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Vesa;

/// <summary>
/// Vesa's first event. In a loop where Vesa is a Kelmir who has claimed nothing, with a second Kelmir awake and the
/// player on another side, Vesa waits in the lobby at night. When the player goes there she talks with the player
/// (four replies); from then on, while the event stays open, the Kelmir leave the player alone at night, and after
/// the fourth reply Vesa never votes against the player. In a later discussion, when a hidden Kelmir is cornered,
/// Vesa gives herself away to draw the vote (the reveal), and if the vote chooses her alone she says goodbye in the
/// cold-sleep room (the farewell, her special note 2).
/// </summary>
public partial class Vesa1Scenario : ScenarioContents
{
    public const int VesaId = 1;
    public const byte Lobby = 15, Corridor = 31, ColdSleep = 9;

    /// <summary>The open record's marks: met in the lobby (never cleared), the fourth reply chosen, the reveal made.</summary>
    public const ushort Met = 0x2000, FourthReply = 0x1000, Revealed = 0x0800;

    /// <summary>The event's own word: the fourth reply's love bonus has been given once in this save.</summary>
    public const ushort ind_LoveGiven = 0x100;

    private static readonly Vector4 CorridorView = new(334f, 90f, 600f, 337.5f);

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.35f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen,
            canNotOpenBySceFlg: sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFFF00000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(VesaId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioVesaText, sheet: 0, pos: 1, always: V);

        ulong room = States(gs_AtPlace);

        // 0: Vesa waits in the lobby tonight (until the meeting has taken place).
        NightPlacement(0, Lobby, blockedBy: Met | sof_InRoom | sof_PlacedTonight,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!StillHidden(Data.gd, sd.mainP)) ad.power = -1f;
            });

        // 1: the meeting opens: the corridor, then Vesa in the lobby.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: RoomSceneOpens,
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                ChangeSceOnFlg(Data.gd, ref sd, sof_Begun);
                sd.flg |= Met | sof_InRoom;
                Data.gd.baseData.sce_flg |= sf_EventRunning;
            },
            scene: MeetingOpens);

        // 2, 3: the first answer (2 is the player's command; going on gives 3 alone).
        Act(room, label: 7, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => s.Say(8, 0, Me, s.P, W | C).Say(9, 5, s.P, Me));
        Act(room, label: 10, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f),
            scene: static s => s.Say(11, 5, s.P, Nobody, W).Say(12, 0, Me, Nobody, W | C)
                .Say(13, 5, s.P, Me, W).Say(14, 0, s.P, Me, N));

        // 4 to 7: the reply (6 is what going on gives, without the player's own line).
        Act(room, label: 15, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => Closing(s.Say(16, 0, Me, s.P, W | C).Say(17, 3, s.P, Me, W).Say(18, 0, s.P, Me, W | N)),
            doAfter: static (ref scenarioData sd, ref actionData _) => ReplyGiven(ref sd, 0.2f),
            finish: BackToTheNight);
        Act(room, label: 19, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: CommandOnRoomTest(0f),
            scene: static s => Closing(s.Say(20, 0, Me, s.P, W | C).Say(21, 5, s.P, Me, W).Say(22, 0, Me, Nobody, W | C)
                .Say(23, 0, s.P, Me, W | N)),
            doAfter: static (ref scenarioData sd, ref actionData _) => ReplyGiven(ref sd, 0.05f),
            finish: BackToTheNight);
        Act(room, label: 24, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!RoomTest(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                if (ad.mainP == Me) s.Say(25, 0, Me, s.P, W | C);
                Closing(s.Say(26, 3, s.P, Me, W).Say(27, 0, s.P, Me, W | N));
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => ReplyGiven(ref sd, 0f),
            finish: BackToTheNight);
        Act(room, label: 28, offered: true, needs: 0x8, forbids: ~0xEUL, sets: 0x10, clears: 0x0, select: CommandOnRoomTest(0f),
            doIt: static (ref scenarioData sd, ref actionData _) => sd.flg |= FourthReply,
            scene: static s => Closing(s.Music("bgm22", 0f, 1f)
                .Say(29, 0, Me, s.P, W | C).Say(30, 0, s.P, Me)
                .FadeMusic(-1f, 0f, 1f, true).TextWait()
                .Say(31, 0, Me, Nobody, W | C).Say(32, 1, s.P, Me).WaitText(false)
                .Music("bgm18", 1.5f, 0.7f).TextWait()
                .Say(33, 6, s.P, Me, W | N, Me).Say(34, 0, Me, s.P, W | C).Say(35, 0, s.P, Me, W, Me)
                .Say(36, 0, s.P, Me, W | N | C, Me).Say(37, 1, s.P, Me, W | N)),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ReplyGiven(ref sd, 0.75f);
                var ind = gd.baseData.sce_ind_flg;
                if ((uint)sd.id < (uint)ind.Length && (ind[sd.id] & ind_LoveGiven) == 0)
                {
                    ind[sd.id] |= ind_LoveGiven;
                    if (gd.IsSeat(sd.mainP)) gd.ChangeLove(sd.mainP, Me, 0.1f);
                }
            },
            finish: BackToTheNight);

        RevealAndFarewell();
    }

    private static void MeetingOpens(SceneKit s)
    {
        s.At(1).UnloadPlace().LoadPlace(Corridor, false).Wait(0.45f).WaitLoad()
            .PlaceReveal(endFrame: false, seconds: 0.3f, window: true, during: static k => k.Clip(BackAndPortraits, CorridorView, 0f, 1f))
            .Say(2, 0, -3, Nobody, W | N | C).Say(3, 0, -3, Nobody, W | N | C)
            .Say(4, 0, Me, Nobody, W | C)
            .Se("se_ashioto_02")
            .CrossFade(BackAndPortraits, 30, 0.4f, 4)
            .UnloadPlace().LoadPlace(Lobby, false).WaitLoad().WaitFade(true, true, 30)
            // the lobby and the portrait layer of the loop's people under black, her portrait shown the frame after
            .Backdrop(endFrame: true, cover: 30)
            .Show(s.P, 4, 1)
            .CloseUp()
            .Wait(1.5f)
            .CrossFade(Layer30, 31, 0.4f, 4).WaitFade(true, true, 31)
            .StopSe()
            .Say(5, 0, s.P, Nobody, W | N | C)
            .Wait(0.2f)
            .Say(6, 0, Me, Nobody, N | C)
            .Music("bgm06", 1f, 0.6f);
    }

    /// <summary>The close of each reply: the music out, the lobby faded away, and on to the night's choices.</summary>
    private static void Closing(SceneKit s)
    {
        s.Wait(0.05f, false).FadeMusic(-1f, 0f, 1.5f, true)
            .CrossFade(DayLayers, 40002, 1f).UnloadPlace()
            .WaitFade(true, true, 40002)
            .Wait(0.3f);
        Data.gd.forwardNext = true;
    }

    /// <summary>The reply's after-effects: the scene is over, the pins are asked for again, Vesa warms to the player.</summary>
    private static void ReplyGiven(ref scenarioData sd, float friend)
    {
        var gd = Data.gd;
        gd.setBias = true;
        sd.flg = (ushort)(sd.flg & ~sof_InRoom);
        if (friend != 0f && gd.IsSeat(sd.mainP)) gd.ChangeFriend(sd.mainP, Me, friend, false);
    }

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Layer30 = { 30 };

    // ---- gates ----------------------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int v = SeatOf(gd, VesaId);
        if (!gd.IsSeat(v) || !gd.IsSeat(Me)) return false;
        var vesa = gd.chara[v];
        if (vesa.i_yaku != (int)Y.y_Ravud || vesa.p_yaku != (int)Y.y_Murabito) return false;
        if (gd.yakuAliveNum[(int)Y.y_Ravud] < 2 || gd.aliveNum < 6) return false;
        return gd.chara[Me].i_yaku != (int)Y.y_Ravud;
    }

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int v = SeatOf(gd, VesaId);
        if (gd.IsSeat(v)) gd.chara[v].scenarioFlg |= 1;
        return true;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP);

    /// <summary>A meeting of this loop set the running mark: it is cleared (never toggled, which would set it again
    /// after someone else cleared it).</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & Met) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    public override float GetRate(GameData gd, ref scenarioData sd) => 2f;

    /// <summary>
    /// While open: Vesa makes no false claim; after the meeting the Kelmir leave the player out of the night's attack;
    /// after the fourth reply Vesa spares the player in her votes and proposals.
    /// </summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) == 0 || !LoopSteps.IsSeat(gd, sd.mainP)) return;
        var vesa = gd.chara[sd.mainP];
        if ((sd.flg & Met) != 0) gd.peopleFlg[10] |= 1;
        if ((sd.flg & FourthReply) != 0 && vesa.buf.Count > 13) vesa.buf[13] |= 1;
        vesa.scenarioFlg |= 4;
    }

    // ---- helpers --------------------------------------------------------------------------------------------------------

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    public static int SeatOf(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;

    /// <summary>The bit of a seat in the person sets (0 for no seat).</summary>
    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    /// <summary>Vesa can still keep her cover: no other event runs, she is not exposed, has claimed nothing, and a second
    /// Kelmir is awake.</summary>
    private static bool StillHidden(GameData gd, int vesa)
        => (gd.baseData.sce_flg & sf_EventRunning) == 0 && LoopSteps.IsSeat(gd, vesa)
           && (gd.peopleFlg[9] & BitOf(vesa)) == 0 && gd.yakuAliveNum[(int)Y.y_Ravud] >= 2
           && gd.chara[vesa].p_yaku == (int)Y.y_Murabito;
}
