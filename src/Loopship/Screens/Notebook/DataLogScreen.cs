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
/// The public log: what was said and done in the open during the loop, seven entries at a time, a heading for each
/// day, speakers alternating left and right with their portraits, names and claimed roles, and the loop's events.
/// Hidden entries appear only at the loop's result, with the speakers' true roles beside the claimed ones.
/// </summary>
public class DataLogScreen : RoomScreenBase
{
    public const int Rows = 7;

    public readonly List<int> nissiIdList = new();
    public readonly List<int> nissiDateList = new();
    public int startNum, lastNum, nowDate;
    public bool canUp, canDown, isUp, isDown, isWait, isWaitSwipe, isBack, isClose, isOnPointAction, isMouseEnable;
    public float waitTime, waitTimeSwipe;

    private bool _gone;
    private bool AtResult => mydata!.baseData.state == GameData.gs_Result;
    private readonly StringBuilder _honbun = new(), _center = new(), _left = new(), _right = new();
    private Func<int, string?>? _seatOf;

    private static Vector4 Dark => new(Setting.defBlack[0], Setting.defBlack[1], Setting.defBlack[2], Setting.defBlack[3]);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, false);
        SetActive(true);
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        bool en = Setting.language == 1;

        Pic("data_all", "data_window", 0, 21f, 26f);
        Pic("data_all", "data_subFrame03", 10, 47f, 80f);
        Pic("data_log", "data_reports_title", 500, 0f, 0f, visible: false);
        var up = Pic("interface", "cursor_yellow", 5010, 71.25f, 82f, visible: false, hits: Desktop);
        var down = Pic("interface", "cursor_yellow", 5020, 71.25f, 484f, visible: false, hits: Desktop);
        up?.SetRotate(90f);
        down?.SetRotate(-90f);
        WireArrow(up, true);
        WireArrow(down, false);
        var close = Pic("interface", "action_dataClose", 5000, 839f, 13f, visible: false, hits: true);
        var back = Pic("interface", "action_back_one", 5002, 839f, 429f, visible: false, hits: true);
        WireButton(close, 5050, -0.75f, DataIcon, () => isClose = true);
        WireButton(back, 5052, Desktop ? -0.75f : -1.125f, CancelIcon, () => isBack = true);

        Text("express", en ? 60 : 30, en ? 2 : 1, en ? 20 : 30, 280f, en ? 37.25f : 52f, TextAlign.k_text_Left, 0.55f,
            new Vector4(0.45f, 0.45f, 0.45f, 1f), 13000);
        Say("express", ScreenText(5, 0));
        Text("honbun", TextLength(Setting.language), Rows, 55, TextLeft, en ? 124f : 126f, TextAlign.k_text_Left, TextSize, Dark, 3000);
        Text("honbunC", DayLength, Rows, 55, DayCentre, 130f, TextAlign.k_text_Center, TextSize, null, 3100);
        Text("nameL", 10, Rows, 55, 148f, 154f, TextAlign.k_text_Center, 0.55f, Dark, 3200);
        Text("nameR", 10, Rows, 55, 811f, 154f, TextAlign.k_text_Center, 0.55f, Dark, 3300);

        var log = mydata.nissiList;
        nissiIdList.Clear();
        nissiDateList.Clear();
        for (int i = 0; i < log.Count; i++)
        {
            var e = log[i];
            if ((e.kakushi & 0x80) != 0 && !AtResult) continue;
            // The first entry listed begins a block, whatever entries before it were hidden or dropped.
            if (nissiIdList.Count == 0 || (e.kakushi & 0x0F) == 0)
            {
                nowDate = nissiDateList.Count;
                nissiDateList.Add(nissiIdList.Count);
            }
            nissiIdList.Add(i);
        }
        startNum = nissiIdList.Count - Rows;
        ShowDatas();
        isMouseEnable = isOnPointAction = isWait = isWaitSwipe = false;
        return true;
    }

    private void WireArrow(Sprite2dEffectArg? arrow, bool up)
    {
        if (arrow is null) return;
        var target = Desktop ? (SceneNode)arrow.Node : CentredHitArea("btnCursorHitEvent_" + (up ? 0 : 1), arrow, new Vector2(75f, 75f));
        target.PointerDown = _ => { if (isMouseEnable) { if (up) isUp = true; else isDown = true; } };
        target.PointerExit = _ => { if (up) isUp = false; else isDown = false; isWait = false; waitTime = 0f; };
    }

    private void WireButton(Sprite2dEffectArg? b, uint hover, float hy, string action, Action set)
    {
        if (b is null) return;
        SetActionButtonCursor(hover, b.Node, -1.125f, hy);
        KeyHint(b, action);
        OnPress(b.Node, () => { if (isMouseEnable && (isOnPointAction || Desktop)) set(); });
        b.Node.PointerEnter = _ => { if (!isMouseEnable) return; isOnPointAction = true; SetActionButtonVisible(hover, true); };
        b.Node.PointerExit = _ => { if (!isMouseEnable) return; isOnPointAction = false; SetActionButtonVisible(hover, false); };
    }

    /// <summary>The text of a log entry: its action's line of the entry's variant; empty when any of them is missing.</summary>
    public static string LineOf(GameData.nissiData e)
    {
        var table = Data.Scenario;
        if (e.sid >= table.Length || table[e.sid] is not { } sc || e.aid >= sc.actions.Count) return "";
        var lines = sc.actions[e.aid].nissi;
        int v = e.tgtP >> 4;
        return lines is not null && v < lines.Count ? lines[v] ?? "" : "";
    }

    /// <summary>Where the rows stand, in authoring units: the rows' pictures' left edge, the rows' text column's left
    /// edge, the day column's centre, the event markers' left edge; a right-hand bubble, mirrored, stands
    /// <see cref="MirrorShift"/> frame pixels further right.</summary>
    public const float RowLeft = 202f, TextLeft = 244f, DayCentre = 477f, MarkerLeft = 683f, MirrorShift = 70f;

    /// <summary>The size of the columns' text against the font's line height.</summary>
    public const float TextSize = 0.55f;

    /// <summary>The characters a line of the day column holds.</summary>
    public const int DayLength = 25;

    /// <summary>The characters a line of the rows' column holds (one row is one line).</summary>
    public static int TextLength(int language) => language == 1 ? 80 : 25;

    /// <summary>What a right-hand speaker's row starts with, to stand clear of the portrait on the bubble's left.</summary>
    public static string RightIndent(int language) => language == 1 ? "            " : "\u3000\u3000\u3000";

    private string SeatName(int seat)
    {
        var gd = mydata!;
        if (!IsSeat(seat)) return "";
        if (seat == 0) return TextArea.EscapePlayerText(gd.pellName);
        int id = gd.chara[seat].id;
        return (uint)id < (uint)Data.Chara.Length ? TextArea.EscapePlayerText(Data.Chara[id].name) : "";
    }

    private bool IsSeat(int seat) => seat >= 0 && seat < mydata!.baseData.totalNum && seat < mydata.chara.Count;

    /// <summary>The kinds of row the log draws.</summary>
    public enum RowKind { Day, Event, Speaker }

    /// <summary>An entry's type: its kind, a counter (11 and up) read as the kind it counters.</summary>
    private static int TypeOf(GameData.nissiData e)
    {
        int kind = e.kakushi & 0x0F;
        return kind < 11 ? kind : kind - 10;
    }

    /// <summary>The kind of row an entry takes.</summary>
    public static RowKind KindOf(GameData.nissiData e) => TypeOf(e) switch { 0 => RowKind.Day, 3 => RowKind.Event, _ => RowKind.Speaker };

    /// <summary>
    /// The text of an entry's row as its column shows it: the entry's line with "{0}" filled (the day, the target's
    /// name, or the role named), a right-hand speaker's row indented, on one line. <paramref name="seatName"/> gives a
    /// seat's name as shown, or null for no seat of the loop.
    /// </summary>
    public static string RowText(GameData.nissiData e, bool left, Func<int, string?> seatName, int language)
    {
        string text = LineOf(e);
        int target = e.tgtP & 0x0F;
        int type = TypeOf(e);
        string body;
        if (type == 0) body = Fill(text, e.mainP.ToString(System.Globalization.CultureInfo.InvariantCulture));
        else if (type is 2 or 5) body = e.mainP <= 8 ? Fill(text, Setting.YakushokuName[e.mainP]) : text;
        else if (type is 1 or 3 or 4) body = seatName(target) is { } name ? Fill(text, name) : text;
        else body = text;
        if (type is not (0 or 3) && !left) body = RightIndent(language) + body;
        // One line per row in every column (a line break inside a text would shift the rows below); Japanese and
        // Chinese run on without a blank.
        return body.Replace("\n", language == 1 ? " " : "", StringComparison.Ordinal);
    }

    private static Vector4? Tint(int role) => role switch
    {
        1 => new Vector4(0.86f, 0.96f, 1f, 1f),
        2 => new Vector4(0.9f, 0.9f, 1f, 1f),
        3 => new Vector4(1f, 0.98f, 0.9f, 1f),
        4 => new Vector4(0.9f, 1f, 0.9f, 1f),
        7 => new Vector4(1f, 0.9f, 0.9f, 1f),
        _ => null,
    };

    /// <summary>
    /// Fills every "{0}" of a line in one pass over it: a value (a name the player chose among them) is never searched
    /// again and cannot open mark-up.
    /// </summary>
    public static string Fill(string text, string value) => Util.FillPlaceholders(text, value);

    public void ShowDatas()
    {
        var gd = mydata!;
        int n = nissiIdList.Count;
        startNum = Math.Max(0, Math.Min(startNum, n - Rows));
        lastNum = Math.Min(n - 1, startNum + Rows - 1);
        for (int d = nissiDateList.Count - 1; d >= 0; d--)
            if (nissiDateList[d] <= startNum) { nowDate = d; break; }
        canUp = startNum != 0;
        canDown = lastNum < n - 1;
        Show(5010, canUp);
        if (!canUp) isUp = false;
        Show(5020, canDown);
        if (!canDown) isDown = false;
        _honbun.Clear(); _center.Clear(); _left.Clear(); _right.Clear();
        for (int p = startNum; p <= lastNum; p++)
        {
            int r = p - startNum;
            var e = gd.nissiList[nissiIdList[p]];
            int kind = e.kakushi & 0x0F;
            int type = TypeOf(e);
            bool left = p % 2 == 1;
            string text = RowText(e, left, _seatOf ??= s => IsSeat(s) ? SeatName(s) : null, Setting.language);
            string center = "", body = "", nameL = "", nameR = "";
            float y = 110f + 55f * r;
            if (type == 0)
            {
                Pic("data_log", "data_log_date", (uint)(1000 + r), RowLeft, 124f + 55f * r);
                center = text;
            }
            else if (type == 3)
            {
                Pic("data_log", "data_log_event", (uint)(1000 + r), RowLeft, y);
                int marker = e.talkerP;
                if (marker == 1) Pic("data_log", "data_log_event_cold", (uint)(1100 + r), MarkerLeft, y);
                else if (marker == 2) Pic("data_log", "data_log_event_kelmir", (uint)(1100 + r), MarkerLeft, y);
                body = text;
            }
            else
            {
                var bubble = Pic("data_log", "data_log_telling", (uint)(1000 + r), RowLeft, y);
                int speaker = e.talkerP & 0x0F;
                int claimed = e.talkerP >> 4;
                float px = left ? 100f : 763f, ix = left ? 96f : 759f;
                if (IsSeat(speaker))
                {
                    string pic = speaker == 0 ? "charaTelling_0_" + gd.baseData.pellColor : "charaTelling_" + gd.chara[speaker].id;
                    Pic("interface", pic, (uint)(2000 + r), px, 90f + 55f * r);
                    if (claimed != 5) Pic("data_all", "icon_" + claimed, (uint)(2100 + r), ix, 83f + 55f * r)?.SetSize(0.45f);
                    int truth = gd.chara[speaker].i_yaku;
                    if (AtResult && truth != claimed && truth is > 0 and < 9 && gd.HasStory(1UL << truth))
                        Pic("data_all", "icon_" + truth, (uint)(2050 + r), ix, 118f + 55f * r)?.SetSize(0.45f);
                    if (left) nameL = SeatName(speaker); else nameR = SeatName(speaker);
                }
                if (bubble is not null && !left)
                {
                    var node = bubble.Node;
                    node.Scale = new Vector2(-1f, 1f);
                    // Mirrored about its left edge: moved right by its own width (frame pixels here) and 70 more.
                    node.Position = new Vector2(node.Position.X + node.Size.X + MirrorShift, node.Position.Y);
                }
                body = text;
                Vector4? tint = kind == 11 ? new Vector4(0.95f, 0.95f, 0.95f, 1f) : type is 2 or 4 ? Tint(e.mainP) : null;
                if (tint is { } t && bubble is not null) bubble.SetColorCoeff(t);
            }
            Show((uint)(1000 + r), true);
            // One line per row in every column (a line break inside a text would shift the rows below).
            _honbun.Append(body).Append('\n');
            _center.Append(center).Append('\n');
            _left.Append(nameL).Append('\n');
            _right.Append(nameR).Append('\n');
        }
        if (m_spriteMap.TryGetValue(5002, out var back)) back.Node.SiblingIndex = transform.Children.Count;
        foreach (var a in new[] { "honbunC", "honbun" })
            if (m_textAreaMap.TryGetValue(a, out var area)) area.Root.SiblingIndex = transform.Children.Count;
        // Logged as any page text: the columns' areas are of no backlog kind, so nothing reaches the backlog.
        SetText("honbun", _honbun.ToString(), false, true);
        SetText("honbunC", _center.ToString(), false, true);
        SetText("nameL", _left.ToString(), false, true);
        SetText("nameR", _right.ToString(), false, true);
    }

    public void EraseDatas()
    {
        for (int r = 0; r < Rows; r++)
        {
            RemoveTexture((uint)(1000 + r));
            RemoveTexture((uint)(1100 + r));
            RemoveTexture((uint)(2000 + r));
            RemoveTexture((uint)(2100 + r));
            RemoveTexture((uint)(2050 + r));
        }
    }

    private void MoveTo(int start)
    {
        PlaySe("se_cursormove");
        EraseDatas();
        startNum = start;
        ShowDatas();
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        Show(Notebook.LiveHighlights, false);
        if (covered || QueueBusy || _gone)
        {
            isMouseEnable = false;
            return true;
        }
        Show(Notebook.LiveHighlights, true);
        float dt = FrameClock.DeltaTime;
        if (isWait && (waitTime += dt) > 0.15f) { isWait = false; waitTime = 0f; }
        if (isWaitSwipe && (waitTimeSwipe += dt) > 0.055f) { isWaitSwipe = false; waitTimeSwipe = 0f; }
        var input = Desktop ? controllerContext : null;
        var cc = Full(controllerContext);
        int v = Util.IsMenuUpDown(input, 30, 8);
        int h = Util.IsMenuLeftRight(input, 30, 8);
        if (v == 0 && !isWait && !isWaitSwipe)
        {
            int w = Wheel(controllerContext);
            if (w != 0) v = -w;
            else if (isUp) { v = -1; isWait = true; }
            else if (isDown) { v = 1; isWait = true; }
            else if (cc?.IsTouchSwipeDOWN() ?? false) { v = -1; isWaitSwipe = true; }
            else if (cc?.IsTouchSwipeUP() ?? false) { v = 1; isWaitSwipe = true; }
        }
        if (h == 0 && cc is not null) h = cc.IsTouchSwipeLEFT() ? -1 : cc.IsTouchSwipeRIGHT() ? 1 : 0;
        int n = nissiIdList.Count;
        var sp = m_scriptParser!;
        if (v != 0)
        {
            if (v < 0 ? canUp : canDown) MoveTo(startNum + v);
        }
        else if (Pressed(input, 1) || isBack)
        {
            PlaySe("se_cancel");
            Notebook.HandOver(sp, Setting.Screen.s_Data, new[] { "data_log" }, new[] { "data" }, Notebook.Arrive.FromAbove);
            _gone = true;
        }
        else if (Pressed(input, 2) || isClose)
        {
            Notebook.Close(sp, new[] { "data_all", "data_log" });
            _gone = true;
        }
        else if (h < 0 && canUp)
        {
            if (nowDate >= 1) MoveTo(nissiDateList[nowDate] < startNum ? nissiDateList[nowDate] : nissiDateList[nowDate - 1]);
            else if (startNum >= 1) MoveTo(0);
        }
        else if (h > 0 && canDown)
        {
            if (nowDate < nissiDateList.Count - 1) MoveTo(nissiDateList[nowDate + 1]);
            else if (lastNum < n - 1) MoveTo(n - Rows);
        }
        isBack = isClose = false;
        isMouseEnable = true;
        return true;
    }

}
