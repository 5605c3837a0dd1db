/*
 * Builds the set-up window from the story flags, then runs a small state machine, one step per
 * frame, in MyUpdate. Pointer handlers step a row at once or leave a flag that Edit reads on the
 * next frame, while keys and the wheel are read in Edit itself; both ways end in StepRow, which
 * keeps the counts consistent. Decide checks the set-up and asks for confirmation, Write or
 * WriteAsBug stores it, Announce waits for the cast, and Leave ends the screen. The working counts
 * live in this class and reach the save image only through Store, so going back from the
 * confirmation leaves the stored set-up alone.
 */
using System.Numerics;
using System.Text;
using Loopship.Core;
using Loopship.Core.Platform;
using Loopship.Game.State;
using Loopship.Save;
using TextAlign = Loopship.Core.TextAlign;
using Y = Loopship.Core.Setting.Yakuwari;

namespace Loopship.Screens.LoopRoom;

/// <summary>
/// The loop set-up at layer 100: the number of people (5 to 15), of Kelmir, which optional roles take part and the
/// player's own role. Confirming writes the set-up into the save image and the store and lets the engine go on; the
/// screen then waits until the loop is cast, tells the player the role dealt where that is news, lets the engine go on
/// again and fades itself away. While it is open the backlog records nothing.
/// </summary>
public class MakeLoopScreen : RoomScreenBase
{
    public const string Atlas = "setup";
    public const uint Layer = 100;

    /// <summary>The optional roles, in the order of their rows.</summary>
    public static readonly int[] OptionalRoles = { 1, 2, 3, 4, 6, 8 };

    /// <summary>
    /// Indexed by role number, not by picture number: role 4 uses setup_help_5 and role 7 uses
    /// setup_help_0. The empty entries 0 and 5 get no sprite, so HelpPanel must not ask for a
    /// picture for chance or the crew.
    /// </summary>
    private static readonly string[] HelpPicture = { "", "setup_help_1", "setup_help_2", "setup_help_3", "setup_help_5", "",
        "setup_help_4", "setup_help_0", "setup_help_6" };

    /// <summary>
    /// Taken by row position, not by role: when some optional roles are still closed, the third row
    /// is "btnEng" whichever role it holds.
    /// </summary>
    private static readonly string[] RowAreaNames = { "btnCrew", "btnKelm", "btnEng", "btnDoc", "btnAng", "btnRusu", "btnAC", "btnBug" };

    /// <summary>
    /// The working number of people, 5 to 15 once HoldInBounds has run.
    /// </summary>
    public int people;
    /// <summary>
    /// Counts indexed by role number; entry 0 is unused. Entry 5, the crew, is derived by CountMura
    /// and goes stale after a change to people or another count until that runs again.
    /// </summary>
    public readonly int[] yakuNum = new int[9];
    /// <summary>
    /// The role edited by each row: 0 for the people row, 7, the open optional roles, and a closing
    /// 0 for the player's own row. The 0 at both ends means rows must be told apart by index, not
    /// by value.
    /// </summary>
    public readonly List<int> yakuTgt = new();
    /// <summary>
    /// The roles the player may choose: 0 for chance, 5, 7, then the open optional ones.
    /// </summary>
    public readonly List<int> yakuSelect = new();
    /// <summary>
    /// The row under the cursor, an index into yakuTgt.
    /// </summary>
    public int selectTgt;
    /// <summary>
    /// An index into yakuSelect, not a role number, unlike the field of the same name in GameData.
    /// Use ChosenRole to get the role.
    /// </summary>
    public int shujinkoYaku;
    /// <summary>
    /// The step MyUpdate runs: 0 editing; 1 and 7 a notice that returns to editing; 2 the
    /// confirmation; 3 the announcement being read; 4 leaving; 5 waiting for the cast; 6, 8 and 10
    /// opening notices; 9 storing the player as role 8.
    /// </summary>
    public int state;
    /// <summary>
    /// Presses on the AUTO and decide buttons, left by the pointer handlers for the next Edit,
    /// which clears both whether or not it acts on them.
    /// </summary>
    public bool isEvent, isDicision;
    /// <summary>
    /// Whether the pointer is over a row, an action button, an arrow or a slot. Touch devices act
    /// only while the matching flag is set; on the desktop the action buttons set isOnPoint instead
    /// of isOnPointAction.
    /// </summary>
    public bool isOnPoint, isOnPointAction, isOnPointTri, isOnPointBtn;
    public bool isMouseEnable, isScreenEnd;

    /// <summary>The role the player chose at the confirmation (0: left to chance).</summary>
    public int chosenRole;

    /// <summary>
    /// Set once by Leave; from then on neither MyUpdate's states nor the pointer handlers run.
    /// </summary>
    private bool _left;

