/*
 * Plays a loop-end scene that depends on what the player did at night, then records its rewards.
 * Opens checks the roles, the outcome and the guarding; PlayScene loads a variant portrait, puts
 * it on the portrait layer and unloads it at the end; AfterPlay registers gallery entries and
 * raises love.
 */
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Fenna on the crew, after the crew won with the player her guardian angel who guarded her on
/// some night: she thanks the player in the corridor in her variant portrait; her love toward the player rises and four
/// gallery variants unlock.
/// </summary>
public class REFenna1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(55, sheet: 24, priority: -4000, generic: false, selMain: Chara(Fenna), eatMain: 0.1f, rateWhenBegun: 2f);

    protected override bool HasScript => true;

    /// <summary>
    /// Present comes before Seat because the seat of a character who is not in the loop is -1,
    /// which GuardedOnce should not be given.
    /// </summary>
    protected override bool Opens(GameData gd) =>
        PlayerIs(gd, Y.y_Kari) &&
        Present(gd, Fenna) &&
        CharaHuman(gd, Fenna) &&
        Outcome(Ravud.end_CrewWin) &&
        Data.Chara[0].sex == 0 &&
        GuardedOnce(gd, Seat(gd, Fenna));

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int fenna = s.P;
        // The variant portrait is loaded and waited for first, since the Do step below hands it to
        // ChangeCharaTexture.
        s.Load(FennaPortrait).WaitLoad()
            .Announce(2, 1)
            .LoadPlace(31).WaitLoad()
            .DialogWait()
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true, false, -1);
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false, false, -1);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true, false, -1);
                // Takes the character constant Fenna, not the seat held in the local fenna, which
                // a static lambda could not capture anyway. It follows the SetScreen call that
                // prepares the same layer.
                sp.ChangeCharaTexture(Fenna, FennaPortrait, 10, SceneKit.Portraits, true);
                sp.SetColorScreen(Loopship.Game.Loop.LoopSteps.Black, LoopEndSteps.SceneCover);
                // Fades the black just laid over the scene to 0 in 0.7 s. The chain runs on
                // meanwhile, so Show and CloseUp set the portrait before FadeInWait holds.
                SceneKit.FadeNow(LoopEndSteps.SceneCover, 0.7f, 0f);
            }, endFrame: false)
            .Show(fenna, 3, 1)
            .CloseUp()
            .FadeInWait()
            .Say(3, 0, fenna, Me, N | C | V, Me)
            .Wait(0.5f)
            .Music("bgm18", 0f, 0.7f)
            .TextWait()
            .Say(4, 6, fenna, Me, W | N | V, Me)
            .FadeMusic(-1f, 1f, 0.4f)
            .Say(5, 1, fenna, Me, W | V, Me)
            .Wait(0.35f)
            .Say(6, 4, fenna, Me, W | N | V)
            .ClosingDialog(7, 1)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, LoopEndSteps.ClosingLayer, 1.2f, 0, wait: false, removeFrom: true, skip: true)
            .UnloadPlace()
            .Unload(FennaPortrait)
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .HandBack();
    }

    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        // The four calls differ in the third number alone, and 1, 3, 4, 6 has gaps, so a plain
        // counting loop would register other variants.
        gd.RegMemEvent(5, 2, 1, true);
        gd.RegMemEvent(5, 2, 3, true);
        gd.RegMemEvent(5, 2, 4, true);
        gd.RegMemEvent(5, 2, 6, true);
        gd.ChangeLove(ad.mainP, 0, 0.25f);
    }
}
