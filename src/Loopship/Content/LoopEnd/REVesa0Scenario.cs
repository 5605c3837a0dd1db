using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Vesa, a Kelmir whose notes the player has mostly learned, after the Kelmir beat a human player:
/// she knocks and stands in the player's room, the player learns what she is, and she asks a question. The player
/// answers with one of up to three replies offered as commands, or goes on without one; each ending has its lines, its
/// closing dialog and its change of her love, and the third reply marks her record with bit 32.
/// </summary>
public class REVesa0Scenario : LoopEndScenario
{
    /// <summary>The mark of the third reply in Vesa's record.</summary>
    public const ulong ThirdReplyMark = 1UL << 32;

    /// <summary>The replies' actions: three offered, and the one the engine draws when the player goes on.</summary>
    public const int FirstReply = 2, SecondReply = 3, ThirdReply = 4, NoReply = 5;

    public override void SetParam(int _id)
    {
        Family(52, sheet: 4, priority: -9000, generic: false, selMain: Chara(Vesa), eatMain: 0.15f);
        Reply(7, offered: true, sets: 4, select: Offer, doIt: ReplyCannotForgive, love: -0.05f);
        Reply(13, offered: true, sets: 4, select: Offer, doIt: ReplyNotYet, love: 0.05f);
        Reply(18, offered: true, sets: 4, select: OfferToSexZero, doIt: ReplyNeverHate, love: 0.4f, finAtHere: MarkThirdReply);
        Reply(25, offered: false, sets: ulong.MaxValue, select: GoOn, doIt: ReplyNone, love: -0.1f);
    }

    protected override bool HasScript => true;

    /// <summary>The visit completes nothing: the reply that follows it does.</summary>
    protected override bool CompletesInPlay => false;

