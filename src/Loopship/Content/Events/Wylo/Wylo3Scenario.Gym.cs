using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Wylo;

// The night in the gym of Wylo's third event: Wylo, the player's partner, waits there; two pictures, his lines, one
// answer the player may give, his plan for a gym planetside, and, when he is on the hostile side, a chance that the
// player sees through his promise. Lines name their switches in the order W (wait), N (camera stays), C (portraits
// kept), V (role badges).
public partial class Wylo3Scenario
{
    public const string FirstPicture = "ivep06_00_0", SecondPicture = "ivep06_00_1", Figure = "p06b";

    private static readonly uint[] Layer0 = { 0 }, Layer30 = { 30 }, BackAndPortraits = { 0, SceneKit.Portraits },
        Covers = { SceneKit.PlaceCover, SceneKit.PlaceName };
    private static readonly Vector4 GymView = new(240f, 80f, 480f, 270f);

    private void GymNight()
    {
        ulong room = States(gs_AtPlace);

        // 1: Wylo waits in the gym while he is the player's partner (until the gym night has been seen).
        NightPlacement(3, Gym, blockedBy: GymPlayed | WaitsTonight,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((Ind(gd) & SeenGym) != 0 || (gd.chara[sd.mainP].scenarioFlg & 1) != 0 || !IsPartner(gd, sd.mainP))
                    ad.power = -1f;
            });

        // 2: the player comes into the gym.
        Act(room, label: 4, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            select: RoomSceneOpens,
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                ChangeSceOnFlg(gd, ref sd, sof_Begun);
                if (LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].scenarioFlg |= 1;
                sd.flg |= InGym;
            },
            scene: static s =>
            {
                int w = s.P;
                s.Load(FirstPicture).Wait(0.45f).WaitLoad()
                    .Se("se_jidoudoa").Music("bgm99", 0.3f, 0.65f)
                    .Step(static _ =>
                    {
                        Picture(FirstPicture);
                        Data.sp?.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                        SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
                        SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .WaitFade(true, true, Covers)
                    .Wait(0.6f)
                    .Load(SecondPicture)
                    .At(1).Say(5, 0, w, Me, W | N | C, Me)
                    .At(-1).Say(6, 0, Me, Nobody, W | N | C)
                    .Wait(0.05f, false)
                    .CrossFade(Layer0, 30, 0.3f)
                    .WaitLoad().Unload(FirstPicture).WaitFade(true, true, Layer30)
                    .FadeMusic(-1f, 1f, 0.3f)
                    .Step(static _ =>
                    {
                        Picture(SecondPicture);
                        Data.sp?.SetColorScreen(0x000000FFu, 30);
                        SceneKit.FadeNow(30, 0.3f, 0f);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .WaitFade(true, true, Layer30)
                    .At(1).Say(7, 0, w, Me, W | N | C)
                    .Wait(0.05f, false)
                    .CrossFade(Layer0, 30, 0.5f)
                    .Unload(SecondPicture).Load(Figure)
                    .WaitFade(true, true, Layer30).WaitLoad()
                    .At(1).Say(8, 0, w, Nobody, N | C)
                    .FadeMusic(-1f, 0f, 0.1f, true)
                    .Wait(0.25f)
                    .Se("se_okiagari", 0.6f)
                    .CloseUpFigure(w, Figure, endFrame: true, cover: 30)
                    .Show(w, 0, 1)
                    .Clip(BackAndPortraits, GymView, 0f, 1f)
                    .Wait(0.65f, false)
                    .CrossFade(Layer30, 31, 0.6f, 0, wait: true)
                    .Music("bgm05", 0f, 0.8f)
                    .TextWait()
                    .At(1).Say(9, 1, w, Me, N);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                for (int scene = 0; scene <= 2; scene++) gd.RegMemEvent(GalleryEvent, scene, 0, false);
                gd.RegMemEvent(GalleryEvent, 2, 1, true);
                gd.ChangeFriend(sd.mainP, Me, 0.2f, false);
            });

        // 3, 4: the player's answer (at most one of the two); 5: Wylo goes on, after an answer or at once.
        Act(room, label: 10, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0x0,
            select: CommandOnRoomTest(0f), scene: static s => s.At(1).Say(11, 0, Me, s.P, C));
        Act(room, label: 12, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0x0,
            select: CommandOnRoomTest(0f), scene: static s => s.At(1).Say(13, 0, Me, s.P, C));
        Act(room, label: 14, needs: af_Done, forbids: ~0x6UL, sets: Bit(3), clears: 0x0, select: OnRoomTest(1f),
            scene: static s => s.At(1).Say(15, 0, s.P, Me, W)
                .Say(16, 2, s.P, Me, W | N).Say(17, 7, s.P, Me, W | N).Say(18, 1, s.P, Me, W | N).Say(19, 0, s.P, Me, W | N)
                .Say(20, 1, s.P, Me, N),
            after: static () =>
            {
                Data.gd.RegMemEvent(GalleryEvent, 2, 2, true);
                Data.gd.RegMemEvent(GalleryEvent, 2, 7, true);
            });

        // 6: a hostile Wylo's promise seen through (by the player's sense, or the first warner's if better).
        Act(room, label: 21, needs: Bit(3), forbids: ~0xEUL, sets: Bit(4), clears: 0x0, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                int w = sd.mainP;
                if (!RoomTest(sd) || gd.chara[w].i_yaku < (int)Setting.Yakuwari.y_Kyojin) return;
                if (!(Util.GetRandF() < LieSenseRate(gd, w) * 0.5f + 0.001f)) return;
                ad.mainP = Me;
                ad.targetP = w;
                ad.power = 1f;
            },
            doIt: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                int w = sd.mainP;
                gd.ChangeInsideTrust(Me, w, -1f);
                if (gd.chara[Me].i_yaku <= (int)Setting.Yakuwari.y_Murabito) gd.ChangeFriend(Me, w, -1.5f, false);
                if (gd.chara[Me].i_knowTable.Count > 0) Ravud.IsBlack(w, gd.chara[Me].i_knowTable);
            },
            scene: static s => s.StopSe()
                .Do(static () =>
                {
                    SceneKit.FadeNow(0, 0.8f, 1f, 5, 0f, 0);
                    SceneKit.FadeNow(SceneKit.Portraits, 0.8f, 1f, 100, 0f, -1, true);
                    Data.sp.m_soundManager?.FadeBgm(-1f, 0.15f, 0.05f, false, -1);
                }, endFrame: false)
                .Se("se_uso")
                .WaitFade(false, false, 0, SceneKit.Portraits)
                .WaitText()
                .Window(Me, s.P)
                .TextOf(PhraseLines.Join(s.Row(22), SceneKit.Name(s.P), s.Row(23))),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                sd.flg |= LieSeen;
                int sid = SceneStage.IdOf(nameof(Wylo3Scenario));
                gd.RegNissiData(sid, 6, 1, Me + 16 * gd.chara[Me].p_yaku, 255, sd.mainP);
            },
            nissi: Label(24));

