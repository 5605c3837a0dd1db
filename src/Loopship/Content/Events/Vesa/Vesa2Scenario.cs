using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Vesa;

/// <summary>
/// Vesa's second event. At nightfall, when Vesa (crew, four of her notes known, trusting and fond of the player) has
/// caught someone lying who is still awake and whom the player has not ruled out, she takes the EVA Room
/// for the night and talks about that person: the player may ask one of two questions, and she teaches caution
/// (the careful sense) and gives her special note 3. Once her note 3 is known the event opens only for a Kelmir player,
/// and when such a loop ends in the Kelmir's win with both awake, she takes the loop's end with two endings of her own.
/// </summary>
public class Vesa2Scenario : ScenarioContents
{
    public const int VesaId = 1, PyrelId = 8, MiroId = 11;
    public const byte EvaRoom = 24;
    public const int GalleryEvent = 22, VesaNote = 3;
    public const string First = "ivep01_00_0", Second = "ivep01_00_1", Last = "ivep01_00_2";

    /// <summary>The open record's mark: the night scene has played in this loop.</summary>
    public const ushort Counselled = 0x2000;

    private static readonly uint[] DayLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        BackAndPicture = { 0, SceneKit.Portraits }, PictureAndWindow = { 0, SceneKit.WindowLayer }, Layer30 = { 30 },
        Layer40 = { 40 }, Layer40002 = { 40002 }, Cover = { 50000 };

    private static readonly Overlay[] s_last = { new(Last, 0) };
    private static readonly uint[] s_firstShown = { 0 };

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, eatMain: 0.4f, reduceHarapeko: 0.05f,
            canOpenByState: States(gs_Night), canOpenByAllFlg: saf_EventsOpen, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(VesaId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioVesaText, sheet: 1, pos: 1, always: V);

        ulong room = States(gs_AtPlace), end = States(gs_EndScene);

