/*
 * Settles a finished loop, shows how it ended, and then drives the way out of it. InitializeGlm
 * does the settling and builds the sprites and text in one pass whose order matters: the win rates
 * and the multiplier feed Outcome and CreditedExp, and BuildOrder fills the seat list that
 * BuildRoster lays out. From then on MyUpdate runs a small machine on the state field: 0 takes
 * input, 3 opens a notice, 2 waits for a notice to be dismissed, 4 waits for the confirmation, and
 * 1 means the screen is leaving. Pointer handlers only set request flags, which MyUpdate consumes
 * on its next open pass. Sprites are addressed by numeric key, so the key ranges (900s for
 * buttons, 950s for their cursors, 1000 to 5000 plus seat for the roster) must not overlap.
 */
using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.Loop;
using Loopship.Game.Rules;
using Loopship.Game.Scenario;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.InGame;

/// <summary>
/// The loop's result at layer 100: the outcome's title, explanation and result line with the experience earned, a
/// level notice, and the whole cast in a five-by-three roster. Building it settles the loop once: the experience is
/// credited, role achievements are reported and the others grow. Its update takes the player's go-ahead into the
/// next loop (after a confirmation), the data notebook and the game menu, the loop-3 notice, and for the one story
/// outcome that repeats a loop, the replay from the loop's start snapshot.
/// </summary>
public class ResultScreen : Screen
{
    public const string Atlas = "result";
    /// <summary>
    /// Ceiling for two amounts: the experience credited for one loop and the unspent pool it is
    /// added to.
    /// </summary>
    public const uint ExpCap = 9_999_999;
    /// <summary>
    /// The ending code from Ravud.CheckEnd. It is read once while building and then steers the
    /// texts, growth, portraits, glitch and exit.
    /// </summary>
    public int resultType;
    /// <summary>
    /// Seats in display order, not character ids. Entry 0 is the player's seat, and position k
    /// lands in column k % 5, row k / 5.
    /// </summary>
    public readonly List<int> idList = new(16);
    public int state;
    /// <summary>
    /// Experience of the outcome with its bonus, before the multiplier is applied.
    /// </summary>
    public uint getExp;
    public GameData mydata = null!;
    public SaveDataManager? m_savedataManager;
    public const ushort USHRT_MAX = 65535;
    /// <summary>
    /// The first three are requests set by EnterActionButton and cleared by MyUpdate.
    /// isButtonEnable stays false between those two moments, so only one request can be pending.
    /// </summary>
    public bool isData, isDicision, isMenu, isOnPoint, isMouseEnable, isButtonEnable = true;
    public ImageNode? bugFadeImg;

    /// <summary>The experience multiplier of this loop (ability ratio times loop weight) and its parts.</summary>
    public float ratio, weight, multiplier;
    /// <summary>The expected win rates: hostile side, human side, bug.</summary>
    public float rateL, rateM, rateB;
    /// <summary>Achievements reported by this screen, in order.</summary>
    public readonly List<int> trophies = new();

    private readonly List<UIButtonSetting> _hints = new();
    private GameLogManager? _glm;

    // Made at every loop's end; its sprites are looked up by key at each use.
    protected override bool KeepsSprites => true;

    /// <summary>
    /// The screenActive argument is ignored: the screen is activated in InitializeGlm whatever is
    /// passed.
    /// </summary>
    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    /// <summary>
    /// Reads a row of text group 23, which holds this screen's wording. Without a resource manager
    /// it gives an empty string, so callers can concatenate it unchecked.
    /// </summary>
    private string Row(int r) => m_resourceManager?.GetScreenText(23, r) ?? "";

    /// <summary>
    /// Builds the whole screen and settles the loop as a side effect, changing the live game data.
    /// The settling steps are guarded by a flag in that data, so calling it again for the same loop
    /// redraws the result without paying twice.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        _glm = gameLogManager;
        m_savedataManager = gameLogManager?.m_saveDataManager;
        // Prefers the save manager's game data and falls back to the global one, both when there
        // is no manager and when its data has no base record yet.
        mydata = m_savedataManager?.m_gameData ?? Data.gd;
        if (mydata?.baseData is null) mydata = Data.gd;
        resultType = Ravud.CheckEnd();
        coverOther = true;
        idList.Clear();
        resourceManager.LoadTexture(Atlas);
        resourceManager.LoadTexture("interface");
        var gd = mydata;
        var img = gd.baseData;
        // True only while this loop has not been settled. It guards the gained experience, the
        // unspent pool, and the achievements and growth further down.
        bool credit = (img.sce_flg & GameData.sf_ResultCredited) == 0;

        // 2. Expected win rates.
        var k = Setting.yakuWLKeisu;
        // A logistic model: k[0] is the constant and k[r] weighs the number of seats holding role
        // r. A sum of 0 gives 0.5 to each side, and a larger sum favours L.
        double s = k[0];
        for (int r = 1; r <= 8 && r < img.yakuNum.Length && r < k.Length; r++) s += k[r] * img.yakuNum[r];
        double L = 1.0 / (1.0 + Math.Exp(-s)), M = 1.0 - L, B = 0.0;
        if (img.yakuNum.Length > 8 && img.yakuNum[8] > 0)
        {
            // B runs from 0.1 at even odds up to 0.6, and the other two are scaled by 1 - B so
            // that all three still sum to 1. With L = 0.7: B = 0.3, L becomes 0.49 and M becomes
            // 0.21.
            B = Math.Abs(L - 0.5) + 0.1;
            L *= 1.0 - B;
            M *= 1.0 - B;
        }
        rateL = (float)L;
        rateM = (float)M;
        rateB = (float)B;

