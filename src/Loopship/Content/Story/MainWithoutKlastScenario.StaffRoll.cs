using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.Scenario.SceneKit;

namespace Loopship.Content.Story;

// The staff roll: one piece of music and a timer started with it, the logo on white, twelve of the crew saying
// farewell over the lounge each with a page about them, the scrolling credits, Calder over the sky lounge; then the
// closing montage of twelve pictures cut to the music, the logo on black, the ending recorded and saved and the title.
public partial class MainWithoutKlastScenario : SceneKit.IFrameTick, SceneKit.IMarkClock
{
    /// <summary>Summed in double so that a mark falls on its exact frame; <see cref="time"/> is this, in single precision.</summary>
    private double _elapsed;

    /// <summary>Starts the staff roll's timer from 0.</summary>
    public void SetElapsedTimer()
    {
        _elapsed = 0d;
        time = 0f;
        isRun = true;
    }

    /// <summary>The timer in microseconds, as the marks are tested.</summary>
    public float GetElapsedTimer() => time * 1000f * 1000f;

    /// <summary>The per-frame hook: the frame's time added while the timer runs.</summary>
    public void Tick(float frameTime)
    {
        if (!isRun) return;
        _elapsed += frameTime;
        time = (float)_elapsed;
    }

    /// <summary>A mark is met once the timer, in microseconds, has reached it.</summary>
    public bool Reached(float markMicros) => time * 1000f * 1000f >= markMicros;

    /// <summary>The closed scenario lets the frame hook go.</summary>
    public override void Close(GameData gd, ref GameData.scenarioData sd)
    {
        base.Close(gd, ref sd);
        DisarmFrameHook(this);
    }

    // ---- the data of the roll --------------------------------------------------------------------------------------

    /// <summary>Story bit 46 and the bit 45 the ending records as its kind.</summary>
    public const ulong EndingBit = GameData.saf_NormalEndReached, ClearTypeBit = GameData.saf_ClearTypeSecond;

    public const string Music = "bgm20", Logo = "title_logo", SkyLounge = "skyLounge";

    /// <summary>The layers of the roll: the page or background, the logo/data page/credits, the line window, the still and its fade.</summary>
    public const uint Page = 10, LineWindow = 50, Still = 60, StillFade = 61;

    /// <summary>The page text's area on a data page, by language (0 Japanese, 1 English, 2 Chinese).</summary>
    public sealed record PageArea(int[] Length, int[] Lines, float[] X, float Y);

    /// <summary>
    /// One crew member's farewell: the member by character id, the background, the entrance expression and position,
    /// the marks A (the portrait uncovered), B (the window gone), C (the data page uncovered) and D (its text), the line's
    /// row and face and whether it names the player, the expression changes (after the typing passes row k), where the
    /// data picture stands, the page text's row and area, and the waits w1 and w2 after the page text.
    /// </summary>
    public sealed record CrewFarewell(int Member, string Background, int Face, int Pos, double A, double B, double C, double D,
        int Row, int LineFace, bool Named, (int After, int Face)[] Changes, Vector2? DataAt, int PageRow, PageArea Area,
        float W1, float W2);

    private static readonly (int, int)[] NoChange = [];

    private static PageArea Area(int en, int ja, int zh, int linesJa, int linesEn, int linesZh, float xJa, float xEn,
        float xZh, float y)
        => new([ja, en, zh], [linesJa, linesEn, linesZh], [xJa, xEn, xZh], y);