    /// <summary>
    /// Moves with the number of open roles: with three optional roles there are six rows and this
    /// is 5. It is right only after InitializeGlm has added the last row.
    /// </summary>
    private int PlayerRow => yakuTgt.Count - 1;
    private bool EventsOpen => mydata!.HasStory(GameData.saf_EventsOpen);
    private bool NoKelmirOpen => mydata!.HasStory(GameData.saf_NoKelmirOpen);
    private int Kelmir { get => yakuNum[7]; set => yakuNum[7] = value; }

    /// <summary>The highest Kelmir count for a number of people.</summary>
    public static int MaxKelmir(int people) => Math.Max(0, (people - 3) / 2);

    public int MinKelmir => NoKelmirOpen ? 0 : 1;

    /// <summary>The role of the player's current choice (0: left to chance).</summary>
    public int ChosenRole => (uint)shujinkoYaku < (uint)yakuSelect.Count ? yakuSelect[shujinkoYaku] : 0;

    // Made at every loop's set-up; its sprites are looked up by key at each use.
    protected override bool KeepsSprites => true;

    public override bool InitializeGlm(ResourceManager resourceManager, ScriptParser scriptParser, GameLogManager? gameLogManager)
    {
        base.Initialize(resourceManager, scriptParser, true);
        SetActive(true);
        coverOther = true;
        mydata = StoreOf(gameLogManager);
        // Turned on again in Leave and also in MyFinalize, so the backlog recovers even when the
        // screen is removed before it reaches Leave.
        MessageLog.canLogMessage = false;
        var img = mydata.baseData;

        Tex("base_bg", 0, 0f, 0f, 2f);
        // The first area spans the frame, so a press outside the window counts as decide.
        // NotEnterArea lies over it at the window's place and has no handler, which keeps a press
        // on an empty part of the window from confirming.
        var enter = HitArea("EnterArea", Vector2.Zero, new Vector2(Scene.FrameWidth, Scene.FrameHeight));
        OnPress(enter, () => EnterActionButton(1, fromArea: true));
        HitArea("NotEnterArea", new Vector2(Scene.FrameWidth / 2f - 16f - 457f / 2f, Scene.FrameHeight / 2f + 6f - 663f / 2f),
            new Vector2(457f, 663f));
        Pic(Atlas, "setup_window", 100, 92f, 27f);
        Pic(Atlas, "setup_cursor", 2000, 320f, 49f);
        var arrows = new[]
        {
            Pic(Atlas, "setup_key_l", 200, 481f, 64f, hits: Desktop), Pic(Atlas, "setup_key_r", 300, 533f, 64f, hits: Desktop),
            Pic(Atlas, "setup_key_l", 400, 380f, 463f, hits: Desktop), Pic(Atlas, "setup_key_r", 500, 527f, 463f, hits: Desktop),
        };
        for (int n = 0; n < arrows.Length; n++)
        {
            var a = arrows[n];
            if (a is null) continue;
            // The handler needs its own copy: a lambda capturing the loop variable itself would
            // see its final value, 4, at every press.
            int arrow = n;
            var target = Desktop ? (SceneNode)a.Node : CentredHitArea("btnTriHitEvent_" + n, a, new Vector2(50f, 50f));
            OnPress(target, () => EnterTriButton(arrow));
            target.PointerEnter = _ => isOnPointTri = true;
            target.PointerExit = _ => isOnPointTri = false;
        }

        yakuTgt.Clear();
        yakuSelect.Clear();
        yakuTgt.Add(0);
        yakuTgt.Add(7);
        yakuSelect.Add(0);
        yakuSelect.Add(5);
        yakuSelect.Add(7);
        var names = new StringBuilder();
        // Counts the rows made, not the roles. Sprite keys, heights and slot codes all build on
        // it, and SetButtons must count in the same way to find the marks again.
        int i = 0;
        foreach (int r in OptionalRoles)
        {
            // A role's story flag is the bit of its own number; without it the role gets no row
            // and cannot be chosen.
            if (!mydata.HasStory(1UL << r)) continue;
            yakuTgt.Add(r);
            yakuSelect.Add(r);
            names.Append(RoleName(r)).Append('\n');
            for (int k = 0; k < 2; k++)
            {
                uint key = (uint)(1000 + 10 * i + k);
                var slot = Pic(Atlas, "setup_itemOff", key, 510f + 56f * k, 163f + 40f * i, hits: Desktop);
                if (slot is null) continue;
                // The code packs the optional row and the slot: the right slot of the third
                // optional role is 21. EnterButton takes it apart again, and the cursor row is two
                // higher because people and Kelmir come first.
                int row = i + 2, code = 10 * i + k;
                var target = Desktop ? (SceneNode)slot.Node : CentredHitArea("btnHitEvent_" + code, slot, new Vector2(45f, 45f));
                OnPress(target, () => SelectButton(row, code));
                target.PointerEnter = _ => isOnPointBtn = true;
                target.PointerExit = _ => isOnPointBtn = false;
            }
            Pic(Atlas, "setup_itemOn", (uint)(1100 + 10 * i), 566f, 163f + 40f * i);
            i++;
        }
        yakuTgt.Add(0);

        Pic(Atlas, "setup_help_window", 1500, 645f, 141f, visible: false);
        for (int r = 1; r <= 8; r++)
            if (HelpPicture[r].Length > 0) Pic(Atlas, HelpPicture[r], (uint)(1500 + r), 666f, 171f, visible: false);
        Pic(Atlas, "setup_line_0", 1600, 607f, 109f, visible: false);
        Pic(Atlas, "setup_line_1", 1601, 607f, 131f, visible: false);
        Pic(Atlas, "setup_line_2", 1602, 607f, 396f, visible: false);

        var auto = Pic(Atlas, mydata.HasStory(GameData.saf_KelmMaxDone) ? "action_balanced" : "action_search", 9000, 830f, 12f,
            visible: false, hits: true);
        var decide = Pic("interface", "action_dicision", 9001, 830f, 432f, hits: true);
        if (auto is not null)
        {
            SetActionButtonCursor(9050, auto.Node, Setting.language == 0 ? -1.65f : -1.125f, -0.975f);
            WireAction(auto, 0, 9050);
            KeyHint(auto, SpeakIcon);
        }
        if (decide is not null)
        {
            SetActionButtonCursor(9051, decide.Node, -1.125f, -0.75f);
            WireAction(decide, 1, 9051);
            KeyHint(decide, SubmitIcon);
        }

        Text("yaku1", 20, 2, 44, 359f, 60f, TextAlign.k_text_Left, 0.6f);
        // The first count is everyone aboard, the Kelmir among them: the words after the counts say so.
        Say("yaku1", RoleName(5) + "\n" + RoleName(7));
        Text("setumei1", 30, 2, 44, 565f, 60f, TextAlign.k_text_Left, 0.6f);
        Say("setumei1", ScreenText(18, 0));
        if (names.Length > 0)
        {
            Text("yaku2", 20, 6, 40, 359f, 162f, TextAlign.k_text_Left, 0.6f);
            Say("yaku2", names.ToString());
            Text("setumei2", 40, 1, 36, Setting.language == 2 ? 507.975f : 502f, 144f, TextAlign.k_text_Left, 0.45f);
            Say("setumei2", ScreenText(18, 1));
        }
        Text("setumei3", 40, 1, 36, 464f, 419f, TextAlign.k_text_Center, 0.6f);
        Say("setumei3", ScreenText(18, 2));
        Text("ninzu", 5, 2, 44, 517f, 60f, TextAlign.k_text_Center, 0.6f);
        Text("yaku", 20, 1, 36, 464f, 460f, TextAlign.k_text_Center, 0.6f);

        // Row areas: where the cursor stands on each row, as high as the cursor and a little narrower.
        // They lie under the window's own buttons: a row's slots and arrows sit inside its area and take their presses
        // first (the areas made last would otherwise cover them, and a tap on a slot only moved the cursor).
        var cursorSize = m_spriteMap.TryGetValue(2000, out var cur) ? cur.Node.Size : new Vector2(400f, 50f);
        // The first place above NotEnterArea; without that area it is 0, the bottom.
        int under = (transform.Find("NotEnterArea")?.SiblingIndex ?? -1) + 1;
        for (int row = 0; row < yakuTgt.Count; row++)
        {
            string name = row == PlayerRow ? "btnYaku" : RowAreaNames[Math.Min(row, RowAreaNames.Length - 1)];
            var area = HitArea(name, new Vector2(350f * ToFrame, CursorY(row) * ToFrame), new Vector2(Math.Max(1f, cursorSize.X - 41f), cursorSize.Y));
            area.SiblingIndex = under + row;
            int r = row;
            if (Desktop) area.PointerEnter = _ => SelectTargetCursor(r, true);
            else
            {
                area.PointerUp = _ => SelectTargetCursor(r, isOnPoint);
                area.PointerEnter = _ => isOnPoint = true;
                area.PointerExit = _ => isOnPoint = false;
            }
        }

        people = img.totalNum;
        // In this stretch of the story role 8 may not take part, so a count left in the save image
        // is cleared there too, and a player holding that role goes back to crew.
        if (mydata.HasStory(GameData.saf_EventsOpen) && !mydata.HasStory(GameData.saf_AfterBugDone))
        {
            if (img.yakuNum[8] != 0) img.yakuNum[8] = 0;
            if (mydata.shujinkoYaku == 8) mydata.shujinkoYaku = 5;
        }
        for (int r = 0; r < 9; r++) yakuNum[r] = r < img.yakuNum.Length ? img.yakuNum[r] : 0;
        // Must follow both the copying of the counts and the building of the rows, since it reads
        // yakuTgt to learn which roles are open.
        HoldInBounds();
        // Turns the stored role number into a place in yakuSelect; a role not on offer falls back
        // to 0, chance. The flag tested below does the same where the player's role was left to
        // chance.
        int at = yakuSelect.IndexOf(mydata.shujinkoYaku);
        shujinkoYaku = at < 0 ? 0 : at;
        if ((img.s_chara_all_flg[0] & GameData.cf_RoleLeftToChance) != 0) shujinkoYaku = 0;
        // Without the events open the cursor starts on the player's row and stays there, as Edit
        // and the pointer handlers refuse to move it.
        selectTgt = EventsOpen ? 0 : PlayerRow;

        state = 0;
        if (img.loop == 14 && EventsOpen) state = 8;
        else if (img.loop == 12) state = 6;
        // Tested last, so this notice takes precedence over the two chosen by loop number. The
        // story flag it sets also opens the AUTO button, because Edit checks it every frame.
        if (mydata.HasStory(GameData.saf_AfterBugDone) && !mydata.HasStory(GameData.saf_AutoSetupOpen)
            && (img.s_chara_all_flg[11] & (1UL << 1)) != 0)
        {
            img.sce_all_flg |= GameData.saf_AutoSetupOpen;
            state = 10;
        }
        // The crew has to be counted before the chosen role is checked, because that role may be
        // the crew itself.
        CountMura();
        if (ChosenRole != 0 && Count(ChosenRole) < 1) shujinkoYaku = 0;
        SetCursor();
        SetButtons();
        ChangeNum();
        ShowChoice();
        isMouseEnable = true;
        isScreenEnd = false;
        return true;
    }