    /// <summary>Vesa's scene outranks every other candidate of the takeover.</summary>
    protected override float TakeoverPower => 100f;

    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Vesa) &&
        CharaIs(gd, Vesa, Y.y_Ravud) &&
        Outcome(Ravud.end_KelmirWin) &&
        Util.Count16((uint)(NotesOf(gd, Vesa) & 0xFF)) > 3;

    /// <summary>Marks the record finished whether or not a reply ran.</summary>
    public override void Close(GameData gd, ref scenarioData sd)
    {
        ChangeSceOnFlg(gd, ref sd, sof_Finish);
        base.Close(gd, ref sd);
    }

    private void Reply(int label, bool offered, ulong sets, ActionContents._SelectUser select, ActionContents._DoIt doIt,
        float love, ActionContents._FinAtHere? finAtHere = null)
        => Act(States(gs_EndScene), label: label, offered: offered, needs: af_Done, forbids: ~af_Done, sets: sets, clears: 0,
            priority: CharacterAction, select: select, doIt: doIt,
            doAfter: (ref scenarioData sd, ref actionData ad) =>
            {
                Data.gd.ChangeLove(ad.targetP, 0, love);
                ChangeSceOnFlg(Data.gd, ref sd, sof_Finish | sof_Complete);
            },
            finAtHere: finAtHere ?? ((ref scenarioData _, ref actionData _) => ToResult()));

    private static bool Owns(in scenarioData sd) => (sd.flg & sof_StateOwner) != 0 && Data.gd.baseData.phase == 0;

    private static void Offer(ref scenarioData sd, ref actionData ad)
    {
        if (!Owns(sd)) return;
        ad.canPlayUser = 1;
        ad.power = 0f;
        ad.targetP = sd.mainP;
    }

    private static void OfferToSexZero(ref scenarioData sd, ref actionData ad)
    {
        if (Data.Chara.Length > 0 && Data.Chara[0].sex == 0) Offer(ref sd, ref ad);
    }

    private static void GoOn(ref scenarioData sd, ref actionData ad)
    {
        if (!Owns(sd)) return;
        ad.mainP = Me;
        ad.canPlayUser = 1;
        ad.power = 1f;
        ad.targetP = sd.mainP;
    }

    /// <summary>Bit 32 goes to Vesa's record, the scene's main person (the action's own main person is the player).</summary>
    private static void MarkThirdReply(ref scenarioData sd, ref actionData _)
    {
        var gd = Data.gd;
        if (LoopSteps.IsSeat(gd, sd.mainP)) gd.chara[sd.mainP].allFlg |= ThirdReplyMark;
        ToResult();
    }

    // ---- the visit ---------------------------------------------------------------------------------------------------------

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int vesa = s.P;
        s.LoadRoom()
            .Wait(0.4f)
            .Se("se_nokku")
            .Wait(1.2f)
            .Se("se_jidoudoa")
            .Wait(0.6f)
            .RoomPicture(endFrame: false)
            .Do(static () =>
            {
                var sp = Data.sp;
                sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true, false, -1);
                sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true, false, -1);
                sp.SetColorScreen(LoopSteps.Black, LoopEndSteps.SceneCover);
                SceneKit.FadeNow(LoopEndSteps.SceneCover, 0.6f, 0f);
            }, endFrame: false)
            .Show(vesa, 4, 1)
            .CloseUp()
            .FadeInWait()
            .Say(2, 4, vesa, Nobody, W | N | C | V)
            .Say(3, 4, Me, Nobody, W | N | C | V)
            .Music("bgm10", 3f, 0.5f)
            .Say(4, 5, vesa, Me, W | N | V)
            .Reveal(vesa, Y.y_Ravud, endFrame: false)
            .FadeMusic(-1f, 1f, 0.8f)
            .Say(5, 0, vesa, Me, W | V)
            // Her question stays in the window while the replies are offered; the engine waits for the player.
            .Say(6, 0, vesa, Me, N | C | V, Me);
    }

    /// <summary>The visit hands on to a reply, not to the result.</summary>
    protected override void PlayFinish(ref scenarioData sd, ref actionData ad) { }

    // ---- the replies ---------------------------------------------------------------------------------------------------------

    private void ReplyCannotForgive(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int vesa = ad.targetP;
        s.Say(8, 0, Me, vesa, W | C | V)
            .Say(9, 5, vesa, Me, W | V)
            .Say(10, 0, vesa, Me, W | N | V)
            .Say(11, 6, vesa, Me, W | N | V);
        LeaveRoom(s, 0.8f, 12);
    }

    private void ReplyNotYet(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int vesa = ad.targetP;
        s.Say(14, 0, Me, vesa, W | C | V)
            .Say(15, 0, vesa, Me, W | V, Me)
            .Say(16, 6, vesa, Me, W | N | V);
        LeaveRoom(s, 0.8f, 17);
    }

    private void ReplyNeverHate(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int vesa = ad.targetP;
        s.FadeMusic(-1f, 0f, 0.2f, true)
            .Say(19, 0, Me, vesa, W | C | V)
            .Say(20, 4, vesa, Me, W | V, Me)
            .Music("bgm07", 0.3f, 0.55f)
            .Say(21, 0, Me, vesa, W | N | C | V)
            .Say(22, 4, vesa, Me, W | N | C | V)
            .Say(23, 4, vesa, Me, N | C | V)
            .WaitText(press: false)
            .Wait(0.6f)
            .HideWindow()
            // The room stays on screen under the closing dialog.
            .ClosingDialog(24, 2)
            .FadeMusic(-1f, 0f, 5f, true)
            .CrossFade(SceneLayers, LoopEndSteps.ClosingLayer, 1.2f, 0, wait: false, removeFrom: true, skip: true)
            .UnloadRoom()
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .Wait(0.8f)
            .HandBack();
    }

    private void ReplyNone(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int vesa = ad.targetP;
        s.Say(26, 1, vesa, Me, W | V)
            .Say(27, 6, vesa, Me, W | N | V);
        LeaveRoom(s, 1.2f, 28);
    }

    /// <summary>The end of the first, second and silent replies: the room fades out, then the closing dialog.</summary>
    private static void LeaveRoom(SceneKit s, float wait, int closing)
        => s.Wait(0.01f, false)
            .FadeMusic(-1f, 0f, 5f, true)
            .CrossFade(SceneLayers, LoopEndSteps.ClosingLayer, 0.8f, 0, wait: false, removeFrom: true, skip: true)
            .UnloadRoom()
            .WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .Wait(wait)
            .ClosingDialog(closing, 2)
            .Wait(0.5f)
            .HandBack();
}