    /// <summary>The thirteen farewells in playing order (Calder last, after the credits).</summary>
    public static readonly CrewFarewell[] Farewells =
    [
        new(Iko, Lounge, 1, 1, 20.300, 29.244, 29.536, 31.207, 87, 1, true, NoChange, null, 88,
            Area(60, 30, 30, 3, 3, 3, 460f, 404.25f, 400.125f, 230f), 2f, 0.05f),
        new(Pyrel, Lounge, 0, 0, 40.330, 49.463, 49.781, 51.395, 89, 0, true, NoChange, new(563f, 0f), 90,
            Area(50, 30, 30, 5, 8, 5, 94f, 66f, 94f, 176f), 2f, 0.05f),
        new(Drethmoor, Lounge, 6, 2, 60.931, 69.930, 70.379, 71.811, 91, 0, true, [(1, 0)], null, 92,
            Area(60, 30, 30, 2, 3, 2, 350f, 350f, 375f, 230f), 2f, 0.05f),
        new(Quorl, Lounge, 5, 1, 81.243, 90.074, 90.473, 92.283, 93, 0, true, [(1, 6)], new(608f, 0f), 94,
            Area(50, 30, 30, 4, 5, 4, 94f, 94f, 82.5f, 188f), 2f, 0.05f),
        new(LuNet, Lounge, 3, 0, 101.683, 110.475, 110.760, 112.460, 95, 0, false, [(0, 0), (1, 5)], null, 96,
            Area(50, 30, 30, 5, 7, 5, 423f, 382.5f, 443.25f, 175f), 2f, 0.05f),
        new(Ardo, Lounge, 1, 1, 121.795, 130.802, 131.205, 132.704, 97, 0, true, NoChange, new(636f, 0f), 98,
            Area(60, 30, 30, 1, 1, 1, 77f, 63.975f, 146.25f, 249f), 2f, 0.05f),
        new(Fenna, Lounge, 5, 2, 142.272, 151.121, 151.434, 152.927, 99, 0, true, NoChange, null, 100,
            Area(50, 30, 30, 2, 4, 2, 378f, 393.75f, 362.25f, 230f), 2f, 0.05f),
        new(Dovan, Lounge, 0, 1, 162.543, 170.994, 171.331, 173.507, 101, 0, false, [(0, 3), (1, 4)], new(585f, 0f), 102,
            Area(50, 30, 30, 6, 6, 6, 94f, 88.5f, 96f, 165f), 2f, 0.05f),
        new(Vesa, Lounge, 1, 1, 180.225, 189.091, 189.426, 191.063, 103, 0, true, NoChange, null, 104,
            Area(60, 30, 30, 3, 5, 3, 378f, 363.75f, 391.125f, 217f), 2f, 0.05f),
        new(Wylo, Lounge, 1, 0, 200.541, 209.500, 209.920, 211.358, 105, 0, true, NoChange, new(610f, 0f), 106,
            Area(60, 30, 30, 4, 4, 4, 94f, 69f, 178.5f, 184f), 2f, 0.05f),
        new(Nirel, Lounge, 6, 2, 220.275, 229.890, 230.256, 231.749, 107, 0, true, NoChange, null, 108,
            Area(55, 30, 30, 3, 5, 3, 378f, 396f, 462f, 217f), 2f, 0.05f),
        new(Telvari, Lounge, 6, 0, 241.322, 250.130, 250.433, 252.133, 109, 0, true, NoChange, new(541f, 0f), 110,
            Area(60, 30, 30, 4, 4, 4, 94f, 77.625f, 124.875f, 184f), 1f, 0.05f),
        new(Calder, SkyLounge, 2, 1, 305.375, 313.617, 313.931, 315.540, 116, 0, true, [(1, 0)], new(514f, 0f), 117,
            Area(30, 30, 30, 1, 1, 1, 241f, 232.5f, 241f, 249f), 1f, 0.1f),
    ];

    /// <summary>One block of the scrolling credits: area name, row, and by language the characters per line, lines, position, depth and alignment.</summary>
    public sealed record CreditBlock(string Name, int Row, int[] Length, int[] Lines, Vector2[] At, int Depth, TextAlign[] Align);

    private static readonly TextAlign L = TextAlign.k_text_Left, Ctr = TextAlign.k_text_Center;

    /// <summary>The four blocks of the credits page, in the order they are laid out (the fourth step of the five is empty).</summary>
    public static readonly CreditBlock[] Credits =
    [
        new("thx1", 111, [65, 110, 90], [7, 7, 7], [new(0f, 540f), new(0f, 540f), new(0f, 540f)], 0, [L, L, L]),
        new("thx2", 121, [40, 80, 80], [21, 15, 15], [new(0f, 1075f), new(480f, 1210f), new(480f, 1210f)], 1000, [L, Ctr, Ctr]),
        new("thx3", 113, [30, 80, 80], [8, 7, 7], [new(480f, 2200f), new(480f, 2070f), new(480f, 2070f)], 2001, [Ctr, Ctr, Ctr]),
        new("thx5", 115, [30, 80, 80], [2, 2, 2], [new(480f, 2700f), new(480f, 2700f), new(480f, 2700f)], 4000, [Ctr, Ctr, Ctr]),
    ];

    /// <summary>The credits page starts scrolling at this mark.</summary>
    public const double CreditsMark = 261.602;

