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

/// <summary>The loop-end scene of LuNet, a Kelmir, alone with the player at the end, after the Kelmir won; LuNet must like the player a little.</summary>
public class RELunet0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(50, sheet: 18, priority: -9000, generic: false, selMain: Chara(LuNet));

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, LuNet) &&
        CharaIs(gd, LuNet, Y.y_Ravud) &&
        gd.aliveNum == 2 &&
        Outcome(Ravud.end_KelmirWin) &&
        gd.GetFriend(Seat(gd, LuNet), 0) >= 0.15f;

    protected override bool HasScript => true;

    /// <summary>
    /// LuNet talks with the player, is known a Kelmir, the picture fades away and LuNet says a last line over the empty
    /// frame before the window goes.
    /// </summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int l = s.P;
        s.Announce(2, 1)
            .LoadPlace(16).WaitLoad()
            .DialogWait()
            .SceneScreens(0.7f)
            .Show(l, 0, 1)
            .CloseUp()
            .FadeInWait()
            .Say(3, 0, l, Me, N | C | V, Me)
            .Wait(0.8f)
            .Music("bgm09", 0f, 0.5f)
            .TextWait()
            .Say(4, 3, l, Me, W | N | V)
            .Reveal(l, Y.y_Ravud, endFrame: false)
            .FadeMusic(-1f, 0.75f, 0.5f)
            .Say(5, 7, l, Me, W | V)
            .Say(6, 3, l, Me, W | N | V)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .Wait(0.01f, false)
            .CrossFade(BackAndFront, LoopEndSteps.SceneCover, 0.8f, 0, wait: true, removeFrom: true, skip: true)
            .UnloadPlace()
            .Wait(1.2f)
            .Say(7, 7, l, Nobody, W | N | C)
            .Remove(WindowLayer)
            .Wait(0.6f)
            .ClosingDialog(8, 2)
            .HandBack();
    }

    /// <summary>LuNet's love toward the player.</summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad) => Data.gd.ChangeLove(ad.mainP, Me, 0.15f);

    private static readonly uint[] BackAndFront = { 0, Portraits };
}
