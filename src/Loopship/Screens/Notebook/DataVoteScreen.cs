/*
 * Reconstructs one past ballot from the vote bytes kept for each seat and lets the player page to
 * others. InitializeGlm takes the day and ballot from mailbox slots 6 and 7, falling back to
 * Latest, and Build then orders the seats, counts the votes and draws the panels. Byte and Ballots
 * do the bounds-checked reading on which Voted, Previous, Next and Build rest. Paging does not
 * redraw in place: Page writes the new pair to the same slots and queues a fresh screen that reads
 * them again. The player's portrait is loaded as a texture of its own, so MyFinalize has to
 * release it.
 */
using System.Globalization;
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
/// One ballot of the loop as the vote screen laid it out: every person's panel in the vote screen's order, the standing
/// of those without a vote, who voted for whom, the votes received, the cold-sleep or tie mark, and what the player
/// knows of each person. The player pages through the ballots the player voted in.
/// </summary>
public class DataVoteScreen : RoomScreenBase
{
    /// <summary>
    /// Days count from 1 and ballots within a day from 0, so (2, 1) is the second ballot of day 2.
    /// </summary>
    public int day, trial;
    public bool canLeft, canRight;
    /// <summary>
    /// Seats in panel order: the player, the other candidates, non-candidates who can still vote,
    /// then those with a standing. Index i gives column i / 6 and line i % 6.
    /// </summary>
    public readonly List<int> idList = new();
    /// <summary>
    /// The first two are exclusive ends within idList: candidates stop before maxKouho_s, voters
    /// before maxTohyo_s. nowPlayer is the idList position whose vote line is written next.
    /// </summary>
    public int maxKouho_s, maxTohyo_s, nowPlayer;
    /// <summary>
    /// Votes received, indexed by seat and not by panel position, hence the lookups through idList.
    /// </summary>
    public readonly List<int> hyoList = new();
    public readonly List<string> targetList = new();
    public bool isBack, isClose, isLeft, isRight, isMouseEnable, isOnPointerButton;

    /// <summary>
    /// Set once a departure or page turn is queued; MyUpdate then ignores further input.
    /// </summary>
    private bool _gone;
    /// <summary>
    /// Name of the separately loaded player portrait, or null when there is nothing to release.
    /// </summary>
    private string? _own;

    private static Vector4 Dark => new(Setting.defBlack[0], Setting.defBlack[1], Setting.defBlack[2], Setting.defBlack[3]);

    /// <summary>The seat's ballot byte of (d, b), or 0 when the day or ballot does not exist.</summary>
    public static int Byte(GameData gd, int seat, int d, int b)
    {
        // The low four bits are the seat voted for, 0x80 marks a candidate, and 0x40, 0x20 and
        // 0x10 give the standing. So 0x83 is a candidate who voted for seat 3. A result of 0 can
        // also be a stored byte, so it does not prove that the ballot is missing.
        var l = DataScreen.DayList(gd.chara[seat].tohyo_rireki, d);
        return l is not null && b >= 0 && b < l.Count ? l[b] : 0;
    }

    /// <summary>
    /// The player's history decides how many ballots a day had. It reads seat 0 without a check, so
    /// callers make sure that there is at least one seat.
    /// </summary>
    private static int Ballots(GameData gd, int d) => DataScreen.DayList(gd.chara[0].tohyo_rireki, d)?.Count ?? 0;

    /// <summary>Whether the player's byte of (d, b) holds a cast vote.</summary>
    private static bool Voted(GameData gd, int d, int b) => b < Ballots(gd, d) && (Byte(gd, 0, d, b) & 0x0F) != 0;

    /// <summary>The nearest earlier ballot that exists, or null.</summary>
    public static (int d, int b)? Previous(GameData gd, int d, int b)
    {
        // Steps back within the day first and otherwise to the last ballot of the nearest earlier
        // day that has one. From (3, 0), with two ballots on day 2, the result is (2, 1). Unlike
        // Next, it does not ask whether the player voted.
        if (b > 0 && b - 1 < Ballots(gd, d)) return (d, b - 1);
        for (int e = d - 1; e >= 1; e--)
        {
            int n = Ballots(gd, e);
            if (n > 0) return (e, n - 1);
        }
        return null;
    }