    /// <summary>
    /// Holds the counts read from the save image in what the editing keeps: people 5..15, Kelmir within its bounds,
    /// each optional role 0 or 1 and the pair 0 or 2. A fresh image holds no people at all, and without the events
    /// open only the player's role can be changed, so nothing else could make such a set-up playable.
    /// </summary>
    private void HoldInBounds()
    {
        // The people come first, as the Kelmir bound depends on them. With at least 5 the upper
        // bound is at least 1, so it cannot fall below MinKelmir, which Math.Clamp would answer
        // with an exception. An empty image becomes 5 people, with 1 Kelmir unless none is
        // allowed.
        people = Math.Clamp(people, 5, 15);
        Kelmir = Math.Clamp(Kelmir, MinKelmir, MaxKelmir(people));
        foreach (int r in OptionalRoles) if (r != 4 && yakuNum[r] > 1) yakuNum[r] = 1;
        if (yakuNum[4] != 2) yakuNum[4] = 0;
        // A role without a row could not be switched off by the player, so it is taken out here.
        foreach (int r in OptionalRoles) if (yakuTgt.IndexOf(r) < 0) yakuNum[r] = 0;
    }

    private static string RoleName(int r) => (uint)r < (uint)Setting.YakushokuName.Length ? Setting.YakushokuName[r] : "";

