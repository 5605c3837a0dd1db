/*
 * Runs the opening on two tracks that meet at the end. MyUpdate moves a stage counter forward,
 * typing one text block after another, while the script queue filled by QueueHandOver loads the
 * game phase and starts the scenario engine. The queued engine step reads the same counter and
 * cannot end before it reaches 8, so neither a fast load nor fast typing can cut the other short.
 * The game data picked at initialisation is reset one stage before the load is queued.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Title;

/// <summary>
/// The opening texts of a new game (layer 50001, over black at 50000): four blocks type themselves one after the other
/// while the page crawls upwards, and behind them the loop is reset, the game phase loads and the scenario engine
/// starts. Once the engine has chosen its first action and the last block is typed, the music fades and the screen
/// cross-fades away onto the first scene.
/// </summary>
public class FirstLoadScreen : Screen
{
    public const uint Layer = 50001;
    public const uint BlackLayer = 50000;

    /// <summary>
    /// The stage of the opening: 0 to 3 each last one uncovered update, 4 to 7 each wait for block
    /// 0 to 3 to finish typing, and 8 means that all text is out.
    /// </summary>
    public int count;
    public GameData? mydata;

    /// <summary>
    /// Index i ties a name to its height in BlockY and its text row. QueueHandOver repeats "title"
    /// as a literal, so renaming the first entry means changing it there too.
    /// </summary>
    private static readonly string[] Names = { "title", "title2", "title3", "title4" };
    private static readonly float[] BlockY = { 0f, 374f, 748f, 1122f };

    /// <summary>Characters per line and milliseconds per character by language (Japanese, English, Chinese).</summary>
    public static (int Length, int Ms) Typing(int language) => language switch
    {
        1 => (80, 4),
        2 => (80, 16),
        _ => (36, 9),
    };

    /// <summary>The crawl's start and end views and its time by language.</summary>
    public static (Vector4 From, Vector4 To, float Time) Crawl(int language) => language switch
    {
        1 => (new Vector4(0f, -530f, 960f, 540f), new Vector4(0f, 1350f, 960f, 540f), 12.5f),
        2 => (new Vector4(0f, -504f, 960f, 540f), new Vector4(0f, 1371f, 960f, 540f), 12.5f),
        _ => (new Vector4(0f, -504f, 960f, 540f), new Vector4(0f, 1371f, 960f, 540f), 10.5f),
    };

    /// <summary>The backlog heading of the opening by language.</summary>
    public static string Heading(int language) => language switch
    {
        1 => new string(' ', 55) + "Massive Influx of Knowledge",
        2 => new string('\u3000', 12) + "  " + "大量的知识流入",
        _ => new string('\u3000', 6) + "『膨大な知識の流入』",
    };

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        // Emptied before the heading is recorded, so the backlog of the new game begins with the
        // heading.
        MessageLog.ClearLog();
        MessageLog.RecordLog(messageLogType.messageLogType_Dialog, Heading(Setting.language));
        MessageLog.RegistLog(messageLogType.messageLogType_Dialog);
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        MakeBlock(0);
        count = 0;
        return true;
    }

    /// <summary>
    /// Each block is made at least one stage before Type fills it: 0 at initialisation, 1 in
    /// StartGame, 2 and 3 as the block before them starts typing.
    /// </summary>
    private void MakeBlock(int i)
    {
        var (length, ms) = Typing(Setting.language);
        var a = new TextArea();
        a.Root.Name = Names[i] + "TextArea";
        SetTextArea(a, Names[i], length, 38, 34, new Vector2(60f, BlockY[i]), ms, 100, m_resourceManager?.m_defaultFont,
            TextAlign.k_text_Left, new Vector4(0.95f, 0.95f, 0.95f, 1f));
        a.SetSize(0.6f);
    }

    private void Type(int i) => SetText(Names[i], m_resourceManager!.GetScreenText(9, i), false, true);

    /// <summary>
    /// A block that has not been made counts as unfinished, so the stage waits.
    /// </summary>
    private bool BlockFinished(int i) => m_textAreaMap.TryGetValue(Names[i], out var a) && a.Finished();

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Covered frames leave the stage as it is, though queued steps may still be waiting on it.
        if (IsFinalized || covered) return true;
        switch (count)
        {
            case 0: count = 1; break;
            case 1: Type(0); count = 2; break;
            case 2: StartGame(); count = 3; break;
            case 3: count = 4; QueueHandOver(); break;
            case 4: if (BlockFinished(0)) { Type(1); MakeBlock(2); count = 5; } break;
            case 5: if (BlockFinished(1)) { Type(2); MakeBlock(3); count = 6; } break;
            case 6: if (BlockFinished(2)) { Type(3); count = 7; } break;
            case 7: if (BlockFinished(3)) count = 8; break;
        }
        return true;
    }

    private void StartGame()
    {
        if (mydata is { } gd)
        {
            // The reset happens here because QueueHandOver, one stage later, queues the load and
            // the engine start that work on this data.
            gd.ClearLoop();
            gd.loadFlg = false;
        }
        var (from, to, time) = Crawl(Setting.language);
        // The view's top moves from a negative to a positive y, which makes the page seem to rise:
        // by default from -504 to 1371, 1875 units in 10.5 seconds.
        m_scriptParser?.SetClipAnim(new uint[] { Layer }, to, time, 1f, false, from, false);
        MakeBlock(1);
    }

    private void QueueHandOver()
    {
        var sp = m_scriptParser!;
        // Held in a local so that the queued steps keep this object even if the field changes
        // later.
        var gd = mydata;
        sp.AddScript(_ =>
        {
            sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_Game, "none");
            sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
        sp.AddScript(_ =>
        {
            if (gd is not null)
            {
                gd.RequestRebuildAfterLoad();
            }
            ScenarioEngine.MyStart();
            // Ends only when the loader is done, the last block is typed and the engine has come
            // to rest in one of its two waiting states.
            return true;
        }, _ => sp.loaderThread.IsCompleted() && count == 8
                && gd is not null && gd.seState is GameData.ScenarioState.ss_wait or GameData.ScenarioState.ss_dowait, false);
        // The colour number becomes part of a texture name, 3 giving "charaIndex_0_3"; missing
        // base data counts as 0. The invariant culture keeps the name independent of the system's
        // settings.
        string colour = (gd?.baseData?.pellColor ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        sp.LoadTexture("charaIndexK_0_" + colour);
        sp.WaitLoad();
        sp.LoadTexture("charaIndex_0_" + colour);
        sp.WaitLoad();
        sp.WaitFade(new uint[] { BlackLayer, Layer }, false, true);
        // The crawl is timed apart from the typing, so it needs its own wait before the music and
        // the page fade.
        sp.WaitClipAnim(new uint[] { Layer }, false);
        sp.WaitText(Layer, "title", false);
        sp.FadeBgmInScript(-1f, 0f, 1f, true, -1);
        sp.SetFadeScreen(new uint[] { BlackLayer, Layer }, 50002, 0.5f, 0, true, true, false);
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
