using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The first night: the free time taken for Fenna in the corridor. A male player character meets her over her event
// picture, someone comes by (Dovan, or Iko when Dovan is out), and she speaks close up; any other player character
// meets her close up at once. Then her reply, the player's optional question about the claim, and the way back.
public partial class TutorialLoop4Scenario
{
    /// <summary>The corridor, and Fenna's event picture with its two overlays.</summary>
    public const byte CorridorPlace = 31;
    public static readonly SceneKit.Overlay[] CorridorPictures =
    {
        new("ive003_0", 0), new("ive003_0_1", 10), new("ive003_0_2", 20, new Vector2(758.25f, 30.75f)),
    };

    /// <summary>Fenna's close-up figure.</summary>
    public const string FennaFigure = "p04a";

    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Cover = { 50001 },
        SceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    private static bool OwnsNight(in scenarioData sd) => (sd.flg & sof_StateOwner) != 0 && Day <= 1 && Phase == 0;

    // ---- 10: the corridor -------------------------------------------------------------------------------------------------

    private static void CorridorSelect(ref scenarioData sd, ref actionData ad)
    {
        if (OwnsNight(sd)) ad.power = 1f;
    }

    private static void Corridor(SceneKit s)
        => s.LoadPlace(CorridorPlace).WaitLoad()
            .Step(static _ =>
            {
                var sp = Sp;
                sp.SetColorScreen(Black, 50001);
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover, 50002, 1f, wait: true)
            .Se("se_ashioto_09", 0.7f).Wait(0.8f)
            .At(-1).Say(36, -1, Narration, Nobody, N | C, Me);

    /// <summary>Narration: a line with no speaker's portrait or name.</summary>
    private const int Narration = -3;

    // ---- 11 to 13: a male player character's scene ---------------------------------------------------------------------------

    private static void HisSceneSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsNight(sd) || !Sex0) return;
        ad.mainP = sd.mainP;
        // Dovan comes by while awake; else Iko (not asked whether she is).
        bool dovan = Awake(Seat(DovanId));
        ad.type = dovan ? 3 : 2;
        ad.targetP = dovan ? Seat(DovanId) : Seat(IkoId);
        ad.power = 1f;
    }

    private void HisScene(ref scenarioData sd, ref actionData ad)
    {
        int fenna = ad.mainP, passer = ad.targetP;
        bool dovan = ad.type == 3;
        var s = Scene(sd, ad)
            .CrossFade(BackAndPortraits, 30, 0.4f, type: 4)
            .UnloadPlace().Load(CorridorPictures[0].Texture).WaitLoad()
            .Se("se_fuku_02")
            .Load(CorridorPictures[1].Texture).WaitLoad().Load(CorridorPictures[2].Texture).WaitLoad()
            .WaitFade(true, true, 30)
            .EventPicture(0, CorridorPictures, FirstOnly, endFrame: true, cover: 50001)
            .CrossFade(Cover, 50002, 0.25f, type: 4, wait: true)
            .At(-1).Say(38, -1, fenna, Nobody, N | C, Me)
            .Wait(0.4f).Music("bgm15")
            .TextWait()
            // her picture's next part comes in under the kept copy, and the frame ends with it
            .CrossFade(Back, 30, 0.4f, removeFrom: false)
            .Do(static () =>
            {
                if (!Sp.m_sb.TryGetValue(0, out var picture)) return;
                if (picture.m_spriteMap.TryGetValue(0, out var first)) first.SetVisible(false);
                if (picture.m_spriteMap.TryGetValue(10, out var next)) next.SetVisible(true);
            }, endFrame: true)
            .WaitFade(true, true, 30)
            .Clip(Back, new Vector4(156f, 0f, 960f, 540f), 1f, 1f, wait: false)
            .Say(39, -1, fenna, Nobody, N | C)
            .WaitCamera(true, 0).WaitText()
            .FadeMusic(-1f, 0.6f, 0.1f)
            .Notice(40, 2)
            .HideWindow().FadeMusic(-1f, 1f, 0.4f);
        Change(s, -1, 20, 0.4f)
            .Say(41, -1, fenna, Nobody, W | N | C, Me)
            .FadeMusic(-1f, 0.25f, 0.1f)
            .Say(dovan ? 42 : 43, -1, Narration, Nobody, W | N | C)
            .CrossFade(Back, 30, 0.4f, type: 2);
        foreach (var p in CorridorPictures) s.Unload(p.Texture);
        s.LoadPlace(CorridorPlace).WaitLoad().WaitFade(true, true, 30)
            .Step(static _ =>
            {
                var sp = Sp;
                sp.SetColorScreen(Black, 50001);
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(Cover, 50002, 0.4f, type: 2)
            .Clip(BackAndPortraits, new Vector4(0f, 60f, 600f, 337.5f), 0f, 1f);
        if (dovan)
            s.Show(passer, 5, 0).WaitFade(true, true, 50002).FadeMusic(-1f, 0.75f, 0.8f).Wait(0.4f)
                .At(0).Say(44, 5, passer, fenna, W | N | C);
        else
            s.Show(passer, 0, 0).WaitFade(true, true, 50002).FadeMusic(-1f, 0.75f, 0.8f)
                .At(0).Say(45, 0, passer, fenna, W | N | C)
                .At(1).Say(46, 4, fenna, passer, W)
                .At(0).Say(47, 1, passer, fenna, W);
        s.FadeMusic(-1f, 0f, 1.2f, stop: true);
        FennaCloseUp(s, fenna, 0.8f, 0, 2, 0.6f, 0)
            .At(1).Say(48, 2, fenna, Me, N | C, Me)
            .WaitText(false).Music("bgm14", 2f, 0.7f).TextWait()
            .Say(49, 1, fenna, Me, N, Me);
    }

    /// <summary>
    /// The corridor fades into Fenna close up: the scene into a copy over <paramref name="fadeOut"/> s (fade type
    /// <paramref name="outType"/>) while her figure loads, her close-up figure under a black cover, her face
    /// <paramref name="face"/> in the centre, the cover faded away over <paramref name="fadeIn"/> s.
    /// </summary>
    private static SceneKit FennaCloseUp(SceneKit s, int fenna, float fadeOut, int outType, int face, float fadeIn, int inType)
    {
        s.CrossFade(BackAndPortraits, 30, fadeOut, type: outType);
        if (outType == 0) s.Se("se_ashioto_03", 0.7f);
        s.Load(FennaFigure);
        if (outType == 0) s.WaitFade(true, true, 30).WaitLoad().Wait(1.5f);
        else s.WaitLoad().WaitFade(true, true, 30);
        return s.CloseUpFigure(fenna, FennaFigure, endFrame: true)
            .Show(fenna, face, 1).CloseUp()
            .CrossFade(Cover, 50002, fadeIn, type: inType, wait: true)
            .WaitFade(true, true, 50002);
    }

    private static void ThankSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsNight(sd) || !Sex0) return;
        ad.canPlayUser = 1;
        ad.targetP = sd.mainP;
        ad.power = 0f;
    }

    private static void ThankHer(SceneKit s)
        => s.Wait(0.1f)
            .At(1).Say(51, -1, Me, s.P, W | N | C)
            .Say(52, 3, s.P, Me, W | N, Me)
            .Say(53, 4, s.P, Me, N);

    private static void FennaGoesOnSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsNight(sd) || !Sex0) return;
        ad.mainP = Me;
        ad.targetP = sd.mainP;
        ad.power = 1f;
    }

    private static void FennaGoesOn(SceneKit s) => s.At(1).Say(55, 2, s.P, Me, N);

    // ---- 14: any other player character's scene ------------------------------------------------------------------------------

    private static void OtherSceneSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsNight(sd) || Sex0) return;
        ad.mainP = sd.mainP;
        ad.power = 1f;
    }

    private static void OtherScene(SceneKit s)
    {
        int fenna = s.P;
        FennaCloseUp(s, fenna, 0.4f, 4, 0, 0.25f, 4)
            .At(1).Say(57, -1, fenna, Me, N | C)
            .Wait(0.8f).Music("bgm14", 2f, 0.7f).TextWait()
            .Say(58, 3, fenna, Me, W | N, Me)
            .Say(59, 6, fenna, Me, W | N, Me)
            .Say(60, 4, fenna, Me, N, Me)
            .WaitText()
            .Notice(61, 2)
            .HideWindow();
    }

    // ---- 15 to 17: her reply, the question, leaving ----------------------------------------------------------------------------

    private static void FromRecordSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsNight(sd)) return;
        ad.mainP = sd.mainP;
        ad.targetP = sd.targetP;
        ad.power = 1f;
    }

    private static void FennaReplies(SceneKit s)
        => s.FadeMusic(-1f, 1f, 0.6f).At(1).Say(63, 5, s.P, Me, N, Me);

    private static void AskSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsNight(sd)) return;
        ad.canPlayUser = 1;
        ad.targetP = sd.mainP;
        ad.power = 0f;
    }

    /// <summary>The player asks why Fenna believes the player; she names the claimant, awake or not.</summary>
    private static void AskAboutTheClaim(SceneKit s)
    {
        int fenna = Seat(FennaId);
        s.Wait(0.1f)
            .At(1).Say(65, -1, Me, fenna, W | N | C, Me)
            .Say(66, 6, fenna, Me, W | N, Me, s.T)
            .Say(67, 5, fenna, Me, N);
    }

    private static void Leaving(SceneKit s)
        => s.At(1).Say(69, 4, s.P, Me, W, Me)
            .Say(70, 3, s.P, Me, W | N)
            .FadeMusic(-1f, 0f, 1.5f, stop: true).Wait(0.1f, false)
            .CrossFade(SceneAndWindow, 60, 1.2f)
            .UnloadPlace().Unload(FennaFigure)
            .Wait(0.4f).Se("se_ashioto_03", 0.7f)
            .WaitFade(true, true, 60).Wait(1.2f);

    private static void BackToFreeTime(ref scenarioData sd, ref actionData _)
    {
        G.SetState(gs_FreeTime, ref sd);
        G.forwardNext = true;
    }
}
