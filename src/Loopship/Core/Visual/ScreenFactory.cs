namespace Loopship.Core;

/// <summary>
/// Which class each screen kind opens as. The engine's own kinds are registered here; each screen group of the game
/// registers its classes (for example <c>ScreenFactory.Register(Setting.Screen.s_Title, () => new TitleScreen())</c>)
/// in its own <c>Register</c>, which the game's link calls at start-up (<see cref="IGameLink.RegisterScreens"/>).
/// A kind with no class is not opened by the script runner; <see cref="Create"/> makes a plain <see cref="Screen"/> for it.
/// </summary>
public static class ScreenFactory
{
    private static readonly Func<Screen>?[] s_makers = new Func<Screen>?[64];

    static ScreenFactory()
    {
        Register(Setting.Screen.s_LightBall, static () => new LightBallScreen());
        Register(Setting.Screen.s_BG, static () => new BgScreen());
        Register(Setting.Screen.s_Chara, static () => new CharaScreen());
        Register(Setting.Screen.s_PS5ActivityLoading, static () => new PS5ActivityLoadingScreen());
        Register(Setting.Screen.s_YesNoDialog, static () => new YesNoDialogScreen());
        Register(Setting.Screen.s_AutoSave, static () => new AutoSaveScreen());
        // The plain screen that scenes draw their pictures on.
        Register(Setting.Screen.s_none, static () => new Screen());
        // Then the game's screen groups.
        GameLink.Current.RegisterScreens();
    }

    public static void Register(Setting.Screen kind, Func<Screen> maker)
    {
        if ((uint)kind < (uint)s_makers.Length) s_makers[(int)kind] = maker;
    }

    /// <summary>A new screen of the kind (a plain screen for a kind without a class).</summary>
    public static Screen Create(Setting.Screen kind)
    {
        var m = (uint)kind < (uint)s_makers.Length ? s_makers[(int)kind] : null;
        return m?.Invoke() ?? new Screen();
    }

    public static bool IsRegistered(Setting.Screen kind) => (uint)kind < (uint)s_makers.Length && s_makers[(int)kind] is not null;

    /// <summary>The canvas object name of a kind, before the layer number.</summary>
    public static string CanvasName(Setting.Screen kind) => kind switch
    {
        Setting.Screen.s_VoskCaution => "VoskCautionScreenScreenCanvas",
        Setting.Screen.s_DataEngineer => "DataEngineerCanvas",
        Setting.Screen.s_DataDoctor => "DataDoctorCanvas",
        Setting.Screen.s_PS5ActivityLoading => "PS5ActivityLoadingCanvas",
        Setting.Screen.s_SexSelect => "SexSelWindowCanvas",
        Setting.Screen.s_ColorSelect => "ColorSelWindowCanvas",
        Setting.Screen.s_Regist => "RegistWindowCanvas",
        Setting.Screen.s_none => "normalScreenCanvas",
        _ when (uint)kind > (uint)Setting.Screen.s_PS5ActivityLoading => "normalScreenCanvas",
        _ => s_canvasNames[(int)kind] ??= ClassName(kind) + "Canvas",
    };

    // The made canvas names of the kinds whose name is their class's, one string per kind.
    private static readonly string?[] s_canvasNames = new string?[(int)Setting.Screen.s_PS5ActivityLoading + 1];

    private static string ClassName(Setting.Screen kind) => kind switch
    {
        Setting.Screen.s_TitleLoad => "TitleLoadScreen", Setting.Screen.s_LightBall => "LightBallScreen",
        Setting.Screen.s_Title => "TitleScreen", Setting.Screen.s_YesNoDialog => "YesNoDialogScreen",
        Setting.Screen.s_CreateSlot => "CreateSlotScreen", Setting.Screen.s_LoadSlot => "LoadSlotScreen",
        Setting.Screen.s_GameMenuOption => "GameMenuOptionScreen", Setting.Screen.s_Credit => "CreditScreen",
        Setting.Screen.s_Loading => "LoadingScreen", Setting.Screen.s_AutoSave => "AutoSaveScreen",
        Setting.Screen.s_PellSet => "PellSetScreen", Setting.Screen.s_FirstLoad => "FirstLoadScreen",
        Setting.Screen.s_BG => "BgScreen", Setting.Screen.s_Chara => "CharaScreen",
        Setting.Screen.s_Interface => "InterfaceScreen", Setting.Screen.s_Loop => "LoopScreen",
        Setting.Screen.s_MakeLoop => "MakeLoopScreen", Setting.Screen.s_SelectTgt => "SelectTgtScreen",
        Setting.Screen.s_VoskMes => "VoskMesScreen", Setting.Screen.s_Move2 => "Move2Screen",
        Setting.Screen.s_MyRoom => "MyRoomScreen", Setting.Screen.s_PlaceName => "PlaceNameScreen",
        Setting.Screen.s_Unvisible => "UnvisibleScreen", Setting.Screen.s_Data => "DataScreen",
        Setting.Screen.s_DataVote => "DataVoteScreen", Setting.Screen.s_DataJoinSel => "DataJoinSelScreen",
        Setting.Screen.s_DataJoin => "DataJoinScreen", Setting.Screen.s_DataLog => "DataLogScreen",
        Setting.Screen.s_GameMenu => "GameMenuScreen", Setting.Screen.s_GameMenuLoad => "GameMenuLoadScreen",
        Setting.Screen.s_GameMenuSkill => "GameMenuSkillScreen", Setting.Screen.s_GameMenuHelp => "GameMenuHelpScreen",
        Setting.Screen.s_GameMenuKeyConfig => "GameMenuKeyConfigScreen", Setting.Screen.s_Info => "InfoScreen",
        Setting.Screen.s_InfoR => "InfoRScreen", Setting.Screen.s_MessageLog => "MessageLogScreen",
        Setting.Screen.s_DiscussMes => "DiscussMesScreen", Setting.Screen.s_InfoUpdateMes => "InfoUpdateMesScreen",
        Setting.Screen.s_Vote => "VoteScreen", Setting.Screen.s_Yakukekka => "YakuKekkaScreen",
        Setting.Screen.s_Result => "ResultScreen", Setting.Screen.s_EndRollText => "EndRollTextScreen",
        Setting.Screen.s_ParamChangeSkill => "ParamChangeSkillScreen", Setting.Screen.s_ParamChange => "ParamChangeScreen",
        Setting.Screen.s_Gallery => "GalleryScreen",
        _ => "normalScreen",
    };
}
