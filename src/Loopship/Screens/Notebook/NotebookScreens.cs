/*
 * Ties page values of Setting.Screen to functions that build a new screen object at each call, so
 * that callers such as Notebook.HandOver can name a page without knowing its class.
 */
using Loopship.Core;

namespace Loopship.Screens.Notebook;

/// <summary>The screen classes of the notebook group, registered with the layer map's factory at start-up.</summary>
public static class NotebookScreens
{
    public static void Register()
    {
        // Notebook.Enter checks for this entry first: until it is registered, Enter returns false
        // and opens nothing.
        ScreenFactory.Register(Setting.Screen.s_Data, static () => new DataScreen());
        ScreenFactory.Register(Setting.Screen.s_DataEngineer, static () => new DataEngineerScreen());
        ScreenFactory.Register(Setting.Screen.s_DataDoctor, static () => new DataDoctorScreen());
        ScreenFactory.Register(Setting.Screen.s_DataJoinSel, static () => new DataJoinSelScreen());
        ScreenFactory.Register(Setting.Screen.s_DataJoin, static () => new DataJoinScreen());
        ScreenFactory.Register(Setting.Screen.s_DataLog, static () => new DataLogScreen());
        ScreenFactory.Register(Setting.Screen.s_DataVote, static () => new DataVoteScreen());
        ScreenFactory.Register(Setting.Screen.s_Gallery, static () => new GalleryScreen());
    }
}
