/*
 * Builds the scenes of a branching talk out of SceneKit steps, one method for each question or
 * answer. The scenes share layer 0 and its loaded textures: a question leaves its last picture up,
 * and the answer that follows names that picture to replace and unload it. They therefore only fit
 * together in order: FirstQuestion, then AnswerA or FirstAnswer, InvertedPicture, SecondA or
 * SecondB, ThirdQuestion, ThirdAnswer, LastAnswer. Scenes that fade their last picture out also
 * set forwardNext; those that leave one standing do not.
 */
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;

namespace Loopship.Content.Story;

// The scenes of the full-cast loop: full-screen pictures at layer 0 with Miro's lines over them, cut by noise.
public partial class MainWithoutKafterScenario
{
    private const string Pic = "ivep00_01_";
    private const string Inverted = "ive008_1_99";
    private const uint White = 0xFFFFFFFFu;
    private static readonly uint[] L0 = { 0 }, L30 = { 30 };

    /// <summary>
    /// Pads the number to two digits: P(7) gives "ivep00_01_07" and P(10) gives "ivep00_01_10".
    /// </summary>
    private static string P(int k) => Pic + k.ToString("00");

    /// <summary>A line, M (the scene's Miro) or the player speaking; "{0}" the player's name when named.</summary>
    private static SceneKit Line(SceneKit s, int row, bool fromMiro, int pos, bool named = false, bool waits = false)
    {
        int miro = s.P;
        s.At(pos);
        // The enum is written with its full namespace because inside this class the plain name
        // Line means this method. The trailing Me is passed only for a named line and supplies the
        // name for "{0}".
        return named ? s.Say(row, 0, fromMiro ? miro : Me, fromMiro ? Me : miro, waits ? W : Loopship.Game.Scenario.Line.None, Me)
            : s.Say(row, 0, fromMiro ? miro : Me, fromMiro ? Me : miro, waits ? W : Loopship.Game.Scenario.Line.None);
    }

    /// <summary>
    /// Goes outermost in the nested calls. Read(LoadNow(Line(s, 4, ...), x)) runs from the inside
    /// out: the line starts, the next picture loads while it is up, and only then is the text
    /// waited for.
    /// </summary>
    private static SceneKit Read(SceneKit s) => s.TextWait();

    private static SceneKit LoadNow(SceneKit s, string x) => s.Load(x).WaitLoad();

    private static readonly uint[] Only0 = { 0 };

    /// <summary>A picture whole on layer 0 with its own fade effect set in the same step, which ends its frame.</summary>
    private static SceneKit PictureWithFade(SceneKit s, string texture, int type, bool effect)
        => s.Do(() =>
        {
            // Picture and fade effect are set in the same step, so no frame can show the picture
            // without its effect.
            SceneKit.PutPicture(0, new[] { new SceneKit.Overlay(texture, 0) }, Only0);
            SceneKit.FadeNow(0, 0f, 0f, type, -1f, -1, effect);
        }, endFrame: true);

