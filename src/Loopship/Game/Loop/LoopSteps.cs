using Loopship.Core;
using Loopship.Game.Rules;
using Loopship.Game.State;

namespace Loopship.Game.Loop;

/// <summary>
/// The queued screen changes the loop's frame scenarios share: a black cover at <see cref="Cover"/>, screens opened
/// behind it, the cover faded away through <see cref="CoverFade"/>; the night choices' target screen; the names and
/// log lines read from the base scenario table. Every step is one the script runner plays in order.
/// </summary>
public static class LoopSteps
{
    public const uint Cover = 50000;
    public const uint CoverFade = 50001;
    public const uint SceneFade = 50002;
    public const uint AutoSaveLayer = 60000;
    public const uint PhaseScreenLayer = 100;
    public const uint BgLayer = 0, CharaLayer = 20, MessageLayer = 50;
    public const uint Black = 0x000000FFu;

    private static readonly uint[] CoverOnly = { Cover };
    private static readonly uint[] Scene = { BgLayer, CharaLayer, MessageLayer };

    private static ScriptParser Sp => Data.sp;

    /// <summary>A row of the base scenario table (no face), "" while no table is reachable.</summary>
    public static string BaseText(int sheet, int row) => Data.sp?.m_rs?.GetScenarioBaseText(sheet, row, -1) ?? "";