        // 3. Count and strength.
        int n = Math.Min((int)img.totalNum, gd.chara.Count);
        int humans = 0, humansAwake = 0;
        float others = 0f, mine = 0f;
        for (int seat = 0; seat < n; seat++)
        {
            var c = gd.chara[seat];
            // Roles 0 to 5 count as human. Outcome later receives whether each of them still has
            // doa 0, which doubles the base of the crew bonus.
            if (c.i_yaku <= 5)
            {
                humans++;
                if (c.doa == 0) humansAwake++;
            }
            // Sums six abilities per seat, keeping seat 0, the player, apart from the rest for the
            // ratio below.
            for (int a = 0; a < 6; a++)
            {
                float v = gd.GetAbil(seat, a, false);
                if (seat == 0) mine += v;
                else others += v;
            }
        }
        ratio = AbilityRatio(others, n - 1, mine);

        // 4. Loop weight.
        weight = LoopWeight(img.loop);
        multiplier = ratio * weight;

        // 5. The frame.
        var t = transform;
        Show(SetPackedTexture(0, t, Atlas, "result_back", 0, 100, Vector2.Zero), 0);
        Show(SetPackedTexture(0, t, Atlas, "result_title", 1, 100, new Vector2(99f, 116f)), 1);
        bool pc = Util.IsGooglePlayGamesPC();
        Show(SetPackedTexture(0, t, "interface", "action_next", 900, 100, new Vector2(833f, 432f)), 900);
        Show(SetPackedTexture(0, t, "interface", "action_data", 901, 100, new Vector2(833f, 317f)), 901);
        // On PC this sprite is not made. The later loop over the buttons looks each one up and
        // skips those that are missing.
        if (!pc) Show(SetPackedTexture(0, t, "interface", "action_menu", 902, 100, new Vector2(833f, 200f)), 902);
        // The unsigned cast turns a negative language into a huge number, so anything outside 0 to
        // 2 falls back to 1 and the array index below stays in range.
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        var font = resourceManager.m_defaultFont;
        Area("setumei", new[] { 28, 55, 28 }[lang], 2, 26, new Vector2(142f, 55f), 10000, TextAlign.k_text_Left, Vector4.One, 0.6f);

        // 6. Day prefix.
        string day = img.day.ToString(CultureInfo.InvariantCulture);
        // Word order differs by language: 1 puts the label before the day number, 2 wraps the
        // number in fixed text, and the rest put the label after it.
        string prefix = lang switch { 1 => Row(0) + day + ", ", 2 => "第" + day + "天，", _ => day + Row(0) };

        // 7. Outcome.
        var o = Outcome(resultType, gd, humans == humansAwake);
        getExp = o.exp;
        // A zero multiplier makes the credited amount 0, which also wipes what had already been
        // gathered in gainExp during the loop.
        if (o.zeroMultiplier) multiplier = 0f;
        if (o.title is not null) Show(SetPackedTexture(0, t, Atlas, o.title, 2, 100, new Vector2(675.75f, 36.75f)), 2);
        SetText("setumei", o.explanation >= 0 ? Row(o.explanation) : "", true, false);
        string line = prefix + (o.outcome >= 0 ? Row(o.outcome) : "");

        // 8. Experience of the loop.
        Area("kekka", ResultLineLength, ResultLines, 30, new Vector2(697f, 61f), 10100, TextAlign.k_text_Left, Vector4.One, ResultLineSize);
        // Replaces the loop's running gain with the final, multiplied amount. When the loop is
        // already settled the stored value is left alone, so the line shows the same number again.
        if (credit) img.gainExp = CreditedExp(img.gainExp, getExp, multiplier);
        string exp = img.gainExp.ToString(CultureInfo.InvariantCulture);
        string result = lang == 2 ? line + Row(31) + exp + "Exp" : line + exp + Row(31);
        SetText("kekka", result, true, false);

        // 9. Unspent experience and the level notice.
        if (credit) img.pellExp = (uint)Math.Min((ulong)img.pellExp + img.gainExp, ExpCap);
        var need = resourceManager.m_config?.m_needExp;
        // The notice needs a level of at most 265, story bit 15, a threshold entry for the level
        // and enough unspent experience. A negative threshold counts as 0. It is tested after
        // crediting, so this loop's gain can trigger it.
        if (img.pellLv <= 265 && (img.sce_all_flg & (1UL << 15)) != 0 && need is not null && img.pellLv < need.Count
            && img.pellExp >= (uint)Math.Max(0, need[img.pellLv]))
        {
            Area("lvup", 10, 1, 30, new Vector2(lang == 1 ? 697f : 723f, 122f), 10200, TextAlign.k_text_Left,
                new Vector4(1f, 0.9216f, 0.247f, 1f), 0.6f);
            SetText("lvup", Row(32), true, false);
        }

        // 10. The glitch overlay of the bug outcomes.
        bugFadeImg = new ImageNode("bugFadeImg")
        {
            Size = new Vector2(1280f, 720f),
            Texture = resourceManager.ruleTexture.Length > 0 ? resourceManager.ruleTexture[0] : null,
            Material = resourceManager.resultBugFadeMat.Scene,
            RaycastTarget = false,
            Active = false,
        };
        resourceManager.resultBugFadeMat.SetFloat("_EffectVal", 0f);
        t.AddChild(bugFadeImg);

