/*
 * Plays the tutorial's opening day as two kinds of member: selectors, which write a candidate into
 * an actionData when the day, phase and number of actions done fit, and scene methods, which chain
 * steps onto a SceneKit. Small methods beside them change game state, such as friendship, love or
 * the current state. Game data and script runner are read through static properties on every use,
 * so selectors and step lambdas see the values of the moment they run. Scenes also share numbered
 * screen layers: one may end with a cover or banner still up that a later one fades away, so their
 * order matters.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;

namespace Loopship.Content.Tutorials;

// Day 1: the opening picture, the infirmary, the corridor, the meeting and the vote, Dovan's cold sleep.
public partial class TutorialLoop1Scenario
{
    private const uint Black = 0x000000FF, White = 0xFFFFFFFF;
    /// <summary>
    /// Layer sets for cross-fades. Layer 0 is the background, as PlaceScreens sets it up.
    /// BackAndPortraits leaves out the message window, so a cross-fade over it does not take the
    /// window along; SceneAndWindow is for leaving a place altogether. The arrays are shared by
    /// many steps, so their contents must stay as they are.
    /// </summary>
    private static readonly uint[] BackAndPortraits = { 0, SceneKit.Portraits };
    private static readonly uint[] Back = { 0 };
    private static readonly uint[] SceneAndWindow = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    /// <summary>The opening picture and its three close-ups (shown one at a time over the first).</summary>
    public static readonly string[] OpeningPictures = { "ive000_0", "ive000_0_1", "ive000_0_2", "ive000_0_3" };

    /// <summary>The upper-left corner of the close-ups (and of the true ending's figures) over the opening picture.</summary>
    private static readonly Vector2 CloseUpCorner = new(487.5f, 24f);

    // ---- who plays ------------------------------------------------------------------------------------------------

    private static GameData G => Data.gd;
    /// <summary>
    /// Looked up on each use and not kept, so a static lambda in a step gets the runner that is
    /// current when the step runs. With no runner the first use throws here, with a message that
    /// names the cause, instead of a null reference further on.
    /// </summary>
    private static ScriptParser Sp => Data.sp ?? throw new InvalidOperationException("the first loop's scenes need the script runner");
    private static int Day => G.baseData.day;
    private static int Phase => G.baseData.phase;
    private static int Done => G.actionsDid.Count;
    /// <summary>
    /// Each read of these three looks the seat up again. Scenes that need a seat in many lines read
    /// it once into a local, so all their lines use the same number.
    /// </summary>
    private static int Vesa => SeatOf(G, VesaId);
    private static int Iko => SeatOf(G, IkoId);
    private static int Dovan => SeatOf(G, DovanId);

    /// <summary>A seat's bit in a person row; nothing for a seat outside the row's sixteen (-1 among them).</summary>
    private static ushort BitOf(int seat) => (uint)seat < 16u ? (ushort)(1 << seat) : (ushort)0;

    /// <summary>A candidate of power <paramref name="power"/> when <paramref name="when"/> holds; main and target as given (null keeps the engine's).</summary>
    private static ActionContents._SelectUser When(Func<scenarioData, bool> when, float power, Func<scenarioData, int>? main,
        Func<scenarioData, int>? target, bool type0 = false)
        => (ref scenarioData sd, ref actionData ad) =>
        {
            // When the condition fails nothing is written, so power, main and target stay as the
            // caller set them. That differs from a candidate of power 0, which still writes its 0
            // and its target.
            if (!when(sd)) return;
            ad.power = power;
            if (main != null) ad.mainP = main(sd);
            if (target != null) ad.targetP = target(sd);
            if (type0) ad.type = 0;
        };

    /// <summary>
    /// These must stay above the selectors that use them. Static fields are initialised in textual
    /// order, and When receives the delegate's value at that moment: were ToMe moved below
    /// FirstWordsSelect, it would still be null there, and When takes null to mean that the target
    /// is left alone, so the mistake would show no error. Across the files of a partial class the
    /// order is not defined, so they cannot move to another one either.
    /// </summary>
    private static readonly Func<scenarioData, int> ToMe = static _ => Me, ToNobody = static _ => Nobody,
        MiroSeat = static sd => sd.mainP, KelmirSeat = static sd => sd.targetP, DovanSeat = static _ => Dovan,
        IkoSeat = static _ => Iko;

    /// <summary>
    /// The day test also passes for day 0 and below, while FirstMorningSelect asks for exactly day
    /// 1. The scenes that test for a day under 2 accept the same whole days as this.
    /// </summary>
    private static bool Day1(int phase) => Day <= 1 && Phase == phase;

    /// <summary>The scene's Miro faces: a cross-fade of the scene into layer 30, Miro shown anew with the row's face.</summary>
    private static SceneKit Pose(SceneKit s, int row, int face, ref int last, bool skip = true)
    {
        // The row's text may carry a face number after a bar: "text|5" splits into two parts and
        // sets last to 5. With no bar, more than one bar, or a second part that is not a number,
        // last keeps its value, so the portrait shows the face of the Pose before it. The face
        // argument only goes to Row and is not itself the fallback.
        var parts = Util.Split(s.Row(row, face), Bar);
        if (parts.Count == 2 && int.TryParse(parts[1], out int f)) last = f;
        // The cross-fade comes before Hide and Show, so the change of portrait happens under the
        // fading picture and is not seen as a jump. The chain ends by waiting for layer 30 because
        // the next Pose uses the same layer.
        return s.CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false)
            .Hide()
            .Show(s.P, last, 2)
            .WaitFade(true, skip, 30);
    }

    /// <summary>
    /// Kept in a field so that Pose does not build a new array on each call.
    /// </summary>
    private static readonly char[] Bar = { '|' };

    /// <summary>The screens of a place scene: the background, the portraits and the message window, with the game log.</summary>
    private static void PlaceScreens(bool window = true)
    {
        var sp = Sp;
        sp.SetScreen(Setting.Screen.s_BG, 0, true);
        sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
        // Corridor passes false: by then it has already opened a message window for row 26, and
        // only the two picture layers are still to be placed.
        if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
    }

    /// <summary>The door opens on a room: its screens placed and faded in from the cover, one person standing there.</summary>
    private static SceneKit DoorOpensOn(SceneKit s, int who)
        => s.Se("se_jidoudoa").Wait(0.6f, false)
            .Do(static () =>
            {
                // The screens are placed while layers 50001 and 50002 still cover the view, and
                // only then do both start fading to 0, so the room is never seen half built. The
                // covers must therefore be up before this step; for the meeting, ToMainConsole
                // ends with the place banner showing.
                PlaceScreens();
                SceneKit.FadeNow(50001, 0.3f, 0f);
                SceneKit.FadeNow(50002, 0.3f, 0f);
            }, endFrame: false)
            .Show(who, 0, 1)
            .WaitFade(true, true, 50001, 50002)
            .Wait(0.35f);

    /// <summary>A step of the scene's own that ends the frame after its work.</summary>
    private static SceneKit FrameStep(SceneKit s, Action work)
        => s.Step(_ =>
        {
            // The work runs when the step is reached and not when the scene is put together. Code
            // written straight into a scene method, outside such a lambda, runs at once while the
            // steps are being chained.
            work();
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame: true);

    /// <summary>The white cover and the place's name banner, faded in over <paramref name="seconds"/> (0: at once).</summary>
    private static void PlaceBanner(float seconds) => SceneKit.ShowPlaceBanner(Sp, seconds);

    private static void Gallery(int scene, params int[] variants)
    {
        // The first number is the scene and the rest are its variants: Gallery(0, 1, 2) registers
        // variants 1 and 2 of scene 0. With no variants nothing is registered.
        foreach (int v in variants) G.RegMemEvent(0, scene, v, false);
    }

    // ---- 1: into the opening picture --------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser FirstMorningSelect = When(static _ => Day == 1, 1f, null, null);

    private void OpenPicture(ref scenarioData sd, ref actionData _)
    {
        var gd = G;
        gd.SetState(gs_MorningScene);
        var s = Scene(sd).Cover(Black, 50000, endFrame: false);
        foreach (var t in OpeningPictures) s.Load(t).WaitLoad();
        // The background layer (opened plain, so it holds no place picture), the portraits and the window, in a step
        // of their own that ends its frame; the picture and its three close-ups go on the background in the next one.
        FrameStep(s, static () =>
        {
            Sp.SetScreen(Setting.Screen.s_BG, 0, false);
            Sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true);
            Sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
        });
        FrameStep(s, static () =>
        {
            PutSprite(0, 0, OpeningPictures[0], null, visible: true);
            // Each close-up gets its index in OpeningPictures as its sprite number, 1 to 3, and
            // starts hidden. The answer scenes pass these same numbers to Picture, so reordering
            // the array changes which close-up goes with which line.
            for (int k = 1; k < OpeningPictures.Length; k++) PutSprite(0, (uint)k, OpeningPictures[k], CloseUpCorner, visible: false);
        });
        // Called directly and not as a step of the scene, so the music starts to fade as soon as
        // this method runs, whatever steps are still to come. Without a sound manager it is
        // skipped.
        Sp.m_soundManager?.FadeBgm(-1f, 0f, 0.4f, true, -1);
        s.CrossFade(new uint[] { 50000 }, 50001, 0.4f, wait: true, removeFrom: true, skip: true);
        gd.forwardNext = true;
    }

    // ---- 2 to 6: Miro's first words and the first answer ------------------------------------------------------------

    private static readonly ActionContents._SelectUser FirstWordsSelect = When(static _ => Day1(0), 1f, MiroSeat, ToMe);

    /// <summary>
    /// Adds the speaker's bit to the row and keeps those already set: seat 3 adds 8. A seat outside
    /// 0 to 15 gives 0 from BitOf and changes nothing.
    /// </summary>
    private static void MarkSpeaker(ref scenarioData _, ref actionData ad) => G.peopleFlg[6] |= BitOf(ad.mainP);

    private static void FirstWords(SceneKit s)
        => s.Window(s.P, Nobody).Text(3).WaitText()
            .Music("bgm14", 1.5f, 1f)
            .EditionDialog(5, SceneKit.ByLanguage(3, 3, 2), 443, SceneKit.ByLanguage(3, 2, 2), new[] { 0, 1 });

    /// <summary>
    /// Power 0 is written on purpose here, along with the target; main stays as the caller set it,
    /// because null is passed for it.
    /// </summary>
    private static readonly ActionContents._SelectUser FirstAnswerSelect = When(static _ => Day1(0), 0f, null, ToMe);

    private static void HearYou(SceneKit s)
        => s.Wait(0.1f, false)
            .Window(Me, Nobody).Text(7).TextWait()
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Picture(1, endFrame: false).WaitFade(true, true, 30)
            .Window(s.P, Nobody).Text(8).WaitText()
            .Window(s.P, Nobody).Text(9);

    private static void WhoAreYou(SceneKit s)
        => s.Wait(0.1f, false)
            .Window(Me, Nobody).Text(11).TextWait()
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Picture(2, endFrame: false).WaitFade(true, true, 30)
            .Window(s.P, Nobody).Text(12).WaitText()
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Picture(1, endFrame: false).WaitFade(true, true, 30)
            .Window(s.P, Nobody).Text(13);

    /// <summary>
    /// Together with GiveUpSelect this splits phase 0 by the number of actions done: at 0, 1 or 2
    /// the question is asked again, from 3 on Miro gives up. The two limits must move together, or
    /// some count would fit both or neither.
    /// </summary>
    private static readonly ActionContents._SelectUser AskAgainSelect = When(static _ => Day < 2 && Phase == 0 && Done <= 2, 1f, null, ToMe);

    private static void AskAgain(SceneKit s)
        => s.CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Picture(3, endFrame: false).WaitFade(true, true, 30)
            .Window(s.P, Nobody).Text(15).WaitText(press: false)
            .EditionDialog(16, 2, 444, 2, new[] { 1, 0 });

    private static readonly ActionContents._SelectUser GiveUpSelect = When(static _ => Day1(0) && Done >= 3, 1f, MiroSeat, ToMe);

    private static void GiveUpFriend(ref scenarioData sd, ref actionData _) => G.ChangeFriend(sd.mainP, Me, -0.5f, false);

    private static void GiveUp(SceneKit s)
        => s.CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Picture(2, endFrame: false).WaitFade(true, true, 30)
            .Window(s.P, Nobody).Text(18).TextWait()
            .Wait(0.1f, false)
            .Window(Me, Nobody).Text(19).TextWait()
            .CrossFade(BackAndPortraits, 30, 0.25f, removeFrom: false).Picture(1, endFrame: false).WaitFade(true, true, 30)
            .Window(s.P, Nobody).Text(20).WaitText()
            .Window(s.P, Nobody).Text(21);

    private static void GiveUpLove(ref scenarioData sd, ref actionData _)
    {
        G.ChangeLove(sd.mainP, Me, -0.05f);
        Gallery(0, 1, 2);
    }

    // ---- 7: waking up in the infirmary ------------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser Day1Phase0Miro = When(static _ => Day1(0), 1f, MiroSeat, ToMe);

    private static void WakeUp(SceneKit s)
    {
        s.Se("se_okiagari")
            .FadeMusic(-1f, 0.35f, 1f)
            .CrossFade(Back, 30, 0.25f, removeFrom: true, skip: false);
        // The opening pictures are unloaded only after the cross-fade above has taken the
        // background layer that showed them off the screen.
        foreach (var t in OpeningPictures) s.Unload(t);
        s.LoadPlace(11).WaitFade(true, false, 30).WaitLoad();
        FrameStep(s, static () =>
        {
            // The background is opened again, this time with the place picture, which is why the
            // load has been waited for. The black layer 25 goes up in the same step, so the room
            // stays hidden until the cross-fade of layer 25 below reveals it.
            Sp.SetScreen(Setting.Screen.s_BG, 0, true);
            Sp.SetColorScreen(Black, 25);
        });
        s.Show(s.P, 0, 2)
            .Wait(0.25f)
            .CrossFade(new uint[] { 25 }, 30, 0.6f, removeFrom: true)
            .Clip(BackAndPortraits, new Vector4(170f, 61f, 734f, 416f), 0.5f, 0.2f, wait: true, from: new Vector4(170f, 128f, 734f, 416f))
            .WaitFade(true, true, 30)
            .At(-1).Say(23, -1, s.P, Nobody, W | N | C)
            .At(2).Say(24, 1, s.P, Nobody, W | N, Me)
            .FadeMusic(-1f, 0f, 0.5f, stop: true)
            .Wait(0.05f, false)
            .CrossFade(BackAndPortraits, 30, 0.6f, removeFrom: true)
            .UnloadPlace()
            .Wait(0.3f)
            .Se("se_jidoudoa")
            .WaitFade(true, true, 30)
            .At(1);
        G.forwardNext = true;
    }

    private static void GoOn() => G.forwardNext = true;

    // ---- 8 to 13: the corridor ------------------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser Day1Phase1Miro = When(static _ => Day < 2 && Phase == 1, 1f, MiroSeat, ToMe);

    private static void Corridor(SceneKit s)
    {
        s.Se("se_ashioto_02", 0.7f)
            .LoadPlace(31).WaitLoad()
            .Wait(1.5f)
            .Music("bgm03", 0f, 0.75f)
            .Window(s.P, Nobody).Text(26).TextWait();
        // The same pattern as in WakeUp: the place is loaded first, then set up under black on
        // layer 25, and the cross-fade of 25 uncovers it. Row 26 is therefore read before the
        // corridor can be seen.
        FrameStep(s, static () =>
        {
            PlaceScreens(window: false);
            Sp.SetColorScreen(Black, 25);
        });
        s.FadeMusic(-1f, 0.25f, 0.5f)
            .StopSe()
            .CrossFade(new uint[] { 25 }, 30, 0.4f, removeFrom: true)
            .Show(s.P, 0, 2)
            .Clip(BackAndPortraits, new Vector4(444f, 102f, 442f, 250f), 0f, 1f, wait: true)
            .WaitFade(true, true, 30)
            .Window(s.P, Nobody).Text(27, false, Me);
    }

    private static readonly ActionContents._SelectUser SecondAnswerSelect = When(static _ => Day <= 1 && Phase == 1, 0f, null, ToMe);

    private static void RememberNothing(SceneKit s)
    {
        // Both Pose calls below share this variable. If row 30 gives face 5 and row 31 names none,
        // row 31 is shown with face 5 as well; 0 is only used if neither names one.
        int face = 0;
        s.FadeMusic(-1f, 1f, 1.5f).Wait(0.1f, false)
            .Window(Me, Nobody).Text(29).TextWait();
        Pose(s, 30, 5, ref face).Window(s.P, Nobody).Text(30).WaitText();
        Pose(s, 31, 0, ref face).Window(s.P, Nobody).Text(31, false, Me);
    }

    private static void RememberALittle(SceneKit s)
    {
        int face = 0;
        s.FadeMusic(-1f, 1f, 1.5f).Wait(0.1f, false)
            .Window(Me, Nobody).Text(33).TextWait();
        Pose(s, 35, 0, ref face).Window(s.P, Nobody).Text(35);
    }

    /// <summary>
    /// WaitsSelect and GoesOnSelect divide phase 1 at the count of actions done: 0 or 1 fits the
    /// first, 2 or more the second, so exactly one of them holds at any count.
    /// </summary>
    private static readonly ActionContents._SelectUser WaitsSelect = When(static _ => Day < 2 && Phase == 1 && Done <= 1, 1f, null, ToMe);
    private static readonly ActionContents._SelectUser GoesOnSelect = When(static _ => Day < 2 && Phase == 1 && Done >= 2, 1f, null, ToMe);

    private static void MiroWaits(SceneKit s) => s.At(2).Say(37, -1, s.P, Nobody, N).At(1);

    private static void MiroGoesOn(SceneKit s)
    {
        int face = 0;
        s.FadeMusic(-1f, 1f, 1.5f);
        Pose(s, 39, 3, ref face).Window(s.P, Nobody).Text(39).WaitText();
        Pose(s, 40, 0, ref face).Window(s.P, Nobody).Text(40);
    }

    private static void ToMainConsole(SceneKit s)
    {
        int face = 0;
        // The order at the end matters. The cross-fade into layer 50003 removes background,
        // portraits and window, and only then is the old place unloaded and the next one loaded.
        // The banner is put up at once, with no fade of its own, while 50003 is still fading, so
        // that fade ends on the banner and not on an empty screen.
        Pose(s, 43, 1, ref face, skip: false).Window(s.P, Nobody).Text(43)
            .Clip(BackAndPortraits, new Vector4(197f, 42f, 759f, 430f), 0.4f, -2.5f, wait: false)
            .WaitCamera(true, BackAndPortraits)
            .WaitText()
            .Se("se_ashioto_01", 0.7f)
            .HideWindow()
            .FadeMusic(-1f, 0f, 1.2f, stop: true)
            .Wait(0.05f, false)
            .CrossFade(SceneAndWindow, 50003, 0.75f, removeFrom: true)
            .UnloadPlace()
            .LoadPlace(5)
            .Do(static () => PlaceBanner(0f), endFrame: false)
            .WaitLoad()
            .WaitFade(true, false, 50003);
        G.forwardNext = true;
    }

    private static void Love(ref scenarioData sd, float amount) => G.ChangeLove(sd.mainP, Me, amount);

    // ---- 14, 15: the meeting and the vote ---------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser MeetingSelect = When(static _ => Day < 2 && Phase == 2, 1f, DovanSeat, ToMe);

    private static void SetPos(ref scenarioData sd, ref actionData ad) => G.pos = 1;

    private static void Meeting(SceneKit s)
    {
        // Read once as the scene is put together; the lines below keep these seat numbers even if
        // they play much later.
        int vesa = Vesa, iko = Iko, dovan = Dovan;
        // StopSe is chained before DoorOpensOn adds its own sound, so it cannot cut that one off.
        DoorOpensOn(s.StopSe(), dovan)
            .Music("bgm00", 0.5f, 0.4f)
            .At(1).Say(45, 1, dovan, Nobody)
            .TextWait()
            .At(0).Say(46, 0, vesa, s.P, W, Me)
            .At(2).Say(47, 5, s.P, vesa, W)
            .At(0).Say(48, 5, iko, s.P, W)
            .At(1).Say(49, 5, dovan, Nobody, W)
            .FadeMusic(-1f, 1f, 0.8f)
            .At(1).Say(50, 2, dovan, Me, W, Me)
            .At(-1).Say(51, -1, Me, Nobody, W | C)
            .FadeMusic(-1f, 0.6f, 1f)
            .At(2).Say(52, 2, s.P, dovan, W)
            .At(2).Say(53, 2, s.P, dovan, W | N | C, Me)
            .At(0).Say(54, 0, vesa, Nobody, W, Me)
            .At(1).Say(55, 1, iko, Nobody);
    }

    private static readonly ActionContents._SelectUser VoteSelect = When(static _ => Day < 2 && Phase == 2, 1f, static _ => Me, ToMe);

    private static void OpenVote(SceneKit s)
        => s.Load("vote")
            .Camera(-1)
            .WaitCamera(true, BackAndPortraits)
            .WaitLoad()
            .Se("se_square")
            .Veiled(Setting.Screen.s_Vote, 40, endFrame: false)
            .Window(Me, Nobody)
            .Wait(0.45f)
            .Text(57).WaitText()
            .LiftVeil(41, endFrame: true, alsoNow: static () =>
            {
                // The old scene's layers go only here, as the veil lifts from the vote screen. The
                // window is needed until then for row 57, and taking the background away earlier
                // would show the change.
                var sp = Sp;
                sp.RemoveScreen(0);
                sp.RemoveScreen(SceneKit.Portraits);
                sp.RemoveScreen(SceneKit.WindowLayer);
            }, skip: false);

    // ---- 16, 17: Dovan's cold sleep ---------------------------------------------------------------------------------------

    private static readonly ActionContents._SelectUser DovanLeavesSelect = static (ref scenarioData _, ref actionData ad) =>
    {
        // Written out instead of using When because canPlayUser must be set too: it is narrowed to
        // Dovan's bit alone, so seat 4 gives 16. Only the day is tested, not the phase. After day
        // 1 nothing is written.
        if (Day > 1) return;
        int d = Dovan;
        ad.power = 1f;
        ad.targetP = Nobody;
        ad.mainP = d;
        ad.canPlayUser = BitOf(d);
        ad.type = 0;
    };

    private static void DovanLastWords(SceneKit s)
    {
        int vesa = Vesa, dovan = Dovan;
        s.FadeMusic(-1f, 0.6f, 1f)
            .At(1).Say(59, 2, dovan, Nobody, W)
            .At(2).Say(60, 0, vesa, dovan, W)
            .At(1).Say(61, 2, dovan, vesa, W)
            .At(1).Say(62, 5, dovan, vesa, N)
            .FadeMusic(-1f, 0f, 1.5f, stop: true)
            .Wait(0.4f, false);
        FrameStep(s, static () =>
        {
            Sp.SetColorScreen(Black, 50001);
            // The black layer was set the line before; its fade-in of 1.1 seconds is started only
            // if the runner really holds that layer, so a missing one is passed over without an
            // error.
            if (Sp.m_sb.TryGetValue(50001, out var c)) c.SetFadeIn(1.1f, 0);
        });
        s.WaitFade(true, true, 50001);
        FrameStep(s, static () =>
        {
            // Runs after the wait for layer 50001, when black covers everything, so the layers
            // vanish unseen. The black itself is not removed here and stays up after this scene.
            var sp = Sp;
            sp.RemoveScreen(0);
            sp.RemoveScreen(SceneKit.Portraits);
            sp.RemoveScreen(SceneKit.WindowLayer);
        });
        s.UnloadPlace();
        G.forwardNext = true;
    }

    /// <summary>
    /// Dovan's seat is looked up afresh instead of being taken from the action's main seat, so the
    /// change falls on Dovan whatever the action holds.
    /// </summary>
    private void FreezeDovan(ref scenarioData _, ref actionData ad) => SceneKit.ChangeSeat(G, Dovan, Setting.Doa.doa_Shokei, id, 16);

    private static void ToColdSleepRoom() => TutorialFrame.ToVoteScene(coldSleepScene: false);

    private static void ColdSleepRoom(SceneKit s)
    {
        int vesa = Vesa, iko = Iko, dovan = Dovan;
        s.Se("se_ashioto_02", 0.7f)
            .LoadPlace(9)
            .Wait(0.5f, false)
            .Do(static () => PlaceBanner(0.3f), endFrame: false)
            .WaitFade(false, true, 50001, 50002)
            .Se("se_jidoudoa")
            .WaitLoad()
            .Wait(0.6f, false);
        // Much like DoorOpensOn, but written out because the reveal takes 1.5 seconds instead of
        // 0.3 and because the place has to be loaded after the walk there. WaitLoad must stay
        // ahead of this step, since PlaceScreens opens the background with the place picture.
        FrameStep(s, static () =>
        {
            PlaceScreens();
            SceneKit.FadeNow(50001, 1.5f, 0f);
            SceneKit.FadeNow(50002, 1.5f, 0f);
        });
        // Row 65 is put up before the wait for the two covers, so Dovan is already speaking while
        // the room fades in; the wait for the text follows later. The last cross-fade takes only
        // the background and portraits, which leaves the window up for row 72.
        s.Show(dovan, 5, 1)
            .At(1).Say(65, 5, dovan, Nobody, N | C)
            .WaitFade(true, true, 50001, 50002)
            .Music("bgm03", 0f, 1f)
            .TextWait()
            .At(2).Say(66, 3, iko, Nobody, W)
            .At(1).Say(67, 5, s.P, Nobody, W)
            .At(1).Say(68, 0, s.P, Nobody, W)
            .At(0).Say(69, 0, vesa, s.P, W, Me)
            .At(1).Say(70, 4, s.P, Nobody, W)
            .At(1).Say(71, 5, s.P, Nobody, N, Me)
            .Clip(BackAndPortraits, new Vector4(100f, 42f, 759f, 430f), 0.4f, -2.5f, wait: false)
            .WaitCamera(true, BackAndPortraits)
            .TextWait()
            .FadeMusic(-1f, 0f, 0.5f, stop: true)
            .CrossFade(BackAndPortraits, 30, 0.6f, removeFrom: true)
            .UnloadPlace()
            .WaitFade(true, true, 30)
            .Wait(0.75f, false)
            .Se("se_ashioto_02", 0.7f)
            .At(-1).Say(72, -1, Me, Nobody, N | C)
            .At(1);
    }

    private static void ToNight()
    {
        var gd = G;
        gd.SetState(gs_Night);
        var sp = Sp;
        // The message window outlives the cold sleep room, whose final cross-fade spares it for
        // the closing line, so it is taken down here as the night begins.
        sp.RemoveScreen(SceneKit.WindowLayer);
        sp.UnloadPlace();
    }
}
