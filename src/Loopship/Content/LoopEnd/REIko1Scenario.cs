/*
 * Plays one scripted loop-end scene from a single chain of steps. SetParam registers it as family
 * 57 with Iko as its main person, Opens tests the loop's result, PlayScene runs the steps, and
 * AfterPlay gives the gallery entries and the love. Within the chain order matters: pictures and
 * the toast sound are loaded before use and released after it, and a place or picture is dropped
 * only once the fade hiding it has been waited for.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using O = Loopship.Game.Scenario.SceneKit.Overlay;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Iko, the bug, who outlived every Kelmir: she speaks in the corridor, the place changes to the
/// hangar under its name banner, and two event pictures follow with a toast between them; her love toward the player
/// rises and two gallery scenes unlock.
/// </summary>
public class REIko1Scenario : LoopEndScenario
{
    /// <summary>The place the scene moves the loop to (and leaves it at).</summary>
    public const byte Hangar = 12;

    public override void SetParam(int _id) => Family(57, sheet: 22, priority: -9000, generic: false, selMain: Chara(Iko), eatMain: 0.2f, openByAllFlg: saf_AfterBugDone);

    protected override bool HasScript => true;

    /// <summary>
    /// All four tests must hold. A single awake y_Ravud makes the count 1 and keeps the scene shut,
    /// even on end_BugWin. The player's own role is not tested.
    /// </summary>
    protected override bool Opens(GameData gd) =>
        Present(gd, Iko) &&
        gd.yakuAliveNum[(int)Y.y_Ravud] == 0 &&
        CharaIs(gd, Iko, Y.y_Fox) &&
        Outcome(Ravud.end_BugWin);

    private static readonly uint[] Scene3 = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
    /// <summary>
    /// Layer 0 alone, so the fade between the two pictures leaves the window layer out; PlayScene
    /// removes that layer itself near the end.
    /// </summary>
    private static readonly uint[] Base = { 0 };
    /// <summary>
    /// Cover layer shared by both event pictures. EventPicture, FadeTo and WaitFade must name the
    /// same layer, or the wait would watch a fade that is not running. It clears in 1.2 s for the
    /// first picture and 0.6 s for the second.
    /// </summary>
    private const uint PictureCover = 40;

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int iko = s.P;
        // Place 31 is unloaded only after the waiting cross fade has taken Scene3 away, and
        // ive011_0 is loaded before the place change so that it is ready behind the banner.
        s.LoadSound("se_kanpai_06").WaitLoad()
            .LoadPlace(31).WaitLoad()
            .Announce(2, 1)
            .DialogWait()
            .Wait(0.6f)
            .SceneScreens(0.6f)
            .Show(iko, 4, 1)
            .CloseUp()
            .FadeInWait()
            .Say(3, 4, iko, Me, N | C | V)
            .Music("bgm02", 2f, 0.65f)
            .TextWait()
            .Say(4, 1, iko, Me, W | N | V)
            .Wait(0.05f, false)
            .Se("se_ashioto_02", 0.7f)
            .FadeMusic(-1f, 0.25f, 1.2f)
            .CrossFade(Scene3, LoopEndSteps.ClosingLayer, 0.75f, 4, wait: true, removeFrom: true, skip: true)
            .UnloadPlace()
            .Load("ive011_0")
            .PlaceChange(Hangar)
            .WaitLoad()
            .WaitFade(true, false, LoopEndSteps.PlaceChangeCover)
            .StopSe()
            .Load("ive011_1")
            .Wait(0.6f, false)
            .WaitLoad()
            .FromBanner()
            .EventPicture(0, [new O("ive011_0", 0)], Base, endFrame: false, cover: PictureCover)
            .FadeTo(PictureCover, 1.2f, 0f, endFrame: true)
            .FadeMusic(-1f, 1f, 2f)
            .WaitFade(true, true, PictureCover)
            .Wait(0.4f)
            .Say(5, 4, iko, Me, W | N | C)
            .Say(6, 4, iko, Me, W | N | C)
            .CrossFade(Base, LoopEndSteps.ClosingLayer, 0.2f, 0, wait: false, removeFrom: true, skip: true)
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .Unload("ive011_0")
            .Wait(0.4f)
            .Se("se_kanpai_06")
            .Wait(0.1f)
            .EventPicture(0, [new O("ive011_1", 0)], Base, endFrame: false, cover: PictureCover)
            .FadeTo(PictureCover, 0.6f, 0f, endFrame: true)
            .WaitFade(true, true, PictureCover)
            .Wait(0.8f)
            .Say(7, 4, iko, Me, N | C)
            .Wait(0.6f)
            .FadeMusic(-1f, 0f, 1.5f, true)
            .TextWait()
            // The last picture goes as an effect fade of type 101 over 2 s.
            .Step(_ =>
            {
                // Starts the fade without waiting for it; the WaitFade on layer 0 below holds back
                // the unloading of ive011_1 until the picture is gone.
                SceneKit.FadeNow(0, 2f, 0f, 101, 1f, -1, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, 0)
            .Remove(SceneKit.WindowLayer)
            .Unload("ive011_1")
            .Wait(1f)
            .StopSe()
            .ClosingDialog(8, 1)
            .UnloadSound("se_kanpai_06")
            .HandBack();
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        gd.RegMemEvent(15, 0, 0, false);
        gd.RegMemEvent(15, 1, 0, false);
        // Seat 0 is the player, and ad.mainP is Iko's seat.
        gd.ChangeLove(ad.mainP, 0, 0.1f);
    }
}
