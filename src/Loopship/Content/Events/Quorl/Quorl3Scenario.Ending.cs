/*
 * Plays Quorl's closing scene in the power room when a loop ends with the crew's win. Ending
 * registers a takeover of the end scene and three actions, and the flags on the phase's chain make
 * those three run one after another. They also hand pictures on: each of the first two loads what
 * the next will show, and the next unloads it when done, so no step can be moved or dropped alone.
 * The last step grants the rewards, marks the event complete and moves the game to the results.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Events.Quorl;

// The ending on the crew's win after the second meeting (actions 15 to 18).
public partial class Quorl3Scenario
{
    /// <summary>
    /// One and a half times the usual centre view (240, 80, 480, 270) in both directions, with the
    /// same middle: 120 + 720 / 2 = 480 = 240 + 480 / 2.
    /// </summary>
    private static readonly Vector4 Near = new(120f, 40f, 720f, 405f);
    /// <summary>
    /// Sprite 0 is the whole picture and sprite 10 a part laid over it at the given position; the
    /// number 10 must match the later Sprite(0, 10, true), which turns that part on.
    /// </summary>
    private static readonly SceneKit.Overlay[] Picture4 =
        { new("ivep07_01_4", 0), new("ivep07_01_4_1", 10, new Vector2(360f, 146.25f)) };
    private static readonly SceneKit.Overlay[] Picture5 =
        { new("ivep07_01_5", 0), new("ivep07_01_5_1", 10, new Vector2(342.75f, 138.75f)) };
    /// <summary>
    /// FirstOnly lists the sprites visible when an event picture goes up, so sprite 10 stays hidden
    /// until the dialogue reaches it.
    /// </summary>
    private static readonly uint[] FirstOnly = { 0 }, Black40000 = { 40000 };

    /// <summary>
    /// The chain flags order the steps: action 16 needs af_First alone and swaps it for af_Done, 17
    /// needs af_Done alone and adds Bit(2), 18 needs Bit(2) beside af_Done and adds Bit(3). After
    /// that the chain fits none of the three, so nothing repeats. The takeover applies only while
    /// no action has been done in the phase.
    /// </summary>
    private void Ending()
    {
        ulong scene = States(gs_EndScene);

        // 15: the loop is decided with the crew's win: the end scene is Quorl's.
        EndTakeover(56, 9500, when: static (in scenarioData sd) => G.actionsDid.Count == 0 && EndingHolds(G, sd));

        // 16: the power room once more.
        Act(scene, label: 57, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First, priority: 9500,
            forceForward: true, select: OwnerFirstPhase(1f),
            scene: static s =>
            {
                // The two pictures loaded near the end of this scene are not shown here; action 17
                // shows them and unloads them.
                s.LoadPlace(PowerRoom).WaitLoad()
                    .Notice(58, 1).Wait(0.35f)
                    .Step(static _ =>
                    {
                        var sp = Data.sp;
                        // Without a screen holder the step still reports true, having changed
                        // nothing.
                        if (sp is null) return true;
                        // The layers are removed before they are set up again, so that nothing of
                        // the previous screen remains under the new scene. The colour screen at
                        // 50000 hides the rebuilding until the cross-fade takes it away.
                        foreach (uint layer in EndLayers) sp.RemoveScreen(layer);
                        sp.SetScreen(Setting.Screen.s_BG, 0, true);
                        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
                        sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
                        sp.SetColorScreen(0x000000FFu, 50000);
                        return true;
                    }, ScriptParser.Script.EndAtOnce, endFrame: true)
                    .Show(s.P, 0, 1).Clip(BackAndPortraits, Near, 0f, 1f, wait: true)
                    .CrossFade(Black50000, 50001, 0.6f, 0, wait: false, removeFrom: true)
                    .Load("ivep07_01_2").WaitLoad().Load("ivep07_01_3").WaitLoad()
                    .WaitFade(true, true, 50001).Wait(0.2f)
                    .WithoutBadges(k => k.At(1).Say(59, 4, k.P, Me, N | C)
                        .Music("bgm18", 2f, 0.8f).TextWait()
                        .Say(60, 5, k.P, Nobody, W | N)
                        .Say(61, 5, k.P, Me, N));
            });

        // 17, 18: the two steps of the scene; the player may speak first in each.
        Act(scene, label: 62, offered: true, needs: af_Done, forbids: ~af_Done, sets: Bit(2), clears: 0x0, priority: 9500,
            select: Both,
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                // Both always writes Quorl into mainP, so finding the player there means the step
                // was run as the player's command. The player's line then comes first; otherwise
                // the scene starts with Quorl.
                bool spoken = ad.mainP == Me;
                s.WithoutBadges(k =>
                {
                    if (spoken) k.At(1).Say(63, 4, Me, k.P, W | C);
                    // Each change of picture follows one pattern: cross-fade to cover 30, swap
                    // sprites or load and unload behind it, then wait for the fade. Moving a swap
                    // outside that pair would let the player see it happen.
                    k.CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: false).Hide()
                        .PortraitPicture(StillA, "ivep07_01_2", endFrame: false).Camera(1).WaitCamera(true, 0, SceneKit.Portraits)
                        .WaitFade(true, true, 30)
                        .At(1).Say(64, 5, k.P, Me, N | C, Me).TextWait()
                        .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: false)
                        .Sprite(SceneKit.Portraits, StillA, false).PortraitPicture(StillB, "ivep07_01_3", endFrame: false)
                        .WaitFade(true, true, 30)
                        .Say(65, 5, k.P, Me, W | N | C)
                        .FadeMusic(-1f, 0f, 1f, true)
                        .CrossFade(BackAndPortraits, 30, 0.4f, 0, wait: false, removeFrom: true)
                        .Unload("ivep07_01_2").Unload("ivep07_01_3").UnloadPlace().Se("se_ashioto_02", 0.6f)
                        .Load("ivep07_01_4").WaitLoad().Load("ivep07_01_4_1").WaitLoad()
                        .WaitFade(true, true, 30).Wait(0.4f).StopSe()
                        .EventPicture(0, Picture4, FirstOnly, endFrame: true, cover: 30)
                        .CrossFade(Copy30, 31, 0.4f, 0, wait: true, removeFrom: true).Wait(0.25f)
                        .Say(66, 5, k.P, Me, N | C, Me).Music("bgm23", 1f, 0.6f).TextWait()
                        .CrossFade(Back, 30, 0.4f, 0, wait: false, removeFrom: false).Sprite(0, 10, true)
                        .Load("ivep07_01_5").WaitLoad().Load("ivep07_01_5_1").WaitLoad().WaitFade(true, true, 30)
                        .Say(67, 5, k.P, Me, N | C);
                });
            },
            doAfter: static (ref scenarioData _, ref actionData _) =>
            {
                var gd = G;
                // The second number is the picture's own plus one, and the third tells base from
                // overlay: ivep07_01_2 is 3, 0, while ivep07_01_4 and its overlay are 5, 0 and 5,
                // 1.
                gd.RegMemEvent(GalleryEvent, 3, 0, false);
                gd.RegMemEvent(GalleryEvent, 4, 0, false);
                gd.RegMemEvent(GalleryEvent, 5, 0, false);
                gd.RegMemEvent(GalleryEvent, 5, 1, true);
            });
        Act(scene, label: 68, offered: true, needs: Bit(2), forbids: ~(af_Done | Bit(2)), sets: Bit(3), clears: 0x0,
            priority: 9500, select: Both,
            doIt: (ref scenarioData sd, ref actionData ad) =>
            {
                var s = Scene(sd, ad);
                bool spoken = ad.mainP == Me;
                s.WithoutBadges(k =>
                {
                    if (spoken) k.Wait(0.2f).At(1).Say(69, 4, Me, k.P, W | N | C);
                    // Picture5 can go up without loading because action 17 loaded both its parts
                    // at its end.
                    k.CrossFade(Back, 30, 0.6f, 0, wait: false, removeFrom: true)
                        .Unload("ivep07_01_4").Unload("ivep07_01_4_1")
                        .EventPicture(0, Picture5, FirstOnly, endFrame: true)
                        .WaitFade(true, true, 30)
                        .At(1).Say(70, 5, k.P, Me, W | N | C).Say(71, 5, Me, Nobody, W | N | C)
                        .CrossFade(Back, 30, 0.4f, 0, wait: false, removeFrom: false).Sprite(0, 10, true)
                        .Load("ivep07_01_6").WaitLoad().WaitFade(true, true, 30)
                        .Say(72, 5, k.P, Me, W | N | C).Say(73, 5, Me, Nobody, W | N | C)
                        .Wait(0.4f).FadeMusic(-1f, 1f, 1.2f)
                        .CrossFade(Back, 30, 0.8f, 0, wait: false, removeFrom: true)
                        .Unload("ivep07_01_5").Unload("ivep07_01_5_1")
                        .FullPicture("ivep07_01_6", endFrame: true)
                        .WaitFade(true, true, 30).Wait(0.6f)
                        .Say(74, 5, k.P, Me, N | C).WaitText(press: false).TextWait()
                        .Wait(0.3f)
                        .Do(static () =>
                        {
                            var sp = Data.sp;
                            if (sp is null) return;
                            // Any screen already at 40000 is dropped first, so the fade starts
                            // from a fresh one. The script then waits for this fade before it
                            // removes the picture beneath.
                            sp.RemoveScreen(40000);
                            sp.SetColorScreen(0x000000FFu, 40000);
                            SceneKit.FadeNow(40000, 3f, 1f, 0, 0f);
                        }, endFrame: false)
                        .WaitFade(false, true, 40000)
                        .Remove(0).Remove(SceneKit.WindowLayer).Remove(40000)
                        .Unload("ivep07_01_6").Wait(0.8f)
                        .Notice(75, 1)
                        .FadeMusic(-1f, 0f, 3f, true);
                });
                G.forwardNext = true;
            },
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = G;
                gd.RegMemEvent(GalleryEvent, 6, 0, false);
                gd.RegMemEvent(GalleryEvent, 6, 1, true);
                gd.RegMemEvent(GalleryEvent, 7, 0, false);
                gd.baseData.gainExp += 250;
                if (gd.IsSeat(sd.mainP)) gd.ChangeLove(sd.mainP, Me, 1f);
                // On the ending route the second meeting leaves the event open, and this is where
                // it is completed.
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: static () =>
            {
                G.SetState(gs_Result);
                G.forwardNext = true;
            });
    }

    /// <summary>
    /// The same four layers that the power room step sets up again; a layer added there belongs
    /// here too.
    /// </summary>
    private static readonly uint[] EndLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer, 50000 };

    /// <summary>Each step of the ending: the engine's own pick and the player's command, Quorl spoken to.</summary>
    private static readonly ActionContents._SelectUser Both = static (ref scenarioData sd, ref actionData ad) =>
    {
        // Outside a phase the event owns, the action is left exactly as it came in.
        if (!OwnsStatePhase(sd)) return;
        ad.mainP = sd.mainP;
        ad.targetP = sd.mainP;
        ad.power = 1f;
    };
}
