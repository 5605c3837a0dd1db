/*
 * Drives day 2 of the tutorial loop through paired selectors and scene steps: a selector fills an
 * action with power, seats and role when its day, phase and flags fit, and the matching step reads
 * those seats back to queue lines, fades and sounds on the scene kit. Bits in sd.flg tie the steps
 * together. ClaimMade closes the claim and its answer, while VesaChosen, set when Vesa is put to
 * sleep, parts the visit in the cold-sleep room from her farewell. The vote row decides which of
 * those two branches opens, and the after-steps write the day records.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Discussion;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

// Day 2: Vesa's engineer claim and the teaching after it, then the second vote's outcome: the chosen person's cold
// sleep and Vesa in the cold-sleep room (with the lie seen through when she is the Kelmir), or Vesa's own cold sleep
// and her farewell.
public partial class TutorialLoop2Scenario
{
    /// <summary>The cold-sleep room.</summary>
    public const byte ColdSleepRoom = 9;

    /// <summary>The picture of Vesa's last words.</summary>
    public const string LastWordsPicture = "ive001_3";

    private static readonly uint[] SceneLayers3 = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
    private static readonly uint[] Layer50000 = { 50000 };

    private static bool Day2(int phase) => Day == 2 && Phase == phase;

    // ---- 37: the claim -------------------------------------------------------------------------------------------------

    /// <summary>
    /// Whom Vesa's report names: as the engineer the seat of her latest scan of the night before (the record's Kelmir when
    /// that night holds no scan); as the Kelmir the highest awake seat other than hers and the player's. -1: nobody.
    /// </summary>
    public static int NamedByTheClaim(GameData gd, in scenarioData sd)
    {
        int vesa = sd.mainP;
        if (!gd.IsSeat(vesa)) return -1;
        var v = gd.chara[vesa];
        if (v.i_yaku == (int)Y.y_Uranai)
        {
            // The history is indexed by night from 0, so day 2 reads entry 0, the first night.
            var night = Ravud.Day(v.yaku_rireki, gd.baseData.day - 2);
            if (night is { Count: > 0 })
            {
                // The low four bits of a record hold the seat and the latest record is last in the
                // list: 0x93 & 0x0F gives seat 3. A number outside the cast drops through to the
                // scenario's own target below.
                int seat = night[^1] & 0x0F;
                if (gd.IsSeat(seat)) return seat;
            }
            return gd.IsSeat(sd.targetP) ? sd.targetP : -1;
        }
        // Any role but the engineer lands here. Highest stops at seat 1, so the player in seat 0
        // cannot be named.
        return Highest(gd, gd.peopleFlg[0], vesa);
    }

    /// <summary>
    /// Offers the claim on day 2 until ClaimMade is set, provided Vesa holds a seat and has
    /// somebody to name; each early return leaves the action as it arrived. The named seat is
    /// settled here, and Claim only reads it from ad.targetP.
    /// </summary>
    private static void ClaimSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (Day != 2 || (sd.flg & ClaimMade) != 0 || !gd.IsSeat(sd.mainP)) return;
        int named = NamedByTheClaim(gd, sd);
        if (named < 0) return;
        // Seats that may take the command: awake, and in neither row 6, where Claim enters its
        // speaker, nor row 9, which also switches ColdSleepLine to the exposed wording.
        ad.canPlayUser = (ushort)(gd.peopleFlg[0] & ~gd.peopleFlg[6] & ~gd.peopleFlg[9]);
        ad.mainP = sd.mainP;
        ad.targetP = named;
        ad.power = 10000f;
        // The claimed role is the engineer whatever Vesa truly is; Claim compares it with i_yaku
        // to choose how the report is made.
        ad.type = (int)Y.y_Uranai;
    }

    /// <summary>
    /// Declares the role, puts the report into the claimant's history, marks the seats and only
    /// then queues the spoken lines. An invalid claimant or named seat ends it before all of that,
    /// so forwardNext stays untouched as well.
    /// </summary>
    private void Claim(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        // When the player gives the command, Vesa is still the one who claims, so her seat
        // replaces the player's before anything else reads it.
        if (ad.mainP == Me) ad.mainP = sd.mainP;
        int m = ad.mainP, role = ad.type, named = ad.targetP;
        if (!gd.IsSeat(m) || !gd.IsSeat(named)) return;
        RavudNormalScenario.DeclareClaim(m, role);
        Ravud.MakeYakuAliveNum(gd);
        var cm = gd.chara[m];
        if (cm.i_yaku == role) Ravud.MakeFakeRireki(m, role, gd);
        else
        {
            // Taken when the claimed role is not the true one, so there is no scan to report: the
            // named seat is entered as the Kelmir both in the claimant's p_knowTable and in the
            // history, which keeps the two in step.
            Ravud.IsY((int)Y.y_Ravud, named, cm.p_knowTable);
            // Index 0 on day 2. The loop below pads the history with empty nights until this index
            // exists, since reading a missing entry would throw.
            int night = gd.baseData.day - 2;
            while (cm.yaku_rireki.Count <= night) cm.yaku_rireki.Add(new List<byte>());
            // The seat sits in the low four bits on top of 0x90: naming seat 3 stores 0x93, which
            // the mask in NamedByTheClaim turns back into 3.
            cm.yaku_rireki[night].Add((byte)(named + 0x90));
        }
        // A row of bits, not a seat number: seat 3 becomes 8. ClaimAfter hands the row on to
        // SettleClaim.
        ad.ctuizuiP = BitOf(named);
        gd.peopleFlg[6] |= BitOf(m);
        gd.makeRate = true;
        gd.GainHate(m, 0.2f);
        gd.pos = 1;

        Scene(sd, ad).FadeMusic(-1f, 0.5f, 0.8f)
            .At(1).Say(150, 0, m, Nobody, W)
            .Do(static () => G.baseData.sce_all_flg |= saf_EngineerIntroduced, endFrame: false)
            .FadeMusic(0f, 0.5f, 2f).Se("se_jin_01")
            .Say(151, 0, m, Nobody, W | N | C)
            .Say(152, 0, m, Nobody, W | N | C, named)
            .FadeMusic(-1f, 0f, 0.1f).Se("se_jin_05")
            .Say(153, 5, m, named, N, named)
            .WaitText()
            .Se("se_square").FadeMusic(-1f, 0.5f, 1.2f)
            .Dialog(154, 3, yesNo: false).WaitAnswer()
            .HideWindow();
        gd.forwardNext = true;
    }

    /// <summary>The claim settled at its phase's end as the discussion settles its own claims, with any counter-claims.</summary>
    private void ClaimAfter(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        // Set before the seat test, so the claim counts as made even with no valid claimant to
        // settle. From here on ClaimSelect and AnswerSelect both decline.
        sd.flg |= ClaimMade;
        int m = ad.mainP;
        if (!gd.IsSeat(m)) return;
        // A role from 0 to 15 is recorded as it is; anything else is stored as 255.
        gd.RegNissiData(id, ClaimAction, 2, Staging.Talker(m), ad.type is >= 0 and < 16 ? ad.type : 255, 15);
        gd.makeRate = true;
        RavudNormalScenario.SettleClaim(m, ad.type, ad.tuizuiP, ad.ctuizuiP);
    }

    // ---- 38: the answer and the teaching ---------------------------------------------------------------------------------

    /// <summary>
    /// The answer follows this scenario's claim only: the phase's opening record must be its action 37 (the discussion's
    /// own claims set the same chain bit).
    /// </summary>
    private void AnswerSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        // The answer has its place between Claim and ClaimAfter: it needs the claim as the phase's
        // opening, yet declines once ClaimAfter has set ClaimMade.
        if (Day != 2 || (sd.flg & ClaimMade) != 0) return;
        // The unsigned cast turns a negative scenarioNum into a huge value, so one comparison
        // guards both ends of sceOn before it is indexed.
        if (!Opening.TryGet(out var o) || o.id != ClaimAction || (uint)o.scenarioNum >= (uint)gd.sceOn.Count
            || gd.sceOn[o.scenarioNum].id != id) return;
        ad.canPlayUser = gd.peopleFlg[0];
        ad.mainP = sd.mainP;
        ad.targetP = o.targetP;
        // Answer reads this row as the counter-claims; zero means that nobody contradicted Vesa.
        ad.tuizuiP = o.tuizuiP;
        ad.power = 10000f;
        ad.type = 0;
    }

    private void Answer(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int vesa = ad.mainP, named = ad.targetP;
        bool countered = ad.tuizuiP != 0;
        gd.pos = 1;
        var s = Scene(sd, ad);
        if (!countered && named >= 1)
        {
            switch (CharaId(named))
            {
                case IkoId: s.At(0).Say(157, 0, named, vesa, W); break;
                case DovanId: s.At(0).Say(158, 2, named, vesa, W); break;
                case MiroId: s.At(0).Say(159, 2, named, Me, W, Me); break;
            }
        }
        s.At(1).Say(160, 5, vesa, Nobody, W)
            .GuideVoice(35, endFrame: true, resetCamera: true, wait: 0.2f)
            .At(2).Say(161, -1, Guide, Nobody, W | C).WaitCamera(true, BackAndPortraits)
            .At(1).Say(162, 0, vesa, Nobody, W)
            .Camera(-1).Wait(0.1f)
            .At(2).Say(163, -1, Guide, Nobody, W | C).WaitCamera(true, BackAndPortraits)
            .At(1);
        if (countered && named >= 1) s.Say(165, 0, vesa, Nobody, W, Me, named);
        else s.Say(164, 0, vesa, Nobody, W, Me);
        // The guide voice put up as 35 has to go before Vesa turns to the player, or it would stay
        // on into the closing dialog.
        s.Remove(35)
            .Say(166, 0, vesa, Me, W | N | C, named)
            .FadeMusic(-1f, 1f, 1f)
            .Camera(-1).WaitCamera(true, BackAndPortraits)
            .Se("se_square")
            .Dialog(167, SceneKit.ByLanguage(1, 2, 2), yesNo: false).WaitAnswer();
        gd.forwardNext = true;
    }

    // ---- 39: the chosen person's cold sleep ------------------------------------------------------------------------------

    /// <summary>The highest seat from 1 up in <paramref name="row"/> other than <paramref name="besides"/>, or -1.</summary>
    private static int Highest(GameData gd, ushort row, int besides = -1)
    {
        // A row has sixteen bits, so seats past 15 are not tested. Scanning downwards makes the
        // first hit the highest: with bits 0, 2, 3 and 5 set and besides 5, the result is 3.
        int n = Math.Min(gd.chara.Count, 16);
        for (int s = n - 1; s >= 1; s--)
            if (s != besides && (row & (1 << s)) != 0) return s;
        return -1;
    }

    /// <summary>The highest seat from 1 up that the vote chose (the player alone is no candidate: the ordinary after-vote takes it).</summary>
    private static int HighestChosen(GameData gd) => Highest(gd, gd.peopleFlg[1]);

    /// <summary>
    /// The fork after the vote: ChosenSelect needs this to be false and VesaChosenSelect needs it
    /// true, so the two do not compete for the same vote. If Vesa is chosen along with others, her
    /// branch is taken.
    /// </summary>
    private static bool VesaInTheVote(in scenarioData sd) => (G.peopleFlg[1] & BitOf(sd.mainP)) != 0;

    private static void ChosenSelect(ref scenarioData sd, ref actionData ad)
    {
        if (Day != 2 || VesaInTheVote(sd)) return;
        // If several people are chosen, the scene goes to the highest seat: bits 2 and 4 give seat
        // 4. With only seat 0 chosen the result is -1 and no action is offered.
        int chosen = HighestChosen(G);
        if (chosen < 0) return;
        ad.power = 1f;
        ad.mainP = chosen;
        ad.targetP = sd.mainP;
        ad.type = 0;
    }

    /// <summary>A seat's own cold-sleep line (the second one once exposed as the hostile side), split at "|".</summary>
    private static string ColdSleepLine(int seat)
    {
        int cid = CharaId(seat);
        var lines = (uint)cid < (uint)Data.Chara.Length ? Data.Chara[cid].t_shokei : null;
        // Index 1 is the exposed wording. The clamp below falls back to the last line, so a
        // character with a single line says it in both cases, and one with none yields an empty
        // text.
        int k = (G.peopleFlg[9] & BitOf(seat)) != 0 ? 1 : 0;
        if (lines is null || lines.Count == 0) return "";
        return lines[Math.Min(k, lines.Count - 1)] ?? "";
    }

    /// <summary>
    /// Receives only the kit, so the chosen seat is read from the running action, where
    /// ChosenSelect put it as mainP.
    /// </summary>
    private static void ChosenLastWords(SceneKit s)
    {
        int chosen = G.actionDoIt.mainP;
        s.At(1).SayText(ColdSleepLine(chosen), chosen, Nobody, W)
            .FadeMusic(-1f, 0f, 1.5f, stop: true)
            .Wait(0.05f, false)
            .CrossFade(SceneLayers3, 50001, 1.2f)
            .UnloadPlace()
            .WaitFade(true, true, 50001);
        G.forwardNext = true;
    }

    private void FreezeChosen(ref scenarioData _, ref actionData ad) => SceneKit.ChangeSeat(G, ad.mainP, Setting.Doa.doa_Shokei, id, 39);

    private static void IntoColdSleepRoom() => TutorialFrame.ToVoteScene(coldSleepScene: true);

    // ---- 40 to 44: Vesa in the cold-sleep room ----------------------------------------------------------------------

    /// <summary>A step of the scene after the vote while Vesa is awake (phase 0 of day 2).</summary>
    private static ActionContents._SelectUser WithVesa(float power, Func<scenarioData, int>? main, Func<scenarioData, int> target)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // Both tests run when candidates are asked for, not when the delegate is built, so a
            // step goes quiet as soon as VesaPutToSleep sets VesaChosen. With main null, ad.mainP
            // is left as it came.
            if (!Day2(0) || (sd.flg & VesaChosen) != 0) return;
            ad.power = power;
            ad.type = 0;
            ad.targetP = target(sd);
            if (main != null) ad.mainP = main(sd);
        };

    private static void VesaInTheColdSleepRoom(SceneKit s)
    {
        int vesa = s.P;
        s.LoadPlace(ColdSleepRoom).WaitLoad();
        FrameStep(s, static () =>
        {
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            Sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            Sp.SetColorScreen(Black, 29);
        });
        s.Show(vesa, 0, 1)
            .CloseUp()
            .Wait(1f)
            .At(1).Say(171, 0, Nobody, Me, N | C)
            .WaitText(false)
            .Music("bgm12")
            .WaitText().HideWindow()
            .CrossFade(Layer29, 30, 1.2f).WaitFade(true, true, 30)
            .Say(172, 0, vesa, Me, W | N | C)
            .Say(173, 1, vesa, Me, N);
    }

    /// <summary>
    /// The caller supplies both rows, so the player's choices differ in their lines alone and share
    /// this staging.
    /// </summary>
    private static void AnswerInTheColdSleepRoom(SceneKit s, int mine, int reply)
        => s.Wait(0.1f, false)
            .At(1).Say(mine, -1, Me, s.P, W | N | C)
            .Say(reply, 1, s.P, Me, N);

    /// <summary>
    /// The room is faded out and unloaded before the picture is loaded, and cover 29 hides the
    /// picture until its own cross-fade. The picture is still loaded at the end:
    /// AfterVesasLastWords or SeeThroughTheLie unloads it, depending on the branch.
    /// </summary>
    private static void VesasLastWords(SceneKit s)
    {
        int vesa = s.P;
        s.CrossFade(BackAndPortraits, 30, 0.6f)
            .UnloadPlace().Load(LastWordsPicture).WaitLoad()
            .WaitFade(true, true, 30).Wait(0.4f)
            .At(1);
        SayPlain(s, 181, 0, vesa, Me, W | N | C)
            .EventPicture(0, new SceneKit.Overlay[] { new(LastWordsPicture, 0) }, new uint[] { 0 }, endFrame: true, cover: 29)
            .CrossFade(Layer29, 30, 0.2f).WaitFade(true, true, 30);
        SayPlain(s, 182, 1, vesa, Me, N | C);
    }

    /// <summary>When the last words end the scene (Vesa is the engineer): the fade into the second night.</summary>
    private void AfterVesasLastWords(ref scenarioData sd, ref actionData _)
    {
        Scene(sd).FadeMusic(-1f, 0f, 2f, stop: true)
            .CrossFade(BackAndWindow, 30, 1.5f)
            .Wait(0.25f).Se("se_ashioto_03", 0.7f)
            .Unload(LastWordsPicture)
            .WaitFade(true, true, 30).Wait(0.5f);
        ToSecondNight();
    }

    private static void LieSeenSelect(ref scenarioData sd, ref actionData ad)
    {
        // The same phase and flag tests as in WithVesa, with the true role on top: what Vesa
        // claimed plays no part here.
        if (!Day2(0) || (sd.flg & VesaChosen) != 0 || TrueRole(sd.mainP) != (int)Y.y_Ravud) return;
        ad.power = 1f;
        ad.type = 0;
        ad.mainP = Me;
        ad.targetP = sd.mainP;
    }

    private void SeeThroughTheLie(SceneKit s)
    {
        int vesa = s.P;
        // Joined up front so that Vesa's name stands between the two halves of the sentence, rows
        // 184 and 185.
        string sentence = PhraseLines.Join(s.Row(184), SceneKit.Name(vesa), s.Row(185));
        s.WaitText(false)
            .Step(_ =>
            {
                SceneKit.FadeNow(0, 0.8f, 1f, 100, 0f, -1, effect: true);
                Sp.m_soundManager?.FadeBgm(-1f, 0.15f, 0.05f, false, -1);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Se("se_uso")
            .WaitFade(false, false, 0)
            .WaitText()
            .Window(Me, vesa)
            .TextOf(sentence)
            .FadeMusic(-1f, 0f, 0.6f, stop: true)
            .WaitText().HideWindow()
            .Se("se_noiseB")
            .CrossFade(BackAndWindow, 30, 0.1f, type: 7)
            .Unload(LastWordsPicture)
            .WaitFade(true, true, 30).Wait(1.5f)
            .Se("se_square")
            .Dialog(186, 3, yesNo: false)
            .WaitAnswer(null, static () => G.baseData.sce_all_flg |= saf_HintLieSeen);
        G.forwardNext = true;
    }

    private void LieSeenAfter(ref scenarioData _, ref actionData ad)
    {
        var gd = G;
        // The dialog in SeeThroughTheLie sets the same bit on its answer; setting it again changes
        // nothing.
        gd.baseData.sce_all_flg |= saf_HintLieSeen;
        int claimed = gd.chara.Count > 0 ? gd.chara[0].p_yaku & 0xF : 0;
        // The player's role goes into the upper four bits and the lower four stay 0, the player's
        // seat: role 3 gives 0x30. StatementAfter packs its record the same way.
        gd.RegNissiData(id, 44, 1, claimed << 4, 255, ad.targetP);
    }

    private static void ToSecondNight()
    {
        G.clearKouho = true;
        G.SetState(gs_Night);
    }

    // ---- 45, 46: Vesa chosen -------------------------------------------------------------------------------------------------

    private static void VesaChosenSelect(ref scenarioData sd, ref actionData ad)
    {
        if (Day != 2 || !VesaInTheVote(sd)) return;
        ad.power = 1f;
        ad.type = 0;
        ad.mainP = sd.mainP;
    }

    private void VesaPutToSleep(ref scenarioData sd, ref actionData ad)
    {
        // WithVesa, LieSeenSelect and FarewellSelect read this bit in the following scene: it
        // closes the visit to the cold-sleep room and opens the farewell.
        sd.flg |= VesaChosen;
        var s = Scene(sd, ad).FadeMusic(-1f, 0f, 2.5f, stop: true)
            .At(1).Say(189, 0, sd.mainP, Nobody, W | N)
            .CrossFade(SceneLayers3, 50000, 0.3f)
            .UnloadPlace().LoadPlace(ColdSleepRoom);
        // Queued as a step so that the banner appears once the new place has begun to load; a
        // direct call would show it while the scene is still being put together. VesasFarewell
        // later reveals this same room.
        FrameStep(s, static () => SceneKit.ShowPlaceBanner(Sp, 0.3f));
        s.WaitFade(true, true, 50000)
            .WaitFade(false, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Se("se_jidoudoa").Wait(0.6f, false).WaitLoad();
        G.forwardNext = true;
    }

    private void FreezeVesa(ref scenarioData sd, ref actionData _) => SceneKit.ChangeSeat(G, sd.mainP, Setting.Doa.doa_Shokei, id, 45);

    private static void VesaToColdSleepRoom() => TutorialFrame.ToVoteScene(coldSleepScene: false);

    /// <summary>The highest awake seat from 1 up other than Vesa's: whom she takes leave of (-1 when nobody else is awake).</summary>
    private static int LastAwakeBesides(GameData gd, int vesa) => Highest(gd, gd.peopleFlg[0], vesa);

    private static void FarewellSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!Day2(0) || (sd.flg & VesaChosen) == 0) return;
        ad.power = 1f;
        ad.type = 0;
        ad.mainP = sd.mainP;
        // May be -1; VesasFarewell tests the seat and then plays without a partner.
        ad.targetP = LastAwakeBesides(G, sd.mainP);
    }

    /// <summary>The row of a line by who says it: Iko's, Dovan's or anyone else's.</summary>
    private static int ByWho(int seat, int iko, int dovan, int other)
        => CharaId(seat) switch { IkoId => iko, DovanId => dovan, _ => other };

    /// <summary>
    /// Ties the expression to the row, so whatever ByWho picks brings its own face: Dovan's first
    /// line is row 193 with face 6. An unlisted row gets 0.
    /// </summary>
    private static int Face(int row) => row switch
    {
        192 => 1, 193 => 6, 194 => 0, 196 => 4, 197 => 4, 198 => 5, 201 => 0, 202 => 5, 203 => 3, _ => 0,
    };

    private static void VesasFarewell(SceneKit s)
    {
        int vesa = s.P, other = G.actionDoIt.targetP;
        bool withOther = G.IsSeat(other);
        s.PlaceReveal(endFrame: true, seconds: 0.3f, window: true, during: k => k.Show(vesa, 0, 1)).Wait(0.4f);
        if (withOther)
        {
            int r = ByWho(other, 192, 193, 194);
            s.At(2).Say(r, Face(r), other, vesa, W);
        }
        s.Music("bgm06", 1f);
        if (withOther) s.At(1).Say(195, 1, vesa, Nobody, W, Me, other);
        if (withOther)
        {
            int r = ByWho(other, 196, 197, 198);
            s.At(2).Say(r, Face(r), other, vesa, W);
        }
        s.At(1).Say(199, 3, vesa, Nobody, W)
            .Say(200, 1, vesa, Nobody, W | N);
        if (withOther)
        {
            int r = ByWho(other, 201, 202, 203);
            s.At(2).Say(r, Face(r), other, vesa, W);
        }
        s.CrossFade(BackAndPortraits, 30, 1f).UnloadPlace().WaitFade(true, true, 30)
            .Wait(0.5f)
            .At(1);
        SayPlain(s, 204, 1, vesa, Nobody, W | N | C)
            .Remove(SceneKit.WindowLayer)
            .Wait(0.8f).StopMusic()
            .Se("se_gatyan").Wait(0.1f).Se("se_pusyu");
        G.forwardNext = true;
    }
}
