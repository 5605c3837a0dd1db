using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The true ending's first morning: after a normal ending a new game's first answer to Miro has one more command,
// which takes the loop off the tutorial (the record's route mark) into the infirmary, the corridor and the main console.
public partial class TutorialLoop1Scenario
{
    /// <summary>The event pictures of the true ending's morning.</summary>
    public const string WakePicture = "ivep00_04_00", CorridorPicture = "ivep00_04_01", MiroFigure = "p11a";

    private static readonly uint[] Cover25 = { 25 }, Cover30 = { 30 }, OnlyZero = { 0 }, ZeroAndOne = { 0, 1 };
    private static readonly uint[] SceneAndWindowTo50003 = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    /// <summary>The route has been taken (the record's mark).</summary>
    public static bool OnRoute(in scenarioData sd) => (sd.flg & TrueEndRoute) != 0;

    /// <summary>The normal ending the options keep, with the name the player had then (empty: none kept).</summary>
    private static bool NormalEndingKept(GameData gd) => gd.pf_clearNormal && !string.IsNullOrEmpty(gd.clearName);

    /// <summary>The name the player had at the normal ending, never null.</summary>
    private static string KeptName => G.clearName ?? "";

    /// <summary>The player's current name.</summary>
    private static string CurrentName => Data.Chara.Length > 0 ? Data.Chara[0].name ?? "" : "";

    /// <summary>A line whose "{0}" is the current name and "{2}" the kept one (filled in one pass, the names escaped).</summary>
    private static SceneKit SayNamed(SceneKit s, int row, int face, int from, int to, Line flags = Line.None)
        => s.SayWith(row, face, from, to, flags, CurrentName, null, KeptName);

    // ---- 40, 41: the extra command -------------------------------------------------------------------------------------

