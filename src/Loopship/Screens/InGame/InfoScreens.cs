/*
 * Shows the two information pages, crew and roles, on a shared base that handles loading, closing
 * and swapping. InitializeGlm stops the story and starts a loader for the page's texture group;
 * MyUpdate waits for it, calls the subclass's Build once, then watches for close and swipe and
 * otherwise runs EveryFrame. Closing and swapping are not done on the spot but handed to the
 * script runner as an interrupting script. MyFinalize unloads the group and lets the story go on.
 * Both pages read the same GameData, and one flag in it makes them show partly random content.
 */
using System.Globalization;
using System.Numerics;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.InGame;

/// <summary>
/// The shared frame of the two information pages at layer 45001: they stop the story while they are up, load their
/// pictures, build their content once, close on their key's release or the back button (removing the colour layer
/// at 45000 too) and, on the touch edition, swap to the other page on a two-finger swipe.
/// </summary>
public abstract class InfoPageScreen : Screen
{
    public GameData mydata = null!;
    /// <summary>
    /// 0 while the pictures load, 1 while the page is up and takes input, 2 once closing has been
    /// requested. State 2 ignores all further input until the layer is removed.
    /// </summary>
    public int state;
    public SimpleThread loaderThread = new();
    public ResourceLoader? resourceLoader;
    /// <summary>
    /// Requests and pointer state. The Back button's handlers set isOnPointButton and isBack, and
    /// MyUpdate consumes isBack; isSwipe stays set after the first swap request so a second cannot
    /// follow.
    /// </summary>
    public bool isBack, isMouseEnable, isSwipe, isOnPointButton;

    /// <summary>
    /// Names the texture group that InitializeGlm loads and MyFinalize unloads, so it must give the
    /// same value throughout the page's life.
    /// </summary>
    protected abstract string Group { get; }
    protected abstract int CloseKey { get; }
    protected abstract Setting.Screen Other { get; }
    protected abstract void Build();