    private int Count(int role) => role == 5 ? yakuNum[5] : yakuNum[role];

    /// <summary>
    /// Rows 0 and 1 stand at 49 and 93, the optional ones at 147, 187 and on, 16 above their slots,
    /// and the player's row at 447 however many there are.
    /// </summary>
    private float CursorY(int row) => row == PlayerRow ? 447f : row < 2 ? 49f + 44f * row : 67f + 40f * row;

    private void WireAction(Sprite2dEffectArg button, int which, uint hover)
    {
        var n = button.Node;
        OnPress(n, () => EnterActionButton(which));
        n.PointerEnter = _ =>
        {
            if (Desktop) isOnPoint = true; else isOnPointAction = true;
            SetActionButtonVisible(hover, true);
        };
        n.PointerExit = _ =>
        {
            if (Desktop) isOnPoint = false; else isOnPointAction = false;
            SetActionButtonVisible(hover, false);
        };
    }

    // ---- the rules every editing step keeps ----

    /// <summary>Recounts the crew: the people less every other role.</summary>
    public void CountMura()
    {
        // The result may be negative: 5 people with 1 Kelmir, the pair and the five other optional
        // roles give -3. Editing lets that stand and Decide refuses it.
        yakuNum[5] = people - yakuNum[1] - yakuNum[2] - yakuNum[3] - yakuNum[4] - yakuNum[6] - yakuNum[7] - yakuNum[8];
    }

    public void ChangeNum() => Say("ninzu", people + "\n" + Kelmir);

    /// <summary>
    /// Moves each open role's mark to the left slot when the role takes part and to the right one
    /// when it does not. The counter advances only for roles that have a row, matching the keys
    /// given when the sprites were made.
    /// </summary>
    public void SetButtons()
    {
        int i = 0;
        foreach (int r in OptionalRoles)
        {
            if (yakuTgt.IndexOf(r) < 0) continue;
            if (m_spriteMap.TryGetValue((uint)(1100 + 10 * i), out var mark))
                mark.SetDisplayOffset(yakuNum[r] >= 1 ? 510f : 566f, 163f + 40f * i);
            i++;
        }
    }

