/*
 * Stages the walk of night 1 as candidates and the scene steps they lead to. Taking the free time
 * sets a flag that stops a second offer, and the state then moves to the free-time scene, where
 * Walk fills in the seats and the kit steps play the talk. WalkOnTo handles both changes of room:
 * it leaves the new place loaded but still hidden, and the calling step reveals it. The last step
 * unloads the dining room and sets forwardNext.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// Night 1, the free time taken: the walk with the ship's guide voice from the corridor to the recreation room and on
// to the dining room, with the player's two choices of what to say.
public partial class TutorialLoop2Scenario
{
    /// <summary>The corridor, the recreation room and the dining room.</summary>
    public const byte Corridor = 31, RecreationRoom = 16, DiningRoom = 7;

    // ---- 19: the free time taken --------------------------------------------------------------------------------------

    private static void TakeFreeTimeSelect(ref scenarioData sd, ref actionData ad)
    {
        // Declines after day 1 and while the flag is up. TakeFreeTime raises that flag, so the
        // scene is not offered again as long as it stands.
        if (Day > 1 || (G.baseData.sce_flg & sf_FreeTimeSceneTaken) != 0) return;
        ad.power = 1f;
        ad.mainP = sd.mainP;
        ad.targetP = Me;
        ad.type = 0;
    }

    private static void TakeFreeTime(ref scenarioData _, ref actionData _1)
    {
        G.baseData.sce_flg |= sf_FreeTimeSceneTaken;
        G.forwardNext = true;
    }

    private static void ToFreeTimeScene()
    {
        G.SetState(gs_FreeTimeScene);
        G.forwardNext = true;
    }

    // ---- 20 to 28: the walk -------------------------------------------------------------------------------------------

    /// <summary>
    /// A step of the walk (phase 0 of night 1) of power <paramref name="power"/>: a drawn step is the player's, a
    /// command is offered to the player; Iko is the target of all but the first.
    /// </summary>
    private static ActionContents._SelectUser Walk(float power, bool toIko)
        => (ref scenarioData _, ref actionData ad) =>
        {
            if (!Day1(0)) return;
            ad.power = power;
            ad.targetP = toIko ? Iko : Me;
            // A command, with power 0, ends here with its target set and its speaker and type left
            // as they came. A drawn step, say of power 1, goes on to make the player the speaker.
            if (power <= 0f) return;
            ad.mainP = Me;
            ad.type = 0;
        };

    /// <summary>On to the next room: the picture goes dark with footsteps, the new place loads, the flash and its name.</summary>
    private static SceneKit WalkOnTo(SceneKit s, byte place, bool footstepsFirst)
    {
        s.CrossFade(BackAndPortraits, 30, 1f, type: 4);
        // The two orders differ in timing only: the footsteps sound either before the old place is
        // unloaded or after the new one has been asked for.
        if (footstepsFirst) s.Wait(0.2f).Se("se_ashioto_02", 0.7f).UnloadPlace().LoadPlace(place);
        else s.UnloadPlace().LoadPlace(place).Wait(0.2f).Se("se_ashioto_02", 0.7f);
        // The old picture has to be fully dark before the banner goes up, and the wait for loading
        // comes last so that the caller's PlaceReveal finds the room ready.
        return s.WaitFade(true, true, 30).PlaceBanner(endFrame: false, seconds: 0.3f).WaitLoad();
    }

    private static void ToRecreationRoom(SceneKit s)
    {
        s.LoadPlace(Corridor).WaitLoad().Wait(0.8f);
        // The cover goes up in the same frame as the three screens, so the corridor is not seen
        // until the cross-fade takes the cover away.
        FrameStep(s, static () =>
        {
            Sp.SetColorScreen(Black, SceneKit.PlaceCover);
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            Sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
        });
        s.CrossFade(new uint[] { SceneKit.PlaceCover }, SceneKit.PlaceName, 1f, wait: true)
            .At(-1).Say(72, -1, Me, Nobody, W | N | C)
            .GuideVoice(35, endFrame: true, resetCamera: false)
            .At(2).Say(73, -1, Guide, Nobody, W | N | C);
        // The guide voice is removed only after WalkOnTo, while the new room is still hidden, so
        // it lasts through the fade out of the corridor.
        WalkOnTo(s, RecreationRoom, footstepsFirst: true)
            .Remove(35)
            .Se("se_jidoudoa").Wait(0.6f, false)
            .PlaceReveal(endFrame: true, seconds: 1f)
            .Music("bgm02").Wait(0.4f, false)
            .At(2).Say(74, -1, Guide, Nobody, W | N | C)
            .Say(75, -1, Guide, Nobody, N | C, Me);
    }

    private static void AskAboutTheLoop(SceneKit s)
    {
        s.Wait(0.1f, false)
            .At(1).Say(77, -1, Me, Nobody, W | N | C)
            .At(2).Say(78, -1, Guide, Nobody, W | N | C)
            .Se("se_ashioto_02", 0.7f).Wait(0.05f)
            .CrossFade(Back, 30, 0.4f, wait: true)
            .Wait(0.2f).StopSe()
            .At(1).Say(79, -1, Me, Nobody, W | N | C)
            .At(2).Say(80, -1, Guide, Nobody, W | N | C)
            .At(1).Say(81, -1, Me, Nobody, W | N | C)
            .At(2).Say(82, -1, Guide, Nobody, W | N | C)
            .Wait(0.05f, false);
        FrameStep(s, static () =>
        {
            // Background and black cover return in one frame, so the picture comes up through the
            // cover's fade and not with a jump. If layer 30 is not in the table, no fade is set.
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetColorScreen(Black, 30);
            if (Sp.m_sb.TryGetValue(30, out var cover)) cover.SetFade(0.3f, 0f, 0, 1f);
        });
        s.WaitFade(true, true, 30)
            .At(1).Say(83, -1, Me, Nobody, N | C);
    }

    private static void AskAboutVosk(SceneKit s)
        => s.Wait(0.1f, false)
            .At(1).Say(85, -1, Me, Nobody, W | N | C)
            .At(2).Say(86, -1, Guide, Nobody, W | N | C, Me)
            .Say(87, -1, Guide, Nobody, W | N | C)
            .At(1).Say(88, -1, Me, Nobody, N | C);

    private static void AskAboutTheKelmir(SceneKit s)
        => s.Wait(0.1f, false)
            .At(1).Say(90, -1, Me, Nobody, W | N | C)
            .OpenScreen(Setting.Screen.s_VoskCaution, 45, endFrame: false)
            .FadeMusic(-1f, 0f, 0.2f)
            .At(2).Say(91, -1, Guide, Nobody, W | N | C)
            .At(1).Say(92, -1, Me, Nobody, W | N | C)
            .At(2).Say(93, -1, Guide, Nobody, W | N | C)
            .Do(static () =>
            {
                // Starts the screen's own finish; the layer itself is taken away by Remove(45)
                // after the text wait. A missing layer is passed over.
                if (Sp.m_sb.TryGetValue(45, out var caution)) caution.NotifyFinish(1f, 0, true);
            }, endFrame: false)
            .FadeMusic(-1f, 1f, 1.5f)
            .At(1).Say(94, -1, Me, Nobody, N | C)
            .WaitText(false)
            .Remove(45);

    /// <summary>
    /// Follows the pattern of ToRecreationRoom, but puts up no guide-voice layer and so has none to
    /// remove.
    /// </summary>
    private static void ToDiningRoom(SceneKit s)
    {
        s.Wait(0.1f, false).At(2).Say(96, -1, Guide, Nobody, W | N | C);
        WalkOnTo(s, DiningRoom, footstepsFirst: false)
            .Se("se_jidoudoa").Wait(0.6f, false)
            .PlaceReveal(endFrame: true, seconds: 1f)
            .Wait(0.4f, false)
            .At(2).Say(97, -1, Guide, Nobody, W | N | C)
            .Say(98, -1, Guide, Nobody, N | C, Me);
    }

    /// <summary>
    /// Both answers to the second choice can share this staging, since the caller supplies the pair
    /// of rows.
    /// </summary>
    private static void SecondAnswer(SceneKit s, int mine, int reply)
        => s.Wait(0.1f, false)
            .At(1).Say(mine, -1, Me, Nobody, W | N | C)
            .At(2).Say(reply, -1, Guide, Nobody, N | C, Me);

    /// <summary>
    /// Fades out and unloads the room that ToDiningRoom loaded, waiting for the fade to end so that
    /// the walk closes on a dark picture.
    /// </summary>
    private static void WalkEnds(SceneKit s)
    {
        s.Wait(0.1f, false)
            .At(2).Say(109, -1, Guide, Nobody, W | N | C)
            .CrossFade(BackAndPortraits, 30, 1f, type: 4)
            .UnloadPlace()
            .Wait(0.2f).Se("se_ashioto_02", 0.7f)
            .WaitFade(true, true, 30)
            .At(1);
        G.forwardNext = true;
    }
}
