/*
 * Queues the complete hand-over once, when the screen is initialized, and leaves the script runner
 * to carry it out while MyUpdate only keeps the icon turning. The save image's loop number picks
 * the path: non-zero loads the game resources and starts the scenario engine, zero loads the menu
 * resources and opens the player set-up. In both, the waits queued between the steps keep the
 * fade-out from starting before loading is done.
 */
using System.Numerics;
using Loopship.Core;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Screens;

/// <summary>
/// The loading screen (layer 50001): a spinning icon and a flicker, and the queued hand-over into the game or, for a
/// new game, into the player set-up.
/// </summary>
public class LoadingScreen : Screen
{
    /// <summary>The game-state store.</summary>
    public GameData? mydata;
    public float rot;

    /// <summary>The state the engine must reach before the hand-over goes on: <c>ss_wait</c> or <c>ss_dowait</c>.</summary>
    private static bool EngineIsWaiting(GameData gd) => gd.seState is GameData.ScenarioState.ss_wait or GameData.ScenarioState.ss_dowait;

    /// <summary>
    /// The store must be assigned before QueueHandOver, which reads it to choose the path.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        MessageLog.ClearLog();
        mydata = Data.gd;
        PS5ActivityLoadingScreen.MakeSprites(this);
        QueueHandOver(scriptParser);
        return true;
    }

    private void QueueHandOver(ScriptParser sp)
    {
        var gd = mydata;
        var image = gd?.baseData;
        // Without a store or save image nothing is queued, so no fade-out follows either.
        if (gd is null || image is null)
        {
            DevLog.Write("loading screen: no game-state store with a save image; nothing to hand over");
            return;
        }
        if (image.loop != 0)
        {
            // A non-zero saved state is marked to be loaded; with state 0 the loop is cleared and
            // starts afresh.
            if (image.state != 0) gd.loadFlg = true;
            else
            {
                gd.ClearLoop();
                gd.loadFlg = false;
            }
            // The loader is given its target before its thread starts, since the thread works on
            // that same loader.
            sp.AddScript(_ =>
            {
                sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_Game, "none");
                sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
                return true;
            }, ScriptParser.Script.EndAtOnce, single: true);
            // This script ends only when the loader thread has completed and the engine has
            // reached a waiting state, which holds back the textures and fade queued behind it.
            sp.AddScript(_ =>
            {
                gd.RequestRebuildAfterLoad();
                ScenarioEngine.MyStart();
                return true;
            }, _ => sp.loaderThread.IsCompleted() && EngineIsWaiting(gd), single: false);
            // The invariant culture keeps the texture name the same under every system locale:
            // colour 3 gives charaIndexK_0_3 and charaIndex_0_3.
            string colour = image.pellColor.ToString(System.Globalization.CultureInfo.InvariantCulture);
            sp.LoadTexture("charaIndexK_0_" + colour);
            sp.WaitLoad();
            sp.LoadTexture("charaIndex_0_" + colour);
            sp.WaitLoad();
            sp.WaitFade(new uint[] { 50000, 50001 }, false, true);
            sp.SetFadeScreen(new uint[] { 50000, 50001 }, 50002, 1f, 0, true, true, false);
        }
        else
        {
            gd.loadFlg = false;
            sp.LoadTexture("entry");
            sp.WaitLoad();
            sp.AddScript(_ =>
            {
                sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_Menu, "none");
                sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
                return true;
            }, ScriptParser.Script.EndAtOnce, single: true);
            // Holds the set-up screen back until the menu resources requested just above are in.
            sp.WaitLoad();
            sp.WaitFade(new uint[] { 50000, 50001 }, false, true);
            sp.AddScript(_ =>
            {
                sp.SetScreen(Setting.Screen.s_PellSet, 0, true);
                sp.SetScreen(Setting.Screen.s_LightBall, 500, false);
                sp.m_soundManager?.PlayBgm("bgm08", 0f, 1f, -1, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, single: false);
            sp.SetFadeScreen(new uint[] { 50000, 50001 }, 50002, 0.4f, 0, true, true, true);
        }
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Tested after the base update, so a screen already finalized by then is not spun.
        if (IsFinalized) return true;
        PS5ActivityLoadingScreen.Spin(this);
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        return base.MyFinalize();
    }
}

/// <summary>The screens shared by every group (the hand-over into the game), registered at start-up.</summary>
public static class GameScreens
{
    /// <summary>
    /// Registers a factory rather than an instance, so each request for s_Loading gets a new screen
    /// with its own hand-over.
    /// </summary>
    public static void Register() => ScreenFactory.Register(Setting.Screen.s_Loading, static () => new LoadingScreen());
}
