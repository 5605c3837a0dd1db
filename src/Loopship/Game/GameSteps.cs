/*
 * Connects the engine core to the game: the engine calls the methods of one shared link object,
 * and these forward to the scenario engine or read and write the store in Data.gd. Start-up
 * registers the screens, characters and scenarios are set up by separate calls, and frame steps go
 * on to the scenario engine and the scene hook. The one-line queries answer with a neutral default
 * while no store or loop exists. The longest part fills the message window from the seats, their
 * claims and the loop's flag words. Cold-sleep and trophy queries scan the same seats.
 */
using System.Globalization;
using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;

namespace Loopship.Game;

/// <summary>
/// The composition root: the game's side of <see cref="IGameLink"/>, which the engine core calls for the game's
/// start-up and frame steps, the options kept in the store and the facts of the loop its script commands show.
/// Set as the link when the game's code is loaded, so every application (hosts, tests, benches) runs the game.
/// </summary>
public sealed class GameSteps : IGameLink
{
#pragma warning disable CA2255 // the game library is its own application: the link must be in place before any engine code runs
    /// <summary>
    /// The runtime runs this once, before other code of this assembly executes, so no host has to
    /// call it. The method must stay static, without parameters and returning nothing, or the
    /// attribute is rejected.
    /// </summary>
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => GameLink.Current = new GameSteps();

    /// <summary>Each screen group registers its kinds: one line per group.</summary>
    public void RegisterScreens()
    {
        Loopship.Screens.GameScreens.Register();
        Loopship.Screens.Title.TitleScreens.Register();
        Loopship.Screens.LoopRoom.LoopRoomScreens.Register();
        Loopship.Screens.Notebook.NotebookScreens.Register();
        Loopship.Screens.InGame.InGameScreens.Register();
        Loopship.Screens.Menu.MenuScreens.Register();
    }

    public void InitializeCharacters() => ScenarioEngine.CharaLoveInitialize();
    public void InitializeScenarios() => ScenarioEngine.Initialize();
    public void UpdateScenarios() => ScenarioEngine.MyUpdate();
    public void FrameTick(float frameTime) => SceneKit.RunFrameHook(frameTime);
    public void StartScenarios() => ScenarioEngine.MyStart();
    public void FinalizeScenarios() => ScenarioEngine.MyFinalize();

    /// <summary>
    /// Reads 0 without a store; a value set before the store exists is dropped, not kept for later.
    /// </summary>
    public int UiMode
    {
        get => Data.gd?.pf_uiMode ?? 0;
        set { if (Data.gd is { } gd) gd.pf_uiMode = value; }
    }

    /// <summary>
    /// Without a store both volumes read as 1, so sound is not muted before the options are loaded.
    /// </summary>
    public float BgmVolume => Data.gd?.pf_bgmVolume ?? 1f;
    public float SeVolume => Data.gd?.pf_seVolume ?? 1f;
    public IReadOnlyList<string>? KeyConfigs => Data.gd?.pf_keyConfigs;
    public float AverageTrust() => Ravud.GetAverageTrust(0, 0, false, false);
    public ulong StateFlags => Data.gd?.stateFlg ?? 0;
    public bool DiscussionMusicHeld => ((Data.gd?.baseData?.sce_flg ?? 0) & GameData.sf_DiscussionMusic) != 0;
    /// <summary>
    /// Folds loop and day into one number that grows with either, as long as the day stays below
    /// 256: loop 3, day 2 gives 770. Without a loop it is 0.
    /// </summary>
    public long DayMark => Data.gd?.baseData is { } b ? b.loop * 256L + b.day : 0;

    private static string[]? s_stateNames;

    public string? StateName(int state)
    {
        // Reflection runs on the first request only; later calls index the kept array. A number
        // outside the array, or one that no constant names, gives null.
        s_stateNames ??= BuildStateNames();
        return (uint)state < (uint)s_stateNames.Length ? s_stateNames[state] : null;
    }

