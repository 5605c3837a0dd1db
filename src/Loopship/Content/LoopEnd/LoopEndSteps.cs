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
    /// window and an opaque black cover at 50000 that fades away over <paramref name="seconds"/>.
    /// </summary>
    public static SceneKit SceneScreens(this SceneKit s, float seconds, Action? portraits = null)
        => s.Do(() =>
        {
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_BG, 0, true, false, -1);
            sp.SetScreen(Setting.Screen.s_Chara, SceneKit.Portraits, true, false, -1);
            portraits?.Invoke();
            sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true, false, -1);
            sp.SetColorScreen(LoopSteps.Black, SceneCover);
            SceneKit.FadeNow(SceneCover, seconds, 0f);
        });

    /// <summary>Waits for the scene's black cover to fade away, then removes it.</summary>
    public static SceneKit FadeInWait(this SceneKit s) => s.WaitFade(true, true, SceneCover);

    /// <summary>The scene layers cross-faded away on layer 30, the place unloaded, and the wait for the fade.</summary>
    public static SceneKit ClosingFade(this SceneKit s, float seconds, int type)
        => s.CrossFade(SceneLayers, ClosingLayer, seconds, type, wait: false, removeFrom: true, skip: true)
            .UnloadPlace().WaitFade(true, true, ClosingLayer);

    /// <summary>
    /// The loop-end special note, decided now: only while bit 1 of the seat's notes is clear, the note's step, the
    /// banner of row <paramref name="row"/>, a wait of <paramref name="wait"/> and <paramref name="exp"/> experience.
    /// </summary>
    public static SceneKit EndNote(this SceneKit s, int seat, int row, float wait, int exp = 0)
    {
        var gd = Data.gd;
        if (gd is null || !LoopSteps.IsSeat(gd, seat) || (gd.chara[seat].allFlg & 2UL) != 0) return s;
        return s.SpecialNote(seat, 1, row, exp).Wait(wait);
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
        s.Cover(White, FlashLayer);
        under?.Invoke(s);
        return s.CrossFade(Flashed, FlashFade, 0.2f, 7, wait: false, removeFrom: true, skip: true);
    }

    /// <summary>Lets the engine go on once the scene's steps have played.</summary>
    public static SceneKit HandBack(this SceneKit s)
    {
        var gd = Data.gd;
        if (gd is not null) gd.forwardNext = true;
        return s;
    }
}
