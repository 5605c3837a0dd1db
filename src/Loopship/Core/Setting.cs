namespace Loopship.Core;

/// <summary>Compiled-in constants, enumerations and language data.</summary>
/// <remarks>
/// Everything here is fixed by the build except the four switches (<see cref="language"/>,
/// <see cref="isPlaceSwipeEnable"/>, <see cref="isFadeSwipeEnable"/>, <see cref="isPlatformMobile"/>)
/// and the seven display-name tables, which <see cref="SetLanguageData"/> replaces once at start-up.
/// The enumeration numbers are stored in saves and tables and must never change.
/// </remarks>
public static partial class Setting
{
    // ---- canvas and capacities ----
    public const uint baseWidth = 1280;
    public const uint baseHeight = 720;
    public const uint charCount = 3072;
    public const int spriteMax = 512;
    public const int textureMax = 256;
    public const int packedSpriteMax = 256;
    public const float heightAdjust = 25.0f;
    public const int BG = 0;
    public const int CHARA = 0;
    public const int UI = 0;

    // ---- game sizes ----
    /// <summary>Number of gallery event slots in the save image (event ids 0..89).</summary>
    public const int MemEventMax = 90;
    /// <summary>The player (id 0) and 14 crew (ids 1..14).</summary>
    public const int MaxPeople = 15;

    // ---- built-in texts ----
    public const string PlayerName = "ぺる";
    public const string AlienName = "ケルミア";
    public const string CannotSelectYaku = "騙ることのできる役割がない……";
    public const string CannotAttack = "襲撃に失敗した……";
    public const string DontAttack = "だれも襲撃されなかったらしい";

    // ---- layers ----
    public const uint defCharaLayer = 20;
    public const uint defMessageLayer = 50;
    public const string defMessageText = "test";

    // ---- rules ----
    public const int LastDay = 16;
    public const int MaxRireki = 10;
    public const float SikiTrust = 0.0075f;
    public const float ReduceTrust = 0.025f;
    public const int AisatsuNum = 3;
    public const int YakuMaxNum = 9;
    public const int AbilNum = 6;
    public const int AbilBonus = 5;
    public const int AbilMax = 50;
    public const int AbilMin = 1;
    public const int LvlMax = 266;
    public const int ExpMax = 9999999;
    public const int ExpBonus = 50;
    public const float loopKelmMax = 0.7f;
    public const float loopKelmAtLoop = 0.002f;
    public const float loopKelmAtMeet = 0.0005f;
    public const float eventKelm = 0.5f;
    public const float AttackMin = 0.01f;
    public const float AttackMax = 1.0f;
    public const float HateMin = 0.01f;
    public const float HateAvg = 0.5f;
    public const float defRensaReduce = 0.3f;
    public const float EatMin = 0.5f;
    public const int peopleFlgNum = 15;
    public const int ScenarioMax = 200;
    public const int ScenarioOnMax = 128;
    public const int NissiMax = 1024;
    public const int bufMax = 32;
    public const float InputStickMin = 0.75f;
    /// <summary>Number of slots of the script runner's answer mailbox.</summary>
    public const int SelectMax = 9;
    public const bool canSkipCross = true;

    /// <summary>Place index meaning "no place".</summary>
    public const int PlaceNone = 255;

    // ---- enumerations ----

