/*
 * Stages a closing scene that moves from the lounge to an event picture and back. SetParam casts
 * Telvari and Ardo, Opens checks their roles, PlayScene runs the whole chain, and AfterPlay
 * registers the pictures seen. Layer 40 serves again and again as the black cover or as the holder
 * of the outgoing view, so each use has to end before the next begins. RETelv1Scenario borrows
 * this class's portrait variant and middle view.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.Scenario.SceneKit;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>The loop-end scene of Telvari, a Kelmir, with Ardo on the Kelmir side, after the Kelmir beat a human player.</summary>
public class RETelv0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(58, sheet: 8, priority: -9000, generic: false, selMain: Chara(Telvari), selTgt: Chara(Ardo), eatMain: 0.1f, eatTgt: 0.1f);

    /// <summary>
    /// The parentheses carry the rule that Ardo may hold either role. &amp;&amp; binds tighter than
    /// ||, so without them Ardo as y_Kyojin in a Kelmir win would open the scene even with Telvari
    /// absent or the player not human.
    /// </summary>
    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Telvari) &&
        CharaIs(gd, Telvari, Y.y_Ravud) &&
        Present(gd, Ardo) &&
        (CharaIs(gd, Ardo, Y.y_Ravud) || CharaIs(gd, Ardo, Y.y_Kyojin)) &&
        Outcome(Ravud.end_KelmirWin);

    public const string Variant = "p14a", Picture = "ive012_0";

    protected override bool HasScript => true;

    /// <summary>
    /// In the sky lounge the player speaks beside Telvari in the variant portrait; the event picture pans; back in the
    /// lounge the player learns Ardo's true role and Ardo has the last line.
    /// </summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int t = s.P, ardo = s.T;
        var gd = Data.gd;
        // Opens admits Ardo in two roles, so the one disclosed is read from the seat: y_Kyojin is
        // revealed as y_Kyojin. The seat test guards the array index, with y_Ravud as the
        // fallback.
        var ardoRole = LoopSteps.IsSeat(gd, ardo) ? (Y)gd.chara[ardo].i_yaku : Y.y_Ravud;
        const Line Player = W | N | C;
        s.Announce(2, 1)
            .DialogWait()
            .LoadPlace(12)
            .CoverFading(LoopSteps.Black, 50003, 0.75f, 0f, endFrame: false)
            .Do(static () => ShowPlaceBanner(Data.sp), endFrame: false)
            .WaitLoad()
            .WaitFade(true, false, 50003)
            .StopSe().Se("se_jidoudoa")
            .Load(Variant).Wait(0.6f, false).WaitLoad()
            .Do(() =>
            {
                Data.sp.SetScreen(Setting.Screen.s_BG, 0, true, false, -1);
                // Takes the character, whereas Show takes the seat t. Variant has to be loaded by
                // now, hence the WaitLoad before this step.
                LoopEndSteps.AltPortrait(Telvari, Variant);
                Data.sp.SetScreen(Setting.Screen.s_Interface, WindowLayer, true, false, -1);
                // The banner's two layers fade only once the screens beneath are set; the later
                // WaitFade names the same two.
                FadeNow(PlaceCover, 0.3f, 0f);
                FadeNow(PlaceName, 0.3f, 0f);
            }, endFrame: false)
            .Show(t, 0, 1)
            .Clip(BackAndFront, new Vector4(120f, 60f, 720f, 405f), 0f, 1f)
            .WaitFade(true, true, PlaceCover, PlaceName).Wait(0.6f)
            .Say(3, 3, Me, Nobody, N | C)
            .Music("bgm07", 2f, 0.4f).TextWait()
            .CoverFading(LoopSteps.Black, 40, 0.4f, 1f, endFrame: true, type: 0, from: 0f)
            .WaitFade(false, true, 40)
            .Clip(BackAndFront, Middle, 0f, 1f)
            .CrossFade(Black40, 41, 0.6f, 0, wait: true, removeFrom: true, skip: true)
            .Say(4, 3, Me, Nobody, Player)
            .CrossFade(BackAndFront, 40, 0.4f, 0, wait: false, removeFrom: true, skip: true)
            .UnloadPlace().Unload(Variant).Load(Picture).WaitLoad()
            .WaitFade(true, true, 40)
            .FadeMusic(0f, 1f, 2.4f)
            .Se("se_okiagari").Wait(0.2f)
            .CoverFading(LoopSteps.Black, 40, 1f, 0f, endFrame: false, type: 0, from: 1f)
            .PictureLayer(default, endFrame: true, Picture)
            .WaitFade(false, true, 40)
            .Wait(0.6f).Say(5, 3, Me, Nobody, Player)
            .Clip(BackOnly, new Vector4(0f, 164f, Wide, High), 1.2f, 1f, wait: false)
            .Wait(0.4f).Say(6, 3, Me, Nobody, Player)
            .WaitCamera(true, 0)
            .Step(_ =>
            {
                // Darkens the black layer left clear by the earlier cover, from 0 to 1. Its 1.2
                // seconds match the camera move that follows, so the view slides from 164 to 469
                // while the picture goes dark.
                FadeNow(40, 1.2f, 1f, 0, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Clip(BackOnly, new Vector4(0f, 469f, Wide, High), 1.2f, 3f, wait: false)
            .FadeMusic(-1f, 0.3f, 2.4f)
            .WaitFade(false, true, 40)
            .Remove(0).Unload(Picture).LoadPlace(12).WaitLoad()
            .Wait(0.6f).Say(7, 3, Me, Nobody, Player)
            .Say(8, 3, Me, Nobody, Player, Me)
            .OpenScreen(Setting.Screen.s_BG, 0, endFrame: false)
            .OpenScreen(Setting.Screen.s_Chara, Portraits, endFrame: false)
            .Reveal(ardo, ardoRole, endFrame: false)
            .Show(t, 1, 1)
            .Clip(BackAndFront, Middle, 0f, 1f)
            .CrossFade(Black40, 41, 0.6f, 0, wait: true, removeFrom: true, skip: true)
            .FadeMusic(-1f, 0f, 1f, true)
            .Say(9, 3, Me, Nobody, Player, Me)
            .At(0).Say(10, 6, ardo, Nobody, V, Me)
            .Wait(0.6f)
            .Music("bgm00", 0f, 1f).TextWait()
            .ClosingDialog(11, 2)
            .FadeMusic(-1f, 0f, 3f, true)
            .ClosingFade(0.7f, 0)
            .Wait(0.5f)
            .HandBack();
    }

    /// <summary>The lounge picture's variant and the event picture of the scene.</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        gd.RegMemEvent(11, 4, 0, true);
        gd.RegMemEvent(16, 0, 0, false);
    }

    /// <summary>The display size.</summary>
    private const float Wide = 960f, High = 540f;

    /// <summary>The middle view, half the frame.</summary>
    public static readonly Vector4 Middle = new(Wide / 4f, 80f, Wide / 2f, High / 2f);

    private static readonly uint[] BackAndFront = { 0, Portraits };
    private static readonly uint[] BackOnly = { 0 };
    /// <summary>
    /// Has to match the layer number given to CoverFading.
    /// </summary>
    private static readonly uint[] Black40 = { 40 };
}