    /// <summary>
    /// Places the cursor and shows only the arrows that can still change something. The people and
    /// Kelmir rows share one pair of arrows, moved to the row's height.
    /// </summary>
    public void SetCursor()
    {
        if (m_spriteMap.TryGetValue(2000, out var c)) c.SetDisplayOffset(320f, CursorY(selectTgt));
        bool numberRow = selectTgt < 2;
        float y = 64f + 44f * selectTgt;
        if (m_spriteMap.TryGetValue(200, out var l)) l.SetDisplayOffsetY(y);
        if (m_spriteMap.TryGetValue(300, out var r)) r.SetDisplayOffsetY(y);
        bool showL = false, showR = false;
        if (selectTgt == 0)
        {
            showL = people > 5;
            showR = people < 15;
        }
        else if (selectTgt == 1)
        {
            // The same as Kelmir below MaxKelmir: with 9 people, 2 gives 8 < 9 and shows the
            // arrow, 3 gives 10 and hides it.
            showR = 2 * Kelmir + 4 < people;
            showL = Kelmir > 1 || (Kelmir > 0 && NoKelmirOpen);
        }
        Show(200, numberRow && showL);
        Show(300, numberRow && showR);
        Show(400, selectTgt == PlayerRow);
        Show(500, selectTgt == PlayerRow);
    }

    internal void ShowChoice() => Say("yaku", RoleName(ChosenRole));

    /// <summary>After a change: the crew recounted; a chosen role no longer in play falls back to chance.</summary>
    private void AfterCountChange()
    {
        CountMura();
        if (ChosenRole != 0 && Count(ChosenRole) < 1) shujinkoYaku = 0;
        ShowChoice();
    }

    /// <summary>One step of the row under the cursor (Left/Right, the wheel, an arrow or a slot).</summary>
    public void StepRow(int f)
    {
        // For the people row and the player's row this is 0 and goes unused; those are handled by
        // index first.
        int role = yakuTgt[selectTgt];
        if (selectTgt == 0)
        {
            PlaySe("se_cursormove");
            people = Math.Clamp(people + f, 5, 15);
            // Fewer people may allow fewer Kelmir: going from 9 to 8 brings 3 down to 2. This has
            // to precede the redrawing and the recount, which both use the new count.
            if (Kelmir > MaxKelmir(people)) Kelmir = MaxKelmir(people);
            ChangeNum();
            SetCursor();
            AfterCountChange();
        }
        else if (selectTgt == 1)
        {
            PlaySe("se_cursormove");
            Kelmir += f;
            if (Kelmir > MaxKelmir(people)) Kelmir = MaxKelmir(people);
            if (Kelmir < MinKelmir) Kelmir = MinKelmir;
            ChangeNum();
            SetCursor();
            AfterCountChange();
        }
        else if (selectTgt == PlayerRow)
        {
            PlaySe("se_cursormove");
            int n = yakuSelect.Count;
            int idx = shujinkoYaku;
            // Skips roles that are not in play. Chance at index 0 is accepted without a count, so
            // a choice is found; the double remainder wraps negative steps, so -1 from 0 among 3
            // choices gives 2.
            for (int guard = 0; guard <= n; guard++)
            {
                idx = ((idx + f) % n + n) % n;
                if (idx == 0 || Count(yakuSelect[idx]) >= 1) break;
            }
            shujinkoYaku = idx;
            ShowChoice();
        }
        else if ((f == -1 && yakuNum[role] == 0) || (f == 1 && yakuNum[role] >= 1))
        {
            PlaySe("se_cursormove");
            // The pair goes between 0 and 2. For the others the step is subtracted: 0 - (-1) = 1
            // puts the role in, 1 - 1 = 0 takes it out.
            yakuNum[role] = role == 4 ? (f == -1 ? 2 : 0) : yakuNum[role] - f;
            if (yakuNum[4] != 2) yakuNum[4] = 0;
            SetButtons();
            AfterCountChange();
        }
    }

    // ---- pointer handlers ----

    private bool PointerActive => isMouseEnable && state == 0 && !_left;

    /// <summary>A press on AUTO (0) or decide (1); on touch devices only while the pointer is over the button.</summary>
    public void EnterActionButton(int which, bool fromArea = false)
    {
        // Only a flag is left here; Edit acts on it, so a press and a key take the same path. A
        // press on the area around the window skips the hover test, as no button is under the
        // pointer.
        if (!PointerActive) return;
        if (!Desktop && !fromArea && !isOnPointAction) return;
        if (which == 0) isEvent = true; else isDicision = true;
    }

    public void SelectTargetCursor(int row, bool onPoint)
    {
        if (!PointerActive || (!Desktop && !onPoint) || !EventsOpen || row == selectTgt) return;
        if ((uint)row >= (uint)yakuTgt.Count) return;
        selectTgt = row;
        PlaySe("se_cursormove");
        SetCursor();
    }