    /// <summary>
    /// Whether the close key was down at the last update. It starts true because the key that
    /// opened the page may still be held: if it is held until the page is built, letting go closes
    /// the page. If it is let go while loading, that release is dropped and the page stays up until
    /// the next press and release.
    /// </summary>
    private bool _closeHeld = true;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        // Holds the story while the page is up; MyFinalize sets it back to false.
        if (scriptParser is not null) scriptParser.waitNext = true;
        state = 0;
        resourceLoader = new ResourceLoader(scriptParser!);
        resourceLoader.Initialize(ResourceLoader.LoadState.ls_Texture, Group);
        loaderThread = new SimpleThread();
        // The group loads in the background, so nothing here may use its pictures yet; Build is
        // put off until the loader reports completion.
        loaderThread.MyStart(ScriptParser.LoaderTextureEntry(resourceLoader));
        resourceManager.LoadTexture("interface");
        // The release handler only raises isBack, and only while the pointer is still over the
        // button, so a finger that slides off before lifting does not close the page.
        InGamePages.TouchBack(this, new Vector2(830f, 432f), on => isOnPointButton = on, () => { if (isMouseEnable && isOnPointButton) isBack = true; });
        isBack = isSwipe = isOnPointButton = false;
        isMouseEnable = true;
        return true;
    }

    /// <summary>
    /// Sets a packed picture and shows it at once. A positive width stretches it to that display
    /// width; the default of -1 keeps its own size. A picture that cannot be set is skipped.
    /// </summary>
    protected void Picture(string atlas, string name, uint key, Vector2 at, float width = -1f)
    {
        if (SetPackedTexture(0, transform, atlas, name, key, 100, at) != 1) return;
        var s = m_spriteMap[key];
        if (width > 0f) s.SetSizeInDisplayX(width);
        s.SetVisible(true);
    }

    protected TextArea Area(string name, int length, int lines, int height, Vector2 at, int depth, TextAlign align, float size)
    {
        var a = new TextArea();
        a.Root.Name = name + "TextArea";
        SetTextArea(a, name, length, lines, height, at, 0, depth, m_resourceManager?.m_defaultFont, align, Vector4.One);
        a.SetSize(size);
        return a;
    }

    /// <summary>
    /// Bit 26 of sce_flg. When set, InfoScreen fills its cells from the third on with seat 1 and
    /// random marks, and InfoRScreen keeps changing its numbers and lamps.
    /// </summary>
    protected bool Scrambled => (mydata.baseData.sce_flg & (1UL << 26)) != 0;

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        bool down = controllerContext?.IsButtonDown(CloseKey) ?? false;
        bool released = Util.IsGooglePlayGamesPC() && _closeHeld && !down;
        // Recorded before the covered check, so a key let go under a cover is not mistaken for a
        // release once the cover is gone.
        _closeHeld = down;
        if (covered) return true;
        var sp = m_scriptParser;
        var cc = controllerContext as ControllerContext;
        if (state == 0)
        {
            if (!loaderThread.IsCompleted()) return true;
            // Set before building, so Build and Backing run once only. Input is first read on a
            // later update.
            state = 1;
            Build();
            Backing();
            if (m_spriteMap.TryGetValue(5000, out var back))
            {
                // Build added its sprites after the button was made, so the button is moved to the
                // end of its siblings to stand over them.
                if (back.Node.Parent is { } p) back.Node.SiblingIndex = p.Children.Count - 1;
                back.SetVisible(true);
                // Drops a tap made while loading, so it does not act on the page that has just
                // appeared.
                cc?.ResetTap();
            }
            return true;
        }
        if (state != 1 || sp is null) return true;
        if (released || isBack)
        {
            isBack = false;
            state = 2;
            // The removal runs as a script and not inside this screen's own update. The colour
            // layer has to go with the page, or the screen below would stay dimmed.
            sp.scriptWarikomi = new ScriptParser.Script(_ =>
            {
                sp.RemoveScreen(InGamePages.ColourLayer);
                sp.RemoveScreen(InGamePages.PageLayer);
                return true;
            }, ScriptParser.Script.EndAtOnce, single: false);
            return true;
        }
        // Either swipe direction leads to the same place, as there are only two pages.
        if (!isSwipe && ((cc?.IsTouchMultiSwipeRIGHT() ?? false) || (cc?.IsTouchMultiSwipeLEFT() ?? false)))
        {
            isSwipe = true;
            cc?.ResetTap();
            var other = Other;
            // Only the page layer is exchanged; the colour layer stays and serves the next page
            // too.
            sp.scriptWarikomi = new ScriptParser.Script(_ =>
            {
                sp.RemoveScreen(InGamePages.PageLayer);
                sp.SetScreen(other, InGamePages.PageLayer, true);
                return true;
            }, ScriptParser.Script.EndAtOnce, single: false);
            return true;
        }
        EveryFrame();
        return true;
    }

    /// <summary>
    /// Runs on each uncovered update of the built page that neither closes nor swaps.
    /// </summary>
    protected virtual void EveryFrame() { }

    /// <summary>The skin's panel colour (the theme's "panel"), the ground of the pages' bands.</summary>
    public static readonly ColorF BandColour = new(0x15 / 255f, 0x23 / 255f, 0x3B / 255f, 1f);

    /// <summary>
    /// An opaque panel under the page's band, from the bottom of its upper rules (sprites 1 and 2) to the top of its
    /// lower rule (sprite 3) and as wide as that rule: the colour layer under the page only dims the screen below, so
    /// without it that screen's plates and names would read between the page's portraits and rows.
    /// </summary>
    private void Backing()
    {
        if (!m_spriteMap.TryGetValue(3, out var low)) return;
        // The lower edge of whichever upper rule reaches further down; a missing rule is passed
        // over, and with both missing the panel starts at 0.
        float top = 0f;
        for (uint k = 1; k <= 2; k++)
            if (m_spriteMap.TryGetValue(k, out var up)) top = MathF.Max(top, up.Node.Position.Y + up.Node.Size.Y);
        var rule = low.Node;
        // With the lower rule at or above that edge the panel would have no height, or a negative
        // one.
        if (rule.Position.Y <= top) return;
        var band = new RectNode("infoBandBack")
        {
            Position = new Vector2(rule.Position.X, top),
            Size = new Vector2(rule.Size.X, rule.Position.Y - top),
            Color = BandColour,
        };
        transform.AddChild(band);
        // First among the siblings puts the panel behind the rules, portraits and texts that Build
        // has already added.
        band.SiblingIndex = 0;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        base.MyFinalize();
        m_resourceManager?.UnloadTexture(Group);
        if (m_scriptParser is not null) m_scriptParser.waitNext = false;
        return true;
    }
}