    /// <summary>One picture of the closing montage: its name, the mark from which it shows, and whether it is loaded ahead.</summary>
    public readonly record struct Cut(string Picture, double From, bool Preloaded);

    /// <summary>The montage's twelve pictures; picture k (from 1) stands at layer 21 - k.</summary>
    public static readonly Cut[] Montage =
    [
        new("ivep00_00_2", 325.768, false), new("ivep02_02_0", 330.704, false), new("ivep14_03_4", 335.768, false),
        new("ivep13_00_0", 338.263, false), new("ivep11_01_03", 340.768, false), new("ivep05_00_0", 342.018, false),
        new("ivep08_01_03", 343.268, false), new("ivep10_00_0", 343.893, false), new("ive007_3", 344.518, false),
        new("ive004_1", 344.831, true), new("ive001_1", 345.143, true), new("ive000_0", 345.456, true),
    ];

    /// <summary>The logo on black stands from this mark; the music fades from the next.</summary>
    public const double LogoMark = 345.768, FadeOutMark = 350.768, MontageBlackOut = 320.684;

    /// <summary>The montage picture k's layer (k from 1).</summary>
    public static uint CutLayer(int k) => (uint)(21 - k);

    /// <summary>The lasting screen effect of a montage picture: type and strength.</summary>
    public const int CutEffect = 202;
    public const float CutEffectStrength = 0.4f;

    private static readonly uint[] L0_10 = { 0, Page }, L0_5b = { 0, 5 }, L10 = { Page }, L60 = { Still }, L30b = { 30 };

    // ---- the scene -------------------------------------------------------------------------------------------------

    private static int Lang => (uint)Setting.language < 3u ? Setting.language : 1;

    private void StaffRoll(SceneKit s)
    {
        var sp = Data.sp;
        // the curtain, the logo on white
        s.Music(Music, 0f, 1f, -1, loop: false);
        Frame(s, () =>
        {
            SetElapsedTimer();
            ArmFrameHook(this);
            sp.SetColorScreen(White, 30);
            if (sp.m_sb.TryGetValue(30, out var curtain)) curtain.SetFadeIn(7f, 0);
        });
        s.Load(Logo).WaitLoad().WaitFade(false, false, 30).Remove(0)
            .WaitMark(this, 10.750, endFrame: true);
        Frame(s, static () =>
        {
            Data.sp.SetColorScreen(White, 0);
            Picture(Page, Logo, at: new Vector2(90f, 246f));
        });
        s.CrossFade(L30b, 31, 4.4f, 0, wait: true, removeFrom: true, skip: false)
            .Load(Lounge).Wait(1f, false).WaitLoad()
            .Copy(L0_10, Still, true).Unload(Logo);
        for (int i = 0; i < Farewells.Length - 1; i++) SayFarewell(s, Farewells[i]);
        CreditsPage(s);
        SayFarewell(s, Farewells[^1]);
        s.Wait(0.01f, false).Unload(SkyLounge).Wait(0.01f, false);
        ClosingMontage(s);
        GoOn();
    }

    /// <summary>One member's farewell: portrait and line over the background at A, the window gone at B, the data page at C, its text at D.</summary>
    private void SayFarewell(SceneKit s, CrewFarewell f)
    {
        int seat = SeatOfId(f.Member);
        string data = "data_chara_" + f.Member.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string background = f.Background;
        Frame(s, () =>
        {
            var sp = Data.sp;
            Picture(0, background);
            sp.SetScreen(Setting.Screen.s_Chara, Portraits, true);
            sp.SetScreen(Setting.Screen.s_EndRollText, LineWindow, true);
        });
        s.Show(seat, f.Face, f.Pos)
            .Clip(L0_20, new Vector4(180f * f.Pos, 60f, 600f, 337.5f), 0f, 1f, wait: true, skip: true)
            .WaitMark(this, f.A, endFrame: true)
            .CrossFade(L60, StillFade, 0.4f, 0, wait: true, removeFrom: true, skip: false)
            .Wait(0.2f, false)
            .At(1);
        if (f.Named) s.Say(f.Row, f.LineFace, seat, Me, N | C, Me);
        else s.Say(f.Row, f.LineFace, seat, Me, N | C);
        foreach (var (after, face) in f.Changes)
            s.WaitLine(after, endFrame: false)
                .CrossFade(L0_20, 30, 0.25f, 0, wait: false, removeFrom: false, skip: false)
                .Hide()
                .Show(seat, face, f.Pos)
                .WaitFade(true, true, 30);
        s.WaitMark(this, f.B, endFrame: false)
            .Remove(LineWindow)
            .Copy(L0_20, Still, true)
            .Load(data).WaitLoad();
        var at = f.DataAt;
        Frame(s, () =>
        {
            Data.sp.SetColorScreen(Black, 0);
            Picture(Page, data, at: at);
            if (Data.sp.m_sb.TryGetValue(Page, out var scr) && scr.m_spriteMap.TryGetValue(0, out var pic))
            {
                pic.SetSize(1.367f);
                pic.SetColorCoeffA(0.5f);
            }
        });
        var area = f.Area;
        Frame(s, () => PageText(area));
        s.WaitMark(this, f.C, endFrame: false)
            .CrossFade(L60, StillFade, 1.1f, 0, wait: true, removeFrom: true, skip: false)
            .WaitMark(this, f.D, endFrame: false);
        string page = s.Row(f.PageRow);
        Frame(s, () =>
        {
            if (Data.sp.m_sb.TryGetValue(Page, out var scr)) scr.SetText(ThanksArea, page, false, true);
        });
        s.Wait(f.W1, false).Copy(L0_10, Still, true).Wait(f.W2, false).Unload(data);
    }