    private void SelectButton(int row, int code)
    {
        if (!PointerActive || (!Desktop && !isOnPointBtn)) return;
        // The cursor moves first because EnterButton acts only on the row under it. With the
        // events closed it stays on the player's row, and the slot press is then ignored.
        if (EventsOpen && row != selectTgt && (uint)row < (uint)yakuTgt.Count)
        {
            selectTgt = row;
            PlaySe("se_cursormove");
            SetCursor();
        }
        EnterButton(code);
    }

    private void EnterButton(int code)
    {
        if (selectTgt < 2 || selectTgt >= PlayerRow) return;
        // A slot answers only for the row the cursor stands on.
        if (code / 10 != selectTgt - 2) return;
        int role = yakuTgt[selectTgt];
        int k = code % 10;
        if (k == 0 && yakuNum[role] == 0) StepRow(-1);
        else if (k == 1 && yakuNum[role] >= 1) StepRow(1);
    }

    private void EnterTriButton(int n)
    {
        if (!PointerActive || (!Desktop && !isOnPointTri)) return;
        if (n < 2)
        {
            if (selectTgt < 2) StepRow(n == 0 ? -1 : 1);
        }
        else
        {
            // The lower arrows belong to the player's row, so the cursor is put there for the one
            // step and restored afterwards. StepRow does not redraw the cursor for that row, so
            // nothing moves on screen.
            int keep = selectTgt;
            selectTgt = PlayerRow;
            StepRow(n == 2 ? -1 : 1);
            selectTgt = keep;
        }
    }

    // ---- one frame ----

    public override bool MyUpdate(float ellapseSec, IControllerInput? controllerContext, bool covered)
    {
        base.MyUpdate(ellapseSec, controllerContext, covered);
        // Buttons, help and lines are hidden at the start of each frame, and Edit shows again what
        // applies. They therefore vanish by themselves in every other state and while a dialog is
        // up.
        Show(9000, false);
        Show(9001, false);
        for (uint k = 1500; k <= 1508; k++) Show(k, false);
        Show(1600, false);
        Show(1601, false);
        Show(1602, false);
        // No state advances while something covers the screen or queued script work is running, so
        // a state set together with a dialog is first handled once that is over.
        if (covered || QueueBusy || _left)
        {
            isMouseEnable = !isScreenEnd;
            return true;
        }
        switch (state)
        {
            case 0: Edit(controllerContext); break;
            case 1:
            case 7:
                // -1 means that no answer has been given yet.
                if (m_scriptParser!.GetSelect(0) != -1) state = 0;
                break;
            case 2:
                {
                    int a = m_scriptParser!.GetSelect(0);
                    if (a == 1) Write();
                    else if (a == 0) { state = 0; isScreenEnd = false; }
                    break;
                }
            case 3:
                if (m_scriptParser!.GetSelect(0) != -1) state = 4;
                break;
            case 4: Leave(); break;
            case 5: Announce(); break;
            case 6: OpeningDialog(20); break;
            case 8: OpeningDialog(21); break;
            case 9: WriteAsBug(); break;
            case 10: OpeningDialog(22); break;
        }
        isMouseEnable = true;
        return true;
    }

    /// <summary>
    /// The states for the three opening notices differ only in the text row; all go on to 7, which
    /// waits for the answer and then starts the editing.
    /// </summary>
    private void OpeningDialog(int row)
    {
        m_scriptParser!.PlaySeInScript("se_square", 1f);
        Dialog(50400, ScreenText(18, row), 2, false);
        state = 7;
    }

    private void Edit(IControllerInput? input)
    {
        bool autoOpen = mydata!.HasStory(GameData.saf_AutoSetupOpen);
        Show(9000, autoOpen);
        Show(9001, true);

        if (EventsOpen)
        {
            int s = Util.IsMenuUpDown(input, 30, 8);
            if (s != 0)
            {
                int n = yakuTgt.Count;
                int next = ((selectTgt + s) % n + n) % n;
                if (next != selectTgt)
                {
                    selectTgt = next;
                    PlaySe("se_cursormove");
                    SetCursor();
                }
            }
        }
        int f = Util.IsMenuLeftRight(input, 30, 8);
        // The wheel turns only the rows with a range of values, not the in-or-out rows of the
        // optional roles.
        if (f == 0 && (selectTgt < 2 || selectTgt == PlayerRow)) f = Wheel(input);
        if (f != 0) StepRow(f);

        HelpPanel();

        // Keeps AUTO and decide from both acting in one frame; a decide press arriving together
        // with AUTO is dropped.
        bool autoActed = false;
        if ((Pressed(input, 3) || isEvent) && autoOpen)
        {
            isEvent = false;
            autoActed = true;
            if (mydata.HasStory(GameData.saf_NoKelmirOpen) && !mydata.HasStory(GameData.saf_MainFirstDone))
            {
                Noise();
                state = 1;
                Dialog(200, ScreenText(18, 3), 2, false);
                // The button is hidden while the notice is up, so its hover state is cleared by
                // hand instead of relying on the pointer leaving it.
                isOnPoint = false;
                SetActionButtonVisible(9050, false);
            }
            else RunAuto();
        }
        isEvent = false;
        if (!autoActed && (Pressed(input, 0) || isDicision))
        {
            isDicision = false;
            Decide();
        }
        isDicision = false;
    }