    /// <summary>40 (the ending with the story's mark) or 41 (without): offered once the options keep a normal ending.</summary>
    private static ActionContents._SelectUser RouteCommand(bool withMark)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            var gd = G;
            if (!NormalEndingKept(gd) || gd.pf_clearType != withMark || !Day1(0)) return;
            ad.canPlayUser = 1;
            ad.power = 0f;
            ad.targetP = sd.mainP;
        };

    private static void TakeRoute(ref scenarioData sd, ref actionData _) => sd.flg |= TrueEndRoute;

    private static void OpeningWords(SceneKit s, int row)
        => s.FadeMusic(-1f, 0f, 0.4f, stop: true)
            .Wait(0.1f, false)
            .Window(Me, s.P).Text(row)
            .Load(WakePicture).WaitLoad();

    // ---- 42 to 47: the morning of the route ----------------------------------------------------------------------------

    /// <summary>The route's morning gate: the mark, day 1, the first phase.</summary>
    private static bool RouteMorning(in scenarioData sd) => OnRoute(sd) && Day <= 1 && Phase == 0;

    private static readonly ActionContents._SelectUser MiroOnRoute = static (ref scenarioData sd, ref actionData ad) =>
    {
        if (!RouteMorning(sd)) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
    };

    private static readonly ActionContents._SelectUser AnswerOnRoute = static (ref scenarioData sd, ref actionData ad) =>
    {
        if (!RouteMorning(sd)) return;
        ad.canPlayUser = 1;
        ad.power = 0f;
        ad.targetP = sd.mainP;
    };

    private static readonly ActionContents._SelectUser ToConsoleOnRoute = static (ref scenarioData sd, ref actionData ad) =>
    {
        if (!RouteMorning(sd)) return;
        ad.canPlayUser = 1;
        ad.power = 1f;
        ad.mainP = sd.mainP;
        ad.targetP = sd.mainP;
    };

    /// <summary>Puts a loaded texture on the screen at <paramref name="layer"/> as sprite <paramref name="key"/>, shown.</summary>
    private static void AddSprite(uint layer, uint key, string texture, Vector2? at = null) => PutSprite(layer, key, texture, at, visible: true);

    /// <summary>Puts a loaded texture on the screen standing at <paramref name="layer"/> as sprite <paramref name="key"/>
    /// (its upper-left corner at <paramref name="at"/>, the origin when null), shown or hidden; nothing without a screen there.</summary>
    private static void PutSprite(uint layer, uint key, string texture, Vector2? at, bool visible)
    {
        if (!Sp.m_sb.TryGetValue(layer, out var scr)) return;
        scr.SetTexture(0, scr.transform, key, texture, at);
        if (scr.m_spriteMap.TryGetValue(key, out var sprite)) sprite.SetVisible(visible);
    }

    /// <summary>The two plain layers of the infirmary's pictures: the picture at 0 with Miro's figure on it, 20 empty.</summary>
    private static void PictureWithFigure(string picture, string figure)
    {
        SceneKit.PutPicture(0, new[] { new SceneKit.Overlay(picture, 0) }, OnlyZero);
        Sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
        AddSprite(0, 1, figure, CloseUpCorner);
    }

    /// <summary>42: Miro in the infirmary, the kept name, and the room as it is.</summary>
    private static void InTheInfirmary(SceneKit s)
    {
        int miro = s.P;
        s.CrossFade(BackAndPortraits, 30, 0.4f, removeFrom: true);
        FrameStep(s, static () => PictureWithFigure(OpeningPictures[0], WakePicture));
        s.Unload(OpeningPictures[1]).Unload(OpeningPictures[2]).Unload(OpeningPictures[3])
            .WaitFade(true, true, 30)
            .At(-1).Say(210, -1, miro, Me, N | C)
            .Load(WakePicture + "_1").WaitLoad().TextWait()
            .CrossFade(BackAndPortraits, 30, 0.4f, removeFrom: false)
            .Remove(SceneKit.Portraits);
        FrameStep(s, static () =>
        {
            Sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
            AddSprite(0, 2, WakePicture + "_1", CloseUpCorner);
        });
        s.Unload(WakePicture).WaitFade(true, true, 30);
        SayNamed(s, 211, -1, miro, Me, N | C)
            .Music("bgm22", 0f, 0.85f)
            .Load(WakePicture + "_2").WaitLoad().TextWait()
            .FadeMusic(-1f, 0f, 3.8f, stop: true)
            .CrossFade(BackAndPortraits, 30, 0.4f, removeFrom: true);
        FrameStep(s, static () => SceneKit.PutPicture(0, new[] { new SceneKit.Overlay(WakePicture + "_2", 0) }, OnlyZero));
        s.Unload(WakePicture + "_1").WaitFade(true, true, 30)
            .Say(212, -1, miro, Me, N | C)
            .Se("se_ashioto_02", 0.75f)
            .Load(WakePicture + "_3").WaitLoad().TextWait()
            .StopSe()
            .Say(213, -1, miro, Me, W | N | C)
            .CrossFade(Back, 30, 0.25f, removeFrom: true);
        FrameStep(s, static () => PictureWithFigure(OpeningPictures[0], WakePicture + "_3"));
        s.Unload(WakePicture + "_2").WaitFade(true, true, 30).Wait(0.2f);
        SayNamed(s, 214, -1, miro, Me, N | C)
            .Load(MiroFigure).WaitLoad().TextWait()
            .Se("se_okiagari")
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: true, skip: false)
            .Unload(OpeningPictures[0]).Unload(WakePicture + "_3")
            .LoadPlace(11)
            .WaitFade(true, false, 30)
            .WaitLoad();
        FrameStep(s, static () =>
        {
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            Sp.ChangeCharaTexture(MiroId, MiroFigure, 10, SceneKit.Portraits, true);
            Sp.SetColorScreen(Black, 25);
        });
        s.Show(miro, 1, 1)
            .Wait(0.25f)
            .CrossFade(Cover25, 30, 0.6f, removeFrom: true)
            .Clip(BackAndPortraits, new Vector4(113f, 61f, 734f, 416f), 0.5f, 0.2f, wait: true, from: new Vector4(113f, 128f, 734f, 416f))
            .WaitFade(true, true, 30)
            .Music("bgm23", 1.4f, 0.75f);
        SayNamed(s.At(1), 215, 1, miro, Me, W | N | C)
            .Say(216, 5, miro, Me, N);
    }

    /// <summary>43 and 44: the player's answer to Miro.</summary>
    private static void AnswerMiro(SceneKit s, int row) => s.At(1).Say(row, -1, Me, s.P, C);

    /// <summary>45: Miro goes on and leaves for the corridor (the camera moves on her first line after an answer).</summary>
    private static void MiroGoesOut(SceneKit s, bool answered)
    {
        int miro = s.P;
        s.FadeMusic(-1f, 0f, 6f, stop: true)
            .At(1).Say(222, 5, miro, Nobody, answered ? W : W | N)
            .Say(223, 1, miro, Me, W)
            .Say(224, 6, miro, Me, W | N)
            .Music("bgm12", 1f, 0.3f);
        SayNamed(s, 225, 0, miro, Me, W | N)
            .Say(226, 2, miro, Me, N)
            .Load(CorridorPicture).WaitLoad().TextWait()
            .CrossFade(BackAndPortraits, 30, 0.2f, removeFrom: true)
            .Unload(MiroFigure)
            .UnloadPlace()
            .WaitFade(true, true, 30)
            .LoadPlace(31)
            .Wait(0.2f)
            .WaitLoad()
            .FadeMusic(-1f, 0.8f, 1.2f);
        FrameStep(s, static () =>
        {
            SceneKit.PutPicture(0, new[] { new SceneKit.Overlay(CorridorPicture, 0) }, OnlyZero);
            Sp.SetColorScreen(Black, 30);
        });
        s.CrossFade(Cover30, 31, 0.4f, wait: true, removeFrom: true)
            .Say(227, 2, miro, Me, W | N | C)
            .Wait(0.2f)
            .Wait(0.05f, false)
            .FadeMusic(-1f, 0f, 2.4f, stop: true)
            .CrossFade(Back, 30, 0.6f, removeFrom: true)
            .Unload(CorridorPicture)
            .WaitFade(true, true, 30)
            .Se("se_jidoudoa");
        G.forwardNext = true;
    }

    /// <summary>46: Miro in the corridor.</summary>
    private static void MiroInTheCorridor(SceneKit s)
    {
        int miro = s.P;
        s.Wait(0.4f)
            .Se("se_ashioto_02", 0.7f)
            .Wait(1.5f)
            .At(1).Say(229, -1, miro, Me, N | C);
        FrameStep(s, static () =>
        {
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            Sp.SetColorScreen(Black, 30);
        });
        s.Show(miro, 0, 2)
            .Clip(BackAndPortraits, new Vector4(480f, 80f, 480f, 270f), 0f, 1f, wait: true)
            .WaitLine(0, endFrame: false)
            .StopSe()
            .Music("bgm03", 0f, 0.75f)
            .CrossFade(Cover30, 31, 0.4f, type: 4, wait: true, removeFrom: true)
            .TextWait()
            .At(1).Say(230, -1, Me, miro, W | C)
            .Say(231, -1, Me, miro, W | N | C)
            .At(2).Say(232, 5, miro, Me, W)
            .Say(233, 0, miro, Me, W | N)
            .Say(234, 5, miro, Me, N)
            .TextWait()
            .Say(235, 1, miro, Me, N);
    }

    /// <summary>47: to the main console, where Dovan, Iko and Vesa wait (the player's own line when picked).</summary>
    private static void ToTheConsole(SceneKit s, bool picked)
    {
        int miro = s.P, dovan = Dovan, iko = Iko, vesa = Vesa;
        if (picked) s.At(1).Say(237, -1, Me, miro, W | C);
        s.At(2).Say(238, 5, miro, Me, W);
        SayNamed(s, 239, 0, miro, Me, W | N)
            .Se("se_ashioto_03", 0.8f)
            .FadeMusic(-1f, 0f, 1.2f, stop: true)
            .Wait(0.05f, false)
            .CrossFade(SceneAndWindowTo50003, 50003, 0.75f, removeFrom: true)
            .UnloadPlace()
            .LoadPlace(5)
            .Do(static () => PlaceBanner(0f), endFrame: false)
            .WaitLoad()
            .WaitFade(true, false, 50003)
            .StopSe()
            .Se("se_jidoudoa")
            .Wait(0.6f)
            .Do(static () =>
            {
                PlaceScreens();
                SceneKit.FadeNow(50001, 0.3f, 0f);
                SceneKit.FadeNow(50002, 0.3f, 0f);
            }, endFrame: false)
            .Show(dovan, 0, 1)
            .WaitFade(true, true, 50001, 50002)
            .Wait(0.35f)
            .Music("bgm01", 2f, 0.6f);
        SayNamed(s.At(1), 240, 1, dovan, Nobody, W);
        s.At(2).Say(241, 1, iko, dovan, W);
        SayNamed(s.At(0), 242, 0, vesa, miro, W);
        SayNamed(s.At(2), 243, 0, miro, vesa, W);
        s.At(1).Say(244, 5, dovan, Nobody, W)
            .At(2).Say(245, 5, miro, Nobody)
            .At(1);
    }

    private void ToConsole(ref scenarioData sd, ref actionData ad)
    {
        bool picked = ad.mainP == Me;
        G.pos = 1;
        ToTheConsole(Scene(sd, ad), picked);
    }

    /// <summary>47's end: the day's discussion, the music back up and the camera on the whole view.</summary>
    private static void IntoTheRouteDiscussion()
    {
        G.SetState(gs_Discussion);
        Sp.FadeBgmInScript(-1f, 1f, 1f, false, -1);
        Sp.SetNormalClipAnim(-1);
    }
}
