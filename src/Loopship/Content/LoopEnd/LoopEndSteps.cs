using Loopship.Core;
using Loopship.Game.Loop;
using Loopship.Game.Scenario;
using Loopship.Game.State;

namespace Loopship.Content.LoopEnd;

/// <summary>
/// The recurring step groups of the loop-end scenes, each one kit call on the scene's own sheet: the announcement,
/// the wait for its answer, the scene's screens, the fade-in wait, the closing fade, the loop-end special note, the
/// closing dialog and the hand-back (the close-up and the text wait are the kit's own).
/// </summary>
public static class LoopEndSteps
{
    /// <summary>The cover the scene's screens fade in from, and the layer the closing fade runs on.</summary>
    public const uint SceneCover = 50000, ClosingLayer = 30;

    private static readonly uint[] SceneLayers = { 0, SceneKit.Portraits, SceneKit.WindowLayer };

    /// <summary>The chime and the one-button dialog of row <paramref name="row"/> on <paramref name="lines"/> lines.</summary>
    public static SceneKit Announce(this SceneKit s, int row, int lines)
        => s.Se("se_square", 1f).Dialog(row, lines, yesNo: false);

    /// <summary>Waits until the dialog has been answered (and takes the answer).</summary>
    public static SceneKit DialogWait(this SceneKit s) => s.WaitAnswer();

    /// <summary>The announcement and the wait for its answer.</summary>
    public static SceneKit ClosingDialog(this SceneKit s, int row, int lines) => s.Announce(row, lines).DialogWait();

