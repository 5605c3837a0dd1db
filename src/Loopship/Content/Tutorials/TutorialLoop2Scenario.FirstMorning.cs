using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// Day 1: the loop-start screen, Miro's first talk in the morning scene with the player's four chances to speak, and
// the opening statement of the first discussion.
public partial class TutorialLoop2Scenario
{
    private const uint Black = 0x000000FF;
    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };
    private static readonly uint[] SceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
    private static readonly uint[] BackAndWindow = { 0, SceneKit.WindowLayer };
    private static readonly uint[] Back = { 0 }, Layer10 = { 10 }, Layer29 = { 29 }, Layer30 = { 30 };

    // ---- who plays ------------------------------------------------------------------------------------------------

    private static GameData G => Data.gd;
    private static ScriptParser Sp => Data.sp ?? throw new InvalidOperationException("the second loop's scenes need the script runner");
    private static int Day => G.baseData.day;
    private static int Phase => G.baseData.phase;
    private static int Miro => SeatOf(G, MiroId);
    private static int Vesa => SeatOf(G, VesaId);
    private static int Iko => SeatOf(G, IkoId);
    private static int Dovan => SeatOf(G, DovanId);

    /// <summary>A seat's bit in a person row; nothing for a seat outside the row's sixteen (-1 among them).</summary>
    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    private static bool Awake(int seat) => (G.peopleFlg[0] & BitOf(seat)) != 0;

    private static int CharaId(int seat) => G.IsSeat(seat) ? G.chara[seat].id : -1;

    private static int TrueRole(int seat) => G.IsSeat(seat) ? G.chara[seat].i_yaku : -1;

    private static bool Day1(int phase) => Day <= 1 && Phase == phase;

    /// <summary>A line spoken without the role badges (the kit's lines carry them otherwise).</summary>
    private static SceneKit SayPlain(SceneKit s, int row, int face, int from, int to, Line flags)
    {
        var always = s.Always;
        s.Always = always & ~V;
        s.Say(row, face, from, to, flags);
        s.Always = always;
        return s;
    }

    /// <summary>A step of the scene's own that ends the frame after its work.</summary>
    private static SceneKit FrameStep(SceneKit s, Action work)
        => s.Step(_ =>
        {
            work();
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);

    private static void Gallery(int scene, params int[] variants)
    {
        foreach (int v in variants) G.RegMemEvent(1, scene, v, false);
    }

    // ---- 1: the loop start -----------------------------------------------------------------------------------------

    private static void LoopStartSelect(ref scenarioData _, ref actionData ad)
    {
        if (Day == 1) ad.power = 1f;
    }

    /// <summary>The loop-start screen over black, the main console loaded behind it, then the morning scene's screens.</summary>
    private void LoopStart(ref scenarioData sd, ref actionData _)
    {
        G.SetState(gs_MorningScene);
        var s = Scene(sd).Load("base_bg").WaitLoad().Load("loop").WaitLoad().Se("se_noiseA");
        FrameStep(s, static () =>
        {
            Sp.SetColorScreen(Black, 50000);
            Sp.SetScreen(Setting.Screen.s_Loop, 0, true);
        });
        s.CrossFade(new uint[] { 50000 }, 50001, 0.1f, type: 7, wait: true)
            .LoadPlace(5).WaitLoad()
            .Wait(2f)
            .Se("se_noiseB")
            .CrossFade(Back, 50001, 0.2f, type: 7);
        FrameStep(s, static () =>
        {
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            Sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
        });
        s.Unload("base_bg").Unload("loop").WaitFade(true, true, 50001);
    }

    // ---- 2 to 17: the morning scene ----------------------------------------------------------------------------------

    /// <summary>A candidate of the morning scene (phase 0 of day 1) with power <paramref name="power"/> and its seats.</summary>
    private static ActionContents._SelectUser Morning(float power, Func<int>? main, Func<int>? target)
        => (ref scenarioData _, ref actionData ad) =>
        {
            if (!Day1(0)) return;
            ad.power = power;
            if (main != null) ad.mainP = main();
            if (target != null) ad.targetP = target();
        };

    /// <summary>The player's chance to speak to Miro: a command of power 0 aimed at her.</summary>
    private static readonly ActionContents._SelectUser ToMiro = Morning(0f, null, static () => Miro);

    private static void FirstLines(SceneKit s)
        => s.Wait(0.5f)
            .At(-1).Say(3, -1, Me, Nobody, N | C)
            .WaitText(false)
            .Music("bgm01")
            .WaitText().HideWindow()
            .At(2).Say(4, 0, Miro, Nobody, W)
            .At(1).Say(5, 5, Iko, Nobody);

    private static void PlayerToIko(SceneKit s)
    {
        int iko = Iko, dovan = Dovan;
        s.At(1).Say(7, 5, Me, iko, W | C, iko)
            .Say(TrueRole(iko) == (int)Setting.Yakuwari.y_Ravud ? 8 : 9, 4, iko, Me)
            .WaitText()
            .Notice(10, 3)
            .HideWindow()
            .At(0).Say(11, 1, dovan, Me, W, Me)
            .Say(12, 3, dovan, Me, W)
            .At(1).Say(13, 4, iko, Nobody);
    }

    private static void PlayerToIkoAfter(ref scenarioData _, ref actionData ad)
    {
        var gd = G;
        int iko = Iko;
        gd.ChangeFriend(iko, ad.mainP, -0.3f, false);
        gd.ChangeFriend(iko, Dovan, -1.2f, false);
        gd.ChangeLove(iko, Me, -0.05f);
    }

    private static void DovanToIko(SceneKit s)
    {
        s.At(0).Say(15, 1, Dovan, Iko).WaitText().Notice(16, 3).HideWindow();
        G.forwardNext = true;
    }

    private static void MiroToVesa(SceneKit s)
    {
        int miro = Miro, vesa = Vesa;
        s.At(2).Say(18, 0, miro, Nobody, W)
            .Say(19, 5, miro, Nobody, W | N)
            .At(1).Say(20, 0, vesa, miro, W)
            .At(2).Say(21, 0, miro, Nobody);
    }

    /// <summary>The player's line to Miro (portraits kept).</summary>
    private static void PlayerToMiro(SceneKit s, int row) => s.At(2).Say(row, 0, Me, Miro, C);

    /// <summary>One line of the computer alternative: its main person to its target at a position.</summary>
    private static void OneLine(SceneKit s, int row, int face, int pos)
        => s.At(pos).Say(row, face, Speaker, Listener);

    // The action about to run is bound to the kit as the engine hands it over; its seats are the engine's.
    private static int Speaker => G.actionDoIt.mainP;
    private static int Listener => G.actionDoIt.targetP;

    private static void MiroExplains(SceneKit s)
    {
        int miro = Miro;
        s.At(2).Say(27, 0, miro, Nobody, W)
            .Say(28, 5, miro, Nobody, W | N)
            .Say(29, 0, miro, Nobody, W | N)
            .Say(30, 0, miro, Nobody, N | C);
    }

    private static void DovanRemarks(SceneKit s)
    {
        int miro = Miro, dovan = Dovan;
        s.At(0).Say(36, 5, dovan, Nobody, W)
            .At(2).Say(37, 0, miro, dovan, W)
            .Say(38, 5, miro, Nobody, N);
    }

    private static void MiroToDovan(SceneKit s)
    {
        int miro = Miro, dovan = Dovan;
        s.FadeMusic(-1f, 0.7f, 0.6f)
            .At(2).Say(44, 0, miro, Nobody, W)
            .FadeMusic(-1f, 0.6f, 0.6f)
            .Say(45, 5, miro, Nobody, W)
            .GuideVoice(35, endFrame: true)
            .At(2).Say(46, -1, Guide, Nobody, W | C)
            .WaitCamera(true, BackAndPortraits)
            .FadeMusic(-1f, 1f, 2.5f)
            .At(0).Say(47, 5, dovan, Nobody, W)
            .At(2).Say(48, 0, miro, Nobody)
            .Remove(35);
    }

    private static void PlayerAsksMiro(SceneKit s)
        => s.At(2).Say(50, 0, Me, Miro, W | C).Say(51, 0, Miro, Nobody);

    private static void DovanAsksMiro(SceneKit s)
    {
        int miro = Miro, dovan = Dovan;
        s.At(0).Say(53, 4, dovan, miro, W).At(2).Say(54, 0, miro, dovan);
    }

    private static void MiroCloses(SceneKit s)
    {
        int miro = Miro;
        s.At(1).Say(56, 0, Iko, Nobody, W)
            .At(0).Say(57, 0, Dovan, Nobody, W)
            .At(1).Say(58, 5, Vesa, Nobody, W)
            .At(2).Say(59, 5, miro, Nobody, W)
            .GuideVoice(35, endFrame: true)
            .At(2).Say(60, -1, Guide, Nobody, W | C)
            .WaitCamera(true, BackAndPortraits)
            .Say(61, 0, miro, Nobody)
            .Remove(35)
            .At(1);
    }

    private static void ToDiscussion()
    {
        G.SetState(gs_Discussion);
        Sp.HideInterface(SceneKit.WindowLayer, true);
        Sp.SetNormalClipAnim(-1);
    }

    // ---- 18: the opening statement of the first discussion -------------------------------------------------------------

    /// <summary>
    /// Iko's statement, or the player's by the command, once a loop and on day 1 only. Iko is its computer candidate only
    /// while she is awake; otherwise the statement is the player's command alone.
    /// </summary>
    private static void StatementSelect(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        if ((sd.flg & StatementMade) != 0 || Day > 1) return;
        int iko = Iko;
        ad.canPlayUser = (ushort)((BitOf(iko) | 1) & gd.peopleFlg[0]);
        ad.targetP = Nobody;
        ad.type = 0;
        if (Awake(iko))
        {
            ad.mainP = iko;
            ad.power = 10000f;
        }
        else ad.power = 0f;
    }

    private void Statement(ref scenarioData sd, ref actionData ad)
    {
        var gd = G;
        int m = ad.mainP, dovan = Dovan;
        if (!gd.IsSeat(m)) return;
        sd.flg |= StatementMade;
        gd.pos = 1;
        gd.peopleFlg[6] |= BitOf(m);
        var s = Scene(sd, ad);
        if (m == Me) s.At(1).Say(63, 0, Me, Nobody, W | C);
        else s.At(0).Say(64, 0, m, Nobody, W);
        s.At(gd.GetNextPos()).Say(65, 5, Miro, m, W)
            .At(gd.GetNextPos()).Say(66, 5, Vesa, Nobody, W)
            .At(gd.GetNextPos()).Say(67, 0, dovan, Nobody, W)
            .At(gd.pos).Say(68, 2, dovan, m, Line.None, m)
            .At(1);
        gd.GainHate(m, 0.2f);
        gd.GainHate(dovan, 0.2f);
    }

    private void StatementAfter(ref scenarioData _, ref actionData ad)
    {
        var gd = G;
        int m = ad.mainP, dovan = Dovan;
        if (!gd.IsSeat(m)) return;
        gd.RegNissiData(id, 18, 1, (m & 0xF) | ((gd.chara[m].p_yaku & 0xF) << 4), 255, 0);
        gd.ChangeInsideTrust(dovan, m, -0.3f);
        gd.ChangePersonaTrust(dovan, m, -0.2f, 0f, 0.45f, true);
    }
}
