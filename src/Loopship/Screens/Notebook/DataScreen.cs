/*
 * Draws the notebook's hub from the game state and opens the page of the item the player picks.
 * InitializeGlm fills the left-hand panel, lets EnableItems settle canSelect, and only then draws
 * the items and restores the cursor, since both depend on it. Item presses and buttons raise flags
 * or move selectTgt; MyUpdate combines them with the keys and either moves, closes or calls Open.
 * Open leaves the item's index in mailbox slot 8, where a later instance of the hub finds it, and
 * LatestVote adds slots 6 and 7 for the vote page. Once the hub is on its way out, isScreenEnd
 * blocks further input.
 */
using System.Numerics;
using System.Text;
using Loopship.Config;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using Loopship.Screens.LoopRoom;
using TextAlign = Loopship.Core.TextAlign;

namespace Loopship.Screens.Notebook;

/// <summary>
/// The notebook's hub at layer 45001: the player's own situation (name, the role shown, the role claimed, fellow
/// members of the pair or the Kelmir, who likes the player most and least, or the cooperation partner) and five items,
/// each opening a page. It only reads the game state.
/// </summary>
public class DataScreen : RoomScreenBase
{
    /// <summary>
    /// Number of entries in Items. Move has the same grid built into its constants, so adding an
    /// item means changing that method as well.
    /// </summary>
    public const int selectMax = 5;

    /// <summary>
    /// Index i stands in column i % 2 and row i / 2. The same index is used by canSelect, by
    /// selectTgt and by slot 8 of the mailbox, which the results pages also write, so reordering
    /// the entries affects all of these. The first and last items use one picture for both states
    /// because EnableItems never turns them off.
    /// </summary>
    private static readonly (string on, string off, float x, float y, Setting.Screen page, string[] textures)[] Items =
    {
        ("data_item01_on", "data_item01_on", 406f, 134f, Setting.Screen.s_DataLog, new[] { "data_log" }),
        ("data_item04_on", "data_item04", 645f, 134f, Setting.Screen.s_DataEngineer, new[] { "data_engineer" }),
        ("data_item02_on", "data_item02", 406f, 251f, Setting.Screen.s_DataVote, new[] { "data_vote" }),
        ("data_item05_on", "data_item05", 645f, 251f, Setting.Screen.s_DataDoctor, new[] { "data_doctor" }),
        ("data_item03_on", "data_item03_on", 406f, 369f, Setting.Screen.s_DataJoinSel, new[] { "data_join", "cIndex" }),
    };

    public int selectTgt;
    /// <summary>
    /// Longer than Items; only the first five entries belong to an item. EnableItems rewrites
    /// entries 1 to 3 and leaves the others alone.
    /// </summary>
    public readonly bool[] canSelect = { true, true, true, true, true, true, true, false };
    /// <summary>
    /// Seats of the people who like the player most and least. 0 means nobody, which works because
    /// seat 0 is the player.
    /// </summary>
    public int tgtGood, tgtBad;
    public int shownRole, claimedRole;
    /// <summary>
    /// Requests raised by presses. MyUpdate clears them when it acts on them.
    /// </summary>
    public bool isClose, isBack, isDicision;
    /// <summary>
    /// isOnPoint follows the pointer over the five items and isOnPointAction over the close and
    /// back buttons.
    /// </summary>
    public bool isOnPoint, isOnPointAction, isMouseEnable, isScreenEnd;

    private static Vector4 Dark => new(Setting.defBlack[0], Setting.defBlack[1], Setting.defBlack[2], Setting.defBlack[3]);

    /// <summary>
    /// A role outside the colour table, negative ones included, takes the colour of entry 5.
    /// </summary>
    private static Vector4 RoleColour(int r)
    {
        var c = (uint)r < (uint)Setting.yakuColor.Length ? Setting.yakuColor[r] : Setting.yakuColor[5];
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    private static string RoleName(int r) => (uint)r < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[r] : "";

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, false);
        SetActive(true);
        // This switch lives outside the screen, so MyFinalize has to turn it on again.
        MessageLog.canLogMessage = false;
        selectTgt = 0;
        int asked = scriptParser.GetSelect(8);
        mydata = StoreOf(gameLogManager);
        coverOther = true;
        if (scriptParser.m_sb[Notebook.VeilLayer] is { } veil) veil.coverOther = true;
        var gd = mydata;
        var img = gd.baseData;
        int n = Math.Min(gd.chara.Count, img.totalNum);

