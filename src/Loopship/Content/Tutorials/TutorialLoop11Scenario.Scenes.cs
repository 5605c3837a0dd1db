using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.Tutorials;

// The first morning with Miro (her first words, the light ball, the record of earlier loops and everyone's first special
// note, the pictures of the loops she kept, the room and her reveal, the way to the discussion) and the ending of the
// last two (the place of the two, the first choice, Miro's last words, the second choice, the close).
public partial class TutorialLoop11Scenario
{
    /// <summary>The pictures of the first morning and Miro's figure in the room.</summary>
    public const string LightPicture = "ivep03_01_0", LoopsPicture = "ive00_1", Burning = "ive008_0_1", Frozen = "ive008_0_2",
        Morning = "ive008_1", MorningLit = "ive008_1_1", RoomFigure = "p11a";

    /// <summary>The record of earlier loops Miro keeps, a data file beside the eleventh sheet's texts (one for every language).</summary>
    public const string RecordsFile = "text-src/tables/Entity_ScenarioTutorialText/11.records.txt";

    /// <summary>The layers of the record list: its blue screen and the screen of its text.</summary>
    public const uint ListBlue = 41, ListText = 42;

    private static readonly Vector2 OverlayCorner = new(429f, 53.25f);

    private static readonly uint[] Back = { 0 }, BackAndPortraits = { 0, SceneKit.Portraits }, Cover50001 = { 50001 },
        White35 = { 35 }, Black10 = { 10 }, Black30 = { 30 }, BackPortraitsWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer },
        PicturesAndList = { 0, ListBlue, ListText, 45 }, ListLayers = { ListBlue, ListText }, Flash = { SceneKit.Portraits, 40 };

    private static readonly SceneKit.Overlay[] LightSprites = { new(LightPicture, 0) },
        LoopsSprites = { new(LoopsPicture, 0), new(Burning, 1, new(429f, 53.25f)), new(Frozen, 2, new(429f, 53.25f)) },
        MorningSprites = { new(Morning, 0), new(MorningLit, 1, new(429f, 53.25f)) };

    private static readonly uint[] FirstKey = { 0 };

    private static string? _records;

    /// <summary>The record of earlier loops as the list shows it ("" when the file is missing).</summary>
    public static string Records()
    {
        if (_records is not null) return _records;
        byte[]? data = null;
        try { data = Data.sp?.m_rs?.AssetSource?.LoadData(RecordsFile); }
        catch (IOException) { }
        return _records = data is null ? "" : System.Text.Encoding.UTF8.GetString(data).Replace("\r\n", "\n");
    }

    private void MorningActions(ulong scene)
    {
        // 2: Miro's first words.
        Act(scene, label: 2, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
            },
            scene: static s =>
            {
                Data.gd.pos = 1;
                s.Wait(0.5f).At(1).Say(3, 0, s.P, Me)
                    .Wait(0.8f).Music("bgm06", 0f, 0.7f)
                    .WaitText().HideWindow()
                    .Say(4, 0, s.P, Me, W | N | C, Me)
                    .Say(5, 1, s.P, Nobody, N, Me);
            });
        // 3: the player asks (a command).
        Act(scene, label: 6, offered: true, needs: Bit(1), forbids: ~Bit(1), sets: Bit(2), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: static s => s.At(1).Say(7, 0, Me, s.P, C));
        // 4: the record of earlier loops (a command, or the engine's own).
        Act(scene, label: 8, offered: true, needs: Bit(1), forbids: ~Bit(1, 2), sets: Bit(3), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = ad.targetP = sd.mainP;
            },
            doIt: TheRecord,
            after: static () => Data.gd.RegMemEvent(12, 0, 0, false));
        // 5: the pictures of the loops she kept.
        Act(scene, label: 18, needs: Bit(3), forbids: ~Bit(1, 2, 3), sets: Bit(4), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = ad.targetP = sd.mainP;
            },
            scene: ThePictures,
            after: static () =>
            {
                var gd = Data.gd;
                gd.RegMemEvent(12, 0, 1, true);
                gd.RegMemEvent(12, 0, 2, true);
                gd.RegMemEvent(12, 1, 0, false);
            });
        // 6: the player takes her hand (a command).
        Act(scene, label: 25, offered: true, needs: Bit(4), forbids: ~Bit(1, 2, 3, 4), sets: Bit(5), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 0f;
                ad.targetP = sd.mainP;
            },
            scene: static s => s.Wait(0.2f).At(1).Say(26, 0, Me, s.P, W | N | C)
                .CrossFade(Back, 30, 0.4f, removeFrom: false).Sprite(0, 1, true).WaitFade(true, true, 30)
                .Say(27, 0, s.P, Me, N | C),
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.RegMemEvent(12, 1, 1, true);
                ChangeLoveOfMiro(sd.mainP, 0.05f);
            });
        // 7: the room and her secret; the reveal as the phase ends.
        Act(scene, label: 28, needs: Bit(4), forbids: ~Bit(1, 2, 3, 4, 5), sets: Bit(6), clears: 0,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                if (!OwnsFirstPhase(sd)) return;
                ad.power = 1f;
                ad.mainP = sd.mainP;
                ad.targetP = Me;
            },
            doIt: TheRoom, doAfter: TheReveal,
            nissi: [Label(33)]);
        // 8: on to the discussion.
        Act(scene, label: 34, needs: Bit(0), forbids: ~Bit(0), sets: Bit(1), clears: Bit(0), forceForward: true,
            select: static (ref scenarioData sd, ref actionData ad) =>
            {
                var img = Data.gd.baseData;
                if ((sd.flg & sof_StateOwner) == 0 || img.day > 1 || img.phase != 1) return;
                ad.power = 1f;
                ad.mainP = Me;
            },
            scene: static s => s.LoadPlace(5)
                .Do(static () =>
                {
                    SceneKit.ShowPlaceBanner(Data.sp);
                    SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 1f, 0, 0f);
                    SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 1f, 0, 0f);
                }, endFrame: false)
                .WaitFade(false, true, SceneKit.PlaceCover, SceneKit.PlaceName).WaitLoad()
                .Music("bgm01", 1.2f, 1f).Wait(0.6f, false)
                .PlaceReveal(endFrame: true, seconds: 1f)
                .At(-1).Say(35, -1, Me, Nobody, N | C),
            finAtHere: static (ref scenarioData sd, ref actionData _) =>
            {
                Data.gd.SetState(gs_Discussion, ref sd);
                Data.sp.HideInterface(SceneKit.WindowLayer, true);
                Data.sp.SetNormalClipAnim(-1);
            });
    }

    /// <summary>
    /// Miro's record: her words (the player's own first when the command was taken), the light ball, the pictures of the
    /// loops, the record list sliding in over the blue screen, and everyone else's first special note with its banner.
    /// </summary>
    private void TheRecord(ref scenarioData sd, ref actionData ad)
    {
        int miro = sd.mainP;
        var s = Scene(sd, ad).At(1);
        if (ad.mainP == Me) s.Say(9, -1, Me, miro, W | C);
        var size = Sp.m_rs?.m_displaySize;
        float w = size?.width ?? 960, h = size?.height ?? 540;
        s.Say(10, 4, miro, Me, W).Say(11, 1, miro, Me, W | N, Me).Say(12, 0, Me, miro)
            .Load(LightPicture).WaitLoad().WaitText().HideWindow()
            .Step(static _ =>
            {
                var sp = Data.sp;
                sp.SetColorScreen(0xFFFFFFFFu, 50001);
                SceneKit.FadeNow(50001, 0.3f, 1f, 0, 0f);
                sp.SetScreen(Setting.Screen.s_LightBall, 45, false);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Se("se_hikaruball").FadeMusic(-1f, 0.7f, 1f)
            .WaitFade(false, true, 50001)
            .EventPicture(32, LightSprites, FirstKey, endFrame: true)
            .CrossFade(Cover50001, 50002, 1f, wait: true)
            .Say(13, 1, miro, Me, W | N)
            .Se("se_hikaruball").FadeMusic(-1f, 1f, 1f)
            .CrossFade(BackAndPortraits, 30, 0.4f)
            .Do(static () =>
            {
                Data.sp.SetColorScreen(0xFFFFFFFFu, 35);
                SceneKit.FadeNow(35, 0.4f, 1f, 0, 0f);
            }, endFrame: false)
            .UnloadPlace().Load(LoopsPicture).WaitLoad().Load(Burning).WaitLoad().Load(Frozen).WaitLoad()
            .WaitFade(false, true, 35).Remove(32).Unload(LightPicture).WaitFade(true, true, 30)
            .EventPicture(0, LoopsSprites, FirstKey, endFrame: false)
            .CrossFade(White35, 36, 1.2f, wait: true)
            .Say(14, 1, miro, Me, W | N | C)
            .Se("se_square").FadeMusic(-1f, 1f, 1f)
            .Step(static _ =>
            {
                OpenRecordList();
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .Clip(ListLayers, new Vector4(0f, 0f, w, h), 0.35f, -4f, wait: false, from: new Vector4(0f, -30000f, w, h + 60000f), skip: false)
            .Do(static () =>
            {
                if (Data.sp.m_sb.TryGetValue(ListText, out var list)) list.SetText("list", Records(), false, false);
            }, endFrame: true)
            .WaitCamera(false, ListLayers).Wait(0.6f)
            .Step(ScriptParser.Script.StartAtOnce, ListTyped(), endFrame: true)
            .Say(16, 1, miro, Me, N | C)
            .WaitText(press: false)
            .Do(static () =>
            {
                var gd = Data.gd;
                int n = Math.Min((int)gd.baseData.totalNum, gd.chara.Count);
                for (int seat = 1; seat < n; seat++)
                {
                    gd.chara[seat].allFlg |= 1UL;
                    gd.CalKelm(seat);
                }
            }, endFrame: false)
            .Info(17);
    }

    /// <summary>
    /// The end test of a wait for the record list to be typed out whole before Miro speaks on (the message window over it
    /// would stop its typing half way); it gives up after four seconds, so nothing can hold the scene.
    /// </summary>
    private static ScriptParser.Script._EndFunc ListTyped()
    {
        float waited = 0f;
        return _ =>
        {
            waited += FrameClock.DeltaTime;
            if (waited >= 4f || !Data.sp.m_sb.TryGetValue(ListText, out var scr)) return true;
            return !scr.m_textAreaMap.TryGetValue("list", out var area) || area.Finished();
        };
    }

    /// <summary>The record list's screens: the blue screen faded to 0.4 and a plain screen with the list's text area.</summary>
    private static void OpenRecordList()
    {
        var sp = Data.sp;
        var rs = sp.m_rs;
        sp.SetColorScreen(rs?.defColor_blueScr ?? 6849279u, ListBlue);
        SceneKit.FadeNow(ListBlue, 0.35f, 0.4f, 0, 0f);
        sp.SetScreen(Setting.Screen.s_none, ListText, false);
        if (!sp.m_sb.TryGetValue(ListText, out var scr)) return;
        var area = new TextArea();
        area.Root.Name = "listTextArea";
        scr.SetTextArea(area, "list", 38, 20, 28, new Vector2(480f, 0f), 5, 0, rs?.m_defaultFont, TextAlign.k_text_Center);
        area.SetSize(0.5f);
    }

    /// <summary>The pictures of the loops Miro kept, then the morning she wakes to each time.</summary>
    private static void ThePictures(SceneKit s)
    {
        int miro = s.P;
        s.CrossFade(Back, 10, 0.4f, removeFrom: false).Sprite(0, 1, true).WaitFade(true, true, 10)
            .Say(19, -1, miro, Me, W | N | C)
            .CrossFade(Back, 10, 0.4f, removeFrom: false).Sprite(0, 1, false).Sprite(0, 2, true).WaitFade(true, true, 10)
            .Say(20, -1, miro, Me, W | N | C)
            .FadeMusic(-1f, 0.5f, 0.6f)
            .CrossFade(PicturesAndList, 46, 0.6f)
            .Unload(LoopsPicture).Unload(Burning).Unload(Frozen)
            .LoadPlace(6).WaitLoad().Load(Morning).WaitLoad().Load(MorningLit).WaitLoad()
            .WaitFade(true, true, 46)
            .Say(21, -1, miro, Me, W | N | C).Say(22, -1, miro, Me, W | N | C, Me)
            .EventPicture(0, MorningSprites, FirstKey, endFrame: false, cover: 10)
            .FadeMusic(-1f, 1f, 0.6f)
            .CrossFade(Black10, 11, 0.4f, wait: true)
            .Say(23, -1, miro, Me, W | N | C, Me).Say(24, -1, miro, Me, N | C);
    }

    /// <summary>The room: Miro's figure, her secret, the box on the guardian angel, and the scene fading out.</summary>
    private void TheRoom(ref scenarioData sd, ref actionData ad)
    {
        int miro = sd.mainP;
        Scene(sd, ad).CrossFade(Back, 30, 0.4f)
            .Unload(Morning).Unload(MorningLit).Load(RoomFigure).WaitLoad().WaitFade(true, true, 30)
            .Step(static _ =>
            {
                Data.sp.SetScreen(Setting.Screen.s_BG, 0, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: false)
            .CloseUpFigure(miro, RoomFigure, endFrame: true, cover: 30, backdrop: false)
            .Show(miro, 2, 1)
            .Clip(BackAndPortraits, new Vector4(120f, 60f, 720f, 405f), 0f, 1f)
            .FadeMusic(-1f, 0.7f, 1.5f)
            .CrossFade(Black30, 31, 0.4f, wait: true)
            .At(1).Say(29, 2, miro, Me, W | N | C).Say(30, 1, miro, Me, N, Me)
            .WaitText()
            .Notice(31, 3)
            .HideWindow()
            .FadeMusic(-1f, 0f, 0.2f, stop: true).Se("se_jin_04")
            .Say(32, 0, miro, Me, W)
            .CrossFade(BackAndPortraits, 30, 0.8f)
            .Wait(0.6f).UnloadPlace().Unload(RoomFigure).WaitFade(true, true, 30);
        G.forwardNext = true;
    }

    /// <summary>As the first phase ends: the gallery, the player knows Miro for a Kelmir, and the public log says so.</summary>
    private void TheReveal(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        gd.RegMemEvent(12, 2, 0, false);
        gd.RegMemEvent(12, 2, 1, true);
        gd.RegMemEvent(12, 2, 2, true);
        int miro = sd.mainP;
        if (!gd.IsSeat(miro) || miro == Me || miro >= 16 || gd.chara.Count == 0) return;
        var me = gd.chara[0];
        if (miro < me.knowledge.Count) me.knowledge[miro] = Y.y_Ravud;
        if (me.i_knowTable.Count > 0) Loopship.Game.Rules.Ravud.IsY((int)Y.y_Ravud, miro, me.i_knowTable);
        gd.chara[0] = me;
        gd.makeRate = true;
        var m = gd.chara[miro];
        gd.RegNissiData(id, 7, 5, miro + 16 * m.p_yaku, m.i_yaku, 15);
    }

    // ---- the ending of the last two -------------------------------------------------------------------------------------

    private static readonly Vector4 TwoView = new(120f, 40f, 720f, 405f);

    private void ClosingOpens(ref scenarioData sd, ref actionData ad)
    {
        int miro = sd.mainP;
        WithoutRoles(Scene(sd, ad), s => s.LoadPlace(LastTwoPlace).WaitLoad()
            .Step(static _ =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
                SceneKit.FadeNow(SceneKit.TakeoverCover, 0.7f, 0f, 0, -1f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 5, 1)
            .Clip(BackAndPortraits, TwoView, 0f, 1f)
            .WaitFade(true, true, SceneKit.TakeoverCover)
            .Music("bgm14", 2f, 0.6f)
            .At(1).Say(43, 5, miro, Me, W | N | C).Say(44, 2, miro, Me));
    }

    /// <summary>Queues lines without the role badges (the ending's lines show none).</summary>
    private static void WithoutRoles(SceneKit s, Action<SceneKit> lines)
    {
        var always = s.Always;
        s.Always = Line.None;
        try { lines(s); }
        finally { s.Always = always; }
    }

    private static void ChoiceOne(SceneKit s)
        => WithoutRoles(s, k => k.At(1).Say(46, -1, Me, k.P, W | C).Say(47, 3, k.P, Me));

    private static void ChoiceTwo(SceneKit s)
        => WithoutRoles(s, k => k.At(1).Say(49, -1, Me, k.P, W | C).Say(50, 4, k.P, Me, W).Say(51, 3, k.P, Me, W | N)
            .Say(52, 0, k.P, Me, W | N, Me).Say(53, 5, k.P, Me, N));

    private static void ChoiceThree(SceneKit s)
        => WithoutRoles(s, k => k.At(1).Say(55, -1, Me, k.P, W | C).Say(56, 5, k.P, Me, W, Me).Say(57, 6, k.P, Me, W | N)
            .Say(58, 3, k.P, Me, N));

    private void NoChoice(ref scenarioData sd, ref actionData ad)
        => WithoutRoles(Scene(sd, ad), k => k.At(1).Say(60, 3, k.P, Me, N));

    private static readonly uint[] White40 = { 40 };

    private void LastWords(ref scenarioData sd, ref actionData ad)
    {
        int miro = sd.mainP;
        WithoutRoles(Scene(sd, ad), s =>
        {
            s.At(1).Say(62, 0, miro, Me, W | N)
                .FadeMusic(0f, 0.4f, 2f).Se("se_se_02")
                .Say(63, 7, miro, Me, W | N, Me)
                .Se("se_noiseB");
            FlashTo(s, miro, 6)
                .FadeMusic(-1f, 0.7f, 1f)
                .Say(64, 6, miro, Me, W | N | C).Say(65, 0, miro, Me, W | N, Me).Say(66, 0, miro, Me, W | N | C, Me)
                .Say(67, 5, miro, Me, W | N, Me)
                .FadeMusic(-1f, 1f, 2.5f)
                .Say(68, 1, miro, Me, W | N).Wait(0.2f).Say(69, 1, miro, Me, N | C, Me);
        });
    }

    /// <summary>A white flash over Miro's figure, which comes back with <paramref name="face"/>.</summary>
    private static SceneKit FlashTo(SceneKit s, int miro, int face)
        => s.Do(static () => Data.sp.SetColorScreen(0xFFFFFFFFu, 40), endFrame: false)
            .CrossFade(Flash, 45, 0.2f, type: 7, removeFrom: false).Remove(40)
            .Hide(Nobody).Show(miro, face, 1).WaitFade(true, true, 45);

    /// <summary>
    /// The close of the ending: after a second choice, Miro's figure flashes back with <paramref name="face"/> first
    /// (-1: none); then the music stops, the noise, everything fades out, and the result follows.
    /// </summary>
    private void Closing(in scenarioData sd, int face)
    {
        var s = Scene(sd);
        if (face >= 0) FlashTo(s.Se("se_noiseB"), sd.mainP, face);
        s.FadeMusic(-1f, 0f, 0.1f, stop: true).Se("se_noiseB")
            .CrossFade(BackPortraitsWindow, 30, 0.1f, type: 7).UnloadPlace()
            .WaitFade(true, true, 30).Wait(0.5f);
        G.SetState(gs_Result);
        G.forwardNext = true;
    }
}
