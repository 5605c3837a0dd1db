/*
 * Runs a picker whose cells, sprites and pointer handlers are built once in InitializeGlm and then
 * driven by MyUpdate. BuildList fills idList, and the position in that list is what the panels,
 * the names and the cursor share; only the first maxKouho_s positions can be chosen. Pointer
 * handlers move the selection at once, but confirm, back, data and menu presses merely raise
 * flags, which ChooseFrame or ResultFrame consume on a later frame beside the controller keys. The
 * state field decides which of the two runs. A confirmed answer must be stored before Leave queues
 * the closing steps, because one of those steps lets the engine go on.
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
/// The night choice at layer 100: every other person of the loop as a face panel in columns of six, the selectable
/// ones first, a cursor over them, and for a false report a popup that asks the result (human or Kelmir). The answer
/// goes back through mailbox slot 0 (the seat) and, for a false engineer report, slot 1 (the result); a false doctor
/// report is written straight into the player's result history. The engine is then released by a queued step.
/// </summary>
public class SelectTgtScreen : Screen
{
    public const string Atlas = "select_tgt";
    public const int Scan = 0, Protect = 1, Attack = 2, FakeEngineer = 3, FakeDoctor = 4;
    /// <summary>
    /// Values of the state field. Hint waits for the one-time dialog, Choosing moves the cursor
    /// over the people, and Result asks for human or Kelmir in the popup. A false doctor report
    /// with subjects skips Choosing altogether.
    /// </summary>
    public const int Choosing = 0, Result = 2, Hint = 3;
    /// <summary>
    /// Bits of baseData.sce_all_flg that record which false report has already shown its hint.
    /// </summary>
    public const ulong saf_FakeEngineerHintShown = 1UL << 16, saf_FakeDoctorHintShown = 1UL << 17;

    /// <summary>
    /// selectTgt is a position in idList, not a seat, and equals selectY + selectX * 6. selectTgt2
    /// is the popup option, 0 for human and 1 for Kelmir. maxKouho_s counts the selectable entries
    /// at the head of idList, and maxX and maxY are the columns and rows the cursor may visit.
    /// </summary>
    public int selectX, selectY, selectTgt, selectTgt2, selectType, maxKouho_s, maxX = 1, maxY = 6;
    /// <summary>
    /// Answers of a false doctor report, one per subject in idList order. While a subject is being
    /// asked, Count equals selectTgt, so confirming appends and stepping back removes the last one.
    /// </summary>
    public readonly List<byte> selectedList = new();
    /// <summary>
    /// Seats in panel order. BuildList enters each seat from 1 up to the person count once, and
    /// leaves out seat 0, the player.
    /// </summary>
    public readonly List<int> idList = new(16);
    public int state;
    public GameData mydata = null!;
    /// <summary>
    /// The first four are requests raised by the pointer and cleared by Take. The isOnPoint ones
    /// tell whether the pointer is still over a panel, an action button or a popup option.
    /// </summary>
    public bool isData, isDicision, isBack, isMenu, isOnPoint, isOnPointAction, isOnPointChoice;
    /// <summary>
    /// isButtonEnable goes false when an action button raises its request and true again when Take
    /// consumes it, so one press is handled before the next is accepted.
    /// </summary>
    public bool isMouseEnable, isScreenEnd, isButtonEnable = true;

    /// <summary>
    /// Sets of seats with bit i standing for seat i, kept from BuildList so that BuildPanels can
    /// pick the shade of each panel.
    /// </summary>
    private ushort _candidates, _cold, _attacked;
    private readonly List<UIButtonSetting> _hints = new();
    private static readonly Vector4 Grey = new(0.6235f, 0.6235f, 0.6235f, 1f);

    /// <summary>
    /// Both arrays are indexed by selectType, so a new type needs an entry in each and a wider
    /// clamp in InitializeGlm.
    /// </summary>
    private static readonly string[] Titles = { "choise_title_engineer", "choise_title_angel", "choise_title_kelmir", "choise_title_liar", "choise_title_liar" };
    private static readonly string[] Backs = { "choise_bg_engineer", "choise_bg_angel", "choise_bg_kelmir", "choise_bg_engineer", "choise_bg_doctor" };

    // Made for every choice of a target; its sprites are looked up by key at each use.
    protected override bool KeepsSprites => true;

    public override bool Initialize(ResourceManager resourceManager, ScriptParser scriptParser, bool screenActive)
        => InitializeGlm(resourceManager, scriptParser, scriptParser?.m_gameLogManager);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        GateDecisions();
        mydata = gameLogManager?.m_saveDataManager?.m_gameData ?? Data.gd;
        // The first fallback covers a missing log manager or save data; this one covers game data
        // that exists but has no baseData, which the code below reads.
        if (mydata?.baseData is null) mydata = Data.gd;
        // The clamp keeps the value a valid index for Titles and Backs: -1 becomes 0 and 9 becomes
        // 4.
        selectType = Math.Clamp(mydata.actionDoIt.type, Scan, FakeDoctor);
        selectedList.Clear();
        idList.Clear();
        resourceManager.LoadTexture(Atlas);
        resourceManager.LoadTexture("interface");
        var t = transform;
        string cursor = selectType is Scan or Protect ? "choise_blueCursor" : "choise_redCursor";

        string back = Backs[selectType];
        resourceManager.LoadTexture(back);
        // Remembered because the background depends on the type, and MyFinalize has to unload the
        // same one.
        _back = back;
        SetTexture(0, t, 0, back, Vector2.Zero);
        m_spriteMap[0].SetVisible(true);
        Visible(SetPackedTexture(0, t, Atlas, Titles[selectType], 100, 100, Vector2.Zero), 100, true);

        BuildList();
        // A false doctor report does not let the player pick a person. It walks through the
        // subjects in order, so it opens with the popup.
        state = selectType == FakeDoctor ? Result : Choosing;
        // The cursor grid covers only selectable entries. With 8 of them maxX is 7 / 6 + 1 = 2 and
        // maxY is 6; with 4 they are 1 and 4. With none, both stay 1, so the remainders in
        // ChooseFrame never divide by zero.
        maxX = Math.Max(1, (maxKouho_s - 1) / 6 + 1);
        maxY = Math.Clamp(maxKouho_s, 1, 6);
        BuildPanels();

        Visible(SetPackedTexture(0, t, Atlas, cursor, 8500, 100, Cell(0)), 8500, false);
        Visible(SetPackedTexture(0, t, Atlas, "choise_redLine", 7200, 100, Vector2.Zero), 7200, false);
        Visible(SetPackedTexture(0, t, Atlas, "choise_redFrame", 7100, 100, Vector2.Zero), 7100, false);
        Visible(SetPackedTexture(0, t, "interface", "icon_p_5", 8000, 100, Vector2.Zero), 8000, false);
        if (Visible(SetPackedTexture(0, t, "interface", "icon_p_7", 8100, 100, Vector2.Zero), 8100, false)) m_spriteMap[8100].SetSize(0.7f);
        var horg = NewTextArea();
        horg.Root.Name = "horgTextArea";
        SetTextArea(horg, "horg", 10, 2, 66, Vector2.Zero, 0, 12000, resourceManager.m_defaultFont,
            TextAlign.k_text_Left, Grey);
        horg.SetSize(0.55f);
        SetText("horg", resourceManager.GetScreenText(24, 0), true, false);
        horg.SetVisible(false);

        bool pc = Util.IsGooglePlayGamesPC();
        // The buttons start hidden, and MyUpdate shows those that suit the state. The fourth
        // argument is the number that EnterActionButton receives.
        Button(9000, "action_data", new Vector2(790f, 337f), 0, DataIcon);
        Button(9001, "action_dicision", new Vector2(830f, 432f), 1, SubmitIcon);
        if (!pc)
        {
            Button(9002, "action_back", new Vector2(830f, 242f), 2, null);
            Button(9003, "action_menu", new Vector2(707.25f, 432f), 3, null);
        }

        // Name columns.
        var sb = new System.Text.StringBuilder();
        // Rounds up over the whole list, including people who cannot be chosen, so it can exceed
        // maxX: 14 people need 19 / 6 = 3 columns.
        int columns = (idList.Count + 5) / 6;
        for (int c = 0; c < columns; c++)
        {
            var a = NewTextArea();
            a.Root.Name = "namelist" + c + "TextArea";
            SetTextArea(a, "namelist" + c, Setting.language == 1 ? 11 : 10, 6, 76, new Vector2(c * 280f + 92f, 90f), 0, c * 100 + 5000,
                resourceManager.m_defaultFont, TextAlign.k_text_Left, new Vector4(0.247f, 0.227f, 0.227f, 1f));
            a.SetSize(0.55f);
            sb.Clear();
            // One text area holds the names of one column, a line per panel. A seat without a name
            // still adds its line break, which keeps the names below it level with their panels.
            for (int i = 6 * c; i < Math.Min(idList.Count, 6 * c + 6); i++) sb.Append(NameOf(idList[i])).Append('\n');
            SetText("namelist" + c, sb.ToString(), true, true);
        }

        // The one-time hint of a false report.
        var img = mydata.baseData;
        // Zero for the types without a hint, which the test below uses to skip them.
        ulong hintBit = selectType == FakeEngineer ? saf_FakeEngineerHintShown : selectType == FakeDoctor ? saf_FakeDoctorHintShown : 0;
        // Tested before the hint, so an empty selection leaves the hint bit unset and the hint is
        // still to come at a later report.
        if (maxKouho_s == 0)
        {
            // Nobody to choose (or no subject for a false doctor report): the engine goes on with no answer.
            state = Choosing;
            LeaveEmpty(scriptParser);
        }
        else if (hintBit != 0 && (img.sce_all_flg & hintBit) == 0)
        {
            scriptParser.PlaySeInScript("se_square", 1f);
            scriptParser.SetDialogScreen(50400, resourceManager.GetScreenText(24, selectType == FakeEngineer ? 1 : 2),
                selectType == FakeEngineer ? 2 : 3, false);
            // Marked as soon as the dialog is requested, not when it is answered.
            img.sce_all_flg |= hintBit;
            state = Hint;
        }

        // The handlers and the popup's click areas are attached before the reordering below, which
        // decides what is drawn over what.
        AttachPanels();
        AttachChoices();
        foreach (var (name, area) in m_textAreaMap)
            if (name.StartsWith("namelist", StringComparison.Ordinal)) ToTop(area.Root);
        // Each call moves its sprite past all its siblings, so the array order is the drawing
        // order: cursor, line, frame, then the two icons, with the popup text after them.
        foreach (uint k in new uint[] { 8500, 7200, 7100, 8000, 8100 })
            if (m_spriteMap.TryGetValue(k, out var s)) ToTop(s.Node);
        ToTop(horg.Root);
        // The popup is open from the start here, so it needs its place now. A false engineer
        // report places it when a person is confirmed.
        if (selectType == FakeDoctor) PlaceSubSelect();
        isMouseEnable = true;
        isScreenEnd = false;
        return true;
    }

    private string? _back;

    private static void ToTop(SceneNode n)
    {
        // The last sibling index puts the node after all the other children of its parent; a node
        // without a parent is left alone.
        if (n.Parent is { } p) n.SiblingIndex = p.Children.Count - 1;
    }

    /// <summary>
    /// The result tells whether the sprite exists, not whether it is shown. Callers index
    /// m_spriteMap directly only after a true result, so a picture missing from the atlas is
    /// skipped instead of throwing.
    /// </summary>
    private bool Visible(int made, uint key, bool visible)
    {
        if (made != 1 || !m_spriteMap.TryGetValue(key, out var s)) return false;
        s.SetVisible(visible);
        return true;
    }

    /// <summary>
    /// Fills downwards first, six to a column. Position 7 is column 1, row 1, which gives (345,
    /// 151). PlaceSubSelect repeats these steps of 280 and 76, so they must change together.
    /// </summary>
    private static Vector2 Cell(int i) => new(i / 6 * 280f + 65f, i % 6 * 76f + 75f);

    public string NameOf(int seat)
    {
        // The unsigned casts here and below reject negative numbers and numbers past the end with
        // one comparison each.
        if ((uint)seat >= (uint)mydata.chara.Count) return "";
        int id = mydata.chara[seat].id;
        return TextArea.EscapePlayerText((uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name : "");
    }

    /// <summary>
    /// The range test matters because C# uses only the low five bits of an int shift count: without
    /// it, seat 32 would test bit 0.
    /// </summary>
    private static bool Has(ushort set, int seat) => (uint)seat < 16u && (set & (1 << seat)) != 0;

    /// <summary>Seats of <paramref name="row"/>, newest first by their day byte from <paramref name="start"/> down to 0
    /// (255 counts as day 0), in seat order within a day.</summary>
    public static void NewestFirst(List<int> into, ushort row, byte[]? days, int n, int start)
    {
        if (days is null) return;
        // Scans all seats once for each day, which gives the order without a sort. A day byte
        // above start never matches, so that seat is not added here, and a negative start adds
        // nobody.
        for (int d = start; d >= 0; d--)
            for (int s = 1; s < n && s < days.Length; s++)
            {
                int e = days[s] == 255 ? 0 : days[s];
                if (e == d && Has(row, s) && !into.Contains(s)) into.Add(s);
            }
    }

    private void BuildList()
    {
        var gd = mydata;
        var img = gd.baseData;
        var f = gd.peopleFlg;
        // Sixteen is the limit because the seat sets are 16 bits wide and the history bytes keep a
        // seat in four bits.
        int n = Math.Min((int)img.totalNum, Math.Min(gd.chara.Count, 16));
        int day = img.day;
        ushort awake = f[0], attacked = f[2], cold = f[3], missing = f[4];
        // Only the awake are offered: a person put into cold sleep, attacked or gone since the rows were last rebuilt
        // still has the awake bit until the next state begins, so the person's own state is read as well.
        for (int i = 0; i < n; i++)
            if (Has(awake, i) && gd.chara[i].doa != (int)Setting.Doa.doa_Seizon)
            {
                awake &= (ushort)~(1 << i);
                switch ((Setting.Doa)gd.chara[i].doa)
                {
                    case Setting.Doa.doa_Shokei: cold |= (ushort)(1 << i); break;
                    case Setting.Doa.doa_Kamare: attacked |= (ushort)(1 << i); break;
                    default: missing |= (ushort)(1 << i); break;
                }
            }
        // Awake people the player's history already names are not offered again for a real or
        // false scan. Only entries up to day - 2 count: on day 4 these are lists 0 to 2. The low
        // four bits of each byte are the seat.
        ushort named = 0;
        if (selectType is Scan or FakeEngineer && gd.chara.Count > 0)
        {
            var hist = gd.chara[0].yaku_rireki;
            for (int d = 0; d <= day - 2 && d < hist.Count; d++)
                foreach (byte b in hist[d])
                    if (Has(awake, b & 0x0F)) named |= (ushort)(1 << (b & 0x0F));
        }
        ushort s = (ushort)(awake & ~named);
        // People who are gone or already named share the last group of the list.
        ushort x = (ushort)(missing | named);
        _candidates = s;
        _cold = cold;
        _attacked = attacked;
        if (selectType != FakeDoctor)
        {
            // An attack does not offer people whose role is y_Ravud. They are picked up again in
            // the last group below, so they still get a panel.
            for (int i = 1; i < n; i++)
                if (Has(s, i) && !(selectType == Attack && gd.chara[i].i_yaku == (int)Setting.Yakuwari.y_Ravud)) idList.Add(i);
            maxKouho_s = idList.Count;
            // From here on, entries are added for display only, since maxKouho_s has already been
            // taken. The order of these calls is the order of the panels.
            NewestFirst(idList, cold, img.shokeiList, n, day);
        }
        else
        {
            for (int i = 1; i < n; i++)
                if (img.shokeiList is { } sl && i < sl.Length && sl[i] != 255 && sl[i] + 1 == day) idList.Add(i);
            maxKouho_s = idList.Count;
            for (int i = 1; i < n; i++) if (Has(awake, i) && !idList.Contains(i)) idList.Add(i);
            // Starts at day - 2 because the people of day - 1 are the subjects already at the head
            // of the list.
            NewestFirst(idList, cold, img.shokeiList, n, day - 2);
        }
        NewestFirst(idList, attacked, img.deadList, n, day);
        for (int i = 1; i < n; i++)
        {
            bool last = Has(x, i) || (selectType == Attack && Has(awake, i) && gd.chara[i].i_yaku == (int)Setting.Yakuwari.y_Ravud);
            if (last && !idList.Contains(i)) idList.Add(i);
        }
        // Seats in none of the rows (not expected) still get a panel, after everyone else.
        for (int i = 1; i < n; i++) if (!idList.Contains(i)) idList.Add(i);
    }

    private void BuildPanels()
    {
        var gd = mydata;
        var f = gd.peopleFlg;
        var me = gd.chara.Count > 0 ? gd.chara[0] : null;
        var t = transform;
        for (int i = 0; i < idList.Count; i++)
        {
            // From here on, s is the seat and k the list position. Sprite keys are built from k,
            // with a separate base for each layer, so AttachPanels can find a panel again by
            // position.
            int s = idList[i];
            var c = gd.chara[s];
            uint k = (uint)i;
            var at = Cell(i);
            Visible(SetPackedTexture(0, t, Atlas, "charaIndex_" + c.id.ToString(CultureInfo.InvariantCulture), 1000 + k, 10, at), 1000 + k, true);
            // The shade follows the person's condition, not whether the panel can be chosen: the
            // subjects of a false doctor report are in the cold set and appear blue. Cold wins
            // over attacked, and anyone else outside the candidates is gray.
            if (!Has(_candidates, s))
            {
                string shade = Has(_cold, s) ? "charaIndex_blue" : Has(_attacked, s) ? "charaIndex_red" : "charaIndex_gray";
                // Overlays ignore the pointer so that presses reach the face panel below, which
                // holds the handlers.
                if (Visible(SetPackedTexture(0, t, Atlas, shade, 3000 + k, 10, at), 3000 + k, true)) m_spriteMap[3000 + k].Node.RaycastTarget = false;
            }
            // Knowledge that a person is y_Ravud comes first. The human mark is drawn only without
            // it, for a player role below 3 whose history has a human result for that seat.
            if (me is not null && s < me.knowledge.Count && me.knowledge[s] == Setting.Yakuwari.y_Ravud)
            {
                if (Visible(SetPackedTexture(0, t, Atlas, "charaIndex_kelmir", 2900 + k, 10, at), 2900 + k, true))
                    m_spriteMap[2900 + k].Node.RaycastTarget = false;
            }
            else if (me is not null && me.i_yaku < 3 && NamedHuman(me, s))
            {
                if (Visible(SetPackedTexture(0, t, Atlas, "charaIndex_human", 2950 + k, 10, at), 2950 + k, true))
                    m_spriteMap[2950 + k].Node.RaycastTarget = false;
            }
            if (c.p_yaku != (int)Setting.Yakuwari.y_Murabito
                && Visible(SetPackedTexture(0, t, Atlas, "icon_" + c.p_yaku.ToString(CultureInfo.InvariantCulture), 4000 + k, 10,
                    at + new Vector2(4f, 28f)), 4000 + k, true))
            {
                m_spriteMap[4000 + k].SetSize(0.45f);
                m_spriteMap[4000 + k].Node.RaycastTarget = false;
            }
            // For a y_Ravud player making a false report, the person in gd.osou gets a blackened
            // cursor frame. One fixed key is enough, as a seat occurs only once in idList.
            if (me is not null && me.i_yaku == (int)Setting.Yakuwari.y_Ravud && gd.osou == s && selectType is FakeEngineer or FakeDoctor
                && Visible(SetPackedTexture(0, t, Atlas, "choise_redCursor", 4500, 100, at), 4500, true))
            {
                m_spriteMap[4500].SetColorCoeff(0f, 0f, 0f, 1f);
                m_spriteMap[4500].Node.RaycastTarget = false;
            }
        }
    }

    private static bool NamedHuman(GameData.character me, int seat)
    {
        foreach (var day in me.yaku_rireki)
            foreach (byte b in day)
                if ((b & 0x0F) == seat && (b & 0x10) == 0) return true;
        return false;
    }

    private void Button(uint key, string picture, Vector2 at, int which, string? hint)
    {
        if (!Visible(SetPackedTexture(0, transform, "interface", picture, key, 100, at), key, false)) return;
        var node = m_spriteMap[key].Node;
        if (hint is not null)
        {
            var h = new UIButtonSetting(node);
            h.Initialize(hint, m_scriptParser, -66f, -15f, 45f, 23f);
            _hints.Add(h);
        }
        uint light = 9050 + (uint)which;
        SetActionButtonCursor(light, node, -1.125f, -0.75f);
        node.RaycastTarget = true;
        node.PointerEnter = _ =>
        {
            isOnPointAction = true;
            SetActionButtonVisible(light, true);
        };
        node.PointerExit = _ =>
        {
            isOnPointAction = false;
            SetActionButtonVisible(light, false);
        };
        // The PC build acts when the button goes down, the others on release. On release,
        // EnterActionButton also requires the pointer to be still over the button, so sliding off
        // cancels the press.
        Action<SceneNode> press = _ => EnterActionButton(which);
        if (Util.IsGooglePlayGamesPC()) node.PointerDown = press;
        else node.PointerUp = press;
    }

    private void AttachPanels()
    {
        bool pc = Util.IsGooglePlayGamesPC();
        for (int j = 0; j < idList.Count; j++)
        {
            if (!m_spriteMap.TryGetValue(1000 + (uint)j, out var panel)) continue;
            // Declared inside the loop so that each handler keeps its own column and row.
            int x = j / 6, y = j % 6;
            var n = panel.Node;
            n.RaycastTarget = true;
            n.PointerEnter = _ => isOnPoint = true;
            n.PointerExit = _ => isOnPoint = false;
            Action<SceneNode> press = _ => EnterSelect(x, y);
            if (pc) n.PointerDown = press;
            else n.PointerUp = press;
        }
        if (m_spriteMap.TryGetValue(8500, out var cur)) cur.Node.RaycastTarget = false;
    }

    private void AttachChoices()
    {
        if (!m_spriteMap.TryGetValue(7100, out var frame)) return;
        foreach (var s in new uint[] { 7200, 8000, 8100 }) if (m_spriteMap.TryGetValue(s, out var x)) x.Node.RaycastTarget = false;
        bool pc = Util.IsGooglePlayGamesPC();
        for (int option = 0; option < 2; option++)
        {
            // The two click areas are invisible children of the frame, so they follow it when
            // PlaceSubSelect moves the popup.
            var hit = new RectNode(option == 0 ? "btnHumen" : "btnKelmir")
            {
                Size = new Vector2(226f, 62f),
                Position = new Vector2(39f, option == 0 ? 33f : 122.5f),
                Color = new ColorF(1f, 1f, 1f, 0f),
                RaycastTarget = true,
            };
            frame.Node.AddChild(hit);
            // The handler needs this copy: a for variable is shared by all its lambdas, and both
            // options would otherwise send 2, its value after the loop.
            int n = option;
            hit.PointerEnter = _ => isOnPointChoice = true;
            hit.PointerExit = _ => isOnPointChoice = false;
            Action<SceneNode> press = _ => EnterTargetChoice(n);
            if (pc) hit.PointerDown = press;
            else hit.PointerUp = press;
        }
    }

    // ---- pointer ----

    public void EnterSelect(int x, int y)
    {
        if (!isMouseEnable || state is not (Choosing or Result) || (!Util.IsGooglePlayGamesPC() && !isOnPoint)) return;
        // The first press on a panel selects it and a second press on the same one confirms. While
        // the popup is open SelectTarget refuses to move, so only the current panel responds, and
        // it confirms the shown option.
        if (y + x * 6 != selectTgt) SelectTarget(x, y);
        else if (DecisionArmed) isDicision = true;
    }

    public void SelectTarget(int x, int y)
    {
        if (!isMouseEnable || state != Choosing) return;
        isOnPoint = true;
        int t = y + x * 6;
        // Panels from maxKouho_s onwards are for display, so pressing them changes nothing.
        if (t >= maxKouho_s || t == selectTgt) return;
        selectX = x;
        selectY = y;
        selectTgt = t;
        if (m_spriteMap.TryGetValue(8500, out var c)) c.SetDisplayOffset(Cell(t));
        PlaySe("se_cursormove");
    }

    public void EnterTargetChoice(int n)
    {
        if (!isMouseEnable || state is not (Choosing or Result) || (!Util.IsGooglePlayGamesPC() && !isOnPointChoice)) return;
        if (n != selectTgt2) SelectTargetChoice(n);
        else if (DecisionArmed) isDicision = true;
    }

    public void SelectTargetChoice(int n)
    {
        isOnPoint = true;
        selectTgt2 = n & 1;
        PlaySe("se_cursormove");
        PlaceSubSelect();
    }

    public void EnterActionButton(int n)
    {
        if (!isMouseEnable || (!Util.IsGooglePlayGamesPC() && !isOnPointAction) || !isButtonEnable) return;
        switch (n)
        {
            case 0: isData = true; break;
            case 1:
                // Returns before the lock below, so a refused decision does not leave the buttons
                // disabled with no request to release them.
                if (!DecisionArmed) return;
                isDicision = true;
                break;
            case 2: isBack = true; break;
            case 3: isMenu = true; break;
            default: return;
        }
        isButtonEnable = false;
    }

    private void PlaySe(string name) => m_scriptParser?.m_soundManager?.PlaySe(name, 1f);

    /// <summary>Places the cursor and the result popup for the current cell and option.</summary>
    public void PlaceSubSelect()
    {
        int t = selectTgt2, x = selectX, y = selectY;
        if (m_spriteMap.TryGetValue(8500, out var cur)) cur.SetDisplayOffset(new Vector2(x * 280f + 65f, y * 76f + 75f));
        if (m_textAreaMap.TryGetValue("horg", out var horg))
        {
            horg.SetTextSpriteColorCoeff(0, Grey);
            horg.SetTextSpriteColorCoeff(1, Grey);
            horg.SetTextSpriteColorCoeff(t, Vector4.One);
        }
        if (m_spriteMap.TryGetValue(8000, out var i0)) i0.SetSize(t == 0 ? 1f : 0.7f);
        if (m_spriteMap.TryGetValue(8100, out var i1)) i1.SetSize(t == 1 ? 1f : 0.7f);
        Vector2 frame;
        if (m_spriteMap.TryGetValue(7200, out var line))
        {
            // Absolute sizes make the mirroring depend on the cell alone; a negative width or
            // height flips the line. In the first two columns the popup lies to the right, and
            // from row 4 it is raised.
            var size = line.m_sizeInTexture;
            if (x <= 1)
            {
                bool up = y >= 4;
                line.SetSizeInDisplay(new Vector2(Math.Abs(size.X), up ? -Math.Abs(size.Y) : Math.Abs(size.Y)));
                line.SetDisplayOffset(new Vector2(x * 280f + 201f, y * 76f + (up ? 75f : 138f)));
            }
            else
            {
                line.SetSizeInDisplay(new Vector2(-Math.Abs(size.X), Math.Abs(size.Y)));
                line.SetDisplayOffset(new Vector2(x * 280f + 201f, y * 76f + 138f));
            }
        }
        // Row 2 of column 0 gives (297, 268), and row 4 of column 1 gives (577, 220) after the 200
        // is taken off. The third column puts the popup at 455, to its left. With at most 15
        // people listed that column ends at row 2, so it has no raised form.
        frame = x <= 1 ? new Vector2(x * 280f + 297f, y * 76f + 116f + (y >= 4 ? -200f : 0f)) : new Vector2(455f, y * 76f + 146f);
        if (m_spriteMap.TryGetValue(7100, out var f)) f.SetDisplayOffset(frame);
        // The option not chosen is drawn at 0.7 and moved 10 right and down. With t = 0 the icons
        // sit at (19, 16) and (29, 92) from the frame.
        i0?.SetDisplayOffset(frame + new Vector2(19f + 10f * t, 16f + 10f * t));
        i1?.SetDisplayOffset(frame + new Vector2(19f + 10f * (1 - t), 82f + 10f * (1 - t)));
        if (horg is not null)
        {
            var p = frame + new Vector2(96f, 30f);
            // Text positions use units 4/3 as large in number, with y growing upwards. For a frame
            // at (297, 116) p is (393, 146), so the first line goes to (524, -194.7) and the
            // second, 66 lower, to a y of -282.7.
            horg.SetFromLeftUpper(0, p.X * 4f / 3f, -p.Y * 4f / 3f);
            horg.SetFromLeftUpper(1, p.X * 4f / 3f, -(p.Y + 66f) * 4f / 3f);
        }
    }

    // ---- the frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Everything is hidden first and each state shows its own controls again. The early
        // returns below therefore leave the controls hidden while the screen is covered, steps are
        // queued or the screen is leaving.
        foreach (uint k in new uint[] { 8500, 9000, 9001, 9002, 9003, 7200, 7100, 8000, 8100 }) SetActionButtonVisible(k, false);
        if (m_textAreaMap.TryGetValue("horg", out var horg)) horg.SetVisible(false);
        var sp = m_scriptParser;
        if (covered || sp is null || sp.scriptQueue.Count != 0)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        if (isScreenEnd)
        {
            isMouseEnable = false;
            return true;
        }
        var input = controllerContext;
        if (state == Hint)
        {
            // The dialog is over once slot 0 gives a value of zero or more. The screen then enters
            // the state it would have started in without the hint.
            if (sp.GetSelect(0) >= 0) state = selectType == FakeDoctor ? Result : Choosing;
        }
        else if (state == Choosing)
        {
            ListStands();
            ChooseFrame(input, sp);
        }
        else if (state == Result)
        {
            ListStands();
            ResultFrame(input, sp, horg);
        }
        isMouseEnable = true;
        return true;
    }

    private static bool Pressed(IControllerInput? input, int key) => input?.IsButtonPressed(key) ?? false;

    /// <summary>
    /// Consumes a pointer request and unlocks the action buttons. A request that no state takes
    /// would keep them locked.
    /// </summary>
    private bool Take(ref bool flag)
    {
        if (!flag) return false;
        flag = false;
        isButtonEnable = true;
        return true;
    }

    private void ChooseFrame(IControllerInput? input, ScriptParser sp)
    {
        foreach (uint k in new uint[] { 8500, 9000, 9001, 9003 }) SetActionButtonVisible(k, true);
        if (maxKouho_s <= 0) return;
        int h = Util.IsMenuLeftRight(input, 30, 8), v = Util.IsMenuUpDown(input, 30, 8);
        int before = selectTgt;
        if (h != 0 || v != 0)
        {
            selectX = (selectX + h + maxX) % maxX;
            selectY = (selectY + v + maxY) % maxY;
            selectTgt = selectY + selectX * 6;
            // A step into the empty part of the last column lands on the last candidate. With 8
            // candidates, going right from position 5 gives 11, which becomes 7, column 1, row 1.
            // Going down from 7 gives 8, which becomes 7 again, so the cursor stays.
            if (selectTgt >= maxKouho_s)
            {
                selectTgt = maxKouho_s - 1;
                selectX = maxX - 1;
                selectY = selectTgt % maxY;
            }
        }
        // A frame that moves the cursor does nothing else, so a key pressed in it cannot confirm
        // the person just reached. Pointer requests wait for the next frame.
        if (selectTgt != before)
        {
            PlaySe("se_cursormove");
            if (m_spriteMap.TryGetValue(8500, out var c)) c.SetDisplayOffset(Cell(selectTgt));
            return;
        }
        if (Pressed(input, 2) || Take(ref isData)) OpenData(sp);
        else if (DecisionPressed(input, 0) || Take(ref isDicision))
        {
            PlaySe("se_select");
            // A false report still needs its result, so nothing is stored yet and the popup opens
            // on the human option.
            if (selectType is FakeEngineer or FakeDoctor)
            {
                selectTgt2 = 0;
                PlaceSubSelect();
                state = Result;
                return;
            }
            // The engine receives the seat, not the position of the panel.
            sp.select[0] = idList[selectTgt];
            Leave(sp);
        }
        else if (Pressed(input, 6) || Take(ref isMenu)) OpenMenu(sp);
        else Panels(input, sp);
        // Back has no effect in this state, but the request is still taken; left pending, it would
        // keep the action buttons locked and later act on the popup.
        Take(ref isBack);
    }

    private void ResultFrame(IControllerInput? input, ScriptParser sp, TextArea? horg)
    {
        foreach (uint k in new uint[] { 8500, 9000, 9001, 9002, 9003, 7200, 7100, 8000, 8100 }) SetActionButtonVisible(k, true);
        horg?.SetVisible(true);
        if (maxKouho_s <= 0) return;
        int v = Util.IsMenuUpDown(input, 30, 8);
        // C# remainders keep the sign, so 2 is added before the second one: from option 0, a step
        // of -1 gives -1, then 1.
        int t2 = ((selectTgt2 + v) % 2 + 2) % 2;
        if (t2 != selectTgt2)
        {
            selectTgt2 = t2;
            PlaySe("se_cursormove");
            PlaceSubSelect();
            return;
        }
        if (Pressed(input, 2) || Take(ref isData)) OpenData(sp);
        else if (DecisionPressed(input, 0) || Take(ref isDicision))
        {
            PlaySe("se_select");
            if (selectType == FakeDoctor)
            {
                selectedList.Add((byte)selectTgt2);
                // More subjects remain: the answer is kept and the popup moves on to the next one.
                // Nothing reaches the history until the last subject is confirmed.
                if (selectTgt < maxKouho_s - 1)
                {
                    selectTgt++;
                    selectX = selectTgt / 6;
                    selectY = selectTgt % maxY;
                    selectTgt2 = 0;
                    PlaceSubSelect();
                    return;
                }
                WriteDoctorReports();
            }
            else
            {
                sp.select[0] = idList[selectTgt];
                sp.select[1] = selectTgt2;
            }
            Leave(sp);
        }
        else if (Pressed(input, 1) || Take(ref isBack))
        {
            // A false engineer report returns to the choice of a person with the cursor where it
            // was. A false doctor report goes back one subject and shows the answer given for it;
            // on the first subject, back does nothing.
            if (selectType == FakeEngineer)
            {
                PlaySe("se_cancel");
                state = Choosing;
            }
            else if (selectType == FakeDoctor && selectTgt > 0 && selectedList.Count > 0)
            {
                PlaySe("se_cancel");
                selectTgt2 = selectedList[^1];
                selectedList.RemoveAt(selectedList.Count - 1);
                selectTgt--;
                selectX = selectTgt / 6;
                selectY = selectTgt % maxY;
                PlaceSubSelect();
            }
        }
        else if (Pressed(input, 6) || Take(ref isMenu)) OpenMenu(sp);
        else Panels(input, sp);
    }

    private void WriteDoctorReports()
    {
        var gd = mydata;
        if (gd.chara.Count == 0) return;
        var hist = gd.chara[0].yaku_rireki;
        // The reports go into the list of the previous day. Empty lists are added until that index
        // exists: on day 3 with one list present, lists 1 and 2 are added and list 2 is used.
        int day = Math.Clamp(gd.baseData.day - 1, 0, 63);
        while (hist.Count <= day) hist.Add(new List<byte>());
        // Answer k belongs to the seat at position k, as the subjects stand first in idList. Seat
        // 5 with answer 1 becomes 0x15, the layout NamedHuman and BuildList read.
        for (int k = 0; k < selectedList.Count && k < idList.Count; k++)
            hist[day].Add((byte)((idList[k] & 0x0F) | (selectedList[k] << 4)));
    }

    private void Panels(IControllerInput? input, ScriptParser sp)
    {
        if (sp.scriptWarikomi is not null) return;
        // The swipes exist only on ControllerContext; with another kind of input the cast gives
        // null and only the button keys count.
        var cc = input as ControllerContext;
        if ((cc?.IsTouchMultiSwipeLEFT() ?? false) || Pressed(input, 4)) InGamePages.OpenPanel(sp, Setting.Screen.s_Info, input);
        else if ((cc?.IsTouchMultiSwipeRIGHT() ?? false) || Pressed(input, 5)) InGamePages.OpenPanel(sp, Setting.Screen.s_InfoR, input);
        else if ((cc?.IsTouchMultiSwipeDOWN() ?? false) || Pressed(input, 11))
        {
            // The sound is tied to the log screen being registered, while OpenPanel is called
            // either way.
            if (ScreenFactory.IsRegistered(Setting.Screen.s_MessageLog)) PlaySe("se_select");
            InGamePages.OpenPanel(sp, Setting.Screen.s_MessageLog, input);
        }
    }

    private void OpenData(ScriptParser sp)
    {
        Loopship.Screens.Notebook.Notebook.Enter(sp, new uint[] { 100 });
    }

    private void OpenMenu(ScriptParser sp)
    {
        if (sp.scriptQueue.Count != 0) return;
        Loopship.Screens.Menu.GameMenuScreen.Open(sp, new uint[] { 100 });
    }

    /// <summary>The leaving sequence: fade this layer away, release the pictures, release the engine.</summary>
    private void Leave(ScriptParser sp)
    {
        var rs = m_resourceManager;
        var gd = mydata;
        sp.SetFadeScreen(new uint[] { 100 }, 50001, 0.25f, 0, false, true, true);
        // This step and the later one run from the script queue, so they capture locals and do not
        // depend on the screen's fields at that time.
        sp.AddScript(_ =>
        {
            rs?.UnloadTexture(Atlas);
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.UnloadPlace();
        sp.AddScript(_ =>
        {
            // Releases the engine, which is why callers store their answer before calling Leave.
            gd.forward = true;
            return true;
        }, ScriptParser.Script.EndAtOnce, single: false);
        sp.WaitFade(new uint[] { 50001 }, true, true);
        // From now on MyUpdate handles no input, so the choice cannot be confirmed twice.
        isScreenEnd = true;
    }

    /// <summary>
    /// Closes a selection that offers nobody: the engine goes on with no answer, which the night scenarios read as
    /// a skipped choice.
    /// </summary>
    private void LeaveEmpty(ScriptParser sp)
    {
        // Offered seats start at 1, so -1 cannot be taken for a person. It also replaces any
        // earlier value in the slot.
        sp.select[0] = -1;
        Leave(sp);
    }

    public override bool ChangeActionButton()
    {
        base.ChangeActionButton();
        var tex = m_resourceManager?.GetTexture("interface");
        foreach (uint key in new uint[] { 9000, 9001 })
            if (m_spriteMap.TryGetValue(key, out var s)) s.ChangeUITexture(tex);
        foreach (var h in _hints) h.ChangeButtonIcon();
        return true;
    }

    public override bool MyFinalize()
    {
        SetActive(false);
        MessageLog.canLogMessage = true;
        base.MyFinalize();
        if (_back is not null) m_resourceManager?.UnloadTexture(_back);
        // Cleared so that a second call does not unload the background again.
        _back = null;
        return true;
    }
}
