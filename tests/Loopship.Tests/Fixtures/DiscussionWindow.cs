using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Screens.InGame;
using Loopship.Tests.Screens.InGame;

namespace Loopship.Tests.Fixtures;

/// <summary>
/// The discussion's window over a settled day in the screen harness: a store of twelve seats offering the command
/// store's commands, the stage and the portraits under the window, keys pressed through a scripted input, and the
/// scene's texts measured by <paramref name="measurer"/> when one is given.
/// </summary>
internal sealed class DiscussionWindow : IDisposable
{
    public readonly ScreenHarness H;
    public readonly CommandStore Store;
    public readonly KeyInput In = new();
    public readonly InterfaceScreen W;

    public DiscussionWindow(int language = 1, ITextMeasurer? measurer = null)
    {
        H = new ScreenHarness(language);
        Store = new CommandStore(players: 12);
        H.Input = In;
        if (measurer is not null) H.Scene.TextMeasurer = measurer;
        H.LoadAllGroups();
        Store.Gd.baseData.day = 2;
        Store.Gd.baseData.state = 8;
        H.Sp.SetScreen(Setting.Screen.s_BG, 0, true);
        H.Sp.SetScreen(Setting.Screen.s_Chara, 20, true);
        H.Sp.SetScreen(Setting.Screen.s_Interface, 50, true);
        W = Assert.IsType<InterfaceScreen>(H.Map[50]);
    }

    /// <summary>One frame with <paramref name="key"/> pressed in it.</summary>
    public void Press(int key)
    {
        In.Pressed.Add(key);
        H.Frame();
        In.Clear();
    }

    /// <summary>Frames until the script queue is empty (a target list's look at the person), and one more.</summary>
    public void Settle()
    {
        for (int i = 0; i < 120 && H.Sp.scriptQueue.Count > 0; i++) H.Frame();
        H.Frame();
    }

    public void Dispose()
    {
        Store.Dispose();
        H.Dispose();
    }
}