    /// <summary>The screen kinds.</summary>
    public enum Screen
    {
        s_TitleLoad = 0, s_LightBall = 1, s_Title = 2, s_YesNoDialog = 3, s_CreateSlot = 4, s_LoadSlot = 5,
        s_GameMenuOption = 6, s_Credit = 7, s_Loading = 8, s_AutoSave = 9, s_PellSet = 10, s_SexSelect = 11,
        s_ColorSelect = 12, s_Regist = 13, s_FirstLoad = 14, s_BG = 15, s_Chara = 16, s_Interface = 17,
        s_Loop = 18, s_MakeLoop = 19, s_SelectTgt = 20, s_VoskMes = 21, s_VoskCaution = 22, s_Move2 = 23,
        s_MyRoom = 24, s_PlaceName = 25, s_Unvisible = 26, s_Data = 27, s_DataEngineer = 28, s_DataDoctor = 29,
        s_DataVote = 30, s_DataJoinSel = 31, s_DataJoin = 32, s_DataLog = 33, s_GameMenu = 34,
        s_GameMenuLoad = 35, s_GameMenuSkill = 36, s_GameMenuHelp = 37, s_GameMenuKeyConfig = 38, s_Info = 39,
        s_InfoR = 40, s_MessageLog = 41, s_DiscussMes = 42, s_InfoUpdateMes = 43, s_Vote = 44,
        s_Yakukekka = 45, s_Result = 46, s_EndRollText = 47, s_ParamChangeSkill = 48, s_ParamChange = 49,
        s_Gallery = 50, s_none = 51, s_PS5ActivityLoading = 52,
    }

    /// <summary>The roles. Values below 6 are the human side.</summary>
    public enum Yakuwari
    {
        y_Unknown = 0, y_Uranai = 1, y_Reibai = 2, y_Kari = 3, y_Lover = 4, y_Murabito = 5, y_Kyojin = 6,
        y_Ravud = 7, y_Fox = 8,
    }

    /// <summary>A person's living state (1, 5 and 6 are not used).</summary>
    public enum Doa
    {
        doa_Seizon = 0, doa_Kamare = 2, doa_Shokei = 3, doa_Fumei = 4, doa_None = 7,
    }

    /// <summary>The personality attributes.</summary>
    public enum E_att
    {
        at_Playful = 0, at_Social = 1, at_Logic = 2, at_Neat = 3, at_Desire = 4, at_Courage = 5,
    }

    /// <summary>The abilities.</summary>
    public enum E_abil
    {
        ab_Charisma = 0, ab_Sence = 1, ab_Charm = 2, ab_Logic = 3, ab_Perform = 4, ab_Stealth = 5,
    }

    /// <summary>
    /// Where each ability's points stand in the stored points: the save, the set-up form's rows and the status panel's
    /// rows keep Logic before Charm. Ability k (<see cref="E_abil"/>) takes stored points <c>StoredAbil[k]</c>; the
    /// order only swaps two, so the stored row i is also ability <c>StoredAbil[i]</c>.
    /// </summary>
    public static ReadOnlySpan<int> StoredAbil => [0, 1, 3, 2, 4, 5];

    /// <summary>Ability k (<see cref="E_abil"/>) as the game works with it, 0 to 1, from the stored points.</summary>
    public static float AbilityOf(byte[] storedPoints, int k) => storedPoints[StoredAbil[k]] / (float)AbilMax;

    /// <summary>The debate skills; <see cref="sk_LAST"/> is the count.</summary>
    public enum SkillList
    {
        sk_Charisma_Nanoridero = 0, sk_Logic_SayBlackWhite = 1, sk_Logic_SayAC = 2, sk_Logic_SayBug = 3,
        sk_Sence_SayNingen = 4, sk_Logic_DoTohyo = 5, sk_Logic_DontTohyo = 6, sk_Stealth_Zatsudan = 7,
        sk_Logic_Roller = 8, sk_Perform_Kyoryoku = 9, sk_Charisma_Doui = 10, sk_Charisma_DontHanron = 11,
        sk_Perform_Kyakushoku = 12, sk_Stealth_Uyamuya = 13, sk_Perform_Hangeki = 14, sk_Charm_Dojo = 15,
        sk_Perform_Help = 16, sk_Sence_Careful = 17, sk_Stealth_Dogeza = 18, sk_LAST = 19,
    }

    // ---- switches ----

    /// <summary>Display language: 0 Japanese, 1 English, 2 Chinese; the language column of every text table.</summary>
    public static int language = 0;
    /// <summary>False while the place-name banner is shown.</summary>
    public static bool isPlaceSwipeEnable = true;
    /// <summary>False while a cross-fade runs.</summary>
    public static bool isFadeSwipeEnable = true;
    /// <summary>False on the desktop edition (keyboard and mouse interface).</summary>
    public static bool isPlatformMobile = true;

