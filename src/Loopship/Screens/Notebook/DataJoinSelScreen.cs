/*
 * Lets the player pick a crew member from a grid and open that person's page. InitializeGlm builds
 * the list of seats, lays out pictures and names column by column, and puts the cursor on the
 * entry kept in script slot 7. Pointer handlers only move the cursor or raise flags; MyUpdate
 * reads those flags and the controller each frame and carries out the move or the handover to
 * another screen. One entry number, row + maxY * column, ties together idList, the grid position
 * and the sprite keys from 1000.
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
/// The crew list: everybody in the loop but the player, in the notebook's fixed character order, with an index
/// picture and the name in up to three columns of five; a cursor opens one person's profile.
/// </summary>
public class DataJoinSelScreen : RoomScreenBase
{
    /// <summary>
    /// Holds seats, that is indexes into mydata.chara, not character ids.
    /// </summary>
    public readonly List<int> idList = new();
    /// <summary>
    /// While the list has entries, selectTgt equals selectY + maxY * selectX; code that moves the
    /// cursor must update all three.
    /// </summary>
    public int maxKouho, maxY = 6, maxX, selectX, selectY, selectTgt;
    public bool isDicision, isBack, isClose, isOnPoint, isOnPointAction, isMouseEnable, isScreenEnd;

    private static Vector4 Dark => new(Setting.defBlack[0], Setting.defBlack[1], Setting.defBlack[2], Setting.defBlack[3]);

    /// <summary>
    /// Column 1, row 2 gives (345, 266).
    /// </summary>
    private static Vector2 Cell(int column, int row) => new(65f + 280f * column, 114f + 76f * row);

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, false);
        SetActive(true);
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        var gd = mydata;
        int a = Math.Max(0, scriptParser.GetSelect(7));
        maxY = 5;

        Pic("data_all", "data_window", 0, 21f, 26f);
        Pic("data_join", "data_chara_title", 500, 0f, 0f, visible: false);
        var close = Pic("interface", "action_dataClose", 5000, 839f, 13f, visible: false, hits: true);
        var back = Pic("interface", "action_back_one", 5002, 839f, 429f, visible: false, hits: true);

        idList.Clear();
        // A seat must lie inside both the chara list and the loop's head count to be listed.
        int n = Math.Min(gd.chara.Count, gd.baseData.totalNum);
        foreach (int id in Setting.charaIdList)
        {
            // The uint casts make a negative id fail the same single range check as one that is
            // too large.
            int seat = (uint)id < (uint)gd.personFromId.Length ? gd.personFromId[id] : -1;
            if (seat > 0 && seat < n) idList.Add(seat);
        }
        maxKouho = idList.Count;
        // Worked out with five rows, before maxY may shrink: 7 entries give 2 columns, 3 give 1.
        maxX = maxKouho == 0 ? 1 : (maxKouho - 1) / maxY + 1;
        // A short list shrinks the grid to its own height; the floor of 1 keeps the divisions and
        // remainders by maxY below from hitting zero.
        if (maxKouho < 5) maxY = Math.Max(1, maxKouho);
        // A start index from outside the list (or an empty list) starts on the first entry.
        if (a >= maxKouho) a = 0;
        // With five rows, entry 7 is column 1, row 2.
        selectTgt = a;
        selectX = a / maxY;
        selectY = a % maxY;

        // Unlike maxX this is 0 for an empty list, so no name column is made.
        int columns = maxKouho == 0 ? 0 : (maxKouho - 1) / maxY + 1;
        for (int k = 0; k < maxKouho; k++)
        {
            var cell = Cell(k / maxY, k % maxY);
            var pic = Pic("cIndex", "charaIndex_" + gd.chara[idList[k]].id, (uint)(1000 + k), cell.X, cell.Y, hits: true);
            if (pic is null) continue;
            // Locals of the loop body, so each press handler keeps its own cell; capturing k would
            // give every handler the final value.
            int x = k / maxY, y = k % maxY;
            pic.Node.PointerEnter = _ => isOnPoint = true;
            pic.Node.PointerExit = _ => isOnPoint = false;
            OnPress(pic.Node, () => EnterSelect(x, y));
        }
        for (int c = 0; c < columns; c++)
        {
            var sb = new StringBuilder();
            for (int r = 0; r < maxY && c * maxY + r < maxKouho; r++)
            {
                int id = gd.chara[idList[c * maxY + r]].id;
                // An unknown id still adds its line break, so the names below stay level with
                // their pictures.
                sb.Append((uint)id < (uint)Data.Chara.Length ? Data.Chara[id].name : "").Append('\n');
            }
            // The steps of 280 across and 76 down are those of Cell; change them together or names
            // drift from pictures.
            var area = Text("namelist" + c, Setting.language == 1 ? 11 : 10, 6, 76, 92f + 280f * c, 130f, TextAlign.k_text_Left, 0.55f,
                Dark, 10000 + 100 * c);
            Say("namelist" + c, sb.ToString());
            area.Root.SiblingIndex = transform.Children.Count;
        }
        if (maxKouho > 0)
        {
            var cur = Cell(selectX, selectY);
            Pic("cIndex", "cursor", 6000, cur.X, cur.Y, visible: false);
        }
        WireButton(close, 5050, -0.75f, DataIcon, () => isClose = true);
        WireButton(back, 5052, Desktop ? -0.75f : -1.125f, CancelIcon, () => isBack = true);
        isScreenEnd = isOnPoint = isOnPointAction = isDicision = isBack = isClose = false;
        return true;
    }

    private void WireButton(Sprite2dEffectArg? b, uint hover, float hy, string action, Action set)
    {
        if (b is null) return;
        SetActionButtonCursor(hover, b.Node, -1.125f, hy);
        KeyHint(b, action);
        // Off the desktop a press counts only after PointerEnter has marked the pointer as over a
        // button.
        OnPress(b.Node, () => { if (isMouseEnable && (isOnPointAction || Desktop)) set(); });
        // Lit while the pointer is over the button, as on the other pages.
        b.Node.PointerEnter = _ => { isOnPointAction = true; SetActionButtonVisible(hover, true); };
        b.Node.PointerExit = _ => { isOnPointAction = false; SetActionButtonVisible(hover, false); };
    }

    /// <summary>The entry a step (dx, dy) lands on, going on in the same direction over empty cells.</summary>
    public int Step(int dx, int dy)
    {
        // Callers must not use -1 as an index; MyUpdate asks for a step only when there are
        // entries.
        if (maxKouho == 0) return -1;
        // Adding maxX and maxY keeps the remainders from going negative on a step left or up.
        int x = selectX + dx + maxX, y = selectY + dy + maxY;
        for (int guard = 0; guard < 64; guard++)
        {
            x %= maxX;
            y %= maxY;
            int k = y + maxY * x;
            // With 7 entries, right from entry 3 tries 8, which is empty, then wraps back to 3;
            // down from entry 6 skips 7 to 9 and lands on 5. Only selectX and selectY change here,
            // so the caller must store the result in selectTgt.
            if (k >= 0 && k < maxKouho)
            {
                selectX = x;
                selectY = y;
                return k;
            }
            x += dx + maxX;
            y += dy + maxY;
        }
        return selectTgt;
    }

    private void MoveCursorTo(int k)
    {
        // Copies the picture's offset, so the cursor stays where it is if either sprite is
        // missing.
        if (m_spriteMap.TryGetValue(6000, out var c) && m_spriteMap.TryGetValue((uint)(1000 + k), out var pic))
            c.SetDisplayOffset(pic.m_displayOffset);
    }

    private void SelectTarget(int x, int y)
    {
        if (!isMouseEnable) return;
        isOnPoint = true;
        int k = y + maxY * x;
        if (k == selectTgt || k >= maxKouho) return;
        selectX = x;
        selectY = y;
        selectTgt = k;
        MoveCursorTo(k);
        PlaySe("se_cursormove");
    }

    private void EnterSelect(int x, int y)
    {
        if (!isMouseEnable || (!isOnPoint && !Desktop)) return;
        // The first press on another entry only moves the cursor there; a press on the current one
        // asks MyUpdate to open it.
        if (y + maxY * x == selectTgt) isDicision = true;
        else SelectTarget(x, y);
    }

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Hidden first and shown again further down, so a frame that returns early leaves the
        // highlights and cursor off.
        Show(Notebook.LiveHighlights, false);
        Show(6000, false);
        if (covered || QueueBusy || isScreenEnd)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        Show(Notebook.LiveHighlights, true);
        Show(6000, maxKouho > 0);
        // Off the desktop the controller is ignored here, leaving only the flags set by presses.
        var input = Desktop ? controllerContext : null;
        var sp = m_scriptParser!;
        int dx = Util.IsMenuLeftRight(input, 30, 8), dy = Util.IsMenuUpDown(input, 30, 8);
        if ((dx != 0 || dy != 0) && maxKouho > 0)
        {
            int k = Step(dx, dy);
            // Step can come back to the same entry; then there is no sound and the buttons are
            // still checked this frame.
            if (k != selectTgt)
            {
                selectTgt = k;
                PlaySe("se_cursormove");
                MoveCursorTo(k);
                isMouseEnable = true;
                return true;
            }
        }
        // Opening a profile comes before going back, and going back before closing, when several
        // are asked for in one frame.
        if ((Pressed(input, 0) || isDicision) && maxKouho > 0)
        {
            isDicision = false;
            OpenProfile(sp);
        }
        else if (Pressed(input, 1) || isBack)
        {
            isBack = false;
            PlaySe("se_cancel");
            Notebook.HandOver(sp, Setting.Screen.s_Data, new[] { "data_join", "cIndex" }, new[] { "data" }, Notebook.Arrive.FromAbove);
            isScreenEnd = true;
        }
        else if (Pressed(input, 2) || isClose)
        {
            isClose = false;
            Notebook.Close(sp, new[] { "data_all", "data_join", "cIndex" });
            isScreenEnd = true;
        }
        isDicision = false;
        isMouseEnable = true;
        return true;
    }

    /// <summary>The ability picture of a character: Vesa's second one once three of her first four notes are stored.</summary>
    public static string TalentPicture(GameData gd, int id)
    {
        // Only the lowest four bits count: 0xB has three set and gives the second picture, 0x3 has
        // two and does not.
        if (id == 1 && Util.Count16((uint)(gd.baseData.s_chara_all_flg[1] & 0xF)) >= 3) return "data_talent_1b";
        return "data_talent_" + id;
    }

    private void OpenProfile(ScriptParser sp)
    {
        // Returns without setting isScreenEnd, so the list stays usable when the page cannot be
        // opened.
        if (!ScreenFactory.IsRegistered(Setting.Screen.s_DataJoin))
        {
            DevLog.WriteOnce("notebook-page:" + Setting.Screen.s_DataJoin, "notebook: the profile page has no screen yet; not opened");
            return;
        }
        PlaySe("se_select");
        // Stores the position in the list, not the seat or id, which is what InitializeGlm expects
        // in slot 7.
        sp.select[7] = selectTgt;
        int id = mydata!.chara[idList[selectTgt]].id;
        Notebook.HandOver(sp, Setting.Screen.s_DataJoin, new[] { "cIndex" }, new[] { "data_chara_" + id, TalentPicture(mydata, id) },
            Notebook.Arrive.FromBelow);
        isScreenEnd = true;
    }
}
