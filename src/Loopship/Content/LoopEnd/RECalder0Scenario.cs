/*
 * Plays a loop-end scene in three stages: a line over the bare message window, a talk in the room
 * in two views, and the last lines over an event picture. Opens gates it, and PlayScene runs it as
 * one chain on the scene kit, loading the place, the footstep sound and the picture and unloading
 * them after their last use.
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

/// <summary>The loop-end scene of Calder, a Kelmir, after the Kelmir beat a human player.</summary>
public class RECalder0Scenario : LoopEndScenario
{
    public override void SetParam(int _id) => Family(42, sheet: 25, priority: -4000, generic: false, selMain: Chara(Calder), eatMain: 0.15f, rateWhenBegun: 2f);

    /// <summary>
    /// PlayScene reveals Calder as y_Ravud with no test of its own, so it depends on this gate.
    /// </summary>
    protected override bool Opens(GameData gd) => KelmirBeatHuman(gd, Calder);

    public const string Picture = "ive004_1";
    /// <summary>
    /// Loaded and waited for before Se plays it, and stopped by StopSe before UnloadSound drops it;
    /// keep that order.
    /// </summary>
    private const string Steps = "se_ashioto_08";

    protected override bool HasScript => true;

    /// <summary>
    /// Calder speaks before the sky lounge shows, turns out a Kelmir, comes back closer out of the dark and speaks its
    /// last lines over the event picture after a white flash.
    /// </summary>
    protected override void PlayScene(ref scenarioData sd, ref actionData ad)
    {
        var s = Scene(sd, ad).At(1);
        int c = s.P;
        // A line without W lets the chain run on, and a later TextWait holds until it is done; so
        // the room appears while row 3 still stands. For the second view, black rises on Dark from
        // 0 to 1 in 0.05 s, Hide, Show and Clip change the view beneath it, and a 0.4 s cross-fade
        // takes the black away.
        s.LoadPlace(12).WaitLoad()
            .OpenScreen(Setting.Screen.s_Interface, WindowLayer, endFrame: false)
            .Say(3, 0, c, Me, N | C)
            .Wait(0.8f)
            .SceneScreens(0.4f, cover: Dark, window: false)
            .Show(c, 0, 1)
            .WaitFade(true, true, Dark)
            .TextWait()
            .Reveal(c, Y.y_Ravud, endFrame: false)
            .Say(4, 1, c, Me, N | V)
            .LoadSound(Steps).Wait(0.2f).WaitLoad()
            .Music("bgm16", 0f, 0.4f)
            .TextWait()
            .CoverFading(LoopSteps.Black, Dark, 0.05f, 1f, endFrame: false, type: 0, from: 0f)
            .Se(Steps)
            .WaitFade(false, true, Dark)
            .Hide().Show(c, 0, 1)
            .Clip(BackAndFront, Closer, 0f, 1f, wait: false)
            .Wait(0.5f)
            .CrossFade(DarkOnly, 35, 0.4f, 0, wait: true, removeFrom: true, skip: true)
            .StopSe()
            .Say(5, 0, c, Me, W | N | C | V)
            .UnloadSound(Steps)
            .Say(6, 3, c, Me, N | V)
            .Load(Picture)
            .TextWait()
            .Say(7, 4, c, Me, W | V)
            .WaitLoad()
            .Se("se_noiseB")
            .FadeMusic(0.2f, 1f, 0.6f)
            .Cover(0xFFFFFFFFu, 40, endFrame: false)
            .CrossFade(IntoPicture, 45, 0.2f, 7, wait: false, removeFrom: true, skip: true)
            .PictureLayer(default, endFrame: true, Picture)
            .WaitFade(true, true, 45)
            .Say(8, 6, c, Me, W | N | C)
            .Say(9, 6, c, Me, W | N | C)
            .StopMusic()
            .Se("se_noiseB")
            .Cover(0xFFFFFFFFu, 40, endFrame: false)
            .CrossFade(OutOfPicture, LoopEndSteps.SceneCover, 0.2f, 7, wait: true, removeFrom: true, skip: true)
            .UnloadPlace().Unload(Picture).Wait(1.8f)
            .ClosingDialog(10, 2)
            .HandBack();
    }

    /// <summary>The black the room shows out of.</summary>
    private const uint Dark = LoopEndSteps.ClosingLayer;

    /// <summary>The closer view of Calder.</summary>
    public static readonly Vector4 Closer = new(180f, 60f, 600f, 337.5f);

    private static readonly uint[] BackAndFront = { 0, Portraits };
    private static readonly uint[] DarkOnly = { Dark };
    /// <summary>
    /// The white cover at 40 is among the layers faded from, so the picture emerges out of white.
    /// As removeFrom is true, the portraits go too, and rows 8 and 9 are spoken over the picture
    /// alone.
    /// </summary>
    private static readonly uint[] IntoPicture = { 0, Portraits, 40 };
    /// <summary>
    /// Portraits is absent because the fade into the picture already removed it; the message window
    /// is listed so that it leaves with the picture.
    /// </summary>
    private static readonly uint[] OutOfPicture = { 0, 40, WindowLayer };
}
