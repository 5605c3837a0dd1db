/*
 * Builds one results page of the notebook for a claimed role and lets the player leave it or step
 * across to the other role's page. InitializeGlm lays the page out: it collects the claimers, has
 * the subclass's BuildRows choose and order the people, then draws a cell for each pairing of the
 * two. The engineer version of BuildRows reads claimers, so that list has to be filled first.
 * Press handlers only raise flags; MyUpdate weighs them together with keys and swipes and queues a
 * single departure, after which _gone keeps the page inert.
 */
using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.LoopRoom;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Notebook;

/// <summary>
/// The engineer and doctor results pages, one design: the claimers of the role at the left (four at most), and a grid
/// of the people the page is about (the published scan targets, or everybody in cold sleep) with one cell per claimer
/// showing what that claimer reported. Only public information is shown. Each page has the other as its neighbour.
/// </summary>
public abstract class DataResultsScreen : RoomScreenBase
{
    /// <summary>
    /// InitializeGlm writes only the flag on this page's Side, and MyUpdate reads only that one;
    /// the other keeps its default of false.
    /// </summary>
    public bool canLeft, canRight;
    /// <summary>
    /// The first three are requests raised by presses and consumed by MyUpdate. isMouseEnable gates
    /// the pointer handlers, and isOnPointButton is one flag shared by all the buttons wired here.
    /// </summary>
    public bool isClose, isBack, isSide, isMouseEnable, isOnPointButton;
    /// <summary>
    /// Seats, meaning indices into gd.chara, in ascending order. A claimer's position in this list,
    /// not the seat, picks the cell picture and its height within a row.
    /// </summary>
    public readonly List<int> claimers = new();
    /// <summary>
    /// Seats in display order. Index r gives the grid place: column r / 6, line r % 6.
    /// </summary>
    public readonly List<int> rows = new();

    /// <summary>The claimed role of this page's claimers (1 engineer, 2 doctor).</summary>
    protected abstract int Role { get; }
    /// <summary>
    /// Sheet that the page's own pictures are taken from; MyUpdate also passes it to HandOver and
    /// Close when leaving.
    /// </summary>
    protected abstract string P { get; }
    /// <summary>
    /// Infix of the picture names, so Role 2 leads to names such as data_doctor_title and
    /// data_doctor_S1.
    /// </summary>
    protected string Part => Role == 1 ? "engineer" : "doctor";
    protected abstract int ExplanationSheet { get; }
    protected abstract Setting.Screen Other { get; }
    protected abstract string OtherTexture { get; }
    /// <summary>The hub item of the other page (answer slot 8 when switching).</summary>
    protected abstract int OtherItem { get; }
    /// <summary>+1: the neighbour is to the right; -1: to the left.</summary>
    protected abstract int Side { get; }

    private static Vector4 Dark => new(Setting.defBlack[0], Setting.defBlack[1], Setting.defBlack[2], Setting.defBlack[3]);

    /// <summary>
    /// Distance between two grid columns. Language 1 uses wider columns, and Shift moves the whole
    /// grid left to make room for them.
    /// </summary>
    private static int ColumnWidth => Setting.language == 1 ? 233 : 216;
    private static int Shift => Setting.language == 1 ? 35 : 0;