        // 0: Vesa takes the EVA Room and settles on whom she suspects; with nobody left to suspect she
        // stays away and the event lapses at morning.
        NightPlacement(0, EvaRoom, blockedBy: Counselled | sof_PlacedTonight,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (Suspect(Data.gd, sd.mainP) < 0) ad.power = -1f;
            },
            placed: static (ref scenarioData sd, ref actionData _) => sd.targetP = Suspect(Data.gd, sd.mainP));

        // 1: the scene opens.
        Act(room, label: 1, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1,
            select: RoomSceneOpens,
            doIt: RoomSceneBegins,
            scene: static s => s.At(1).Wait(0.45f).Se("se_jidoudoa")
                .RoomScreens(endFrame: false)
                .Show(s.P, 0, 1)
                .WaitFade(true, true, 50001, 50002).Wait(0.2f)
                .Say(2, 0, s.P, Me, C, Me)
                .WaitText(false).Music("bgm14", 1.2f, 0.8f).TextWait()
                .Say(3, 0, s.P, Me, N | C, Me, s.T));

        // 2, 3: the player's questions (commands only; going on gives 4 at once).
        Act(room, label: 4, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: CommandOnRoomTest(0f, counterIsTarget: true),
            scene: static s => s.Say(5, 0, Me, s.P, W | C, Me, s.Counter).Say(6, 5, s.P, Me));
        Act(room, label: 7, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x0,
            select: CommandOnRoomTest(0f, counterIsTarget: true),
            scene: static s => s.Say(8, 0, Me, s.P, W | C, Me, s.Counter).Say(9, 5, s.P, Me));

        // 4: Vesa's counsel: the careful sense and her note, each once.
        Act(room, label: 10, needs: 0x2, forbids: ~0x6UL, sets: 0x8, clears: 0x0, select: OnRoomTest(1f, withTarget: true),
            scene: Counsel,
            doAfter: static (ref scenarioData sd, ref actionData _) => sd.flg = (ushort)((sd.flg & ~sof_InRoom) | Counselled),
            finish: BackToTheNight);

        // 5: the Kelmir's win with the player, both awake, after the night scene: the loop's end is hers.
        EndTakeover(19, 9500, power: 1000f, when: static (in scenarioData sd) =>
        {
            var gd = Data.gd;
            return (sd.flg & Counselled) != 0 && gd.actionsDid.Count == 0 && LoopSteps.Awake(gd, Me)
                   && LoopSteps.Awake(gd, sd.mainP) && gd.chara[Me].i_yaku == (int)Y.y_Ravud
                   && LoopSteps.EndTest(gd) == Ravud.end_KelmirWinWithPlayer;
        });

        // 6: the EVA Room at the end.
        Act(end, label: 20, needs: 0x1, forbids: ~0x1UL, sets: 0x2, clears: 0x1, priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: TheEnd,
            after: static () => Data.gd.baseData.gainExp += 100);

        // 7: the long ending (the player's command only); 8: the short one (also the engine's when the player goes on).
        Act(end, label: 24, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x1, priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: LongEnding,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                for (int scene = 0; scene < 3; scene++) gd.RegMemEvent(GalleryEvent, scene, 0, false);
                Ended(ref sd, 0.25f);
            },
            finish: ToTheResult);
        Act(end, label: 32, offered: true, needs: 0x2, forbids: ~0x2UL, sets: 0x4, clears: 0x1, priority: 10000,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((sd.flg & sof_StateOwner) == 0 || Data.gd.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.mainP;
            },
            doIt: (ref scenarioData sd, ref actionData ad) => ShortEnding(Scene(sd, ad), ad.mainP == Me),
            doAfter: static (ref scenarioData sd, ref actionData _) => Ended(ref sd, 0.1f),
            finish: ToTheResult);
    }

    // ---- the night scene ------------------------------------------------------------------------------------------------

    private static void Counsel(SceneKit s)
    {
        var gd = Data.gd;
        s.Say(11, 0, s.P, Me, W | N).Say(12, 5, s.P, Me, W | N, Me, s.T).Say(13, 0, s.P, Me, W | N, Me, s.T);
        if (gd.IsSeat(Me) && (gd.chara[Me].allFlg & (1UL << (int)Setting.SkillList.sk_Sence_Careful)) == 0)
        {
            s.Wait(0.1f, false)
                .Do(static () =>
                {
                    var g = Data.gd;
                    if (g.IsSeat(Me)) g.chara[Me].allFlg |= 1UL << (int)Setting.SkillList.sk_Sence_Careful;
                }, endFrame: false)
                .Info(14, 1, true);
            gd.baseData.gainExp += 50;
            s.Notice(15, 3);
        }
        s.Say(16, 3, s.P, Me, W | N, Me).Say(17, 1, s.P, Me, W | N)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(DayLayers, 40002, 1f).UnloadPlace();
        if (gd.IsSeat(s.P) && (gd.chara[s.P].allFlg & (1UL << VesaNote)) == 0) s.Wait(0.75f).SpecialNote(s.P, VesaNote, 18, endFrame: false);
        s.WaitFade(true, true, Layer40002).Wait(0.6f);
        gd.forwardNext = true;
    }

    // ---- the ending -----------------------------------------------------------------------------------------------------

    private static void TheEnd(SceneKit s)
    {
        var sp = Data.sp;
        s.At(1).LoadPlace(EvaRoom).WaitLoad().Load(First).WaitLoad().Load(Second).WaitLoad()
            .Notice(21, 1)
            .Wait(0.4f)
            .Step(_ =>
            {
                LoopSteps.OpenDayScreens();
                sp.SetColorScreen(0x000000FFu, 50000);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(s.P, 1, 1)
            .CloseUp()
            .CrossFade(Cover, 50001, 0.7f, wait: true).Wait(0.3f)
            .Music("bgm14", 2.5f, 0.7f)
            .Say(22, 1, s.P, Me, W | N | C)
            .Say(23, 5, Me, s.P, C);
    }

    /// <summary>The two of them in the pictures: the first picture over the room, the camera on it.</summary>
    private static SceneKit IntoThePictures(SceneKit s)
        => s.CrossFade(BackAndPicture, 30, 0.25f)
            .Step(static _ =>
            {
                // The picture stands where a portrait in the centre would.
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                sp.SetCharaSingleTexture(0, First, 1, 0f, SceneKit.Portraits);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Camera(1).WaitCamera(true, BackAndPicture).WaitFade(true, true, Layer30);

    /// <summary>The second picture takes the first one's place under a short cross-fade.</summary>
    private static SceneKit SecondPicture(SceneKit s)
        => s.CrossFade(BackAndPicture, 30, 0.25f, removeFrom: false)
            .Step(static _ =>
            {
                Data.sp.SetCharaSingleTexture(1, Second, 1, 0f, SceneKit.Portraits);
                Data.sp.SetVisible(SceneKit.Portraits, 0, false);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, Layer30);

    private static void LongEnding(SceneKit s)
    {
        s.Wait(0.2f).FadeMusic(-1f, 0f, 0.8f, true)
            .Say(25, 0, Me, s.P, W | N | C).Wait(0.4f)
            .Say(26, 0, s.P, Me, W | N);
        IntoThePictures(s)
            .Say(27, 0, s.P, Me, N | C).Wait(0.4f).Music("bgm23", 1f, 0.8f).TextWait();
        SecondPicture(s)
            .Say(28, 0, s.P, Me, W | N | C, Me)
            .CrossFade(BackAndPicture, 30, 0.4f).UnloadPlace().Unload(First).Unload(Second).Load(Last)
            .WaitFade(true, true, Layer30).Wait(0.4f).WaitLoad();
        var always = s.Always;
        s.Always = Line.None; // the last lines show no role badges
        s.Say(29, 0, s.P, Me, W | N | C)
            .FadeMusic(-1f, 1f, 0.6f)
            // the last picture under its black, which starts to lift in the same step; the frame ends with it
            .Do(static () =>
            {
                SceneKit.PutPicture(0, s_last, s_firstShown);
                Data.sp.SetColorScreen(0x000000FFu, 40);
                SceneKit.FadeNow(40, 0.6f, 0f);
            }, endFrame: true)
            .WaitFade(true, true, Layer40).Wait(0.2f)
            .Say(30, 0, s.P, Me, W | N | C, Me);
        s.Always = always;
        s.Wait(0.5f).FadeMusic(-1f, 0.45f, 1.8f)
            .CrossFade(PictureAndWindow, 30, 1.4f).Unload(Last).WaitFade(true, true, Layer30).Wait(0.4f)
            .Notice(31, 2)
            .FadeMusic(-1f, 0f, 3f, true);
        Data.gd.forwardNext = true;
    }

    private static void ShortEnding(SceneKit s, bool picked)
    {
        if (picked) s.Wait(0.2f).Say(33, 0, Me, Nobody, W | N | C);
        IntoThePictures(s)
            .FadeMusic(-1f, 1f, 2f)
            .Say(34, 0, s.P, Me, W | N | C);
        SecondPicture(s)
            .Say(35, 0, s.P, Me, W | N | C, Me)
            .Wait(0.35f).FadeMusic(-1f, 0.55f, 2f)
            .CrossFade(DayLayers, 30, 1.4f).UnloadPlace().Unload(First).Unload(Second)
            .WaitFade(true, true, Layer30).Wait(0.25f)
            .Notice(36, 2)
            .FadeMusic(-1f, 0f, 3f, true);
        Data.gd.forwardNext = true;
    }

    private static void Ended(ref scenarioData sd, float love)
    {
        var gd = Data.gd;
        ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
        if (gd.IsSeat(sd.mainP)) gd.ChangeLove(sd.mainP, Me, love);
    }

    private static void ToTheResult()
    {
        Data.gd.SetState(gs_Result);
        Data.gd.forwardNext = true;
    }

    // ---- gates ----------------------------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int v = Vesa1Scenario.SeatOf(gd, VesaId);
        if (Vesa1Scenario.SeatOf(gd, PyrelId) < 0 || v < 0 || Vesa1Scenario.SeatOf(gd, MiroId) < 0 || !gd.IsSeat(v)) return false;
        var vesa = gd.chara[v];
        if (Util.Count16((uint)(vesa.allFlg & 0xFF)) < 4) return false;
        if (vesa.i_yaku > (int)Y.y_Murabito) return false;
        if (vesa.buf.Count <= 11 || vesa.buf[11] == 0) return false;
        if (!(gd.GetInsideTrust(v, Me, false) > 0.45f) || !(gd.GetFriend(v, Me) > 0.15f)) return false;
        if (Suspect(gd, v) < 0) return false;
        return (vesa.allFlg & (1UL << VesaNote)) == 0 || gd.chara[Me].i_yaku == (int)Y.y_Ravud;
    }

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        int v = Vesa1Scenario.SeatOf(gd, VesaId);
        if (gd.IsSeat(v)) gd.chara[v].scenarioFlg |= 1;
        return true;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP)
           || (gd.baseData.state == gs_Morning && (sd.flg & Counselled) == 0);

    /// <summary>Half as likely while the player's abilities do not yet reach the careful sense.</summary>
    public override float GetRate(GameData gd, ref scenarioData sd)
        => gd.chara.Count > 0 && Ravud.CanGetSkill(0, Setting.SkillList.sk_Sence_Careful) ? 1f : 2f;

    /// <summary>After the night scene, while open: the player's own regard for Vesa is floored (bounds are indexed
    /// [toward whom][whose]).</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & (sof_Open | Counselled)) != (sof_Open | Counselled) || !LoopSteps.IsSeat(gd, sd.mainP)) return;
        gd.b_love_min[sd.mainP][Me] = 0.25f;
        gd.b_trust_min[sd.mainP][Me] = 0.56f;
    }

    /// <summary>
    /// Whom Vesa suspects: the highest seat from 1 up she caught lying that is awake, not ruled out by the player's public
    /// estimate, and a Kelmir or (with the player on the human side) anyone; -1 when none passes.
    /// </summary>
    public static int Suspect(GameData gd, int vesa)
    {
        if (!gd.IsSeat(vesa) || !gd.IsSeat(Me)) return -1;
        var caught = gd.chara[vesa].buf;
        int seen = caught.Count > 11 ? caught[11] : 0;
        bool humanPlayer = gd.chara[Me].i_yaku <= (int)Y.y_Murabito;
        int n = Math.Min(Math.Min((int)gd.baseData.totalNum, gd.chara.Count), 16), found = -1;
        for (int s = 1; s < n; s++)
        {
            if ((seen & (1 << s)) == 0 || (gd.peopleFlg[0] & (1 << s)) == 0) continue;
            if (gd.chara[s].i_yaku != (int)Y.y_Ravud && !humanPlayer) continue;
            if (!(gd.chara[Me].p_rate[s] > 0f)) continue;
            found = s;
        }
        return found;
    }
}
