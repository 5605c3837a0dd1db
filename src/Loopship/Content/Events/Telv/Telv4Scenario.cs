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
/// Telvari's fourth event. On a morning of a loop in which Telvari is a Kelmir while Miro and the player are on the
/// crew's side and Ardo is aboard, once Telvari's third note and Ardo's second and fourth are known, the event opens:
/// Ardo leans towards Miro, Telvari towards Ardo and everyone else away from Telvari, and while it is open an attack
/// drawn on Miro is drawn once more. When a vote chooses Telvari, Ardo speaks up for her if he is free to; then a crew
/// win with Miro awake takes the loop's end over: Miro waits for the player at the main console, with two points where
/// the player may say a word more, and the finale (Telv4Scenario.Finale.cs) walks the two to the corridor, where
/// Miro is lost and, in the player's room, Telvari speaks last. Completing it sets <see cref="saf_Telv4Done"/>.
/// </summary>
public partial class Telv4Scenario : ScenarioContents
{
    public const int ArdoId = 10, MiroId = 11, TelvariId = 14;
    public const byte MainConsole = 5;
    public const int GalleryEvent = 12;
    public const string MiroPortrait = "p11a";

    /// <summary>The open record's mark: Ardo spoke up for Telvari at her vote in this loop.</summary>
    public const ushort ArdoSpoke = 0x400;

    private static GameData G => Data.gd;

    private static readonly uint[] s_backAndPortraits = { 0, SceneKit.Portraits }, s_cover = { 50000 };
    private static readonly Vector4 s_closeUp = new(120f, 40f, 720f, 405f), s_centre = new(240f, 80f, 480f, 270f);

    public override void SetParam(int sid)
    {
        Header(sid, priority: -5000, absolute: true, reduceHarapeko: 0.05f, canOpenByState: States(gs_Morning),
            canOpenByAllFlg: saf_AfterBugDone, canNotOpenBySceFlg: sf_EventRunning, canNotOpenByIndFlg: 0x2,
            shouldCloseByState: 0xFFFFFFF800000000UL, shouldCloseBySceOnFlg: sof_Finish, openSceOnFlg: sof_Open,
            selMainFlg: Chara(MiroId), selTgtFlg: Chara(ArdoId), peopleMainFlg: new[] { 0 }, peopleTgtFlg: new[] { 0 });
        UseText(static rs => rs.scenarioTelvText, sheet: 3, pos: 1);

        ulong scene = States(gs_EndScene);

        // 0: the vote chose Telvari; Ardo, free to speak, speaks up for her.
        Act(States(gs_VoteDecided), label: 0, needs: af_Done, forbids: ~(af_First | af_Done), sets: 0, clears: af_Done,
            priority: 100, select: ArdoMaySpeak,
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = G;
                int ardo = ad.mainP;
                gd.peopleFlg[6] |= (ushort)(1 << ardo);
                gd.GainHate(ardo, 0.1f);
                Scene(sd, ad).At(gd.GetNextPos()).Say(1, 3, ardo, ad.targetP, V).At(1);
            },
            doAfter: static (ref scenarioData sd, ref actionData _) => sd.flg |= ArdoSpoke,
            finAtHere: static (ref scenarioData _, ref actionData _) => Data.sp?.SetNormalClipAnim(-1));

        // 1: a crew win with Miro awake after Ardo spoke: the loop's end is the event's.
        EndTakeover(2, 9800, when: static (in scenarioData sd) => ClaimsTheEnd(G, sd));

        // 2: the main console after the win.
        Act(scene, label: 3, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 9500,
            forceForward: true, select: Owner(1f), scene: AtTheConsole,
            after: static () => G.RegMemEvent(GalleryEvent, 2, 7, true));