/// <summary>The crew page: every person of the loop with portrait, name, status, claimed role and the role the
/// player knows them to hold, five to a row.</summary>
public class InfoScreen : InfoPageScreen
{
    /// <summary>
    /// Seat numbers in display order, the player's seat 0 first; the position in the list is the
    /// cell number.
    /// </summary>
    public readonly List<int> idList = new(16);

    protected override string Group => "info";
    protected override int CloseKey => 4;
    protected override Setting.Screen Other => Setting.Screen.s_InfoR;

    protected override void Build()
    {
        var gd = mydata;
        var img = gd.baseData;
        var f = gd.peopleFlg;
        Picture("info", "L_title", 0, new Vector2(93f, 58f));
        Picture("info", "L_line", 1, new Vector2(0f, 77f));
        Picture("info", "L_line", 2, new Vector2(277f, 77f), 908f);
        Picture("info", "L_line", 3, new Vector2(0f, 467f), 1280f);
        // At most 16 seats, and never more than chara holds, so that the seat lookups below stay
        // in range.
        int n = Math.Min((int)img.totalNum, Math.Min(gd.chara.Count, 16));
        idList.Clear();
        idList.Add(0);
        // The other seats come in only when their bit in f[0] is set. The two NewestFirst calls
        // then work on the list with f[3] and f[2], and seats flagged in f[4] go last unless
        // already listed.
        for (int s = 1; s < n; s++) if ((f[0] & (1 << s)) != 0) idList.Add(s);
        SelectTgtScreen.NewestFirst(idList, f[3], img.shokeiList, n, img.day);
        SelectTgtScreen.NewestFirst(idList, f[2], img.deadList, n, img.day);
        for (int s = 1; s < n; s++) if ((f[4] & (1 << s)) != 0 && !idList.Contains(s)) idList.Add(s);
        bool en = Setting.language == 1;
        bool scrambled = Scrambled;
        var me = gd.chara[0];
        var t = transform;
        var text = new System.Text.StringBuilder();
        // The cells run over the shorter of the display list and the seats.
        int cells = Math.Min(idList.Count, n);
        // Goes column by column because each column has one text area holding its names, one to a
        // line. Cells still count along the rows: column 2 of row 1 is cell 5 * 1 + 2 = 7.
        for (int c = 0; c < 5; c++)
        {
            text.Clear();
            for (int r = 0; r < 3; r++)
            {
                int k = 5 * r + c;
                if (k >= cells) break;
                // While scrambled, cells 0 and 1 keep their own people and each later cell shows
                // seat 1.
                int s = scrambled && k >= 2 ? Math.Min(1, n - 1) : idList[k];
                var seat = gd.chara[s];
                int id = seat.id;
                if (r > 0) text.Append('\n');
                // An id outside the table adds an empty name but still takes its line, so the
                // names below stay level with their portraits.
                text.Append(TextArea.EscapePlayerText((uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name : ""));
                // Seat 0 has one portrait for each pell colour: id 0 with colour 2 gives
                // "charaTelling_0_2".
                string pic = "charaTelling_" + id.ToString(CultureInfo.InvariantCulture)
                             + (s == 0 ? "_" + img.pellColor.ToString(CultureInfo.InvariantCulture) : "");
                var at = new Vector2(142f + 144f * c, 141f + 118f * r);
                uint key = 1000 + (uint)k;
                if (SetPackedTexture(0, t, "interface", pic, key, 10, at) == 1) m_spriteMap[key].SetVisible(true);
                bool cold = (f[3] & (1 << s)) != 0, attacked = (f[2] & (1 << s)) != 0, missing = (f[4] & (1 << s)) != 0;
                bool late = scrambled && k >= 2;
                uint mark = 3000 + (uint)k;
                // The first match wins: blue mark, red mark, then a dimmed portrait. In a
                // scrambled cell whose seat has no flag, blue comes up in 25% of cases, red in
                // 0.75 * 0.35, about 26%, and dimming in 0.4875 * 0.1, about 5%; the rest stay
                // plain.
                if (cold || (late && Util.GetRandF() < 0.25f))
                {
                    if (SetPackedTexture(0, t, "info", "charaTelling_blue", mark, 10, at) == 1)
                    {
                        m_spriteMap[mark].SetVisible(true);
                        m_spriteMap[mark].SetColorCoeffR(0.4f);
                        m_spriteMap[mark].SetColorCoeffG(0.4f);
                    }
                }
                else if (attacked || (late && Util.GetRandF() < 0.35f))
                {
                    if (SetPackedTexture(0, t, "info", "charaTelling_red", mark, 10, at) == 1) m_spriteMap[mark].SetVisible(true);
                }
                else if (missing || (late && Util.GetRandF() < 0.1f))
                {
                    // This status has no mark of its own, so the portrait itself is darkened.
                    if (m_spriteMap.TryGetValue(key, out var portrait)) portrait.SetColorCoeff(0.4f, 0.4f, 0.4f, 1f);
                }
                // A p_yaku of 5 gets no claim icon.
                if (seat.p_yaku != 5
                    && SetPackedTexture(0, t, "interface", "icon_p_" + seat.p_yaku.ToString(CultureInfo.InvariantCulture), 4000 + (uint)k, 10,
                        new Vector2(225f + 144f * c, 123f + 118f * r)) == 1)
                {
                    m_spriteMap[4000 + (uint)k].SetSize(0.7f);
                    m_spriteMap[4000 + (uint)k].SetVisible(true);
                }
                // A knowledge list shorter than the seats counts as 0, which shows no role icon.
                int known = s < me.knowledge.Count ? (int)me.knowledge[s] : 0;
                string? role = null;
                if (known != 0)
                {
                    // For others the icon is the known number, except that a 4 which is also
                    // claimed as 4 is left out. For seat 0 the known number only decides whether
                    // an icon appears: the icon comes from i_yaku, or is "icon_5" when bit 7 of
                    // sce_flg is set, and is left out when the player's p_yaku is 4.
                    if (s != 0) role = known == seat.p_yaku && known == 4 ? null : "icon_" + known.ToString(CultureInfo.InvariantCulture);
                    else if (me.p_yaku != 4)
                        role = (img.sce_flg & (1UL << 7)) != 0 ? "icon_5" : "icon_" + me.i_yaku.ToString(CultureInfo.InvariantCulture);
                }
                if (role is not null && SetPackedTexture(0, t, "info", role, 3500 + (uint)k, 10, new Vector2(130f + 144f * c, 173f + 118f * r)) == 1)
                    m_spriteMap[3500 + (uint)k].SetVisible(true);
            }
            // The line height of 118 equals the row step of the portraits, which keeps each name
            // beside its own. The area is registered as "name0" to "name4" so SetText can find it,
            // while the node gets one shared name.
            Area("name" + c, 10, 3, 118, en ? new Vector2(182f + 144f * c, 117f) : new Vector2(190f + 144f * c, 120f),
                11000 + 10 * c, TextAlign.k_text_Center, 0.55f).Root.Name = "nameTextArea";
            SetText("name" + c, text.ToString(), true, false);
        }
    }
}

/// <summary>The role page: how many people and Kelmir take part, and for each special role the story has
/// introduced whether it is in play in this loop.</summary>
public class InfoRScreen : InfoPageScreen
{
    protected override string Group => "infoR";
    protected override int CloseKey => 5;
    protected override Setting.Screen Other => Setting.Screen.s_Info;