        // 11. Growth and achievements, once per loop.
        if (credit)
        {
            // An undecided loop reports no achievements. Grow needs no such test here because it
            // checks the outcome range itself.
            if (resultType != Ravud.end_None) ReportTrophies(gd);
            Grow(gd);
            // Marks the loop as settled in the game data itself, not on the screen, so a newly
            // built screen sees it too.
            img.sce_flg |= GameData.sf_ResultCredited;
        }

        // 12. The roster.
        BuildOrder(gd);
        BuildRoster(gd);

        // 13.-14.
        if (img.loop == 3) state = 3;
        Hint(900, SubmitIcon);
        Hint(901, DataIcon);
        // Ties button 900 + b to cursor 950 + b and to selection b, the number that
        // EnterActionButton switches on.
        for (uint b = 0; b < 3; b++)
        {
            if (!m_spriteMap.TryGetValue(900 + b, out var sp)) continue;
            SetActionButtonCursor(950 + b, sp.Node, -1.125f, -0.75f);
            SetEventTriggerAction(sp.Node, (int)b);
        }
        // Pointer input stays off until the first update that finds the screen uncovered and the
        // script queue empty.
        isMouseEnable = false;
        return true;
    }

    /// <summary>
    /// Turns a creation result into a visible sprite. True means the key is in the sprite map,
    /// which is what lets callers index the map directly afterwards. A failed creation is skipped
    /// quietly.
    /// </summary>
    private bool Show(int made, uint key)
    {
        if (made != 1 || !m_spriteMap.TryGetValue(key, out var s)) return false;
        s.SetVisible(true);
        return true;
    }

    /// <summary>The result line's characters a line, its lines and its size.</summary>
    public const int ResultLineLength = 15, ResultLines = 2;
    public const float ResultLineSize = 0.6f;

    /// <summary>The room of a line of the result line, in frame pixels: from its left edge (x 697) to the frame's
    /// inner rim.</summary>
    public const float ResultLineRoom = (960f - 697f) * 4f / 3f - 16f;

    /// <summary>The lines the result line is shown in: fifteen characters a line, all of them (the area holds
    /// <see cref="ResultLines"/>; the outcome and the experience are worded to take a line each).</summary>
    public static List<string> ResultLinesOf(string text, int language)
        => TextArea.BreakLines(PhraseLines.Set(text, ResultLineLength, language), ResultLineLength, 99, language);

    /// <summary>
    /// Creates a text area and registers it under the given name, which is the key SetText and
    /// m_textAreaMap use later. The size is applied after the area has been set up.
    /// </summary>
    private TextArea Area(string name, int length, int lines, int height, Vector2 at, int depth, TextAlign align, Vector4 colour, float size)
    {
        var a = NewTextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, length, lines, height, at, 0, depth, m_resourceManager?.m_defaultFont, align, colour);
        a.SetSize(size);
        return a;
    }

    /// <summary>
    /// Attaches a key hint to a button if that sprite exists, and keeps it in _hints so
    /// ChangeActionButton can swap its icon later.
    /// </summary>
    private void Hint(uint key, string action)
    {
        if (!m_spriteMap.TryGetValue(key, out var s)) return;
        var h = new UIButtonSetting(s.Node);
        h.Initialize(action, m_scriptParser, -66f, -15f, 45f, 23f);
        _hints.Add(h);
    }

    // ---- the arithmetic ----

    /// <summary>The others' average ability sum over the player's, held within 1..2: 2 when the player's sum is 0,
    /// 1 when no other seat counts.</summary>
    public static float AbilityRatio(float othersSum, int others, float mine)
    {
        // Tested first because the average below divides by this count.
        if (others <= 0) return 1f;
        // Written as a negation so that NaN is caught as well as zero and negative sums.
        if (!(mine > 0f)) return 2f;
        // Others totalling 30 over 10 seats against a player sum of 2 give 1.5. Against a player
        // sum of 1 they would give 3, which is held at 2.
        float r = othersSum / others / mine;
        return float.IsFinite(r) ? Math.Clamp(r, 1f, 2f) : 2f;
    }

    /// <summary>The weight of a loop number: 1.035^n up to 100, then 1.025^(n-100) x 31.19 up to 200, then 368.47.</summary>
    public static float LoopWeight(int loop)
    {
        // The pieces meet at their borders: 1.035^100 is about 31.19, and 1.025^100 x 31.19 is
        // about 368.47. Changing one constant without the others would make the weight jump at
        // loop 100 or 200.
        if (loop <= 100) return (float)Math.Pow(1.035, loop);
        if (loop <= 200) return (float)(Math.Pow(1.025, loop - 100) * 31.19);
        return 368.47f;
    }

    /// <summary>(gained + earned) x trunc(multiplier), in 64 bits, held at the cap.</summary>
    public static uint CreditedExp(uint gained, uint earned, float multiplier)
    {
        // The fraction is dropped before multiplying: 20 gained and 150 earned at 2.7 give 170 x 2
        // = 340. A multiplier below 1, or one that is not finite, yields 0.
        double m = float.IsFinite(multiplier) ? Math.Max(0.0, Math.Truncate(multiplier)) : 0.0;
        double v = ((double)gained + earned) * m;
        // Compared as a double before the cast, so a huge product becomes the cap and never
        // reaches the conversion to uint.
        return v >= ExpCap ? ExpCap : (uint)v;
    }

    /// <summary>The bonus of a side with expected rate x: trunc(0.5 / v x base), v = x when x is at least one half, else
    /// 0.5 - 0.9 (0.5 - x).</summary>
    public static uint Bonus(float x, int @base)
    {
        // The less likely the win, the larger the bonus. With base 200, x = 0.8 gives 125, x = 0.3
        // gives v = 0.32 and so 312, and x = 0 gives v = 0.05 and so 2000.
        double v = x >= 0.5f ? x : 0.5 - 0.9 * (0.5 - x);
        // A NaN rate fails the comparison and ends up here too, taking the same divisor as a rate
        // of 0.
        if (!(v > 0.0) || !double.IsFinite(v)) v = 0.05;
        // A hair of tolerance so that exact ratios (0.5 / 0.8 x 200 = 125) are not cut one short by rounding.
        double b = 0.5 / v * @base + 1e-4;
        return double.IsFinite(b) && b > 0 ? (uint)Math.Truncate(b) : 0u;
    }

    /// <summary>
    /// The two integers are row numbers for Row, with -1 meaning no text. A null title means no
    /// picture, in which case sprite 2 does not exist.
    /// </summary>
    public readonly record struct OutcomeRow(string? title, int explanation, int outcome, uint exp, bool zeroMultiplier);

    /// <summary>The outcome table: title picture, explanation and outcome rows, experience with its bonus.</summary>
    public OutcomeRow Outcome(int code, GameData gd, bool allHumansAwake)
    {
        // Reads the rate fields as well as its arguments, so InitializeGlm must have set them.
        // With no seats at all, the player's role is taken as 5.
        var img = gd.baseData;
        int role = gd.chara.Count > 0 ? gd.chara[0].i_yaku : 5;
        bool Bit(ulong f, int b) => (f & (1UL << b)) != 0;
        switch (code)
        {
            case Ravud.end_PlayerAttacked:
                // A player with role 8 gets one of two explanations depending on story bit 8.
                // Other roles share row 3. The outcome text and experience are the same for all of
                // them.
                return new("result_killed", role == 8 ? (Bit(img.sce_all_flg, 8) ? 2 : 1) : 3, 4, 50, false);
            case Ravud.end_PlayerFrozen:
                return new("result_cold", 5, 6, 50, false);
            case Ravud.end_CrewWin:
            case Ravud.end_Special11:
                // A player with role 6 is on the losing side here, so the award is a flat 100
                // without a bonus.
                if (role == 6) return new("result_human", Bit(img.sce_all_flg, 6) ? 8 : 7, 9, 100, false);
                // The base doubles when no human was lost. At rateM = 0.5 that means 50 + 400 =
                // 450 instead of 50 + 200 = 250. Bit 20 is read from sce_flg, not from sce_all_flg
                // as in the other rows.
                return new("result_human", Bit(img.sce_flg, 20) ? 10 : 11, 12, 50 + Bonus(rateM, allHumansAwake ? 400 : 200), false);
            case Ravud.end_KelmirWinWithPlayer:
                return new("result_kelmir", 13, 14, 50 + Bonus(rateL, 200), false);
            case Ravud.end_KelmirWin:
                return new("result_kelmir", 15, 16, 100, false);
            case Ravud.end_BugWinPlayer:
                return new("result_terrorist", 17, 18, 50 + Bonus(rateB, 200), false);
            case Ravud.end_BugWin:
                return new("result_terrorist", 19, 20, 100, false);
            case Ravud.end_Special7: return new("result_human", 21, 22, 100, false);
            // The replayed ending: it earns nothing, and its zero multiplier also cancels the gain
            // collected so far.
            case Ravud.end_Special8: return new("result_human", 23, 24, 0, true);
            case Ravud.end_Special9: return new("result_human", 25, 26, 100, false);
            case Ravud.end_Special10: return new("result_human", 27, 28, 100, false);
            case Ravud.end_DayLimit: return new("result_human", 29, 30, 1050, false);
            default:
                // An undecided loop: a plain result with the base experience, no bonus, achievements or growth.
                return new(null, -1, -1, 50, false);
        }
    }

    private void ReportTrophies(GameData gd)
    {
        var img = gd.baseData;
        var me = gd.chara[0];
        int role = me.i_yaku;
        // The "or" belongs to the pattern, so the bit and role conditions apply to both endings,
        // not just to the second.
        bool crew = resultType is Ravud.end_CrewWin or Ravud.end_Special11 && (img.sce_flg & (1UL << 20)) == 0 && role != 6;
        if (crew)
        {
            if (img.yakuNum[7] >= 6) Trophy(GameLogManager.TROPHY_ID_HUMANPLAY);
            int hits = 0;
            // Counts days, not entries: only the last entry of each day is tested for bit 0x10, so
            // a day adds at most one hit. Days without entries are passed over.
            for (int d = 0; d < img.day && d < me.yaku_rireki.Count; d++)
                if (me.yaku_rireki[d].Count > 0 && (me.yaku_rireki[d][^1] & 0x10) != 0) hits++;
            if (role == 3 && hits >= 2) Trophy(GameLogManager.TROPHY_ID_SHUGOPLAY);
            if (role == 1 && hits >= 3) Trophy(GameLogManager.TROPHY_ID_ENGINEERPLAY);
        }
        else if (resultType == Ravud.end_KelmirWinWithPlayer)
        {
            if (role != 6 && img.yakuNum[7] == 1 && img.totalNum == 15) Trophy(GameLogManager.TROPHY_ID_KELMIRPLAY);
            // Both this award and the bug one require a side rated below 0.4 and a player whose
            // p_yaku is something other than 5.
            if (role == 6 && rateL < 0.4f && me.p_yaku != 5) Trophy(GameLogManager.TROPHY_ID_ACPLAY);
        }
        else if (resultType == Ravud.end_BugWinPlayer && rateB < 0.4f && me.p_yaku != 5)
            Trophy(GameLogManager.TROPHY_ID_BUGPLAY);
    }

    /// <summary>
    /// Records the id even when there is no log manager to pass it on to, so the trophies list
    /// shows what this screen decided.
    /// </summary>
    private void Trophy(int id)
    {
        trophies.Add(id);
        _glm?.CheckTrophy(id);
    }

    private void Grow(GameData gd)
    {
        // A range test on the codes, so it depends on the numeric order of the Ravud constants.
        // Outcomes outside end_CrewWin to end_BugWin bring no growth.
        if (resultType is < Ravud.end_CrewWin or > Ravud.end_BugWin) return;
        var img = gd.baseData;
        int role = gd.chara[0].i_yaku;
        // Won from the player's point of view: a crew win counts only if the player does not hold
        // role 6.
        bool won = (resultType == Ravud.end_CrewWin && role != 6) || resultType is Ravud.end_KelmirWinWithPlayer or Ravud.end_BugWinPlayer;
        float t = won ? 0.004f : 0.002f;
        // Growth is tripled through loop 6 and doubled through loop 12. A win in loop 5 gives
        // 0.012 and a loss in loop 10 gives 0.004.
        float amount = img.loop <= 6 ? 3f * t : img.loop <= 12 ? 2f * t : t;
        int n = Math.Min((int)img.totalNum, gd.chara.Count);
        // Starts at seat 1 because the player does not grow here. Character 9 gets a fixed 0.002
        // regardless of loop or result.
        for (int seat = 1; seat < n; seat++) gd.GainKelm(seat, gd.chara[seat].id == 9 ? 0.002f : amount);
    }

    // ---- the roster ----

    private void BuildOrder(GameData gd)
    {
        // Lists the player first, then the seats flagged in f[0], then those of f[3] and f[2]
        // through NewestFirst, then those of f[4]. The last sweep appends any seat not yet listed,
        // so a seat without flags still appears.
        var img = gd.baseData;
        var f = gd.peopleFlg;
        int n = Math.Min((int)img.totalNum, Math.Min(gd.chara.Count, 16));
        idList.Add(0);
        for (int s = 1; s < n; s++) if ((f[0] & (1 << s)) != 0) idList.Add(s);
        SelectTgtScreen.NewestFirst(idList, f[3], img.shokeiList, n, img.day);
        SelectTgtScreen.NewestFirst(idList, f[2], img.deadList, n, img.day);
        for (int s = 1; s < n; s++) if ((f[4] & (1 << s)) != 0 && !idList.Contains(s)) idList.Add(s);
        for (int s = 1; s < n; s++) if (!idList.Contains(s)) idList.Add(s);
    }

    /// <summary>
    /// Base height of each of the three rows. Portraits and icons are placed at offsets from it,
    /// while the name and role texts are set by their own areas.
    /// </summary>
    private static readonly float[] RowY = { 218f, 336f, 454f };

    /// <summary>The role shown for a seat: its true role once the story has introduced it, else crew.</summary>
    public int ShownRole(GameData gd, int seat)
    {
        // The range check matters because C# uses only the low six bits of a 64-bit shift count: a
        // role of 64 would otherwise test bit 0.
        int r = gd.chara[seat].i_yaku;
        return (uint)r < 64u && (gd.baseData.sce_all_flg & (1UL << r)) != 0 ? r : 5;
    }

    /// <summary>
    /// Walks idList once, placing each seat's sprites and collecting the texts. Seat-based keys are
    /// used rather than position-based ones, so a key identifies the same seat wherever it is
    /// drawn.
    /// </summary>
    private void BuildRoster(GameData gd)
    {
        var img = gd.baseData;
        var f = gd.peopleFlg;
        var t = transform;
        bool en = Setting.language == 1;
        // One builder per column, because each column of names or roles is a single text area of
        // three lines.
        var names = new System.Text.StringBuilder[5];
        var roles = new System.Text.StringBuilder[5];
        for (int c = 0; c < 5; c++)
        {
            names[c] = new System.Text.StringBuilder();
            roles[c] = new System.Text.StringBuilder();
        }
        int total = Math.Min(idList.Count, img.totalNum);
        for (int k = 0; k < total && k < 15; k++)
        {
            // Position 7 lands in column 2, row 1. The grid takes fifteen seats, and the loop
            // stops there.
            int c = k % 5, r = k / 5;
            int p = idList[k];
            var seat = gd.chara[p];
            int id = seat.id;
            float y = RowY[r];
            // Below the first row the break is added even if the text above is empty, so a blank
            // name still occupies its line and later names stay level with their portraits.
            if (names[c].Length > 0 || r > 0)
            {
                names[c].Append('\n');
                roles[c].Append('\n');
            }
            names[c].Append(TextArea.EscapePlayerText((uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name : ""));
            int a = ShownRole(gd, p);
            roles[c].Append((uint)a < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[a] : "");
            var at = new Vector2(144f * c + 142f, y - 27f);
            // Each flag word holds one bit per seat. A seat may have several set, so the order of
            // the tests below decides which one shows.
            bool cold = (f[3] & (1 << p)) != 0, attacked = (f[2] & (1 << p)) != 0, missing = (f[4] & (1 << p)) != 0;
            string ids = id.ToString(CultureInfo.InvariantCulture);
            // The first match picks the portrait: the player's own colour, then shown role 7, then
            // a seat that was lost. If the player was attacked or frozen, the remaining seats get
            // a neutral picture from the interface atlas, and otherwise a winning or losing one.
            if (p == 0)
            {
                string pic = "charaTelling_0_" + img.pellColor.ToString(CultureInfo.InvariantCulture);
                Show(SetPackedTexture(0, t, "interface", pic, 1000, 10, at), 1000);
            }
            else if (a == 7) Show(SetPackedTexture(0, t, Atlas, "charaTelling_" + ids + "_4", 2000 + (uint)p, 10, at), 2000 + (uint)p);
            else if (cold || attacked) Show(SetPackedTexture(0, t, Atlas, "charaTelling_" + ids + "_3", 2000 + (uint)p, 10, at), 2000 + (uint)p);
            else if (resultType is Ravud.end_PlayerAttacked or Ravud.end_PlayerFrozen)
                Show(SetPackedTexture(0, t, "interface", "charaTelling_" + ids, 1000 + (uint)p, 10, at), 1000 + (uint)p);
            else
            {
                // Judged by the shown role, not the true one, so a role the story has not
                // introduced yet is treated as 5 and the picture agrees with the icon and text.
                // Endings not listed show the losing picture for these seats.
                bool winner = resultType switch
                {
                    Ravud.end_CrewWin => a <= 5,
                    Ravud.end_BugWinPlayer or Ravud.end_BugWin => a == 8,
                    Ravud.end_KelmirWinWithPlayer or Ravud.end_KelmirWin => a == 6,
                    Ravud.end_Special9 => id == 14,
                    _ => false,
                };
                Show(SetPackedTexture(0, t, Atlas, "charaTelling_" + ids + (winner ? "_2" : "_3"), 2000 + (uint)p, 10, at), 2000 + (uint)p);
            }
            // One overlay per seat, with cold taking precedence over attacked and attacked over
            // missing. The missing case reuses the red picture with its colour coefficients set to
            // zero.
            uint ov = 3000 + (uint)p;
            if (cold && Show(SetPackedTexture(0, t, Atlas, "charaTelling_blue", ov, 10, at), ov))
            {
                m_spriteMap[ov].SetColorCoeffR(0.4f);
                m_spriteMap[ov].SetColorCoeffG(0.4f);
            }
            else if (attacked) Show(SetPackedTexture(0, t, Atlas, "charaTelling_red", ov, 10, at), ov);
            else if (missing && Show(SetPackedTexture(0, t, Atlas, "charaTelling_red", ov, 10, at), ov))
                m_spriteMap[ov].SetColorCoeff(0f, 0f, 0f, 1f);
            int q = seat.p_yaku;
            // A p_yaku of 5 gets no icon. English uses a slightly different position, to go with
            // its shifted name area.
            if (q != 5)
            {
                var qa = en ? new Vector2(144f * c + 228f, y - 42f) : new Vector2(144f * c + 225f, y - 45f);
                if (Show(SetPackedTexture(0, t, Atlas, "icon_p_" + q.ToString(CultureInfo.InvariantCulture), 4000 + (uint)p, 10, qa), 4000 + (uint)p))
                    m_spriteMap[4000 + (uint)p].SetSize(0.7f);
            }
            // Uses the shown role again, so icon, role text and portrait cannot disagree.
            if (Show(SetPackedTexture(0, t, Atlas, "icon_" + a.ToString(CultureInfo.InvariantCulture), 5000 + (uint)p, 10,
                    new Vector2(144f * c + 130f, y)), 5000 + (uint)p))
                m_spriteMap[5000 + (uint)p].SetSize(0.5f);
        }
        // The areas are filled only after the seat loop, when each column's three lines are
        // complete.
        for (int c = 0; c < 5; c++)
        {
            Area("name" + c, 10, 3, 118, new Vector2(144f * c + 190f, en ? 167f : 170f), 11000 + 10 * c, TextAlign.k_text_Center,
                Vector4.One, 0.55f);
            Area("yaku" + c, en ? 15 : 10, 3, 118, new Vector2(144f * c + 190f, 258f), 12000 + 10 * c, TextAlign.k_text_Center,
                Vector4.One, 0.55f);
            SetText("name" + c, names[c].ToString(), true, false);
            SetText("yaku" + c, roles[c].ToString(), true, false);
            // In English a name of eight letters or more on the first line runs under the player's claimed-role icon
            // beside it: that line stands a little to the left.
            if (c == 0 && en && gd.chara.Count > 0 && gd.chara[0].p_yaku != 5 && m_textAreaMap.TryGetValue("name0", out var first)
                && first.strList.Count > 0 && first.strList[0].Length >= 8)
                first.SetFromLeftUpper(0, 245.5f, -222.6667f);
        }
    }

    // ---- controls ----

    private void SetEventTriggerAction(SceneNode node, int selection)
    {
        // PC reacts when the button goes down, other platforms when it is released.
        // EnterActionButton makes the matching distinction when it decides whether the pointer
        // must be over the button.
        node.RaycastTarget = true;
        Action<SceneNode> press = _ => EnterActionButton(selection);
        if (Util.IsGooglePlayGamesPC()) node.PointerDown = press;
        else node.PointerUp = press;
        node.PointerEnter = _ => PointerEnter(selection);
        node.PointerExit = _ => PointerExit(selection);
    }

    public void EnterActionButton(int selection)
    {
        // Accepts a press only when the screen is open to input, idle, and has no earlier press
        // waiting. Off PC the pointer must also still be on a button, so sliding away before
        // release cancels it.
        if (!isMouseEnable || !(isOnPoint || Util.IsGooglePlayGamesPC()) || state != 0 || !isButtonEnable) return;
        switch (selection)
        {
            case 0: isDicision = true; break;
            case 1: isData = true; break;
            case 2: isMenu = true; break;
            default: return;
        }
        // Blocks further presses until MyUpdate has acted on this one. An unknown selection
        // returns earlier and leaves the buttons enabled.
        isButtonEnable = false;
    }

    /// <summary>
    /// Shows the cursor of the hovered button and records the hover that EnterActionButton checks
    /// on release.
    /// </summary>
    public void PointerEnter(int selection)
    {
        if (!isMouseEnable) return;
        isOnPoint = true;
        if (selection is >= 0 and <= 2) SetActionButtonVisible(950 + (uint)selection, true);
    }

    public void PointerExit(int selection)
    {
        if (!isMouseEnable) return;
        isOnPoint = false;
        if (selection is >= 0 and <= 2) SetActionButtonVisible(950 + (uint)selection, false);
    }

    /// <summary>
    /// A missing controller counts as nothing pressed, so the screen can still be worked by pointer
    /// alone.
    /// </summary>
    private static bool Pressed(IControllerInput? input, int key) => input?.IsButtonPressed(key) ?? false;

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Hidden on each update and shown again only in state 0, so the buttons vanish by
        // themselves during dialogs, while covered and while leaving.
        SetActionButtonVisible(900, false);
        SetActionButtonVisible(901, false);
        SetActionButtonVisible(902, false);
        var sp = m_scriptParser;
        // While something covers the screen or scripts are queued, nothing advances: no input, no
        // state change and no glitch animation. This is also what holds the machine still while a
        // dialog or fade is being processed.
        if (covered || sp is null || sp.scriptQueue.Count != 0)
        {
            isMouseEnable = false;
            return true;
        }
        var input = controllerContext;
        switch (state)
        {
            case 0:
                SetActionButtonVisible(900, true);
                SetActionButtonVisible(901, true);
                SetActionButtonVisible(902, true);
                // Controller key and pointer request lead to the same branch. At most one action
                // runs per update, with going on ahead of the notebook and the menu. The glitch
                // may start only when none was asked for.
                if (Pressed(input, 0) || isDicision)
                {
                    isDicision = false;
                    isButtonEnable = true;
                    // The cursors are hidden by hand because pointer exits are ignored while the
                    // mouse is disabled.
                    SetActionButtonVisible(950, false);
                    SetActionButtonVisible(951, false);
                    SetActionButtonVisible(952, false);
                    sp.PlaySeInScript("se_square", 1f);
                    sp.SetDialogScreen(50400, Row(33), 1, true);
                    state = 4;
                }
                else if (Pressed(input, 2) || isData)
                {
                    isData = false;
                    isButtonEnable = true;
                    Loopship.Screens.Notebook.Notebook.Enter(sp, new uint[] { 100 });
                }
                else if (Pressed(input, 6) || isMenu)
                {
                    isMenu = false;
                    isButtonEnable = true;
                    Loopship.Screens.Menu.GameMenuScreen.Open(sp, new uint[] { 100 });
                }
                else StartGlitch(sp);
                break;
            case 2:
                // Any answer dismisses the notice, and a negative value means none has been given
                // yet.
                if (sp.GetSelect(0) >= 0) state = 0;
                break;
            case 3:
                // Lasts a single update: it opens the notice and hands over to state 2, so the
                // dialog is not opened again.
                sp.PlaySeInScript("se_square", 1f);
                sp.SetDialogScreen(50400, Row(34), 3, false);
                state = 2;
                break;
            case 4:
                int answer = sp.GetSelect(0);
                // Answer 1 leaves the screen, 0 returns to the buttons, and anything else keeps
                // waiting.
                if (answer == 1)
                {
                    if (resultType == Ravud.end_Special8) Replay(sp);
                    else NextLoop(sp);
                }
                else if (answer == 0) state = 0;
                break;
        }
        // Runs after the switch in every state, so a glitch that has begun can finish even after
        // the state has changed.
        Glitch();
        isMouseEnable = true;
        return true;
    }

    private bool BugOutcome => resultType is Ravud.end_BugWinPlayer or Ravud.end_BugWin;

    private void StartGlitch(ScriptParser sp)
    {
        if (!BugOutcome || !m_spriteMap.TryGetValue(2, out var title)) return;
        // A value below 1 means a glitch is still running. The first one starts at once because
        // the effect type is not yet 107. After that, each idle update starts one only on a random
        // draw below 0.005.
        if (title.m_effectVal < 1f || (title.effectType == 107 && Util.GetRandF() >= 0.005f)) return;
        sp.PlaySeInScript("se_noiseA", 0.3f);
        title.m_effectVal = 0f;
        title.effectType = 107;
        // The overlay value runs from 1 down to 0 on PC and from 0 up to 1 elsewhere. Glitch
        // follows the same direction, so the two must be changed together.
        m_resourceManager?.resultBugFadeMat.SetFloat("_EffectVal", Util.IsGooglePlayGamesPC() ? 1f : 0f);
        if (bugFadeImg is not null) bugFadeImg.Active = true;
    }

    private void Glitch()
    {
        if (!BugOutcome || !m_spriteMap.TryGetValue(2, out var title) || title.m_effectVal >= 1f) return;
        // Advances by 6 per second, so a glitch lasts about a sixth of a second. It uses the frame
        // clock rather than the time passed to MyUpdate.
        float v = title.m_effectVal + 6f * FrameClock.DeltaTime;
        if (v >= 1f)
        {
            v = 1f;
            if (bugFadeImg is not null) bugFadeImg.Active = false;
        }
        title.m_effectVal = v;
        m_resourceManager?.resultBugFadeMat.SetFloat("_EffectVal", Util.IsGooglePlayGamesPC() ? 1f - v : v);
    }

    /// <summary>The player confirmed: the loop counter rises, the game enters the loop set-up and saves, the screen
    /// fades away and the engine starts over on an empty loop.</summary>
    private void NextLoop(ScriptParser sp)
    {
        // MyUpdate has no case for state 1, so no further input is taken and the loop cannot be
        // advanced twice.
        state = 1;
        MessageLog.ClearLog();
        var gd = mydata;
        var img = gd.baseData;
        // Holds at 65535 instead of going beyond it.
        if (img.loop < USHRT_MAX) img.loop++;
        img.day = 1;
        // The loop, day and state are all set before the save is requested, so that the save
        // describes the start of the next loop and not this result.
        gd.SetState(GameData.gs_MakeLoop);
        sp.AutoSave(55000);
        sp.SetFadeScreen(new uint[] { 100 }, 50001, 1f, BugOutcome ? 101 : 0, false, true, true);
        var rs = m_resourceManager;
        // The atlas is released in a queued step rather than here, because this screen is still
        // drawn with it when the method runs.
        sp.AddScript(_ =>
        {
            rs?.UnloadTexture(Atlas);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        LoopSteps.QueueRestart(gd);
        sp.WaitFade(new uint[] { 50001 }, true, true);
        sp.CheckNoRelease();
        sp.WaitSec(1f, false);
    }

    /// <summary>The story outcome that repeats the loop: reload its start snapshot and go through the loading screen.
    /// A missing or damaged snapshot gives the same notice and leaves the player on this screen.</summary>
    private void Replay(ScriptParser sp)
    {
        var sdm = m_savedataManager;
        bool loaded = false;
        try
        {
            // A missing manager, a false return and the three listed exceptions all end in the
            // same notice. Other exceptions are not caught.
            loaded = sdm is not null && sdm.LoadSlot(sdm.GetCurrentSlotId(), "0100.data");
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            DevLog.Write("replay: the loop's start could not be read: " + e.Message);
            loaded = false;
        }
        if (!loaded)
        {
            // State 2 returns to the buttons once the notice is dismissed, so the player can try
            // again. The log is cleared only after a successful load, so it survives a failure.
            state = 2;
            sp.SetDialogScreen(45400, Row(35), 1, false);
            return;
        }
        MessageLog.ClearLog();
        sp.WaitSec(0.01f, false);
        var rs = m_resourceManager;
        // From here on the work is queued in order: fade to black, start the loader, wait for it,
        // then swap the screens. The resource manager is held in a local because the last step
        // runs after this screen has been removed.
        sp.AddScript(_ =>
        {
            sp.SetColorScreen(0x000000FFu, 50000);
            if (sp.m_sb.TryGetValue(50000, out var black)) black.SetFadeIn(0.5f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.WaitFade(new uint[] { 50000 }, false, true);
        // Loading starts only once the black screen has faded in, and WaitLoad holds the queue
        // until it is done.
        sp.AddScript(_ =>
        {
            sp.resourceLoader.Initialize(ResourceLoader.LoadState.ls_All, "none");
            sp.loaderThread.MyStart(ScriptParser.LoaderThreadEntry(sp.resourceLoader));
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.WaitLoad();
        // Removing the screens takes the black one with it, so it is created again at once under
        // the loading screen, which then fades in over it.
        sp.AddScript(_ =>
        {
            sp.RemoveAllScreen();
            rs?.UnloadAllData(false, false);
            sp.SetColorScreen(0x000000FFu, 50000);
            sp.SetScreen(Setting.Screen.s_Loading, 50001, true);
            if (sp.m_sb.TryGetValue(50001, out var loading)) loading.SetFadeIn(0.5f, 0);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: true);
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var tex = m_resourceManager?.GetTexture("interface");
        // Refreshes the two buttons that carry key hints, then the hint icons themselves. A button
        // that was never created is skipped.
        foreach (uint key in new uint[] { 900, 901 })
            if (m_spriteMap.TryGetValue(key, out var s)) s.ChangeUITexture(tex);
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        return true;
    }
}