    /// <summary>The data page's text area, laid out by the language; the text comes at mark D, whole.</summary>
    private static void PageText(PageArea a)
    {
        var sp = Data.sp;
        if (!sp.m_sb.TryGetValue(Page, out var scr)) return;
        int lang = Lang;
        var area = new TextArea();
        area.Root.Name = "thxTextArea";
        scr.SetTextArea(area, ThanksArea, a.Length[lang], a.Lines[lang], 42, new Vector2(a.X[lang], a.Y), 0, 10,
            sp.m_rs?.m_defaultFont, TextAlign.k_text_Left);
        area.SetSize(0.7f);
    }

    /// <summary>The credits on white: four blocks laid out, their texts set, then the page scrolled up over 42 s.</summary>
    private void CreditsPage(SceneKit s)
    {
        s.Unload(Lounge);
        Frame(s, static () =>
        {
            var sp = Data.sp;
            sp.SetColorScreen(White, 0);
            sp.SetScreen(Setting.Screen.s_none, Page, false);
        });
        for (int i = 0; i < Credits.Length; i++)
        {
            var block = Credits[i];
            Frame(s, () => CreditArea(block));
            if (i == 2) Frame(s, static () => { });
        }
        for (int i = 0; i < Credits.Length; i++)
        {
            var block = Credits[i];
            string text = s.Row(block.Row);
            Frame(s, () =>
            {
                if (Data.sp.m_sb.TryGetValue(Page, out var scr)) scr.SetText(block.Name, text, true, true);
            });
            if (i < Credits.Length - 1) s.Wait(0.2f, false);
        }
        s.WaitMark(this, CreditsMark, endFrame: false)
            .CrossFade(L60, StillFade, 0.6f, 0, wait: true, removeFrom: true, skip: false)
            .Clip(L10, new Vector4(0f, 2790f, 960f, 540f), 42f, 1f, wait: true, from: new Vector4(0f, 0f, 960f, 540f), skip: false)
            .Remove(Page).Wait(0.2f, false);
        Frame(s, static () => Data.sp.SetColorScreen(White, Still));
        s.Remove(0).Load(SkyLounge).WaitLoad();
    }

    private static void CreditArea(CreditBlock b)
    {
        var sp = Data.sp;
        if (!sp.m_sb.TryGetValue(Page, out var scr)) return;
        int lang = Lang;
        var area = new TextArea();
        area.Root.Name = b.Name + "TextArea";
        scr.SetTextArea(area, b.Name, b.Length[lang], b.Lines[lang], 42, b.At[lang], 0, b.Depth, sp.m_rs?.m_defaultFont,
            b.Align[lang], new Vector4(0f, 0f, 0f, 1f));
        area.SetSize(0.7f);
    }

