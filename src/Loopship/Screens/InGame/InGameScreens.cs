/*
 * Fills ScreenFactory with one constructor for each in-game screen kind, so that screens can be
 * opened by kind without naming their classes. Register has to run before any of these kinds is
 * opened: InGamePages.OpenPanel, for one, asks ScreenFactory.IsRegistered first and refuses a kind
 * it does not find.
 */
using Loopship.Core;

namespace Loopship.Screens.InGame;

/// <summary>The screen classes of the in-game group, registered with the layer map's factory at start-up.</summary>
public static class InGameScreens
{
    public static void Register()
    {
        // Each entry is a delegate, so no screen is built here, and each call of it gives a new
        // instance with fresh fields. A new screen kind needs its own line in this list.
        ScreenFactory.Register(Setting.Screen.s_Interface, static () => new InterfaceScreen());
        ScreenFactory.Register(Setting.Screen.s_DiscussMes, static () => new DiscussMesScreen());
        ScreenFactory.Register(Setting.Screen.s_InfoUpdateMes, static () => new InfoUpdateMesScreen());
        ScreenFactory.Register(Setting.Screen.s_Vote, static () => new VoteScreen());
        ScreenFactory.Register(Setting.Screen.s_SelectTgt, static () => new SelectTgtScreen());
        ScreenFactory.Register(Setting.Screen.s_Yakukekka, static () => new YakuKekkaScreen());
        ScreenFactory.Register(Setting.Screen.s_Result, static () => new ResultScreen());
        ScreenFactory.Register(Setting.Screen.s_Unvisible, static () => new UnvisibleScreen());
        ScreenFactory.Register(Setting.Screen.s_EndRollText, static () => new EndRollTextScreen());
        ScreenFactory.Register(Setting.Screen.s_Info, static () => new InfoScreen());
        ScreenFactory.Register(Setting.Screen.s_InfoR, static () => new InfoRScreen());
        ScreenFactory.Register(Setting.Screen.s_MessageLog, static () => new MessageLogScreen());
        ScreenFactory.Register(Setting.Screen.s_PlaceName, static () => new PlaceNameScreen());
        ScreenFactory.Register(Setting.Screen.s_VoskMes, static () => new VoskMesScreen());
        ScreenFactory.Register(Setting.Screen.s_VoskCaution, static () => new VoskCautionScreen());
    }
}