    /// <summary>The next ballot the player voted in: the next of the day, else the first of the next day.</summary>
    public static (int d, int b)? Next(GameData gd, int d, int b)
    {
        if (Voted(gd, d, b + 1)) return (d, b + 1);
        // The next day is considered only when this day has no further ballot. A further ballot
        // without a vote by the player ends the paging, and so does a following day without one.
        if (b + 1 >= Ballots(gd, d) && Voted(gd, d + 1, 0)) return (d + 1, 0);
        return null;
    }

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, false);
        SetActive(true);
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        var gd = mydata;
        int n = Math.Min(gd.chara.Count, gd.baseData.totalNum);
        day = scriptParser.GetSelect(6);
        // The check below tests n first, because Ballots would otherwise read seat 0 of an empty
        // list.
        trial = scriptParser.GetSelect(7);
        // A day or ballot that names none opens the player's latest ballot.
        if (n == 0 || day < 1 || trial < 0 || trial >= Ballots(gd, day)) (day, trial) = Latest(gd);

        Pic("data_all", "data_window", 0, 21f, 26f);
        Pic("data_vote", "data_votes_title", 500, 0f, 0f, visible: false);
        Pic("data_vote", "data_votes_dateFrame", 501, 654f, 334f);
        // The arrows are created only for directions that exist; the missing ones stay null and
        // are skipped when the handlers are attached.
        canRight = n > 0 && Next(gd, day, trial) is not null;
        canLeft = n > 0 && Previous(gd, day, trial) is not null;
        var prev = canLeft ? Pic("data_all", "data_LB", 9300, 639f, 349f, hits: true) : null;
        var next = canRight ? Pic("data_all", "data_RB", 9301, 909f, 349f, hits: true) : null;
        LRHint(prev, StatusViewIcon);
        LRHint(next, SettingViewIcon);

        if (n > 0) Build(gd, n);
        Text("express", 30, 1, 30, 798f, 349f, TextAlign.k_text_Center, 0.65f, null, 30000);
        Say("express", Header());

        var close = Pic("interface", "action_dataClose", 5000, 839f, 13f, visible: false, hits: true);
        var back = Pic("interface", "action_back_one", 5002, 839f, 429f, visible: false, hits: true);
        if (close is not null) { SetActionButtonCursor(5050, close.Node, -1.125f, -0.75f); KeyHint(close, DataIcon); }
        if (back is not null) { SetActionButtonCursor(5052, back.Node, -1.125f, Desktop ? -0.75f : -1.125f); KeyHint(back, CancelIcon); }
        // The number beside each button selects the flag its press raises. Numbers below 2 are
        // close and back, the only ones with a hover picture.
        foreach (var (b, sel) in new[] { (close, 0), (back, 1), (prev, 2), (next, 3) })
        {
            if (b is null) continue;
            int s = sel;
            OnPress(b.Node, () =>
            {
                if (!isMouseEnable || (!isOnPointerButton && !Desktop)) return;
                switch (s) { case 0: isClose = true; break; case 1: isBack = true; break; case 2: isLeft = true; break; default: isRight = true; break; }
            });
            b.Node.PointerEnter = _ => { if (!isMouseEnable) return; isOnPointerButton = true; if (s < 2) SetActionButtonVisible(s == 0 ? 5050u : 5052u, true); };
            b.Node.PointerExit = _ => { if (!isMouseEnable) return; isOnPointerButton = false; if (s < 2) SetActionButtonVisible(s == 0 ? 5050u : 5052u, false); };
        }
        isMouseEnable = false;
        return true;
    }

    /// <summary>
    /// Goes backwards from the newest ballot to the first one in which the player cast a vote.
    /// Without any it returns (1, 0), which may name no ballot; Byte then reads as 0 for each seat.
    /// </summary>
    private static (int, int) Latest(GameData gd)
    {
        if (gd.chara.Count == 0) return (1, 0);
        for (int d = gd.baseData.day; d >= 1; d--)
        {
            var l = DataScreen.DayList(gd.chara[0].tohyo_rireki, d);
            if (l is null) continue;
            for (int i = l.Count - 1; i >= 0; i--) if ((l[i] & 0x0F) != 0) return (d, i);
        }
        return (1, 0);
    }

    /// <summary>
    /// Language 1 puts the day's word before the number, others after it. The first ballot gets no
    /// addition, the second a fixed text, and later ones a text with the count, so trial 2 ends in
    /// 3.
    /// </summary>
    private string Header()
    {
        string dayText = day.ToString(CultureInfo.InvariantCulture);
        string head = Setting.language == 1 ? ScreenText(7, 0) + dayText : dayText + ScreenText(7, 0);
        if (trial == 1) head += ScreenText(7, 1);
        else if (trial >= 2) head += ScreenText(7, 2) + (trial + 1).ToString(CultureInfo.InvariantCulture);
        return head;
    }

    private static string NameOf(GameData gd, int seat)
    {
        // The player's name comes from the game data and not from the character table.
        if (seat == 0) return TextArea.EscapePlayerText(gd.pellName);
        int id = gd.chara[seat].id;
        return (uint)id < (uint)Data.Chara.Length ? TextArea.EscapePlayerText(Data.Chara[id].name) : "";
    }

    /// <summary>
    /// Works in three stages: order the seats in idList, walk the panels while writing vote lines
    /// and counting, then mark the results. The marks have to wait for the end, since the highest
    /// count is known only after the last vote.
    /// </summary>
    private void Build(GameData gd, int n)
    {
        var img = gd.baseData;
        int B(int s) => Byte(gd, s, day, trial);
        idList.Clear();
        // The player comes first whether a candidate or not, and is therefore included in
        // maxKouho_s.
        idList.Add(0);
        for (int s = 1; s < n; s++) if ((B(s) & 0x80) != 0) idList.Add(s);
        maxKouho_s = idList.Count;
        // An upper half of 0 means neither candidate nor any standing: such a person still votes
        // but cannot be voted out.
        for (int s = 1; s < n; s++) if ((B(s) & 0xF0) == 0) idList.Add(s);
        maxTohyo_s = idList.Count;
        // Each standing byte holds one of 0x40 (cold sleep), 0x20 (attacked), 0x10 (missing) over a non-candidate.
        void ByDay(int standing, byte[] days)
        {
            // Newest day first. A value of 255, or a seat beyond the array, is treated as day 0
            // and comes last.
            for (int k = day; k >= 0; k--)
                for (int s = 1; s < n; s++)
                {
                    if ((B(s) & 0xF0) != standing || idList.Contains(s)) continue;
                    int v = s < days.Length ? days[s] : 255;
                    if ((v == 255 ? 0 : v) == k) idList.Add(s);
                }
            // Picks up seats whose recorded day is later than the day on view, which the loop
            // above never reaches.
            for (int s = 1; s < n; s++) if ((B(s) & 0xF0) == standing && !idList.Contains(s)) idList.Add(s);
        }
        ByDay(0x40, img.shokeiList);
        ByDay(0x20, img.deadList);
        // Takes in what is left: 0x10 alone, and bytes with several standing bits, such as 0x60,
        // which match neither call above.
        for (int s = 1; s < n; s++) if ((B(s) & 0x80) == 0 && (B(s) & 0x70) != 0 && !idList.Contains(s)) idList.Add(s);

        hyoList.Clear();
        for (int s = 0; s < n; s++) hyoList.Add(0);
        int columns = (idList.Count - 1) / 6 + 1;
        int voteColumns = (maxTohyo_s - 1) / 6 + 1;
        var names = new StringBuilder[columns];
        var votes = new StringBuilder[Math.Max(voteColumns, 1)];
        for (int c = 0; c < names.Length; c++) names[c] = new StringBuilder();
        for (int c = 0; c < votes.Length; c++) votes[c] = new StringBuilder();
        nowPlayer = 0;
        // A player with a standing casts no vote, yet still has the first panel. The empty line
        // and the start at 1 keep the other vote lines level with their panels.
        if ((B(0) & 0x70) != 0)
        {
            nowPlayer = 1;
            votes[0].Append('\n');
        }
        var me = gd.chara[0];
        for (int i = 0; i < idList.Count; i++)
        {
            int s = idList[i];
            int b = B(s);
            int col = i / 6, row = i % 6;
            float x = 65f + 280f * col, y = 74f + 76f * row;
            // Holds for the unbroken run of voters at the front of idList. It stops at the first
            // entry with a standing, because nowPlayer then no longer advances.
            if (i == nowPlayer && (b & 0x70) == 0)
            {
                // With the player's byte at 0x82, a 0x80 from seat 3 is a vote for the player,
                // seat 0. If the player's byte lacks 0x80, the same 0 counts as no vote.
                int t = b & 0x0F;
                // A vote names a seat of the loop; the player's own 0 (or a computer voter's 0 for the player where the
                // player was no candidate) is no vote: an empty line, nothing counted.
                bool cast = t < n && (t != 0 || (s != 0 && (B(0) & 0x80) != 0));
                if (cast && !(s == 0 && t == 0))
                {
                    votes[Math.Min(nowPlayer / 6, votes.Length - 1)].Append('→').Append(NameOf(gd, t));
                    hyoList[t]++;
                }
                // Written even without a vote, so the following lines stay beside their own
                // panels.
                votes[Math.Min(nowPlayer / 6, votes.Length - 1)].Append('\n');
                nowPlayer++;
            }
            if (i == 0)
            {
                // The name is kept because MyFinalize needs it to unload the texture.
                _own = "charaIndexK_0_" + img.pellColor;
                m_resourceManager?.LoadTexture(_own);
                Tex(_own, 1000, x, y);
            }
            else
            {
                Pic("data_vote", "charaIndex_" + gd.chara[s].id, (uint)(1000 + i), x, y);
                // Everyone who was not a candidate gets an overlay. Blue is tested before red, and
                // gray covers the rest, including voters with no standing bit.
                if ((b & 0x80) == 0)
                    Pic("data_vote", (b & 0x40) != 0 ? "charaIndex_blue" : (b & 0x20) != 0 ? "charaIndex_red" : "charaIndex_gray",
                        (uint)(3000 + i), x, y);
                // Knowledge of a Kelmir takes precedence. The human mark needs a player whose own
                // role is 2 or lower and a matching entry in the player's own results.
                if (s < me.knowledge.Count && me.knowledge[s] == Setting.Yakuwari.y_Ravud)
                    Pic("data_vote", "charaIndex_kelmir", (uint)(2900 + i), x, y);
                else if (me.i_yaku <= 2 && FoundHuman(me, s)) Pic("data_vote", "charaIndex_human", (uint)(2950 + i), x, y);
            }
            names[col].Append(NameOf(gd, s)).Append('\n');
            if (gd.chara[s].p_yaku != 5) Pic("data_all", "icon_" + gd.chara[s].p_yaku, (uint)(3800 + i), 69f + 280f * col, 103f + 76f * row)?.SetSize(0.45f);
        }
        // Counts of 3, 3 and 1 give top 3 and tied 2, so both leaders get the revote mark; 4, 2
        // and 1 give tied 1 and the cold-sleep mark. If nobody received a vote, all tie at 0, but
        // the check for h below 1 leaves them unmarked.
        int top = 0, tied = 0;
        for (int i = 0; i < maxKouho_s; i++) top = Math.Max(top, hyoList[idList[i]]);
        for (int i = 0; i < maxKouho_s; i++) if (hyoList[idList[i]] == top) tied++;
        for (int i = 0; i < idList.Count; i++)
        {
            int h = hyoList[idList[i]];
            if (h < 1) continue;
            int col = i / 6, row = i % 6;
            if (h == top)
                Pic("data_vote", tied == 1 ? "data_votes_cold" : "data_votes_revote", (uint)(3900 + i), 64f + 280f * col, 73f + 76f * row);
            Pic("data_vote", "vote_number" + h, (uint)(4000 + i), 275f + 280f * col, 88f + 76f * row);
        }
        for (int c = 0; c < names.Length; c++)
        {
            var a = Text("namelist" + c, Setting.language == 1 ? 11 : 10, 6, 76, 92f + 280f * c, 90f, TextAlign.k_text_Left, 0.55f, Dark, 10000 + 100 * c);
            Say("namelist" + c, names[c].ToString());
            // The current child count is used as the index, which asks for a place after the
            // children created so far.
            a.Root.SiblingIndex = transform.Children.Count;
        }
        targetList.Clear();
        for (int c = 0; c < votes.Length; c++)
        {
            var a = Text("tgtlist" + c, Setting.language == 1 ? 11 : 10, 6, 76, 102f + 280f * c, 117f, TextAlign.k_text_Left, 0.5f,
                new Vector4(0.9254f, 0.431f, 0.396f, 1f), 20000 + 100 * c);
            targetList.Add(votes[c].ToString());
            Say("tgtlist" + c, votes[c].ToString());
            a.Root.SiblingIndex = transform.Children.Count;
        }
    }

    private static bool FoundHuman(GameData.character me, int seat)
    {
        // Searches all days of the player's own results for the seat in the low four bits with
        // 0x10 clear: 0x83 clears seat 3, 0x93 does not.
        foreach (var l in me.yaku_rireki)
            foreach (byte b in l)
                if ((b & 0x0F) == seat && (b & 0x10) == 0) return true;
        return false;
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
        var input = Desktop ? controllerContext : null;
        var cc = Full(controllerContext);
        int p = Util.IsMenuLeftRight(input, 30, 8);
        // A swipe is considered only when the keys gave no direction. Swiping right goes to the
        // earlier ballot, swiping left to the later one.
        if (p == 0 && cc is not null)
        {
            if (cc.IsTouchSwipeRIGHT()) { p = -1; cc.ResetTap(); }
            else if (cc.IsTouchSwipeLEFT()) { p = 1; cc.ResetTap(); }
        }
        var sp = m_scriptParser!;
        var gd = mydata!;
        // Back wins over close, and close over paging, so at most one departure is queued in a
        // pass.
        if (Pressed(input, 1) || isBack)
        {
            PlaySe("se_cancel");
            Notebook.HandOver(sp, Setting.Screen.s_Data, new[] { "data_vote" }, new[] { "data" }, Notebook.Arrive.FromAbove);
            _gone = true;
        }
        else if (Pressed(input, 2) || isClose)
        {
            Notebook.Close(sp, new[] { "data_all", "data_vote" });
            _gone = true;
        }
        else if (canLeft && (p == -1 || Pressed(input, 4) || isLeft) && Previous(gd, day, trial) is { } prev) Page(sp, prev, true);
        else if (canRight && (p == 1 || Pressed(input, 5) || isRight) && Next(gd, day, trial) is { } next) Page(sp, next, false);
        // All requests are dropped at the end of the pass, including one for a direction that does
        // not exist, so none carries over to a later pass.
        isBack = isClose = isLeft = isRight = false;
        isMouseEnable = true;
        return true;
    }

    private void Page(ScriptParser sp, (int d, int b) to, bool previous)
    {
        // The slots must hold the new pair before the queued SetScreen runs, since the fresh
        // screen reads them in InitializeGlm.
        sp.select[6] = to.d;
        sp.select[7] = to.b;
        PlaySe("se_square");
        // Uses the same layer for both screens, so this one is removed before the new one is set
        // there.
        sp.RemoveScreenInScript(Notebook.PageLayer);
        sp.WaitSec(0.01f, false);
        sp.AddScript(_ => { sp.SetScreen(Setting.Screen.s_DataVote, Notebook.PageLayer, true); return true; }, ScriptParser.Script.EndAtOnce, false);
        float w = m_resourceManager!.m_displaySize.width, h = m_resourceManager.m_displaySize.height;
        // The sign of the horizontal offset depends on previous, so the two paging directions
        // slide opposite ways.
        sp.SetClipAnim(new[] { Notebook.PageLayer }, new Vector4(0f, 0f, w, h), 0.2f, -2.5f, true,
            new Vector4(previous ? w : -w, 0f, w, h), false);
        _gone = true;
    }

    public override bool MyFinalize()
    {
        // Only a texture that Build loaded is released, and clearing the name keeps a second call
        // from releasing it again.
        if (_own is not null) m_resourceManager?.UnloadTexture(_own);
        _own = null;
        return base.MyFinalize();
    }
}
