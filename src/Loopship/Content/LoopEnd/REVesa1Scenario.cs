/*
 * Plays one loop-end conversation as a single chain of picture, text and sound steps. Opens tests
 * the game state, PlayScene lays out the chain, and AfterPlay records what the scene leaves
 * behind. The texture sets First and Second are used one after the other: each is loaded before
 * its EventPicture and unloaded after the cross-fade that takes layer 0 away. PlayScene waits for
 * a cross-fade on the Swap layer before it uses that layer again.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Content.LoopEnd.Crew;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using O = Loopship.Game.Scenario.SceneKit.Overlay;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The loop-end scene of Vesa on the crew, after the crew won with Vesa a friend of the player: six lines over two event
/// pictures and their overlays, then her special note (its banner and experience every time), six gallery pictures and
/// a rise of her love toward the player.
/// </summary>
public class REVesa1Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(53, sheet: 5, priority: -9060, generic: false, selMain: Chara(Vesa), eatMain: 0.25f);

    protected override bool HasScript => true;

    /// <summary>
    /// All five tests must pass. The friendship bound is inclusive: exactly 0.15 opens the scene,
    /// 0.14 does not.
    /// </summary>
    protected override bool Opens(GameData gd) =>
        PlayerHuman(gd) &&
        Present(gd, Vesa) &&
        CharaHuman(gd, Vesa) &&
        Outcome(Ravud.end_CrewWin) &&
        FriendshipToPlayer(gd, Vesa) >= 0.15f;

    /// <summary>
    /// PlayScene picks these by position: entry 0 becomes sprite 0, entries 1 and 2 become overlays
    /// 10 and 20, so the order matters.
    /// </summary>
    private static readonly string[] First = { "ive001_0", "ive001_0_1", "ive001_0_2" };
    private static readonly string[] Second = { "ive001_1", "ive001_1_4", "ive001_1_5" };
    /// <summary>
    /// Serves in two roles: the sprites visible when the first picture opens, and the layers a
    /// cross-fade starts from.
    /// </summary>
    private static readonly uint[] Base = { 0 };
    private static readonly uint[] Pictures = { 0, SceneKit.WindowLayer };
    /// <summary>
    /// A layer number. Overlay 10 of the first picture is a sprite inside layer 0 and has nothing
    /// to do with it.
    /// </summary>
    private const uint Swap = 10;
    /// <summary>
    /// Contains W, so no TextWait follows these lines; the first line has no W and gets an explicit
    /// TextWait.
    /// </summary>
    private const Line Held = W | N | C | V;

    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int vesa = s.P;
        s.Announce(2, 1).DialogWait();
        foreach (var t in First) s.Load(t).WaitLoad();
        // Only sprite 0 shows at first; overlay 10 is switched on after row 3 and swapped for 20
        // after row 4.
        s.Wait(0.5f)
            .Music("bgm06", 0f, 0.75f)
            .EventPicture(0, [new O(First[0], 0), new O(First[1], 10, new Vector2(198.75f, 54.75f)), new O(First[2], 20, new Vector2(198.75f, 54.75f))],
                Base, endFrame: false, cover: LoopEndSteps.SceneCover)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .FadeTo(LoopEndSteps.SceneCover, 0.8f, 0f, endFrame: false)
            .FadeInWait()
            .Wait(0.65f)
            .Say(3, 0, vesa, Me, N | C | V)
            .TextWait()
            .Wait(0.01f, false)
            .CrossFade(Base, Swap, 0.4f, 0, wait: false, removeFrom: false, skip: true)
            .Sprite(0, 10, true)
            .WaitFade(true, true, Swap)
            .Say(4, 0, vesa, Me, Held)
            .Wait(0.01f, false)
            .SwapOverlay(0, 10, 20, 0.4f, Swap)
            .Say(5, 0, vesa, Me, Held)
            .FadeMusic(-1f, 1f, 0.8f)
            .Wait(0.01f, false)
            .CrossFade(Base, Swap, 0.25f, 0, wait: false, removeFrom: true, skip: true);
        // The cross-fade just started has removeFrom true, unlike the earlier one that kept layer
        // 0 for an overlay change, so the first set can go and the second load before the fade is
        // waited for.
        foreach (var t in First) s.Unload(t);
        foreach (var t in Second) s.Load(t).WaitLoad();
        // This picture opens with overlay 40 already visible; it is swapped for 50 after row 6,
        // and 50 is switched off after row 7.
        s.WaitFade(true, true, Swap)
            .EventPicture(0, [new O(Second[0], 0), new O(Second[1], 40, new Vector2(195.75f, 0f)), new O(Second[2], 50, new Vector2(195.75f, 0f))],
                [0, 40], endFrame: false, cover: Swap)
            .FadeTo(Swap, 0.35f, 0f, endFrame: false)
            .WaitFade(true, true, Swap)
            .Say(6, 0, vesa, Me, Held)
            .Wait(0.01f, false)
            .SwapOverlay(0, 40, 50, 0.4f, Swap)
            .Say(7, 0, vesa, Me, Held)
            .Wait(0.01f, false)
            .CrossFade(Base, Swap, 0.4f, 0, wait: false, removeFrom: false, skip: true)
            .Sprite(0, 50, false)
            .WaitFade(true, true, Swap)
            .Wait(0.6f)
            .Say(8, 0, vesa, Me, Held)
            .Wait(0.01f, false)
            .FadeMusic(-1f, 0f, 1.2f, true)
            .CrossFade(Pictures, LoopEndSteps.ClosingLayer, 1f, 0, wait: false, removeFrom: true, skip: true);
        foreach (var t in Second) s.Unload(t);
        s.WaitFade(true, true, LoopEndSteps.ClosingLayer)
            .Wait(0.4f)
            // The note, its banner and the experience every time, also when the player knew the note already.
            .SpecialNote(vesa, 1, 9, endFrame: false, exp: 50)
            .Wait(0.4f)
            .ClosingDialog(10, 1)
            .Wait(0.5f)
            .HandBack();
    }

    /// <summary>
    /// Nothing here checks for an earlier play, so the love rises by 0.1 on each call.
    /// </summary>
    protected override void AfterPlay(ref scenarioData sd, ref actionData ad)
    {
        var gd = Data.gd;
        gd.RegMemEvent(1, 2, 0, true);
        gd.RegMemEvent(1, 2, 1, true);
        gd.RegMemEvent(1, 2, 2, true);
        gd.RegMemEvent(1, 1, 0, true);
        gd.RegMemEvent(1, 1, 3, true);
        gd.RegMemEvent(1, 1, 4, true);
        gd.ChangeLove(ad.mainP, 0, 0.1f);
    }
}
