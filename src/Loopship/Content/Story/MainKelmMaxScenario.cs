using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using static Loopship.Game.Scenario.Line;
using static Loopship.Game.State.GameData;
using Beat = Loopship.Game.Scenario.SceneKit.Beat;

namespace Loopship.Content.Story;

/// <summary>
/// The full-cast loop once the player knows every special note of the crew, once per save: at the next loop set-up
/// after the first loop without a Kelmir was told, the story casts all fifteen with three Kelmir (the player and Miro
/// fixed), takes the first morning over (day counter 0, the loop screen breaking up) and Miro talks with the player
/// over thirteen pictures under rising lights. Then the pictures enter the gallery, the story marks that the last loop
/// without a Kelmir may come, and the loop ends into the next set-up.
/// </summary>
public class MainKelmMaxScenario : FullCastStory
{
    /// <summary>The gallery event of the pictures: scenes 0 to 12, scene 5 as its second variant.</summary>
    public const int GalleryEvent = 21;

    public const int GalleryScenes = 13, GallerySecondVariant = 5;

    public override void SetParam(int sid)
    {
        // 0 and 1: everyone aboard with three Kelmir, the first morning taken over.
        FullCastOpening(sid, priority: -19000, sheet: 4, pos: 2);

        // 2: the pictures, the only action of the scene; its end is the end of the loop.
        Act(States(gs_MorningScene), label: 2, needs: af_First, forbids: ~af_First, sets: af_Done, clears: af_First,
            forceForward: true, select: StoryScene, scene: Sequence,
            doAfter: static (ref scenarioData sd, ref actionData _) =>
            {
                var gd = Data.gd;
                for (int s = 0; s < GalleryScenes; s++)
                    gd.RegMemEvent(GalleryEvent, s, s == GallerySecondVariant ? 1 : 0, false);
                gd.baseData.sce_all_flg |= saf_KelmMaxDone;
                ChangeSceOnFlg(gd, ref sd, sof_Finish | sof_Complete);
            },
            finish: EndStoryLoop);
    }

    /// <summary>Day 1 once the first loop without a Kelmir was told and every special note of the crew is known.</summary>
    public override bool CanOpen(GameData gd) => base.CanOpen(gd) && gd.KnowsEveryNote();

    // ---- the pictures ----------------------------------------------------------------------------------------------

    /// <summary>How a picture comes in over the one before it.</summary>
    private enum Cut
    {
        /// <summary>The first: under static out of nothing, through black.</summary>
        First,
        /// <summary>The picture fades to black and the next fades in from it.</summary>
        Black,
        /// <summary>The picture cross-fades into the next.</summary>
        Cross,
        /// <summary>A noise cut: the picture goes, the next comes in under a flash of the given colour.</summary>
        Flash,
    }

    /// <summary>
    /// One picture of the sequence and the lines before it: the picture is loaded after line <see cref="LoadAfter"/>
    /// (the last by default) and comes in by <see cref="Cut"/>; a line without <see cref="Line.W"/> is read to its end
    /// and hidden. For <see cref="Cut.Black"/>: the fade out and its wait, the fade in and its wait; for
    /// <see cref="Cut.Cross"/>: the cross-fade (In) and the wait after it.
    /// </summary>
    private readonly record struct Shot(string Picture, Cut Cut, Beat[] Lines, float Out = 0.2f, float OutWait = 0.2f,
        float In = 0.4f, float InWait = 0.2f, uint Flash = Black, bool Music = false, int LoadAfter = -1);

    private const uint Black = 0x000000FFu, White = 0xFFFFFFFFu;
    private const int P = 0;

    private static Beat ToMiro(int row) => new(row, 0, P, Miro, 2);
    private static Beat FromMiro(int row, Line marks = Line.None, bool named = false) => new(row, 0, Miro, P, 2, marks, named);

