using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Dreth;

/// <summary>
/// Drethmoor's second event. In a loop where Quorl or Ardo is truly a Kelmir and Drethmoor or Ardo truly the engineer or
/// the doctor, with Miro aboard, Drethmoor and Ardo come to claim the same of those two roles as its only two living
/// claimers. Late in a day's discussion the two clash over it; from then on Quorl is shielded and none of the three
/// votes against the others. If that day's vote puts one of the two to sleep, he speaks his last words and the event
/// ends with nothing gained. Otherwise, at nightfall, Quorl sits them down to cards in the recreation room with the
/// player dealing; when the game is done one of them is exposed as a Kelmir and put to sleep at once (Ardo when he truly
/// is one, else Drethmoor, whatever his true role). The night scene gives a special note of each, 100 experience and
/// the eight pictures of the gallery, and never plays again in the save.
/// </summary>
public class Dreth2Scenario : ScenarioContents
{
    public const int FennaId = 4, DrethId = 5, QuorlId = 7, PyrelId = 8, ArdoId = 10, MiroId = 11;
    public const byte RecreationRoom = 16;
    public const int GalleryEvent = 31;

    /// <summary>The record's mark of the clash in the discussion: the later actions need it, and with it the event
    /// shields Quorl and holds the three's votes back until it closes.</summary>
    public const ushort sof_Clashed = 0x800;

    private const string Shuffle = "se_syu_02";

