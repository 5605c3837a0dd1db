using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Drethmoor, a Kelmir, after the Kelmir beat a human player: his first line over the bare
/// message window, then the place of the end (the cold-sleep room at night, the main console in the morning) and his
/// portrait fade in as the player learns what he is; a sound and a quick rule cut push the camera in for his last line.
/// </summary>
public class REDreth0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(34, sheet: 19, priority: -9000, generic: false, selMain: Chara(Drethmoor), eatMain: 0.1f, rateWhenBegun: 2f, marksNight: true);

    protected override bool HasScript => true;

    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Drethmoor);

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int dreth = s.P;
        s.LoadPlace(EndPlace(s.Flags)).WaitLoad()
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .Say(2, 2, dreth, Nobody, W | N | C)
            .Music("bgm17", 0.75f, 0.75f)
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_BG, 0, true, false, -1);
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true, false, -1);
                sp.SetColorScreen(Loopship.Game.Loop.LoopSteps.Black, LoopEndSteps.SceneCover);
                SceneKit.FadeNow(LoopEndSteps.SceneCover, 0.6f, 0f);
            }, endFrame: false)
            .Reveal(dreth, Y.y_Ravud, endFrame: false)
            .Show(dreth, 2, 1)
            .CloseUp()
            .FadeInWait()
            .Say(3, 2, dreth, Nobody, W | N | C | V)
            .Say(4, 7, dreth, Nobody, W | N | V)
            .FadeMusic(0f, 0.8f, 1f);
        PushIn(s)
            .Say(5, 7, dreth, Nobody, W | N | C | V)
            .Ending(6, 2);
    }

    private static readonly uint[] Pushed = { 0, SceneKit.Portraits };

    /// <summary>
    /// Drethmoor's push-in: his sound, a 0.2 s rule cut (type 6) from a frozen copy of the background and portraits on
    /// layer 30 to the same layers jumped to the half-size view, <paramref name="under"/>'s steps under the cut (a new
    /// expression), and the wait for the cut.
    /// </summary>
    internal static SceneKit PushIn(SceneKit s, Action<SceneKit>? under = null)
    {
        s.Se("se_drothmoor_01")
            .CrossFade(Pushed, LoopEndSteps.ClosingLayer, 0.2f, 6, wait: false, removeFrom: false, skip: true);
        under?.Invoke(s);
        return s.Clip(Pushed, new System.Numerics.Vector4(240f, 80f, 480f, 270f), 0f, 1f, wait: true)
            .WaitFade(true, true, LoopEndSteps.ClosingLayer);
    }
}
