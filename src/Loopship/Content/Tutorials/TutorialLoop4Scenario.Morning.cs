/*
 * Plays loop 4's first morning in two phases: Drethmoor at the window in phase 0, everyone at the
 * console in phase 1. MorningPicture loads and opens the event picture, then Greeting,
 * ListenGladly, CutShort and Story play over it, mostly switching its overlays through Change. The
 * scenes share that picture, so each relies on the overlays the one before left showing, and Story
 * finally unloads the textures. The Select methods check OwnsMorning for their phase, and
 * ToDiscussion ends the morning by changing the state.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The first morning: the loop-start screen over the ship's caution, Drethmoor at the window with his picture, the
// player's answer, his old story, and everyone at the main console before the discussion.
public partial class TutorialLoop4Scenario
{
    private const uint Black = 0x000000FF;
    private static ScriptParser Sp => Data.sp ?? throw new InvalidOperationException("the fourth loop's scenes need the script runner");

    /// <summary>The morning picture: the window at sprite 0, the overlays of Drethmoor's greeting and story above it.</summary>
    public static readonly SceneKit.Overlay[] MorningPictures =
    {
        new("ive002_0", 0), new("ive002_0_1", 10, new Vector2(195f, 63f)), new("ive002_0_2", 20, new Vector2(195f, 63f)),
        new("ive002_0_3", 30, new Vector2(52.5f, 63f)), new("ive002_0_4", 40, new Vector2(343.5f, 408f)),
        new("ive002_0_5", 50, new Vector2(343.5f, 408f)),
    };

    /// <summary>
    /// The two arrays hold the same number but mean different things: FirstOnly lists the overlays
    /// visible when a picture opens, Back lists the screen layers to fade or clip.
    /// </summary>
    private static readonly uint[] FirstOnly = { 0 }, Back = { 0 };

    /// <summary>The record owns the morning scene in the given phase of day 1.</summary>
    private static bool OwnsMorning(in scenarioData sd, int phase) => (sd.flg & sof_StateOwner) != 0 && Day <= 1 && Phase == phase;

    /// <summary>
    /// A change of the morning picture's overlays: a kept copy of the picture fades away over <paramref name="seconds"/>
    /// while overlay <paramref name="from"/> is hidden and <paramref name="to"/> shown beneath (-1: none).
    /// </summary>
    private static SceneKit Change(SceneKit s, int from, int to, float seconds)
    {
        // With both overlays given, SwapOverlay does the whole change. The steps below serve the
        // one-sided cases: Change(s, -1, 10, 0.4f) only shows overlay 10, and Change(s, 10, -1,
        // 0.4f) only hides it.
        if (from >= 0 && to >= 0) return s.SwapOverlay(0, (uint)from, (uint)to, seconds);
        // The copy has to be taken before the sprites are switched, or it would already hold the
        // new look and nothing would seem to fade. removeFrom: false keeps the live picture
        // beneath it. The 30 here is a screen layer, unrelated to overlay 30.
        s.CrossFade(Back, 30, seconds, removeFrom: false);
        if (from >= 0) s.Sprite(0, (uint)from, false);
        if (to >= 0) s.Sprite(0, (uint)to, true);
        return s.WaitFade(true, true, 30);
    }

    // ---- 1: the loop-start screen and the picture ---------------------------------------------------------------------

    private static void FirstMorningSelect(ref scenarioData _, ref actionData ad)
    {
        if (Day == 1) ad.power = 1f;
    }

    private void MorningPicture(ref scenarioData sd, ref actionData _)
    {
        G.SetState(gs_MorningScene, ref sd);
        var s = Scene(sd)
            .Load("base_bg").WaitLoad()
            .Load("loop").WaitLoad()
            .Se("se_noiseA")
            .Step(static _ =>
            {
                var sp = Sp;
                sp.SetColorScreen(Black, 50000);
                sp.SetScreen(Setting.Screen.s_Loop, 0, true);
                // The caution sits at 50002, above both the black cover and the fade copy at
                // 50001, so it stays up while the loop screen gives way to the picture. Greeting
                // takes it down.
                sp.SetScreen(Setting.Screen.s_VoskCaution, 50002, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .CrossFade(new uint[] { 50000 }, 50001, 0.1f, type: 7, wait: true);
        // The whole set is loaded while the loop screen is still up, so later overlay changes need
        // not wait for a texture.
        foreach (var p in MorningPictures) s.Load(p.Texture).WaitLoad();
        // The clip shows a 478 by 269 part of the 960 by 540 picture, about double size. The view
        // stays this close until Greeting widens it to the full picture.
        s.Wait(1.5f)
            .Se("se_noiseB")
            .CrossFade(Back, 50001, 0.2f, type: 7)
            .EventPicture(0, MorningPictures, FirstOnly, endFrame: false)
            .OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false)
            .Clip(Back, new Vector4(241f, 395f, 478f, 269f), 0f, 1f)
            .Unload("base_bg").Unload("loop")
            .WaitFade(true, true, 50001);
    }

    // ---- 2: Drethmoor's greeting -----------------------------------------------------------------------------------------

    private static void GreetingSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsMorning(sd, 0)) return;
        ad.mainP = Me;
        // The seat is looked up by character id because this loop's record keeps the claiming
        // Kelmir in targetP, not Drethmoor as in loop 3.
        ad.targetP = Seat(DrethmoorId);
        ad.power = 1f;
    }

    private static void Greeting(SceneKit s)
    {
        int dreth = Seat(DrethmoorId);
        s.Wait(0.5f)
            .Do(static () =>
            {
                // If the caution screen is already gone, nothing happens. Otherwise the Wait(2f)
                // that follows matches the 2f given here, so Remove does not cut its ending short.
                if (Sp.m_sb.TryGetValue(50002, out var caution)) caution.NotifyFinish(2f, 0, true);
            }, endFrame: false)
            .Wait(2f)
            .Remove(50002)
            .At(1).Say(3, -1, dreth, Nobody, W | N | C)
            .Clip(Back, new Vector4(0f, 0f, 960f, 540f), 0.4f, 1f);
        // Overlay 10 is up for text 4 only. The next change hides it again, which is the state
        // CutShort starts from.
        Change(s, -1, 10, 0.4f)
            .Music("bgm02", 0f, 0.75f)
            .Say(4, -1, dreth, Me, W | N | C);
        Change(s, 10, -1, 0.4f)
            .Say(5, -1, dreth, Me, N | C)
            .WaitText()
            .Notice(6, 1, static () => G.baseData.sce_all_flg |= saf_GuardianIntroduced);
    }

    // ---- 3, 4: the player's answer ----------------------------------------------------------------------------------------

    private static void AnswerSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsMorning(sd, 0)) return;
        // Only the player's bit is set and power is 0, so the glad answer is left to the player's
        // choice.
        ad.canPlayUser = 1;
        ad.targetP = Seat(DrethmoorId);
        ad.power = 0f;
    }

    private static void GoesOnSelect(ref scenarioData sd, ref actionData ad)
    {
        if (!OwnsMorning(sd, 0)) return;
        ad.canPlayUser = 1;
        // Drethmoor is the default actor and power is 1, so he can go on unprompted. The player
        // may take the same action instead, and CutShort tells the two cases apart by ad.mainP.
        ad.mainP = ad.targetP = Seat(DrethmoorId);
        ad.power = 1f;
    }

    /// <summary>
    /// The picture is left untouched here, so overlay 10 is still hidden if CutShort plays next.
    /// </summary>
    private static void ListenGladly(SceneKit s)
    {
        int dreth = Seat(DrethmoorId);
        s.Wait(0.1f)
            .At(-1).Say(8, 5, Me, dreth, W | N | C)
            .Say(9, -1, dreth, Me, N | C);
    }

    private void CutShort(ref scenarioData sd, ref actionData ad)
    {
        int dreth = Seat(DrethmoorId);
        var s = Scene(sd, ad).At(-1);
        // Taken as the player's command, the player speaks first; else Drethmoor goes on by himself.
        if (ad.mainP == Me) s.Wait(0.1f).Say(11, -1, Me, dreth, W | N | C);
        // Overlay 10 stays up at the end, ready for Story, whose first change swaps it for overlay
        // 20.
        Change(s, -1, 10, 0.4f)
            .Say(12, -1, dreth, Me, N | C);
    }

    /// <summary>Drethmoor's trust and love toward the player after the answer: up for the glad one, down otherwise.</summary>
    private static void Warms(in scenarioData _, float sign)
    {
        var gd = G;
        int dreth = Seat(DrethmoorId);
        if (!gd.IsSeat(dreth)) return;
        // A sign of 1 adds 0.2 trust and 0.025 love; a sign of -1 takes the same amounts away.
        gd.ChangeInsideTrust(dreth, Me, 0.2f * sign);
        gd.ChangeLove(dreth, Me, 0.025f * sign);
    }

    // ---- 5: his story ------------------------------------------------------------------------------------------------------

    private static void Story(SceneKit s)
    {
        int dreth = Seat(DrethmoorId);
        s.At(-1);
        Change(s, 10, 20, 0.4f).Say(14, 0, dreth, Me, W | N | C);
        Change(s, 20, 30, 0.4f).Say(15, -1, dreth, Me, W | N | C)
            .LoadSound("se_beam")
            .FadeMusic(-1f, 0.3f, 0.8f)
            .Clip(Back, new Vector4(241f, 413f, 478f, 269f), 0.4f, 1f);
        // The sound was requested after text 15, so WaitLoad makes sure it is ready before Se
        // plays it.
        Change(s, 30, 40, 0.1f)
            .Wait(0.4f).WaitLoad()
            .Se("se_beam");
        // Overlay 50 is added while 40 stays visible. Change can hide only one overlay, so the
        // later fade back is written out by hand to drop both under a single copy.
        Change(s, -1, 50, 0.2f)
            .Wait(1.6f).StopSe().Wait(0.05f, false)
            .UnloadSound("se_beam").LoadSound("se_susuru")
            .FadeMusic(-1f, 0.75f, 0.4f)
            .CrossFade(Back, 30, 0.1f, removeFrom: false)
            .Sprite(0, 40, false).Sprite(0, 50, false)
            .WaitFade(true, true, 30)
            .Clip(Back, new Vector4(0f, 0f, 960f, 540f), 0.3f, 1f)
            .Say(16, -1, dreth, Nobody, W | N | C)
            .FadeMusic(-1f, 0f, 1.2f, stop: true)
            .CrossFade(Back, 30, 1.2f)
            .Wait(0.6f).WaitLoad().Se("se_susuru");
        // No later scene of the morning draws this picture, so its textures are released while its
        // last copy fades out at layer 30.
        foreach (var p in MorningPictures) s.Unload(p.Texture);
        s.WaitFade(true, true, 30);
    }

    // ---- 6: at the main console ----------------------------------------------------------------------------------------------

    private static void ConsoleSelect(ref scenarioData sd, ref actionData ad)
    {
        // Phase 1 keeps this scene from being chosen while the window scenes of phase 0 are still
        // playing.
        if (!OwnsMorning(sd, 1)) return;
        ad.mainP = Me;
        ad.targetP = Seat(DrethmoorId);
        ad.power = 1f;
    }

    private static void AtTheConsole(SceneKit s)
    {
        int iko = Seat(IkoId), dreth = Seat(DrethmoorId), miro = Seat(MiroId);
        // StopSe comes before se_susuru is unloaded, because Story started that sound and left it
        // loaded. Iko is placed during the reveal, so she is already there when the room appears.
        s.LoadPlace(5)
            .PlaceBanner(endFrame: false, seconds: 0.3f)
            .WaitLoad().Wait(0.6f, false).StopSe().Se("se_jidoudoa")
            .PlaceReveal(endFrame: true, seconds: 1f, during: k => k.Show(iko, 5, 1))
            .Wait(0.4f).UnloadSound("se_susuru")
            .Music("bgm01", 0.75f)
            .At(1).Say(18, 3, iko, Nobody, W)
            .At(2).Say(19, 6, dreth, Nobody, W)
            .At(0).Say(20, 0, miro, Nobody, W);
        // s.T is the record's claiming Kelmir. When that role fell to Iko, Dovan speaks text 22 in
        // place of her text 21.
        if (iko == s.T) s.At(1).Say(22, 0, Seat(DovanId), Nobody, W);
        else s.At(1).Say(21, 1, iko, Nobody, W);
        s.At(0).Say(23, 5, miro, Nobody);
    }

    /// <summary>
    /// No music is started here, unlike in loop 3, because AtTheConsole has already brought in
    /// bgm01.
    /// </summary>
    private void ToDiscussion(ref scenarioData sd, ref actionData _)
    {
        var s = Scene(sd);
        G.SetState(gs_Discussion, ref sd);
        s.HideWindow().Camera(-1);
    }
}