    /// <summary>Picture k of the card game.</summary>
    public static string Picture(int k) => "ivep05_00_" + k;

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, reduceHarapeko: 0.05f, eatMain: 0.3f, eatTgt: 0.3f,
            canOpenByState: States(gs_Morning), canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning,
            canNotOpenByIndFlg: 0x2, shouldCloseByState: 0xFFFFFFFF00000010UL, shouldCloseBySceOnFlg: sof_Finish,
            openSceOnFlg: sof_Open, selMainFlg: Chara(DrethId), selTgtFlg: Chara(ArdoId),
            peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioDrothText, sheet: 1, pos: 1, always: V);

        // 0: late in the discussion the two claimants clash; Quorl and Miro step in.
        Act(States(gs_Discussion), label: 0, needs: af_First, forbids: ~af_First, sets: 0x00FFFFFFFFFFFFFEUL, clears: af_First,
            select: ClashSelect, doIt: Clash,
            doAfter: static (ref scenarioData _, ref actionData ad) =>
            {
                var gd = Data.gd;
                if (gd.IsSeat(ad.mainP)) gd.RegNissiData(96, 0, 1, ad.mainP + 16 * gd.chara[ad.mainP].p_yaku, 255, 0);
            },
            finish: FullViewWithTrustMusic, nissi: Label(14));

        // 1: the vote put one of the two to sleep: his last words, then the cold sleep; nothing is gained.
        Act(States(gs_VoteDecided), label: 15, needs: af_First, forbids: ~0x3UL, sets: af_Done, clears: 0, priority: 10,
            select: LastWordsSelect,
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                gd.peopleFlg[6] |= (ushort)Tonight.SeatBit(ad.mainP);
                var s = Scene(sd, ad).At(gd.GetNextPos());
                if (ad.mainP == sd.mainP) s.Say(16, 2, ad.mainP, Nobody);
                else s.Say(17, 3, ad.mainP, sd.mainP);
                gd.flushDoFinish = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                ChangeSceOnFlg(Data.gd, ref sd, sof_Finish);
                SceneKit.ChangeSeat(Data.gd, ad.mainP, Setting.Doa.doa_Shokei, 96, 1);
            },
            finish: static () => Data.sp.SetNormalClipAnim(-1), nissi: Label(18));

        // 2: nightfall after the clash, the three still awake: the night's free time becomes the event's scene.
        Act(States(gs_FreeTime), label: 19, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 10000,
            forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & sof_Clashed) == 0 || (gd.baseData.sce_flg & sf_FreeTimeSceneTaken) != 0) return;
                if (!LoopSteps.Awake(gd, sd.mainP) || !LoopSteps.Awake(gd, sd.targetP) || !LoopSteps.Awake(gd, SceneKit.SeatOfId(QuorlId)))
                    return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            doIt: static (ref scenarioData _, ref actionData _) =>
            {
                Data.gd.baseData.sce_flg |= sf_FreeTimeSceneTaken;
                Data.gd.forwardNext = true;
            },
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.SetState(gs_FreeTimeScene, ref sd);
                Data.gd.forwardNext = true;
            });

        // 3: Quorl's card game in the recreation room; one of the two exposed and put to sleep.
        Act(States(gs_FreeTimeScene), label: 20, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            priority: 10000, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                if ((sd.flg & sof_StateOwner) == 0 || gd.baseData.phase != 0) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = sd.targetP;
                ad.counterP = SceneKit.SeatOfId(QuorlId);
                ad.tuizuiP = AwakeAndUnexposedIds(gd);
            },
            doIt: (ref scenarioData sd, ref actionData ad) => ad.ctuizuiP = (ushort)Math.Max(NightScene(Scene(sd, ad), ad.tuizuiP), 0),
            doAfter: static (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                for (int scene = 0; scene < 8; scene++) gd.RegMemEvent(GalleryEvent, scene, 0, false);
                SceneKit.ChangeSeat(gd, (int)ad.ctuizuiP, Setting.Doa.doa_Shokei, 96, 3);
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                var gd = Data.gd;
                gd.clearKouho = true;
                gd.recalHY = true;
                gd.forwardNext = true;
                gd.SetState(gs_SelectEngineer);
            }, nissi: Label(47));
    }

    // ---- opening, closing, the shield ------------------------------------------------------------------------------

    /// <summary>
    /// Drethmoor, Quorl, Ardo and Miro are aboard, awake and none exposed as hostile; Quorl or else Ardo is truly a
    /// Kelmir; Drethmoor or Ardo is truly the engineer or the doctor; Quorl is not taken by another event.
    /// </summary>
    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int dreth = SceneKit.SeatOfId(DrethId), quorl = SceneKit.SeatOfId(QuorlId), ardo = SceneKit.SeatOfId(ArdoId);
        int miro = SceneKit.SeatOfId(MiroId);
        if (dreth < 0 || quorl < 0 || ardo < 0 || miro < 0) return false;
        const int kelmir = (int)Setting.Yakuwari.y_Ravud, engineer = (int)Setting.Yakuwari.y_Uranai, doctor = (int)Setting.Yakuwari.y_Reibai;
        if (gd.chara[quorl].i_yaku != kelmir && gd.chara[ardo].i_yaku != kelmir) return false;
        int d = gd.chara[dreth].i_yaku, a = gd.chara[ardo].i_yaku;
        if (d != engineer && a != engineer && d != doctor && a != doctor) return false;
        if (!AwakeAndUnexposed(gd, dreth, quorl, ardo, miro)) return false;
        return (gd.chara[quorl].scenarioFlg & 1) == 0;
    }

    /// <summary>Also closes once Drethmoor is not awake.</summary>
    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !LoopSteps.Awake(gd, sd.mainP);

    /// <summary>Every opening lets only the two claim falsely a role one of them truly holds (for the rest of the loop).</summary>
    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        gd.baseData.sce_flg |= sf_DrethFake;
        return true;
    }

    /// <summary>
    /// After the clash the running mark it set is cleared (cleared, not flipped: a flip would set it again once
    /// another close had cleared it); the three's held-back votes are let go in any case.
    /// </summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & sof_Clashed) != 0) gd.baseData.sce_flg &= ~sf_EventRunning;
        int dreth = sd.mainP, ardo = sd.targetP, quorl = SceneKit.SeatOfId(QuorlId);
        Unspare(gd, ardo, Tonight.SeatBit(dreth));
        Unspare(gd, dreth, Tonight.SeatBit(ardo));
        Unspare(gd, quorl, Tonight.SeatBit(dreth) | Tonight.SeatBit(ardo));
        base.Close(gd, ref sd);
    }

    /// <summary>From the clash on: Quorl is shielded, the two claimants spare each other, and Quorl spares both.</summary>
    public override void CalcBias(GameData gd, ref scenarioData sd)
    {
        if ((sd.flg & (sof_Clashed | sof_Open)) != (sof_Clashed | sof_Open)) return;
        int dreth = sd.mainP, ardo = sd.targetP, quorl = SceneKit.SeatOfId(QuorlId);
        gd.peopleFlg[11] |= (ushort)Tonight.SeatBit(quorl);
        Spare(gd, ardo, Tonight.SeatBit(dreth));
        Spare(gd, dreth, Tonight.SeatBit(ardo));
        Spare(gd, quorl, Tonight.SeatBit(dreth) | Tonight.SeatBit(ardo));
    }

    public override float CalTaste(GameData gd, int mainNum, int tgtNum) => 1f;

    public override float GetRate(GameData gd, ref scenarioData sd) => 1f;

    private static void Spare(GameData gd, int seat, int seats)
    {
        if (LoopSteps.IsSeat(gd, seat) && gd.chara[seat].buf.Count > 13) gd.chara[seat].buf[13] |= (ushort)seats;
    }

    private static void Unspare(GameData gd, int seat, int seats)
    {
        if (LoopSteps.IsSeat(gd, seat) && gd.chara[seat].buf.Count > 13) gd.chara[seat].buf[13] &= (ushort)~seats;
    }

    private static bool AwakeAndUnexposed(GameData gd, params int[] seats)
    {
        foreach (int s in seats)
            if (!LoopSteps.Awake(gd, s) || (gd.peopleFlg[9] & (1 << s)) != 0) return false;
        return true;
    }

    /// <summary>The character ids 1 to 14 whose seats are awake and not exposed as hostile (bit = id).</summary>
    public static ushort AwakeAndUnexposedIds(GameData gd)
    {
        ushort ids = 0;
        for (int id = 1; id <= 14; id++)
        {
            int s = id < gd.personFromId.Length ? gd.personFromId[id] : -1;
            if (LoopSteps.Awake(gd, s) && (gd.peopleFlg[9] & (1 << s)) == 0) ids |= (ushort)(1 << id);
        }
        return ids;
    }

    // ---- the clash -------------------------------------------------------------------------------------------------

    /// <summary>
    /// In the last two phases of the discussion (never the one with the vote): the two claim the same role, the
    /// engineer or the doctor, as its only two living claimers, neither proven human, and the two, Miro and Quorl are
    /// awake and none exposed.
    /// </summary>
    private static void ClashSelect(ref scenarioData sd, ref actionData ad)
    {
        if ((sd.flg & sof_Clashed) != 0) return;
        var gd = Data.gd;
        int dreth = sd.mainP, ardo = sd.targetP, quorl = SceneKit.SeatOfId(QuorlId), miro = SceneKit.SeatOfId(MiroId);
        ad.canPlayUser = (ushort)Tonight.SeatBit(dreth);
        if (!LoopSteps.IsSeat(gd, dreth) || !LoopSteps.IsSeat(gd, ardo)) return;
        var img = gd.baseData;
        if (img.phase < img.phaseMax - 2) return;
        int role = gd.chara[dreth].p_yaku;
        if (gd.chara[ardo].p_yaku != role) return;
        if (role != (int)Setting.Yakuwari.y_Reibai && role != (int)Setting.Yakuwari.y_Uranai) return;
        if (gd.yakuCOAliveNum[role] != 2) return;
        if (((gd.peopleFlg[7] >> dreth) & 1) != 0 || ((gd.peopleFlg[7] >> ardo) & 1) != 0) return;
        if (!AwakeAndUnexposed(gd, dreth, ardo, miro, quorl)) return;
        ad.power = 5000f;
        ad.mainP = dreth;
        ad.targetP = ardo;
        ad.counterP = quorl;
    }

    private void Clash(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        sd.flg |= sof_Clashed;
        ChangeSceOnFlg(gd, ref sd, sof_Begun);
        gd.baseData.sce_flg |= sf_EventRunning;
        int dreth = ad.mainP, ardo = ad.targetP, quorl = ad.counterP, miro = SceneKit.SeatOfId(MiroId);
        foreach (int s in new[] { dreth, ardo, quorl })
            if (gd.IsSeat(s)) gd.chara[s].scenarioFlg |= 1;
        gd.setBias = true;
        int p = gd.GetNextPos(), q = (p + 1) % 3, r = (p + 2) % 3;
        string role = (uint)gd.chara[dreth].p_yaku < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[gd.chara[dreth].p_yaku] : "";
        Scene(sd, ad)
            // the music stops at once (the volume it would fade to is kept within 0..1)
            .FadeMusic(-1f, 1f, 0f, true)
            .At(p).Say(1, 2, dreth, ardo, W)
            .At(q).Say(2, 1, ardo, dreth, W)
            .At(p).SayWith(3, 2, dreth, ardo, None, role)
            .WaitLine(0, endFrame: true)
            .Music("bgm22", 0f, 1f)
            .TextWait()
            .At(q).Say(4, 5, ardo, dreth, W)
            .At(p).Say(5, 1, dreth, ardo, W)
            .At(r).Say(6, 4, quorl, Nobody, W)
            .At(q).Say(7, 1, ardo, dreth, W)
            .At(r).Say(8, 3, miro, Nobody, W)
            .At(p).Say(9, 5, dreth, Nobody, W)
            .At(q).Say(10, 6, ardo, dreth, W)
            .At(p).Say(11, 1, quorl, Nobody, W)
            .At(r).Say(12, 2, miro, Nobody, W)
            .At(p).Say(13, 4, quorl, miro, None);
    }

    private static void FullViewWithTrustMusic()
    {
        Data.sp.SetNormalClipAnim(-1);
        Data.sp.ChangeBgmWithTrust();
    }

    // ---- last words ------------------------------------------------------------------------------------------------

    /// <summary>The vote chose Drethmoor or else Ardo, who has not spoken yet.</summary>
    private static void LastWordsSelect(ref scenarioData sd, ref actionData ad)
    {
        if ((sd.flg & sof_Clashed) == 0) return;
        var gd = Data.gd;
        int chosen = gd.peopleFlg[1] & ~gd.peopleFlg[6];
        int main = Has(chosen, sd.mainP) ? sd.mainP : Has(chosen, sd.targetP) ? sd.targetP : -1;
        if (main < 0) return;
        ad.power = 1f;
        ad.mainP = main;
    }

    private static bool Has(int set, int seat) => (uint)seat < 16u && ((set >> seat) & 1) != 0;

    // ---- the night scene ----------------------------------------------------------------------------------------------

    private static readonly uint[] Back = { 0 }, BackAndPortraits = { 0, SceneKit.Portraits }, PortraitsOnly = { SceneKit.Portraits },
        SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Shade30 = { 30 }, Shade29 = { 29 }, White = { 50000 },
        ShadedPortraits = { 15, SceneKit.Portraits };

    /// <summary>The blue of the portrait of the person taken away.</summary>
    private static readonly Vector4 Exposed = new(0.208f, 0.31f, 0.6f, 1f);

    /// <summary>
    /// Queues the card game and its end for the people of <paramref name="awake"/> (character ids awake and not exposed
    /// when it is queued); returns the seat of the person exposed.
    /// </summary>
    private static int NightScene(SceneKit s, ushort awake)
    {
        var gd = Data.gd;
        int dreth = s.P, ardo = s.T, quorl = s.Counter;
        int fenna = SceneKit.SeatOfId(FennaId);
        bool fennaPicture = (awake & (1 << FennaId)) != 0 && gd.IsSeat(fenna) && (gd.chara[fenna].allFlg & (1UL << 3)) != 0;
        bool ardoKelmir = gd.IsSeat(ardo) && gd.chara[ardo].i_yaku == (int)Setting.Yakuwari.y_Ravud;
        int exposed = ardoKelmir ? ardo : dreth;

        // the player walks to the recreation room; Quorl waits with the cards
        s.Wait(0.8f)
            .Step(_ =>
            {
                Data.sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .At(-1).Say(21, -1, Me, Nobody, W | N | C)
            .Se("se_ashioto_02", 0.7f).LoadPlace(RecreationRoom)
            .WaitFade(true, true, 30)
            .PlaceBanner(endFrame: false, seconds: 0.3f).WaitLoad().Wait(0.6f, false).StopSe().Se("se_jidoudoa")
            .PlaceReveal(endFrame: true, seconds: 0.3f, during: k => k.Show(quorl, 2, 1).CloseUp())
            .Music("bgm04", 1f, 0.5f)
            .At(1).Say(22, -1, quorl, Me, W | N | C, Me)
            .FadeMusic(-1f, 0.8f, 2f)
            // the game: eight pictures
            .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: true)
            .UnloadPlace().Load(Picture(0)).WaitLoad().WaitFade(true, true, 30)
            .FullPicture(Picture(0), endFrame: true, cover: 30)
            .CrossFade(Shade30, 31, 0.6f, 0, wait: true, removeFrom: true)
            .LoadSound(Shuffle).Wait(0.2f).WaitLoad()
            .WithoutBadges(k =>
            {
                k.At(-1).Say(23, -1, Me, Nobody, N | C);
                Change(k, 1, 2, 0).Say(24, -1, dreth, ardo, N | C);
                Change(k, 2, 4, 1).Say(25, -1, quorl, Nobody, N | C);
                Change(k, 3, 4, 2).Say(26, -1, ardo, Nobody, N | C);
                k.Load(Picture(5)).WaitLoad().TextWait();
                if (fennaPicture)
                {
                    k.FadeMusic(-1f, 0.5f, 0.4f)
                        .CrossFade(Back, 30, 0.25f, 0, wait: false, removeFrom: true)
                        .Unload(Picture(3)).Load(Picture(4)).WaitLoad().WaitFade(true, true, 30)
                        .FullPicture(Picture(4), endFrame: true, cover: 30)
                        .CrossFade(Shade30, 31, 0.45f, 0, wait: true, removeFrom: true).Wait(0.2f)
                        .At(1).Say(27, -1, fenna, Nobody, W | N | C);
                }
                k.FadeMusic(-1f, 1f, 1f).Se(Shuffle, 0.6f)
                    .CrossFade(Back, 30, 0.25f, 2, wait: false, removeFrom: true)
                    .Unload(Picture(fennaPicture ? 4 : 3))
                    .FullPicture(Picture(5), endFrame: true)
                    .WaitFade(true, true, 30).Wait(0.2f)
                    .At(1).Say(28, -1, quorl, Nobody, N | C);
                Change(k, 6, 2, 5).Say(29, -1, dreth, Nobody, N | C);
                k.Se("se_Kinzoku_02");
                Change(k, 7, 4, 6).Say(30, -1, quorl, Nobody, W | N | C);
            })
            // the flash, and the room again
            .StopSe().Se("se_hikaruball")
            .WhiteIn(50000, 1.6f, endFrame: true)
            .LoadPlace(RecreationRoom).WaitLoad()
            .Remove(0).Unload(Picture(7))
            .FadeMusic(-1f, 0f, 2f, true).Wait(1.8f)
            .Backdrop(endFrame: true);

        // the verdict: the others speak in turn, from the left
        gd.pos = 2;
        int miro = SceneKit.SeatOfId(MiroId), pyrel = SceneKit.SeatOfId(PyrelId);
        int[] bystanders = { miro, pyrel, fenna };
        int[] bystanderIds = { MiroId, PyrelId, FennaId };
        int first = ardoKelmir ? 33 : 40;
        s.Show(ardoKelmir ? dreth : ardo, ardoKelmir ? 2 : 3, 1)
            .Clip(BackAndPortraits, new Vector4(180f, 60f, 600f, 337.5f), 0f, 1f)
            .Music("bgm03", 1f, 0.8f)
            .CrossFade(White, 50001, 1f, 0, wait: true, removeFrom: true);
        if (ardoKelmir) s.At(1).Say(31, -1, dreth, Nobody, W | N | C).At(2).Say(32, 1, ardo, dreth, W);
        else s.At(1).Say(38, -1, ardo, Nobody, W | N | C).At(2).Say(39, 7, dreth, Nobody, W);
        s.FadeMusic(-1f, 0f, 0.4f, true);
        for (int k = 0; k < 3; k++)
            if ((awake & (1 << bystanderIds[k])) != 0) s.AtNext().Say(first + k, 4, bystanders[k], Nobody, W);
        if (ardoKelmir) s.AtNext().Say(36, 5, quorl, Nobody, W).AtNext().Say(37, 1, ardo, Nobody, W);
        else s.AtNext().Say(43, 5, quorl, Nobody, W).AtNext().Say(44, 0, dreth, Nobody, W);

        // the exposure and the cold sleep
        s.CrossFade(SceneLayers, 30, 0.1f, 0, wait: true, removeFrom: true).UnloadPlace()
            .Do(() =>
            {
                var g = Data.gd;
                SceneKit.LetKnow(g, Me, exposed, Setting.Yakuwari.y_Ravud);
                if (LoopSteps.IsSeat(g, exposed))
                {
                    Ravud.IsY((int)Setting.Yakuwari.y_Ravud, exposed, g.knowTable);
                    g.peopleFlg[9] |= (ushort)(1 << exposed);
                }
                SceneKit.ShadePortraits(Exposed);
            }, endFrame: false)
            .Show(exposed, 3, 2)
            .Clip(PortraitsOnly, new Vector4(250f, 120f, 540f, 306f), 0f, 1f)
            .CrossFade(Shade29, 30, 0.1f, 0, wait: false, removeFrom: true)
            .StopSe().UnloadSound(Shuffle).Se("se_gatyan").WaitFade(true, true, 30).Se("se_pusyu")
            .DialogText(SceneKit.Name(exposed) + s.Row(45), 1, yesNo: false, layer: 200).WaitAnswer()
            .CrossFade(ShadedPortraits, 30, 0.1f, 5, wait: true, removeFrom: true).Wait(0.5f)
            .SpecialNotes(dreth, 4, ardo, 5, 46, 100, endFrame: false)
            .Wait(0.4f);
        gd.forwardNext = true;
        return exposed;
    }

    /// <summary>
    /// A picture change of the card game to picture <paramref name="to"/> (fade <paramref name="type"/>), picture
    /// <paramref name="from"/> let go: the line waited out, the shuffle, the old picture faded away over the new one;
    /// the next line stands in the centre.
    /// </summary>
    private static SceneKit Change(SceneKit s, int to, int type, int from)
        => s.Load(Picture(to)).WaitLoad().TextWait()
            .Se(Shuffle, 0.6f)
            .CrossFade(Back, 30, 0.25f, type, wait: false, removeFrom: true)
            .Unload(Picture(from))
            .FullPicture(Picture(to), endFrame: true)
            .WaitFade(true, true, 30).Wait(0.2f)
            .At(1);
}
