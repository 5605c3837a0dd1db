using Loopship.Core;

namespace Loopship.Screens.LoopRoom;

/// <summary>The screen classes of the loop and room group, registered with the layer map's factory at start-up.</summary>
public static class LoopRoomScreens
{
    public static void Register()
    {
        ScreenFactory.Register(Setting.Screen.s_MakeLoop, static () => new MakeLoopScreen());
        ScreenFactory.Register(Setting.Screen.s_Loop, static () => new LoopScreen());
        ScreenFactory.Register(Setting.Screen.s_Move2, static () => new Move2Screen());
        ScreenFactory.Register(Setting.Screen.s_MyRoom, static () => new MyRoomScreen());
        ScreenFactory.Register(Setting.Screen.s_ParamChange, static () => new ParamChangeScreen());
        ScreenFactory.Register(Setting.Screen.s_ParamChangeSkill, static () => new ParamChangeSkillScreen());
    }
}
