using System.Numerics;
using Loopship.Game.Discussion;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Wylo;

/// <summary>
/// Wylo's first event, in a loop where Wylo and the player are both Kelmir, opening on its first morning (from loop 25
/// with a charming player, from loop 40 always, and in any such loop once Wylo's special note 1 is known). The first
/// time it takes the loop over: the morning turns into a scene in the player's room where Wylo talks to his fellow
/// Kelmir (notes 1 and 2, gallery 52), straight into the discussion. Later in the loop: a night in dormitory one while
/// Wylo has no partner, after which the discussion favours his requests for cooperation; a short exchange once he
/// wins a partner who is not a Kelmir; a night in a private room with a partner, where he teaches the player to ask for
/// cooperation (50 experience); and, on a Kelmir win shared by both, a scene in the lobby before the result, which
/// completes the event once the skill has been taught. Every piece plays once in the save, the exchange once a loop.
/// </summary>
public class Wylo1Scenario : ScenarioContents
{
    public const int WyloId = 6;
    public const byte PlayersRoom = 6, MainConsole = 5, Dormitory = 30, PrivateRoom = 27, Lobby = 15;
    public const int GalleryEvent = 52;
    public const string Figure = "p06a";

    /// <summary>The record's marks: the morning scene played in this loop, Wylo placed in the private room tonight, the
    /// exchange, the dormitory night and the private-room night played in this loop.</summary>
    public const ushort MorningPlayed = 0x200, InPrivateRoom = 0x400, ExchangePlayed = 0x1000, DormitoryPlayed = 0x2000,
        SkillPlayed = 0x4000;

    /// <summary>The event's progress kept across loops (its own word): the morning scene, the dormitory night, the
    /// skill taught, the loop-end scene.</summary>
    public const ushort SeenMorning = 0x100, SeenDormitory = 0x200, SeenSkill = 0x400, SeenEnd = 0x800;

    /// <summary>The cooperation request and its acceptance on the phase's chain.</summary>
    public const ulong af_Request = 1UL << 17;

    /// <summary>The player's learned bit of the cooperation skill.</summary>
    public const int CooperationSkill = 9;

    private static readonly Vector4 Near = new(120f, 65f, 720f, 405f), RoomView = new(180f, 60f, 600f, 337.5f),
        MorningView = new(225f, 160f, 480f, 270f);
    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Black = { 40 },
        Covers = { SceneKit.PlaceCover, SceneKit.PlaceName }, SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        Layer50000 = { 50000 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, absolute: true, reduceHarapeko: 0.1f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_EventsOpen,
            canNotOpenBySceFlg: sf_LoopOwned | sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open | sof_Begun,
            selMainFlg: Chara(WyloId), selTgtFlg: Chara(0), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioWyloText, sheet: 0, pos: 1, always: V);

        // 0: the first morning is taken over right after its own first action, through the loop screen into the room.
        StoryTakeover(0, story: false, priority: 1000,
            select: static (ref scenarioData _, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((Ind(gd) & SeenMorning) == 0 && gd.baseData.day == 1) ad.power = 1f;
            },
            opening: static s => s.MorningTakeover(PlayersRoom, endFrame: false, SceneKit.TakeoverHold.AfterLoad, seat: s.P, face: 0, camera: MorningView, hold: 1.6f, figure: Figure));

