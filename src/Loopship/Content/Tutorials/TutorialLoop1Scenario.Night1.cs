/*
 * Plays the night of the first loop, from the knock at the player's door through Iko's questions
 * to the ship's voice and the change to gs_SelectEngineer. The selectors test day and phase and
 * fill an actionData with who acts, on whom and with what power; the scene methods add lines,
 * loads, fades and sounds, in order, to a SceneKit. The methods share screens and pictures:
 * IkoKnocks loads the two room pictures that ShipVoiceAtNight unloads, and ShipVoiceAtNight leaves
 * a screen at layer 35 that ToNightChoices takes down. They therefore have to run in that order.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// Night 1: the player's room, the ship's voice, Iko's visit and her two questions.
public partial class TutorialLoop1Scenario
{
    /// <summary>The unnamed voice at the door (no portrait).</summary>
    private const int Voice = -3;

    /// <summary>The player's room at night, and the same room with the door open.</summary>
    public const string NightRoom = "personalRoom2", NightRoomOpen = "personalRoom2b";

    /// <summary>
    /// Holds layer 30, which Cover has just filled with black in IkoKnocks. The fade itself runs on
    /// 31, so the wait after it names 31 and not 30.
    /// </summary>
    private static readonly uint[] Fade30 = { 30 };

    /// <summary>
    /// Read anew at each call, so a selector built once still follows the running game. Day 0
    /// passes as well as day 1; a later phase of the same night does not.
    /// </summary>
    private static bool Night1 => Day <= 1 && Phase == 0;

    // ---- 18, 19: into the night scene, Iko at the door ---------------------------------------------------------------

    private static readonly ActionContents._SelectUser IntoNightSelect = When(static _ => Day <= 1, 1f, IkoSeat, ToMe, type0: true);

    private static void ToNightScene()
    {
        G.SetState(gs_FreeTimeScene);
        G.forwardNext = true;
    }

    /// <summary>
    /// Differs from IntoNightSelect only in its gate, which also asks for phase 0.
    /// </summary>
    private static readonly ActionContents._SelectUser IkoVisitSelect = When(static _ => Night1, 1f, IkoSeat, ToMe, type0: true);

    private static void IkoKnocks(SceneKit s)
    {
        int iko = Iko;
        s.LoadPlace(6)
            .Do(static () => PlaceBanner(0.3f), endFrame: false)
            .WaitFade(false, true, 50001, 50002)
            .WaitLoad()
            .Wait(0.6f, false)
            .Se("se_jidoudoa");
        // The place's screens go up in the same step that starts the fades of 50001 and 50002, so
        // what those fades uncover is already standing. It comes after WaitLoad because the
        // screens need the loaded place.
        FrameStep(s, static () =>
        {
            PlaceScreens();
            SceneKit.FadeNow(50001, 1f, 0f);
            SceneKit.FadeNow(50002, 1f, 0f);
        });
        // Layer 30 has three uses in turn here: the ship's voice, the cross-fade, then the black
        // cover. Remove(30) and the WaitFade on 30 keep them apart; without them two uses would
        // meet on one layer.
        s.WaitFade(true, true, 50001, 50002)
            .Music("bgm12", 1f, 0.75f)
            .Wait(0.2f, false)
            .At(-1).Say(75, -1, Me, Nobody, W | N | C)
            .GuideVoice(30, endFrame: true, resetCamera: false)
            .Say(76, -1, Guide, Nobody, W | N | C, Me)
            .Say(77, -1, Guide, Nobody, W | N | C)
            .Remove(30)
            .Say(78, -1, Guide, Nobody, W | N | C)
            .FadeMusic(-1f, 0f, 0.5f, stop: true)
            .Se("se_nokku")
            .Say(79, -1, Voice, Nobody, W | N | C, Me)
            .CrossFade(BackAndPortraits, 30, 0.6f, type: 4, removeFrom: true)
            .UnloadPlace()
            .Load(NightRoom)
            .WaitFade(true, true, 30)
            .Cover(Black, 30, endFrame: false)
            .WaitLoad()
            .Load(NightRoomOpen).WaitLoad()
            .Se("se_jidoudoa")
            .Say(80, -1, Voice, Nobody, W | N | C)
            .CrossFade(Fade30, 31, 0.6f, type: 4, removeFrom: true)
            .FullPicture(NightRoom, endFrame: false).OpenScreen(Setting.Screen.s_Chara, SceneKit.Portraits, endFrame: false)
            .Show(iko, 1, 1)
            .WaitFade(true, true, 31)
            .Music("bgm02", 0f, 0.8f)
            .At(1).Say(81, -1, iko, Me, W | C)
            .Say(82, 5, iko, Me, N, Me)
            .WaitText()
            .EditionDialog(83, SceneKit.ByLanguage(2, 3, 3), 445, SceneKit.ByLanguage(2, 3, 3), new[] { 6 });
    }

    // ---- 20 to 27: Iko's questions -------------------------------------------------------------------------------------

    /// <summary>The player's answer to Iko: offered as a command (power 0) or drawn when the player goes on (power 1).</summary>
    private static ActionContents._SelectUser ToIko(float power) => (ref scenarioData _, ref actionData ad) =>
    {
        // Outside the night the actionData stays as it came in, so nothing is offered. The test
        // runs when the selector is called, not when ToIko builds it.
        if (!Night1) return;
        ad.canPlayUser = 1;
        ad.power = power;
        ad.targetP = Iko;
    };

    private static readonly ActionContents._SelectUser AnswerIko = ToIko(0f), NoAnswerToIko = ToIko(1f);

    /// <summary>
    /// Turns the roles of ToIko round: Iko is the main person and the player her target, while
    /// canPlayUser is still set.
    /// </summary>
    private static readonly ActionContents._SelectUser IkoGoesOnSelect = static (ref scenarioData _, ref actionData ad) =>
    {
        if (!Night1) return;
        ad.canPlayUser = 1;
        ad.power = 1f;
        ad.mainP = Iko;
        ad.targetP = Me;
    };

    /// <summary>
    /// The fill values go to Iko's reply alone, and the array is empty when the caller passes none.
    /// The chain is returned so that a caller can add further steps.
    /// </summary>
    private static SceneKit Answer(SceneKit s, int mine, int reply, int face, params int[] fill)
        => s.Wait(0.1f, false)
            .At(1).Say(mine, -1, Me, Iko, W | N | C)
            .Say(reply, face, Iko, Me, N, fill);

    private static void IkoLove(float amount) => G.ChangeLove(Iko, Me, amount);

    private static void IkoNoAnswer(SceneKit s) => s.At(1).Say(91, 6, Iko, Me, N);

    private static void IkoGoesOn(SceneKit s) => s.At(1).Say(93, 0, Iko, Me, W | N, Me).Say(94, 0, Iko, Me, N | C);

    private static void IkoWaits(SceneKit s) => s.At(1).Say(102, 6, Iko, Me, W | N).Say(103, 1, Iko, Me, N, Me);

    private static void IkoTalks(SceneKit s)
    {
        int iko = Iko;
        // The second fade takes the music to 0 without stopping it, because ShipVoiceAtNight
        // brings the same track back to 0.6 by a fade alone.
        s.At(1).Say(105, 0, iko, Me, W | N, Me)
            .FadeMusic(-1f, 0.5f, 0.7f)
            .Say(106, 2, iko, Me, W | N, Me)
            .Say(107, 5, iko, Me, W | N, Me)
            .FadeMusic(-1f, 0f, 0.4f)
            .Say(108, 0, iko, Me, N);
        G.isLie = 0.125f;
    }

    // ---- 28: the ship's voice, the room fades --------------------------------------------------------------------------

    private static void ShipVoiceAtNight(SceneKit s)
    {
        int iko = Iko;
        s.GuideVoice(35, endFrame: true)
            .FadeMusic(-1f, 0.6f, 1f)
            .At(-1).Say(110, -1, Guide, Me, W | N | C, Me)
            .WaitCamera(true, BackAndPortraits)
            .At(1).Say(111, 0, iko, Me, W, Me)
            .Do(static () =>
            {
                // Both calls sit in one action, so the voice's first screen gives way to the
                // s_VoskMes one at the same layer without a step between them.
                Sp.RemoveScreen(35);
                Sp.SetScreen(Setting.Screen.s_VoskMes, 35, true);
            }, endFrame: false)
            .Say(112, -1, Guide, iko, W | C, Me)
            .Say(113, 3, iko, Nobody, W)
            .Say(114, 0, iko, Me, W | N, Me)
            .FadeMusic(-1f, 0f, 2f, stop: true)
            .CrossFade(BackAndPortraits, 30, 0.6f, removeFrom: true)
            .Unload(NightRoom).Unload(NightRoomOpen)
            .Wait(0.2f)
            .Se("se_jidoudoa")
            .WaitFade(true, true, 30)
            .Wait(1f)
            .Se("se_okiagari")
            .Wait(0.4f)
            .At(-1).Say(115, -1, Guide, Me, W | N | C, Me)
            .Say(116, -1, Guide, Me, W | N | C, Me)
            .Say(117, -1, Guide, Me, N | C, Me)
            .At(1);
    }

    private static void ToNightChoices()
    {
        var gd = G;
        gd.forwardNext = true;
        gd.SetState(gs_SelectEngineer);
        // ShipVoiceAtNight ends with its screen at 35 still up, so it is removed here together
        // with the text window; otherwise both would stay over the choices.
        Sp.RemoveScreen(SceneKit.WindowLayer);
        Sp.RemoveScreen(35);
    }
}
