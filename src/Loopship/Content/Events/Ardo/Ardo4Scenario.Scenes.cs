/*
 * Scenes are built as chains of steps on one SceneKit: each method adds its lines, sounds, fades
 * and place loads to the kit it is given, so dropping a returned kit loses nothing. Plain C#
 * branches on seen and withMiro are settled while the chain is built, but the bodies given to Do
 * and Step read Data when their step runs. The meetings share small staging blocks for set-up,
 * darkening and closing, which depend on what earlier steps left on screen, chiefly the black
 * screen at layer 40, the message window and the music volume. Ardo comes from s.P and Miro from
 * s.T.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;

namespace Loopship.Content.Events.Ardo;

// The scenes of Ardo's fourth event: the first meeting and its answers, the second meeting with and without Miro, the
// third meeting alone and the good end. Lines name their switches in the order W (wait), N (camera stays), C
// (portraits kept), V (role badges).
public partial class Ardo4Scenario
{
    /// <summary>
    /// These arrays are shared between the scenes, so their contents must stay unchanged.
    /// BackAndPortraits leaves the message window standing, which lets a line be spoken after the
    /// picture has faded; SceneLayers takes the window along and suits a final fade. Layer 30
    /// carries the cross-fades of BackAndPortraits, hence the later waits on Layer30, while layer
    /// 40 holds the black screen.
    /// </summary>
    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits }, Black = { 40 }, Layer30 = { 30 },
        Covers = { SceneKit.PlaceCover, SceneKit.PlaceName }, SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };
    /// <summary>
    /// Read as x, y, width and height, the views share one 16:9 shape: 720/405, 600/337.5 and
    /// 480/270 all give about 1.78. Keep that ratio when changing a size. CloseView, Wide and
    /// Centre share the middle x of 480 (120 + 720/2, 180 + 600/2, 240 + 480/2), while Right is
    /// centred on 720.
    /// </summary>
    private static readonly Vector4 CloseView = new(120f, 40f, 720f, 405f), Centre = new(240f, 80f, 480f, 270f),
        Wide = new(180f, 60f, 600f, 337.5f), Right = new(480f, 80f, 480f, 270f);

    // ---- the staging blocks --------------------------------------------------------------------------------------

    /// <summary>The screen set-up step (ends the frame): the place's background, the portraits and the message window,
    /// or, <paramref name="black"/>, an opaque black screen at layer 40 in place of the window.</summary>
    private static SceneKit SetUp(SceneKit s, bool black)
        => s.Step(_ =>
        {
            var sp = Data.sp;
            // Without a screen object the step still reports itself done, so the chain carries on.
            if (sp is null) return true;
            sp.SetScreen(Setting.Screen.s_BG, 0, true);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            // The black variant sets no window, so the caller needs one from an earlier set-up. It
            // hides the newly set place and portraits until the caller cross-fades Black away.
            if (black) sp.SetColorScreen(0x000000FFu, 40);
            else sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);

    /// <summary>The darkening step (does not end the frame): the black screen at layer 40 fades from
    /// <paramref name="from"/> (-1: where it stands) to <paramref name="to"/> over 0.6 s; <paramref name="fresh"/> puts
    /// a new black screen there first.</summary>
    private static SceneKit Darken(SceneKit s, float from, float to, bool fresh = false)
        => s.Do(() =>
        {
            // A fresh screen is opaque, so the fade below must start in the same step, without
            // ending the frame, for the picture to darken from the given value. Later stages leave
            // fresh off and carry on with the same screen.
            if (fresh) Data.sp?.SetColorScreen(0x000000FFu, 40);
            // FadeNow takes the target before the start, the reverse of this method's own
            // parameters.
            SceneKit.FadeNow(40, 0.6f, to, 3, from);
        }, endFrame: false);

    /// <summary>A dark line: a line that does not wait, the wait for the darkening (the black screen stays), the
    /// wait for the text.</summary>
    private static SceneKit DarkLine(SceneKit s, int row, int face, int from, Line flags)
        => s.Say(row, face, from, Nobody, flags).WaitFade(false, true, Black).TextWait();

    /// <summary>The closing fade of a meeting.</summary>
    private static SceneKit ClosingFade(SceneKit s)
        => s.Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, 40002, 1f, 0, wait: false, removeFrom: true).UnloadPlace()
            .WaitFade(true, true, 40002).Wait(0.4f);

    /// <summary>Miro's closing pair of lines: the first ends once its typing has passed the second line of the window
    /// (or has finished), while his face changes under a cross-fade.</summary>
    private static SceneKit TwoLineClose(SceneKit s, int miro, int row, int lastRow, int lastFace)
        => s.At(1).Say(row, 0, miro, Me, N | V)
            .WaitLine(1, endFrame: true)
            .CrossFade(BackAndPortraits, 30, 0.25f, 0, wait: false, removeFrom: false)
            .Hide().Show(miro, 6, 1)
            .WaitFade(true, true, Layer30)
            .TextWait()
            .At(1).Say(lastRow, lastFace, miro, Me, W | N | V);

    /// <summary>The lounge opening of the later meetings: Ardo alone in the lounge the player walked into.</summary>
    private static SceneKit LoungeOpening(SceneKit s, int row)
    {
        s.Wait(0.45f).Se("se_jidoudoa", 1f);
        // The place covers stay up until the screens, the portrait and the view are ready, then
        // fade over 0.3 s. The opening line carries no W, so the music can start beside it; the
        // closing TextWait then holds the callers' next steps until the line is done. The music
        // starts at 0.85, the level that later fades return to.
        return SetUp(s, black: false)
            .Show(s.P, 0, 1).Clip(BackAndPortraits, Centre, 0f, 1f, wait: false)
            .CrossFade(Covers, 50003, 0.3f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .At(1).Say(row, 0, s.P, Nobody, N | C | V)
            .Music("bgm09", 0.8f, 0.85f).TextWait();
    }

    // ---- the first meeting ---------------------------------------------------------------------------------------

    private static void FirstMeeting(SceneKit s, bool seen)
    {
        int ardo = s.P, miro = s.T;
        // The corridor replaces the current place behind the covers. WaitLoad must come before the
        // set-up, which puts the loaded place's background on screen.
        s.UnloadPlace().LoadPlace(Corridor, false).Wait(0.45f).WaitLoad();
        // A replay uses rows 2 and 4 in place of 3 and 5, with face 6 instead of 1 on the second.
        // The cross-fade to the lounge then removes background and portraits but keeps the window,
        // which is why the next set-up can do without one.
        SetUp(s, black: false)
            .Show(miro, 0, 1)
            .Clip(BackAndPortraits, CloseView, 0f, 1f)
            .CrossFade(Covers, 50003, 0.3f, 0, wait: true, removeFrom: true)
            .Wait(0.4f)
            .At(1).Say(seen ? 2 : 3, 0, miro, Me, N | C | V, Me)
            .Music("bgm03", 0f, 0.85f).TextWait()
            .At(1).Say(seen ? 4 : 5, seen ? 6 : 1, miro, Me, W | N | V)
            .FadeMusic(-1f, 0f, 1.2f, true).Se("se_ashioto_03", 0.8f)
            .CrossFade(BackAndPortraits, 30, 0.4f, 4, wait: false, removeFrom: true)
            .UnloadPlace().LoadPlace(Lounge, false).WaitLoad().WaitFade(true, true, Layer30).Wait(0.8f)
            .StopSe().Se("se_jidoudoa", 1f);
        // The lounge is put together under the black screen and revealed by the cross-fade of
        // Black on layer 41, so Ardo's portrait and the new view are in place before they are
        // seen.
        SetUp(s, black: true)
            .Show(ardo, 1, 1).Clip(BackAndPortraits, Centre, 0f, 1f)
            .CrossFade(Black, 41, 0.4f, 4, wait: true, removeFrom: true).Wait(0.4f)
            .At(1).Say(6, 1, ardo, Nobody, N | C | V)
            .Music("bgm09", 0.8f, 0.85f).TextWait()
            .At(2).Say(7, 0, miro, ardo, W | V)
            .At(1).Say(8, 3, ardo, Nobody, W | V)
            .At(2).Say(9, 0, miro, ardo, W | V)
            .At(1).Say(10, 5, ardo, Nobody, W | V);
        // Row 11 belongs to the first viewing; a replay goes from row 10 straight to 12.
        if (!seen) s.At(2).Say(11, 4, miro, ardo, W | V);
        s.At(1).Say(12, 3, ardo, Nobody, W | V)
            .At(1).Say(13, 1, ardo, Nobody, W | N | V);
        // A replay gives Ardo the single row 16 where the first viewing has an exchange, Miro's
        // row 14 and Ardo's 15. Both paths meet again at row 17.
        if (seen) s.At(1).Say(16, 0, ardo, Nobody, W | N | V);
        else s.At(2).Say(14, 0, miro, ardo, W | V).At(1).Say(15, 0, ardo, miro, W | V);
        // The music is left at 0.5 here. The answers pick it up from there: LeaveThemAlone fades
        // it to 0 and ArdosAccount raises it to 0.85.
        s.At(1).Say(17, 3, ardo, Nobody, W | N | V)
            .FadeMusic(-1f, 0.5f, 0.4f)
            .At(2).Say(18, 5, miro, Me, W | V, Me);
        // The last line has no W and no TextWait follows, so this chain ends without waiting for
        // the line. Lounge, portraits and window stay up for the answer scenes.
        if (seen) s.At(2).Say(20, 0, miro, Me, V);
        else s.At(2).Say(19, 0, miro, Me, N | V);
    }

    /// <summary>The first answer: the player leaves the two alone, and Miro follows into the corridor.</summary>
    private static void LeaveThemAlone(SceneKit s, bool seen)
    {
        int miro = s.T;
        // The lounge fades out while the corridor loads, and the player's row 22 is spoken with
        // the background and portraits gone. It can still be shown because the window is not among
        // the faded layers.
        s.FadeMusic(-1f, 0f, 4f, true).Se("se_ashioto_02", 0.6f)
            .CrossFade(BackAndPortraits, 30, 0.8f, 4, wait: false, removeFrom: true)
            .UnloadPlace().LoadPlace(Corridor, false).WaitLoad().WaitFade(true, true, Layer30)
            .At(2).Say(22, 4, Me, Nobody, W | N | C | V)
            .StopSe().Wait(1.5f).Se("se_jidoudoa", 1f);
        SetUp(s, black: true)
            .Show(miro, 3, 1).Clip(BackAndPortraits, CloseView, 0f, 1f)
            .CrossFade(Black, 41, 0.4f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .At(1).Say(23, 0, miro, Nobody, W | N | C | V)
            .Music("bgm03", 0f, 0.85f);
        // The numbers are, in order, the replay's rows 27 and 28 with last face 6, then the first
        // viewing's rows 24, 25 and 26 with last face 3.
        MiroClose(s, miro, seen, 27, 28, 6, 24, 25, 26, 3);
        ClosingFade(s);
    }

    /// <summary>Miro's close of the first meeting: the replay's two lines, or the first time's three.</summary>
    private static void MiroClose(SceneKit s, int miro, bool seen, int seenRow, int seenLast, int seenFace, int row,
        int twoLineRow, int lastRow, int lastFace)
    {
        // Both paths open with face 5. The first viewing needs TwoLineClose for its last two rows,
        // where the face changes in mid-line. Neither path fades the scene out, so callers add
        // ClosingFade themselves.
        if (seen) s.At(1).Say(seenRow, 5, miro, Me, W | V).At(1).Say(seenLast, seenFace, miro, Me, W | N | V);
        else TwoLineClose(s.At(1).Say(row, 5, miro, Me, W | V), miro, twoLineRow, lastRow, lastFace);
    }

    /// <summary>Ardo's account: the dark falls line by line, the voice calls the player back, Miro is there.</summary>
    private static void ArdosAccount(SceneKit s, bool seen)
    {
        int ardo = s.P, miro = s.T;
        // There is no set-up here: the scene goes on with the lounge, portraits and window that
        // the first meeting left on screen.
        s.FadeMusic(-1f, 0.85f, 0.4f)
            .At(1).Say(35, 0, ardo, Nobody, W | V)
            .At(1).Say(36, 3, ardo, Nobody, W | N | V)
            .FadeMusic(-1f, 0.6f, 1.5f);
        // Four dark lines share the way to black in steps of 0.25, each starting where the last
        // one ended, while the music drops through 0.4, 0.2 and 0. DarkLine needs flags without W,
        // otherwise the line would be waited for before the darkening.
        DarkLine(Darken(s, 0f, 0.25f, fresh: true).At(1), 37, 5, Me, C | V).FadeMusic(-1f, 0.4f, 1.5f);
        DarkLine(Darken(s, 0.25f, 0.5f), 38, 5, ardo, N | V).FadeMusic(-1f, 0.2f, 1.5f);
        DarkLine(Darken(s, 0.5f, 0.75f), 39, 0, ardo, N | V).FadeMusic(-1f, 0f, 1.5f, true);
        // At full black the portrait can be swapped from Ardo to Miro unseen. Black is cross-faded
        // away after the swap, so the light returns on Miro.
        DarkLine(Darken(s, 0.75f, 1f), 40, 1, ardo, N | V)
            .Wait(2f)
            .At(2).Say(41, 1, Voice, Me, W | N | C, Me)
            .Hide().Show(miro, 0, 1)
            .CrossFade(Black, 41, 0.8f, 6, wait: true, removeFrom: true)
            .Music("bgm03", 1.2f, 0.85f).Wait(0.4f);
        MiroClose(s, miro, seen, 45, 46, 6, 42, 43, 44, 3);
        ClosingFade(s);
    }

    // ---- the second meeting ----------------------------------------------------------------------------------------

    private static void SecondMeeting(SceneKit s, bool withMiro, bool seen)
    {
        // The chain uses miro just on the paths where withMiro is true; without him s.T plays no
        // part.
        int ardo = s.P, miro = s.T;
        // Miro's interruptions, rows 50 and 52, need him present and a first viewing. Each lowers
        // the music to 0.5 for his line and restores 0.85 for Ardo.
        bool interject = withMiro && !seen;
        LoungeOpening(s, 49);
        if (interject) s.FadeMusic(-1f, 0.5f, 0.4f).At(2).Say(50, 1, miro, Me, W | V).FadeMusic(-1f, 0.85f, 0.4f);
        s.At(1).Say(51, 3, ardo, Nobody, W | V);
        if (interject) s.FadeMusic(-1f, 0.5f, 0.4f).At(2).Say(52, 5, miro, Me, W | V).FadeMusic(-1f, 0.85f, 0.4f);
        s.At(1).Say(53, 5, ardo, Nobody, W | V)
            .FadeMusic(-1f, 0.6f, 1.5f);
        DarkLine(Darken(s, 0f, 0.25f, fresh: true).At(1), 54, 5, Me, C | V).FadeMusic(-1f, 0.4f, 1.5f);
        DarkLine(Darken(s, 0.25f, 0.5f), 55, 3, ardo, V);
        // With Miro the darkness pauses at 0.5 while he speaks. Without him a third dark line
        // takes it on to 0.75 on a fresh black screen and the music down to 0.2.
        if (withMiro) s.At(2).Say(56, 5, miro, Me, W | V, Me);
        else DarkLine(Darken(s.FadeMusic(-1f, 0.2f, 1.5f), 0.5f, 0.75f, fresh: true).At(1), 57, 5, Me, C | V);
        s.Wait(0.25f).FadeMusic(-1f, 0f, 1.5f, true);
        // Starting from -1, where the screen stands, serves both paths: the fade runs from 0.5
        // with Miro and from 0.75 without him, and ends at full black either way.
        DarkLine(Darken(s, -1f, 1f).At(1), 58, 3, Me, N | C).Wait(2f);
        if (withMiro)
        {
            s.Hide().Show(miro, 5, 1).Clip(BackAndPortraits, Wide, 0f, 1f)
                .CrossFade(Black, 41, 0.1f, 0, wait: true, removeFrom: true).Wait(0.4f)
                .At(1).Say(59, 5, miro, Me, N | C | V)
                .WaitText(false).Music("bgm03", 1.2f, 0.85f).TextWait()
                .At(1).Say(60, 6, miro, Me, W | N | V);
            ClosingFade(s);
            // Miro's path has its own closing fade and must stop here, or Ardo's awakening lines
            // and WalkOut would be added after it.
            return;
        }
        // Ardo's portrait is put up while the screen is fully black, then Black lifts over 0.8 s.
        s.At(2).Say(61, 4, Voice, Me, W | N | C)
            .Hide().Show(ardo, 4, 1)
            .CrossFade(Black, 41, 0.8f, 6, wait: true, removeFrom: true)
            .Music("bgm09", 0.8f, 0.85f).Wait(0.4f)
            .At(1).Say(62, 0, ardo, Me, W | C | V, Me)
            .At(1).Say(63, 5, Me, Nobody, W | C | V)
            .At(1).Say(64, 2, ardo, Me, W | V)
            .At(1).Say(65, 3, ardo, Me, W | N | V);
        // WalkOut rather than ClosingFade, because row 66 is spoken after the lounge has gone and
        // needs the window; WalkOut removes the window afterwards.
        WalkOut(s, 66);
    }

    /// <summary>The bad ends' close: the music out, the lounge faded away behind the door, the player's last line, the
    /// window taken away.</summary>
    private static void WalkOut(SceneKit s, int row)
        => s.Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(BackAndPortraits, 30, 0.8f, 0, wait: false, removeFrom: true)
            .UnloadPlace().Wait(0.3f).Se("se_jidoudoa", 1f).WaitFade(true, true, Layer30)
            .At(1).Say(row, 5, Me, Nobody, W | N | C | V)
            .Remove(SceneKit.WindowLayer);

    // ---- the third meeting -------------------------------------------------------------------------------------------

    private static void ThirdAlone(SceneKit s)
    {
        int ardo = s.P;
        LoungeOpening(s, 69)
            .At(1).Say(70, 1, ardo, Nobody, W | N | V)
            .FadeMusic(-1f, 0.6f, 1.5f);
        // Three dark lines instead of four, so the stages are 0.33, 0.66 and 1, with the music
        // falling from 0.6 through 0.3 to 0. When adding a line, keep each start equal to the
        // previous end, or the darkness will jump.
        DarkLine(Darken(s, 0f, 0.33f, fresh: true).At(1), 71, 0, ardo, N | V).FadeMusic(-1f, 0.3f, 1.5f);
        DarkLine(Darken(s, 0.33f, 0.66f), 72, 5, Me, C | V).FadeMusic(-1f, 0f, 1.5f, true);
        DarkLine(Darken(s, 0.66f, 1f), 73, 3, ardo, N | V)
            .Wait(2f)
            .At(2).Say(74, 4, Voice, Me, W | N | C)
            .Hide().Show(ardo, 4, 1)
            .CrossFade(Black, 41, 0.8f, 6, wait: true, removeFrom: true)
            .Music("bgm09", 0.8f, 0.85f).Wait(0.4f)
            .At(1).Say(75, 0, ardo, Me, W | C | V, Me)
            .At(1).Say(76, 5, Me, Nobody, W | C | V)
            .At(1).Say(77, 2, ardo, Me, W | V, Me)
            .At(1).Say(78, 5, Me, Nobody, W | C | V)
            .At(1).Say(79, 3, ardo, Me, W | V);
        WalkOut(s, 80);
    }

    /// <summary>
    /// The third meeting with Miro present. It follows the darkening of ThirdAlone, but he is there
    /// when the black lifts; the talk then moves to the corridor, where flags are set on Ardo and
    /// on the holder of TelvariId before the closing fade.
    /// </summary>
    private static void GoodEnd(SceneKit s)
    {
        int ardo = s.P, miro = s.T;
        LoungeOpening(s, 82)
            .FadeMusic(-1f, 0.5f, 0.4f).At(2).Say(83, 5, miro, Me, W | V)
            .FadeMusic(-1f, 0.85f, 0.4f).At(1).Say(84, 1, ardo, Nobody, W | V)
            .FadeMusic(-1f, 0.6f, 1.5f);
        DarkLine(Darken(s, 0f, 0.33f, fresh: true).At(1), 85, 0, ardo, N | V).FadeMusic(-1f, 0.3f, 1.5f);
        DarkLine(Darken(s, 0.33f, 0.66f), 86, 5, Me, C | V).FadeMusic(-1f, 0f, 1.5f, true);
        // The view changes twice under full black, to Wide for Miro's unseen row 89 and to Right
        // before the light returns, so neither jump shows.
        DarkLine(Darken(s, 0.66f, 1f), 87, 3, ardo, N | V)
            .Wait(2f)
            .At(2).Say(88, 4, Voice, Me, W | N | C)
            .Wait(0.2f).Clip(BackAndPortraits, Wide, 0f, 1f)
            .At(2).Say(89, 4, miro, Me, W | N | C, Me)
            .Hide().Show(miro, 1, 2).Clip(BackAndPortraits, Right, 0f, 1f)
            .CrossFade(Black, 41, 0.8f, 6, wait: true, removeFrom: true)
            .Music("bgm11", 0f, 0.45f).Wait(0.2f)
            .At(2).Say(90, 1, miro, Me, W | N | C | V, Me)
            .FadeMusic(-1f, 0.65f, 0.8f)
            .At(1).Say(91, 5, ardo, Nobody, W | V)
            .At(2).Say(92, 0, miro, Me, W | V)
            .At(1).Say(93, 3, ardo, Nobody, W | V)
            .At(1).Say(94, 0, ardo, Nobody, W | N | V)
            .At(1).Say(95, 1, ardo, Nobody, W | N | V)
            .At(1).Say(96, 3, ardo, Nobody, W | N | V)
            .At(2).Say(97, 0, miro, ardo, W | V)
            .At(1).Say(98, 1, ardo, Nobody, W | V)
            .At(1).Say(99, 2, ardo, Nobody, W | N | V)
            .At(2).Say(100, 5, miro, ardo, W | V)
            .FadeMusic(-1f, 1f, 0.4f).At(1).Say(101, 7, ardo, Nobody, W | V)
            .Music("bgm03", 0.75f, 0.85f)
            .At(2).Say(102, 0, miro, ardo, W | V)
            .At(1).Say(103, 4, ardo, Nobody, W | V)
            .At(2).Say(104, 5, miro, ardo, W | V)
            .At(1).Say(105, 5, ardo, Nobody, W | V)
            .FadeMusic(-1f, 0.35f, 0.8f).Se("se_ashioto_02", 1f)
            .CrossFade(BackAndPortraits, 30, 0.4f, 4, wait: false, removeFrom: true)
            .UnloadPlace().LoadPlace(Corridor, false).WaitLoad().WaitFade(true, true, Layer30)
            .Load(MiroPortrait).Wait(0.8f).WaitLoad()
            .StopSe().Se("se_jidoudoa", 1f).Wait(0.8f)
            .Step(_ =>
            {
                var sp = Data.sp;
                if (sp is null) return true;
                sp.SetScreen(Setting.Screen.s_BG, 0, true);
                // The portrait layer is cleared of its usual screen and given MiroPortrait
                // instead. That picture was loaded and waited for earlier in the chain, and the
                // closing steps unload it. ChangeCharaTexture is given the character id MiroId,
                // whereas Show and Say take his seat.
                sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
                sp.ChangeCharaTexture(MiroId, MiroPortrait, 10, SceneKit.Portraits, true);
                // Black goes up in the same step as the new picture, so the corridor stays covered
                // until the cross-fade below.
                sp.SetColorScreen(0x000000FFu, 40);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .Show(miro, 2, 1).Clip(BackAndPortraits, CloseView, 0f, 1f)
            .FadeMusic(-1f, 0.85f, 0.8f)
            .CrossFade(Black, 41, 0.4f, 0, wait: true, removeFrom: true).Wait(0.4f)
            .At(1).Say(106, 2, miro, Me, N | C | V).TextWait()
            .At(1).Say(107, 0, miro, Me, W | N | V)
            .At(1).Say(108, 3, miro, Me, W | N | V)
            .FadeMusic(0f, 0.6f, 1.2f).Wait(0.05f, false)
            .Do(() =>
            {
                var gd = Data.gd;
                // The seat in ardo was captured when the chain was built, but the flag is written
                // when this step runs, after row 108 and before the notice of row 109. Setting a
                // bit that is already set changes nothing.
                if (gd.IsSeat(ardo))
                {
                    gd.chara[ardo].allFlg |= 1UL << 6;
                    // Called after the bit is set, so it works with the new flag in place; keep
                    // this order.
                    gd.CalKelm(ardo);
                }
                // This character has no line in the scene, so the seat is looked up here and
                // checked; without a valid seat just Ardo's flag is written.
                int telv = Seat(gd, TelvariId);
                if (gd.IsSeat(telv))
                {
                    gd.chara[telv].allFlg |= 1UL << 5;
                    gd.CalKelm(telv);
                }
            }, endFrame: false)
            .Info(109, 0, true)
            .Wait(0.4f)
            .At(1).Say(110, 1, miro, Me, W | V, Me)
            .Wait(0.05f, false).FadeMusic(-1f, 0f, 3.5f, true)
            .CrossFade(SceneLayers, 40002, 1f, 0, wait: false, removeFrom: true)
            .UnloadPlace().Unload(MiroPortrait).Wait(0.7f)
            .WaitFade(true, true, 40002).Wait(0.8f);
    }
}