        // 1: the morning scene in the player's room.
        Act(States(gs_MorningScene), label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = Data.gd.baseData;
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData _, ref actionData _) => Data.gd.pos = 1,
            scene: static s =>
            {
                int w = s.P;
                s.Wait(0.5f)
                    .Say(2, 0, w, Me, W | N | C)
                    .Music("bgm02", 2f, 0.75f)
                    .Clip(BackAndPortraits, Near, 0.4f, -2.5f)
                    .Say(3, 1, w, Me, W | N).Say(4, 2, w, Me, W | N).Say(5, 0, w, Me, W | N).Say(6, 1, w, Me, W | N)
                    .FadeMusic(-1f, 0f, 3f, true)
                    .Wait(0.35f)
                    .Say(7, 3, w, Me, W | N)
                    .Wait(0.05f, false)
                    .CrossFade(SceneLayers, 30, 0.8f, 0, wait: false, removeFrom: true)
                    .UnloadPlace().Unload(Figure)
                    .Do(() =>
                    {
                        var gd = Data.gd;
                        if (!LoopSteps.IsSeat(gd, w)) return;
                        gd.chara[w].allFlg |= 0x6UL;
                        gd.CalKelm(w);
                    }, endFrame: false)
                    .Wait(0.25f, false)
                    .Info(8, 0, true)
                    .WaitFade(true, true, 30)
                    .Music("bgm01", 1.2f, 1f)
                    .LoadPlace(MainConsole).WaitLoad().Wait(1.2f, false)
                    .StoryMorning(0.75f, endFrame: true);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 0, false);
                for (int v = 1; v <= 3; v++) gd.RegMemEvent(GalleryEvent, 0, v, true);
                sd.flg |= MorningPlayed;
                gd.ChangeFriend(sd.mainP, Me, 0.5f, false);
                SetInd(gd, SeenMorning);
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) => Data.gd.SetState(gs_Discussion, ref sd));

        // 2: the exchange in the discussion once Wylo's request is accepted by someone who is not a Kelmir.
        Act(States(gs_Discussion, gs_Revote), label: 9, needs: af_Done | af_Request,
            forbids: ~(af_Done | af_Request | 0x0F00000000000000UL), sets: Bit(4), clears: 0x0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                // The phase's opening record is the request; without one (outside the list) nothing is offered.
                if (!Opening.TryGet(out var o) || o.mainP != sd.mainP || !LoopSteps.IsSeat(gd, o.targetP)) return;
                if (gd.chara[o.targetP].i_yaku == (int)Y.y_Ravud || (gd.baseData.sce_flg & sf_WyloTrusted) == 0) return;
                ad.mainP = sd.mainP;
                ad.targetP = o.targetP;
                ad.power = 1f;
                ad.canPlayUser = (ushort)Tonight.SeatBit(sd.mainP);
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if (LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
                int t = ad.targetP;
                Scene(sd, ad).AtNext().Say(10, 1, sd.mainP, t, W)
                    .SayWith(11, 0, Me, Nobody, C, null, SceneKit.Name(t));
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= ExchangePlayed;
                Data.gd.baseData.sce_flg &= ~sf_WyloTrusted;
            });

        // 3: Wylo waits in dormitory one while he has no partner (until that night has been played).
        NightPlacement(12, Dormitory, blockedBy: ExchangePlayed | DormitoryPlayed | sof_PlacedTonight,
            unmark: InPrivateRoom,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((Ind(gd) & SeenDormitory) != 0 || Partners(gd, sd.mainP) != 0) ad.power = -1f;
            });

        // 4: the night in dormitory one.
        Act(States(gs_AtPlace), label: 13, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & (sof_PlacedTonight | InPrivateRoom)) != sof_PlacedTonight || !InRoom(sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = Me;
                ad.power = 100f;
            },
            scene: static s =>
            {
                int w = s.P;
                s.Wait(0.45f).Se("se_jidoudoa")
                    .RoomScreens(endFrame: false, fadeSeconds: 0.3f).Cover(0x000000FFu, 40, endFrame: true)
                    .Show(w, 0, 1)
                    .Clip(BackAndPortraits, RoomView, 0f, 1f)
                    .WaitFade(true, true, Covers)
                    .Wait(0.25f)
                    .Say(14, 0, w, Me, N | C)
                    .Wait(0.4f)
                    .CrossFade(Black, 41, 0.6f, 0, wait: true, removeFrom: true)
                    .WaitText(press: false)
                    .Music("bgm03", 0f, 0.75f)
                    .TextWait()
                    .Say(15, 5, w, Me, W | N).Say(16, 2, w, Me, W | N).Say(17, 3, w, Me, W | N)
                    .Say(18, 0, w, Me, N);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                sd.flg |= DormitoryPlayed;
                SetInd(gd, SeenDormitory);
                gd.baseData.sce_flg |= sf_WyloTrusted;
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.forwardNext = true;
                gd.SetState(gs_SelectEngineer);
                Scene(sd).FadeMusic(-1f, 0f, 1.5f, true)
                    .CrossFade(SceneLayers, 50002, 1f, 0, wait: false, removeFrom: true)
                    .UnloadPlace()
                    .WaitFade(true, true, 50002);
            });

        // 5: with a partner, Wylo waits in a private room instead (until the skill has been taught).
        NightPlacement(19, PrivateRoom, blockedBy: SkillPlayed | sof_PlacedTonight, mark: sof_PlacedTonight | InPrivateRoom,
            priority: 20,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((Ind(gd) & SeenSkill) != 0 || Partners(gd, sd.mainP) == 0) ad.power = -1f;
            });

        // 6: the night in the private room: the skill. The person spoken of is Wylo's partner (the lowest seat); a
        // partnership that has ended since the placement leaves no one to speak of, and the visit waits.
        Act(States(gs_AtPlace), label: 20, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & (sof_PlacedTonight | InPrivateRoom)) != (sof_PlacedTonight | InPrivateRoom) || !InRoom(sd)) return;
                int partner = gd.GetZeroNum(Partners(gd, sd.mainP));
                if (!LoopSteps.IsSeat(gd, partner)) return;
                ad.mainP = sd.mainP;
                ad.targetP = partner;
                ad.power = 100f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                int w = sd.mainP, t = ad.targetP;
                s.Load(Figure).Wait(0.45f).WaitLoad()
                    .Se("se_jidoudoa")
                    .CloseUpFigure(w, Figure, endFrame: true, cover: 0, window: true)
                    .Show(w, 0, 1)
                    .Clip(BackAndPortraits, Near, 0f, 1f, wait: false)
                    .CrossFade(Covers, 50003, 0.3f, 0, wait: true, removeFrom: true)
                    .Wait(0.4f)
                    .Say(21, 0, w, Me, C, Me, t)
                    .Wait(0.4f)
                    .Music("bgm03", 0f, 0.75f)
                    .TextWait()
                    .Say(22, 1, w, Me, W | N, Me, t).Say(23, 3, w, Me, W | N, Me, t)
                    .Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 1.5f, true)
                    .CloseScene(Figure)
                    .Do(static () =>
                    {
                        var gd = Data.gd;
                        if (gd.chara.Count > 0) gd.chara[Me].allFlg |= 1UL << CooperationSkill;
                    }, endFrame: false)
                    .Info(24, 1, true)
                    .WaitFade(true, true, 40002)
                    .Notice(25, 3);
                var gd = Data.gd;
                gd.baseData.gainExp += 50;
                gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg |= SkillPlayed;
                SetInd(Data.gd, SeenSkill);
            },
            finish: BackToTheNight);

        // 7: a Kelmir win shared by Wylo and the player takes the loop's end.
        EndTakeover(26, 9450, when: static (in scenarioData sd) =>
        {
            var gd = Data.gd;
            return (Ind(gd) & SeenEnd) == 0 && Ravud.CheckEnd() == Ravud.end_KelmirWinWithPlayer && gd.actionsDid.Count == 0
                   && LoopSteps.Awake(gd, Me) && LoopSteps.Awake(gd, sd.mainP);
        });

        // 8: the loop-end scene in the lobby.
        Act(States(gs_EndScene), label: 27, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: static s =>
            {
                int w = s.P;
                s.LoadPlace(Lobby).WaitLoad()
                    .Notice(28, 2)
                    .Load(Figure).WaitLoad()
                    .CloseUpFigure(w, Figure, endFrame: true, cover: 50000, window: true)
                    .Show(w, 0, 1)
                    .CloseUp()
                    .CrossFade(Layer50000, 50003, 0.7f, 0, wait: true, removeFrom: true)
                    .Say(29, 0, w, Me, N)
                    .Music("bgm15", 0f, 0.85f)
                    .TextWait()
                    .Say(30, 3, w, Me, W | N).Say(31, 6, w, Me, W | N).Say(32, 1, w, Me, N)
                    .Camera(-1).WaitCamera(true, BackAndPortraits)
                    .TextWait()
                    .Wait(0.25f)
                    .Notice(33, 1)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CloseScene(Figure, to: 30, seconds: 0.7f, wait: 0f)
                    .WaitFade(true, true, 30)
                    .Wait(0.5f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(GalleryEvent, 0, 6, true);
                gd.baseData.gainExp += 50;
                gd.ChangeFriend(sd.mainP, Me, 0.5f, false);
                gd.ChangeLove(sd.mainP, Me, 0.25f);
                bool taught = (Ind(gd) & SeenSkill) != 0;
                SetInd(gd, SeenEnd);
                if (taught) ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                Data.gd.SetState(gs_Result);
                Data.gd.forwardNext = true;
            });
    }

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        var img = gd.baseData;
        if (img.day != 1 || gd.chara.Count == 0 || gd.chara[Me].i_yaku != (int)Y.y_Ravud) return false;
        int w = Seat(gd, WyloId);
        if (w < 0 || gd.chara[w].i_yaku != (int)Y.y_Ravud) return false;
        if ((gd.chara[w].allFlg & 0x2UL) != 0) return true;
        if (img.loop >= 40) return true;
        if (img.loop < 25) return false;
        var abil = Data.Chara.Length > 0 ? Data.Chara[0].abil : null;
        return abil is not null && abil.Count > (int)Loopship.Core.Setting.E_abil.ab_Charm
               && abil[(int)Loopship.Core.Setting.E_abil.ab_Charm] > 0.29f;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
    {
        if (base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)) return true;
        int state = gd.baseData.state;
        if (state != gs_EndAtMorning && state != gs_EndAtNight) return false;
        if ((Ind(gd) & SeenEnd) != 0 || Ravud.CheckEnd() != Ravud.end_KelmirWinWithPlayer) return true;
        return !LoopSteps.Awake(gd, Me);
    }

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        var img = gd.baseData;
        if ((Ind(gd) & SeenMorning) != 0)
        {
            // A later loop: nothing is taken over; the discussion favours Wylo's requests until the skill is taught.
            if ((Ind(gd) & SeenSkill) == 0) img.sce_flg |= sf_WyloTrusted;
            return true;
        }
        int w = gd.sceOn[^1].mainP;
        if (LoopSteps.IsSeat(gd, w)) gd.chara[w].scenarioFlg |= 1;
        img.sce_flg |= sf_LoopOwned | sf_EventRunning;
        return true;
    }

    /// <summary>The loop of the morning scene gives its running mark back: cleared, so that a mark another event made
    /// is not turned back on.</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & MorningPlayed) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        base.Close(gd, ref sd);
    }

    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Open) != 0 && gd.baseData.day >= 2 && LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 2;
    }

    /// <summary>The event's own progress word.</summary>
    private static ushort Ind(GameData gd)
    {
        int sid = SceneStage.IdOf(nameof(Wylo1Scenario));
        var words = gd.baseData.sce_ind_flg;
        return sid >= 0 && sid < words.Length ? words[sid] : (ushort)0;
    }

    private static void SetInd(GameData gd, ushort bits)
    {
        int sid = SceneStage.IdOf(nameof(Wylo1Scenario));
        var words = gd.baseData.sce_ind_flg;
        if (sid >= 0 && sid < words.Length) words[sid] |= bits;
    }

    /// <summary>Wylo's cooperation partners (a person set; 0 for a seat outside the loop).</summary>
    private static ulong Partners(GameData gd, int seat)
    {
        if (!LoopSteps.IsSeat(gd, seat)) return 0;
        var buf = gd.chara[seat].buf;
        return buf.Count > 7 ? buf[7] : 0UL;
    }

    /// <summary>The seat of a character id in this loop, or -1.</summary>
    private static int Seat(GameData gd, int charaId)
        => (uint)charaId < (uint)gd.personFromId.Length ? gd.personFromId[charaId] : -1;
}
