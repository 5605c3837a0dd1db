/*
 * Runs the true ending: Miro's question and the player's answer, a long finale of still pictures,
 * and the shutdown that leads to the title. The three selectors do nothing unless OwnsRouteScene
 * accepts the record, and the scene methods chain steps on a SceneKit. The finale repeats one
 * pattern: Freeze moves the current view to layer 30, FinalePicture sets the next one beneath it,
 * and Reveal fades the copy away, with textures loaded ahead and unloaded once they are off their
 * layer. CloseTrueEnding works on the script parser itself, and its steps rely on the order they
 * are added in.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// The true ending's vote scene (Miro's question and the player's answer), the finale over its pictures, and the close:
// the options marked cleared and saved alone, the game scene torn down and the title brought up in its cleared form.
public partial class TutorialLoop1Scenario
{
    /// <summary>Miro's portrait of the last scenes and the single figure of the finale.</summary>
    public const string FinaleFigure = "ivep00_04_20";

    /// <summary>The finale's pictures, in the order they are shown (then the two overlays and the last picture).</summary>
    public static readonly string[] FinalePictures =
    {
        "ivep00_04_05", "ivep00_04_06", "ivep00_04_07", "ivep00_04_08", "ivep00_04_09", "ivep00_04_10", "ivep00_04_11",
        "ivep00_04_12", "ivep00_04_13", "ivep00_04_14", "ivep00_04_15", "ivep00_04_16", "ivep00_04_16_1", "ivep00_04_16_2",
        "ivep00_04_17", "ivep00_04_18", "ivep00_04_19", "ivep00_04_21",
    };

    /// <summary>The layer of the autosave that writes the options alone at the close.</summary>
    public const uint CloseSave = 55000;

    private static readonly uint[] Layer30 = { 30 }, Layer20 = { SceneKit.Portraits }, Layer60 = { 60 };
    /// <summary>
    /// BackTenWindow lists 0 and 10 alone, so a copy made with it leaves the message window where
    /// it is.
    /// </summary>
    private static readonly uint[] BackAndWindow = { 0, SceneKit.WindowLayer }, BackTenWindow = { 0, 10 };
    private static readonly uint[] BackPortraitsVoice = { 0, SceneKit.Portraits, 35 }, Layer100 = { 100 }, Layer300 = { 300 };
    /// <summary>
    /// Half of 960 by 540 each way, so the portraits are shown at twice their size, centred on x
    /// 480 and y 215, a little above the middle.
    /// </summary>
    private static readonly Vector4 Zoom = new(240f, 80f, 480f, 270f);

    /// <summary>The vote scene's gate: the route's mark and the record owning the scene, day 1 at most.</summary>
    public static bool OwnsRouteScene(in scenarioData sd)
        => (sd.flg & (TrueEndRoute | sof_StateOwner)) == (TrueEndRoute | sof_StateOwner) && G.baseData.day <= 1;

    private static readonly ActionContents._SelectUser MiroAsks = static (ref scenarioData sd, ref actionData ad) =>
    {
        if (!OwnsRouteScene(sd)) return;
        ad.power = 10000f;
        ad.mainP = sd.mainP;
    };

    /// <summary>
    /// Power 0 with bit 0 as the whole of canPlayUser leaves the turn to the player: it is the same
    /// bit that AccusationSelect clears with 0xFFFE when characters are to speak.
    /// </summary>
    private static readonly ActionContents._SelectUser AnswerToMiro = static (ref scenarioData sd, ref actionData ad) =>
    {
        if (!OwnsRouteScene(sd)) return;
        ad.power = 0f;
        ad.canPlayUser = 1;
        ad.mainP = sd.mainP;
        ad.targetP = sd.mainP;
    };

    private static readonly ActionContents._SelectUser FinaleSelect = static (ref scenarioData sd, ref actionData ad) =>
    {
        if (!OwnsRouteScene(sd)) return;
        ad.power = 10000f;
        ad.mainP = sd.mainP;
        ad.targetP = Iko;
    };

    // ---- 60 to 64 ------------------------------------------------------------------------------------------------------

    /// <summary>60: Miro turns to the player.</summary>
    private static void MiroTurns(SceneKit s)
    {
        int miro = s.P;
        s.Load(MiroFigure).Wait(1.8f).WaitLoad();
        // The figure must be loaded before it can replace Miro's portrait texture. It stays loaded
        // after this scene, until the finale has copied the portraits for their fade and unloads
        // it.
        FrameStep(s, static () => Sp.ChangeCharaTexture(MiroId, MiroFigure, 10, SceneKit.Portraits, true));
        s.Hide()
            .Show(miro, 6, 1)
            .Clip(BackAndPortraits, new Vector4(180f, 80f, 600f, 337.5f), 0f, 1f, wait: true)
            .CrossFade(Cover30, 31, 0.6f, wait: true, removeFrom: true)
            .Wait(0.2f)
            .At(1).Say(389, 5, miro, Me, N | C)
            .Wait(0.4f)
            .Music("bgm18", 2f, 0.85f)
            .TextWait();
        SayNamed(s, 390, 2, miro, Me, W | N);
        SayNamed(s, 391, 4, miro, Me, W | N);
        SayNamed(s, 392, 5, miro, Me, N);
    }

    /// <summary>61: the question, again for as long as the player does not answer (the phase's list kept short).</summary>
    private static void AskAgainTrim(ref scenarioData _, ref actionData _1)
    {
        // Takes off the newest entry once there are more than three: a fourth brings the list back
        // to three, so asking again and again does not lengthen it. One entry goes per call.
        var did = G.actionsDid;
        if (did.Count > 3) did.RemoveAt(did.Count - 1);
    }

    private static void TheQuestion(SceneKit s) => s.At(1).Say(394, 5, s.P, Me, N);

    /// <summary>62 to 64: the player's answer and Miro's reply.</summary>
    private static void AnswerAndReply(SceneKit s, int row, int replyFace)
        => s.At(1).Say(row, 5, Me, s.P, W | C)
            .Say(row + 1, replyFace, s.P, Me);

    // ---- 65: the finale ------------------------------------------------------------------------------------------------

    /// <summary>An event picture at <paramref name="layer"/> (a step that ends the frame), with the extras done in the same step.</summary>
    private static SceneKit FinalePicture(SceneKit s, uint layer, string texture, Vector2? at = null, Action? extra = null)
    {
        // The extras run in the same step as the picture, so a black cover or a fade set there is
        // in force from the picture's first frame.
        var sprite = new[] { new SceneKit.Overlay(texture, 0, at) };
        return FrameStep(s, () =>
        {
            SceneKit.PutPicture(layer, sprite, OnlyZero);
            extra?.Invoke();
        });
    }

    /// <summary>
    /// Moves what covers the view from layer 30 to 31, fades it there and waits. Layer 30 is free
    /// again afterwards, ready for the next Freeze.
    /// </summary>
    private static SceneKit Reveal(SceneKit s, float seconds, int type = 0)
        => s.CrossFade(Cover30, 31, seconds, type, wait: true, removeFrom: true);

    /// <summary>
    /// The copy on 30 takes the place of the listed layers, which are removed, so their textures
    /// can be unloaded right after and layer 0 can take the next picture. Layers left out of the
    /// list, such as the message window, stay up.
    /// </summary>
    private static SceneKit Freeze(SceneKit s, params uint[] layers) => s.Copy(layers, 30, removeFrom: true);

    private static SceneKit CloseWindow(SceneKit s) => s.TextWait();

    /// <summary>
    /// The colour is fixed to black; put on layer 30 in place of a Freeze, it makes Reveal bring
    /// the picture out of the dark.
    /// </summary>
    private static void Colour(uint layer) => Sp.SetColorScreen(Black, layer);

    /// <summary>
    /// Runs show right away on s, then adds the zoom behind it in the chain. The zoom is given
    /// again for each speaker because the portrait screen has been set anew just before.
    /// </summary>
    private static SceneKit PortraitsWith(SceneKit s, Action<SceneKit> show)
    {
        show(s);
        return s.Clip(Layer20, Zoom, 0f, 1f, wait: true);
    }

    /// <summary>
    /// The indices into FinalePictures are tied to the loads and unloads around them: a picture is
    /// loaded ahead of its turn and unloaded when its last use has been frozen or faded. Moving a
    /// picture means moving its Load and Unload too, or it would be shown before it is loaded or
    /// dropped while still needed.
    /// </summary>
    private static void Finale(SceneKit s)
    {
        int m = s.P, k = s.T >= 0 ? s.T : Iko;
        // 1, 2: the parting words, and the scene fades away.
        s.At(1);
        SayNamed(s, 405, 6, m, Me, W | N);
        SayNamed(s, 406, 1, m, Me, W | N);
        s.Say(407, 6, m, Me, W | N);
        SayNamed(s, 408, 7, m, Me, W | N);
        s.Remove(SceneKit.WindowLayer)
            .Wait(0.2f)
            .FadeMusic(-1f, 0f, 3f, stop: true)
            .CrossFade(BackAndPortraits, 30, 1.2f, removeFrom: true)
            .Se("se_ashioto_02", 0.7f)
            .UnloadPlace()
            .Unload(MiroFigure)
            .WaitFade(true, true, 30);
        // 3, 4: the first picture.
        s.Load(FinalePictures[0]).Wait(1f).WaitLoad()
            .StopSe()
            .Load(FinalePictures[1]).Wait(1f).WaitLoad()
            .LoadSound("se_se_10").WaitLoad()
            .Load(FinalePictures[2]).Wait(0.4f).WaitLoad()
            .Se("se_se_10")
            .Wait(0.2f);
        FinalePicture(s, 0, FinalePictures[0], extra: static () =>
        {
            Sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            Colour(60);
        });
        s.CrossFade(Layer60, 61, 0.6f, 1, wait: true, removeFrom: true)
            .Music("bgm21", 2f, 0.5f)
            .Load(FinaleFigure).Wait(2f).WaitLoad();
        // 5 to 17: Iko and Miro beside the portraits of Miro and Telvari.
        s.Say(409, 1, m, Nobody, W | N | C);
        // Pictures 1 and 2 alternate behind the speakers from here, so both stay loaded until
        // their last turn; picture 0 is done with.
        Freeze(s, 0).Unload(FinalePictures[0]);
        FinalePicture(s, 0, FinalePictures[1], extra: static () =>
        {
            Sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false);
            Sp.SetCharaSingleTexture(10000, FinaleFigure, 1, -40f, SceneKit.Portraits);
        });
        Reveal(s.Clip(Layer20, Zoom, 0f, 1f, wait: true), 0.4f).Wait(0.2f);
        s.Say(410, 1, k, Nobody, W | N | C);
        Freeze(s, 0, SceneKit.Portraits).Unload(FinaleFigure);
        FinalePicture(s, 0, FinalePictures[2], extra: static () => Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true));
        Reveal(PortraitsWith(s, x => x.Show(m, 5, 1)), 0.25f, 4).Wait(0.2f);
        s.Say(411, 1, m, k, W | N | C);
        Freeze(s, 0, SceneKit.Portraits);
        FinalePicture(s, 0, FinalePictures[1], extra: static () => Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true));
        Reveal(PortraitsWith(s, x => x.ShowId(TelvariId, 2, 1)), 0.25f, 2).Wait(0.2f);
        s.Say(412, 1, k, m, W | N | C);
        Freeze(s, 0, SceneKit.Portraits);
        FinalePicture(s, 0, FinalePictures[2], extra: static () => Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true));
        Reveal(PortraitsWith(s, x => x.Show(m, 0, 1)), 0.25f, 4).Wait(0.2f);
        // Miro's face changes within one picture: removeFrom false keeps layer 0 and the portraits
        // up, and the copy on 30 fades over the swapped portrait.
        s.Say(413, 1, m, k, W | N | C)
            .Say(414, 5, m, k, W | N)
            .Say(415, 0, m, k, N)
            .WaitLine(0, endFrame: false)
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide()
            .Show(m, 1, 1)
            .WaitFade(true, true, 30)
            .TextWait();
        Freeze(s, 0, SceneKit.Portraits).Unload(FinalePictures[2]);
        FinalePicture(s, 0, FinalePictures[1], extra: static () => Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true));
        Reveal(PortraitsWith(s, x => x.ShowId(TelvariId, 5, 1)), 0.25f, 2).Wait(0.2f);
        s.Say(416, 0, k, Nobody, N | C).Load(FinalePictures[3]).WaitLoad().TextWait();
        Freeze(s, 0, SceneKit.Portraits).Unload(FinalePictures[1]);
        // 18 to 25: the wordless pictures.
        FinalePicture(s, 0, FinalePictures[3]);
        Reveal(s, 0.6f).Wait(0.6f)
            .Say(417, 0, k, Nobody, N | C).Load(FinalePictures[4]).WaitLoad().TextWait()
            .Wait(0.2f)
            .CrossFade(BackAndWindow, 30, 0.8f, wait: true, removeFrom: true)
            .Unload(FinalePictures[3])
            .Wait(1.2f)
            .StopSe()
            .UnloadSound("se_se_10")
            .FadeMusic(-1f, 1f, 0.6f);
        FinalePicture(s, 0, FinalePictures[4], extra: static () => Colour(30));
        Reveal(s, 0.6f).Load(FinalePictures[5]).Wait(3f).WaitLoad();
        // At 5 the loop frees picture 4, shows 5 and loads 6; at 6 it frees 5, shows 6 and loads
        // 7. At 7 it shows the last of the run, fades the music out and loads place 12 for the
        // scene that follows.
        for (int i = 5; i <= 7; i++)
        {
            Freeze(s, 0).Unload(FinalePictures[i - 1]);
            FinalePicture(s, 0, FinalePictures[i]);
            if (i == 7) s.FadeMusic(-1f, 0f, 4f, stop: true);
            Reveal(s, 0.8f);
            if (i < 7) s.Load(FinalePictures[i + 1]).Wait(3f).WaitLoad();
            else s.LoadPlace(12).Wait(3.2f).WaitLoad();
        }
        s.CrossFade(Back, 30, 1.6f, wait: true, removeFrom: true)
            .Unload(FinalePictures[7])
            .Load(MiroFigure).Wait(1.6f).WaitLoad();
        // 26 to 29: Miro and the ship's voice before place 12.
        FrameStep(s, static () =>
        {
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            Sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
            // Comes after s_Chara has been set up again and MiroFigure loaded again, since it
            // changes a texture on that screen.
            Sp.ChangeCharaTexture(MiroId, MiroFigure, 10, SceneKit.Portraits, true);
            Colour(30);
        });
        s.Show(m, 2, 1)
            .Clip(BackAndPortraits, new Vector4(120f, 40f, 720f, 405f), 0f, 1f, wait: true);
        FrameStep(s, static () => Sp.SetScreen(Setting.Screen.s_VoskMes, 35, true));
        Reveal(s, 0.6f);
        SayNamed(s, 418, 0, Guide, Nobody, W | N | C);
        s.Say(419, 0, m, Guide, W)
            .Say(420, 0, Guide, m, W | C)
            .Say(421, 1, m, Guide, W)
            .Say(422, 0, Guide, m, W | C)
            .Say(423, 7, m, Guide, W)
            .Say(424, 6, m, Nobody, N)
            .Music("bgm08", 6f, 0.8f)
            .Load(FinalePictures[8]).WaitLoad().TextWait()
            .CrossFade(BackPortraitsVoice, 30, 0.4f, removeFrom: true)
            .Unload(MiroFigure)
            .UnloadPlace()
            .WaitFade(true, true, 30)
            .Wait(0.4f);
        // 30 to 51: Miro's closing lines over the last pictures.
        FinalePicture(s, 10, FinalePictures[8], extra: static () => Colour(30));
        // The view starts at y 374 and rises to 0 over five seconds; with wait false it keeps
        // moving during the reveal and Miro's row.
        s.Clip(Layer10, new Vector4(0f, 0f, 960f, 540f), 5f, 1f, wait: false, from: new Vector4(0f, 374f, 960f, 540f));
        Reveal(s, 0.6f);
        SayNamed(s, 425, 6, m, Me, N | C).Load(FinalePictures[9]).WaitLoad();
        CloseWindow(s);
        // No Freeze here: picture 9 goes on layer 0 beneath the old one, and layer 10 itself fades
        // to nothing. Picture 8 is unloaded after that fade, as it is shown until then.
        FinalePicture(s, 0, FinalePictures[9], extra: static () => SceneKit.FadeNow(10, 0.6f, 0f));
        s.WaitFade(true, true, 10).Unload(FinalePictures[8]).Wait(0.25f);
        SayNamed(s, 426, 6, m, Me, N | C).Load(FinalePictures[10]).WaitLoad();
        CloseWindow(s).Wait(0.6f)
            .Say(427, 6, m, Me, W | N | C)
            .CrossFade(Back, 30, 0.2f, wait: true, removeFrom: true)
            .Unload(FinalePictures[9])
            .Wait(0.2f);
        FinalePicture(s, 0, FinalePictures[10], extra: static () => Colour(30));
        Reveal(s, 0.4f);
        SayNamed(s, 428, 6, m, Me, N | C).Load(FinalePictures[11]).WaitLoad();
        Freeze(CloseWindow(s), 0).Unload(FinalePictures[10]);
        FinalePicture(s, 0, FinalePictures[11]);
        Reveal(s, 0.6f)
            .Say(429, 6, m, Me, N | C).Load(FinalePictures[12]).WaitLoad();
        CloseWindow(s).CrossFade(Back, 30, 0.4f, removeFrom: false);
        // An overlay on layer 10 above picture 11, which stays on 0. The copy on 30 was taken
        // without removing anything, so as it fades the overlay seems to come in gradually.
        FinalePicture(s, 10, FinalePictures[12], new Vector2(372f, 62.25f));
        s.WaitFade(true, true, 30)
            .Say(430, 6, m, Me, N | C).Load(FinalePictures[13]).WaitLoad();
        CloseWindow(s).CrossFade(BackTenWindow, 30, 0.4f, removeFrom: false).Remove(10);
        FinalePicture(s, 10, FinalePictures[13], new Vector2(372f, 62.25f));
        s.WaitFade(true, true, 30)
            .Say(431, 6, m, Me, N | C).Unload(FinalePictures[12]).Load(FinalePictures[14]).WaitLoad();
        Freeze(CloseWindow(s), 0, 10).Unload(FinalePictures[11]).Unload(FinalePictures[13]);
        FinalePicture(s, 0, FinalePictures[14]);
        Reveal(s, 0.6f).Wait(0.2f)
            .Say(432, 6, m, Me, N | C).Load(FinalePictures[15]).WaitLoad();
        Freeze(CloseWindow(s), 0).Unload(FinalePictures[14]);
        // the ship's voice comes in over the frozen picture and the wait begins in the same frame
        s.OpenScreen(Setting.Screen.s_VoskMes, 35, endFrame: false)
            .Wait(0.2f);
        // No new picture has been put on layer 0, so this fades picture 14 away to leave the voice
        // screen on 35 for the next row.
        Reveal(s, 0.6f).Wait(0.2f)
            .Say(433, 0, Guide, Nobody, W | N | C);
        FinalePicture(s, 0, FinalePictures[15], extra: static () => Colour(30));
        Reveal(s, 0.6f).Wait(0.2f);
        // Rows 435 to 441 are spoken with no picture up: layer 0 is emptied after this row, and
        // picture 16, loaded meanwhile, goes up after the last of them.
        SayNamed(s, 434, 6, m, Me, W | N | C)
            .Se("se_fukuwonugu", 0.7f)
            .CrossFade(Back, 30, 0.6f, wait: true, removeFrom: true)
            .Unload(FinalePictures[15])
            .Load(FinalePictures[16])
            .FadeMusic(-1f, 0.6f, 5f)
            .Wait(3f)
            .Remove(35)
            .WaitLoad()
            .Say(435, 0, Guide, Nobody, W | N | C)
            .Wait(0.6f);
        SayNamed(s, 436, 6, m, Me, W | N | C)
            .Wait(0.8f)
            .Say(437, 0, Guide, Nobody, W | N | C).Wait(0.6f)
            .Say(438, 6, m, Me, W | N | C).Wait(0.8f)
            .Say(439, 0, Guide, Nobody, W | N | C).Wait(0.6f)
            .Say(440, 6, m, Me, W | N | C).Wait(0.8f)
            .Say(441, 0, Guide, Nobody, W | N | C);
        FinalePicture(s, 0, FinalePictures[16], extra: static () => Colour(30));
        s.FadeMusic(-1f, 1f, 0.8f);
        // The long fade has skip set to false, so its 6.4 seconds run in full; it takes the
        // message window away together with picture 16.
        Reveal(s, 0.2f).Wait(0.6f)
            .Say(442, 6, m, Me, W | N | C)
            .Load(FinalePictures[17])
            .Wait(0.4f, false)
            .WaitLoad()
            .CrossFade(BackAndWindow, 60, 6.4f, wait: true, removeFrom: true, skip: false)
            .Unload(FinalePictures[16])
            .Wait(2.6f, false);
        FinalePicture(s, 0, FinalePictures[17], new Vector2(241f, 245f), static () => Colour(30));
        Reveal(s, 1.2f).Wait(10f)
            .CrossFade(Back, 30, 1.2f, wait: true, removeFrom: true)
            .Unload(FinalePictures[17]);
        G.forwardNext = true;
    }

    /// <summary>Telvari's character id (a portrait of the finale).</summary>
    private const int TelvariId = 14;

    // ---- 65's end: the close -----------------------------------------------------------------------------------------

    /// <summary>
    /// The close of the true ending: the engine stopped, the options marked cleared and saved alone (the slot keeps the
    /// save it had before), a wait that cannot be skipped, the all-scenes load, then every screen and resource gone,
    /// the title's load (its cleared art, since the mark is set), the title under a black cover that fades away, and
    /// the achievement asked for last. A failed options save stays on screen until the player has answered it: the
    /// teardown waits for that answer, so the notice is never taken away unread.
    /// </summary>
    public static void CloseTrueEnding()
    {
        var gd = G;
        var sp = Sp;
        sp.CheckNoRelease();
        gd.stopScenario = true;
        // The mark and the save type are set before AutoSave is called, so that both are in place
        // when it writes.
        gd.pf_cleared = true;
        gd.saveType = 2;
        sp.AutoSave(CloseSave);
        // Ends when the save notice's layer is no longer in m_sb; the steps added after it wait
        // behind it.
        sp.AddScript(ScriptParser.Script.StartAtOnce, _ => !sp.m_sb.ContainsKey(AutoSaveScreen.NoticeLayer), single: false);
        sp.WaitSec(0.5f, false);
        var rm = sp.m_rs;
        // The load starts inside a step, after the save and the wait; called directly here, it
        // would start at once.
        sp.AddScript(_ =>
        {
            StartLoader(sp, ResourceLoader.LoadState.ls_All);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitLoad();
        // Screens go before the data they draw from. The s_LightBall screen on 500 is put up after
        // the clearing, so it is what shows during the menu load. A null rm skips the two resource
        // calls alone.
        sp.AddScript(_ =>
        {
            sp.RemoveAllScreen();
            rm?.UnloadAllData(false, false);
            rm?.SetAndClearCache();
            sp.SetScreen(Setting.Screen.s_LightBall, 500, false);
            StartLoader(sp, ResourceLoader.LoadState.ls_Menu);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.WaitLoad();
        sp.AddScript(_ =>
        {
            // Title and black cover come in one step, so the title is not seen before the fade.
            // The cover on 100 is then faded through 300.
            sp.SetScreen(Setting.Screen.s_Title, 0, true);
            sp.SetColorScreen(Black, 100);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        sp.SetFadeScreen(Layer100, 300, 1.2f, 0, false, true, true);
        sp.WaitFade(Layer300, true, true);
        sp.AddScript(_ =>
        {
            sp.m_gameLogManager?.CheckTrophy(GameLogManager.TROPHY_ID_TRUEEND);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    private static void StartLoader(ScriptParser sp, ResourceLoader.LoadState state)
    {
        // The loader is given its state before its thread starts on it. Nothing here waits for the
        // load, so both callers add WaitLoad as the next step.
        sp.resourceLoader.Initialize(state, "none");
        sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
    }
}