    // ---- display-name tables (replaced whole by SetLanguageData) ----

    public static string[] YakushokuName = DefaultYakushokuName();
    public static string[] SexName = DefaultSexName();
    public static string[] ColorName = DefaultColorName();
    public static string[] StateName = DefaultStateName();
    public static string[] AbilNames = DefaultAbilNames();
    public static string[] SkillName = DefaultSkillName();
    public static string[] PlaceName = DefaultPlaceName();

    // ---- fixed tables ----

    /// <summary>Number of phases of each game state.</summary>
    public static readonly int[] FinishPhaseList = MakeFinishPhaseList();

    /// <summary>Order of the crew in the data notebook.</summary>
    public static readonly int[] charaIdList = { 1, 2, 3, 4, 5, 11, 6, 8, 10, 14, 12, 13, 7, 9 };

    public static readonly float[] defBlack = { 0.247f, 0.227f, 0.227f, 1f };

    /// <summary>Role colours (r, g, b, a) by <see cref="Yakuwari"/>.</summary>
    public static readonly float[][] yakuColor =
    {
        new[] { 0f, 0f, 0f, 0f },
        new[] { 0.094f, 0.498f, 0.7686f, 1f },
        new[] { 0.5137f, 0.4627f, 0.71f, 1f },
        new[] { 0.9647f, 0.6784f, 0.2353f, 1f },
        new[] { 0.2745f, 0.69f, 0.2078f, 1f },
        new[] { 0.43f, 0.73f, 0.17f, 1f },
        new[] { 0.776f, 0f, 0.502f, 1f },
        new[] { 0.902f, 0f, 0.2235f, 1f },
        new[] { 0.145f, 0.212f, 0.212f, 1f },
    };

    /// <summary>Intercept (entry 0) and per-role coefficients of the hostile side's win estimate.</summary>
    public static readonly float[] yakuWLKeisu = { -0.509f, -1.219f, -0.423f, -0.743f, -0.472f, -0.096f, 0.435f, 1.087f, 0f };
    public static readonly float[] UsefulByYaku = { 0f, 1.5f, 1f, 1f, 0.5f, 0.5f, -0.5f, -1f, -2f };
    public static readonly float[] CoStopWithoutKrate = { 0f, 0.33f, 0.25f, 0f, 0.25f, 0f, 0f, 0f, 0f };
    public static readonly float[] CoStopWithoutKmax = { 0f, 0.4f, 0.15f, 0f, 0.1f, 0f, 0f, 0f, 0f };

    /// <summary>First requirement of each skill: the ability (<see cref="E_abil"/>).</summary>
    public static readonly int[] SkillNeedAbil1 = { 0, 3, 3, 3, 1, 3, 3, 5, 3, 2, 0, 0, 4, 5, 3, 2, 4, 1, 5 };
    /// <summary>First requirement of each skill: the line in ability points.</summary>
    public static readonly int[] SkillNeedLine1 = { 10, 20, 25, 30, 20, 10, 15, 10, 30, 15, 25, 40, 15, 25, 25, 25, 30, 30, 35 };
    /// <summary>Second requirement: only skill 14 has one (acting 25).</summary>
    public static readonly int[] SkillNeedAbil2 = { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 4, 0, 0, 0, 0 };
    public static readonly int[] SkillNeedLine2 = { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 25, 0, 0, 0, 0 };

    /// <summary>Background texture key by place index 0..32.</summary>
    public static readonly string[] PlaceImg =
    {
        "bg_mainConsole", "choise_bg_engineer", "choise_bg_doctor", "choise_bg_kelmir", "choise_bg_angel",
        "bg_mainConsole", "personalRoom", "diningRoom", "dormitory", "coldSleepRoom", "powerRoom", "infirmary",
        "skyLounge", "freeRoom", "bg_mainConsole", "lobby", "recreationRoom", "gym", "showerRoom", "lab",
        "bg_mainConsole", "bg_mainConsole", "waterRoom", "bg_mainConsole", "EVARoom", "cargo", "personalRoom",
        "personalRoom", "personalRoom", "personalRoom", "dormitory", "corridor", "corridor2",
    };

