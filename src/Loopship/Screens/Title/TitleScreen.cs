using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Save;

namespace Loopship.Screens.Title;

/// <summary>
/// The title screen at layer 0, as little of it as the start-up needs until the title subsystem lands: it is entered
/// with the game-log manager, keeps it, and shows the game's name on the dark background. It has no menu yet, so it
/// writes nothing into the mailbox and covers nothing.
/// </summary>
public class TitleScreen : Screen
{
    public GameLogManager? m_glm;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.InitializeGlm(resourceManager, scriptParser, gameLogManager);
        m_glm = gameLogManager;
        var root = Canvas.Root;
        root.AddChild(new RectNode("titleBack")
        {
            Size = new Vector2(Scene.FrameWidth, Scene.FrameHeight), Color = ColorF.FromRgba(0x0B1020FFu),
        });
        root.AddChild(new TextNode("titleName")
        {
            Text = "Loopship", FontSize = 96, Align = Core.Platform.TextAlign.Center, VAlign = TextVAlign.Middle,
            Position = new Vector2(0, 220), Size = new Vector2(Scene.FrameWidth, 160), Color = ColorF.FromRgba(0xE8ECF4FFu),
        });
        return true;
    }
}

/// <summary>The screen classes of the title group, registered with the layer map's factory at start-up.</summary>
public static class TitleScreens
{
    public static void Register()
    {
        ScreenFactory.Register(Setting.Screen.s_TitleLoad, static () => new TitleLoadScreen());
        ScreenFactory.Register(Setting.Screen.s_Title, static () => new TitleScreen());
    }
}