        Pic("data_all", "data_window", 0, 21f, 26f);
        Pic("data_all", "data_subFrame01", 10, 47f, 80f);
        Pic("data_all", "data_subFrame02", 30, 352f, 80f);
        Pic("data", "data_main_name", 1000, 36f, 71f);
        Pic("data", "data_main_role", 1001, 36f, 133f);
        Pic("data", "data_title", 1100, 0f, 0f, visible: false);

        var me = n > 0 ? gd.chara[0] : null;
        // Without any seats both the true and the claimed role fall back to 5.
        int truth = me?.i_yaku ?? 5;
        // The true role is shown only if it lies in 1 to 8 and HasStory accepts its bit; for role
        // 4 the mask is 1 << 4 = 16. Otherwise 5 is shown. GroupPanel goes by shownRole too, so a
        // role that is held back does not give itself away through its fellows.
        shownRole = truth is > 0 and < 9 && gd.HasStory(1UL << truth) ? truth : 5;
        Pic("data_all", "icon_" + shownRole, 3000, 80f, 160f);
        Text("nm_sx", 10, 1, 40, 144f, 92f, TextAlign.k_text_Center, 0.65f, Dark, 10000);
        Say("nm_sx", TextArea.EscapePlayerText(gd.pellName));
        Text("yaku", Setting.language == 1 ? 15 : 10, 1, 40, 115f, 241f, TextAlign.k_text_Center, 0.6f, RoleColour(shownRole), 10010);
        Say("yaku", RoleName(shownRole));

        claimedRole = me?.p_yaku ?? 5;
        if (claimedRole != 5)
        {
            Pic("data", "data_main_co", 1002, 176f, 157f);
            Pic("interface", "icon_p_" + claimedRole, 4000, 224f, 215f);
            Text("p_yaku", 10, 1, 40, 263f, 191f, TextAlign.k_text_Center, 0.5f, RoleColour(claimedRole), 10020);
            Say("p_yaku", RoleName(claimedRole));
        }

        // Has to run before the block below is placed, because s lifts it: without a group panel
        // the headings stand at 399 - 33 = 366.
        float s = GroupPanel(gd, n);

        Pic("data", "data_main_like", 1003, 39f, 399f - s);
        Pic("data", "data_main_dislike", 1004, 202f, 399f - s);
        Pic("data", "data_main_buddy", 1006, 23f, 398f - s, visible: false);
        // Created hidden with an arbitrary portrait. LikedMostAndLeast or Partner swaps in the
        // right picture under the same key and then shows it.
        Pic("interface", "charaTelling_1", 4010, 70f, 431f - s, visible: false)?.SetSize(0.742f);
        Text("n_g", 12, 1, 40, 108f, 478f - s, TextAlign.k_text_Center, 0.55f, Dark, 10050);
        Text("n_b", 12, 1, 40, 270f, 478f - s, TextAlign.k_text_Center, 0.55f, Dark, 10060);
        LikedMostAndLeast(gd, n, s);
        // Comes after LikedMostAndLeast because it overwrites the name and portrait written there.
        Partner(gd, n);

        EnableItems(gd, n);
        for (int i = 0; i < selectMax; i++)
        {
            var it = Items[i];
            var item = Pic("data", canSelect[i] ? it.on : it.off, (uint)(1200 + i), it.x, it.y, hits: true);
            if (item is null) continue;
            // The handler needs its own copy: a for loop has a single i, which would be 5 for
            // every item by the time a press arrives.
            int k = i;
            OnPress(item.Node, () => EnterSelect(k));
            item.Node.PointerEnter = _ => isOnPoint = true;
            item.Node.PointerExit = _ => isOnPoint = false;
        }
        // The cursor goes back to the item of the page left, when that item names one that can be opened.
        if (asked is >= 0 and < selectMax && canSelect[asked]) selectTgt = asked;
        // The offset of -8 and +2 from the item is repeated in PlaceCursor, so the two must be
        // changed together.
        Pic("data", "data_cursor", 1300, Items[selectTgt].x - 8f, Items[selectTgt].y + 2f, visible: false);