    /// <summary>
    /// Runs in a fixed order: neighbour test, claimers, rows, left-hand list, grid, buttons. The
    /// grid needs both lists complete, because its column count and sprite keys come from their
    /// sizes and positions.
    /// </summary>
    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, false);
        SetActive(true);
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        var gd = mydata;
        var img = gd.baseData;
        // Taking the smaller of the two counts keeps every seat below n a valid index into
        // gd.chara.
        int n = Math.Min(gd.chara.Count, img.totalNum);

        Pic("data_all", "data_window", 0, 21f, 26f);
        Pic("data_all", "data_subFrame03", 10, 47f, 80f);
        Pic(P, "data_" + Part + "_title", 500, 0f, 0f, visible: false);
        Pic(P, "data_" + Part + "_subFrame", 501, 38f, 80f);
        Pic(P, "data_" + Part + "_description", 502, 699f, 306f);
        Text("express", Setting.language == 1 ? 70 : 30, 1, 30, 280f, 52f, TextAlign.k_text_Left, 0.55f,
            new Vector4(0.45f, 0.45f, 0.45f, 1f), 13000);
        Say("express", ScreenText(ExplanationSheet, 0));

        // Asks about the opposite role: the engineer page looks for doctor results and the doctor
        // page for engineer results. Without any there is no arrow, and MyUpdate ignores sideways
        // input.
        bool neighbour = HasPublished(gd, n, Role == 1 ? 2 : 1);
        if (Side > 0) canRight = neighbour; else canLeft = neighbour;
        Sprite2dEffectArg? arrow = null;
        if (neighbour)
        {
            arrow = Side > 0 ? Pic("data_all", "data_RB", 9301, 913f, 137f, hits: true) : Pic("data_all", "data_LB", 9300, 1f, 137f, hits: true);
            LRHint(arrow, Side > 0 ? SettingViewIcon : StatusViewIcon);
        }

        claimers.Clear();
        for (int p = 0; p < n; p++) if (gd.chara[p].p_yaku == Role) claimers.Add(p);
        BuildRows(gd, n);

        var names = new StringBuilder();
        // Only the first four claimers get a portrait and a name here, while the grid below still
        // draws a cell for each claimer in the list.
        for (int c = 0; c < claimers.Count && c < 4; c++)
        {
            int seat = claimers[c];
            if (c > 0) names.Append('\n');
            names.Append(NameOf(gd, seat));
            Pic(P, "data_" + Part + "_B" + (c + 1), (uint)(600 + 10 * c), 180f, 138f + 92f * c);
            Person(gd, seat, (uint)(4000 + 10 * c), (uint)(9000 + c), 81f, 139f + 92f * c);
            Pic("data_all", "icon_" + gd.chara[seat].p_yaku, (uint)(9050 + c), 76f, 133f + 92f * c)?.SetSize(0.45f);
        }
        Text("engnamelist", 10, 4, 92, 134f, 202f, TextAlign.k_text_Center, 0.55f, Dark, 10000);
        Say("engnamelist", names.ToString());

        // Division rounded up: 6 rows give 5 / 6 + 1 = 1 column and 7 give 2. An empty list still
        // gives one column, so namelist0 is created with empty text.
        int columns = rows.Count == 0 ? 1 : (rows.Count - 1) / 6 + 1;
        var lists = new StringBuilder[columns];
        for (int k = 0; k < columns; k++) lists[k] = new StringBuilder();
        for (int r = 0; r < rows.Count; r++)
        {
            int seat = rows[r], k = r / 6, q = r % 6;
            // For language 1 the second column has x = 233 - 35 = 198, which puts its portraits at
            // 272 + 198 = 470.
            float x = k * ColumnWidth - Shift;
            // The line break is added even when the name is empty, which keeps the text lines
            // level with the portraits.
            lists[k].Append(NameOf(gd, seat)).Append('\n');
            Person(gd, seat, (uint)(4100 + 10 * r), (uint)(9100 + r), 272f + x, 99f + 67f * q);
            int claim = gd.chara[seat].p_yaku;
            // The value 5 means no claim to show, so such a person gets no role icon.
            if (claim != 5) Pic("data_all", "icon_" + claim, (uint)(9200 + r), 277f + x, 91f + 67f * q)?.SetSize(0.45f);
            // Cells of one person are stacked 15 apart. Their keys are 8000 + 10 * r + j, which
            // stay distinct between rows as long as j is below 10.
            for (int j = 0; j < claimers.Count; j++)
                Pic(P, Cell(gd, seat, claimers[j], j), (uint)(8000 + 10 * r + j), 263f + x, 99f + 67f * q + 15f * j);
        }
        for (int k = 0; k < columns; k++)
        {
            Text("namelist" + k, 10, 6, 67, 371f + k * ColumnWidth - Shift, 116f, TextAlign.k_text_Left, 0.55f, Dark, 11000 + 100 * k);
            Say("namelist" + k, lists[k].ToString());
        }

        var close = Pic("interface", "action_dataClose", 5000, 839f, 13f, visible: false, hits: true);
        var back = Pic("interface", "action_back_one", 5002, 839f, 429f, visible: false, hits: true);
        Wire(close, 5050, -0.75f, DataIcon, () => isClose = true);
        Wire(back, 5052, Desktop ? -0.75f : -1.125f, CancelIcon, () => isBack = true);
        // The arrow passes hover 0 and no action because it has no hover picture, and LRHint has
        // already given it a key hint. Without a neighbour it is null and Wire returns at once.
        Wire(arrow, 0, 0f, null, () => isSide = true);
        // Pointer input stays off until MyUpdate has completed a pass in which the page is neither
        // covered nor busy.
        isMouseEnable = false;
        return true;
    }

    /// <summary>
    /// Connects a button to a flag setter. The setter runs inside the press event, so it must do no
    /// more than raise a flag; the screen change itself is left to MyUpdate. A hover key of 0 means
    /// the button has no hover picture to show or hide.
    /// </summary>
    private void Wire(Sprite2dEffectArg? b, uint hover, float hy, string? action, Action set)
    {
        if (b is null) return;
        if (hover != 0) SetActionButtonCursor(hover, b.Node, -1.125f, hy);
        if (action is not null) KeyHint(b, action);
        // On Desktop a press counts by itself; elsewhere the pointer must also have been
        // registered as being on a button.
        OnPress(b.Node, () => { if (isMouseEnable && (isOnPointButton || Desktop)) set(); });
        // Enter and exit are ignored while input is off, so the flag and the hover picture keep
        // the state they had at that moment.
        b.Node.PointerEnter = _ => { if (!isMouseEnable) return; isOnPointButton = true; if (hover != 0) SetActionButtonVisible(hover, true); };
        b.Node.PointerExit = _ => { if (!isMouseEnable) return; isOnPointButton = false; if (hover != 0) SetActionButtonVisible(hover, false); };
    }

    protected static string NameOf(GameData gd, int seat)
    {
        // The cast to uint turns a negative id into a very large number, so one comparison rejects
        // ids on both sides of the table and yields an empty name.
        int id = gd.chara[seat].id;
        return (uint)id < (uint)Data.Chara.Length ? TextArea.EscapePlayerText(Data.Chara[id].name) : "";
    }

    /// <summary>A person's portrait and, when asleep or attacked, the state mark over it.</summary>
    private void Person(GameData gd, int seat, uint key, uint mark, float x, float y)
    {
        // The player's portrait is the one of the player's colour, in the same atlas as everybody else's.
        string pic = seat == 0 ? "charaTelling_0_" + gd.baseData.pellColor : "charaTelling_" + gd.chara[seat].id;
        Pic("interface", pic, key, x, y);
        // Each flag word holds one bit per seat, so seat 3 is tested with mask 8. Word 3 is tested
        // first: a seat set in both words gets the blue mark and not the red one.
        if (((gd.peopleFlg[3] >> seat) & 1) != 0)
        {
            var m = Pic("data_all", "charaTelling_blue", mark, x, y);
            if (m is not null) { m.SetColorCoeffR(0.4f); m.SetColorCoeffG(0.4f); }
        }
        else if (((gd.peopleFlg[2] >> seat) & 1) != 0) Pic("data_all", "charaTelling_red", mark, x, y);
    }

    /// <summary>The cell picture of claimer j's report about a person: "_r" Kelmir, "_g" not, no suffix without one.</summary>
    private string Cell(GameData gd, int person, int claimer, int j)
    {
        // Positions 0 to 3 use the pictures S1 to S4, and any later claimer reuses S4.
        string name = "data_" + Part + "_S" + Math.Min(j + 1, 4);
        // Of two reports by one claimer about one person the last listed shows.
        int found = -1;
        foreach (byte b in gd.chara[person].reported)
        {
            // A report byte holds the claimer's seat in its low four bits, 0x20 for an engineer's
            // report and 0x10 for the verdict. On the engineer page 0x32 is a report by seat 2
            // that ends in "_r", and 0x22 one that ends in "_g"; the doctor page skips both.
            if ((b & 0x0F) != claimer) continue;
            bool engineerReport = (b & 0x20) != 0;
            if (engineerReport != (Role == 1)) continue;
            found = b;
        }
        // The marker for nothing found is -1 and not 0, because a byte of 0 is itself a report: by
        // seat 0, as doctor, with the "_g" verdict.
        if (found < 0) return name;
        return name + ((found & 0x10) != 0 ? "_r" : "_g");
    }

    /// <summary>Whether a claimer of <paramref name="role"/> has a published result on some day (the hub's test).</summary>
    public static bool HasPublished(GameData gd, int n, int role)
    {
        // Before day 2 the answer is no, whatever the histories hold; the hub's EnableItems
        // applies the same limit to its items.
        if (gd.baseData.day < 2) return false;
        for (int p = 0; p < n; p++)
        {
            var c = gd.chara[p];
            if (c.p_yaku != role) continue;
            for (int d = gd.baseData.day; d >= 1; d--)
                if (DataScreen.DayList(c.yaku_rireki, d) is { Count: > 0 } l && (l[0] & 0x80) != 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Called once claimers is filled. An implementation clears rows itself and adds seats below n,
    /// each at most once, in the order they are to appear.
    /// </summary>
    protected abstract void BuildRows(GameData gd, int n);

    /// <summary>
    /// Handles at most one request in a pass: back wins over close, and close over the step to the
    /// neighbour.
    /// </summary>
    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Hidden at the start of each pass and shown again only past the check below, so a
        // covered, busy or departing page leaves the highlights off.
        Show(Notebook.LiveHighlights, false);
        if (covered || QueueBusy || _gone)
        {
            isMouseEnable = false;
            return true;
        }
        Show(Notebook.LiveHighlights, true);
        // Keys are read only on Desktop. Swipes go through the result of Full instead, and only
        // when the keys gave no direction.
        var input = Desktop ? controllerContext : null;
        int m = Util.IsMenuLeftRight(input, 30, 8);
        var cc = Full(controllerContext);
        if (m == 0 && cc is not null)
        {
            // A swipe toward the neighbour is consumed whether or not the neighbour exists.
            if (Side > 0 && cc.IsTouchSwipeLEFT()) { cc.ResetTap(); m = 1; }
            else if (Side < 0 && cc.IsTouchSwipeRIGHT()) { cc.ResetTap(); m = -1; }
        }
        bool neighbour = Side > 0 ? canRight : canLeft;
        if (Pressed(input, 1) || isBack)
        {
            isBack = false;
            PlaySe("se_cancel");
            Notebook.HandOver(m_scriptParser!, Setting.Screen.s_Data, new[] { P }, new[] { "data" }, Notebook.Arrive.FromAbove);
            _gone = true;
        }
        else if (Pressed(input, 2) || isClose)
        {
            isClose = false;
            Notebook.Close(m_scriptParser!, new[] { "data_all", P });
            _gone = true;
        }
        else if (neighbour && (m == Side || Pressed(input, Side > 0 ? 5 : 4) || isSide))
        {
            isSide = false;
            PlaySe("se_square");
            // The hub reads slot 8 to place its cursor. Going from the engineer page to the doctor
            // page stores 3, the doctor's item, so backing out from there lands on the item of the
            // page last seen.
            m_scriptParser!.select[8] = OtherItem;
            Notebook.HandOver(m_scriptParser!, Other, new[] { P }, new[] { OtherTexture },
                Side > 0 ? Notebook.Arrive.FromRight : Notebook.Arrive.FromLeft);
            _gone = true;
        }
        // Clears a side press that lost to back or close, or that came without a neighbour, so it
        // cannot act on a later pass.
        isSide = false;
        isMouseEnable = true;
        return true;
    }

    /// <summary>
    /// Set as soon as a departure is queued and not cleared in this class. MyUpdate then stops
    /// early, so a second press cannot queue a second departure.
    /// </summary>
    private bool _gone;

}

/// <summary>The engineer results: the people the engineer claimers published scans of, each claimer's verdicts.</summary>
public sealed class DataEngineerScreen : DataResultsScreen
{
    protected override int Role => 1;
    protected override string P => "data_engineer";
    protected override int ExplanationSheet => 3;
    protected override Setting.Screen Other => Setting.Screen.s_DataDoctor;
    protected override string OtherTexture => "data_doctor";
    protected override int OtherItem => 3;
    protected override int Side => 1;

    /// <summary>
    /// Walks from the newest day to the oldest and, within a day, through the claimers in seat
    /// order. The Contains test keeps a person at the place of the most recent scan when earlier
    /// ones name the same seat.
    /// </summary>
    protected override void BuildRows(GameData gd, int n)
    {
        rows.Clear();
        for (int i = gd.baseData.day; i >= 0; i--)
            foreach (int c in claimers)
            {
                // Here i indexes the history from zero, unlike DayList, so day d is found at i = d
                // - 1. Indices past the end of a claimer's list and days without an entry are
                // skipped.
                var lists = gd.chara[c].yaku_rireki;
                if (i >= lists.Count || lists[i].Count == 0) continue;
                // Only the last entry of a day counts. A byte of 0x83 is a published result about
                // seat 3 and adds that seat; 0x03 lacks the published bit and adds nothing.
                byte b = lists[i][^1];
                int seat = b & 0x0F;
                if ((b & 0x80) != 0 && seat < n && !rows.Contains(seat)) rows.Add(seat);
            }
    }
}

/// <summary>The doctor results: everybody in cold sleep, most recent first, each doctor claimer's verdicts.</summary>
public sealed class DataDoctorScreen : DataResultsScreen
{
    protected override int Role => 2;
    protected override string P => "data_doctor";
    protected override int ExplanationSheet => 2;
    protected override Setting.Screen Other => Setting.Screen.s_DataEngineer;
    protected override string OtherTexture => "data_engineer";
    protected override int OtherItem => 1;
    protected override int Side => -1;

    /// <summary>
    /// Sorts without a sort call: for each day from the newest down, the seats put to sleep on that
    /// day are added. On day 4, with seat 2 asleep since day 3, seat 5 since day 1 and seat 6
    /// holding 255, the order is 2, 5, 6.
    /// </summary>
    protected override void BuildRows(GameData gd, int n)
    {
        rows.Clear();
        var img = gd.baseData;
        for (int i = img.day; i >= 0; i--)
            for (int s = 0; s < n; s++)
            {
                if (((gd.peopleFlg[3] >> s) & 1) == 0 || rows.Contains(s)) continue;
                // A seat beyond the array counts as 255, the value for no known day, and is added
                // in the last round, when i is 0.
                int when = s < img.shokeiList.Length ? img.shokeiList[s] : 255;
                if (when == i || (when == 255 && i == 0)) rows.Add(s);
            }
    }
}