    private void RunAuto() => AutoLoopSetup.Run(this, mydata!);

    private void Noise()
    {
        PlaySe("se_noiseB");
        SetFade(0.1f, 1f, 100, 0f);
    }

    private void HelpPanel()
    {
        if (selectTgt == 1)
        {
            Show(1500, true);
            Show(1507, true);
            Show(1600, true);
        }
        else if (selectTgt >= 2 && selectTgt < PlayerRow)
        {
            Show(1500, true);
            Show((uint)(1500 + yakuTgt[selectTgt]), true);
            // The line follows the cursor row: 171 for the first optional role, 40 more for each
            // one after it.
            if (m_spriteMap.TryGetValue(1601, out var line)) line.SetDisplayOffsetY(40f * selectTgt + 91f);
            Show(1601, true);
        }
        else if (selectTgt == PlayerRow && ChosenRole != 0 && ChosenRole != 5)
        {
            Show(1500, true);
            Show((uint)(1500 + ChosenRole), true);
            Show(1602, true);
        }
    }

    /// <summary>The decide button: the first rule that matches answers.</summary>
    private void Decide()
    {
        int chosen = ChosenRole;
        bool bugIntro = mydata!.HasLoopFlag(GameData.sf_BugIntro);
        // Refuses a negative crew, a chosen role nobody would hold, and more Kelmir than the
        // people allow.
        if (yakuNum[5] < 0 || (chosen != 0 && Count(chosen) <= 0) || Kelmir > MaxKelmir(people))
        {
            Refuse(5, 2);
            return;
        }
        // The pair needs at least 6 people.
        if (yakuNum[4] > 0 && people <= 5)
        {
            Refuse(6, 3);
            return;
        }
        // In this loop WriteAsBug takes the player out of the crew, so at least one crew member
        // must be there to give up the place.
        if (bugIntro && yakuNum[5] <= 0)
        {
            Noise();
            state = 1;
            Dialog(200, ScreenText(18, 7), 2, false);
            isScreenEnd = true;
            return;
        }
        int row = 11, lines = 1;
        // A loop without Kelmir is played with 15 people and without role 8. If the set-up differs
        // it is changed here, before the question, and the longer text is used: 9 people become
        // 15. The recount also drops a chosen role 8 back to chance.
        if (Kelmir == 0)
        {
            bool wasSmall = people < 15;
            if (people < 15) people = 15;
            if (wasSmall || yakuNum[8] > 0)
            {
                yakuNum[8] = 0;
                if (yakuNum[4] != 2) yakuNum[4] = 0;
                SetButtons();
                ChangeNum();
                AfterCountChange();
                row = 10;
                lines = 2;
            }
        }
        PlaySe("se_select");
        state = 2;
        Dialog(200, ScreenText(18, row), lines, true);
        isScreenEnd = true;
    }

    private void Refuse(int row, int lines)
    {
        PlaySe("se_se_01");
        state = 1;
        Dialog(200, ScreenText(18, row), lines, false);
        isScreenEnd = true;
    }

    /// <summary>
    /// Reached on a yes. With the bug introduction flag set nothing is stored yet: the noise plays
    /// first and WriteAsBug stores in a later frame. Otherwise the set-up is stored before forward
    /// lets the engine go on to the cast.
    /// </summary>
    private void Write()
    {
        if (mydata!.HasLoopFlag(GameData.sf_BugIntro))
        {
            Noise();
            state = 9;
            return;
        }
        chosenRole = ChosenRole;
        Store(chosenRole);
        mydata.forward = true;
        state = 5;
    }

    private void WriteAsBug()
    {
        // Overrides whatever the player chose. Store writes the edited counts first; the image is
        // then corrected by one role 8 more and one crew member less, held at 0 because a negative
        // number would wrap in a byte.
        chosenRole = 8;
        Store(8);
        var img = mydata!.baseData;
        img.yakuNum[8] = 1;
        img.yakuNum[5] = (byte)Math.Max(0, img.yakuNum[5] - 1);
        mydata.forward = true;
        state = 5;
    }

    private void Store(int role)
    {
        // The list is filled up with unknown roles before entry 0, the player's, is set, so that
        // the index exists even in a fresh game. Negative counts are stored as 0 because the cast
        // to byte would turn -1 into 255.
        var img = mydata!.baseData;
        img.totalNum = (byte)people;
        mydata.shujinkoYaku = role;
        while (mydata.charaYakuList.Count < Data.CharaNum) mydata.charaYakuList.Add(Y.y_Unknown);
        mydata.charaYakuList[0] = (Y)role;
        for (int r = 1; r <= 8; r++) img.yakuNum[r] = (byte)Math.Max(0, yakuNum[r]);
    }

