using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Overlay = Loopship.Game.Scenario.SceneKit.Overlay;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Events.Calder;

// The morning scene of Calder's third event: the long opening (the flash, Miro in the player's room, Calder's admission
// in her private room), the short one of later loops, and the player's answers to Miro.
public partial class Calder3Scenario
{
    public const string Admission = "ivep09_02_0", MiroLeft = "ivep09_02_0_1", MiroRight = "ivep09_02_0_2",
        CalderAlone = "ivep09_02_1";

    private static readonly Vector2 InsetCorner = new(361.5f, 49.5f);
    private static readonly Overlay[] s_admission = { new(Admission, 0) },
        s_withLeft = { new(Admission, 0), new(MiroLeft, 10, InsetCorner) },
        s_withRight = { new(Admission, 0), new(MiroRight, 10, InsetCorner) },
        s_calderAlone = { new(CalderAlone, 0) };
    private static readonly uint[] s_first = { 0 }, s_both = { 0, 10 };

    private void MorningScene()
    {
        ulong scene = States(gs_MorningScene);

        // 1: the long opening, the first time in the save.
        Act(scene, label: 1, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((Ind(Data.gd) & sif_OpeningSeen) != 0 || !OwnsMorning(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.targetP;
                ad.targetP = sd.mainP;
            },
            scene: LongOpening,
            doAfter: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(40, 0, 0, false);
                gd.RegMemEvent(40, 0, 1, true);
                gd.RegMemEvent(40, 0, 2, true);
                gd.RegMemEvent(40, 1, 0, false);
                gd.RegMemEvent(12, 2, 3, true);
                gd.RegMemEvent(12, 2, 7, true);
                int miro = ad.mainP, calder = ad.targetP;
                if (gd.IsSeat(miro)) gd.RegNissiData(id, ad.id, 5, Talker(gd, miro), gd.chara[miro].i_yaku, 15);
                if (gd.IsSeat(calder)) gd.RegNissiData(id, ad.id, 1, Talker(gd, calder), 255, 16);
                SetInd(gd, sif_OpeningSeen);
            },
            nissi: new[] { Label(27), Label(28) });

        // 2: the short opening of later loops; with no answer it goes back to the console itself.
        Act(scene, label: 29, needs: af_First, forbids: ~af_First, sets: Bit(4), clears: af_First, forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((Ind(Data.gd) & sif_OpeningSeen) == 0 || !OwnsMorning(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.targetP;
                ad.targetP = sd.mainP;
            },
            scene: ShortOpening,
            doAfter: (ref scenarioData sd, ref actionData ad) =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(12, 2, 7, true);
                int miro = ad.mainP;
                if (!gd.IsSeat(miro)) return;
                gd.RegNissiData(id, ad.id, 5, Talker(gd, miro), gd.chara[miro].i_yaku, 15);
                gd.RegNissiData(id, ad.id, 1, Talker(gd, miro), 255, 16);
            },
            finAtHere: (ref scenarioData sd, ref actionData _) =>
            {
                Scene(sd).FadeMusic(-1f, 1f, 3f).ThroughTheLoop(MainConsole, letGo: Figure);
                Data.gd.SetState(gs_Discussion, ref sd);
            },
            nissi: new[] { Label(33), Label(34) });

        // 3, 4, 5: the player's answers after the long opening; 6: Miro goes on.
        Answer(35, Bit(1), Bit(2), static s =>
            s.At(1).Say(36, 6, Me, s.T, W | C | V).Say(37, 7, s.T, Me, W | V).Say(38, 1, s.T, Me, W | N | V, Me).ToTheConsole(),
            (12, 2, 7, true), love: 0.05f, trust: 0.4f, friend: 1f);
        Answer(39, Bit(1), Bit(2), static s =>
            s.Music("bgm22", 0.1f, 1f).At(1).Say(40, 6, Me, s.T, W | C | V)
                .FadeMusic(-1f, 0f, 2f, true).CrossFade(BackAndPortraits, 30, 0.25f)
                .Step(static _ =>
                {
                    OpenBackdrop();
                    return true;
                }, ScriptParser.Script.EndAtOnce, endFrame: false)
                .Show(s.T, 4, 1).Camera(1).WaitCamera(true, BackAndPortraits).WaitFade(true, true, Cover30)
                .Say(41, 4, s.T, Me, W | N | C | V).Wait(0.2f)
                .Say(42, 1, s.T, Me, N | V, Me).Music("bgm03", 0f, 0.7f).TextWait()
                .Say(43, 1, s.T, Me, W | N | C | V, Me).ToTheConsole(),
            (12, 2, 4, true), love: 0.15f, trust: 0.4f, friend: 1.2f);
        Answer(44, Bit(1), Bit(2), static s =>
            s.FadeMusic(-1f, 0.5f, 0.8f).At(1).Say(45, 6, Me, s.T, W | C | V).Say(46, 2, s.T, Me, W | V, Me)
                .Say(47, 0, s.T, Me, W | N | V, Me).ToTheConsole(),
            null, love: -0.1f, trust: 0.4f, friend: 0f);
        Act(scene, label: 48, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: af_First,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if ((Ind(Data.gd) & sif_OpeningSeen) != 0 || !OwnsMorning(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.targetP;
            },
            scene: static s => s.At(1).Say(49, 2, s.T, Me, W | N | V).ToTheConsole(),
            doIt: GoOnNow,
            doAfter: static (ref scenarioData sd, ref actionData _) => MiroAnswered(sd, null, 0f, 0.2f, 0.4f),
            finAtHere: ToDiscussion);

        // 7, 8: the player's answers after the short opening (8 once Miro has been voted out in an earlier loop).
        Answer(50, Bit(4), Bit(5), static s =>
            s.At(1).Say(51, 6, Me, s.T, W | C | V).Say(52, 3, s.T, Me, W | V, Me).Wait(0.05f, false)
                .FadeMusic(-1f, 1f, 3f).ThroughTheLoop(MainConsole, letGo: Figure),
            (12, 2, 3, true), love: 0.025f, trust: 0.4f, friend: 1f, shortForm: true);
        Answer(53, Bit(4), Bit(5), MiroRemembers, (40, 2, 0, false), love: 0f, trust: 0.4f, friend: 0.5f, shortForm: true,
            needsVoted: true);
    }

    /// <summary>
    /// One of the player's answers to Miro (a command of power 0 addressed to Miro): after the long opening, or with
    /// <paramref name="shortForm"/> after the short one (and with <paramref name="needsVoted"/> only once Miro has been
    /// voted out in an earlier loop). After the phase Miro's regard for the player changes and the gallery gets its
    /// image; the game goes on to the discussion.
    /// </summary>
    private void Answer(int label, ulong needs, ulong sets, Action<SceneKit> scene, (int E, int S, int C, bool Sabun)? gallery,
        float love, float trust, float friend, bool shortForm = false, bool needsVoted = false)
        => Act(States(gs_MorningScene), label: label, offered: true, needs: needs, forbids: ~needs, sets: sets, clears: af_First,
            select: (ref scenarioData sd, ref actionData ad) =>
            {
                ushort ind = Ind(Data.gd);
                if (((ind & sif_OpeningSeen) != 0) != shortForm || !OwnsMorning(sd)) return;
                if (needsVoted && (ind & sif_MiroVoted) == 0) return;
                ad.power = 0f;
                ad.targetP = sd.targetP;
            },
            scene: scene,
            doIt: GoOnNow,
            doAfter: (ref scenarioData sd, ref actionData _) => MiroAnswered(sd, gallery, love, trust, friend),
            finAtHere: ToDiscussion);

    /// <summary>An answer's scene goes on without the player's go-ahead.</summary>
    private static readonly ActionContents._DoIt GoOnNow = static (ref scenarioData _, ref actionData _) =>
        Data.gd.forwardNext = true;

    private static readonly ActionContents._FinAtHere ToDiscussion = static (ref scenarioData sd, ref actionData _) =>
        Data.gd.SetState(gs_Discussion, ref sd);

    /// <summary>An answer's after-effects: the gallery image, then Miro's love, trust and friendship toward the player.</summary>
    private static void MiroAnswered(in scenarioData sd, (int E, int S, int C, bool Sabun)? gallery, float love, float trust, float friend)
    {
        var gd = Data.gd;
        if (gallery is { } g) gd.RegMemEvent(g.E, g.S, g.C, g.Sabun);
        int miro = sd.targetP;
        if (!gd.IsSeat(miro)) return;
        if (love != 0f) gd.ChangeLove(miro, Me, love);
        if (trust != 0f) gd.ChangeInsideTrust(miro, Me, trust);
        if (friend != 0f) gd.ChangeFriend(miro, Me, friend, false);
    }

    // ---- the openings -----------------------------------------------------------------------------------------------

    /// <summary>The flash: white over everything, the player and Miro learn each other's roles, and the dialog names
    /// Miro's role (read when the scene is queued).</summary>
    private static SceneKit Flash(SceneKit s, int miro)
    {
        var gd = Data.gd;
        int role = gd.IsSeat(miro) ? gd.chara[miro].i_yaku : -1;
        string roleName = (uint)role < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[role] : "";
        return s.Se("se_hikaruball")
            .Step(_ =>
            {
                var sp = Data.sp;
                sp.SetColorScreen(White, 50000);
                if (sp.m_sb.TryGetValue(50000, out var white)) white.SetFade(0.12f, 1f, 0, 0f, -1, false);
                SceneKit.ExchangeRolesNow(Data.gd, miro);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, Cover50000)
            .CrossFade(Cover50000, 50001, 0.75f)
            .DialogWith(2, 2, roleName)
            .WaitFade(true, true, Cover50001);
    }

    /// <summary>Miro on her own in the player's room, in her other portraits, under black.</summary>
    private static SceneKit MiroStage(SceneKit s)
        => s.Step(static _ =>
        {
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            sp.ChangeCharaTexture(MiroId, Figure, 10, SceneKit.Portraits, true);
            sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            sp.SetColorScreen(Black, 50000);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);

    /// <summary>Calder's role comes out: the player and Miro learn it (only Miro's own table records it), and Calder's
    /// bonds with the two fall.</summary>
    private static void CalderRevealed(int miro, int calder)
    {
        var gd = Data.gd;
        if (!gd.IsSeat(miro) || !gd.IsSeat(calder)) return;
        var role = (Y)gd.chara[calder].i_yaku;
        if (calder < gd.chara[Me].knowledge.Count) gd.chara[Me].knowledge[calder] = role;
        if (calder < gd.chara[miro].knowledge.Count) gd.chara[miro].knowledge[calder] = role;
        if (gd.chara[miro].i_knowTable.Count > 0) Ravud.IsY((int)Y.y_Ravud, calder, gd.chara[miro].i_knowTable);
        gd.ChangeInsideTrust(miro, calder, -1f);
        gd.ChangeFriend(miro, calder, -2f, false);
        gd.ChangeInsideTrust(calder, miro, -0.35f);
        gd.ChangeFriend(calder, miro, -2f, false);
        gd.ChangeInsideTrust(calder, Me, -0.35f);
        gd.ChangeFriend(calder, Me, -2f, false);
    }

    private static void OpenBackdrop()
    {
        var sp = Data.sp;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
    }

    /// <summary>Action 1: the flash, Miro in the player's room, the loop card, and Calder's admission in her room.</summary>
    private static void LongOpening(SceneKit s)
    {
        int calder = s.P, miro = s.T;
        var gd = Data.gd;
        string loop = gd.baseData.loop.ToString(System.Globalization.CultureInfo.InvariantCulture);
        s.LoadSound("se_ashioto_08").LoadPlace(PlayersRoom).WaitLoad().Load(Figure).WaitLoad();
        Flash(s, miro);

        // Miro and the player in the player's room
        MiroStage(s).Show(miro, 0, 1).Clip(BackAndPortraits, Near, 0f, 1f)
            .CrossFade(Cover50000, 50001, 0.4f, wait: true).Wait(0.2f)
            .At(1).SayWith(3, 6, miro, Me, N | C | V, SceneKit.Name(Me), loop)
            .Music("bgm03", 0f, 0.6f).TextWait()
            .Say(4, 7, miro, Me, W | N | V).Say(5, 0, miro, Me, W | N | V).Say(6, 3, miro, Me, W | N | V)
            .Say(7, 2, miro, Me, W | V).Wait(0.05f, false).FadeMusic(-1f, 0.35f, 1f);

        // through the loop card to Calder's private room
        s.ThroughTheLoop(PrivateRoom, letGo: Figure, sound: "se_ashioto_02", volume: 0.7f, dim: 40).Wait(0.4f);

        // Miro and Calder in her room
        s.Show(miro, 0, 2).Clip(BackAndPortraits, Far, 0f, 1f)
            .At(2).Say(8, 0, miro, Me, N | C | V).FadeMusic(-1f, 0.75f, 2f).Wait(0.4f)
            .CrossFade(Cover40, 41, 0.8f, wait: true).TextWait()
            .Say(9, 5, miro, Me, W | N | V).Say(10, 3, miro, Me, W | N | V)
            .FadeMusic(-1f, 0f, 0.6f, true)
            .CrossFade(BackAndPortraits, 30, 0.25f, 2, removeFrom: false).Hide().Show(calder, 0, 1)
            .Clip(BackAndPortraits, Near, 0f, 1f).WaitFade(true, true, Cover30)
            .At(1).Say(11, 0, calder, Nobody, W | N | C | V)
            .Music("bgm10", 1.4f, 0.65f)
            .CrossFade(BackAndPortraits, 30, 0.4f, 4, removeFrom: false).Hide().Show(miro, 5, 2)
            .Clip(BackAndPortraits, Far, 0f, 1f).WaitFade(true, true, Cover30)
            .At(2).Say(12, 5, miro, Nobody, W | N | C | V)
            .At(1).Say(13, 2, calder, Nobody, W | V).Say(14, 4, calder, Nobody, W | N | V)
            .At(2).Say(15, 0, miro, calder, W | V)
            .At(1).Say(16, 1, calder, Nobody, V)
            .Load(Admission).WaitLoad().TextWait()
            .FadeMusic(-1f, 0f, 0.6f, true).Se("se_ashioto_08")
            .CrossFade(BackAndPortraits, 30, 0.4f, wait: true).Wait(1f).StopSe();

        // Calder's role comes out
        s.Step(_ =>
            {
                CalderRevealed(miro, calder);
                SceneKit.PutPicture(0, s_admission, s_first);
                Data.sp.SetColorScreen(Black, 40);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover40, 41, 0.6f, wait: true).Wait(0.2f)
            .At(1).Say(17, 0, calder, Nobody, N | C)
            .WaitText(false).Music("bgm17", 0f, 0.85f).TextWait();
        MiroAnswers(s, miro, 4, 18, calder).Load(MiroLeft).WaitLoad().TextWait();
        Inset(s, s_withLeft).At(1).Say(19, 0, calder, miro, W | N | C);
        MiroAnswers(s, miro, 5, 20, calder).Unload(MiroLeft).Load(MiroRight).WaitLoad().TextWait();
        Inset(s, s_withRight).At(1).Say(21, 6, calder, miro, N | C).Load(CalderAlone).WaitLoad().TextWait()
            .CrossFade(Layer0, 30, 0.25f, wait: true).Unload(MiroRight).Unload(Admission)
            .EventPicture(0, s_calderAlone, s_first, endFrame: false, cover: 30)
            .FadeMusic(-1f, 1f, 0.6f).CrossFade(Cover30, 31, 0.6f, wait: true).Wait(0.2f)
            .At(1).Say(22, 0, calder, miro, W | N | C)
            .CrossFade(Layer0, 30, 0.4f, 4, wait: true).Unload(CalderAlone)
            .Step(static _ =>
            {
                OpenBackdrop();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Show(miro, 0, 2).Clip(BackAndPortraits, Far, 0f, 1f).WaitFade(true, true, Cover30).Wait(0.2f)
            .At(2).Say(23, 0, miro, calder, W | N | C | V)
            .CrossFade(BackAndPortraits, 30, 0.4f, 2, removeFrom: false).Hide().Show(calder, 1, 1)
            .Clip(BackAndPortraits, Near, 0f, 1f).WaitFade(true, true, Cover30)
            .At(1).Say(24, 1, calder, miro, W | N | C | V);

        // back with Miro
        s.FadeMusic(-1f, 0f, 2f, true).CrossFade(BackAndPortraits, 30, 0.6f).Se("se_ashioto_08", 0.5f)
            .WaitFade(true, true, Cover30).Load(Figure).Wait(2f).WaitLoad().StopSe().Wait(1.2f)
            .At(0).Say(25, 0, miro, Me, N | C | V, Me).Wait(0.2f)
            .Step(static _ =>
            {
                var sp = Data.sp;
                OpenBackdrop();
                sp.ChangeCharaTexture(MiroId, Figure, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(Black, 40);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 3, 1).Clip(BackAndPortraits, Near, 0f, 1f).CrossFade(Cover40, 41, 0.4f, wait: true)
            .TextWait().StopSe().UnloadSound("se_ashioto_08")
            .At(1).Say(26, 0, miro, Me, V)
            .Music("bgm03", 0f, 0.7f);
    }

    /// <summary>Miro back at the right of Calder's room to answer her, the picture faded away under him.</summary>
    private static SceneKit MiroAnswers(SceneKit s, int miro, int face, int row, int calder)
        => s.CrossFade(Layer0, 30, 0.25f, 4, wait: true)
            .Step(static _ =>
            {
                OpenBackdrop();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Show(miro, face, 2).Clip(BackAndPortraits, Far, 0f, 1f).WaitFade(true, true, Cover30).Wait(0.2f)
            .At(2).Say(row, face, miro, calder, N | C | V);

    /// <summary>Calder's picture again with Miro's face in its inset.</summary>
    private static SceneKit Inset(SceneKit s, Overlay[] sprites)
        => s.CrossFade(BackAndPortraits, 30, 0.25f, 2, wait: true)
            .EventPicture(0, sprites, s_both, endFrame: false)
            .WaitFade(true, true, Cover30);

    /// <summary>Action 2: the flash again in the player's room; Miro speaks, and the two learn what Calder is.</summary>
    private static void ShortOpening(SceneKit s)
    {
        int calder = s.P, miro = s.T;
        s.LoadPlace(PlayersRoom).WaitLoad().Load(Figure).WaitLoad();
        Flash(s, miro);
        MiroStage(s).Show(miro, 2, 1).Clip(BackAndPortraits, Near, 0f, 1f)
            .CrossFade(Cover50000, 50001, 0.4f, wait: true).Wait(0.2f)
            .At(1).Say(30, 2, miro, Me, N | C | V)
            .Music("bgm17", 0f, 0.6f).TextWait()
            .Do(() => CalderRevealed(miro, calder), endFrame: true)
            .Say(31, 0, miro, Me, W | N | V)
            .Say(32, 7, miro, Me, V);
    }

    /// <summary>Action 8: Miro remembers her cold sleep; the picture takes her place while the second text line of her
    /// memory types, and she comes back at the third.</summary>
    private static void MiroRemembers(SceneKit s)
    {
        int miro = s.T;
        s.FadeMusic(-1f, 0f, 1.2f, true).At(1).Say(54, 6, Me, miro, C | V)
            .Load(EventPicture).WaitLoad().TextWait()
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Hide()
            .Step(static _ =>
            {
                Data.sp.SetCharaSingleTexture(10000, EventPicture, 1, 0f, SceneKit.Portraits);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Say(55, 5, miro, Me, C | V, Me)
            .Music("bgm15", 0f, 0.7f).WaitFade(true, true, Cover30).TextWait()
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Visible(10000, false).Show(miro, 5, 1)
            .WaitFade(true, true, Cover30)
            .Say(56, 2, miro, Me, N | C | V)
            // the waits end once the text has typed, however few lines it has
            .WaitLine(0, endFrame: false)
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Hide().Visible(10000, true)
            .WaitFade(true, true, Cover30)
            .WaitLine(1, endFrame: false)
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Visible(10000, false).Show(miro, 2, 1)
            .WaitFade(true, true, Cover30).TextWait()
            .FadeMusic(-1f, 0f, 1.5f, true)
            .Say(57, 0, miro, Me, W | N | V, Me).Wait(0.05f, false)
            .Music("bgm17", 3f, 1f)
            .Unload(EventPicture).ThroughTheLoop(MainConsole, letGo: Figure);
    }
}

public static class Calder3SceneSteps
{
    private static readonly uint[] SceneAll = { 0, SceneKit.Portraits, SceneKit.WindowLayer }, Cover50000 = { 50000 },
        Cover50001 = { 50001 };

    /// <summary>Back to the main console from the player's room: the music out, the console loaded under black, the
    /// day's screens rebuilt with the discussion's music, and the black faded away.</summary>
    public static SceneKit ToTheConsole(this SceneKit s)
        => s.Wait(0.05f, false).FadeMusic(-1f, 0f, 2f, true).CrossFade(SceneAll, 50001, 0.4f)
            .Unload(Calder3Scenario.Figure).UnloadPlace().WaitFade(true, true, Cover50001)
            .LoadPlace(Calder3Scenario.MainConsole).Wait(1.6f).WaitLoad()
            .Step(static _ =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, 50000);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Music("bgm17", 2f, 1f)
            .CrossFade(Cover50000, 50001, 0.8f, 6, wait: true);
}