    /// <summary>
    /// One step: the background, the portraits (then <paramref name="portraits"/>, for a portrait variant), the message
    /// window (unless <paramref name="window"/> is false) and an opaque black cover at <paramref name="cover"/> that
    /// fades away over <paramref name="seconds"/>.
    /// </summary>
    public static SceneKit SceneScreens(this SceneKit s, float seconds, Action? portraits = null, uint cover = SceneCover,
        bool window = true)
        => s.Do(() =>
        {
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_BG, 0, true, false, -1);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true, false, -1);
            portraits?.Invoke();
            if (window) sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true, false, -1);
            sp.SetColorScreen(LoopSteps.Black, cover);
            SceneKit.FadeNow(cover, seconds, 0f);
        }, endFrame: false);

    /// <summary>
    /// One step (ending the frame with <paramref name="endFrame"/>): the background, a plain portrait layer holding only
    /// character <paramref name="charaId"/>'s portrait from <paramref name="atlas"/> (loaded), the message window and
    /// the black cover fading away over <paramref name="seconds"/>.
    /// </summary>
    public static SceneKit VariantScreens(this SceneKit s, float seconds, int charaId, string atlas, bool endFrame)
    {
        ScriptParser.Script._MainFunc start = _ =>
        {
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_BG, 0, true, false, -1);
            AltPortrait(charaId, atlas);
            sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true, false, -1);
            sp.SetColorScreen(LoopSteps.Black, SceneCover);
            SceneKit.FadeNow(SceneCover, seconds, 0f);
            return true;
        };
        return s.Step(start, ScriptParser.Script.EndAtOnce, endFrame: endFrame);
    }

    /// <summary>
    /// At once (inside a step): a plain portrait layer at 20 holding only character <paramref name="charaId"/>'s
    /// portrait from <paramref name="atlas"/>, at its own sprite key, standing on the bottom edge and hidden until shown.
    /// </summary>
    public static void AltPortrait(int charaId, string atlas)
    {
        var sp = Data.sp;
        sp.SetScreen(Setting.Screen.s_none, SceneKit.Portraits, false, false, -1);
        sp.ChangeCharaTexture((uint)Math.Max(charaId, 0), atlas, 10, SceneKit.Portraits, true);
    }

    /// <summary>
    /// A step (ending the frame with <paramref name="endFrame"/>) that puts a colour cover (0xRRGGBBAA) at a layer and
    /// starts its fade to <paramref name="alpha"/> over <paramref name="seconds"/> (from <paramref name="from"/>, -1 as it stands).
    /// </summary>
    public static SceneKit CoverFading(this SceneKit s, uint color, uint layer, float seconds, float alpha, bool endFrame,
        int type = 0, float from = -1f)
    {
        ScriptParser.Script._MainFunc start = _ =>
        {
            Data.sp.SetColorScreen(color, layer, -1);
            SceneKit.FadeNow(layer, seconds, alpha, type, from);
            return true;
        };
        return s.Step(start, ScriptParser.Script.EndAtOnce, endFrame: endFrame);
    }

    /// <summary>The noise, a half-transparent white over the scene and the whole frame wiped away into the black cover.</summary>
    public static SceneKit NoiseWipe(this SceneKit s)
        => s.Se("se_noiseB").Cover(0xFFFFFF7Fu, 40, endFrame: false)
            .CrossFade(WipedLayers, SceneCover, 0.2f, 7, wait: true, removeFrom: true, skip: true)
            .UnloadPlace();

    private static readonly uint[] WipedLayers = { 0, SceneKit.Portraits, 40, SceneKit.WindowLayer };

    /// <summary>Waits for the scene's black cover to fade away, then removes it.</summary>
    public static SceneKit FadeInWait(this SceneKit s) => s.WaitFade(true, true, SceneCover);

    /// <summary>The scene layers cross-faded away on layer 30, the place (and <paramref name="atlas"/>) unloaded, and the wait for the fade.</summary>
    public static SceneKit ClosingFade(this SceneKit s, float seconds, int type, string? atlas = null)
    {
        s.CrossFade(SceneLayers, ClosingLayer, seconds, type, wait: false, removeFrom: true, skip: true).UnloadPlace();
        if (atlas is not null) s.Unload(atlas);
        return s.WaitFade(true, true, ClosingLayer);
    }

    /// <summary>
    /// The loop-end special note, decided now: only while bit 1 of the seat's notes is clear, the note's step, the
    /// banner of row <paramref name="row"/>, a wait of <paramref name="wait"/> and <paramref name="exp"/> experience.
    /// </summary>
    public static SceneKit EndNote(this SceneKit s, int seat, int row, float wait, int exp = 0)
    {
        var gd = Data.gd;
        if (gd is null || !LoopSteps.IsSeat(gd, seat) || (gd.chara[seat].allFlg & 2UL) != 0) return s;
        return s.SpecialNote(seat, 1, row, endFrame: false, exp: exp).Wait(wait);
    }

    /// <summary>
    /// The usual opening of a character scene: the announcement of row 2 on <paramref name="lines"/> lines, the place
    /// loaded, the wait for the answer, the scene's screens fading in over 0.7 s, <paramref name="seat"/>'s portrait in
    /// the centre with <paramref name="face"/> and the close-up (the fade-in wait follows where the scene wants it).
    /// </summary>
    public static SceneKit Opening(this SceneKit s, byte place, int seat, int face, int lines = 1)
        => s.Announce(2, lines)
            .LoadPlace(place).WaitLoad()
            .DialogWait()
            .SceneScreens(0.7f)
            .Show(seat, face, 1)
            .CloseUp();

    /// <summary>
    /// The usual ending of a character scene: the closing dialog of <paramref name="row"/>, the music faded out over
    /// 3.5 s, the closing fade over 0.7 s, half a second, and the hand-back.
    /// </summary>
    public static SceneKit Ending(this SceneKit s, int row, int lines)
        => s.ClosingDialog(row, lines)
            .FadeMusic(-1f, 0f, 3.5f, true)
            .ClosingFade(0.7f, 0)
            .Wait(0.5f)
            .HandBack();

    /// <summary>The opaque white of the flashes.</summary>
    public const uint White = 0xFFFFFFFFu;

    /// <summary>The layer the white flash stands on, and the layer it fades away on.</summary>
    public const uint FlashLayer = 40, FlashFade = 45;

    private static readonly uint[] Flashed = { FlashLayer };

    /// <summary>
    /// The white flash: an opaque white cover at layer 40 (with <paramref name="under"/>'s steps queued while it stands,
    /// a role learned or a camera jump), faded away on layer 45 over 0.2 s through rule picture 7. The scene waits for
    /// it with <c>WaitFade(true, true, FlashFade)</c> where it wants to.
    /// </summary>
    public static SceneKit WhiteFlash(this SceneKit s, Action<SceneKit>? under = null)
    {
        s.Cover(White, FlashLayer, endFrame: false);
        under?.Invoke(s);
        return s.CrossFade(Flashed, FlashFade, 0.2f, 7, wait: false, removeFrom: true, skip: true);
    }

    /// <summary>The black cover a place change opens from, above the white cover and the name banner.</summary>
    public const uint PlaceChangeCover = 50003;

    /// <summary>
    /// A place change under the name banner: a black cover at 50003 fading away over 0.75 s, and in the same frame the
    /// save image's place becomes <paramref name="place"/> with the white cover and that place's name banner beneath
    /// the black (the kit's place banner, shown at once). The scene waits for the black with
    /// <c>WaitFade(true, false, PlaceChangeCover)</c> and goes on with <see cref="FromBanner"/>.
    /// </summary>
    public static SceneKit PlaceChange(this SceneKit s, byte place)
        => s.Do(() =>
            {
                Data.sp.SetColorScreen(LoopSteps.Black, PlaceChangeCover);
                SceneKit.FadeNow(PlaceChangeCover, 0.75f, 0f);
            }, endFrame: false)
            .Do(() =>
            {
                var gd = Data.gd;
                if (gd is not null) gd.baseData.place = place;
                SceneKit.ShowPlaceBanner(Data.sp);
            }, endFrame: false);

    /// <summary>
    /// Out of a place change: a step that ends the frame, doing <paramref name="beneath"/> (an event picture put up
    /// under the banner), opening the message window and fading the white cover and the banner away over 0.3 s; then
    /// the wait for that fade (which removes them) and 0.6 s.
    /// </summary>
    public static SceneKit FromBanner(this SceneKit s, Action? beneath = null)
        => s.Step(_ =>
            {
                beneath?.Invoke();
                Data.sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true, false, -1);
                SceneKit.FadeNow(SceneKit.PlaceCover, 0.3f, 0f);
                SceneKit.FadeNow(SceneKit.PlaceName, 0.3f, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(true, true, SceneKit.PlaceCover, SceneKit.PlaceName)
            .Wait(0.6f);

    /// <summary>The two textures of the player's room as the loop-end visits draw it, the room and its overlay.</summary>
    public const string Room = "personalRoom2", RoomOverlay = "personalRoom2b";

    /// <summary>Loads the player's room (its two textures, one after the other).</summary>
    public static SceneKit LoadRoom(this SceneKit s) => s.Load(Room).WaitLoad().Load(RoomOverlay).WaitLoad();

    /// <summary>Gives the player's room back (its two textures).</summary>
    public static SceneKit UnloadRoom(this SceneKit s) => s.Unload(Room).Unload(RoomOverlay);

    /// <summary>
    /// The player's room on a plain picture layer at 0: the room as sprite 0 and its overlay as sprite 10, both shown,
    /// in a step that ends its frame with <paramref name="endFrame"/>.
    /// </summary>
    public static SceneKit RoomPicture(this SceneKit s, bool endFrame)
        => s.EventPicture(0, [new SceneKit.Overlay(Room, 0), new SceneKit.Overlay(RoomOverlay, 10, new System.Numerics.Vector2(295.5f, 73.5f))], RoomShown, endFrame);

    private static readonly uint[] RoomShown = { 0, 10 };

    /// <summary>Lets the engine go on once the scene's steps have played.</summary>
    public static SceneKit HandBack(this SceneKit s)
    {
        var gd = Data.gd;
        if (gd is not null) gd.forwardNext = true;
        return s;
    }
}