    private static string[] BuildStateNames()
    {
        var names = new string[GameData.StateNum];
        foreach (var f in typeof(GameData).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
        {
            // Only int constants can pass: the literal test comes first because
            // GetRawConstantValue works on constants alone, and the type test keeps the cast to
            // int valid.
            if (!f.IsLiteral || f.FieldType != typeof(int) || !f.Name.StartsWith("gs_", StringComparison.Ordinal)) continue;
            int v = (int)f.GetRawConstantValue()!;
            // The constant's value is its index. When two constants share a value, the first one
            // reflection returns keeps the place.
            if ((uint)v < (uint)names.Length) names[v] ??= f.Name;
        }
        return names;
    }

    public int TitleArtType() => TitleArtType(Data.gd);

    /// <summary>Title art by progress: 3 cleared, 2 normal ending, 1 the first Kelmir ending, else 0.</summary>
    public static int TitleArtType(GameData? gd)
    {
        // No store counts as no progress. The flags can be set together, so the order of the tests
        // decides: cleared and normal ending both set give 3.
        if (gd is null) return 0;
        if (gd.pf_cleared) return 3;
        if (gd.pf_clearNormal) return 2;
        if (gd.pf_clearKelm0) return 1;
        return 0;
    }

    public int CurrentPlace => Data.gd?.baseData?.place ?? Setting.PlaceNone;

    public int PlaceImgNum
    {
        get => Data.gd?.placeImgNum ?? -1;
        set { if (Data.gd is { } gd) gd.placeImgNum = value; }
    }

    public void SetCurrentPlace(byte place)
    {
        if (Data.gd?.baseData is { } img) img.place = place;
    }

    public void ResetSceneView()
    {
        // Only the stored view rectangle is reset; nothing is queued on the script runner here.
        // Its 960 by 540 has the same shape as the 600 by 337.5 follower view.
        if (Data.gd is { } gd) gd.tClipPos = new System.Numerics.Vector4(0f, 0f, 960f, 540f);
    }

    /// <summary>
    /// A seat is a place in this loop, an id is an index into the character table; the two must not
    /// be mixed. The -1 for a bad seat is turned into an empty name by CharaName, whose unsigned
    /// comparison rejects negatives too.
    /// </summary>
    public int CharaIdOfSeat(int seat)
    {
        var chara = Data.gd?.chara;
        if (chara is null || seat < 0 || seat >= chara.Count) return -1;
        return chara[seat].id;
    }

    public string CharaName(int charaId)
        => (uint)charaId < (uint)Data.Chara.Length ? Data.Chara[charaId].name ?? "" : "";

    /// <summary>
    /// Tests and sets in one step: the first call with a loop present returns true and marks bit
    /// 19, later ones return false while that bit stays set. Without a loop it returns false and
    /// marks nothing.
    /// </summary>
    public bool TakeFirstNoteExplanation()
    {
        var img = Data.gd?.baseData;
        if (img is null || Bit(img.sce_all_flg, 19)) return false;
        img.sce_all_flg |= 1UL << 19;
        return true;
    }

    // ---- the message window ----

    private static readonly uint[] SpeakerSprites = { 500, 600, 610, 620, 630, 650, 660, 670, 680, 700 };

    /// <summary>
    /// The range test is needed because C# uses only the low six bits of a shift count: bit 64
    /// would otherwise test bit 0.
    /// </summary>
    private static bool Bit(ulong flags, int bit) => (uint)bit < 64u && (flags & (1UL << bit)) != 0;

    /// <summary>
    /// A key the screen does not hold is ignored, so callers need not check which sprites exist.
    /// </summary>
    private static void Show(Screen s, uint key, bool visible)
    {
        if (s.m_spriteMap.TryGetValue(key, out var sprite)) sprite.SetVisible(visible);
    }

    /// <summary>Cuts a picture of the "interface" atlas into a sprite; true when the atlas has it and the sprite exists.</summary>
    private static bool Cut(Screen s, string picture, uint key)
        => s.m_spriteMap.ContainsKey(key) && s.ChangePackedTexture("interface", picture, key) == 1;

    /// <summary>
    /// Character 2 takes its name from a text row while bit 32 or 31 is set, and bit 32 wins when
    /// both are. The caller picks the rows: 2 and 3 for the speaker, 4 and 5 for the person spoken
    /// to.
    /// </summary>
    private static string SeatName(int id, ulong sceFlg, int rowBit32, int rowBit31, ResourceManager rs)
    {
        if (id == 2 && Bit(sceFlg, 32)) return rs.GetOthersText(3, rowBit32);
        if (id == 2 && Bit(sceFlg, 31)) return rs.GetOthersText(3, rowBit31);
        var chara = Data.Chara;
        return (uint)id < (uint)chara.Length ? chara[id].name ?? "" : "";
    }

    /// <summary>
    /// Only seat 0 has a colour in its picture name: id 0 with colour 2 gives "charaTelling_0_2".
    /// </summary>
    private static string TellingPicture(int seat, int id, int pellColor)
        => "charaTelling_" + id.ToString(CultureInfo.InvariantCulture)
           + (seat == 0 ? "_" + pellColor.ToString(CultureInfo.InvariantCulture) : "");

    /// <summary>
    /// The speaker's number selects the case: -2 and below are speakers without a seat, -1 and 0
    /// leave the name area blank, and positive numbers are seats. The person spoken to is handled
    /// afterwards in each case.
    /// </summary>
    public void FillInterface(ScriptParser sp, Screen s, int mainChara, int targetChara, bool vRole, bool shouldLog)
    {
        var gd = Data.gd;
        var img = gd?.baseData;
        ulong sceFlg = img?.sce_flg ?? 0, sceAll = img?.sce_all_flg ?? 0;
        int pell = img?.pellColor ?? 0;
        var rs = sp.m_rs ?? new ResourceManager();
        var seats = gd?.chara;

        // 1. The speaker.
        if (mainChara <= -2)
        {
            Cut(s, mainChara == -2 ? "name_vosk" : "name_human", 300);
            Show(s, 300, true);
            s.SetText("mainname", rs.GetOthersText(3, mainChara == -2 ? 0 : 1), false, shouldLog);
            foreach (var k in SpeakerSprites) Show(s, k, false);
            s.SetText("role", "", false, true);
        }
        else if (mainChara <= 0)
        {
            Show(s, 300, false);
            foreach (var k in SpeakerSprites) Show(s, k, false);
            s.SetText("mainname", "", false, true);
            s.SetText("role", "", false, true);
        }
        else if (seats is not null && mainChara < seats.Count)
        {
            var c = seats[mainChara];
            var mine = seats.Count > 0 ? seats[0].knowledge : null;
            bool knownKelmir = mine is not null && mainChara < mine.Count && mine[mainChara] == Setting.Yakuwari.y_Ravud;
            // Bit 32 is tested first, so character 2 keeps the human plate even when seat 0's
            // knowledge marks that seat.
            string plate = c.id == 2 && Bit(sceFlg, 32) ? "name_human" : knownKelmir ? "name_kelmir" : "name_human";
            Cut(s, plate, 300);
            Show(s, 300, true);
            if (s.m_spriteMap.TryGetValue(300, out var p)) p.SetColorCoeff(1f, 1f, 1f, 1f);
            s.SetText("mainname", SeatName(c.id, sceFlg, 2, 3, rs), false, shouldLog);

            string? badge = c.p_yaku switch
            {
                1 when Bit(sceAll, 1) => "role_engineer",
                2 when Bit(sceAll, 2) => "role_docter",
                4 when Bit(sceAll, 4) => "role_athome",
                _ => null,
            };
            // The picture is cut before vRole is looked at, so the sprite may change while only
            // vRole makes it visible.
            if (badge is not null && Cut(s, badge, 500) && vRole)
            {
                Show(s, 500, true);
                var names = Setting.YakushokuName;
                s.SetText("role", (uint)c.p_yaku < (uint)names.Length ? names[c.p_yaku] : "", false, true);
            }

            int slot = 0;
            if (vRole && c.reported is { Count: > 0 } reported)
            {
                int n = 0;
                for (int i = 0; i < 4 && i < reported.Count; i++)
                {
                    byte b = reported[i];
                    // The low four bits are the seat reported on, and bit 4 picks the verdict
                    // icon: 0x13 is seat 3 with "icon_p_7".
                    int r = b & 0x0F;
                    uint face = 600 + 10 * (uint)i, verdict = 650 + 10 * (uint)i;
                    int rid = r < seats.Count ? seats[r].id : -1;
                    if (rid >= 0 && Cut(s, TellingPicture(r, rid, pell), face)) Show(s, face, true);
                    Cut(s, (b & 0x10) != 0 ? "icon_p_7" : "icon_p_5", verdict);
                    Show(s, verdict, true);
                    n++;
                }
                // The next free row, held at the last one: two reports give slot 2, four give slot
                // 3.
                slot = Math.Min(n, 3);
            }
            if (vRole && c.buf is { Count: > 7 } buf && buf[7] != 0)
            {
                int q = gd!.GetZeroNum(buf[7]);
                uint face = 600 + 10 * (uint)slot;
                if (q < seats.Count && Cut(s, TellingPicture(q, seats[q].id, pell), face)) Show(s, face, true);
                if (s.m_spriteMap.TryGetValue(700, out var mark))
                {
                    // The mark follows the row of its face, 66 units apart: slot 0 gives 90, slot
                    // 2 gives 222.
                    mark.SetDisplayOffsetY(90f + 66f * slot);
                    mark.SetVisible(true);
                }
            }
        }
        else DevLog.WriteOnce("SetInterface-seat:" + mainChara, "SetInterface: no seat " + mainChara);

        // 2. The person spoken to.
        if (targetChara < 0 || seats is null || targetChara >= seats.Count)
        {
            Show(s, 400, false);
            Show(s, 410, false);
            Show(s, 450, false);
            s.SetText("targetname", "", false, true);
            return;
        }
        var t = seats[targetChara];
        if (targetChara == 0)
        {
            Show(s, 400, false);
            Show(s, 410, true);
        }
        else
        {
            Cut(s, t.id == 2 && Bit(sceFlg, 32) ? "charaIndex_14" : "charaIndex_" + t.id.ToString(CultureInfo.InvariantCulture), 400);
            Show(s, 400, true);
            Show(s, 410, false);
        }
        int claimed = t.p_yaku;
        // Claim 5 never shows an icon; claims 1, 2 and 4 show one only once the bit of the same
        // number is set. Other values, 0 included, always do.
        bool hideIcon = claimed == 5 || (claimed == 1 && !Bit(sceAll, 1)) || (claimed == 2 && !Bit(sceAll, 2))
                        || (claimed == 4 && !Bit(sceAll, 4));
        if (hideIcon) Show(s, 450, false);
        else
        {
            Cut(s, "icon_p_" + claimed.ToString(CultureInfo.InvariantCulture), 450);
            Show(s, 450, true);
        }
        s.SetText("targetname", SeatName(t.id, sceFlg, 4, 5, rs), false, true);
    }


    /// <summary>The seats put into cold sleep on the current day, highest seat first.</summary>
    public List<int> ColdSleepSeats()
    {
        var list = new List<int>();
        var img = Data.gd?.baseData;
        if (img is null || img.totalNum == 0 || img.shokeiList is null) return list;
        // The list holds the day before the one it counts for: on day 3, entries of 2 match. The
        // smaller of seat count and array length bounds the scan.
        for (int s = Math.Min(img.totalNum, img.shokeiList.Length) - 1; s >= 0; s--)
            if (img.shokeiList[s] + 1 == img.day) list.Add(s);
        return list;
    }


    public void CheckInfoTrophies(GameLogManager? glm, int type)
    {
        var gd = Data.gd;
        var seats = gd?.chara;
        if (glm is null || gd?.baseData is null || seats is null) return;
        if (type == 0)
        {
            for (int s = 1; s < gd.baseData.totalNum && s < seats.Count; s++)
            {
                int id = seats[s].id;
                if ((uint)id >= (uint)Data.Chara.Length) continue;
                int n = Data.Chara[id].d_tokkiNum;
                // One bit per info entry: 5 entries need 31. From 64 up the shift would wrap, so
                // the full mask is used instead.
                ulong need = n >= 64 ? ulong.MaxValue : (1UL << n) - 1;
                if ((seats[s].allFlg & need) == need) glm.CheckTrophy(id);
            }
        }
        else if (type == 1 && seats.Count > 0)
        {
            const ulong skills = (1UL << 19) - 1;
            // All nineteen low bits of seat 0's flags must be set; higher bits are ignored.
            if ((seats[0].allFlg & skills) == skills) glm.CheckTrophy(Loopship.Save.GameLogManager.TROPHY_ID_ALLSKILL);
        }
    }
}