    /// <summary>
    /// Shows P(1), "ive00_2", P(3), P(0) and P(7) in turn. P(7) stays on layer 0, and the first
    /// answers rely on it being there.
    /// </summary>
    private static void FirstQuestion(SceneKit s)
    {
        s.OpenScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, endFrame: false);
        s.At(1).Say(3, 0, Me, SceneKit.Nobody);
        Read(LoadNow(s, P(1)));
        s.Wait(0.2f).Se("se_noiseA", 0.6f).NoiseIn(P(1), endFrame: true);
        Read(LoadNow(Line(s, 4, true, 2), "ive00_2"));
        // The old picture is copied to layer 30 before its texture is unloaded. The new one then
        // goes onto layer 0 underneath, and fading the copy away reveals it.
        s.Copy(L0, 30, true).Unload(P(1));
        PictureWithFade(s, "ive00_2", 202, effect: true);
        s.FadeAway(L30, 31, 0.4f, 101).Wait(0.2f);
        Read(LoadNow(Line(s, 5, true, 2), P(3)));
        s.PictureOut().Wait(0.2f).Unload("ive00_2");
        s.PictureIn(P(3), 0.4f, endFrame: true).Wait(0.2f);
        Read(LoadNow(Line(s, 6, true, 2), P(0)));
        s.PictureCross(P(3), P(0), 0.6f, endFrame: true);
        Read(LoadNow(Line(s, 7, true, 2), P(7)));
        s.PictureCross(P(0), P(7), 0.6f, endFrame: true);
        Line(s, 8, true, 2, named: true);
    }

    /// <summary>
    /// Expects P(7) on layer 0. Goes through P(1) and P(2) and leaves the layer without a picture.
    /// </summary>
    private static void AnswerA(SceneKit s)
    {
        s.Wait(0.2f);
        Read(LoadNow(Line(s, 12, false, 1), P(1)));
        s.NoiseCut(P(7), P(1), endFrame: true);
        s.Wait(0.2f);
        Read(LoadNow(Line(s, 13, true, 2, named: true), P(2)));
        s.PictureCross(P(1), P(2), 0.6f, endFrame: true);
        Line(s, 14, true, 2, waits: true);
        s.PictureOut().Unload(P(2));
        Data.gd.forwardNext = true;
    }

    /// <summary>The first answers B (rows 16 to 20) and C (rows 22 to 26, its first line naming the player).</summary>
    private static void FirstAnswer(SceneKit s, int a, bool namedFirst)
    {
        s.Wait(0.2f);
        Read(LoadNow(Line(s, a, false, 1, named: namedFirst), P(6)));
        s.PictureCross(P(7), P(6), 0.6f, endFrame: true);
        Read(LoadNow(Line(s, a + 1, true, 2), P(3)));
        s.PictureOut().Wait(0.2f).Unload(P(6));
        s.PictureIn(P(3), 0.4f, endFrame: true);
        Read(LoadNow(Line(s, a + 2, true, 2), P(1)));
        s.NoiseCut(P(3), P(1), endFrame: true).Wait(0.2f);
        Read(LoadNow(Line(s, a + 3, true, 2, named: true), P(2)));
        s.PictureCross(P(1), P(2), 0.6f, endFrame: true);
        Line(s, a + 4, true, 2, named: true, waits: true);
        s.PictureOut().Unload(P(2));
        Data.gd.forwardNext = true;
    }

    /// <summary>The ship upside down: the inverted picture under black, then Miro's second question.</summary>
    private static void InvertedPicture(SceneKit s)
    {
        s.Load(Inverted).Wait(0.2f).WaitLoad();
        s.Do(static () =>
        {
            SceneKit.PutPicture(0, new[] { new SceneKit.Overlay(Inverted, 0) }, Only0);
            var sp = Data.sp;
            // If the layer or its sprite is not found, the picture simply stays as PutPicture
            // placed it.
            if (sp.m_sb.TryGetValue(0, out var scr) && scr.m_spriteMap.TryGetValue(0, out var sprite))
            {
                sprite.SetDisplayOffset(new System.Numerics.Vector2(960f, 540f));
                sprite.SetSizeInDisplay(new System.Numerics.Vector2(1280f, 720f));
                // Negative scale on both axes mirrors the picture twice, which amounts to half a
                // turn.
                sprite.Node.Scale = new System.Numerics.Vector2(-1f, -1f);
            }
            // The black screen goes up in the same step as the picture, so the turned picture is
            // first seen when this cover fades away.
            sp.SetColorScreen(0x000000FFu, 30);
        }, endFrame: true);
        s.FadeAway(L30, 31, 0.4f).Wait(0.2f);
        Line(s, 28, true, 1, named: true);
    }

    /// <summary>
    /// Expects the inverted picture on layer 0, as SecondB does, and unloads it once it has faded
    /// out.
    /// </summary>
    private static void SecondA(SceneKit s)
    {
        s.Wait(0.2f);
        Read(LoadNow(Line(s, 32, false, 1), P(4)));
        s.PictureOut().Wait(0.2f).Unload(Inverted);
        s.PictureIn(P(4), 0.4f, endFrame: true);
        Line(s, 33, true, 2, named: true, waits: true);
        s.PictureOut().Unload(P(4));
        Data.gd.forwardNext = true;
    }

    private static void SecondB(SceneKit s)
    {
        s.Wait(0.2f);
        Read(LoadNow(Line(s, 35, false, 1), P(5)));
        s.Copy(L0, 30, true).Unload(Inverted);
        // Same copy-and-reveal order as in FirstQuestion, but with fade type 102 and the effect
        // flag off.
        PictureWithFade(s, P(5), 102, effect: false);
        s.FadeAway(L30, 31, 0.4f, 101).Wait(0.2f);
        Read(LoadNow(Line(s, 36, true, 2, named: true), P(4)));
        s.PictureCross(P(5), P(4), 0.6f, endFrame: true);
        Line(s, 37, true, 2, named: true, waits: true);
        s.PictureOut().Unload(P(4));
        Data.gd.forwardNext = true;
    }

    private static void ThirdQuestion(SceneKit s)
    {
        s.Load(P(7)).Wait(0.2f).WaitLoad();
        s.PictureIn(P(7), 0.4f, endFrame: true);
        // P(8) is loaded ahead but not shown here. ThirdAnswer cross-fades to it without loading
        // it, so it must stay loaded until then.
        s.Load(P(8)).Wait(0.2f).WaitLoad();
        Line(s, 39, true, 1, named: true);
    }

    /// <summary>The third answers: 12 (rows 41 to 43, read line by line) or 13, Miro's side (rows 45 to 47).</summary>
    private static void ThirdAnswer(SceneKit s, int a, bool miroSide)
    {
        s.Wait(0.2f);
        // On Miro's side the first line carries W and is not followed by Read; otherwise Read
        // waits for it.
        Line(s, a, false, 1, waits: miroSide);
        if (!miroSide) Read(s);
        s.PictureCross(P(7), P(8), 0.6f, endFrame: true);
        // The player's name falls on a different row in each branch: row 46 when a is 45 with
        // miroSide, row 43 when a is 41 without it. P(9) is left up for LastAnswer.
        Read(LoadNow(Line(s, a + 1, true, 2, named: miroSide), P(9)));
        s.PictureOut().Wait(0.2f).Unload(P(8));
        s.PictureIn(P(9), 0.4f, endFrame: true).Wait(0.2f);
        Line(s, a + 2, true, 2, named: !miroSide);
    }

    private static void LastAnswer(SceneKit s)
    {
        int miro = s.P;
        s.Wait(0.2f);
        Read(LoadNow(Line(s, 51, false, 1), P(10)));
        s.PictureOut().Wait(0.2f).Unload(P(9));
        s.PictureIn(P(10), 0.4f, endFrame: true);
        Line(s, 52, true, 2, named: true, waits: true);
        Line(s, 53, true, 2, named: true, waits: true);
        // Layer 0 is emptied here, so the next three lines, spoken to nobody, run without a
        // picture until P(2) comes in.
        s.FadeAway(L0, 30, 0.4f, 101).Unload(P(10));
        s.At(2).Say(54, 0, miro, SceneKit.Nobody, W).Wait(0.2f)
            .Say(55, 0, miro, SceneKit.Nobody, W).Wait(0.6f)
            .Say(57, 0, miro, SceneKit.Nobody);
        Read(LoadNow(s, P(2)));
        s.PictureIn(P(2), 0.6f, endFrame: true).Wait(0.4f);
        Read(Line(s, 58, true, 2, named: true));
        Read(LoadNow(Line(s, 59, true, 2), P(1)));
        s.PictureCross(P(2), P(1), 0.6f, endFrame: true);
        Read(LoadNow(Line(s, 60, true, 2), P(11)));
        s.Se("se_noiseB_03", 0.6f)
            .Do(static () =>
            {
                Data.sp.SetColorScreen(0x000000FFu, SceneKit.TakeoverCover);
                // Layer 40 is not among the layers faded away next, so the white remains while the
                // old picture is removed and unloaded.
                Data.sp.SetColorScreen(White, 40);
            }, endFrame: true);
        s.FadeAway(new uint[] { 0, SceneKit.TakeoverCover }, SceneKit.TakeoverFade, 0.1f, 7).Unload(P(1)).Wait(0.6f);
        s.Do(static () =>
        {
            SceneKit.PutPicture(0, new[] { new SceneKit.Overlay(P(11), 0) }, Only0);
            // P(11) fades in from 0 to 1 over 0.8 seconds while the white goes from 1 to 0 over
            // 0.6. Waiting for layer 0, the longer fade, means the white is finished before it is
            // removed.
            SceneKit.FadeNow(0, 0.8f, 1f, 101, 0f, -1, true);
            SceneKit.FadeNow(40, 0.6f, 0f, 0, 1f, -1, false);
        }, endFrame: true);
        s.WaitFade(false, true, 0).Remove(40).StopSe();
        Read(LoadNow(Line(s, 61, true, 2, named: true), P(12)));
        s.PictureCross(P(11), P(12), 0.6f, endFrame: true);
        Read(LoadNow(Line(s, 62, true, 2), P(13)));
        s.NoiseCut(P(12), P(13), endFrame: true, colour: White);
        Line(s, 63, true, 2, named: true);
        // once the line has begun its second text line, the last picture fades away slowly under it (a step of its own
        // that ends the frame)
        s.WaitLine(0, endFrame: false).FadeTo(0, 4f, 0f, endFrame: true, type: 201, from: 1f, screenId: -1, effect: true);
        // The slow fade of layer 0 may outlast the reading, so it is waited for before P(13) is
        // unloaded. The dialog opens after that, and its answer is awaited before forwardNext is
        // set.
        Read(s).Remove(SceneKit.WindowLayer).WaitFade(true, true, 0).Unload(P(13)).Wait(1f)
            .Dialog(64, 1, yesNo: false).WaitAnswer().Wait(1.5f);
        Data.gd.forwardNext = true;
    }
}