    /// <summary>The thirteen pictures in order, each with the lines that lead into it.</summary>
    private static readonly Shot[] Shots =
    {
        new("ivep00_01_06", Cut.First, [new Beat(3, 0, P, SceneKit.Nobody, 1)]),
        new("ivep00_01_03", Cut.Black, [FromMiro(4)]),
        new("ivep00_01_07", Cut.Cross, [FromMiro(5, named: true)], In: 0.6f, InWait: 0f),
        new("ivep00_02_0", Cut.Cross, [FromMiro(6, W), ToMiro(7)], In: 0.6f, InWait: 0f),
        new("ivep00_02_1", Cut.Flash, [FromMiro(8, named: true)], Flash: White),
        new("ivep00_00_6_6_99", Cut.Black, [FromMiro(9, W, named: true), ToMiro(10)], InWait: 0.4f, Music: true),
        new("ivep00_01_02", Cut.Cross, [FromMiro(11)], In: 0.6f, InWait: 0f),
        new("ivep11_02_01_99", Cut.Black, [FromMiro(12, named: true)]),
        new("ivep11_02_05_99", Cut.Cross, [FromMiro(13)], In: 0.6f, InWait: 0f),
        new("ivep00_01_08", Cut.Flash, [FromMiro(14)]),
        new("ivep00_02_2", Cut.Black, [ToMiro(15)]),
        new("ivep00_02_3", Cut.Cross, [FromMiro(16, named: true), FromMiro(17)], In: 0.6f, LoadAfter: 0),
        new("ivep00_02_4", Cut.Black, [FromMiro(18)], Out: 0.4f, OutWait: 0.4f, In: 0.8f, InWait: 0.4f),
    };

    /// <summary>The pictures of the sequence in the order shown.</summary>
    public static IReadOnlyList<string> Pictures { get; } = Array.ConvertAll(Shots, s => s.Picture);

    /// <summary>The music under the middle of the talk.</summary>
    public const string Music = "bgm07";

    /// <summary>The rising lights behind the message window.</summary>
    public const uint LightLayer = 45;

    private static void Sequence(SceneKit s)
    {
        s.Do(static () =>
        {
            var sp = Data.sp;
            sp.SetScreen(Setting.Screen.s_LightBall, LightLayer, false);
            sp.SetScreen(Setting.Screen.s_Interface, SceneKit.WindowLayer, true);
        }, endFrame: false);
        string? shown = null;
        foreach (var shot in Shots)
        {
            if (shot.Music) s.Music(Music, 0f, 0.2f);
            int loadAt = shot.LoadAfter >= 0 ? shot.LoadAfter : shot.Lines.Length - 1;
            for (int i = 0; i < shot.Lines.Length; i++)
            {
                var b = shot.Lines[i];
                s.Speak(b);
                if (i == loadAt) s.Load(shot.Picture).WaitLoad();
                if ((b.Marks & W) == 0) s.TextWait();
            }
            switch (shot.Cut)
            {
                case Cut.First:
                    s.Wait(0.2f).Se("se_noiseA", 0.6f).NoiseIn(shot.Picture, endFrame: true);
                    break;
                case Cut.Black:
                    s.PictureOut(shot.Out).Wait(shot.OutWait).Unload(shown!)
                        .PictureIn(shot.Picture, shot.In, endFrame: true).Wait(shot.InWait);
                    break;
                case Cut.Cross:
                    s.PictureCross(shown!, shot.Picture, shot.In, endFrame: true);
                    if (shot.InWait > 0f) s.Wait(shot.InWait);
                    break;
                case Cut.Flash:
                    s.NoiseCut(shown!, shot.Picture, endFrame: true, colour: shot.Flash).Wait(0.2f);
                    break;
            }
            shown = shot.Picture;
        }
        // The last line stays while the music fades and the picture goes to black under it.
        s.Speak(FromMiro(19, W)).FadeMusic(-1f, 0f, 3f, stop: true)
            .Step(static _ =>
            {
                Data.sp.SetColorScreen(Black, SceneKit.TakeoverCover);
                SceneKit.FadeNow(SceneKit.TakeoverCover, 2.5f, 1f, 0, 0f);
                return true;
            }, ScriptParser.Script.EndAtOnce, endFrame: true)
            .WaitFade(false, true, SceneKit.TakeoverCover)
            .Remove(0).Unload(shown!).Remove(LightLayer).Remove(SceneKit.WindowLayer).Remove(SceneKit.TakeoverCover).Wait(1f);
        Data.gd.forwardNext = true;
    }
}