    /// <summary>Queues a step that puts the opaque black cover at layer 50000 and ends at once.</summary>
    public static void QueueCover(bool endFrame = false)
    {
        var sp = Sp;
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(Black, Cover);
            return true;
        }, ScriptParser.Script.EndAtOnce, endFrame);
    }

    /// <summary>Queues the cross-fade that uncovers what lies beneath the black cover.</summary>
    public static void QueueUncover(float seconds, int fadeType = 0, bool wait = true)
        => Sp.SetFadeScreen(CoverOnly, CoverFade, seconds, fadeType, wait, true, true);

    /// <summary>Black cover, the two textures, the set-up screen with its music, the cover faded away.</summary>
    public static void QueueSetUpScreen()
    {
        var sp = Sp;
        QueueCover();
        QueueLoad("base_bg");
        QueueLoad("setup");
        QueueScreen(Setting.Screen.s_MakeLoop, PhaseScreenLayer, () => sp.m_soundManager?.PlayBgm("bgm12", 0f, 1f, -1, true));
        QueueUncover(0.5f);
    }

    /// <summary>Queues a texture load and the wait for it.</summary>
    public static void QueueLoad(string texture)
    {
        Sp.LoadTexture(texture);
        Sp.WaitLoad();
    }

    /// <summary>
    /// Queues a step that takes away whatever still stands on the scene layers 0, 20 and 50 (the day's screens, a
    /// meeting's), so the screens opened next find them free. Called behind a cover.
    /// </summary>
    public static void QueueClearScene()
    {
        var sp = Sp;
        sp.AddScript(_ =>
        {
            foreach (uint l in Scene) sp.RemoveScreen(l);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
    }

    /// <summary>Queues a step, ending the frame, that opens a screen kind at a layer with the game-log manager.</summary>
    public static void QueueScreen(Setting.Screen kind, uint layer, Action? also = null)
    {
        var sp = Sp;
        sp.AddScript(_ =>
        {
            sp.SetScreen(kind, layer, true, false, -1);
            also?.Invoke();
            return true;
        }, ScriptParser.Script.EndAtOnce, true);
    }

    /// <summary>Opens the three day screens (background, portraits, message window) at once.</summary>
    public static void OpenDayScreens()
    {
        var sp = Sp;
        sp.SetScreen(Setting.Screen.s_BG, BgLayer, true, false, -1);
        sp.SetScreen(Setting.Screen.s_Chara, CharaLayer, true, false, -1);
        sp.SetScreen(Setting.Screen.s_Interface, MessageLayer, true, false, -1);
    }

    /// <summary>
    /// Queues the target-selection screen over the place's background: the place stored, the black cover, the
    /// screen's textures, the screen at layer 100 and the cover faded away over 0.25 s. The screen gives the
    /// go-ahead when the player has chosen.
    /// </summary>
    public static void QueueTargetScreen(byte place)
    {
        var sp = Sp;
        sp.LoadPlace(place, true);
        QueueCover();
        QueueLoad("select_tgt");
        sp.AddScript(_ =>
        {
            sp.SetScreen(Setting.Screen.s_SelectTgt, PhaseScreenLayer, true, false, -1);
            return true;
        }, ScriptParser.Script.EndAtOnce, false);
        QueueUncover(0.25f);
    }

    /// <summary>
    /// Queues the step that starts the next loop over an ended one (not ending the frame): the loop is cleared, the
    /// next morning's autosave is not skipped, every relation, the rate tables and the vote candidates are asked for
    /// again, and the engine restarts; the step ends once the engine has chosen the new set-up's first action. Queue it
    /// after the autosave that holds the set-up state, so the engine has met its stop and gone idle before it restarts.
    /// </summary>
    public static void QueueRestart(GameData? store = null)
    {
        var sp = Sp;
        var gd = store ?? Data.gd;
        sp.AddScript(_ =>
        {
            gd.ClearLoop();
            gd.loadFlg = false;
            gd.setAllBias = true;
            gd.makeRate = true;
            gd.clearKouho = true;
            Loopship.Game.Scenario.ScenarioEngine.MyStart();
            return true;
        }, _ => gd.seState is GameData.ScenarioState.ss_wait or GameData.ScenarioState.ss_dowait, single: false);
    }

    /// <summary>
    /// The end test as the frames use it: the role counts are recounted from the seats first, so a cold sleep or a
    /// removal since the last rebuild is seen.
    /// </summary>
    public static int EndTest(GameData gd)
    {
        Ravud.MakeYakuAliveNum(gd);
        return Ravud.CheckEnd();
    }

    /// <summary>Public-log talker byte: seat + 16 × claimed role.</summary>
    public static int Talker(GameData gd, int seat) => seat + 16 * gd.chara[seat].p_yaku;

    /// <summary>True when <paramref name="seat"/> is a seat of this loop.</summary>
    public static bool IsSeat(GameData gd, int seat) => seat >= 0 && seat < gd.chara.Count && seat < 16;

    /// <summary>True when <paramref name="seat"/> is awake (row 0 of the person sets).</summary>
    public static bool Awake(GameData gd, int seat) => IsSeat(gd, seat) && (gd.peopleFlg[0] & (1 << seat)) != 0;

    /// <summary>True when seat 0 is the player acting for themself and holds <paramref name="role"/>.</summary>
    public static bool PlayerTurn(GameData gd, uint canPlayUser, Setting.Yakuwari role)
        => (canPlayUser & 1) != 0 && gd.chara.Count > 0 && gd.chara[0].id == 0 && gd.baseData.autoMode != 0
           && gd.chara[0].i_yaku == (int)role;

    /// <summary>The day's list of a seat's investigation history, made when the day has none yet; null for a bad day.</summary>
    public static List<byte>? DayList(GameData.character c, int dayIndex)
    {
        if (dayIndex < 0 || dayIndex >= GameData.DayNum) return null;
        while (c.yaku_rireki.Count <= dayIndex) c.yaku_rireki.Add(new List<byte>());
        return c.yaku_rireki[dayIndex];
    }

    /// <summary>
    /// The weighted walk every night choice uses: a uniform draw times the sum walks the list, subtracting each
    /// power until the draw falls below one; the first entry when rounding runs the walk off the end.
    /// </summary>
    public static int Walk(List<Scenario.ScenarioContents.SelPlayerData> list, float sum)
    {
        if (list.Count == 0) return -1;
        float r = Util.GetRandF() * sum;
        for (int i = 0; i < list.Count; i++)
        {
            if (r < list[i].power) return i;
            r -= list[i].power;
        }
        return 0;
    }

    /// <summary>
    /// Entry <paramref name="entry"/> of list <paramref name="list"/> of a character's <c>t_personal</c>, split at the
    /// bar into the text and the face number ("0" without a bar); a missing list or entry reads as an empty line
    /// with face 0 and is logged, never an index fault.
    /// </summary>
    public static List<string> PersonalLine(int charaId, int list, int entry) => PersonalLine(charaId, list, entry, out _);

    /// <summary>The same line, and whether it gives a face of its own (a bar in the text).</summary>
    public static List<string> PersonalLine(int charaId, int list, int entry, out bool faced)
    {
        string raw = "";
        if ((uint)charaId < (uint)Data.Chara.Length)
        {
            var lists = Data.Chara[charaId].t_personal;
            if (lists != null && (uint)list < (uint)lists.Count && lists[list] != null && (uint)entry < (uint)lists[list].Count)
            {
                raw = lists[list][entry] ?? "";
                Scenario.SceneKit.SaidOfSheet(charaId, Characters.CharaEntry.Personal, list, entry);
            }
            else DevLog.Write("t_personal: no line " + list + ":" + entry + " for character " + charaId);
        }
        int bar = raw.IndexOf('|');
        faced = bar >= 0;
        return bar < 0 ? new List<string> { raw, "0" } : new List<string> { raw[..bar], raw[(bar + 1)..] };
    }

    /// <summary>The player character's name (what "{0}" of a line stands for).</summary>
    public static string PlayerName => Data.Chara[0].name ?? "";
}