        // 3: the player's first word (a command).
        Act(scene, label: 7, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: af_First,
            priority: 9500, select: Owner(0f),
            scene: static s => s.At(1).Say(8, 6, Me, s.P, W | C | V).Say(9, 6, s.P, Me, V),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                G.RegMemEvent(GalleryEvent, 2, 6, true);
                G.ChangeLove(sd.mainP, Me, 0.1f);
            });

        // 4: the console goes quiet (the engine's own when the player says nothing).
        Act(scene, label: 10, needs: af_Done, forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0, priority: 9500,
            select: Owner(1f), scene: TheConsoleGoesQuiet);

        // 5, 6: the player's second word, one of two (commands).
        Act(scene, label: 13, offered: true, needs: Bit(3), forbids: ~(af_Done | Bit(2) | Bit(3)), sets: Bit(4), clears: 0,
            priority: 9500, select: Owner(0f),
            scene: static s => s.At(1).Say(14, 6, Me, s.P, W | C | V).Say(15, 5, s.P, Me, W | V).Say(16, 2, s.P, Me, N | V),
            after: static () => G.RegMemEvent(GalleryEvent, 2, 5, true));
        Act(scene, label: 17, offered: true, needs: Bit(3), forbids: ~(af_Done | Bit(2) | Bit(3)), sets: Bit(4), clears: 0,
            priority: 9500, select: Owner(0f),
            scene: static s => s.At(1).Say(18, 6, Me, s.P, W | C | V).Say(19, 3, s.P, Me, V),
            after: static () => G.RegMemEvent(GalleryEvent, 2, 3, true));

        // 7: the walk to the corridor and the finale.
        Act(scene, label: 20, needs: Bit(3), forbids: ~(af_Done | Bit(2) | Bit(3) | Bit(4)), sets: Bit(5), clears: 0,
            priority: 9500, nissi: new[] { Label(41), Label(42) },
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsStatePhase(sd)) return;
                ad.mainP = sd.mainP;
                ad.targetP = Telvari();
                ad.power = 1f;
            },
            doIt: (ref scenarioData sd, ref actionData ad) => Finale(Scene(sd, ad), sd.mainP, ad.targetP),
            doAfter: static (ref scenarioData sd, ref actionData _) => Completed(G, ref sd),
            finAtHere: static (ref scenarioData _, ref actionData _) =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    // ---- opening and closing -------------------------------------------------------------------------------------

    public override bool CanOpen(GameData gd)
    {
        if (!base.CanOpen(gd)) return false;
        int ardo = Seat(gd, ArdoId), miro = Seat(gd, MiroId), telv = Seat(gd, TelvariId);
        if (!gd.IsSeat(ardo) || !gd.IsSeat(miro) || !gd.IsSeat(telv) || gd.chara.Count == 0) return false;
        if (gd.chara[0].i_yaku > (int)Y.y_Murabito || gd.chara[miro].i_yaku > (int)Y.y_Murabito) return false;
        if (gd.chara[telv].i_yaku != (int)Y.y_Ravud) return false;
        const ulong ardoNotes = (1UL << 2) | (1UL << 4);
        return (gd.chara[ardo].allFlg & ardoNotes) == ardoNotes && (gd.chara[telv].allFlg & (1UL << 3)) != 0;
    }

    public override bool ShouldClose(GameData gd, ref scenarioData sd)
        => base.ShouldClose(gd, ref sd) || !Awake(gd, sd.mainP);

    public override bool Open(GameData gd)
    {
        if (!base.Open(gd)) return false;
        ShiftRelations(gd);
        gd.baseData.sce_flg |= sf_MiroTrustRaised;
        return true;
    }

    public override void Close(GameData gd, ref scenarioData sd)
    {
        gd.baseData.sce_flg &= ~sf_MiroTrustRaised;
        base.Close(gd, ref sd);
    }

    /// <summary>
    /// The opening's shifts, each by its own draw: Ardo warms to Miro, Telvari to Ardo, everyone else (Miro too) cools on
    /// Telvari. The player's own regard is left alone.
    /// </summary>
    public static void ShiftRelations(GameData gd)
    {
        int ardo = Seat(gd, ArdoId), miro = Seat(gd, MiroId), telv = Seat(gd, TelvariId);
        if (ardo < 0 || miro < 0 || telv < 0) return;
        int n = Math.Min(gd.baseData.totalNum, gd.chara.Count);
        for (int s = 1; s < n; s++)
        {
            if (s == ardo)
            {
                gd.ChangeInsideTrust(s, miro, 0.1f * Util.GetRandF());
                gd.ChangeFriend(s, miro, 0.2f * Util.GetRandF(), true);
            }
            else if (s == telv)
            {
                gd.ChangeInsideTrust(s, ardo, 0.1f * Util.GetRandF());
                gd.ChangeFriend(s, ardo, 0.25f * Util.GetRandF(), true);
            }
            else
            {
                gd.ChangeInsideTrust(s, telv, -0.1f * Util.GetRandF());
                gd.ChangeFriend(s, telv, -0.35f * Util.GetRandF(), true);
            }
        }
    }

    // ---- the vote and the end ------------------------------------------------------------------------------------

    /// <summary>
    /// Ardo speaks when the vote's chosen person (the phase's pending action) is Telvari and Ardo is awake, no candidate
    /// himself and has not spoken in this phase. Without the vote's record there is nobody to speak for.
    /// </summary>
    private static void ArdoMaySpeak(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if (!PendingPerson(out int chosen)) return;
        int free = gd.peopleFlg[0] & ~gd.peopleFlg[1] & ~gd.peopleFlg[6];
        ad.targetP = chosen;
        ad.canPlayUser = (ushort)free;
        int ardo = sd.targetP;
        if (chosen != Telvari() || !gd.IsSeat(ardo) || ardo >= 16 || (free & (1 << ardo)) == 0) return;
        ad.mainP = ardo;
        ad.power = 10000f;
    }

    /// <summary>The loop's end is the event's: Ardo spoke, Miro is awake, the crew has won, nothing else runs.</summary>
    public static bool ClaimsTheEnd(GameData gd, in scenarioData sd)
        => (sd.flg & ArdoSpoke) != 0 && Awake(gd, sd.mainP) && (gd.baseData.sce_flg & sf_EventRunning) == 0
           && Ravud.CheckEnd() == Ravud.end_CrewWin;

    /// <summary>A scene action of the owned end scene: main person Miro, target Miro, the given power.</summary>
    private static ActionContents._SelectUser Owner(float power)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            if (!OwnsStatePhase(sd)) return;
            ad.mainP = sd.mainP;
            ad.targetP = sd.mainP;
            ad.power = power;
        };

    /// <summary>Action 2: the dialog of the win over black, then Miro at the console under her own portrait.</summary>
    private static void AtTheConsole(SceneKit s)
    {
        var sp = Data.sp!;
        int miro = s.P;
        s.At(1).LoadPlace(MainConsole).WaitLoad().Se("se_square")
            .Dialog(4, 1, yesNo: false).Load(MiroPortrait)
            .WaitAnswer().WaitLoad()
            .Step(_ =>
            {
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.ChangeCharaTexture(MiroId, MiroPortrait, 10, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 50000);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Show(miro, 1, 1).Clip(s_backAndPortraits, s_closeUp, 0f, 1f)
            .CrossFade(s_cover, 50001, 0.4f, wait: true, removeFrom: true).Wait(0.4f)
            .Music("bgm18", 0.5f, 1f).Say(5, 1, miro, Me, N | C | V).TextWait()
            .Say(6, 7, miro, Me, N | V);
    }

    /// <summary>Action 4: the music sinks, black falls and lifts on Miro closer up, and her two quiet lines.</summary>
    private static void TheConsoleGoesQuiet(SceneKit s)
    {
        int miro = s.P;
        s.At(1).FadeMusic(-1f, 0f, 2.5f).Wait(0.01f, false)
            .Cover(0x000000FFu, 50000, endFrame: false).FadeTo(50000, 1f, 1f, endFrame: false, type: 0, from: 0f).WaitFade(false, true, 50000)
            .Hide().Show(miro, 5, 1).Clip(s_backAndPortraits, s_centre, 0f, 1f, wait: false).Wait(2.5f)
            .CrossFade(s_cover, 50001, 0.25f, wait: true, removeFrom: true)
            .Say(11, 5, miro, Nobody, W | N | C | V).Say(12, 2, miro, Nobody, N | V)
            .Music("bgm00", 1.5f, 0.6f);
    }

    /// <summary>The finale's after-effects: the gallery, the log, Miro's love, the story mark, the event complete.</summary>
    private static void Completed(GameData gd, ref scenarioData sd)
    {
        for (int scene = 0; scene <= 6; scene++) gd.RegMemEvent(44, scene, 0, false);
        gd.RegMemEvent(GalleryEvent, 2, 5, true);
        gd.RegMemEvent(GalleryEvent, 2, 6, true);
        int miro = sd.mainP;
        gd.RegNissiData(114, 7, 0, 255, gd.baseData.day, 15);
        if (gd.IsSeat(miro)) gd.RegNissiData(114, 7, 3, 2, 255, miro | 0x10);
        gd.ChangeLove(miro, Me, 0.2f);
        gd.baseData.sce_all_flg |= saf_Telv4Done;
        ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
    }

    // ---- people ------------------------------------------------------------------------------------------------

    public static int Seat(GameData gd, int charaId) => Telv1Scenario.Seat(gd, charaId);

    private static int Telvari() => Seat(G, TelvariId);

    /// <summary>The seat is in the loop and awake (person row 0); a seat of -1 is not.</summary>
    public static bool Awake(GameData gd, int seat) => (uint)seat < 16u && gd.IsSeat(seat) && (gd.peopleFlg[0] & (1 << seat)) != 0;
}