        // 7: the end of the gym night: his special note 4.
        Act(room, label: 25, needs: Bit(3), forbids: ~0x1EUL, sets: Bit(5), clears: 0x0, select: OnRoomTest(1f),
            scene: static s =>
            {
                s.Wait(0.05f, false)
                    .FadeMusic(-1f, 0f, 3.5f, true)
                    .CloseScene(Figure, wait: 0.75f)
                    .SpecialNote(s.P, 4, 26, endFrame: false, exp: 50)
                    .WaitFade(true, true, 40002)
                    .Wait(0.8f);
                Data.gd.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                sd.flg = (ushort)((sd.flg & ~InGym) | GymPlayed);
                SetInd(Data.gd, SeenGym);
            },
            finish: BackToTheNight);
    }

    /// <summary>
    /// The chance the player's sense sees through Wylo's act: the player's, or the first warner's (the lowest seat that
    /// has looked carefully at Wylo) when that is better.
    /// </summary>
    public static float LieSenseRate(GameData gd, int wylo)
    {
        float rate = Ravud.GetLieSenceRate(Me, wylo);
        var buf = gd.chara[wylo].buf;
        if (buf.Count > 10 && buf[10] != 0)
        {
            int warner = gd.GetZeroNum(buf[10]);
            if (LoopSteps.IsSeat(gd, warner)) rate = Math.Max(rate, Ravud.GetLieSenceRate(warner, wylo));
        }
        return rate;
    }

    /// <summary>A plain picture layer at 0 with the whole of a loaded texture shown.</summary>
    private static void Picture(string texture)
        => SceneKit.PutPicture(0, new[] { new SceneKit.Overlay(texture, 0) }, s_first);

    private static readonly uint[] s_first = { 0 };
}