    private void Announce()
    {
        var gd = mydata!;
        // The role is already settled in this loop, so its own text is shown without waiting for
        // the cast.
        if (gd.HasLoopFlag(GameData.sf_BugIntro))
        {
            Dialog(200, ScreenText(18, 12), 2, false);
            state = 3;
            return;
        }
        // The cast is not ready: the state stays 5 and the next frame tries again.
        if (!gd.madeData || gd.chara.Count == 0) return;
        var me = gd.chara[0];
        // Records whether the role was left to chance, with the same bit InitializeGlm tests on
        // the save image to preselect chance.
        if (chosenRole == 0) me.allFlg |= GameData.cf_RoleLeftToChance;
        else me.allFlg &= ~GameData.cf_RoleLeftToChance;
        gd.chara[0] = me;
        string? text = AnnouncementText(gd, chosenRole, out int lines);
        if (text is null)
        {
            state = 4;
            return;
        }
        Dialog(200, text, lines, false);
        state = 3;
    }

    /// <summary>
    /// The announcement of the role dealt, or null when it tells the player nothing new: a chosen role dealt as
    /// chosen, unless it is the pair or one of several Kelmir (whose fellows are named).
    /// </summary>
    public string? AnnouncementText(GameData gd, int chosen, out int lines)
    {
        lines = 1;
        int dealt = gd.chara[0].i_yaku;
        int kelm = gd.baseData.yakuNum[7];
        bool many = dealt == 7 && kelm >= 2;
        if (chosen != 0 && dealt != 4 && !many) return null;
        var names = new List<string>();
        // Starts at 1 because entry 0 is the player, who is not among the fellows.
        if (many || dealt == 4)
            for (int s = 1; s < gd.chara.Count; s++)
                if (gd.chara[s].i_yaku == dealt) names.Add(CharaName(gd.chara[s].id));
        return m_resourceManager is { } rm ? Announcement(rm, dealt, many || dealt == 4 ? names : null, Setting.language, out lines) : null;
    }

    /// <summary>
    /// The words of the announcement of role <paramref name="dealt"/> in <paramref name="language"/>, and the lines it
    /// is placed for: the role's line, then, for the pair or one of several Kelmir, the fellows' line naming
    /// <paramref name="fellows"/> (null: no fellows' line).
    /// </summary>
    public static string Announcement(ResourceManager rm, int dealt, IReadOnlyList<string>? fellows, int language, out int lines)
    {
        lines = 1;
        var sb = new StringBuilder();
        sb.Append(rm.GetScreenText(18, 13)).Append(RoleName(dealt)).Append(rm.GetScreenText(18, 14));
        if (fellows is { } names)
        {
            sb.Append('\n');
            if (dealt == 4)
            {
                // The names are joined without a separator, as the pair leaves the player a single
                // fellow.
                foreach (var n in names) sb.Append(n);
                sb.Append(rm.GetScreenText(18, 19));
                lines = 2;
            }
            else
            {
                for (int k = 0; k < names.Count; k++)
                {
                    if (k > 0)
                    {
                        // Language 1 gives "A, B and C"; the others put the same separator from
                        // the screen texts between all names.
                        if (language == 1) sb.Append(k == names.Count - 1 ? " and " : ", ");
                        else sb.Append(rm.GetScreenText(18, 16));
                    }
                    sb.Append(names[k]);
                }
                // Three or more names take a line of their own, so the closing words move to a
                // third line and the dialog is placed for 3 instead of 2.
                if (names.Count >= 3) sb.Append('\n');
                sb.Append(rm.GetScreenText(18, 17));
                lines = names.Count >= 3 ? 3 : 2;
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// The cast to uint also catches negative ids; an id outside the table gives an empty name.
    /// </summary>
    private static string CharaName(int id) => (uint)id < (uint)Data.Chara.Length ? TextArea.EscapePlayerText(Data.Chara[id].name ?? "") : "";

    private void Leave()
    {
        // Set first, so that the next frame does not come back here and start the fade and the
        // unloading a second time.
        _left = true;
        MessageLog.canLogMessage = true;
        var sp = m_scriptParser!;
        sp.m_soundManager?.FadeBgm(-1f, 0f, 0.5f, true, -1);
        mydata!.forward = true;
        sp.SetFadeScreen(new uint[] { Layer }, 50001, 0.25f, 0, false, true, true);
        sp.UnloadTexture(Atlas);
        sp.UnloadTexture("base_bg");
        sp.WaitFade(new uint[] { 50001 }, true, false);
    }

    public override bool MyFinalize()
    {
        MessageLog.canLogMessage = true;
        return base.MyFinalize();
    }
}