        var close = Pic("interface", "action_dataClose", 5000, 839f, 13f, visible: false, hits: true);
        var back = Pic("interface", "action_back", 5002, 839f, 429f, visible: false, hits: true);
        WireButton(close, 5050, -0.75f, DataIcon, () => isClose = true);
        WireButton(back, 5052, Desktop ? -0.75f : -1.125f, CancelIcon, () => isBack = true);

        isScreenEnd = isOnPointAction = isOnPoint = isMouseEnable = false;
        return true;
    }

    /// <summary>
    /// The press handler only raises the flag given by set. Off Desktop it also needs the pointer
    /// to be registered on one of the action buttons.
    /// </summary>
    private void WireButton(Sprite2dEffectArg? b, uint hover, float hy, string action, Action set)
    {
        if (b is null) return;
        SetActionButtonCursor(hover, b.Node, -1.125f, hy);
        KeyHint(b, action);
        OnPress(b.Node, () => { if (isMouseEnable && (isOnPointAction || Desktop)) set(); });
        b.Node.PointerEnter = _ => { isOnPointAction = true; SetActionButtonVisible(hover, true); };
        b.Node.PointerExit = _ => { isOnPointAction = false; SetActionButtonVisible(hover, false); };
    }

    private static string NameOf(GameData gd, int seat)
    {
        // Ids outside the character table, negative ones included, give an empty name instead of
        // an index error.
        int id = gd.chara[seat].id;
        return (uint)id < (uint)Data.Chara.Length ? TextArea.EscapePlayerText(Data.Chara[id].name) : "";
    }

    /// <summary>The panel of fellow members for the pair and the Kelmir; returns the lift of the block below (0 or 33).</summary>
    private float GroupPanel(GameData gd, int n)
    {
        // Other roles have no panel, and the returned 33 moves the like and dislike block up into
        // the free space.
        if (shownRole != 4 && shownRole != 7) return 33f;
        Pic("data", shownRole == 4 ? "data_group_home" : "data_group_kelmir", 1005, 40f, 284f);
        var fellows = new List<int>();
        // Starts at seat 1 to leave out the player and compares true roles, not claims.
        for (int p = 1; p < n; p++) if (gd.chara[p].i_yaku == shownRole) fellows.Add(p);
        // For role 4 a single partner is kept, the one with the lowest seat.
        if (shownRole == 4 && fellows.Count > 1) fellows.RemoveRange(1, fellows.Count - 1);
        // From three fellows on, names replace the portraits: the first three go into the left
        // text and the rest into the right one, so five are split into 3 and 2.
        if (fellows.Count >= 3)
        {
            Text("nakama", 10, 3, 28, 178f, 298f, TextAlign.k_text_Center, 0.6f, depth: 10100);
            Text("nakama2", 10, 3, 28, 304f, 298f, TextAlign.k_text_Center, 0.6f, depth: 10200);
            var a = new StringBuilder();
            var b = new StringBuilder();
            for (int k = 0; k < fellows.Count; k++) (k < 3 ? a : b).Append(NameOf(gd, fellows[k])).Append('\n');
            Say("nakama", a.ToString());
            Say("nakama2", b.ToString());
            return 0f;
        }
        Text("nakama", 10, 1, 40, 178f, 363f, TextAlign.k_text_Center, 0.55f, depth: 10100);
        if (fellows.Count == 0)
        {
            Say("nakama", ScreenText(6, 0));
            return 0f;
        }
        // The second text is needed only for two fellows; the loop below writes to it when k is 1.
        if (fellows.Count == 2) Text("nakama2", 10, 1, 28, 304f, 363f, TextAlign.k_text_Center, 0.55f, depth: 10200);
        for (int k = 0; k < fellows.Count; k++)
        {
            int id = gd.chara[fellows[k]].id;
            Pic("interface", "charaTelling_" + id, (uint)(4100 + k), k == 0 ? 125f : 251f, 301f);
            Say(k == 0 ? "nakama" : "nakama2", NameOf(gd, fellows[k]));
        }
        return 0f;
    }

    /// <summary>
    /// Finds both extremes in one walk over the other seats, leaving out anyone whose doa is not 0.
    /// Values from -0.1 to 0.1 count as neither, and a tie keeps the lower seat. With 0.05, 0.3,
    /// 0.3 and -0.2 for seats 1 to 4 the result is seat 2 as most and seat 4 as least.
    /// </summary>
    private void LikedMostAndLeast(GameData gd, int n, float s)
    {
        float best = 0.1f, worst = -0.1f;
        tgtGood = tgtBad = 0;
        for (int p = 1; p < n; p++)
        {
            if (gd.chara[p].doa != 0) continue;
            float f = gd.GetFriend(p, 0);
            if (f > best) { tgtGood = p; best = f; }
            else if (f < worst) { tgtBad = p; worst = f; }
        }
        if (tgtGood > 0)
        {
            Say("n_g", NameOf(gd, tgtGood));
            // The portrait sprite already exists, so its texture is exchanged first and the sprite
            // shown afterwards.
            ChangePackedTexture("interface", "charaTelling_" + gd.chara[tgtGood].id, 4010);
            Show(4010, true);
        }
        else Say("n_g", ScreenText(6, 1));
        if (tgtBad > 0)
        {
            // Unlike the liked person's portrait, this one is created only when there is somebody
            // to show.
            Pic("interface", "charaTelling_" + gd.chara[tgtBad].id, 4020, 234f, 431f - s)?.SetSize(0.742f);
            Say("n_b", NameOf(gd, tgtBad));
        }
        else Say("n_b", ScreenText(6, 2));
    }

    /// <summary>
    /// Replaces the liked person with the cooperation partner when entry 7 of the player's buf is
    /// set. The least-liked half of the block stays as it is.
    /// </summary>
    private void Partner(GameData gd, int n)
    {
        if (n == 0 || gd.chara[0].buf.Count <= 7 || gd.chara[0].buf[7] == 0) return;
        Show(1003, false);
        Show(1006, true);
        int seat = gd.GetZeroNum(gd.chara[0].buf[7]);
        // Only another seat of this loop is accepted; 0 would be the player.
        if (seat <= 0 || seat >= n) return;
        Say("n_g", NameOf(gd, seat));
        ChangePackedTexture("interface", "charaTelling_" + gd.chara[seat].id, 4010);
        Show(4010, true);
    }

    /// <summary>The day list <paramref name="d"/> - 1 of a history, or null outside the lists.</summary>
    public static List<byte>? DayList(List<List<byte>> lists, int d) => d >= 1 && d <= lists.Count ? lists[d - 1] : null;

    /// <summary>
    /// Must run before the items are drawn. It settles entries 1 to 3 of canSelect anew from the
    /// histories.
    /// </summary>
    private void EnableItems(GameData gd, int n)
    {
        var img = gd.baseData;
        var first = n > 0 ? DayList(gd.chara[0].tohyo_rireki, 1) : null;
        // The vote item goes by the first ballot of day 1: a byte of 0x83 holds a vote for seat 3
        // and enables it, while 0x80 has an empty low half and does not.
        canSelect[2] = first is { Count: > 0 } && (first[0] & 0x0F) != 0;
        canSelect[1] = canSelect[3] = false;
        if (img.day < 2) return;
        for (int p = 0; p < n; p++)
        {
            var c = gd.chara[p];
            if (c.p_yaku != 1 && c.p_yaku != 2) continue;
            // One day whose first entry carries the published bit 0x80 is enough. The break leaves
            // only the day loop, so later seats can still enable the other role's item.
            for (int d = img.day; d >= 1; d--)
            {
                var l = DayList(c.yaku_rireki, d);
                if (l is not { Count: > 0 } || (l[0] & 0x80) == 0) continue;
                canSelect[c.p_yaku == 1 ? 1 : 3] = true;
                break;
            }
        }
    }

    /// <summary>
    /// The first press on an enabled item moves the cursor there, and a press on the item under the
    /// cursor requests opening it. Pressing a disabled item does nothing.
    /// </summary>
    private void EnterSelect(int i)
    {
        if (!isMouseEnable || (!isOnPoint && !Desktop)) return;
        if (i == selectTgt) isDicision = true;
        else if (canSelect[i])
        {
            selectTgt = i;
            PlaceCursor();
            PlaySe("se_cursormove");
        }
    }

    private void PlaceCursor()
    {
        if (m_spriteMap.TryGetValue(1300, out var c)) c.SetDisplayOffset(Items[selectTgt].x - 8f, Items[selectTgt].y + 2f);
    }

    /// <summary>The item a step lands on from <paramref name="t"/>, skipping disabled items in the direction pressed.</summary>
    public int Move(int t, int u, int l)
    {
        // Without a direction the current item is returned as it is, even if it is disabled.
        if (u == 0 && l == 0) return t;
        for (int guard = 0; guard < 8; guard++)
        {
            // The left column holds items 0, 2 and 4 and wraps at 6; the right one holds 1 and 3
            // and wraps at 4. Down from 4 gives (4 + 2 + 6) % 6 = 0, and up from 1 gives (1 - 2 +
            // 4) % 4 = 3.
            int b = t % 2 == 0 ? 6 : 4;
            t = (t + 2 * u + b) % b;
            // Only the two upper rows have a neighbour beside them: left from 0 gives (0 - 1 + 2)
            // % 2 = 1. Item 4 stands alone in its row, so left and right leave it where it is.
            if (t < 4) t = (t + l + 2) % 2 + 2 * (t / 2);
            // A disabled item sends the loop one more step in the same direction. Right from 0
            // with item 1 disabled comes round to 0 again, which MyUpdate sees as no move.
            if (canSelect[t]) return t;
        }
        return 0;
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Title, cursor and both buttons are hidden first and shown again only when the hub is
        // free to take input.
        Show(1100, false);
        Show(1300, false);
        Show(5000, false);
        Show(5002, false);
        if (covered || QueueBusy || isScreenEnd)
        {
            // While the hub is merely covered or busy, isMouseEnable is true, so a press arriving
            // then leaves its flag for the next free pass.
            isMouseEnable = !isScreenEnd;
            return true;
        }
        Show(1100, true);
        Show(1300, true);
        Show(5000, true);
        Show(5002, true);
        var input = Desktop ? controllerContext : null;
        int t = Move(selectTgt, Util.IsMenuUpDown(input, 30, 8), Util.IsMenuLeftRight(input, 30, 8));
        if (t != selectTgt)
        {
            // A cursor move uses up the pass; a pending isDicision or close request stays set and
            // is handled in the next one.
            selectTgt = t;
            PlaySe("se_cursormove");
            PlaceCursor();
            return true;
        }
        // On the hub, back and close lead to the same result, so both flags are cleared together.
        if (Pressed(input, 1) || isBack || Pressed(input, 2) || isClose)
        {
            isBack = isClose = false;
            Notebook.Close(m_scriptParser!, new[] { "data_all", "data" });
            isScreenEnd = true;
            isMouseEnable = true;
        }
        else if (Pressed(input, 0) || isDicision)
        {
            isDicision = false;
            Open(selectTgt);
        }
        else isMouseEnable = true;
        return true;
    }

    private void Open(int item)
    {
        var sp = m_scriptParser!;
        var it = Items[item];
        // A page without a registered screen leaves the hub open and usable, because the method
        // returns before isScreenEnd is set.
        if (!ScreenFactory.IsRegistered(it.page))
        {
            DevLog.WriteOnce("notebook-page:" + it.page, "notebook: " + it.page + " has no screen yet; not opened");
            return;
        }
        PlaySe("se_select");
        // The mailbox is filled before HandOver, so that the slots are in place when the next
        // screen reads them on starting.
        sp.select[8] = item;
        if (item == 2) LatestVote(sp);
        Notebook.HandOver(sp, it.page, new[] { "data" }, it.textures, Notebook.Arrive.FromBelow, endFrame: item == 0);
        isScreenEnd = true;
        isMouseEnable = true;
    }

    /// <summary>The player's latest cast vote: mailbox slot 6 = its day, slot 7 = its ballot of that day.</summary>
    private void LatestVote(ScriptParser sp)
    {
        // Searches from the newest day and its last ballot backwards for a byte with a nonzero low
        // half. If there is none, slots 6 and 7 keep what they held.
        var gd = mydata!;
        if (gd.chara.Count == 0) return;
        var lists = gd.chara[0].tohyo_rireki;
        for (int d = gd.baseData.day; d >= 1; d--)
        {
            var l = DayList(lists, d);
            if (l is null) continue;
            for (int i = l.Count - 1; i >= 0; i--)
                if ((l[i] & 0x0F) != 0)
                {
                    sp.select[6] = d;
                    sp.select[7] = i;
                    return;
                }
        }
    }

    /// <summary>
    /// Counterpart of InitializeGlm, which switched message logging off.
    /// </summary>
    public override bool MyFinalize()
    {
        MessageLog.canLogMessage = true;
        return base.MyFinalize();
    }
}