    public readonly List<int> roles = new(6);
    /// <summary>
    /// Roles listed by their own row, in display order. Numbers 5 and 7 are missing because the
    /// upper block always shows them, with head counts instead of lamps.
    /// </summary>
    private static readonly int[] Special = { 1, 2, 3, 4, 6, 8 };

    protected override void Build()
    {
        var img = mydata.baseData;
        Picture("infoR", "R_title", 0, new Vector2(678f, 58f));
        Picture("infoR", "L_line", 1, new Vector2(864f, 77f));
        Picture("infoR", "L_line", 2, new Vector2(0f, 77f), 908f);
        Picture("infoR", "L_line", 3, new Vector2(0f, 467f), 1280f);
        roles.Clear();
        // Bit r of sce_all_flg decides whether role r is listed, so hidden roles leave no gap
        // between rows.
        foreach (int r in Special) if ((img.sce_all_flg & (1UL << r)) != 0) roles.Add(r);
        int lang = (uint)Setting.language < 3u ? Setting.language : 1;
        var names = Setting.YakushokuName;
        string Name(int r) => (uint)r < (uint)names.Length ? names[r] : "";
        Area("yaku2", new[] { 10, 15, 10 }[lang], 6, 40, new Vector2(359f, 212f), 10100, TextAlign.k_text_Left, 0.6f);
        var sb = new System.Text.StringBuilder();
        foreach (int r in roles) sb.Append(Name(r)).Append('\n');
        SetText("yaku2", sb.ToString(), true, false);
        for (int i = 0; i < roles.Count; i++)
        {
            // The step of 40 equals the line height of "yaku2", so lamps and names stay level: row
            // 2 stands at 293 and uses keys 1020, 1021 and 1120.
            float y = 213f + 40f * i;
            Picture("infoR", "setup_itemOff", 1000 + 10 * (uint)i, new Vector2(510f, y));
            Picture("infoR", "setup_itemOff", 1001 + 10 * (uint)i, new Vector2(566f, y));
            // A missing count table, or one too short for the role, counts as not in play.
            bool inPlay = img.yakuNum is { } yn && roles[i] < yn.Length && yn[roles[i]] > 0;
            // The lit lamp covers the left unlit one at 510 when the role is in play, and the
            // right one at 566 when it is not.
            Picture("infoR", "setup_itemOn", 1100 + 10 * (uint)i, new Vector2(inPlay ? 510f : 566f, y));
        }
        int kelmir = img.yakuNum is { Length: > 7 } k ? k[7] : 0;
        Area("yaku1", 10, 2, 44, new Vector2(359f, 110f), 10000, TextAlign.k_text_Left, 0.6f);
        // The two names match the two lines of "ninzu" below, which has the same top and line
        // height: the total beside role 5, the count of role 7 beside role 7.
        SetText("yaku1", Name(5) + "\n" + Name(7), true, false);
        Area("setumei1", new[] { 2, 6, 2 }[lang], 2, 44, new Vector2(565f, 110f), 10200, TextAlign.k_text_Left, 0.6f);
        SetText("setumei1", m_resourceManager?.GetScreenText(15, 0) ?? "", true, false);
        // With no role listed there are no lamps, so their heading is left out.
        if (roles.Count > 0)
        {
            Area("setumei2", new[] { 10, 20, 10 }[lang], 1, 44, new Vector2(lang == 2 ? 507.975f : 502f, 194f), 10300, TextAlign.k_text_Left, 0.45f);
            SetText("setumei2", m_resourceManager?.GetScreenText(15, 1) ?? "", true, false);
        }
        Area("ninzu", 3, 2, 44, new Vector2(517f, 110f), 10500, TextAlign.k_text_Center, 0.6f);
        SetText("ninzu", img.totalNum.ToString(CultureInfo.InvariantCulture) + "\n" + kelmir.ToString(CultureInfo.InvariantCulture), true, false);
    }

    protected override void EveryFrame()
    {
        if (!Scrambled) return;
        // Overwrites the counts set by Build on each update, so the true numbers do not stay on
        // screen.
        SetText("ninzu", (6 + Util.GetRand(9)).ToString(CultureInfo.InvariantCulture) + "\n"
                         + (1 + Util.GetRand(5)).ToString(CultureInfo.InvariantCulture), true, false);
        // The lamps change on about one update in twenty. Each then takes a side at random,
        // whatever its role's real state, and may land where it already was.
        if (Util.GetRandF() >= 0.05f) return;
        for (int i = 0; i < roles.Count; i++)
            if (m_spriteMap.TryGetValue(1100 + 10 * (uint)i, out var lamp)) lamp.SetDisplayOffsetX(Util.GetRandF() < 0.5f ? 510f : 566f);
    }
}