    /// <summary>The closing montage: the last still to black, twelve pictures cut at their marks, the logo on black, the music out.</summary>
    private void ClosingMontage(SceneKit s)
    {
        s.Load(Montage[0].Picture).WaitLoad().Wait(0.01f, false);
        CutIn(s, 1);
        foreach (var cut in Montage)
            if (cut.Preloaded) s.Load(cut.Picture).WaitLoad().Wait(0.01f, false);
        Frame(s, static () => Data.sp.SetColorScreen(Black, 40));
        s.WaitMark(this, MontageBlackOut, endFrame: false)
            .CrossFade(L60, StillFade, 4.4f, 0, wait: true, removeFrom: true, skip: false)
            .WaitMark(this, Montage[0].From, endFrame: false)
            .Remove(40).Wait(0.01f, false);
        for (int k = 2; k <= Montage.Length; k++)
        {
            var cut = Montage[k - 1];
            if (!cut.Preloaded) s.Load(cut.Picture).WaitLoad().Wait(0.01f, false);
            CutIn(s, k);
            s.WaitMark(this, cut.From, endFrame: false)
                .Remove(CutLayer(k) + 1).Unload(Montage[k - 2].Picture).Wait(0.01f, false);
        }
        s.Load(Logo).WaitLoad().Wait(0.01f, false);
        Frame(s, static () =>
        {
            Data.sp.SetColorScreen(Black, 0);
            Picture(5, Logo, at: new Vector2(85.5f, 190.75f));
        });
        s.WaitMark(this, LogoMark, endFrame: true)
            .Remove(CutLayer(Montage.Length)).Unload(Montage[^1].Picture)
            .WaitMark(this, FadeOutMark, endFrame: true)
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .Wait(1f, false)
            .Copy(L0_5b, Still, true)
            .Wait(1f, false).Unload(Logo);
    }

    /// <summary>Montage picture k on its own plain screen, then (a frame later) its lasting effect.</summary>
    private static void CutIn(SceneKit s, int k)
    {
        uint layer = CutLayer(k);
        string picture = Montage[k - 1].Picture;
        Frame(s, () => Picture(layer, picture));
        Frame(s, () => FadeNow(layer, 0f, CutEffectStrength, CutEffect, -1f, -1, true));
    }

    // ---- the ending ----------------------------------------------------------------------------------------------------

    /// <summary>The record finished (never completed: a later loop that meets the gates plays it again) and the ending's story bit.</summary>
    private static void EndingMarks(ref GameData.scenarioData sd, ref GameData.actionData _)
    {
        var gd = Data.gd;
        ChangeSceOnFlg(gd, ref sd, sof_Finish);
        gd.baseData.sce_all_flg |= EndingBit;
    }

    /// <summary>
    /// The ending recorded and saved, and the return to the title: the engine stopped, the player's index pictures let
    /// go, the records of the normal ending, day 1 in the loop set-up, the autosave (its failure notice is the autosave
    /// screen's, and the return waits for it), the menu data loaded again for the title's cleared pictures, the title
    /// under the logo's still fading away, its music, and the achievement once the fade has ended.
    /// </summary>
    private void ReturnToTitle(ref GameData.scenarioData sd, ref GameData.actionData _)
    {
        var gd = Data.gd;
        var sp = Data.sp;
        var img = gd.baseData;
        gd.stopScenario = true;
        string colour = img.pellColor.ToString(System.Globalization.CultureInfo.InvariantCulture);
        sp.UnloadTexture("charaIndexK_0_" + colour);
        sp.UnloadTexture("charaIndex_0_" + colour);
        gd.pf_clearNormal = true;
        gd.pf_clearType = (img.sce_all_flg & ClearTypeBit) != 0;
        gd.saveType = 1;
        gd.clearName = Data.Chara[0].name ?? "";
        img.day = 1;
        gd.SetState(GameData.gs_MakeLoop);
        sp.AutoSave(StoryEndSave);
        sp.WaitSec(0.5f, false);
        sp.AddScript(_ =>
        {
            var rm = sp.m_rs;
            rm?.UnloadMenuSceneData();
            rm?.UnloadGameSceneData();
            rm?.SetAndClearCache();
            sp.SetScreen(Setting.Screen.s_LightBall, 500, false);
            sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_Menu, "none");
            sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_Title, 0, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.SetFadeScreen(L60, 300, 1.2f, 0, false, true, true);
        sp.AddScript(_ =>
        {
            sp.m_soundManager?.PlayBgm("bgm08", 0f, 1f, -1, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.WaitFade(TitleFade, true, true);
        sp.AddScript(_ =>
        {
            sp.m_gameLogManager?.CheckTrophy(Loopship.Save.GameLogManager.TROPHY_ID_NOMALEND);
            DisarmFrameHook(this);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
    }

    private static readonly uint[] TitleFade = { 300 };
}