    /// <summary>Does nothing: no instance of the settings is ever used.</summary>
    static Setting() { }

    private static string[] DefaultYakushokuName() => new[]
    {
        "おまかせ", "エンジニア", "ドクター", "守護天使", "留守番", "乗員", "ＡＣ主義者", "ケルミア", "バグ",
    };

    private static string[] DefaultSexName() => new[] { "男", "女", "汎" };

    private static string[] DefaultColorName() => new[]
    {
        "赤", "オレンジ", "黄色", "黄緑", "緑", "水色", "青", "紫", "ピンク", "茶色", "黒", "白",
    };

    private static string[] DefaultStateName()
    {
        var a = new string[33];
        Array.Fill(a, "");
        a[4] = "朝";
        a[8] = "昼";
        a[20] = "夜";
        return a;
    }

    private static string[] DefaultAbilNames() => new[] { "カリスマ", "直感", "かわいげ", "ロジック", "演技力", "ステルス" };

    private static string[] DefaultSkillName() => new[]
    {
        "名乗り出ろ", "絶対に人間だ", "絶対にＡＣだ", "絶対にバグだ", "人間だと言え", "投票しろ", "投票するな",
        "雑談する", "全員排除しろ", "協力しよう", "同意を求める", "反論を封じる", "大げさに言う", "うやむやにする",
        "反撃する", "哀しむ", "助けを求める", "騙されるな", "土下座する",
    };

    private static string[] DefaultPlaceName() => new[]
    {
        "", "", "", "", "", "メインコンソール", "自室", "食堂", "共同寝室１", "コールドスリープ室", "動力室", "医務室",
        "展望ラウンジ", "合成プラント", "ミーティングルーム（未使用）", "ロビー", "娯楽室", "ジム", "シャワールーム", "ＬＡＢ",
        "重力管理室（未使用）", "空調管理室（未使用）", "水質管理室", "セーフルーム（未使用）", "ＥＶＡ準備室", "格納庫",
        "個室１", "個室３", "個室５", "個室４", "共同寝室２", "廊下", "廊下",
    };

    private static int[] MakeFinishPhaseList()
    {
        var a = new int[64];
        Array.Fill(a, 1);
        a[5] = 100;
        a[7] = 5;
        a[8] = 5;
        a[9] = 2;
        a[15] = 100;
        a[18] = 3;
        a[27] = 100;
        a[28] = 10;
        a[31] = 100;
        return a;
    }

    /// <summary>
    /// Puts the compiled-in Japanese display names back (used when the language goes back to 0,
    /// and by tests that need a clean state).
    /// </summary>
    public static void ResetLanguageData()
    {
        s_languageDataReplaced = false;
        YakushokuName = DefaultYakushokuName();
        SexName = DefaultSexName();
        ColorName = DefaultColorName();
        StateName = DefaultStateName();
        AbilNames = DefaultAbilNames();
        SkillName = DefaultSkillName();
        PlaceName = DefaultPlaceName();
    }

    /// <summary>
    /// Maps a device language name (for example "Japanese", "ChineseTraditional", "fr") to the display
    /// language: Japanese 0, any Chinese 2, everything else 1.
    /// </summary>
    public static int LanguageFromDevice(string? deviceLanguage)
    {
        if (string.IsNullOrEmpty(deviceLanguage)) return 1;
        var s = deviceLanguage.Trim();
        if (s.StartsWith("Japanese", StringComparison.OrdinalIgnoreCase)
            || s.Equals("ja", StringComparison.OrdinalIgnoreCase)
            || s.StartsWith("ja-", StringComparison.OrdinalIgnoreCase)
            || s.StartsWith("ja_", StringComparison.OrdinalIgnoreCase))
            return 0;
        if (s.StartsWith("Chinese", StringComparison.OrdinalIgnoreCase)
            || s.Equals("zh", StringComparison.OrdinalIgnoreCase)
            || s.StartsWith("zh-", StringComparison.OrdinalIgnoreCase)
            || s.StartsWith("zh_", StringComparison.OrdinalIgnoreCase))
            return 2;
        return 1;
    }
}
